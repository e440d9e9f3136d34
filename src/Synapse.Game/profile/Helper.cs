using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Schema;
using Synapse.Game.Platform;

namespace Synapse.Game.Profile;

/// <summary>
/// The profile's stored text: root <c>SavedData</c>, one element per field in declaration order,
/// int arrays as <c>int</c> children, booleans as "true"/"false".
/// </summary>
public static class Helper
{
    // Apart, so that a start whose profile is plain never loads the XML library.
    private static class XmlSettings
    {
        public static readonly XmlWriterSettings Writer = new()
        {
            OmitXmlDeclaration = true,
            Indent = true,
            IndentChars = "  ",
            NewLineChars = "\n",
        };
    }

    /// <summary>
    /// What is kept of a later version's elements, as this version reads them. They are written back
    /// indented, which adds up to two spaces a level to each line, so within this and
    /// <see cref="StoredXml.MaxDepth"/> a profile written back stays of its size's order, and the same
    /// on every save after.
    /// </summary>
    public const int MaxLaterChars = 64 * 1024;

    /// <summary>
    /// The profile as the framework's XML serializer writes it (the tests hold it to that),
    /// written by hand: building that serializer generates and compiles code at start-up, about
    /// 35 ms and 18 MiB for a class of plain fields.
    /// </summary>
    public static string Serialize(SavedData value)
    {
        // Only a later version's elements need the XML writer (in a method of its own: calling one
        // that names the XML types loads their library).
        return value.HasLaterElements ? WriteXml(value) : PlainProfileText.Write(value, s_fields);
    }

    private static string WriteXml(SavedData value)
    {
        var text = new StringBuilder(4096);
        using (var writer = XmlWriter.Create(text, XmlSettings.Writer))
        {
            writer.WriteStartElement(nameof(SavedData));
            foreach (var field in s_fields)
            {
                switch (field.GetValue(value))
                {
                    case int number:
                        writer.WriteElementString(field.Name, XmlConvert.ToString(number));
                        break;
                    case bool flag:
                        writer.WriteElementString(field.Name, XmlConvert.ToString(flag));
                        break;
                    case int[] table:
                        writer.WriteStartElement(field.Name);
                        foreach (var entry in table) writer.WriteElementString(ScoreEntry, XmlConvert.ToString(entry));
                        writer.WriteEndElement();
                        break;
                    // A missing table is left out, as the serializer does.
                }
            }
            // What a later version wrote, after the known fields.
            foreach (var element in value.LaterElements ?? []) element.WriteTo(writer);
            writer.WriteEndElement();
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads a stored profile as the framework's serializer reads it. Fields whose element is
    /// missing keep their defaults; an XML declaration and the xsi/xsd namespace attributes on the
    /// root are accepted and ignored; elements no field has are kept in <see cref="SavedData.LaterElements"/>,
    /// and so is a number or a flag given again (the first counts); of a score table the last counts.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not a readable profile.</exception>
    public static SavedData Deserialize(string text)
    {
        var data = PlainProfileText.TryRead(text, s_fields) ?? ReadXml(text);
        foreach (var (name, table) in ScoreTables(data))
        {
            // Every score screen reads and writes indices 0-4; a table of another length would
            // break the first run's end instead of failing here where it can be handled.
            if (table is null || table.Length != SavedData.ScoreTableLength)
                throw new InvalidDataException($"{name} holds {table?.Length ?? 0} entries instead of {SavedData.ScoreTableLength}.");
        }
        return data;
    }

    private static SavedData ReadXml(string text)
    {
        var data = new SavedData();
        StoredXml.RefuseDeepNesting(text);
        try
        {
            using var reader = StoredXml.Reader(text);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != nameof(SavedData) || reader.NamespaceURI.Length > 0)
                throw new InvalidDataException($"<{reader.LocalName} xmlns='{reader.NamespaceURI}'> was not expected.");
            if (!reader.IsEmptyElement)
            {
                var read = new HashSet<string>(StringComparer.Ordinal);
                var later = new List<XmlElement>();
                var laterChars = 0;
                // Made only for a later version's elements: most profiles have none.
                XmlDocument? document = null;
                reader.Read();
                while (reader.MoveToContent() is not (XmlNodeType.EndElement or XmlNodeType.None))
                {
                    if (reader.NodeType != XmlNodeType.Element)
                    {
                        reader.Skip();
                        continue;
                    }
                    var field = reader.NamespaceURI.Length == 0 ? FieldNamed(reader.LocalName) : null;
                    if (field is not null && field.FieldType == typeof(int[]))
                    {
                        if (IsNil(reader)) reader.Skip();
                        else field.SetValue(data, ReadValue(field.FieldType, reader));
                    }
                    else if (field is not null && read.Add(field.Name)) field.SetValue(data, ReadValue(field.FieldType, reader));
                    // An element of a later version (or a number or flag given again): kept, and written back.
                    else
                    {
                        var element = (XmlElement)(document ??= new XmlDocument()).ReadNode(reader)!;
                        laterChars += element.OuterXml.Length;
                        if (laterChars > MaxLaterChars)
                            throw new InvalidDataException($"the elements this version does not know hold more than {MaxLaterChars} characters");
                        later.Add(element);
                    }
                }
                if (later.Count > 0) data.LaterElements = [.. later];
            }
            // What follows the profile must still be well-formed XML (a second root is not).
            reader.Read();
            reader.MoveToContent();
        }
        catch (Exception e) when (e is XmlException or FormatException or OverflowException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        return data;
    }

    private const string ScoreEntry = "int";

    /// <summary>A score table marked nil is passed over: the field keeps what it held.</summary>
    private static bool IsNil(XmlReader reader) =>
        reader.GetAttribute("nil", XmlSchema.InstanceNamespace) is { } nil && XmlConvert.ToBoolean(nil.Trim());

    private static FieldInfo? FieldNamed(string name) => Array.Find(s_fields, f => f.Name == name);

    /// <summary>The value of the field's element; the reader is left after it.</summary>
    private static object ReadValue(Type type, XmlReader reader)
    {
        if (type == typeof(int)) return XmlConvert.ToInt32(reader.ReadElementContentAsString());
        if (type == typeof(bool)) return XmlConvert.ToBoolean(reader.ReadElementContentAsString());
        // A score table: its "int" entries in order; anything else inside is passed over.
        var entries = new List<int>(SavedData.ScoreTableLength);
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return entries.ToArray();
        }
        reader.Read();
        while (reader.MoveToContent() is not (XmlNodeType.EndElement or XmlNodeType.None))
        {
            if (reader.NodeType == XmlNodeType.Element && reader.LocalName == ScoreEntry && reader.NamespaceURI.Length == 0)
                entries.Add(XmlConvert.ToInt32(reader.ReadElementContentAsString()));
            else reader.Skip();
        }
        reader.ReadEndElement();
        return entries.ToArray();
    }

    private static readonly FieldInfo[] s_fields = typeof(SavedData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Reads what still reads from a profile that <see cref="Deserialize"/> refuses: every field
    /// whose element holds a usable value gets it, the others keep their defaults and are named in
    /// <paramref name="unreadable"/> (a text that breaks off names every field not reached). A
    /// damaged score table keeps the entries that read and is named too. Null
    /// when the text is not a profile at all (not XML, another root, a document type).
    /// </summary>
    public static SavedData? Salvage(string text, out List<string> unreadable)
    {
        unreadable = [];
        var data = new SavedData();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var later = new List<XmlElement>();
        var laterChars = 0;
        // Past the limits, a later version's elements are left to the damaged copy.
        var keepLater = true;
        try
        {
            StoredXml.RefuseDeepNesting(text);
        }
        catch (InvalidDataException)
        {
            // Building the elements of a text nested this deep costs far more than the text is long:
            // each field is read on its own, and whatever nests too deep is passed over.
            ReadByTags(text, data, seen, unreadable);
            return Unreached(data, seen, unreadable);
        }
        try
        {
            using var reader = StoredXml.Reader(text);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != nameof(SavedData) || reader.NamespaceURI.Length > 0)
                return null;
            if (reader.IsEmptyElement) return data;
            reader.Read();
            while (reader.MoveToContent() == XmlNodeType.Element)
            {
                var field = reader.NamespaceURI.Length == 0 ? FieldNamed(reader.LocalName) : null;
                if (field is null && !keepLater)
                {
                    reader.Skip();
                    continue;
                }
                var element = (XElement)XNode.ReadFrom(reader);
                var name = element.Name.LocalName;
                if (field is null)
                {
                    // A later version's element, kept as a load would keep it.
                    var kept = ToXmlElement(element);
                    laterChars += kept.OuterXml.Length;
                    keepLater = laterChars <= MaxLaterChars;
                    if (keepLater) later.Add(kept);
                    continue;
                }
                seen.Add(name);
                var whole = TryRead(field.FieldType, element, out var value);
                if (value is not null) field.SetValue(data, value);
                if (!whole) unreadable.Add(name);
            }
            // Stray text between the fields (a tag that lost its '<') ends the elements for the reader
            // without an error: the fields after it are still in the text.
            if (reader.NodeType != XmlNodeType.EndElement)
            {
                ReadByTags(text, data, seen, unreadable);
                return Unreached(data, seen, unreadable);
            }
        }
        catch (XmlException)
        {
            // Garbled from here on for the XML reader (a flipped bit in one tag is enough): the fields
            // not reached are looked for in the text itself, each element read on its own.
            ReadByTags(text, data, seen, unreadable);
            return Unreached(data, seen, unreadable);
        }
        if (later.Count > 0) data.LaterElements = [.. later];
        return data;
    }

    /// <summary>The salvaged profile with every field not read named, or null when no field read at all.</summary>
    private static SavedData? Unreached(SavedData data, HashSet<string> seen, List<string> unreadable)
    {
        if (seen.Count == 0) return null;
        foreach (var f in s_fields)
            if (!seen.Contains(f.Name)) unreadable.Add(f.Name);
        return data;
    }

    /// <summary>
    /// Reads the fields not in <paramref name="seen"/> from the first element of their name in the
    /// text that reads as XML on its own, from its start tag to the nearest end tag of its name. A
    /// later version's elements met this way are left to the damaged copy. Linear in the text: each
    /// name's end tag is looked for once per stretch of text, and an element that does not read puts
    /// the elements of its name inside it out of the question.
    /// </summary>
    private static void ReadByTags(string text, SavedData data, HashSet<string> seen, List<string> unreadable)
    {
        var names = s_fieldsByName.GetAlternateLookup<ReadOnlySpan<char>>();
        // Per field: where its nearest end tag from the last look starts (-1: none is left), and up
        // to where its elements cannot read.
        var endTags = new Dictionary<string, int>(StringComparer.Ordinal);
        var dead = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var at = text.IndexOf('<'); at >= 0 && seen.Count < s_fields.Length; at = text.IndexOf('<', at + 1))
        {
            var end = at + 1;
            while (end < text.Length && (char.IsAsciiLetterOrDigit(text[end]) || text[end] == '_')) end++;
            // A name must end there, not run on into one of XML's other name characters.
            if (end == text.Length || text[end] is not ('>' or '/' or ' ' or '\t' or '\r' or '\n')) continue;
            if (!names.TryGetValue(text.AsSpan(at + 1, end - at - 1), out var field) || seen.Contains(field.Name)) continue;
            if (dead.GetValueOrDefault(field.Name, -1) > at) continue;
            var endTag = "</" + field.Name + ">";
            if (!endTags.TryGetValue(field.Name, out var close) || close >= 0 && close < end)
                endTags[field.Name] = close = text.IndexOf(endTag, end, StringComparison.Ordinal);
            if (close < 0) continue;
            var stop = close + endTag.Length;
            XElement element;
            try
            {
                var piece = text[at..stop];
                StoredXml.RefuseDeepNesting(piece);
                using var reader = StoredXml.Reader(piece);
                element = XElement.Load(reader);
            }
            catch (Exception e) when (e is XmlException or InvalidDataException)
            {
                dead[field.Name] = stop;
                continue;
            }
            seen.Add(field.Name);
            var whole = TryRead(field.FieldType, element, out var value);
            if (value is not null) field.SetValue(data, value);
            if (!whole) unreadable.Add(field.Name);
            at = stop - 1;
        }
    }

    private static readonly Dictionary<string, FieldInfo> s_fieldsByName =
        typeof(SavedData).GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, StringComparer.Ordinal);

    private static XmlElement ToXmlElement(XElement element)
    {
        var document = new XmlDocument();
        using var reader = element.CreateReader();
        return (XmlElement)document.ReadNode(reader)!;
    }

    // The same readings the serializer makes: XML numbers and booleans; a score table of five ints.
    // False when the field lost something; a damaged score table still gives what it kept.
    private static bool TryRead(Type type, XElement element, out object? value)
    {
        value = null;
        if (type == typeof(int[])) return TryReadTable(element, out value);
        if (type == typeof(int))
        {
            if (!TryReadNumber(element.Value, out var number)) return false;
            value = number;
            return true;
        }
        if (type != typeof(bool)) return false;
        try
        {
            value = XmlConvert.ToBoolean(element.Value);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>
    /// A score table from its entries that read, in their order, with empty slots (-1) after them up
    /// to five: one garbled score must not cost the player the others. The entries stay in the order
    /// stored, so a table that was best first stays best first.
    /// </summary>
    private static bool TryReadTable(XElement element, out object? value)
    {
        var kept = new List<int>(SavedData.ScoreTableLength);
        var whole = true;
        foreach (var entry in element.Elements())
        {
            if (entry.Name == ScoreEntry && TryReadNumber(entry.Value, out var score) && kept.Count < SavedData.ScoreTableLength) kept.Add(score);
            else whole = false;
        }
        if (kept.Count < SavedData.ScoreTableLength) whole = false;
        while (kept.Count < SavedData.ScoreTableLength) kept.Add(-1);
        value = kept.ToArray();
        return whole;
    }

    private static bool TryReadNumber(string text, out int number)
    {
        try
        {
            number = XmlConvert.ToInt32(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            number = 0;
            return false;
        }
    }

    private static IEnumerable<(string, int[]?)> ScoreTables(SavedData d)
    {
        yield return (nameof(d.m_numbersTabBestScores), d.m_numbersTabBestScores);
        yield return (nameof(d.m_neighboursBestScores), d.m_neighboursBestScores);
        yield return (nameof(d.m_kakurasuBestScores), d.m_kakurasuBestScores);
        yield return (nameof(d.m_warehouseBestScores), d.m_warehouseBestScores);
        yield return (nameof(d.m_rotatingMatrixBestScores), d.m_rotatingMatrixBestScores);
        yield return (nameof(d.m_networkBestScores), d.m_networkBestScores);
        yield return (nameof(d.m_skyscrapersBestScores), d.m_skyscrapersBestScores);
        yield return (nameof(d.m_chainOfSymbolsBestScores), d.m_chainOfSymbolsBestScores);
        yield return (nameof(d.m_shipsBestScores), d.m_shipsBestScores);
        yield return (nameof(d.m_patternSearchBestScores), d.m_patternSearchBestScores);
    }
}

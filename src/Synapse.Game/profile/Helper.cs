using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;

namespace Synapse.Game.Profile;

/// <summary>
/// The profile's stored text: root <c>SavedData</c>, one element per field in declaration order,
/// int arrays as <c>int</c> children, booleans as "true"/"false".
/// </summary>
public static class Helper
{
    // Building a serializer generates code; one per process is enough.
    private static readonly XmlSerializer s_serializer = new(typeof(SavedData));

    private static readonly XmlSerializerNamespaces s_noNamespaces = NoNamespaces();

    private static readonly XmlWriterSettings s_writerSettings = new()
    {
        OmitXmlDeclaration = true,
        Indent = true,
        IndentChars = "  ",
        NewLineChars = "\n",
    };

    // The text comes from a file anyone can edit: no DTDs, nothing fetched from outside.
    private static readonly XmlReaderSettings s_readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    /// <summary>Builds the serializer now (it is slow to build), so the first load does not wait for it.</summary>
    public static void Warm() => _ = Serialize(new SavedData());

    public static string Serialize(SavedData value)
    {
        var text = new StringBuilder(4096);
        using (var writer = XmlWriter.Create(text, s_writerSettings))
            s_serializer.Serialize(writer, value, s_noNamespaces);
        return text.ToString();
    }

    /// <summary>
    /// Reads a stored profile. Fields whose element is missing keep their defaults; an XML
    /// declaration and the xsi/xsd namespace attributes on the root are accepted and ignored.
    /// </summary>
    /// <exception cref="InvalidDataException">The text is not a readable profile.</exception>
    public static SavedData Deserialize(string text)
    {
        SavedData? data;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), s_readerSettings);
            data = s_serializer.Deserialize(reader) as SavedData;
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException)
        {
            // The serializer wraps the actual cause (bad number, wrong root, DTD) one level down.
            throw new InvalidDataException((e.InnerException ?? e).Message, e);
        }
        if (data is null) throw new InvalidDataException("The text holds no profile.");
        foreach (var (name, table) in ScoreTables(data))
        {
            // Every score screen reads and writes indices 0-4; a table of another length would
            // break the first run's end instead of failing here where it can be handled.
            if (table is null || table.Length != SavedData.ScoreTableLength)
                throw new InvalidDataException($"{name} holds {table?.Length ?? 0} entries instead of {SavedData.ScoreTableLength}.");
        }
        return data;
    }

    private static readonly FieldInfo[] s_fields = typeof(SavedData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// Reads what still reads from a profile that <see cref="Deserialize"/> refuses: every field
    /// whose element holds a usable value gets it, the others keep their defaults and are named in
    /// <paramref name="unreadable"/> (a text that breaks off names every field not reached). Null
    /// when the text is not a profile at all (not XML, another root, a document type).
    /// </summary>
    public static SavedData? Salvage(string text, out List<string> unreadable)
    {
        unreadable = [];
        var data = new SavedData();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var later = new List<XmlElement>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), s_readerSettings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != nameof(SavedData) || reader.NamespaceURI.Length > 0)
                return null;
            if (reader.IsEmptyElement) return data;
            reader.Read();
            while (reader.MoveToContent() == XmlNodeType.Element)
            {
                var element = (XElement)XNode.ReadFrom(reader);
                var name = element.Name.LocalName;
                if (element.Name.NamespaceName.Length > 0 || Array.Find(s_fields, f => f.Name == name) is not { } field)
                {
                    // A later version's element, kept as a load would keep it.
                    later.Add(ToXmlElement(element));
                    continue;
                }
                seen.Add(name);
                if (TryRead(field.FieldType, element, out var value)) field.SetValue(data, value);
                else unreadable.Add(name);
            }
        }
        catch (XmlException)
        {
            // Broken off or garbled from here on: nothing is known about the fields not reached.
            if (seen.Count == 0) return null;
            foreach (var f in s_fields)
                if (!seen.Contains(f.Name)) unreadable.Add(f.Name);
        }
        if (later.Count > 0) data.LaterElements = [.. later];
        return data;
    }

    private static XmlElement ToXmlElement(XElement element)
    {
        var document = new XmlDocument();
        using var reader = element.CreateReader();
        return (XmlElement)document.ReadNode(reader)!;
    }

    // The same readings the serializer makes: XML numbers and booleans; a score table of five ints.
    private static bool TryRead(Type type, XElement element, out object? value)
    {
        value = null;
        try
        {
            if (type == typeof(int)) value = XmlConvert.ToInt32(element.Value);
            else if (type == typeof(bool)) value = XmlConvert.ToBoolean(element.Value);
            else if (type == typeof(int[]))
            {
                var entries = element.Elements().ToList();
                if (entries.Count != SavedData.ScoreTableLength || entries.Any(e => e.Name != "int")) return false;
                value = entries.Select(e => XmlConvert.ToInt32(e.Value)).ToArray();
            }
            else return false;
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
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

    private static XmlSerializerNamespaces NoNamespaces()
    {
        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add("", "");
        return namespaces;
    }
}

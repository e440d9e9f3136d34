using System.Globalization;
using System.Reflection;
using System.Text;

namespace Synapse.Game.Profile;

/// <summary>
/// The profile's text as this game writes it, read and written without the XML library (whose code
/// is megabytes of a start-up's memory): elements without attributes, numbers, booleans, and score
/// tables of <c>int</c> entries, indented as the XML writer indents them. Reading refuses anything
/// else (a comment, an entity, a later version's element, a field given twice, spaces around a
/// value, a declaration...) by returning null, and the XML reader reads that text instead: what
/// this reads, it reads as the XML reader does.
/// </summary>
internal static class PlainProfileText
{
    private const string Root = nameof(SavedData);
    private const string Entry = "int";
    private const string Indent = "  ";

    /// <summary>The text the XML writer writes for a profile without later elements.</summary>
    public static string Write(SavedData value, FieldInfo[] fields)
    {
        var text = new StringBuilder(4096);
        text.Append('<').Append(Root).Append('>');
        foreach (var field in fields)
        {
            switch (field.GetValue(value))
            {
                case int number:
                    Element(text, 1, field.Name, number.ToString(CultureInfo.InvariantCulture));
                    break;
                case bool flag:
                    Element(text, 1, field.Name, flag ? "true" : "false");
                    break;
                case int[] { Length: 0 }:
                    NewLine(text, 1).Append('<').Append(field.Name).Append(" />");
                    break;
                case int[] table:
                    NewLine(text, 1).Append('<').Append(field.Name).Append('>');
                    foreach (var entry in table) Element(text, 2, Entry, entry.ToString(CultureInfo.InvariantCulture));
                    NewLine(text, 1).Append("</").Append(field.Name).Append('>');
                    break;
                // A missing table is left out.
            }
        }
        NewLine(text, 0).Append("</").Append(Root).Append('>');
        return text.ToString();
    }

    private static StringBuilder NewLine(StringBuilder text, int depth)
    {
        text.Append('\n');
        for (var i = 0; i < depth; i++) text.Append(Indent);
        return text;
    }

    private static void Element(StringBuilder text, int depth, string name, string content) =>
        NewLine(text, depth).Append('<').Append(name).Append('>').Append(content).Append("</").Append(name).Append('>');

    /// <summary>The profile in <paramref name="text"/>, or null when the text is not of the plain form.</summary>
    public static SavedData? TryRead(string text, FieldInfo[] fields)
    {
        var reader = new Cursor(text);
        reader.SkipSpace();
        if (!reader.Take("<" + Root + ">")) return null;
        var data = new SavedData();
        var read = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            reader.SkipSpace();
            if (reader.Take("</" + Root + ">")) break;
            if (!reader.Take("<") || reader.Name() is not { } name || !reader.Take(">")) return null;
            var field = Array.Find(fields, f => f.Name == name);
            if (field is null) return null;
            if (field.FieldType == typeof(int[]))
            {
                // Of a table given twice, the last counts.
                var entries = new List<int>(SavedData.ScoreTableLength);
                while (true)
                {
                    reader.SkipSpace();
                    if (reader.Close(name)) break;
                    if (!reader.Take("<" + Entry + ">") || reader.Number() is not { } entry || !reader.Close(Entry)) return null;
                    entries.Add(entry);
                }
                field.SetValue(data, entries.ToArray());
                continue;
            }
            // A number or flag given again is a later version's element: the XML reader keeps it.
            if (!read.Add(name)) return null;
            object? value = field.FieldType == typeof(int) ? reader.Number() : field.FieldType == typeof(bool) ? reader.Flag() : null;
            if (value is null || !reader.Close(name)) return null;
            field.SetValue(data, value);
        }
        reader.SkipSpace();
        return reader.AtEnd ? data : null;
    }

    private ref struct Cursor(string text)
    {
        private readonly string m_text = text;
        private int m_at;

        public readonly bool AtEnd => m_at == m_text.Length;

        public void SkipSpace()
        {
            while (m_at < m_text.Length && m_text[m_at] is ' ' or '\t' or '\r' or '\n') m_at++;
        }

        public bool Take(string expected)
        {
            if (string.CompareOrdinal(m_text, m_at, expected, 0, expected.Length) != 0) return false;
            m_at += expected.Length;
            return true;
        }

        public bool Close(string name)
        {
            var start = m_at;
            if (Take("</") && Take(name) && Take(">")) return true;
            m_at = start;
            return false;
        }

        /// <summary>A field's name: letters, digits and underscores.</summary>
        public string? Name()
        {
            var start = m_at;
            while (m_at < m_text.Length && (char.IsAsciiLetterOrDigit(m_text[m_at]) || m_text[m_at] == '_')) m_at++;
            return m_at > start ? m_text[start..m_at] : null;
        }

        /// <summary>Digits after an optional minus sign, within the range of an int; null otherwise.</summary>
        public int? Number()
        {
            var start = m_at;
            if (m_at < m_text.Length && m_text[m_at] == '-') m_at++;
            var digits = m_at;
            while (m_at < m_text.Length && char.IsAsciiDigit(m_text[m_at])) m_at++;
            if (m_at == digits) return null;
            return int.TryParse(m_text.AsSpan(start, m_at - start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
        }

        /// <summary>The XML forms of a boolean: true, false, 1 or 0; null otherwise.</summary>
        public bool? Flag()
        {
            if (Take("true") || Take("1")) return true;
            if (Take("false") || Take("0")) return false;
            return null;
        }
    }
}

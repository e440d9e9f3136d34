using System.Text;
using System.Xml;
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

using System.Xml;

namespace Synapse.Game.Platform;

/// <summary>How the data folder's XML files are read: text anyone can edit, so no DTDs, nothing fetched, and a bounded nesting.</summary>
public static class StoredXml
{
    /// <summary>
    /// Deeper than any file the game writes (two levels) by far; a later version's elements fit
    /// in it too. Beyond it, reading and writing back cost more than the file is worth.
    /// </summary>
    public const int MaxDepth = 32;

    public static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    public static XmlReader Reader(string text) => XmlReader.Create(new StringReader(text), Settings);

    /// <summary>
    /// Refuses a text nested deeper than <see cref="MaxDepth"/>, in one pass that stops there. An
    /// XML error ends the check: the reading that follows meets it.
    /// </summary>
    /// <exception cref="InvalidDataException">The text nests too deep.</exception>
    public static void RefuseDeepNesting(string text)
    {
        try
        {
            using var reader = Reader(text);
            while (reader.Read())
                if (reader.Depth > MaxDepth) throw new InvalidDataException($"it nests deeper than {MaxDepth} levels");
        }
        catch (XmlException)
        {
        }
    }
}

/*
 * Holds Helper and PlainProfileText to what an XmlSerializer for SavedData does with the same
 * profile or text. ReferenceWrite and ReferenceRead wrap that serializer, and the theories feed
 * the rows of Profiles and Texts to both sides. Two profiles are compared by writing both with
 * ReferenceWrite and comparing the strings, which takes in later elements as well as fields.
 * Helper.Deserialize must agree with the reference on refusals too, while PlainProfileText.TryRead
 * may answer null to decline, so a separate theory pins which forms it takes and which it leaves.
 */
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Profile;

/// <summary>
/// The profile's hand-written XML against the framework's serializer, which wrote every profile
/// stored so far: the same bytes out, and the same profile (or a refusal) in.
/// </summary>
public class HelperMatchesSerializerTests
{
    /// <summary>
    /// Built once and shared by the tests, as making an XmlSerializer generates code for the type
    /// and is slow beside its use.
    /// </summary>
    private static readonly XmlSerializer s_reference = new(typeof(SavedData));

    private static string ReferenceWrite(SavedData data)
    {
        // The empty pair keeps the serializer from declaring the xsi and xsd prefixes on the root,
        // which would differ from what Helper.Serialize writes.
        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add("", "");
        var text = new StringBuilder();
        // Helper.Serialize is compared with this layout character by character: no declaration,
        // two spaces a level and a bare \n on every platform.
        var settings = new XmlWriterSettings { OmitXmlDeclaration = true, Indent = true, IndentChars = "  ", NewLineChars = "\n" };
        // The writer must be closed before the text is taken, or what it still buffers would be
        // missing from the builder.
        using (var writer = XmlWriter.Create(text, settings)) s_reference.Serialize(writer, data, namespaces);
        return text.ToString();
    }

    /// <summary>The reference reading, with the same length check on the score tables; null for a refusal.</summary>
    private static SavedData? ReferenceRead(string text)
    {
        // The serializer wraps a number or tag it cannot read in InvalidOperationException.
        // Exceptions of other kinds pass through and fail the test instead of counting as a
        // refusal.
        try
        {
            // A DTD makes the reader throw, which ends as a refusal. Comments are skipped here, so
            // a comment between score entries does not reach the serializer.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true, IgnoreProcessingInstructions = true };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var data = (SavedData)s_reference.Deserialize(reader)!;
            // A table whose element is absent keeps its default and passes. A null table gives a
            // null length, which equals no number, so it counts as a refusal.
            var tables = typeof(SavedData).GetFields().Where(f => f.FieldType == typeof(int[])).Select(f => (int[]?)f.GetValue(data));
            return tables.All(t => t?.Length == SavedData.ScoreTableLength) ? data : null;
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException)
        {
            return null;
        }
    }

    /// <summary>
    /// Each row holds a function and not a profile, so a test can make a fresh instance for each
    /// writer.
    /// </summary>
    public static TheoryData<string, Func<SavedData>> Profiles => new()
    {
        { "new", () => new SavedData() },
        { "every field changed", HelperTests.EveryFieldChanged },
        { "extremes", () => new SavedData { m_allPoints = int.MaxValue, m_paidPlayerEnergy = int.MinValue, m_kakurasuBestScores = [0, -1, int.MaxValue, int.MinValue, 7] } },
        { "empty table", () => new SavedData { m_shipsBestScores = [] } },
        { "missing table", () => new SavedData { m_networkBestScores = null! } },
        { "elements of a later version", () => new SavedData { LaterElements = LaterElements("<m_energyCap>9</m_energyCap><m_seasonPass kind=\"gold\"><tier>3</tier><note><![CDATA[a < b]]></note></m_seasonPass><x:extra xmlns:x=\"urn:later\" />") } },
    };

    /// <summary>
    /// An XML document has a single root, so the fragment is wrapped in r and the element children
    /// of r are handed back.
    /// </summary>
    private static XmlElement[] LaterElements(string xml)
    {
        var document = new XmlDocument();
        document.LoadXml("<r>" + xml + "</r>");
        return [.. document.DocumentElement!.ChildNodes.OfType<XmlElement>()];
    }

    /// <summary>
    /// The profile is made twice, so neither writer works on an object the other has touched. The
    /// strings are compared inside Assert.True to put the row's name in the failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(Profiles))]
    public void Writes_the_serializers_bytes(string what, Func<SavedData> profile)
    {
        Assert.True(ReferenceWrite(profile()) == Helper.Serialize(profile()), what);
    }

    /// <summary>
    /// Written by the reference and not by Helper, so the reading tests do not lean on Helper's own
    /// writer.
    /// </summary>
    private static string Stored => ReferenceWrite(HelperTests.EveryFieldChanged());

    /// <summary>
    /// The rows carry no expected result: ReferenceRead decides for each. Replace changes every
    /// match, so the comment lands before all 50 score entries (10 tables of 5). The edits depend
    /// on the values of EveryFieldChanged: m_playSounds is true by default and so stored there as
    /// false, and a search that matched nothing would quietly repeat the "as stored" row.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "as stored", Stored },
        { "field twice", Stored.Replace("<m_playerEnergy>", "<m_playerEnergy>77</m_playerEnergy><m_playerEnergy>") },
        { "table twice", Stored.Replace("<m_shipsBestScores>", "<m_shipsBestScores><int>1</int><int>2</int><int>3</int><int>4</int><int>5</int></m_shipsBestScores><m_shipsBestScores>") },
        { "unknown element with children", Stored.Replace("<m_removeAds>", "<m_future><m_playerEnergy>9</m_playerEnergy></m_future><m_removeAds>") },
        { "element of another namespace", Stored.Replace("<m_removeAds>", "<m_playerEnergy xmlns=\"urn:x\">9</m_playerEnergy><m_removeAds>") },
        { "text between fields", Stored.Replace("<m_removeAds>", "stray words<m_removeAds>") },
        { "comment in a table", Stored.Replace("<int>", "<!-- note --><int>") },
        { "unknown element in a table", Stored.Replace("<m_kakurasuBestScores>", "<m_kakurasuBestScores><long>5</long>") },
        { "spaces around numbers", Stored.Replace("<m_playerEnergy>", "<m_playerEnergy>  ").Replace("</m_playerEnergy>", " \n</m_playerEnergy>") },
        { "boolean as a digit", Stored.Replace("<m_playSounds>false</m_playSounds>", "<m_playSounds>1</m_playSounds>") },
        { "number in CDATA", "<SavedData><m_currentDate><![CDATA[12]]></m_currentDate></SavedData>" },
        { "attributes on fields", Stored.Replace("<m_removeAds>", "<m_removeAds note=\"x\">") },
        { "later version's elements", Stored.Replace("<m_playerEnergy>", "<m_energyCap>9</m_energyCap><m_playerEnergy>").Replace("</SavedData>", "  <m_seasonPass>\n    <tier> 3 </tier>\n    <!-- gold -->\n  </m_seasonPass>\n</SavedData>") },
        { "after the root", Stored + "<Other />" },
        { "empty root", "<SavedData />" },
        { "element inside a number", "<SavedData><m_playerEnergy><b>3</b></m_playerEnergy></SavedData>" },
        { "plus sign", "<SavedData><m_playerEnergy>+3</m_playerEnergy></SavedData>" },
        { "empty score entry", Stored.Replace("<int>", "<int />") },
        { "nil table", Stored.Replace("<SavedData>", "<SavedData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">").Replace("<m_shipsBestScores>", "<m_shipsBestScores xsi:nil=\"true\">") },
        { "capitalised boolean", "<SavedData><m_playSounds>True</m_playSounds></SavedData>" },
        { "another root", "<Settings />" },
        { "cut off", Stored[..900] },
        { "comment after the root", Stored + "<!-- kept by hand -->" },
        { "nil number", "<SavedData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"><m_playerEnergy xsi:nil=\"true\">3</m_playerEnergy></SavedData>" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_what_the_serializer_reads(string what, string text)
    {
        var expected = ReferenceRead(text);
        SavedData? actual;
        // InvalidDataException is the one failure taken as a refusal; any other exception from
        // Helper fails the test.
        try
        {
            actual = Helper.Deserialize(text);
        }
        catch (InvalidDataException)
        {
            actual = null;
        }

        // The is tests bind tighter than ==, so this compares two booleans: both sides must refuse
        // or both must read.
        Assert.True(expected is null == actual is null, $"{what}: the serializer {(expected is null ? "refuses" : "reads")} it, Helper {(actual is null ? "refuses" : "reads")} it");
        if (expected is not null) Assert.True(ReferenceWrite(expected) == ReferenceWrite(actual!), what);
    }

    /// <summary>Read in full but refused after (a score table of another length): the serializer has no such check.</summary>
    private static bool HasTableOfAnotherLength(SavedData data) =>
        typeof(SavedData).GetFields().Where(f => f.FieldType == typeof(int[])).Any(f => ((int[]?)f.GetValue(data))?.Length != SavedData.ScoreTableLength);

    /// <summary>
    /// The reader without the XML library, on its own: where it reads a text, it reads what the
    /// serializer reads; the forms it leaves to the XML reader are only the ones it must.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void The_plain_reader_reads_as_the_serializer_or_declines(string what, string text)
    {
        // Null leaves the text to the XML reader, so there is no result to compare and the row
        // passes.
        var plain = PlainProfileText.TryRead(text, typeof(SavedData).GetFields());
        if (plain is null) return;

        var expected = ReferenceRead(text);
        if (expected is null)
        {
            // ReferenceRead also refuses over table length, and the plain reader may hand such a
            // table on. A text refused for any other reason must not come back as a profile.
            Assert.True(HasTableOfAnotherLength(plain), $"{what}: the serializer refuses what the plain reader reads");
            return;
        }
        Assert.True(ReferenceWrite(expected) == ReferenceWrite(plain), what);
    }

    /// <summary>
    /// Without these fixed answers a reader that declined every text would pass the theory above. A
    /// repeated table is still taken, while a repeated number field is left.
    /// </summary>
    [Theory]
    [InlineData("as stored", true)]
    [InlineData("table twice", true)]
    [InlineData("field twice", false)]
    [InlineData("spaces around numbers", false)]
    [InlineData("cut off", false)]
    [InlineData("after the root", false)]
    [InlineData("comment in a table", false)]
    [InlineData("attributes on fields", false)]
    [InlineData("later version's elements", false)]
    public void The_plain_reader_takes_the_stored_form_and_leaves_the_rest(string what, bool plain)
    {
        // Single throws if the name is missing from Texts or stands there twice, so a renamed row
        // cannot drop out unnoticed.
        var text = (string)Texts.Single(row => (string)row[0] == what)[1];

        Assert.Equal(plain, PlainProfileText.TryRead(text, typeof(SavedData).GetFields()) is not null);
    }

    /// <summary>Stored texts with a few characters changed, dropped or added: whatever the plain reader reads of them, the serializer reads alike.</summary>
    [Fact]
    public void The_plain_reader_agrees_with_the_serializer_on_damaged_texts()
    {
        const string alphabet = "<>/ \n-0123456789mint_SavedDatarue&;\"=";
        var stored = Stored;
        var fields = typeof(SavedData).GetFields();
        // Counts the texts that were really compared; the declined ones prove nothing about
        // agreement.
        var read = 0;
        foreach (var damaged in DamagedTexts.Of(stored, alphabet, seed: 20270102, count: 3000))
        {
            if (PlainProfileText.TryRead(damaged, fields) is not { } plain) continue;
            read++;
            var expected = ReferenceRead(damaged);
            // The damaged text itself is the failure message, so the case can be tried again from
            // the test output.
            if (expected is null)
                Assert.True(HasTableOfAnotherLength(plain), damaged);
            else
                Assert.True(ReferenceWrite(expected) == ReferenceWrite(plain), damaged);
        }
        // Some damage keeps the plain form (a digit for a digit, a space between elements): those are read.
        Assert.True(read > 50, $"only {read} damaged texts were read plainly");
    }
}

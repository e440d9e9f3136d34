/*
 * Pins the stored XML form of a profile and how Helper writes, reads and rescues it. Deserialize
 * is the strict way in and throws InvalidDataException on damage; Salvage takes the same text,
 * returns what still reads and names the fields that do not, or returns null when nothing does.
 * Most tests serialize EveryFieldChanged, edit the text, read it back and compare field by field
 * through s_fields, so a value that fell back to its default shows up. The tests of huge or deeply
 * nested input also bound the time taken.
 */
using System.Reflection;
using System.Xml.Linq;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Profile;

/// <summary>
/// EveryFieldChanged also supplies the stored text in HelperMatchesSerializerTests, so a change to
/// its values reaches the text edits there too.
/// </summary>
public class HelperTests
{
    /// <summary>
    /// Five unused slots, joined by spaces as Describe joins the entries of a table.
    /// </summary>
    private const string Empty = "-1 -1 -1 -1 -1";

    // The stored form of a new profile, element by element; this order is the file format.
    private static readonly string[] s_defaultElements =
    [
        "m_numbersTabBestScores=" + Empty, "m_neighboursBestScores=" + Empty, "m_kakurasuBestScores=" + Empty,
        "m_warehouseBestScores=" + Empty, "m_rotatingMatrixBestScores=" + Empty, "m_networkBestScores=" + Empty,
        "m_skyscrapersBestScores=" + Empty, "m_chainOfSymbolsBestScores=" + Empty, "m_shipsBestScores=" + Empty,
        "m_patternSearchBestScores=" + Empty,
        "m_playerEnergy=5", "m_paidPlayerEnergy=0", "m_removeAds=false", "m_currentDate=0", "m_currentTime=0",
        "m_changeNavigationBarIdx=-1", "m_playSounds=true",
        "m_mathCategoryPointsLeft=0", "m_visualCategoryPointsLeft=0", "m_tacticalCategoryPointsLeft=0",
        "m_fastCategoryPointsLeft=0", "m_memoryCategoryPointsLeft=0",
        "m_mathCategoryAllPoints=0", "m_visualCategoryAllPoints=0", "m_tacticalCategoryAllPoints=0",
        "m_fastCategoryAllPoints=0", "m_memoryCategoryAllPoints=0", "m_allPoints=0", "m_pointsWereCalculated=false",
        "m_mathCategoryLevel=1", "m_visualCategoryLevel=1", "m_tacticalCategoryLevel=1", "m_fastCategoryLevel=1",
        "m_memoryCategoryLevel=1",
        "m_patternSearchLevel=2", "m_skyscrapersLevel=1", "m_warehouseLevel=1", "m_chainOfSymbolsLevel=3",
        "m_kakurasuLevel=0", "m_rotatingMatrixLevel=0", "m_networkLevel=0", "m_neighboursLevel=0",
        "m_numbersTabLevel=0", "m_shipsLevel=0",
        "m_wasChainTutorialPlayed=false", "m_wasKakurasuTutorialPlayed=false", "m_wasNeighboursTutorialPlayed=false",
        "m_wasNetworkTutorialPlayed=false", "m_wasNumbersTabTutorialPlayed=false",
        "m_wasPatternSearchTutorialPlayed=false", "m_wasRotatingMatrixTutorialPlayed=false",
        "m_wasShipsTutorialPlayed=false", "m_wasSkyscrapersTutorialPlayed=false", "m_wasWarehouseTutorialPlayed=false",
        "m_storeReviewReqCounter=0", "m_storeReviewBanned=false", "m_playManualTutorial=true",
        "m_dayOfLastSession=0", "m_daysInStreak=0",
    ];

    /// <summary>
    /// Comparing the whole sequence checks the count, the order and each default at once. A field
    /// added to SavedData fails here until s_defaultElements has its line in the right place.
    /// </summary>
    [Fact]
    public void A_new_profile_is_stored_as_59_elements_in_field_order()
    {
        var root = XElement.Parse(Helper.Serialize(new SavedData()));

        Assert.Equal("SavedData", root.Name.LocalName);
        Assert.Equal(s_defaultElements, root.Elements().Select(Describe));
    }

    [Fact]
    public void A_profile_with_every_field_changed_comes_back_whole()
    {
        var changed = EveryFieldChanged();
        var fresh = new SavedData();
        // The round trip proves something only if this holds: a field lost in writing would come
        // back as its default, and with equal values the loss would go unseen.
        foreach (var f in s_fields) Assert.NotEqual(Value(f, fresh), Value(f, changed));

        var back = Helper.Deserialize(Helper.Serialize(changed));

        foreach (var f in s_fields) Assert.Equal(Value(f, changed), Value(f, back));
    }

    /// <summary>
    /// The stored text itself is looked at, since a round trip would also pass with some other
    /// notation that Helper both wrote and read.
    /// </summary>
    [Fact]
    public void Negative_numbers_are_stored_with_a_minus_sign()
    {
        var root = XElement.Parse(Helper.Serialize(new SavedData { m_paidPlayerEnergy = -42 }));

        Assert.Equal("-42", root.Element("m_paidPlayerEnergy")!.Value);
    }

    /// <summary>
    /// Each function changes what surrounds the values and none of the values. The utf-16 row
    /// matters because the text is already a string by then: the encoding it declares must not be
    /// acted on. The one-line row drops the indentation and line breaks between elements.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Wrappings => new()
    {
        { "bare", t => t },
        { "utf-8 declaration", t => "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" + t },
        { "utf-16 declaration", t => "<?xml version=\"1.0\" encoding=\"utf-16\"?>\r\n" + t },
        { "namespaces", WithNamespaces },
        { "declaration and namespaces", t => "<?xml version=\"1.0\"?>" + WithNamespaces(t) },
        { "one line", t => string.Concat(t.Split('\n').Select(l => l.Trim())) },
        { "unknown element", t => t.Replace("<m_playerEnergy>", "<m_futureField>1</m_futureField><m_playerEnergy>") },
    };

    [Theory]
    [MemberData(nameof(Wrappings))]
    public void Reading_accepts_what_other_writers_put_around_the_profile(string wrapping, Func<string, string> wrap)
    {
        var back = Helper.Deserialize(wrap(Helper.Serialize(EveryFieldChanged())));

        var expected = EveryFieldChanged();
        foreach (var f in s_fields) Assert.True(Equals(Value(f, expected), Value(f, back)), $"{wrapping}: {f.Name}");
    }

    /// <summary>
    /// One unknown element goes in among the known fields and one with children goes at the end, so
    /// both places are covered.
    /// </summary>
    [Fact]
    public void Elements_of_a_later_version_are_kept_through_a_load_and_a_save()
    {
        var later = XElement.Parse(Helper.Serialize(EveryFieldChanged()));
        later.Element("m_playerEnergy")!.AddBeforeSelf(new XElement("m_energyCap", "9"));
        later.Add(new XElement("m_seasonPass", new XElement("tier", "3"), new XElement("expires", "20270101")));

        var loaded = Helper.Deserialize(later.ToString());
        // A field is changed between load and save, so handing back the text that was read would
        // not pass.
        loaded.m_playerEnergy = 1;
        var saved = XElement.Parse(Helper.Serialize(loaded));

        var expected = EveryFieldChanged();
        expected.m_playerEnergy = 1;
        foreach (var f in s_fields) Assert.Equal(Value(f, expected), Value(f, loaded));
        Assert.Equal("9", saved.Element("m_energyCap")?.Value);
        Assert.Equal(["3", "20270101"], saved.Element("m_seasonPass")!.Elements().Select(e => e.Value));
        // The known fields keep their places; what this version does not know follows them.
        Assert.Equal(s_defaultElements.Length, saved.Elements().TakeWhile(e => e.Name != "m_energyCap").Count());
    }

    /// <summary>A later version's elements past what is kept: nested as deep as a 700 KB file allows, or simply large.</summary>
    public static TheoryData<string, string> LaterElementsPastTheLimits => new()
    {
        { "100,000 levels deep", string.Concat(Enumerable.Repeat("<m_a>", 100_000)) + string.Concat(Enumerable.Repeat("</m_a>", 100_000)) },
        { "1,000,000 levels deep", string.Concat(Enumerable.Repeat("<m_a>", 1_000_000)) + string.Concat(Enumerable.Repeat("</m_a>", 1_000_000)) },
        { "33 levels deep", string.Concat(Enumerable.Repeat("<m_a>", 33)) + string.Concat(Enumerable.Repeat("</m_a>", 33)) },
        { "a megabyte of text", "<m_notes>" + new string('n', 1 << 20) + "</m_notes>" },
        { "many small ones", string.Concat(Enumerable.Repeat("<m_b><c/></m_b>", 20_000)) },
    };

    /// <summary>
    /// The rows pass the limits in different ways. The many small elements are 15 characters each
    /// and harmless alone, but 20,000 of them make 300,000 characters, so a limit on the single
    /// element would not catch them.
    /// </summary>
    [Theory]
    [MemberData(nameof(LaterElementsPastTheLimits))]
    public void Later_elements_past_the_limits_are_not_kept_and_the_fields_are(string what, string later)
    {
        var text = Helper.Serialize(EveryFieldChanged()).Replace("</SavedData>", later + "</SavedData>");
        var clock = System.Diagnostics.Stopwatch.StartNew();

        // The strict reader refuses the text as a whole; Salvage then has to give the known fields
        // without the later elements.
        Assert.Throws<InvalidDataException>(() => Helper.Deserialize(text));
        var salvaged = Helper.Salvage(text, out var unreadable);
        var written = Helper.Serialize(salvaged!);

        // Later elements that are dropped do not count as damage, so no field is named.
        Assert.Empty(unreadable);
        var changed = EveryFieldChanged();
        foreach (var f in s_fields) Assert.True(Equals(Value(f, changed), Value(f, salvaged!)), $"{what}: {f.Name}");
        // What is written back is never more than what was read, whatever the later elements were.
        Assert.True(written.Length <= Helper.Serialize(changed).Length + 2 * Helper.MaxLaterChars, $"{what}: {written.Length} characters written");
        // One clock covers the refusal, the salvage and the writing together.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"{what}: {clock.Elapsed}");
    }

    [Fact]
    public void Later_elements_within_the_limits_are_kept_and_written_back_the_same_each_time()
    {
        // Thirty levels are kept, while the 33 of the theory above are not, so the depth limit
        // lies between the two.
        var nested = string.Concat(Enumerable.Repeat("<m_a>", 30)) + "9" + string.Concat(Enumerable.Repeat("</m_a>", 30));
        var text = Helper.Serialize(EveryFieldChanged()).Replace("</SavedData>", nested + "</SavedData>");

        // Written and read twice over: if a save added indentation or moved the later elements,
        // the second text would differ from the first and the file could change with each save.
        var once = Helper.Serialize(Helper.Deserialize(text));
        var twice = Helper.Serialize(Helper.Deserialize(once));

        Assert.Equal(once, twice);
        // Value joins the text of all descendants, so this finds the 9 at the innermost level.
        Assert.Equal("9", XElement.Parse(once).Element("m_a")!.Value);
    }

    [Fact]
    public void A_missing_element_leaves_its_field_at_the_default()
    {
        var root = XElement.Parse(Helper.Serialize(EveryFieldChanged()));
        // A table, a boolean and two numbers. Three of them have defaults other than the type's
        // own, such as true for m_playSounds and 3 for m_chainOfSymbolsLevel, so a reader that
        // left a bare false or 0 would fail.
        string[] missing = ["m_kakurasuBestScores", "m_playSounds", "m_chainOfSymbolsLevel", "m_daysInStreak"];
        foreach (var name in missing) root.Element(name)!.Remove();

        var back = Helper.Deserialize(root.ToString());

        var fresh = new SavedData();
        var changed = EveryFieldChanged();
        foreach (var f in s_fields)
            Assert.Equal(Value(f, missing.Contains(f.Name) ? fresh : changed), Value(f, back));
    }

    /// <summary>
    /// In the internal entity row the entity stands for 7, a valid number: if the reader expanded
    /// it the text would be accepted and the row would fail. The namespace row has the right local
    /// names, so the namespace alone must cause the refusal.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "not XML", "the cat walked over the keyboard" },
        { "nothing", "" },
        { "cut off", Helper.Serialize(new SavedData())[..1500] },
        { "another root", "<Settings><m_playerEnergy>3</m_playerEnergy></Settings>" },
        { "another namespace", "<SavedData xmlns=\"urn:someone-else\"><m_playerEnergy>3</m_playerEnergy></SavedData>" },
        { "internal entity", "<!DOCTYPE SavedData [<!ENTITY e \"7\">]><SavedData><m_playerEnergy>&e;</m_playerEnergy></SavedData>" },
        { "external entity", "<?xml version=\"1.0\"?><!DOCTYPE SavedData [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><SavedData><m_removeAds>&x;</m_removeAds></SavedData>" },
        { "word for a number", "<SavedData><m_playerEnergy>five</m_playerEnergy></SavedData>" },
        { "number too large", "<SavedData><m_allPoints>99999999999</m_allPoints></SavedData>" },
        { "capitalised boolean", "<SavedData><m_playSounds>True</m_playSounds></SavedData>" },
        { "short score table", "<SavedData><m_shipsBestScores><int>3</int><int>2</int></m_shipsBestScores></SavedData>" },
        { "empty score table", "<SavedData><m_shipsBestScores /></SavedData>" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_text_that_is_no_profile_is_refused(string what, string text)
    {
        // Record.Exception catches whatever is thrown, so a wrong exception type is reported with
        // the row's name, and no exception at all as "accepted".
        var e = Record.Exception(() => Helper.Deserialize(text));

        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "accepted"}");
    }

    /// <summary>
    /// Each row gives the field to damage and the text that takes the place of its content. The
    /// table row loses its five int elements and holds a bare word.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFields => new()
    {
        { "word for a number", "m_mathCategoryLevel", "abc" },
        { "number too large", "m_allPoints", "99999999999" },
        { "capitalised boolean", "m_playSounds", "True" },
        { "score table of text", "m_shipsBestScores", "lots" },
        { "empty", "m_daysInStreak", "" },
    };

    [Theory]
    [MemberData(nameof(DamagedFields))]
    public void A_damaged_field_is_named_and_every_other_field_is_salvaged(string what, string field, string content)
    {
        var root = XElement.Parse(Helper.Serialize(EveryFieldChanged()));
        root.Element(field)!.ReplaceNodes(content.StartsWith('<') ? XElement.Parse("<x>" + content + "</x>").Nodes() : [new XText(content)]);
        var text = root.ToString();
        // Confirms that the edit really damaged the text; otherwise the salvage below would be
        // tried on a sound profile.
        Assert.Throws<InvalidDataException>(() => Helper.Deserialize(text));

        var salvaged = Helper.Salvage(text, out var unreadable);

        Assert.Equal([field], unreadable);
        // The damaged element must not be carried along as an unknown one, or the next save would
        // write it back beside the field's new value.
        Assert.Null(salvaged!.LaterElements);
        var fresh = new SavedData();
        var changed = EveryFieldChanged();
        // The damaged field falls back to its default, and the others must hold their changed
        // values.
        foreach (var f in s_fields)
            Assert.True(Equals(Value(f, f.Name == field ? fresh : changed), Value(f, salvaged!)), $"{what}: {f.Name}");
    }

    /// <summary>Damage inside one best-score table, and the table that is kept: the entries that read, in order, empty slots after.</summary>
    public static TheoryData<string, string, string> DamagedTables => new()
    {
        { "one garbled entry", "<int>90</int><int>18x0</int><int>50</int><int>40</int><int>30</int>", "90 50 40 30 -1" },
        { "every entry garbled but one", "<int>x</int><int>7</int><int>-</int><int></int><int>1e3</int>", "7 -1 -1 -1 -1" },
        { "a number too large", "<int>99999999999</int><int>8</int><int>7</int><int>6</int><int>5</int>", "8 7 6 5 -1" },
        { "an entry of another name", "<int>9</int><long>8</long><int>7</int><int>6</int><int>5</int>", "9 7 6 5 -1" },
        { "two entries short", "<int>3</int><int>2</int><int>-1</int>", "3 2 -1 -1 -1" },
        { "one entry too many", "<int>9</int><int>8</int><int>7</int><int>6</int><int>5</int><int>4</int>", "9 8 7 6 5" },
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_damaged_score_table_keeps_the_entries_that_read(string what, string content, string kept)
    {
        // The third field, so EveryFieldChanged gives it 2040 2030 2020 2010 2000. None of the
        // kept values in the rows match these, so a table left unedited would not pass.
        const string table = "m_kakurasuBestScores";
        var root = XElement.Parse(Helper.Serialize(EveryFieldChanged()));
        // The entries are siblings without a root, so they are parsed inside an x element and its
        // child nodes are moved into the table.
        root.Element(table)!.ReplaceNodes(XElement.Parse("<x>" + content + "</x>").Nodes());
        var text = root.ToString();
        Assert.Throws<InvalidDataException>(() => Helper.Deserialize(text));

        var salvaged = Helper.Salvage(text, out var unreadable);

        // The table is named as unreadable although part of it is kept, so a caller still learns
        // that something was lost.
        Assert.Equal([table], unreadable);
        // For 90, 18x0, 50, 40, 30 the garbled second entry goes, the later ones move up and a -1
        // fills the fifth slot. With six good entries the last is cut. 1e3 counts as garbled and
        // not as 1000.
        Assert.Equal(kept, string.Join(' ', salvaged!.m_kakurasuBestScores));
        var changed = EveryFieldChanged();
        foreach (var f in s_fields.Where(f => f.Name != table))
            Assert.True(Equals(Value(f, changed), Value(f, salvaged)), $"{what}: {f.Name}");
        // What is kept is a table the score screens can use, and it is stored as any other.
        Assert.Equal(kept, string.Join(' ', Helper.Deserialize(Helper.Serialize(salvaged)).m_kakurasuBestScores));
    }

    [Fact]
    public void A_damaged_profile_of_a_later_version_keeps_its_elements_when_salvaged()
    {
        var root = XElement.Parse(Helper.Serialize(EveryFieldChanged()));
        root.Element("m_playerEnergy")!.Value = "lots";
        root.Add(new XElement("m_seasonPass", new XElement("tier", "3")));

        var salvaged = Helper.Salvage(root.ToString(), out var unreadable);

        Assert.Equal(["m_playerEnergy"], unreadable);
        // Looks at the text saved from the salvaged profile, so both the rescue of the later
        // element and its writing are covered.
        Assert.Equal("3", XElement.Parse(Helper.Serialize(salvaged!)).Element("m_seasonPass")?.Element("tier")?.Value);
    }

    [Fact]
    public void A_profile_that_breaks_off_keeps_the_fields_before_the_break()
    {
        var full = Helper.Serialize(EveryFieldChanged());
        // The text ends inside an open element. The 12 must not be taken as the time, since more
        // digits may have followed; the full text has 114 there.
        var text = full[..full.IndexOf("<m_currentTime>", StringComparison.Ordinal)] + "<m_currentTime>12";

        var salvaged = Helper.Salvage(text, out var unreadable);

        // The fields come in the order of the stored elements, so everything from this index on
        // lies at or past the break and must be named, while everything before it must be whole.
        var index = Array.FindIndex(s_fields, f => f.Name == "m_currentTime");
        Assert.Equal(s_fields[index..].Select(f => f.Name), unreadable);
        foreach (var f in s_fields[..index]) Assert.Equal(Value(f, EveryFieldChanged()), Value(f, salvaged!));
    }

    /// <summary>One tag or character of the stored text damaged so that the XML breaks there, and the field whose element no longer reads.</summary>
    public static TheoryData<string, Func<string, string>, string> BrokenTags => new()
    {
        { "closing tag renamed", t => t.Replace("</m_neighboursBestScores>", "</m_oeighboursBestScores>"), "m_neighboursBestScores" },
        { "opening tag renamed", t => t.Replace("<m_playerEnergy>", "<m_playerEnergx>"), "m_playerEnergy" },
        { "closing tag lost", t => t.Replace("</m_removeAds>", ""), "m_removeAds" },
        { "an opening tag lost its '<'", t => t.Replace("<m_shipsBestScores>", "rm_shipsBestScores>"), "m_shipsBestScores" },
        { "a '<' in a number", t => t.Replace("<m_currentDate>1", "<m_currentDate><1"), "m_currentDate" },
        { "an '&' in a number", t => t.Replace("</m_daysInStreak>", "&</m_daysInStreak>"), "m_daysInStreak" },
        { "a score entry's tag broken", t => t.Replace("<int>2040</int>", "<int>2040</imt>"), "m_kakurasuBestScores" },
        { "200,000 levels opened in a number", t => t.Replace("<m_playerEnergy>", "<m_playerEnergy>" + string.Concat(Enumerable.Repeat("<a>", 200_000))), "m_playerEnergy" },
    };

    [Theory]
    [MemberData(nameof(BrokenTags))]
    public void Past_a_broken_tag_every_field_whose_element_still_reads_keeps_its_value(string what, Func<string, string> damage, string lost)
    {
        // The edits search for values from EveryFieldChanged: m_currentDate is field 13 and stored
        // as 113, and the first entry of m_kakurasuBestScores, field 2, is 2040. Moving a field
        // changes these numbers.
        var text = damage(Helper.Serialize(EveryFieldChanged()));
        // Also guards the rows: an edit that matched nothing would leave a good profile, which
        // Deserialize accepts, and the test would fail here.
        Assert.Throws<InvalidDataException>(() => Helper.Deserialize(text));
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var salvaged = Helper.Salvage(text, out var unreadable);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"{what}: {clock.Elapsed}");
        // Exactly one field may be lost, so the reader has to find its footing again right after
        // the broken element. What the lost field itself holds is not checked.
        Assert.Equal([lost], unreadable);
        var changed = EveryFieldChanged();
        foreach (var f in s_fields.Where(f => f.Name != lost))
            Assert.True(Equals(Value(f, changed), Value(f, salvaged!)), $"{what}: {f.Name}");
    }

    /// <summary>
    /// The wrong closing tag of m_removeAds breaks the XML at the start. The 200,000 repeats of 30
    /// characters then make 6 million characters with 400,000 start tags; searching to the end of
    /// the text from each of them would far exceed the bound. The slice from 11 drops the second
    /// &lt;SavedData&gt;, which is 11 characters long.
    /// </summary>
    [Fact]
    public void Reading_past_a_broken_tag_takes_time_in_step_with_the_text()
    {
        // Every start tag of two fields opens an element that only the end of the text closes, if at all.
        var text = "<SavedData><m_removeAds>true</m_removeAdz>" + string.Concat(Enumerable.Repeat("<m_playerEnergy><m_allPoints>7", 200_000))
            + "</m_playerEnergy>" + Helper.Serialize(EveryFieldChanged())[11..];
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var salvaged = Helper.Salvage(text, out _);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"{clock.Elapsed}");
        // This field stands after the whole run of open tags, so its value (111) shows that
        // reading got past them.
        Assert.Equal(EveryFieldChanged().m_paidPlayerEnergy, salvaged!.m_paidPlayerEnergy);
    }

    /// <summary>
    /// Null sets these apart from a damaged profile, for which some field is returned. The last row
    /// has the right root but breaks off inside its first element, so no field was read in full.
    /// </summary>
    [Theory]
    [InlineData("the cat walked over the keyboard")]
    [InlineData("")]
    [InlineData("<Settings><m_playerEnergy>3</m_playerEnergy></Settings>")]
    [InlineData("<SavedData xmlns=\"urn:someone-else\"><m_playerEnergy>3</m_playerEnergy></SavedData>")]
    [InlineData("<!DOCTYPE SavedData [<!ENTITY e \"7\">]><SavedData><m_playerEnergy>&e;</m_playerEnergy></SavedData>")]
    [InlineData("<SavedData><m_playerEnergy>5</m_player")]
    public void A_text_that_is_no_profile_has_nothing_to_salvage(string text)
    {
        Assert.Null(Helper.Salvage(text, out _));
    }

    // ----- fixtures ---------------------------------------------------------------------

    private static readonly FieldInfo[] s_fields = typeof(SavedData).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>A profile where each field differs from its default and from every other field.</summary>
    internal static SavedData EveryFieldChanged()
    {
        // One instance is filled and the other left as made, so that each boolean can be flipped
        // from its default.
        var d = new SavedData();
        var fresh = new SavedData();
        for (var i = 0; i < s_fields.Length; i++)
        {
            var f = s_fields[i];
            // Numbers are 100 plus the index, negative at each third one to cover the minus sign:
            // field 10 gets 110, field 15 gets -115. Tables hold five falling values from the
            // index times 1000, so field 2 starts at 2040 and ends at 2000. Any other field type
            // would be handed an int array and SetValue would throw, so a new type needs a case
            // here.
            object value = f.FieldType == typeof(bool) ? !(bool)f.GetValue(fresh)!
                : f.FieldType == typeof(int) ? (i % 3 == 0 ? -(100 + i) : 100 + i)
                : new[] { 1000 * i + 40, 1000 * i + 30, 1000 * i + 20, 1000 * i + 10, 1000 * i };
            f.SetValue(d, value);
        }
        return d;
    }

    // Arrays compare by content.
    private static object Value(FieldInfo f, SavedData d) =>
        f.GetValue(d) is int[] a ? string.Join(' ', a) : f.GetValue(d)!;

    /// <summary>
    /// Gives "name=value", or for a table "name=-1 -1 -1 -1 -1". An entry not called int is shown
    /// as ? and its name, so a wrong element name fails the comparison even when the number is
    /// right.
    /// </summary>
    private static string Describe(XElement e) =>
        e.Name.LocalName + "=" + (e.HasElements ? string.Join(' ', e.Elements().Select(c => c.Name.LocalName == "int" ? c.Value : "?" + c.Name)) : e.Value);

    /// <summary>
    /// Adds the two declarations an XmlSerializer puts on the root by default. They are unused in
    /// the text, so reading must come out the same with them.
    /// </summary>
    private static string WithNamespaces(string text) => text.Replace(
        "<SavedData>",
        "<SavedData xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\">");
}

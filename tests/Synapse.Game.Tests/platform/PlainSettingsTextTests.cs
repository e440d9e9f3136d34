/*
 * Holds a hand-written settings reader against the JSON parser. TryRead may answer null, which
 * hands the text to the parser, but when it does answer, its settings must equal the parser's. One
 * test goes through chosen texts and also fixes which of them the plain reader has to manage
 * itself; the other makes thousands of damaged texts from one written file and checks agreement
 * alone. Both compare settings by writing them out again with GameSettingsFile.ToJson.
 */
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

/// <summary>
/// The settings reader without the JSON library against the JSON parser's reading: where it reads a
/// text, it reads the same settings; what it leaves to the parser is only what it must.
/// </summary>
public class PlainSettingsTextTests
{
    /// <summary>
    /// Gives the settings explicit values and writes them as the game would. The placement is a
    /// parameter so that one case can carry letters outside ASCII, which the writer turns into
    /// escapes the plain reader leaves alone.
    /// </summary>
    private static string Edited(string placement = "Interstitial_2")
    {
        var s = new GameSettings
        {
            TimeServiceUrl = "http://127.0.0.1:5080/timer/", TimeServiceTimeZone = "Europe/Paris", TimeRequestTimeoutSeconds = 2.5,
            ServicesUrl = "http://127.0.0.1:5090/",
            DefaultEnergyLevel = 12, StoreAppId = "com.example.brain", AdGameIdAndroid = "1234567", AdGameIdApple = "7654321",
            TargetStore = TargetStore.Apple, AdTestMode = false, InterstitialAdPlacement = placement,
            RewardedAdPlacement = "rewarded", Energy50ProductId = "e50", Energy150ProductId = "e150", Energy1000ProductId = "e1000",
            HighScoresLeaderboardId = "board",
        };
        s.AchievementIds["streak7Days"] = "CgkI-streak7";
        return GameSettingsFile.ToJson(s);
    }

    /// <summary>
    /// The columns are a label for the failure message, the text, and whether the plain reader must
    /// read it (true) or answer null (false).
    /// </summary>
    public static TheoryData<string, string, bool> Texts => new()
    {
        { "the defaults as written", GameSettingsFile.ToJson(new GameSettings()), true },
        { "every key edited", Edited(), true },
        // The writer escapes letters outside ASCII.
        { "a name with an accent, as written", Edited("Ödön"), false },
        { "a name with an accent, as typed", """{ "interstitialAdPlacement": "Ödön" }""", true },
        { "on one line", """{"defaultEnergyLevel":7,"adTestMode":false,"targetStore":"apple"}""", true },
        { "empty object", "{ }", true },
        { "a key in other case", """{ "DefaultEnergyLevel": 7 }""", true },
        { "a key given twice", """{ "defaultEnergyLevel": 3, "defaultEnergyLevel": 4 }""", true },
        { "minus zero", """{ "defaultEnergyLevel": -0 }""", true },
        { "fraction of a second", """{ "timeRequestTimeoutSeconds": 0.25 }""", true },
        { "achievement identifiers only", """{ "achievementIds": { "streak14Days": "a", "pointsInOneGame10": "b" } }""", true },
        { "a comment", "{ // note\n \"defaultEnergyLevel\": 7 }", false },
        { "a trailing comma", """{ "defaultEnergyLevel": 7, }""", false },
        { "an escape", """{ "storeAppId": "com.\u0041pp" }""", false },
        { "an exponent", """{ "timeRequestTimeoutSeconds": 1e1 }""", false },
        { "a leading zero", """{ "defaultEnergyLevel": 05 }""", false },
        { "a whole number written with a fraction", """{ "defaultEnergyLevel": 10.0 }""", false },
        { "a number out of range", """{ "defaultEnergyLevel": 3000000000 }""", false },
        { "an unknown key", """{ "defaultEnergyLevl": 7 }""", false },
        { "an unknown achievement", """{ "achievementIds": { "streak8Days": "x" } }""", false },
        { "a value out of range", """{ "timeServiceUrl": "ftp://127.0.0.1/timer/" }""", false },
        { "null", """{ "adTestMode": null }""", false },
        { "text after the object", """{ "defaultEnergyLevel": 7 } x""", false },
        { "not an object", "[]", false },
        { "cut off", """{ "defaultEnergyLevel": 7""", false },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_what_the_parser_reads_or_leaves_it_to_the_parser(string what, string text, bool plain)
    {
        var read = PlainSettingsText.TryRead(text);

        // Checked in both directions: a text read plainly that should go to the parser fails just
        // as one needlessly given up.
        Assert.True(plain == read is not null, $"{what}: expected {(plain ? "a plain reading" : "the parser")}");
        if (read is null) return;
        var problem = "";
        List<string> rejected = [], ignored = [];
        Assert.True(GameSettingsFile.ParseJson(text, out var parsed, ref problem, rejected, ignored), what);
        // The plain reader has no way to report a rejected value or an ignored key, so a text with
        // either must have been left to the parser, as "defaultEnergyLevl" is.
        Assert.Empty(rejected);
        Assert.Empty(ignored);
        // Comparing the written form covers every setting the writer puts out without naming them
        // here. It also settles which value wins for a key given twice: both readers must pick the
        // same one of 3 and 4.
        Assert.Equal(GameSettingsFile.ToJson(parsed), GameSettingsFile.ToJson(read));
    }

    /// <summary>Written settings with a few characters changed, dropped or added: whatever the plain reader reads of them, the parser reads alike.</summary>
    [Fact]
    public void Agrees_with_the_parser_on_damaged_texts()
    {
        // JSON's own punctuation, digits and the letters of true and false, so that many changes
        // give a text that is still valid or only just broken.
        const string alphabet = "{}[]:,\" .-0123456789etruflsa/\\";
        var written = Edited();
        var read = 0;
        // The seed is fixed, so a failing text comes up again on the next run.
        foreach (var damaged in DamagedTexts.Of(written, alphabet, seed: 20270102, count: 3000))
        {
            // Null is fine for any damaged text; only a reading that differs from the parser's is
            // an error.
            if (PlainSettingsText.TryRead(damaged) is not { } plain) continue;
            read++;
            var problem = "";
            List<string> rejected = [], ignored = [];
            Assert.True(GameSettingsFile.ParseJson(damaged, out var parsed, ref problem, rejected, ignored), damaged);
            Assert.True(rejected.Count == 0 && ignored.Count == 0, damaged);
            Assert.True(GameSettingsFile.ToJson(parsed) == GameSettingsFile.ToJson(plain), damaged);
        }
        // Without this floor the test would pass even if the plain reader gave up on everything.
        Assert.True(read > 50, $"only {read} damaged texts were read plainly");
    }
}

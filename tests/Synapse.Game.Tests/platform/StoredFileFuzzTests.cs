using System.Text;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Platform;

/// <summary>
/// Each stored file as the game writes it, damaged in seeded ways (flipped bits, cut off, deep
/// nesting, huge numbers, bytes that are no UTF-8, half surrogate pairs, a document type, a file of
/// megabytes), through a whole start on the headless game: no exception escapes and the start ends
/// in bounded time. FUZZ_CASES sets how many files per stored file (a long run: FUZZ_CASES=2000).
/// </summary>
public class StoredFileFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly int s_cases = int.TryParse(Environment.GetEnvironmentVariable("FUZZ_CASES"), out var n) ? n : 250;
    private static readonly TimeSpan s_bound = TimeSpan.FromSeconds(5);

    public static TheoryData<string, int> Files => new()
    {
        { SaveManager.SaveKey + FilePreferenceStore.FileEnding, 31_001 },
        { PurchaseJournal.Key + FilePreferenceStore.FileEnding, 31_002 },
        { FileGameServices.FileName, 31_003 },
        { GameSettingsFile.FileName, 31_004 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Damaged_stored_files_never_stop_a_start_nor_hold_it(string file, int seed)
    {
        var random = new Random(seed);
        var written = Encoding.UTF8.GetBytes(AsWritten(file));
        var slowest = TimeSpan.Zero;
        var profile = file == SaveManager.SaveKey + FilePreferenceStore.FileEnding;
        var fields = profile ? ProfileFields(Encoding.UTF8.GetString(written)) : [];
        // Fields the start itself moves (the refill's clock, the streak's day) are not the file's to keep.
        if (profile)
        {
            using var pristine = new TempFolder();
            File.WriteAllBytes(pristine.File(file), written);
            var started = Start(pristine.Path);
            fields.RemoveAll(f => !SameValue(f.Field.GetValue(started), f.Value));
        }
        var checkedFields = 0;
        for (var i = 0; i < s_cases; i++)
        {
            var (how, bytes) = Mutate(written, random, file.EndsWith(".json", StringComparison.Ordinal));
            using var folder = new TempFolder();
            File.WriteAllBytes(folder.File(file), bytes);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            SavedData? loaded = null;
            var failure = Record.Exception(() => loaded = Start(folder.Path));
            clock.Stop();
            Assert.True(failure is null, $"{file}, case {i} ({how}): {failure}");
            Assert.True(clock.Elapsed < s_bound, $"{file}, case {i} ({how}): the start took {clock.Elapsed}");
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            if (!profile || !how.Local) continue;
            // Every field whose element is still there as written reads as written.
            var text = Encoding.UTF8.GetString(bytes);
            foreach (var (field, element, value) in fields)
            {
                var at = text.IndexOf(element, StringComparison.Ordinal);
                if (at < 0 || text.IndexOf(element, at + 1, StringComparison.Ordinal) >= 0) continue;
                checkedFields++;
                Assert.True(SameValue(field.GetValue(loaded), value), $"{file}, case {i} ({how.Name}): {field.Name} still reads as written but was lost");
            }
        }
        output.WriteLine($"{file}: {s_cases} damaged copies, the slowest start {slowest.TotalMilliseconds:F0} ms" +
            (profile ? $", {checkedFields} fields still readable in them, none lost" : ""));
    }

    /// <summary>Each field of the written profile with its element's exact text and its value.</summary>
    private static List<(System.Reflection.FieldInfo Field, string Element, object? Value)> ProfileFields(string written)
    {
        var data = Helper.Deserialize(written);
        var list = new List<(System.Reflection.FieldInfo, string, object?)>();
        foreach (var field in typeof(SavedData).GetFields())
        {
            var match = System.Text.RegularExpressions.Regex.Match(written, $"<{field.Name}>.*?</{field.Name}>|<{field.Name} />", System.Text.RegularExpressions.RegexOptions.Singleline);
            if (match.Success) list.Add((field, match.Value, field.GetValue(data)));
        }
        return list;
    }

    private static bool SameValue(object? a, object? b) =>
        a is System.Collections.IEnumerable x && b is System.Collections.IEnumerable y && a is not string
            ? x.Cast<object?>().SequenceEqual(y.Cast<object?>())
            : Equals(a, b);

    /// <summary>A start as the desktop makes it: settings, achievements, then the game on its folder, past the loading screen.</summary>
    private static SavedData Start(string folder)
    {
        var log = new Synapse.Engine.MemoryLog();
        var settings = GameSettingsFile.Load(folder, log);
        var repairs = new FileRepairs();
        var services = new FileGameServices(folder, settings, log, repairs: repairs);
        var menu = Menu.MenuStage.Open(store: FilePreferenceStore.Open(folder), services: services, settings: settings, repairs: repairs);
        // A card or two may wait for the player: each is answered, and the game goes on.
        for (var cards = 0; cards < 5 && menu.IsShown(NoticeCard.OkButtonName); cards++) menu.Tap(NoticeCard.OkButtonName).Frames(2);
        menu.Frames(5);
        return menu.Profile;
    }

    private static string AsWritten(string file)
    {
        switch (file)
        {
            case GameSettingsFile.FileName:
                return GameSettingsFile.ToJson(new GameSettings()) + "\n";
            case FileGameServices.FileName:
                return "{\n  \"achievements\": {\n    \"streak7Days\": \"2025-02-01T09:00:00+00:00\",\n    \"pointsInOneGame10\": \"2025-02-02T09:00:00+00:00\"\n  },\n"
                    + "  \"leaderboards\": {\n    \"HighScores\": [\n      { \"score\": 90, \"date\": \"2025-02-01T09:00:00+00:00\" },\n      { \"score\": 184, \"date\": \"2025-02-02T09:00:00+00:00\" }\n    ]\n  }\n}\n";
            case var _ when file.StartsWith(PurchaseJournal.Key, StringComparison.Ordinal):
                return "<purchases>\n  <transaction id=\"t-1\" product=\"vlq_energy_50\" store=\"consumed\" paidBefore=\"3\" />\n"
                    + "  <transaction id=\"t-2\" product=\"vlq_energy_150\" store=\"pending\" />\n</purchases>";
            default:
                return Helper.Serialize(ScreenStage<Menu.MenuStage>.ReturningPlayer(d =>
                {
                    d.m_paidPlayerEnergy = 1234;
                    d.m_allPoints = 184;
                    d.m_neighboursBestScores = [90, 80, 70, -1, -1];
                }));
        }
    }

    /// <summary>What a mutation did; a local one leaves the rest of the file as it was, so what still reads must keep its value.</summary>
    private readonly record struct Mutation(string Name, bool Local)
    {
        public static implicit operator Mutation(string name) => new(name, true);

        public override string ToString() => Name;
    }

    private static (Mutation How, byte[] Bytes) Mutate(byte[] written, Random random, bool json)
    {
        var bytes = new List<byte>(written);
        var at = random.Next(bytes.Count);
        switch (random.Next(9))
        {
            case 0:
                for (var flips = random.Next(1, 4); flips > 0; flips--)
                {
                    var i = random.Next(bytes.Count);
                    bytes[i] ^= (byte)(1 << random.Next(8));
                }
                return ("bit flips", [.. bytes]);
            case 1:
                return ("cut off", [.. bytes.Take(at)]);
            case 2:
                var depth = random.Next(2) == 0 ? 40 : 200_000;
                var open = json ? "[" : "<a>";
                var close = json ? "]" : "</a>";
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(open, depth)) + string.Concat(Enumerable.Repeat(close, random.Next(2) * depth))));
                // Unclosed elements put everything after them inside an unknown element.
                return (new Mutation($"{depth} levels of nesting", false), [.. bytes]);
            case 3:
                var digits = Encoding.UTF8.GetBytes(random.Next(2) == 0 ? "2147483648" : new string('9', 5000));
                var digit = bytes.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
                if (digit >= 0) bytes.InsertRange(digit, digits);
                return ("a huge number", [.. bytes]);
            case 4:
                bytes.InsertRange(at, random.Next(2) == 0 ? [0xC3] : [0xFF, 0xFE, 0x80]);
                return ("bytes that are no UTF-8", [.. bytes]);
            case 5:
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(json ? "\"\\ud800\": \"\\udfff\"," : "&#xD800;"));
                return ("half of a surrogate pair", [.. bytes]);
            case 6:
                var dtd = "<!DOCTYPE r [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]>";
                bytes.InsertRange(0, Encoding.UTF8.GetBytes(dtd));
                return (new Mutation("a document type", false), [.. bytes]);
            case 7:
                bytes.InsertRange(at, Enumerable.Repeat((byte)' ', 8 << 20));
                // Past the size cap the file is set aside unread.
                return (new Mutation("8 MB of spaces", false), [.. bytes]);
            default:
                // A few characters of the file's own alphabet changed, dropped or added.
                var text = Encoding.UTF8.GetString(written);
                var damaged = DamagedTexts.Of(text, json ? "{}[]\":,0123456789aetrsu\\" : "<>/ \n-0123456789mint_SavedDatarue&;\"=", random.Next(), 1).Single();
                return ("characters changed", Encoding.UTF8.GetBytes(damaged));
        }
    }
}

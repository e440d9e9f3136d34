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
        for (var i = 0; i < s_cases; i++)
        {
            var (how, bytes) = Mutate(written, random, file.EndsWith(".json", StringComparison.Ordinal));
            using var folder = new TempFolder();
            File.WriteAllBytes(folder.File(file), bytes);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var failure = Record.Exception(() => Start(folder.Path));
            clock.Stop();
            Assert.True(failure is null, $"{file}, case {i} ({how}): {failure}");
            Assert.True(clock.Elapsed < s_bound, $"{file}, case {i} ({how}): the start took {clock.Elapsed}");
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
        }
        output.WriteLine($"{file}: {s_cases} damaged copies, the slowest start {slowest.TotalMilliseconds:F0} ms");
    }

    /// <summary>A start as the desktop makes it: settings, achievements, then the game on its folder, past the loading screen.</summary>
    private static void Start(string folder)
    {
        var log = new Synapse.Engine.MemoryLog();
        var settings = GameSettingsFile.Load(folder, log);
        var repairs = new FileRepairs();
        var services = new FileGameServices(folder, settings, log, repairs: repairs);
        var menu = Menu.MenuStage.Open(store: FilePreferenceStore.Open(folder), services: services, settings: settings, repairs: repairs);
        // A card or two may wait for the player: each is answered, and the game goes on.
        for (var cards = 0; cards < 5 && menu.IsShown(NoticeCard.OkButtonName); cards++) menu.Tap(NoticeCard.OkButtonName).Frames(2);
        menu.Frames(5);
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

    private static (string How, byte[] Bytes) Mutate(byte[] written, Random random, bool json)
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
                return ($"{depth} levels of nesting", [.. bytes]);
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
                return ("a document type", [.. bytes]);
            case 7:
                bytes.InsertRange(at, Enumerable.Repeat((byte)' ', 8 << 20));
                return ("8 MB of spaces", [.. bytes]);
            default:
                // A few characters of the file's own alphabet changed, dropped or added.
                var text = Encoding.UTF8.GetString(written);
                var damaged = DamagedTexts.Of(text, json ? "{}[]\":,0123456789aetrsu\\" : "<>/ \n-0123456789mint_SavedDatarue&;\"=", random.Next(), 1).Single();
                return ("characters changed", Encoding.UTF8.GetBytes(damaged));
        }
    }
}

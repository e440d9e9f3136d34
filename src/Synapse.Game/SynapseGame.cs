using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;
using Synapse.Game.Games.Neighbours;
using Synapse.Game.Games.Network;
using Synapse.Game.Games.PatternSearch;
using Synapse.Game.Games.Ships;
using Synapse.Game.Games.Warehouse;
using Synapse.Game.Menu;
using Synapse.Game.Menu.Progress;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game;

/// <summary>Puts the game's screens into a runtime. Hosts (the window, the headless tests) call <see cref="Install"/>.</summary>
public static class SynapseGame
{
    /// <summary>The screen a plain start opens.</summary>
    public const string FirstScreen = MainMenuScreen.Name;

    /// <summary>Every picture the screens name, with its recipe: the shared ones and each game's own.</summary>
    public static IReadOnlyList<PictureTable> Pictures { get; } =
    [
        Ui.Pictures.Recipes,
        ChainPictures.Recipes,
        NeighboursPictures.Recipes,
        NetworkPictures.Recipes,
        PatternSearchPictures.Recipes,
        ShipsPictures.Recipes,
        WarehousePictures.Recipes,
    ];

    /// <summary>The games with a day's challenge: every game that has a screen.</summary>
    public static IReadOnlyList<string> DailyGames { get; } = MiniGames.All.Where(g => g.Build is not null).Select(g => g.Screen).ToArray();

    /// <param name="history">The run history (a file store on the desktop); kept in memory for this runtime when null.</param>
    /// <param name="progress">What the PROGRESS screen reads beyond the history (the CSV export, all players' bests); the game's own when null.</param>
    public static void Install(Runtime runtime, GamePlatform platform, IRunHistory? history = null, ProgressSources? progress = null)
    {
        history ??= new MemoryRunHistory();
        foreach (var game in MiniGames.All)
        {
            if (game.Build is not { } build) continue;
            runtime.RegisterScreen(game.Screen, root =>
            {
                ProcessObjects(root, platform, history);
                build(root, platform, game);
            });
        }
        runtime.RegisterScreen(MainMenuScreen.Name, root =>
        {
            ProcessObjects(root, platform, history);
            MainMenuScreen.Build(root, platform);
        });
        var sources = progress ?? new ProgressSources
        {
            History = () =>
            {
                // Asked as the screen opens, so that each game's panel has its answer by the time it is shown.
                if (platform.Online is { } online)
                    foreach (var game in DailyGames) online.Distribution(game);
                return (IRunHistory?)HistoryManager.Of(runtime) ?? new MemoryRunHistory();
            },
            Distribution = game => platform.Online?.Distribution(game),
            ExportCsv = () => HistoryManager.Of(runtime)?.Export().Path,
        };
        runtime.RegisterScreen(ProgressScreen.Name, root =>
        {
            ProcessObjects(root, platform);
            ProgressScreen.Build(root, sources);
        });
    }

    /// <summary>
    /// Instead of <see cref="Install"/>, for a copy whose data folder another copy holds: the one screen
    /// that says so (<see cref="FolderInUseScreen"/>), and nothing that reads or writes the folder.
    /// </summary>
    public static void InstallFolderInUse(Runtime runtime, string folder) =>
        runtime.RegisterScreen(FolderInUseScreen.Name, root => FolderInUseScreen.Build(root, folder));

    /// <summary>
    /// The process-wide objects come with every screen that can open first; when they already live,
    /// the new copies see the shared instance and remove themselves.
    /// </summary>
    /// <param name="history">The run history; one in memory when null (only the first screen's copy lives on).</param>
    public static void ProcessObjects(Element root, GamePlatform platform, IRunHistory? history = null)
    {
        root.AddChild("SaveManager").Add(new SaveManager(platform.Preferences));
        root.AddChild("SettingsNotice").Add(new SettingsNotice(platform.Settings));
        root.AddChild("RepairNotice").Add(new RepairNotice(platform.Repairs));
        root.AddChild("TimeManager").Add(new TimeManager(platform.TimeRequester, platform.Settings));
        root.AddChild("AdManager").Add(new AdManager(platform.Ads, platform.Settings));
        root.AddChild("IAPManager").Add(new IAPManager(platform.Store, platform.Purchases, platform.Device, platform.Settings));
        root.AddChild("OnlineServices").Add(new OnlineServices(platform.GameServices, platform.StoreOpener, platform.Settings));
        root.AddChild("DailyStreak").Add(new DailyStreak(platform.DeviceClock));
        root.AddChild("MainMenuExit").Add(new MainMenuExit());
        root.AddChild("RunRecords").Add(new Run.RunRecords(platform.Runs, platform.RunViewer));
        root.AddChild("DailyChallenges").Add(new DailyChallenges(platform, DailyGames));
        root.AddChild("HistoryManager").Add(new HistoryManager(history ?? new MemoryRunHistory(), platform.Repairs, platform.DeviceClock,
            platform.Preferences is FilePreferenceStore files ? files.Directory : null));
        var sync = new OnlineSync(platform.Online) { m_openLeaderboard = (rt, game) => LeaderboardScreen.Open(rt, platform, game) };
        root.AddChild("OnlineSync").Add(sync);
        if (platform.Online is not null) platform.DailyRank ??= sync.DailyRankOf;
    }
}

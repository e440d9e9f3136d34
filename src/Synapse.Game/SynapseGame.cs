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

    /// <param name="progress">What the PROGRESS screen reads (the run history, the CSV export, all players' bests); none of it by default.</param>
    public static void Install(Runtime runtime, GamePlatform platform, ProgressSources? progress = null)
    {
        foreach (var game in MiniGames.All)
        {
            if (game.Build is not { } build) continue;
            runtime.RegisterScreen(game.Screen, root =>
            {
                ProcessObjects(root, platform);
                build(root, platform, game);
            });
        }
        runtime.RegisterScreen(MainMenuScreen.Name, root =>
        {
            ProcessObjects(root, platform);
            MainMenuScreen.Build(root, platform);
        });
        var sources = progress ?? new ProgressSources();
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
    public static void ProcessObjects(Element root, GamePlatform platform)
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
    }
}

using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;

namespace Synapse.Game;

/// <summary>Puts the game's screens into a runtime. Hosts (the window, the headless tests) call <see cref="Install"/>.</summary>
public static class SynapseGame
{
    /// <summary>The screen a plain start opens.</summary>
    public const string FirstScreen = MainMenuScreen.Name;

    public static void Install(Runtime runtime, GamePlatform platform)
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
    }

    /// <summary>
    /// The process-wide objects come with every screen that can open first; when they already live,
    /// the new copies see the shared instance and remove themselves.
    /// </summary>
    public static void ProcessObjects(Element root, GamePlatform platform)
    {
        root.AddChild("SaveManager").Add(new SaveManager(platform.Preferences));
        root.AddChild("TimeManager").Add(new TimeManager(platform.TimeRequester, platform.Settings));
        root.AddChild("AdManager").Add(new AdManager(platform.Ads, platform.Settings));
        root.AddChild("IAPManager").Add(new IAPManager(platform.Store, platform.Purchases, platform.Device, platform.Settings));
        root.AddChild("OnlineServices").Add(new OnlineServices(platform.GameServices, platform.StoreOpener, platform.Settings));
        root.AddChild("DailyStreak").Add(new DailyStreak(platform.DeviceClock));
        root.AddChild("MainMenuExit").Add(new MainMenuExit());
        root.AddChild("RunRecords").Add(new Run.RunRecords(platform.Runs, platform.RunViewer));
    }
}

using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Services;

/// <summary>
/// A headless game with the process-wide objects on a screen of its own, every outside service an
/// in-memory one the test can read, and a stored profile the test can prepare before opening.
/// </summary>
internal sealed class ServicesStage
{
    public const string ScreenName = "Stage";

    public MemoryPreferenceStore Store { get; } = new();
    public MemoryGameServices Services { get; } = new();
    public MemoryStoreOpener Opener { get; } = new();
    public ManualDeviceClock Clock { get; } = new();
    public LoggingNotificationScheduler Scheduler { get; } = new();
    public GameSettings Settings { get; } = new();
    public HeadlessHost Host { get; } = new();
    public Runtime Runtime => Host.Runtime;

    /// <summary>The live profile.</summary>
    public SavedData Profile => Runtime.Shared.Require<SaveManager>().m_savedData;

    /// <summary>The profile as last saved.</summary>
    public SavedData Stored => Helper.Deserialize(Store.GetString(SaveManager.SaveKey)!);

    /// <summary>Stores a profile, as an earlier session (or another screen) would have saved it.</summary>
    public ServicesStage StoreProfile(Action<SavedData> change)
    {
        var d = Store.HasKey(SaveManager.SaveKey) ? Stored : new SavedData { m_pointsWereCalculated = true };
        change(d);
        Store.SetString(SaveManager.SaveKey, Helper.Serialize(d));
        return this;
    }

    /// <summary>
    /// Opens the screen with the profile owner, the services object, the streak keeper and whatever
    /// <paramref name="build"/> adds, and runs its first frame. With <paramref name="allProcessObjects"/>
    /// the screen brings every process-wide object of the game instead, as a first screen does.
    /// </summary>
    public ServicesStage Open(Action<Element>? build = null, bool allProcessObjects = false)
    {
        var platform = new GamePlatform(Store)
        {
            Settings = Settings,
            GameServices = Services,
            StoreOpener = Opener,
            DeviceClock = Clock,
            Notifications = Scheduler,
        };
        Runtime.RegisterScreen(ScreenName, root =>
        {
            if (allProcessObjects)
            {
                SynapseGame.ProcessObjects(root, platform);
            }
            else
            {
                // Only what these tests exercise: the rest of the process (the loading screen
                // while the time is asked for, energy refills) would stand between a tap and a popup.
                root.AddChild("SaveManager").Add(new SaveManager(Store));
                root.AddChild("OnlineServices").Add(new OnlineServices(Services, Opener, Settings));
                root.AddChild("DailyStreak").Add(new DailyStreak(Clock));
            }
            build?.Invoke(root);
        });
        Host.Open(ScreenName).Frames(1);
        return this;
    }

    /// <summary>A screen's streak text and energy counter text, as the main menu carries them.</summary>
    public static void StreakAndEnergyTexts(Element root)
    {
        Widgets.Label(root, DailyStreak.StreakTextName, "", new Vector2(0, -600), new Vector2(600, 80));
        Widgets.Label(root, "EnergyAmount", "", new Vector2(300, -860), new Vector2(200, 80)).Tag(DailyStreak.PlayerEnergyTextTag);
    }
}

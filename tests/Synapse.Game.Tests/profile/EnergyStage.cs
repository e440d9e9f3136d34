using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Profile;

/// <summary>
/// A first screen with the process-wide objects and one energy counter, on virtual time. The time
/// service is a script (unless another requester is given): requests wait until the test answers.
/// </summary>
internal sealed class EnergyStage
{
    public const string ScreenName = "EnergyStage";
    public const string Url = "http://time.test/timer/";

    private EnergyStage(HeadlessHost host, GamePlatform platform)
    {
        Host = host;
        Platform = platform;
    }

    public HeadlessHost Host { get; }
    public GamePlatform Platform { get; }
    public ScriptedTimeRequester Time => (ScriptedTimeRequester)Platform.TimeRequester;
    public ScriptedAdService Ads => (ScriptedAdService)Platform.Ads;
    public TimeManager Manager => Host.Runtime.Shared.Require<TimeManager>();
    public PlayerEnergy Counter => Host.Component<PlayerEnergy>(PlayerEnergy.ElementName);
    public SavedData Profile => Host.Runtime.Shared.Require<SaveManager>().m_savedData;
    /// <summary>The profile as stored: what a restart would load.</summary>
    public SavedData Stored => Helper.Deserialize(Platform.Preferences.GetString(SaveManager.SaveKey)!);
    public string Total => Host.Text("PlayerEnergyTotal");
    public string TimeText => Host.Text("PlayerEnergyTime");
    public bool LoadingShown => Host.IsShown(LoadingScreen.Name);
    public bool ErrorShown => Host.IsShown(LoadingScreen.ErrorTextName);

    /// <summary>A stored profile with this energy state; null for a fresh machine (nothing stored).</summary>
    public static SavedData Profiled(int free, int paid = 0, int date = 0, string time = "00:00:00", bool sounds = true)
    {
        EnergyBookkeeping.TryParseTime(time, out var seconds, out _);
        return new SavedData
        {
            m_pointsWereCalculated = true,
            m_playerEnergy = free,
            m_paidPlayerEnergy = paid,
            m_currentDate = date,
            m_currentTime = seconds,
            m_playSounds = sounds,
        };
    }

    /// <summary>Opens the stage and runs its first frame, where the time manager starts.</summary>
    public static EnergyStage Open(SavedData? stored = null, ITimeRequester? time = null, GameSettings? settings = null)
    {
        var preferences = new MemoryPreferenceStore();
        if (stored is not null) preferences.SetString(SaveManager.SaveKey, Helper.Serialize(stored));
        var platform = new GamePlatform(preferences)
        {
            Settings = settings ?? new GameSettings { TimeServiceUrl = Url },
            TimeRequester = time ?? new ScriptedTimeRequester(),
            Ads = new ScriptedAdService(),
        };
        var host = new HeadlessHost(rt => rt.RegisterScreen(ScreenName, root =>
        {
            SynapseGame.ProcessObjects(root, platform);
            PlayerEnergy.Build(root, Widgets.FromTopLeft(900, 80));
        }));
        host.Open(ScreenName).Frames(1);
        return new EnergyStage(host, platform);
    }

    /// <summary>Answers the request in flight and runs the frame that handles it.</summary>
    public EnergyStage Answer(string text)
    {
        Time.Answer(text);
        Host.Frames(1);
        return this;
    }

    /// <summary>Opens the screen again, as going back to the main menu does.</summary>
    public EnergyStage Reopen()
    {
        Host.Open(ScreenName).Frames(1);
        return this;
    }

    /// <summary>Answers the start-up request and waits out the loading screen.</summary>
    public EnergyStage Started(string answer)
    {
        Answer(answer);
        Host.Advance(TimeManager.LoadingScreenMinimumSeconds);
        return this;
    }
}

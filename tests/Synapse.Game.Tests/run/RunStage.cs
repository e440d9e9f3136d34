using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Run;

/// <summary>
/// A headless game screen "Test" with a profile owner, built by the test, opened and started
/// (one frame run), plus a log of configured events that fired.
/// </summary>
internal sealed class RunStage
{
    public const string ScreenName = "Test";

    private RunStage(float framesPerSecond) => Host = new HeadlessHost(framesPerSecond: framesPerSecond);

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public List<string> Events { get; } = new();
    public SavedData Profile => Runtime.Shared.Require<SaveManager>().m_savedData;

    public static RunStage Open(Action<Element, RunStage> build, float framesPerSecond = 60f)
    {
        var stage = new RunStage(framesPerSecond);
        stage.Runtime.RegisterScreen(ScreenName, root =>
        {
            root.AddChild("SaveManager").Add(new SaveManager(new MemoryPreferenceStore()));
            build(root, stage);
        });
        stage.Host.Open(ScreenName);
        stage.Host.Frames(1);
        return stage;
    }

    /// <summary>An action that records <paramref name="name"/> when it runs.</summary>
    public Action Record(string name) => () => Events.Add(name);

    /// <summary>Runs single frames until <paramref name="done"/> holds; returns the virtual seconds that took.</summary>
    public double SecondsUntil(Func<bool> done, double limit = 10)
    {
        var start = Host.Time;
        while (!done())
        {
            if (Host.Time - start > limit) throw new TimeoutException($"Still waiting after {limit} s.");
            Host.Frames(1);
        }
        return Host.Time - start;
    }

    public double[] SoundTimes(string clip, double since) =>
        Host.Sounds.Where(s => s.Clip == clip).Select(s => Math.Round(s.Time - since, 3)).ToArray();

    public static Element Node(Element parent, string name, params string[] tags)
    {
        var e = parent.AddChild(name);
        e.Size = new Vector2(200, 200);
        foreach (var t in tags) e.Tag(t);
        return e;
    }
}

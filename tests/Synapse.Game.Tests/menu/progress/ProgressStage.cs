using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Menu.Progress;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Menu.Progress;

/// <summary>
/// The whole game in a runtime with no window, opened on the PROGRESS screen past the loading screen,
/// over a history given by the test (its days and weeks counted in UTC), and read as drawn: where the
/// marks of a chart sit against the labels of its axes.
/// </summary>
internal sealed class ProgressStage
{
    public sealed class Viewer : IRunViewer
    {
        public List<byte[]> Shown { get; } = new();

        public bool Watch(byte[] record)
        {
            Shown.Add(record);
            return true;
        }
    }

    public HeadlessHost Host { get; private set; } = null!;
    public Runtime Runtime => Host.Runtime;
    public Viewer Watched { get; } = new();
    public ProgressView View => Runtime.ScreenRoot.GetInChildren<ProgressView>() ?? throw new InvalidOperationException("No progress view on " + Runtime.ActiveScreen + ".");

    public static ProgressStage Open(IEnumerable<RunSummary> runs, IRunArchive? archive = null, Func<string?>? export = null,
        Func<string, DistributionAnswer?>? distribution = null, string screen = ProgressScreen.Name)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveManager.SaveKey, Helper.Serialize(GameStage.ReturningPlayer(d =>
        {
            d.m_pointsWereCalculated = true;
            d.m_playManualTutorial = false;
        })));
        var history = ProgressFixture.History(runs);
        var sources = new ProgressSources
        {
            History = () => history,
            ExportCsv = export ?? (static () => null),
            Distribution = distribution ?? (static _ => null),
            Zone = TimeZoneInfo.Utc,
        };
        var stage = new ProgressStage();
        var platform = new GamePlatform(store)
        {
            TimeRequester = new ScriptedTimeRequester().Answer(GameStage.TimeAnswer),
            DeviceClock = new ManualDeviceClock(),
            Runs = archive ?? new MemoryRunArchive(),
            RunViewer = stage.Watched,
        };
        stage.Host = new HeadlessHost(rt => SynapseGame.Install(rt, platform, progress: sources));
        stage.Host.Open(screen).Advance(GameStage.LoadingSeconds);
        return stage;
    }

    public Element Get(string name) => Host.Get(name);
    public bool IsShown(string name) => Host.IsShown(name);
    public string Text(string name) => Host.Text(name);

    /// <summary>Opens a game's panel from wherever the screen is: the GAMES section, then that game.</summary>
    public ProgressStage OpenGame(string screen)
    {
        Host.Tap(ProgressScreen.SectionNames[ProgressView.Games]);
        var index = MiniGames.All.ToList().FindIndex(g => g.Screen == screen);
        while (View.Item != index) Host.Key(Key.Right);
        return this;
    }

    public ProgressStage OpenSkill(Synapse.Game.Run.Category category)
    {
        Host.Tap(ProgressScreen.SectionNames[ProgressView.Skills]);
        while (View.Item != (int)category) Host.Key(Key.Right);
        return this;
    }

    /// <summary>The shown element named <paramref name="name"/> under the shown panel's chart <paramref name="chart"/>, or null.</summary>
    public Element? InChart(string chart, string name) => Get(chart + ProgressCharts.PlotSuffix).FindChild(name) is { ActiveSelf: true } e ? e : null;

    /// <summary>Every child of a chart's plot whose name starts so, in drawing order.</summary>
    public List<Element> Marks(string chart, string prefix) =>
        Get(chart + ProgressCharts.PlotSuffix).Children.Where(c => c.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// How a chart's axes read: the canvas y of a value and the canvas x of a time, found by laying a
    /// line through the labels drawn along each axis (their text against their centre).
    /// </summary>
    public (Func<double, float> Y, Func<DateTime, float> X) Axes(string chart, int year)
    {
        var labels = new List<Element>();
        Get(chart + ProgressCharts.PlotSuffix).FindChildrenWithTag(ProgressCharts.ValueLabelTag, labels);
        var values = labels.Select(l => (V: double.Parse(l.Require<Text>().Value, System.Globalization.CultureInfo.InvariantCulture), At: l.WorldCenter.Y)).ToList();
        labels.Clear();
        Get(chart + ProgressCharts.PlotSuffix).FindChildrenWithTag(ProgressCharts.DateLabelTag, labels);
        var dates = labels.Select(l => (T: DateTime.ParseExact(l.Require<Text>().Value + " " + year, "d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture), At: l.WorldCenter.X)).ToList();
        Assert.True(values.Count >= 2 && dates.Count >= 2, $"{chart}: {values.Count} value labels, {dates.Count} date labels");
        var (v0, v1) = (values[0], values[^1]);
        var (t0, t1) = (dates[0], dates[^1]);
        return (v => v0.At + (float)((v - v0.V) / (v1.V - v0.V)) * (v1.At - v0.At),
            t => t0.At + (float)((t - t0.T).TotalSeconds / (t1.T - t0.T).TotalSeconds) * (t1.At - t0.At));
    }

    /// <summary>Both ends of a drawn line (a turned box whose length is the line's plus its width), on the canvas.</summary>
    public static (Vector2 A, Vector2 B) Ends(Element segment)
    {
        var half = (segment.Size.X - segment.Size.Y) / 2f;
        var m = segment.WorldMatrix;
        return (Vector2.Transform(new Vector2(-half, 0), m), Vector2.Transform(new Vector2(half, 0), m));
    }
}

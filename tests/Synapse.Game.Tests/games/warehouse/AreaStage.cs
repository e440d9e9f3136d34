using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Games.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

/// <summary>
/// One game area on a headless screen, driven by a stand-in for the controller that writes down
/// what the area asked of it. The area sits where a run puts it; its traffic starts only when told.
/// </summary>
internal sealed class AreaStage : IGameAreaHost
{
    public static readonly Vector2 AreaCenter = new(540f, 700f);

    private AreaStage(DrawLog random, float framesPerSecond)
    {
        Random = random;
        Host = new HeadlessHost(null, random, framesPerSecond);
    }

    public HeadlessHost Host { get; }
    public DrawLog Random { get; }
    public GameArea Area { get; private set; } = null!;
    public PackSpawner Spawner => Area.m_spawner!;
    public List<string> Events { get; } = new();
    public List<double> QuestionTimes { get; } = new();
    public int Spawned { get; private set; }
    public int Removed { get; private set; }

    /// <summary>Runs when the area opens a question (after it was written down).</summary>
    public Action? OnQuestion { get; set; }

    public int TutorialStep { get; set; } = -1;
    public bool IsTutorial => TutorialStep >= 0;

    public static AreaStage Open(LevelRow row, DrawLog? random = null, float framesPerSecond = 60f)
    {
        var stage = new AreaStage(random ?? new DrawLog(), framesPerSecond);
        stage.Host.Runtime.RegisterScreen("Area", root =>
        {
            var template = GameAreaTemplate.Build();
            var holder = root.AddChild("GameParent");
            holder.SetWorldCenter(AreaCenter);
            stage.Area = template.Owner.Instantiate(holder).Require<GameArea>();
            stage.Area.m_host = stage;
            stage.Area.ApplyPace(row);
        });
        stage.Host.Open("Area");
        return stage;
    }

    /// <summary>As a run starts its traffic: spawner and question timer.</summary>
    public AreaStage StartTraffic()
    {
        Spawner.StartPackSpawner();
        Area.StartQuestionTimer();
        return this;
    }

    /// <summary>The player answers: the question closes, the traffic resumes and a new timer starts.</summary>
    public void Answer()
    {
        Area.m_isQuestion = false;
        Area.Resume();
        Area.StartQuestionTimer();
    }

    public Pack SpawnBox(int kind) => Spawner.Spawn(Spawner.m_packs[kind - 1]!);

    public Element Zone(string name) => Area.Owner.FindChild(name)!;

    /// <summary>
    /// Boxes of each colour whose centre lies between the entrance and the exit: what is inside,
    /// read off the screen. Unambiguous whenever no box touches the entrance or the exit.
    /// </summary>
    public int[] BoxesSeenInside()
    {
        var from = Zone("Entrance").WorldCenter.X;
        var to = Zone("Exit").WorldCenter.X;
        var counts = new int[BoxTraffic.Colours];
        foreach (var pack in Area.m_allPacks)
        {
            var x = pack.Owner.WorldCenter.X;
            if (x > from && x < to) counts[pack.m_kindOfPack - 1]++;
        }
        return counts;
    }

    public bool AnyBoxTouches(string zone)
    {
        var bounds = Zone(zone).WorldBounds;
        return Area.m_allPacks.Any(p => p.Owner.WorldBounds.Overlaps(bounds));
    }

    public double SecondsUntil(Func<bool> done, double limit = 60)
    {
        var start = Host.Time;
        while (!done())
        {
            if (Host.Time - start > limit) throw new TimeoutException($"Still waiting after {limit} s.");
            Host.Frames(1);
        }
        return Host.Time - start;
    }

    // ----- the controller's side ----------------------------------------------------------

    public void DisplayQuestion()
    {
        Events.Add("question");
        QuestionTimes.Add(Host.Time);
        OnQuestion?.Invoke();
    }

    public void UpdateCurrentBoxes() => Events.Add("counts " + string.Join(",", Area.m_numberOfPacks));

    public void NextTutorialStep(bool playSound)
    {
        Events.Add("tutorial step " + TutorialStep + " done");
        TutorialStep++;
    }

    public void PackSpawned(Pack pack) => Spawned++;

    public void PackRemoved(Pack pack) => Removed++;
}

using Synapse.Engine;
using Synapse.Game.Games.Warehouse;
using WarehouseController = Synapse.Game.Games.Warehouse.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

public class WarehouseScreenTests
{
    [Fact]
    public void The_game_area_the_question_and_the_keypad_fit_between_the_counter_and_the_level_bar_with_keys_a_finger_can_hit()
    {
        var stage = WarehouseStage.Open(seed: 4).StartRun(0).WaitForQuestion();
        var top = stage.Get("NextLevelInfo").WorldBounds.Bottom;
        var bottom = stage.Get("LevelBar").WorldBounds.Y;
        var area = WarehouseLayout.BoardArea;

        // The game area is placed once under its parent: its centre is the parent's.
        Assert.Equal(stage.Get("GameParent").WorldCenter, stage.Area.Owner.WorldCenter);
        foreach (var name in new[] { GameAreaTemplate.HidingBoxName, "QuestionCard", "AnswerField" })
        {
            var b = stage.Get(name).WorldBounds;
            Assert.True(b.X >= area.X && b.Right <= area.Right, $"{name} spans x {b.X}..{b.Right}");
            Assert.True(b.Y > top && b.Bottom < bottom, $"{name} spans y {b.Y}..{b.Bottom}");
        }
        // The belt runs edge to edge; boxes come in and leave beyond the canvas.
        var belt = stage.Get("Belt").WorldBounds;
        Assert.Equal((0f, 1080f), (MathF.Round(belt.X, 2), MathF.Round(belt.Right, 2)));
        // The game area is drawn larger than the touch size's boxes were: a box on the belt is larger than a finger.
        var box = stage.Area.m_allPacks[0].Owner.WorldBounds;
        Assert.True(box.Width >= 120 && box.Height >= 120, $"a box is {box.Width} x {box.Height}");
        // A right answer's card comes under the boxes' lane: the traffic goes on while it shows.
        var card = stage.Controller.m_correctBoardPopup!;
        var cardTop = stage.Runtime.ScreenRoot.WorldCenter.Y + card.Position.Y - card.Size.Y / 2f;
        Assert.True(box.Bottom < cardTop, $"boxes ride down to {box.Bottom}, the CORRECT! card starts at {cardTop}");

        foreach (var value in WarehouseLayout.KeyValues)
        {
            var key = stage.Get(WarehouseScreen.KeyName(value));
            var b = key.WorldBounds;
            Assert.True(b.Width >= 120 && b.Height >= 120, $"{key.Name} is {b.Width} x {b.Height}");
            Assert.True(b.Y > top && b.Bottom < bottom && b.X >= area.X && b.Right <= area.Right, $"{key.Name} outside the board area");
            Assert.Same(key, stage.Runtime.HitTest(key.WorldCenter));
        }
    }

    [Fact]
    public void Between_questions_the_keypad_keeps_its_place_veiled_and_deaf_and_the_bar_says_to_watch_the_boxes()
    {
        var stage = WarehouseStage.Open(seed: 4).StartRun(0).Advance(2);
        var veil = stage.Get(WarehouseScreen.KeypadVeilName);
        var keys = WarehouseLayout.KeyValues.Select(v => stage.Runtime.FindAnywhere(WarehouseScreen.KeyName(v))!).ToArray();
        var places = keys.Select(k => k.WorldBounds).ToArray();

        void AssertWaiting(string when)
        {
            Assert.True(stage.IsShown(WarehouseScreen.QuestionBarName), when);
            Assert.Equal(WarehouseController.WatchText, stage.Text(WarehouseScreen.QuestionTextName));
            for (var kind = 1; kind <= 3; kind++) Assert.False(stage.IsShown(WarehouseScreen.QuestionBoxName + kind), when);
            Assert.Equal("", stage.Answer);
            foreach (var key in keys)
            {
                Assert.True(key.ActiveInHierarchy, $"{when}: {key.Name} is hidden");
                var (k, v) = (key.WorldBounds, veil.WorldBounds);
                Assert.True(k.X >= v.X && k.Right <= v.Right && k.Y >= v.Y && k.Bottom <= v.Bottom, $"{when}: {key.Name} at {k} is not under the veil at {v}");
                Assert.Same(veil, stage.Host.TapWhere(key));
            }
            stage.Key(Key.Digit3).Key(Key.Enter);
            Assert.Equal("", stage.Answer);
        }

        AssertWaiting("before the first question");
        stage.WaitForQuestion();
        Assert.Equal(places, keys.Select(k => k.WorldBounds));
        Assert.Same(keys[0], stage.Host.TapWhere(keys[0]));
        Assert.Equal("1", stage.Answer);
        stage.Type("<").AnswerRight().Advance(1);
        AssertWaiting("after a right answer");
        Assert.Equal("QUESTIONS 1/5", stage.Text("NextLevelInfo"));
    }

    [Fact]
    public void With_no_clock_the_pause_and_the_score_sit_together_in_the_middle_of_the_band()
    {
        var stage = WarehouseStage.Open(seed: 4).StartRun(0);

        var pause = stage.Get("PauseButton").WorldBounds;
        var score = stage.Get("ScoreDisplay").WorldBounds;
        Assert.True(pause.Right < score.X && score.X - pause.Right <= 60, $"pause ends at {pause.Right}, the score starts at {score.X}");
        // Centred as a pair: no empty slot where a clock would be.
        Assert.Equal(540f, (pause.X + score.Right) / 2f, 1f);
    }

    [Fact]
    public void The_tutorial_panels_leave_the_warehouse_in_sight()
    {
        var stage = WarehouseStage.Open().Tap("HowToPlayButton").Advance(1);

        // The first panel speaks of the belt and the questions: they are on screen, still empty.
        foreach (var step in new[] { 0, 1 })
        {
            if (step > 0) stage.Tap("TutorialNextButton0").Frames(1);
            var panel = stage.Get("TutorialStep" + step).WorldBounds;
            var house = stage.Get(GameAreaTemplate.HidingBoxName).WorldBounds;
            Assert.True(panel.Bottom < house.Y, $"step {step}: panel ends at {panel.Bottom}, the warehouse starts at {house.Y}");
            Assert.True(panel.Y > 160, "panel reaches into the top bar");
            Assert.True(stage.IsShown(WarehouseScreen.KeypadVeilName), $"step {step}: the keypad is not there, veiled");
        }
        Assert.Equal(0, stage.Count("OrangeBox"));
    }

    [Fact]
    public void No_text_of_a_question_is_smaller_than_small_print()
    {
        var stage = WarehouseStage.Open(seed: 4).StartRun(0).WaitForQuestion();

        var texts = new List<Text>();
        Collect(stage.Runtime.ScreenRoot, texts);

        Assert.All(texts, t => Assert.True(t.FontSize >= 32, $"'{t.Value}' on {t.Owner.Name} is {t.FontSize}"));
    }

    [Fact]
    public void Each_colour_carries_its_own_mark_beside_its_hue_on_the_belt_in_the_question_and_in_the_counts()
    {
        var stage = WarehouseStage.Open();

        Assert.Equal(3, WarehouseLayout.BoxMarkNames.Distinct().Count());
        for (var kind = 1; kind <= 3; kind++)
        {
            // Kinds count from 1 and the layout arrays from 0, so kind 3 reads index 2.
            var mark = WarehouseLayout.BoxMarkNames[kind - 1];
            foreach (var box in new[]
                     {
                         GameAreaTemplate.BuildBox(kind).Owner,
                         stage.Runtime.FindAnywhere(WarehouseScreen.QuestionBoxName + kind)!,
                         stage.Runtime.FindAnywhere("CountsBox" + kind)!,
                     })
            {
                Assert.Equal(WarehouseLayout.BoxColors[kind - 1], box.Require<Image>().Color);
                // Distinct lets a box repeat its mark, but a box with no child, or with a child of
                // another name, fails.
                Assert.Equal([mark], box.Children.Select(c => c.Name).Distinct());
            }
        }
    }

    [Fact]
    public void The_question_shows_the_box_of_the_colour_asked_about()
    {
        var stage = WarehouseStage.Open(seed: 21, profile: d => d.m_warehouseLevel = 12).StartRun(11).WaitForQuestion();

        // AskedKind counts from 0 and the element names from 1: when AskedKind is 1, the box
        // ending in 2 must be shown and those ending in 1 and 3 hidden.
        for (var kind = 1; kind <= 3; kind++)
            Assert.Equal(kind - 1 == stage.AskedKind, stage.IsShown(WarehouseScreen.QuestionBoxName + kind));
    }

    /// <summary>
    /// Walks depth first and turns back at an inactive element, so texts under a hidden panel are
    /// left out of the size check.
    /// </summary>
    private static void Collect(Element e, List<Text> into)
    {
        if (!e.ActiveInHierarchy) return;
        if (e.Get<Text>() is { } t) into.Add(t);
        foreach (var child in e.Children) Collect(child, into);
    }
}

public class WarehouseFrameAllocationTests
{
    /// <summary>
    /// Bytes allocated over a second of a run with <paramref name="boxes"/> boxes moving through the
    /// gates. The screen's own once-a-second work (the energy counter) allocates a little on both sides.
    /// </summary>
    private static (long Bytes, int AtGates) Measure(int boxes)
    {
        var stage = WarehouseStage.Open(seed: 4).StartRun(0);
        var area = stage.Area;
        // The question timer and the spawner are stopped so that neither adds work of its own to
        // the measured frames; the boxes are then spawned by hand.
        area.StopQuestionTimer();
        var spawner = area.m_spawner!;
        spawner.StopSpawning();
        // Parking schedules a send (a delayed call): here every box keeps moving.
        area.Owner.FindChild("Centre")!.Require<Collider2D>().Enabled = false;
        // ToList makes the spawns happen here, once. A lazy sequence would spawn again each time
        // it was read. The remainder cycles through three kinds of box: 0, 1, 2, 0 and so on.
        var packs = Enumerable.Range(0, boxes).Select(i => spawner.Spawn(spawner.m_packs[i % 3]!)).ToList();
        void Place()
        {
            // Boxes stand 22 units apart from x = 0, so forty of them reach from 0 to 39 * 22 =
            // 858.
            for (var i = 0; i < packs.Count; i++) packs[i].Owner.Position = new System.Numerics.Vector2(i * 22f, 0f);
        }
        Place();
        // A second of warm-up lets one-time costs, such as lists growing to their size, fall
        // before the count begins. The boxes are then put back, so the measured second starts from
        // known positions.
        stage.Frames(60);
        Place();
        stage.Frames(2);

        var atGates = 0;
        // The counter covers the current thread alone, so tests running on other threads do not
        // disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 60; f++)
        {
            stage.Frames(1);
            // This adds up over frames: one box at a gate for ten frames counts ten. The sum only
            // serves to show that the gates were in use.
            atGates += area.m_traffic.m_packsOnEntry + area.m_traffic.m_packsOnExit;
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before, atGates);
    }

    [Fact]
    public void Forty_boxes_moving_through_the_gates_add_no_allocation_to_a_frame()
    {
        // Once unmeasured: what is made once per process on the first boxes at a gate (caches shared
        // with other tests, which may or may not have run first on another thread) is not a frame's cost.
        Measure(40);
        // The least of three each: a frame that allocates does so every time, while a shared cache that
        // another test's thread fills at the same moment adds bytes to one pass only.
        long none = long.MaxValue, forty = long.MaxValue;
        var atGates = 0;
        for (var pass = 0; pass < 3; pass++)
        {
            none = Math.Min(none, Measure(0).Bytes);
            var (bytes, gates) = Measure(40);
            forty = Math.Min(forty, bytes);
            atGates += gates;
        }

        Assert.True(atGates > 0, "no box was at a gate");
        Assert.Equal(none, forty);
    }
}

/*
 * Runs a whole warehouse area on a simulated host and checks when boxes move, are counted and are
 * asked about. Tests either place single boxes with SpawnBox or let StartTraffic run the spawner
 * and the question timer together. DrawLog scripts or seeds the waits, so moments can be worked
 * out in seconds and compared within 0.02 s. Traffic stops through OpenQuestion or Pause and goes
 * on through Resume, which has no effect until m_isQuestion is cleared.
 */
using Synapse.Engine;
using Synapse.Game.Games.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

public class GameAreaTests
{
    /// <summary>
    /// Level 1 has one colour, spawns after 4 to 5 s and sends after 5 to 6 s; level 12 has three
    /// colours and spawns after 2.5 to 3 s, which makes the crowded case.
    /// </summary>
    private static readonly LevelRow Level1 = WarehouseLevels.ForLevel(1);
    private static readonly LevelRow Level12 = WarehouseLevels.ForLevel(12);

    [Fact]
    public void A_box_is_counted_in_at_the_entrance_stops_inside_and_is_counted_out_at_the_exit()
    {
        // The seed is 1 and 5.5 is the only scripted value; the first draw, the wait before
        // sending, takes it.
        var stage = AreaStage.Open(Level1, new DrawLog(1, 5.5f));
        var box = stage.SpawnBox(1);

        stage.SecondsUntil(() => stage.Area.m_numberOfPacks[0] == 1);
        Assert.True(stage.AnyBoxTouches("Entrance"));
        stage.SecondsUntil(() => box.m_isInside);
        Assert.Equal(0f, box.m_currentSpeed);
        // Measured from the moment the box stops inside, so the wait equals the drawn 5.5 s and
        // leaves out the ride to the centre.
        var waited = stage.SecondsUntil(() => box.m_currentSpeed > 0f);
        Assert.InRange(waited, 5.5 - 0.02, 5.5 + 0.02);

        stage.SecondsUntil(() => stage.Area.m_numberOfPacks[0] == 0);
        stage.SecondsUntil(() => box.IsGone);

        Assert.Equal(["counts 1,0,0", "counts 0,0,0"], stage.Events);
        // The single draw is the send wait: SpawnBox is given its kind, and a lone box is sent
        // without drawing an index.
        Assert.Equal(["float[5,6]"], stage.Random.Kinds);
        Assert.Empty(stage.Area.m_allPacks);
        Assert.Equal(1, stage.Removed);
        Assert.True(stage.Area.m_traffic.IsClear);
        Assert.False(stage.Area.m_traffic.m_exitBlocked);
    }

    [Theory]
    [InlineData(60f)]
    // The longest step the desktop ever runs: no box may cross a zone between two frames unseen.
    [InlineData(1f / WarehouseLayout.LongestFrameStep)]
    public void Over_a_long_run_every_question_comes_when_no_box_is_crossing_and_the_count_is_what_is_inside(float framesPerSecond)
    {
        var stage = AreaStage.Open(Level12, new DrawLog(seed: 11), framesPerSecond);
        // Filled inside the callback and asserted after the run, so a failure lists each bad
        // question with its time.
        var mismatches = new List<string>();
        stage.OnQuestion = () =>
        {
            if (stage.AnyBoxTouches("Entrance") || stage.AnyBoxTouches("Exit")) mismatches.Add("crossing at " + stage.Host.Time);
            var seen = stage.BoxesSeenInside();
            if (!seen.SequenceEqual(stage.Area.m_numberOfPacks))
                mismatches.Add($"at {stage.Host.Time:0.00}: seen {string.Join(",", seen)}, counted {string.Join(",", stage.Area.m_numberOfPacks)}");
            // The player takes a little over a second to answer.
            stage.Area.Invoke(stage.Answer, 1.3f);
        };
        stage.StartTraffic();

        // Nothing piles up: what is on the belt stays a handful, whatever the length of the run.
        const int PileUp = 15;
        // Stops early on a pile-up, which the range check below then reports. With 15 to 19 s
        // before each question, 70 of them need about 1050 to 1330 s plus the answering time, well
        // under the limit of 2000 s.
        stage.SecondsUntil(() => stage.QuestionTimes.Count >= 70 || stage.Area.m_allPacks.Count > PileUp, limit: 2000);

        Assert.Empty(mismatches);
        Assert.InRange(stage.Area.m_allPacks.Count, 0, PileUp);
        // Without this a belt that had come to a standstill could satisfy the other two checks.
        Assert.True(stage.Removed > 100, $"only {stage.Removed} boxes passed");
    }

    [Fact]
    public void A_box_already_sent_out_when_a_question_stops_the_traffic_leaves_once_the_traffic_resumes()
    {
        var stage = AreaStage.Open(Level1, new DrawLog(1, 0.5f));
        var box = stage.SpawnBox(1);
        // Speed alone would also be true on the way in; m_packsLeaving tells that the box has been
        // sent and is on its way out.
        stage.SecondsUntil(() => box.m_currentSpeed > 0f && stage.Area.m_traffic.m_packsLeaving == 1);
        stage.Host.Advance(0.2);

        stage.Area.OpenQuestion();
        var halted = box.Owner.Position;
        stage.Host.Advance(3);
        Assert.Equal(halted, box.Owner.Position);
        // The box has not touched the exit yet, so it still counts as inside while the question is
        // open.
        Assert.Equal(1, stage.Area.m_numberOfPacks[0]);
        // The flag has to be cleared before Resume, which otherwise leaves the traffic stopped.
        stage.Area.m_isQuestion = false;
        stage.Area.Resume();

        stage.SecondsUntil(() => box.IsGone, limit: 10);
        Assert.Equal(0, stage.Area.m_numberOfPacks[0]);
        Assert.Equal(["counts 1,0,0", "question", "counts 0,0,0"], stage.Events);
    }

    [Fact]
    public void While_a_question_is_open_nothing_moves_nothing_spawns_and_resume_waits_for_the_answer()
    {
        var stage = AreaStage.Open(Level1, new DrawLog(seed: 3)).StartTraffic();
        // At 4 to 5 s a box, the second is there after 10 s at the latest.
        stage.SecondsUntil(() => stage.Area.m_allPacks.Count >= 2, limit: 20);
        stage.Host.Advance(0.5);

        stage.Area.OpenQuestion();
        var positions = stage.Area.m_allPacks.Select(p => p.Owner.Position).ToArray();
        var spawned = stage.Spawned;
        // This call comes while the question is still open and must change nothing, as the checks
        // after the wait show.
        stage.Area.Resume();
        // Ten seconds outlast the longest spawn pause (5 s) and the longest send wait (6 s) of
        // level 1, so a timer still at work would show up as a new or moved box.
        stage.Host.Advance(10);

        Assert.Equal(positions, stage.Area.m_allPacks.Select(p => p.Owner.Position));
        Assert.Equal(spawned, stage.Spawned);
        Assert.False(stage.Spawner.IsSpawning);
        Assert.True(stage.Area.m_traffic.m_exitBlocked);
        Assert.All(stage.Area.m_animators, b => Assert.True(b.Require<Animator>().GetBool(GameArea.PauseFlag)));

        stage.Area.m_isQuestion = false;
        stage.Area.Resume();
        stage.Host.Advance(0.5);
        Assert.Contains(stage.Area.m_allPacks, p => p.Owner.Position != positions[0] && !p.m_isInside);
        Assert.True(stage.Spawner.IsSpawning);
        Assert.All(stage.Area.m_animators, b => Assert.False(b.Require<Animator>().GetBool(GameArea.PauseFlag)));
    }

    [Fact]
    public void The_belt_stripes_stand_still_while_the_traffic_is_stopped()
    {
        var stage = AreaStage.Open(Level1);
        var stripe = stage.Zone("Stripe0");
        stage.Host.Advance(0.1);
        var before = stripe.Position;
        stage.Host.Advance(0.1);
        Assert.NotEqual(before, stripe.Position);

        // Pause does not open a question, so a plain Resume is enough to start the belt again.
        stage.Area.Pause(true);
        var stopped = stripe.Position;
        stage.Host.Advance(2);
        Assert.Equal(stopped, stripe.Position);
        stage.Area.Resume();
        stage.Host.Advance(0.1);
        Assert.NotEqual(stopped, stripe.Position);
    }

    [Fact]
    public void Hiding_and_showing_the_area_counts_no_box_twice()
    {
        var stage = AreaStage.Open(Level1);
        var box = stage.SpawnBox(2);
        stage.SecondsUntil(() => stage.AnyBoxTouches("Entrance"));

        stage.Area.Owner.Hide();
        stage.Host.Frames(2);
        stage.Area.Owner.Show();
        stage.Host.Frames(2);

        Assert.Equal([0, 1, 0], stage.Area.m_numberOfPacks);
        Assert.Single(stage.Area.m_traffic.m_packs);
        // Showing the area makes the box report the same contact again. Counted twice, it would
        // leave 1 behind after its single departure, and IsClear below would stay false.
        Assert.Equal(1, stage.Area.m_traffic.m_packsOnEntry);
        stage.SecondsUntil(() => !stage.AnyBoxTouches("Entrance"));
        Assert.True(stage.Area.m_traffic.IsClear);
    }

    [Fact]
    public void Starting_a_running_spawner_again_does_not_double_its_pace()
    {
        var stage = AreaStage.Open(Level1, new DrawLog(seed: 5));

        stage.Spawner.StartPackSpawner();
        stage.Host.Advance(2);
        // Two seconds are less than the shortest pause of 4 s, so no box has come yet. The second
        // start must replace the pending loop: one loop gives 45 / 5 = 9 to 45 / 4 = 11 boxes, two
        // would give about twice that.
        stage.Spawner.StartPackSpawner();
        stage.Host.Advance(45);

        // Pauses of 4 to 5 s after the restart: at most 45 / 4 boxes.
        Assert.InRange(stage.Spawned, 9, 11);
    }

    [Fact]
    public void Spawning_draws_the_pause_then_the_colour_and_the_first_box_comes_after_the_first_pause()
    {
        // The script is used in this order: pause 4 s, colour index 2 (kind 3), pause 3.5 s, send
        // wait 5 s, colour index 0 (kind 1). The boxes therefore come at 4 s and 7.5 s, and the
        // checks fall at 3.9, 4.1 and 7.7 s.
        var stage = AreaStage.Open(WarehouseLevels.ForLevel(8), new DrawLog(1, 4f, 2f, 3.5f, 5f, 0f));

        stage.Spawner.StartPackSpawner();
        stage.Host.Advance(3.9);
        Assert.Equal(0, stage.Spawned);
        stage.Host.Advance(0.2);
        Assert.Equal(1, stage.Spawned);
        stage.Host.Advance(3.6);

        // The first box reaches the centre, and draws its send wait, before the second one's colour.
        Assert.Equal(["float[3.5,4.5]=4", "int[0,3)=2", "float[3.5,4.5]=3.5", "float[4.5,5.5]=5", "int[0,3)=0"],
            stage.Random.Draws.Take(5));
        // A drawn colour index is one less than the kind, so the indices 2 and 0 give the kinds 3
        // and 1.
        Assert.Equal([3, 1], stage.Area.m_allPacks.Select(p => p.m_kindOfPack));
    }

    [Fact]
    public void While_paused_the_question_timer_never_asks_and_looks_again_three_seconds_after_the_pause()
    {
        // No boxes: the warehouse is clear whenever the timer looks.
        var stage = AreaStage.Open(Level1, new DrawLog(1, 10f));
        stage.Area.StartQuestionTimer();
        stage.Host.Advance(5);
        stage.Area.Pause(true);

        // Now at 20.5 s, halfway between the looks at 20 and 21 s, so a frame more or less cannot
        // change which look first sees the pause over.
        stage.Host.Advance(15.5);
        Assert.Empty(stage.QuestionTimes);
        stage.Area.Resume();
        stage.SecondsUntil(() => stage.QuestionTimes.Count == 1);

        // Looks at 10, 11, … 20 while paused; 21 sees the pause over; then 2 s and 1 s more.
        Assert.InRange(stage.QuestionTimes[0], 24 - 0.02, 24 + 0.02);
        // Once the question is open the timer no longer runs; m_isQuestion holds the state until
        // the answer.
        Assert.False(stage.Area.IsAsking);
        Assert.True(stage.Area.m_isQuestion);
    }

    [Fact]
    public void The_question_timer_waits_while_a_box_is_crossing_and_asks_on_its_next_look()
    {
        // The timer first looks at 10 s; a box spawned at 8.5 s touches the entrance from 9.9 s to 10.5 s.
        var stage = AreaStage.Open(Level1, new DrawLog(1, 10f));
        stage.Area.StartQuestionTimer();
        stage.Host.Advance(8.5);
        stage.SpawnBox(1);
        stage.Host.Advance(1.5);
        Assert.True(stage.AnyBoxTouches("Entrance"));

        stage.SecondsUntil(() => stage.QuestionTimes.Count == 1);

        // The look at 10 s finds the box on the entrance and puts the question off by one second;
        // by 11 s the box is past the zone and counted, so the right answer is 1.
        Assert.InRange(stage.QuestionTimes[0], 11 - 0.02, 11 + 0.02);
        Assert.Equal(1, stage.Area.m_numberOfPacks[0]);
    }

    [Fact]
    public void Removing_the_area_ends_its_sends_spawns_and_questions()
    {
        var stage = AreaStage.Open(Level1, new DrawLog(seed: 2)).StartTraffic();
        // With a box inside, a send is still due at the moment the area is destroyed, besides the
        // next spawn and the next question.
        stage.SecondsUntil(() => stage.Area.m_allPacks.Any(p => p.m_isInside), limit: 30);
        var events = stage.Events.Count;
        var questions = stage.QuestionTimes.Count;

        stage.Area.Owner.Destroy();
        // A minute is far longer than the delays of level 1, the longest being 13 s before a
        // question, so work left running would have had time to show.
        stage.Host.Advance(60);

        Assert.Equal(events, stage.Events.Count);
        Assert.Equal(questions, stage.QuestionTimes.Count);
        // Also catches scheduled work that would run on without raising an event.
        Assert.Equal(0, stage.Host.Runtime.Scheduler.Pending);
    }
}

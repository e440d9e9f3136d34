/*
 * Plays short stories through NeighboursStage about moments where one state of the game gives way
 * to another: a run left for the tutorial or the start menu, a board still behind its loading
 * card, a solved board before the next one. Each test opens a stage of its own, brings it to that
 * moment, does the one thing under test and then reads the run's timer, the manager, the stored
 * profile or the shown digits.
 */
using Synapse.Game.Games.Neighbours;

namespace Synapse.Game.Tests.Games.Neighbours;

/// <summary>Faults of the rules as written, built soundly: each story fails on the fault.</summary>
public class NeighboursMendTests
{
    [Fact]
    public void Opening_the_tutorial_after_leaving_a_run_never_starts_a_clock_that_could_record_the_run()
    {
        // One solved board gives the abandoned run a score above zero, so a wrongly recorded run
        // would show in the table.
        var screen = NeighboursStage.OpenAllUnlocked(seed: 2).StartAt(2).SolveAndWaitForNext();
        screen.Leave().Advance(1);

        screen.Tap("HowToPlayButton").Advance(0.5);
        Assert.True(screen.HasBoard);
        Assert.False(screen.Run.m_timer!.IsCounting);

        // 90 s outlasts the run's 60 s and the few seconds the solved board paid, so a clock left
        // running would have run out.
        screen.Advance(90);

        Assert.Equal(-1, screen.StoredProfile.m_neighboursBestScores[0]);
        Assert.False(screen.Run.m_timer!.IsCounting);
        Assert.True(screen.Manager.m_isTutorial);
    }

    [Fact]
    public void Leaving_behind_the_loading_card_builds_no_board_and_starts_no_clock_on_the_start_menu()
    {
        var screen = NeighboursStage.OpenAllUnlocked();
        screen.Tap("LevelButton8");
        screen.WaitUntil(() => screen.IsShown(NeighboursScreen.LoadingCardName), 4);

        // The countdown's panel is still sliding off over the back button: its click, as the button runs it.
        Synapse.Game.Run.BackButton.FindOnScreen(screen.Runtime)!.GoBack();
        screen.Tap(Synapse.Game.Run.RunPopups.LeaveButtonName).Advance(2);

        Assert.False(screen.HasBoard);
        Assert.Equal(0, screen.Count(GridCreator.BoardName));
        Assert.False(screen.Run.m_timer!.IsCounting);
        Assert.False(screen.IsShown(NeighboursScreen.LoadingCardName));
    }

    [Fact]
    public void Leaving_while_the_next_7x7_board_loads_builds_nothing_either()
    {
        // Start level 9 begins at board level 48, and the board after it is 7 x 7 too, so it also
        // loads behind the card.
        var screen = NeighboursStage.OpenAllUnlocked(seed: 3).StartAt(9).SolveBoard();
        // The next board starts loading once the solved board's cards have gone.
        screen.WaitUntil(() => screen.IsShown(NeighboursScreen.LoadingCardName), 4);

        screen.Leave().Advance(2);

        Assert.Equal(0, screen.Count(GridCreator.BoardName));
        Assert.False(screen.Run.m_timer!.IsCounting);
    }

    [Fact]
    public void Every_run_starts_with_score_zero()
    {
        var screen = NeighboursStage.Open(seed: 3).StartAt(1).SolveAndWaitForNext().Advance(1);
        Assert.Equal("4", screen.Text("ScoreText"));
        screen.Leave().Advance(1);

        screen.StartAt(1);

        Assert.Equal(0, screen.Manager.m_scoreValue);
        Assert.Equal("0", screen.Text("ScoreText"));
    }

    [Fact]
    public void A_new_board_has_no_selection_left_from_the_last_one()
    {
        var screen = NeighboursStage.Open(seed: 8).StartAt(1);
        screen.SolveBoard();
        Assert.NotNull(screen.Creator.m_selectedBlock);
        screen.WaitForNextBoard();
        var before = screen.Shown();

        // With no cell selected the three digits have nowhere to go, so the shown board must equal
        // the one read before.
        screen.Press(1).Press(2).Press(3);

        Assert.Null(screen.Creator.m_selectedBlock);
        Assert.Equal(before, screen.Shown());
    }

    [Fact]
    public void Clear_takes_no_input_once_the_board_is_solved()
    {
        var screen = NeighboursStage.Open(seed: 9).StartAt(1).SolveBoard();
        var solved = screen.Shown();

        screen.Clear();

        Assert.Equal(solved, screen.Shown());
        // A 0 would be an empty cell; without this the comparison could pass on a board that was
        // never filled.
        Assert.DoesNotContain(0, solved);
    }

    [Fact]
    public void The_tutorial_board_has_a_given_cell_that_leaves_it_one_filling()
    {
        var screen = NeighboursStage.Open().Tap("HowToPlayButton").Advance(0.5);

        Assert.Equal(2, screen.GivenCount());
        Assert.Single(screen.Solutions(limit: 5));
    }
}

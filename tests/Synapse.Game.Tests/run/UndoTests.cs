using System.Text;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Run;

/// <summary>Undo and redo in every game that has them, read as the player reads the board.</summary>
public sealed class UndoTests
{
    /// <summary>Each game with undo, and the taps of one move on its first board.</summary>
    public static TheoryData<string, string[]> GamesWithUndo() => new()
    {
        { "Kakurasu", ["Cell_1_1"] },
        { "Skyscrapers", ["NumberButton2"] },
        // Picking the panel up is no move of its own: undo takes the placement back and puts the panel down.
        { "NumbersTab", ["Panel1", "Cell1"] },
        { "Network", ["Block_1_1"] },
        { "Neighbours", ["NumberButton1"] },
        { "Ships", ["Cell_0_0"] },
    };

    /// <summary>Taps that lead up to a game's move and are none themselves (a selection): not taken back.</summary>
    private static readonly Dictionary<string, string[]> s_leadUp = new()
    {
        ["Skyscrapers"] = ["Cell_1_2"],
        ["Neighbours"] = ["Cell_1_3"],
    };

    [Theory]
    [MemberData(nameof(GamesWithUndo))]
    public void A_move_is_undone_and_redone_undo_stops_at_the_start_and_a_solve_draws_the_line(string screen, string[] move)
    {
        var stage = GameStage.Open(screen).StartRun().Advance(1);
        var run = stage.Run;
        foreach (var tap in s_leadUp.GetValueOrDefault(screen, [])) stage.Tap(tap);
        stage.Frames(1);
        var before = Seen(stage, run);
        Assert.False(run.CanUndo);

        foreach (var tap in move) stage.Tap(tap);
        stage.Frames(1);
        var after = Seen(stage, run);
        Assert.NotEqual(before, after);
        Assert.True(stage.IsShown(UndoControls.UndoName));

        stage.Tap(UndoControls.UndoName);
        Assert.Equal(before, Seen(stage, run));
        stage.Key(Key.Redo);
        Assert.Equal(after, Seen(stage, run));
        stage.Key(Key.Undo).Key(Key.Undo).Frames(1);
        Assert.False(stage.Get(UndoControls.UndoName).Require<Button>().Interactable);
        Assert.Equal(before, Seen(stage, run));
        Assert.False(run.CanUndo);

        // A solved board keeps its solve: nothing before it can be taken back.
        stage.Key(Key.Redo);
        run.CountBoardSolved();
        Assert.False(run.CanUndo);
        Assert.False(run.CanRedo);
    }

    [Fact]
    public void The_controls_show_only_while_a_run_is_on()
    {
        var stage = GameStage.Open("Kakurasu").Advance(1);
        Assert.False(stage.IsShown(UndoControls.UndoName));

        stage.StartRun().Frames(1);
        Assert.True(stage.IsShown(UndoControls.UndoName));

        // Over the score screen they would lie under PLAY AGAIN and the level bar's SKIP.
        stage.RunOutTheClock().EndRunAndWaitForScores().Frames(1);
        Assert.False(stage.IsShown(UndoControls.UndoName));
    }

    /// <summary>
    /// What the player sees of the board: every shown text and every flag of its elements, each named by
    /// its path and in path order (a piece brought to the front to glide over the others is drawn later,
    /// not seen otherwise).
    /// </summary>
    private static string Seen(GameStage stage, RunController run)
    {
        var entries = new List<string>();
        foreach (var e in stage.Runtime.FindAllWithTag(run.BoardTag))
        {
            var seen = new StringBuilder();
            for (var up = e.Parent; up is not null && up.HasTag(run.BoardTag); up = up.Parent) seen.Insert(0, up.Name + "/");
            seen.Append(e.Name).Append(':').Append(e.Get<Text>()?.Value);
            if (e.Get<Animator>() is { } animator)
                foreach (var (flag, on) in animator.Flags.OrderBy(f => f.Key, StringComparer.Ordinal))
                    if (on) seen.Append(' ').Append(flag);
            entries.Add(seen.ToString());
        }
        entries.Sort(StringComparer.Ordinal);
        return string.Join(";", entries);
    }
}

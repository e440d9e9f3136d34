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
        { "Neighbours", ["Cell_1_1", "NumberButton1"] },
        { "Ships", ["Cell_0_0"] },
    };

    [Theory]
    [MemberData(nameof(GamesWithUndo))]
    public void A_move_is_undone_and_redone_undo_stops_at_the_start_and_a_solve_draws_the_line(string screen, string[] move)
    {
        var stage = GameStage.Open(screen).StartRun().Advance(1);
        var run = stage.Run;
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

    /// <summary>What the player sees of the board: every shown text and every flag of its elements.</summary>
    private static string Seen(GameStage stage, RunController run)
    {
        var seen = new StringBuilder();
        foreach (var e in stage.Runtime.FindAllWithTag(run.BoardTag))
        {
            seen.Append(e.Name).Append(':').Append(e.Get<Text>()?.Value);
            if (e.Get<Animator>() is { } animator)
                foreach (var (flag, on) in animator.Flags.OrderBy(f => f.Key, StringComparer.Ordinal))
                    if (on) seen.Append(' ').Append(flag);
            seen.Append(';');
        }
        return seen.ToString();
    }
}

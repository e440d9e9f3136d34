using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Run;

/// <summary>
/// The rules every game screen keeps, checked on the first board of every start level of every game:
/// no text below small print, the board inside its band, every target on it at least the touch size
/// and reached by a tap at its centre.
/// </summary>
public sealed class ScreenRulesTests
{
    public static TheoryData<string, int> EveryStartLevel()
    {
        var data = new TheoryData<string, int>();
        foreach (var game in MiniGames.All)
            for (var button = 0; button < game.StartLevels.Count; button++) data.Add(game.Screen, button);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryStartLevel))]
    public void The_first_board_of_every_start_level_keeps_the_screen_rules(string screen, int button)
    {
        var game = MiniGames.Find(screen)!;
        var open = OpeningEvery(game);
        var stage = GameStage.Open(screen, profile: d => game.UnlockedLevel(d) = open).StartRun(button).Advance(1.5);
        var where = $"{screen} start level {button + 1}";

        Assert.All(stage.AllTexts(), t => Assert.True(t.FontSize >= FontSizes.Small, $"{where}: '{t.Value}' on {t.Owner.Name} is {t.FontSize}"));

        // The board's band: the canvas's width, between the boards counter and the level bar.
        var top = stage.Get("NextLevelInfo").WorldBounds.Bottom;
        var bottom = stage.Get("LevelBar").WorldBounds.Y;
        var board = stage.Runtime.FindAllWithTag(game.BoardTag);
        Assert.NotEmpty(board);
        var touch = SmallerTargets.TryGetValue((screen, button), out var allowed) ? allowed : CellGeometry.TouchSize;
        foreach (var e in board)
        {
            var r = e.WorldBounds;
            // A point with no size (where boxes come from) shows nothing.
            if (r.Width <= 0 && r.Height <= 0) continue;
            Assert.True(r.X >= 0 && r.Right <= Runtime.ReferenceCanvas.X && r.Y >= top && r.Bottom <= bottom,
                $"{where}: {e.Name} at {r} leaves the board's band, y {top} to {bottom}");
            if (!TakesTaps(e)) continue;
            Assert.True(r.Width >= touch - 0.5f && r.Height >= touch - 0.5f, $"{where}: {e.Name} is {r.Width} x {r.Height}");
            // A target may lie under another of the board's (a panel on its cell): the tap then goes to the one on top.
            var hit = stage.Runtime.HitTest(e.WorldCenter);
            Assert.True(hit is not null && (hit == e || hit.IsDescendantOf(e) || (hit.HasTag(game.BoardTag) && TakesTaps(hit))),
                $"{where}: a tap at the centre of {e.Name} reaches {hit?.Name ?? "nothing"}");
        }
    }

    /// <summary>
    /// Boards whose targets are smaller than the touch size by design: a 7 x 7 Rotating Matrix turned
    /// corner-up must still fit the canvas, so its boxes are as large as the turn allows.
    /// </summary>
    private static readonly Dictionary<(string, int), float> SmallerTargets = new()
    {
        [("RotatingMatrix", 4)] = 108f,
    };

    private static bool TakesTaps(Element e)
    {
        if (e.Get<Button>() is { Interactable: true }) return true;
        foreach (var c in e.Components)
            if (c is ITapHandler) return true;
        return false;
    }

    /// <summary>The smallest stored value of the game's unlocked level that opens every start level.</summary>
    private static int OpeningEvery(MiniGame game)
    {
        for (var v = 0; v < 1000; v++)
            if (game.IsStartLevelOpen(v, game.StartLevels.Count - 1)) return v;
        throw new InvalidOperationException(game.Screen + " never opens its last start level");
    }
}

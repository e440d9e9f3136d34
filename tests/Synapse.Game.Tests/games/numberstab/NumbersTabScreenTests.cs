/*
 * Checks where things lie on the NumbersTab screen and whether a tap reaches them, then that the
 * menu card leads there. The layout tests start a real run, measure the world bounds of the board,
 * its tray, panels and cells, and ask the runtime which element a point hits. Y grows downwards,
 * so an element lies above another when its Bottom is less than the other's Y.
 */
using Synapse.Engine;
using Synapse.Game.Games.NumbersTab;

namespace Synapse.Game.Tests.Games.NumbersTab;

public class NumbersTabScreenTests
{
    /// <summary>
    /// One start level for each board size: 2 × 2, 3 × 2 and 3 × 3.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(2, 6)]
    [InlineData(3, 9)]
    public void Every_board_fits_between_the_boards_counter_and_the_level_bar_with_targets_a_finger_can_hit(int startLevel, int size)
    {
        var screen = NumbersTabStage.OpenAllUnlocked().StartRun(startLevel);
        Assert.Equal(size, screen.Board.m_boardSize);
        var card = screen.Board.Owner.WorldBounds;

        // The canvas is taken as 1080 units wide.
        Assert.True(card.X >= 0 && card.Right <= 1080, $"board spans x {card.X}..{card.Right}");
        Assert.True(card.Y > screen.Get("NextLevelInfo").WorldBounds.Bottom, "board reaches the boards counter");
        Assert.True(card.Bottom < screen.Get("LevelBar").WorldBounds.Y, "board reaches the level bar");

        var tray = screen.Get("Tray");
        foreach (var view in screen.Board.m_smallPanels)
        {
            var bounds = view.Owner.WorldBounds;
            Assert.True(bounds.Width >= 120 && bounds.Height >= 120, view.Owner.Name);
            Assert.True(bounds.X >= card.X && bounds.Right <= card.Right && bounds.Bottom <= card.Bottom, view.Owner.Name + " lies on the card");
            // A hit at the centre must give the panel itself, which fails if anything lies over
            // it.
            Assert.Same(view.Owner, screen.Runtime.HitTest(view.Owner.WorldCenter));
            if (!view.Model.IsOnBoard)
                Assert.True(bounds.Y >= tray.WorldBounds.Y && bounds.Bottom <= tray.WorldBounds.Bottom, view.Owner.Name + " lies in the tray");
        }
        for (var i = 0; i < size; i++)
        {
            var cell = screen.Get(NumbersTabStage.CellName(i));
            Assert.True(cell.WorldBounds.Width >= 120 && cell.WorldBounds.Height >= 120);
            Assert.True(cell.WorldBounds.Bottom < tray.WorldBounds.Y, "cells above the tray");
            // Cells that hold a locked panel are left out, since the panel on top takes the hit.
            if (screen.Board.Model.isFieldAvailable(i)) Assert.Same(cell, screen.Runtime.HitTest(cell.WorldCenter));
        }
        // Some free part of the tray takes a tray tap: below its panels' row, or beside them.
        var free = new System.Numerics.Vector2(tray.WorldBounds.X + 6, tray.WorldBounds.Y + 6);
        Assert.Same(tray, screen.Runtime.HitTest(free));
        Assert.True(card.Bottom < screen.Get(Synapse.Game.Run.UndoControls.HolderName).WorldBounds.Y, "board reaches the undo buttons");
    }

    /// <summary>Every start level: each locks a different set of panels.</summary>
    public static TheoryData<int> StartLevels()
    {
        var levels = new TheoryData<int>();
        // Follows the level table, so a start level added there is tested without a change here.
        for (var i = 0; i < NumbersTabLevels.m_mapLevelToButton.Length; i++) levels.Add(i);
        return levels;
    }

    [Theory]
    [MemberData(nameof(StartLevels))]
    public void The_loose_panels_lie_packed_in_the_tray_in_even_centred_rows_whatever_is_locked(int startLevel)
    {
        var screen = NumbersTabStage.OpenAllUnlocked().StartRun(startLevel);
        var trayX = screen.Get("Tray").WorldCenter.X;
        var side = screen.Board.m_smallPanels[0].Owner.Size.X;

        // Panels whose centres share a height form a row. Rounding keeps tiny float differences
        // from splitting one row in two.
        var rows = screen.Board.m_smallPanels.Where(p => !p.Model.m_isFirstOnBoard)
            .Select(p => p.Owner.WorldCenter).GroupBy(c => MathF.Round(c.Y)).Select(r => r.OrderBy(c => c.X).ToList()).ToList();

        // Five loose panels may lie as 3 and 2, but not as 4 and 1.
        Assert.InRange(rows.Max(r => r.Count) - rows.Min(r => r.Count), 0, 1);
        foreach (var row in rows)
        {
            // Midway between the first and last centre is the middle of the row, whether it holds
            // an odd or even number of panels.
            Assert.Equal(trayX, (row[0].X + row[^1].X) / 2f, 1);
            // Neighbours are one panel side plus the gap apart, so a locked panel may leave no
            // hole in the row.
            for (var k = 1; k < row.Count; k++) Assert.Equal(side + NumbersTabLayout.Gap, row[k].X - row[k - 1].X, 1);
        }
    }

    [Fact]
    public void The_menu_card_opens_the_game()
    {
        var menu = Menu.MenuStage.Open().ScrollTo("NumbersTabCard");

        Assert.False(menu.IsShown("NumbersTabComingSoon"));
        menu.Tap("NumbersTabCard").Frames(1);

        Assert.Equal("NumbersTab", menu.Screen);
    }
}

using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;
using static Synapse.Game.Games.NumbersTab.NumbersTabLayout;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>Layout of the screen "NumbersTab", built top to bottom as the player sees it.</summary>
public static class NumbersTabScreen
{
    public static void Build(Element root, GamePlatform platform, MiniGame game)
    {
        var c = new GameManager { m_energyValue = EnergyCost, m_gameTimeInSeconds = RunSeconds };
        var look = new RunScreenLook
        {
            Tutorial = NumbersTabTutorial.Steps,
            HasPause = true,
        };
        RunScreen.Build(root, c, game, look, area =>
        {
            // Templates stay off the screen: only their copies are set up with a board.
            foreach (var values in Templates) c.m_boardTemplates.Add(BuildBoardTemplate(values, c));
            c.m_tutorialBoard = BuildBoardTemplate(Tutorial, c);
            c.m_boardParent = area;
            UndoControls.Build(area, c, UndoPosition, UndoButtonSize);
        });
        c.m_pauseButton = root.FindChild(Hud.PauseButtonName);
        // A solved board: the clock's won event fades it out, and the end of that fade brings the next one.
        c.m_timer!.m_wonEvent.Add(c, static x => x.StartFadeOut());
        c.m_fader!.m_fadeOutFinishCallback.Add(c, static x => x.FinishLevel());
    }

    /// <summary>
    /// A board card: the cells at the top, the tray below them, then the panels (drawn last, so they
    /// lie over cells and tray and take the taps there). Every element carries the board tag; the board
    /// offers its moves to <paramref name="manager"/>.
    /// </summary>
    public static PanelBoard BuildBoardTemplate(BoardTemplateValues t, GameManager manager)
    {
        var kit = new BoardKit(PanelBoard.ElementTag);
        var card = kit.Card(t.IsTutorial ? "TutorialBoard" : "Board" + t.Columns + "x" + t.Rows, CardSize(t), CardCorner);
        card.Position = CardCenter(t);
        var board = new PanelBoard { m_boardSize = t.BoardSize, m_isTutorialBoard = t.IsTutorial, m_gameManager = manager };

        for (var i = 0; i < t.BoardSize; i++)
        {
            var cell = kit.Cell(card, "Cell" + i, CellCenter(t, i), t.Side, CellFill, CellOutline, CellMark.None, Accent, PanelCorner);
            board.m_emptyBoxes.Add(cell.Add(new EmptyBox { m_index = i, m_board = board }));
        }

        var tray = kit.Node(card, "Tray", TrayCenter(t), TraySize(t));
        tray.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = CardCorner, Color = TrayFill, Outline = Palette.SurfaceOutline, OutlineWidth = 2f });
        board.m_emptySpaces = tray.Add(new EmptySpace { m_board = board });
        board.m_values = t;

        for (var i = 0; i < t.BoardSize; i++) board.m_smallPanels.Add(BuildPanel(kit, card, board, t, i));

        card.Add(board);
        return board;
    }

    private static SmallPanel BuildPanel(BoardKit kit, Element card, PanelBoard board, BoardTemplateValues t, int index)
    {
        var side = t.Side;
        var e = kit.Node(card, "Panel" + index, TraySlotCenter(t, index), new Vector2(side, side));
        e.Add(new Animator().WhileFlag(SmallPanel.SelectedFlag, Lifted, LiftSeconds));
        var panel = new SmallPanel { m_index = index, m_board = board };

        var body = kit.Node(e, SmallPanel.BodyName, Vector2.Zero, new Vector2(side, side));
        panel.m_button = body.Add(new Image
        {
            Shape = ImageShape.RoundedRectangle, CornerRadius = PanelCorner, Color = PanelNormalColor, Outline = PanelOutline, OutlineWidth = 2f,
        });
        panel.m_body = body;
        for (var k = 0; k < Panel.Corners; k++)
        {
            var label = kit.Label(body, SmallPanel.CornerName(k), "", CornerOffset(side, k), new Vector2(side * 0.4f, side * 0.4f),
                MathF.Round(side * NumberSize), NumberColor, bold: true);
            panel.m_texts[k] = label.Require<Text>();
        }

        // Siblings of the body: they never turn with it.
        var ring = kit.Node(e, SmallPanel.SelectedRingName, Vector2.Zero, new Vector2(side + 12f, side + 12f));
        ring.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = PanelCorner + 6f, Color = new Rgba(0, 0, 0, 0), Outline = Accent, OutlineWidth = Widgets.LineWeight });
        ring.Hide();
        panel.m_selectedRing = ring;

        var frozen = kit.Node(e, SmallPanel.FrozenMarkName, Vector2.Zero, new Vector2(LockBadge(side), LockBadge(side)));
        frozen.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Lock, PictureColor = FreezedTextColor });
        frozen.Hide();
        panel.m_frozenMark = frozen;

        foreach (var border in Enum.GetValues<PanelBorders>())
            panel.m_borders[(int)border] = BuildBorder(kit, e, side, border);

        e.Add(panel);
        return panel;
    }

    /// <summary>An edge highlight: a strip along the edge and, inside the panel at the edge's middle, a check or a cross.</summary>
    private static Element BuildBorder(BoardKit kit, Element panel, float side, PanelBorders border)
    {
        var dir = EdgeDirection(border);
        var thickness = EdgeThickness(side);
        var badge = EdgeBadge(side);
        var along = dir.X == 0 ? new Vector2(side - 2 * PanelCorner, thickness) : new Vector2(thickness, side - 2 * PanelCorner);
        var strip = kit.Node(panel, SmallPanel.BorderName(border), dir * (side / 2f - thickness / 2f), along);
        strip.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = thickness / 2f, Color = EdgeMatchColor });
        // From the strip's centre, inward: the badge's centre lies the inset from the panel's edge.
        var badgeAt = -dir * (EdgeBadgeInset(side) - thickness / 2f);
        kit.MetMark(strip, badgeAt, badge, EdgeMatchColor);
        kit.Node(strip, SmallPanel.MismatchBadgeName, badgeAt, new Vector2(badge, badge))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Cross, PictureColor = EdgeMismatchColor });
        strip.Hide();
        return strip;
    }

    private const float LiftSeconds = 0.1f;

    /// <summary>The selected panel lifts and grows a little, settling in a tenth of a second.</summary>
    private static void Lifted(float seconds, ref AnimPose pose)
    {
        var k = Math.Clamp(seconds / LiftSeconds, 0f, 1f);
        k = 1f - (1f - k) * (1f - k);
        pose.Scale *= 1f + SelectedGrowth * k;
        pose.Offset += new Vector2(0f, -SelectedLift * k);
    }
}

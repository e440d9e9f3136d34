using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>
/// One NumbersTab board on the screen: binds a <see cref="NumbersTabBoard"/> to its panels, cells and
/// tray, turns taps and keys into moves offered to the controller, applies the moves it takes and
/// colours the tested edges. Lives on the board card of a template; the controller sets each copy up
/// with a freshly generated board right after placing it.
/// </summary>
public sealed class PanelBoard : Behaviour, IKeyHandler
{
    /// <summary>Every element of a board carries this tag, so the board can be found and faded as a whole.</summary>
    public const string ElementTag = "NumbersTabGridElem";

    /// <summary>A tray tap is handled this much later.</summary>
    public const float TrayTapDelay = 0.2f;
    /// <summary>After a panel is picked up the tray ignores taps for this long.</summary>
    public const float TrayBlockSeconds = 0.5f;
    /// <summary>After a turn the edges are coloured this much later, once the panel has turned.</summary>
    public const float DelayedColouring = 0.6f;

    public int m_boardSize;
    public bool m_isTutorialBoard;
    public List<SmallPanel> m_smallPanels = new();
    /// <summary>The cell elements, in cell order.</summary>
    public List<EmptyBox> m_emptyBoxes = new();
    public EmptySpace? m_emptySpaces;
    /// <summary>The template the board was built from: its tray is laid out from it for each board's loose panels.</summary>
    public BoardTemplateValues? m_values;
    /// <summary>Each panel's home in the tray, by panel index: the loose panels packed in the order of their tray slots.</summary>
    private Vector2[] m_homes = [];
    /// <summary>Takes the board's moves; set by the screen builder.</summary>
    public GameManager? m_gameManager;
    public bool m_blockEmptySpaceClick;

    private NumbersTabBoard? m_model;

    public NumbersTabBoard Model => m_model ?? throw new InvalidOperationException("The board is set up when its copy is placed.");

    protected override bool WantsUpdate => false;

    /// <summary>Lays a generated board out: every loose panel at its tray place, every frozen one on its cell.</summary>
    public void Setup(NumbersTabBoard model)
    {
        if (model.m_boardSize != m_boardSize) throw new ArgumentException("The board does not fit this template.", nameof(model));
        m_model = model;
        PackTray(model);
        for (var i = 0; i < m_boardSize; i++)
        {
            var view = m_smallPanels[i];
            var panel = model.m_panels[i];
            view.Bind(panel);
            view.DisplayPanelBorders(false);
            view.Owner.Position = panel.IsOnBoard ? CellPosition(panel.Cell) : m_homes[panel.Index];
        }
    }

    /// <summary>
    /// The loose panels' homes, packed in rows as even as the tray allows and centred, in the order of
    /// their tray slots (the shuffle's order): locked panels leave no gap.
    /// </summary>
    private void PackTray(NumbersTabBoard model)
    {
        var values = m_values ?? throw new InvalidOperationException("The board has no template values.");
        var loose = model.m_panels.Where(p => !p.m_isFirstOnBoard).OrderBy(p => p.TraySlot).ToList();
        m_homes = new Vector2[m_boardSize];
        for (var rank = 0; rank < loose.Count; rank++) m_homes[loose[rank].Index] = NumbersTabLayout.PackedTrayPlace(values, rank, loose.Count);
    }

    public Vector2 CellPosition(int cell) => m_emptyBoxes[cell].Owner.Position;

    public Vector2 HomeOf(Panel panel) => m_homes[panel.Index];

    public SmallPanel ViewOf(Panel panel) => m_smallPanels[panel.Index];

    /// <summary>The selected panel on the screen, or null.</summary>
    public SmallPanel? SelectedView => m_model?.Selected is { } p ? ViewOf(p) : null;

    /// <summary>What the last check of the board said.</summary>
    public bool IsSolved => m_model?.IsSolved == true;

    // ----- taps and keys: each offers a move ------------------------------------------------------

    private bool Offer(NumbersTabMove move) => m_gameManager?.Offer(move) == true;

    /// <summary>The selected panel's index, or <see cref="NumbersTabMove.None"/>.</summary>
    private int SelectedIndex => SelectedView?.m_index ?? NumbersTabMove.None;

    /// <summary>A loose panel that is not selected is picked up; the selected one turns.</summary>
    public void OnPanelTap(SmallPanel view) => Offer(view.m_isSelected ? NumbersTabMove.Turn(view.m_index) : NumbersTabMove.Select(view.m_index));

    /// <summary>A right click turns the panel, picking it up first when it was not the selected one.</summary>
    public void OnPanelSecondaryTap(SmallPanel view)
    {
        if (view.m_isSelected || Offer(NumbersTabMove.Select(view.m_index))) Offer(NumbersTabMove.Turn(view.m_index));
    }

    /// <summary>The selected panel turns a quarter clockwise.</summary>
    public void TurnSelected() => Offer(NumbersTabMove.Turn(SelectedIndex));

    /// <summary>The selected panel goes to the cell, if it is free.</summary>
    public void OnCellTap(int cell) => Offer(NumbersTabMove.Place(SelectedIndex, cell));

    public void OnTrayTap()
    {
        if (m_model is null) return;
        Invoke(HandleOnClick, TrayTapDelay);
    }

    /// <summary>The tray tap, a moment later: the selected panel goes home, unless a panel was picked up meanwhile.</summary>
    public void HandleOnClick()
    {
        if (!m_blockEmptySpaceClick) Offer(NumbersTabMove.ReturnToTray(SelectedIndex));
    }

    /// <summary>Tray taps are ignored for a moment after a panel is picked up, so a tray tap still pending cannot send that panel back.</summary>
    public void BlockEmptySpace()
    {
        m_blockEmptySpaceClick = true;
        CancelInvoke(UnblockEmptySpace);
        Invoke(UnblockEmptySpace, TrayBlockSeconds);
    }

    public void UnblockEmptySpace() => m_blockEmptySpaceClick = false;

    /// <summary>
    /// Left and Right pick up the previous or next loose panel, Space, Enter or Up turn it, a digit
    /// 1 to 9 moves it to that cell (row by row), Backspace, Delete or Down send it back to the tray.
    /// </summary>
    public bool OnKey(Key key)
    {
        // Keys stay free for the rest of the screen while no board is set up and shown.
        if (m_model is null || !Owner.ActiveInHierarchy) return false;
        var digit = Keys.DigitOf(key);
        if (digit >= 1 && digit <= m_boardSize)
        {
            OnCellTap(digit - 1);
            return true;
        }
        switch (key)
        {
            case Key.Left: PickNext(-1); return true;
            case Key.Right: PickNext(1); return true;
            case Key.Space or Key.Enter or Key.Up: TurnSelected(); return true;
            case Key.Backspace or Key.Delete or Key.Down:
                if (SelectedView is not null) OnTrayTap();
                return true;
            default: return false;
        }
    }

    private void PickNext(int step)
    {
        var start = SelectedView?.m_index ?? (step > 0 ? -1 : m_boardSize);
        for (var n = 1; n <= m_boardSize; n++)
        {
            var i = ((start + step * n) % m_boardSize + m_boardSize) % m_boardSize;
            if (m_smallPanels[i].Model.m_isFirstOnBoard) continue;
            Offer(NumbersTabMove.Select(i));
            return;
        }
    }

    // ----- drags: the same moves as taps, from where the panel is dropped --------------------------

    /// <summary>Where the dragged panel's centre lies from the pointer, on the card.</summary>
    private Vector2 m_grab;

    /// <summary>
    /// A drag picks the panel up as a tap would; when that is refused (a locked panel, no input now,
    /// a tutorial step waiting for something else) the drag is too. Its edge marks go while it is lifted.
    /// </summary>
    public bool BeginDrag(SmallPanel view, Vector2 from, Vector2 at)
    {
        if (m_model is null || !Offer(NumbersTabMove.Select(view.m_index))) return false;
        m_grab = view.Owner.Position - OnCard(from);
        view.DisplayPanelBorders(false);
        DragTo(view, at);
        return true;
    }

    /// <summary>The dragged panel follows the pointer, drawn over everything on the card.</summary>
    public void DragTo(SmallPanel view, Vector2 at)
    {
        view.m_shouldMove = false;
        view.Owner.BringToFront();
        view.Owner.Position = OnCard(at) + m_grab;
    }

    /// <summary>
    /// Dropped with its centre on a free cell the panel goes there, on another loose panel the two change
    /// places, on the tray it goes home; anywhere else, or when the move is refused, it glides back.
    /// </summary>
    public void Drop(SmallPanel view, Vector2 at)
    {
        DragTo(view, at);
        if (m_model is null) return;
        if (DropMove(view, view.Owner.Position) is { } move && Offer(move)) return;
        view.GlideTo(PlaceOf(view.Model));
        ShowMarks(untested: true, tested: true);
    }

    private NumbersTabMove? DropMove(SmallPanel view, Vector2 centre)
    {
        var panel = view.m_index;
        for (var cell = 0; cell < m_boardSize; cell++)
        {
            if (!Holds(m_emptyBoxes[cell].Owner, centre)) continue;
            var lying = Model.m_board[cell] is { isSet: true, gameObj: { } p } ? p : null;
            if (lying is null) return NumbersTabMove.Place(panel, cell);
            return lying == view.Model || lying.m_isFirstOnBoard ? null : NumbersTabMove.Swap(panel, lying.Index);
        }
        var overTray = m_emptySpaces is { } tray && Holds(tray.Owner, centre);
        return overTray && view.Model.IsOnBoard ? NumbersTabMove.ReturnToTray(panel) : null;
    }

    /// <summary>Whether a point of the card lies on a child of the card.</summary>
    private static bool Holds(Element e, Vector2 point)
    {
        var d = point - e.Position;
        return MathF.Abs(d.X) <= e.Size.X / 2f && MathF.Abs(d.Y) <= e.Size.Y / 2f;
    }

    private Vector2 OnCard(Vector2 canvasPoint)
    {
        Matrix3x2.Invert(Owner.WorldMatrix, out var inverse);
        return Vector2.Transform(canvasPoint, inverse);
    }

    /// <summary>Where the panel lies or is heading: its cell, or its home in the tray.</summary>
    public Vector2 PlaceOf(Panel panel) => panel.IsOnBoard ? CellPosition(panel.Cell) : HomeOf(panel);

    // ----- moves ---------------------------------------------------------------------------------

    /// <summary>Whether the board is set up and its rules allow the move now.</summary>
    public bool CanTake(NumbersTabMove move) => m_model?.Allows(move) == true;

    /// <summary>
    /// Makes a move the controller took: in the rules, then on the screen, checking the board where it
    /// changed. The panel a move names is picked up first if it was not (a move made again shows which
    /// panel it moved); a move that takes one back puts it down.
    /// </summary>
    public void Apply(NumbersTabMove move)
    {
        if (move.Panel == NumbersTabMove.None) return;
        var view = m_smallPanels[move.Panel];
        if (move.Action == PanelAction.Select) BlockEmptySpace();
        if (move.PutsDown) Model.UnselectAll();
        else if (!view.m_isSelected) Model.SelectPanel(view.Model);
        foreach (var other in m_smallPanels) other.ShowSelection();
        switch (move.Action)
        {
            case PanelAction.Turn or PanelAction.TurnBack:
                // The edges are coloured once the panel has turned.
                view.DisplayPanelBorders(false);
                var clockwise = move.Action == PanelAction.Turn;
                if (clockwise) view.Model.Rotate();
                else view.Model.RotateBack();
                view.StartTurn(clockwise);
                CheckBoard(isDelayed: true);
                break;
            case PanelAction.Place:
                view.DisplayPanelBorders(false);
                Model.PutElementOnBoard(move.Cell, view.Model);
                view.Owner.BringToFront();
                view.GlideTo(CellPosition(move.Cell));
                CheckBoard(isDelayed: false);
                break;
            case PanelAction.Swap:
                var other = m_smallPanels[move.Other];
                view.DisplayPanelBorders(false);
                other.DisplayPanelBorders(false);
                Model.SwapPanels(view.Model, other.Model);
                view.Owner.BringToFront();
                view.GlideTo(PlaceOf(view.Model));
                other.GlideTo(PlaceOf(other.Model));
                CheckBoard(isDelayed: false);
                break;
            case PanelAction.ReturnToTray:
                // Its cell is free again at once; it glides home.
                view.DisplayPanelBorders(false);
                Model.ReturnToTray(view.Model);
                CheckBoard(isDelayed: false);
                view.GlideTo(HomeOf(view.Model), stepNow: true);
                break;
        }
    }

    // ----- checking ----------------------------------------------------------------------------

    /// <summary>
    /// Checks every set cell. Edges with nothing beside them are hidden at once; the tested ones are
    /// coloured at once, or 0.6 s later after a turn. Whatever colouring was still pending is dropped
    /// first, so an older check never paints over this one.
    /// </summary>
    public void CheckBoard(bool isDelayed)
    {
        CancelInvoke(ColorPanelBorders);
        Model.CheckBoard();
        ShowMarks(untested: true, tested: !isDelayed);
        if (isDelayed) Invoke(ColorPanelBorders, DelayedColouring);
    }

    /// <summary>The tested edges of the last check, shown on the panels now lying on their cells; cells emptied since are skipped.</summary>
    public void ColorPanelBorders()
    {
        if (m_model is not null) ShowMarks(untested: false, tested: true);
    }

    /// <summary>Shows the last check's marks on the panels lying on set cells: the hidden ones, the coloured ones, or both.</summary>
    private void ShowMarks(bool untested, bool tested)
    {
        for (var cell = 0; cell < m_boardSize; cell++)
        {
            var on = Model.m_board[cell];
            if (!on.isSet || on.gameObj is null) continue;
            var view = ViewOf(on.gameObj);
            for (var b = 0; b < Panel.Corners; b++)
            {
                var mark = Model.MarkOf(cell, (PanelBorders)b);
                if (mark == EdgeMark.Hidden ? untested : tested) view.ShowBorder((PanelBorders)b, mark);
            }
        }
    }

    public void DeactivateSmallPanels()
    {
        foreach (var view in m_smallPanels) view.Owner.Hide();
    }

    protected override void OnCopied(CloneMap map)
    {
        m_smallPanels = map.MapList(m_smallPanels);
        m_emptyBoxes = map.MapList(m_emptyBoxes);
        m_emptySpaces = map.Map(m_emptySpaces);
        m_homes = [];
        m_model = null;
        m_blockEmptySpaceClick = false;
    }
}

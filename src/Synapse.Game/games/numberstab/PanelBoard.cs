using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>
/// One NumbersTab board on the screen: binds a <see cref="NumbersTabBoard"/> to its panels, cells and
/// tray, turns taps and keys into moves, colours the tested edges and reports a solved board to the
/// controller. Lives on the board card of a template; the controller sets each copy up with a freshly
/// generated board right after placing it.
/// </summary>
public sealed class PanelBoard : Behaviour, IKeyHandler
{
    /// <summary>Every element of a board carries this tag, so the board can be found and faded as a whole.</summary>
    public const string ElementTag = "NumbersTabGridElem";

    /// <summary>A tray tap is handled this much later.</summary>
    public const float TrayTapDelay = 0.2f;
    /// <summary>After a panel tap the tray ignores taps for this long.</summary>
    public const float TrayBlockSeconds = 0.5f;
    /// <summary>After a turn the edges are coloured this much later, once the panel has turned.</summary>
    public const float DelayedColouring = 0.6f;

    public int m_boardSize;
    public bool m_isTutorialBoard;
    public List<SmallPanel> m_smallPanels = new();
    /// <summary>The cell elements, in cell order.</summary>
    public List<EmptyBox> m_emptyBoxes = new();
    public EmptySpace? m_emptySpaces;
    /// <summary>The tray's places, in place order; each panel's home is the place its tray slot names.</summary>
    public List<Vector2> m_trayPlaces = new();
    public GameManager? m_gameManager;
    public bool m_blockEmptySpaceClick;
    /// <summary>A solved board takes no more input (the run's own gates aside).</summary>
    public bool m_panelsDisabled;

    private NumbersTabBoard? m_model;

    public NumbersTabBoard Model => m_model ?? throw new InvalidOperationException("The board is set up when its copy is placed.");

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        m_gameManager = World.ScreenRoot.GetInChildren<GameManager>();
    }

    /// <summary>Lays a generated board out: every loose panel at its tray place, every frozen one on its cell.</summary>
    public void Setup(NumbersTabBoard model)
    {
        if (model.m_boardSize != m_boardSize) throw new ArgumentException("The board does not fit this template.", nameof(model));
        m_model = model;
        for (var i = 0; i < m_boardSize; i++)
        {
            var view = m_smallPanels[i];
            var panel = model.m_panels[i];
            view.Bind(panel);
            view.DisplayPanelBorders(false);
            view.Owner.Position = panel.IsOnBoard ? CellPosition(panel.Cell) : m_trayPlaces[panel.TraySlot];
        }
    }

    public Vector2 CellPosition(int cell) => m_emptyBoxes[cell].Owner.Position;

    public Vector2 HomeOf(Panel panel) => m_trayPlaces[panel.TraySlot];

    public SmallPanel ViewOf(Panel panel) => m_smallPanels[panel.Index];

    /// <summary>The selected panel on the screen, or null.</summary>
    public SmallPanel? SelectedView => m_model?.Selected is { } p ? ViewOf(p) : null;

    private bool CanPlay => m_model is not null && !m_panelsDisabled && m_gameManager is { AcceptsBoardInput: true };

    // ----- taps --------------------------------------------------------------------------------

    /// <summary>A loose panel that is not selected is picked up; the selected one turns.</summary>
    public void OnPanelTap(SmallPanel view)
    {
        if (!CanPlay) return;
        var panel = view.Model;
        if (panel.m_isFirstOnBoard) return;
        if (!panel.m_isSelected) SelectPanel(view);
        else Turn(view);
    }

    public void OnPanelSecondaryTap(SmallPanel view)
    {
        if (!CanPlay || view.Model.m_isFirstOnBoard) return;
        if (!view.Model.m_isSelected)
        {
            SelectPanel(view);
            if (!view.Model.m_isSelected) return;
        }
        Turn(view);
    }

    private void SelectPanel(SmallPanel view)
    {
        BlockEmptySpace();
        if (!Allow(TutorialInput.SelectPanel)) return;
        m_gameManager!.ButtonClickAudio();
        Model.SelectPanel(view.Model);
        foreach (var other in m_smallPanels) other.ShowSelection();
    }

    /// <summary>The selected panel turns a quarter clockwise; the edges are coloured once it has turned.</summary>
    public void TurnSelected()
    {
        if (!CanPlay || SelectedView is not { } view) return;
        Turn(view);
    }

    private void Turn(SmallPanel view)
    {
        if (!Allow(TutorialInput.TurnPanel)) return;
        m_gameManager!.ButtonClickAudio();
        view.DisplayPanelBorders(false);
        view.Model.Rotate();
        view.StartTurn();
        CheckBoard(isDelayed: true);
    }

    /// <summary>The selected panel goes to a free cell; a taken cell, or no panel selected, changes nothing.</summary>
    public void OnCellTap(int cell)
    {
        if (!CanPlay || SelectedView is not { } view || !Model.isFieldAvailable(cell)) return;
        if (!Allow(TutorialInput.PlaceOnCell)) return;
        m_gameManager!.ButtonClickAudio();
        view.DisplayPanelBorders(false);
        Model.PutElementOnBoard(cell, view.Model);
        view.Owner.BringToFront();
        view.GlideTo(CellPosition(cell));
        CheckBoard(isDelayed: false);
    }

    public void OnTrayTap()
    {
        if (m_model is null) return;
        Invoke(HandleOnClick, TrayTapDelay);
    }

    /// <summary>The tray tap, a moment later: the selected panel glides home and its cell is free again.</summary>
    public void HandleOnClick()
    {
        if (m_blockEmptySpaceClick || !CanPlay) return;
        var view = SelectedView;
        if (!Allow(TutorialInput.ReturnToTray)) return;
        m_gameManager!.ButtonClickAudio();
        if (view is null) return;
        view.DisplayPanelBorders(false);
        Model.ReturnToTray(view.Model);
        CheckBoard(isDelayed: false);
        view.GlideTo(HomeOf(view.Model), stepNow: true);
    }

    /// <summary>Tray taps are ignored for a moment after a panel is picked up, so a tray tap still pending cannot send that panel back.</summary>
    public void BlockEmptySpace()
    {
        m_blockEmptySpaceClick = true;
        CancelInvoke(UnblockEmptySpace);
        Invoke(UnblockEmptySpace, TrayBlockSeconds);
    }

    public void UnblockEmptySpace() => m_blockEmptySpaceClick = false;

    private bool Allow(TutorialInput input) => m_gameManager?.AllowTutorialInput(input) ?? true;

    // ----- keys --------------------------------------------------------------------------------

    /// <summary>
    /// Left and Right pick up the previous or next loose panel, Space, Enter or Up turn it, a digit
    /// 1 to 9 moves it to that cell (row by row), Backspace, Delete or Down send it back to the tray.
    /// </summary>
    public bool OnKey(Key key)
    {
        // Keys the board cannot use now stay free for the rest of the screen.
        if (!CanPlay || !Owner.ActiveInHierarchy) return false;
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
            var view = m_smallPanels[i];
            if (view.Model.m_isFirstOnBoard) continue;
            SelectPanel(view);
            return;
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
        var solved = Model.CheckBoard();
        ShowMarks(untested: true, tested: !isDelayed);
        if (isDelayed) Invoke(ColorPanelBorders, DelayedColouring);
        if (solved) m_gameManager?.OnBoardSolved();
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

    /// <summary>A solved board takes no more taps or keys.</summary>
    public void DisableSmallPanels() => m_panelsDisabled = true;

    public void DeactivateSmallPanels()
    {
        foreach (var view in m_smallPanels) view.Owner.Hide();
    }

    protected override void OnCopied(CloneMap map)
    {
        m_smallPanels = map.MapList(m_smallPanels);
        m_emptyBoxes = map.MapList(m_emptyBoxes);
        m_emptySpaces = map.Map(m_emptySpaces);
        m_trayPlaces = new List<Vector2>(m_trayPlaces);
        m_model = null;
        m_panelsDisabled = false;
        m_blockEmptySpaceClick = false;
    }
}

using System.Collections;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;
using static Synapse.Game.Games.ChainOfSymbols.ChainOfSymbolsLayout;

namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>
/// One board on the screen: binds a <see cref="ChainBoard"/> to the elements of its rooms and symbols
/// (the slots below the line are only places), moves the symbols' elements with their flights and
/// turns the taps and keys on the open board into moves. Its elements are made by
/// <see cref="ChainOfSymbolsScreen.BuildBoard"/> once the board is drawn.
/// </summary>
public sealed class ChainBoardView : Behaviour, ITapHandler, IKeyHandler
{
    public ChainOfSymbols? m_chainOfSymbols;
    public ChainBoard? m_board;
    /// <summary>The board's root, covering the board area: positions from <see cref="ChainOfSymbolsLayout.ToFrame(float, float)"/> are under it.</summary>
    public Element? m_frame;
    public readonly List<ChainSymbol> m_symbolViews = new();
    public readonly List<ChainRoom> m_roomViews = new();
    public Element? m_checkBtn;

    public ChainBoard Board => m_board ?? throw new InvalidOperationException("The board view has no board.");

    // Symbols placed at once are followed in the frame their move brings; only flights need frames.
    protected override bool NeedsFrames => m_board is { IsMoving: true };

    protected override void Update(float deltaTime)
    {
        if (m_board is null) return;
        m_board.Step(deltaTime);
        for (var i = 0; i < m_symbolViews.Count; i++) m_symbolViews[i].Follow();
    }

    /// <summary>The open board: a selected symbol lets go, and goes home from a room.</summary>
    public void OnTap() => m_chainOfSymbols?.Offer(ChainOfSymbolsMove.LetGo);

    /// <summary>Enter checks the chain; Backspace or Delete takes the selected symbol back.</summary>
    public bool OnKey(Key key)
    {
        if (m_chainOfSymbols is null) return false;
        switch (key)
        {
            case Key.Enter:
                m_chainOfSymbols.Offer(ChainOfSymbolsMove.Check);
                return true;
            case Key.Backspace or Key.Delete:
                m_chainOfSymbols.Offer(ChainOfSymbolsMove.LetGo);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The piece of symbol <paramref name="index"/> (its number when the chain was shown), or none.</summary>
    public SymbolPiece? Symbol(int index) => index >= 0 && index < m_symbolViews.Count ? m_symbolViews[index].m_piece : null;

    /// <summary>Room <paramref name="index"/>, or none.</summary>
    public RoomSpot? Room(int index) => index >= 0 && index < m_roomViews.Count ? m_roomViews[index].m_room : null;

    /// <summary>The symbol standing in room <paramref name="room"/>, or none.</summary>
    public ChainSymbol? SymbolIn(int room)
    {
        foreach (var view in m_symbolViews)
            if (view.m_piece is { m_isInChain: true } piece && piece.m_spaceIdx == room) return view;
        return null;
    }

    public const string AnswerCaptionName = "AnswerCaption";

    /// <summary>The right chain flies into the rooms (see <see cref="ChainBoard.PlaceAnswer"/>), captioned where the countdown stood.</summary>
    public void ShowAnswer()
    {
        if (m_board is null || m_frame is null) return;
        ShowSelection();
        m_checkBtn?.Hide();
        new BoardKit(ChainOfSymbols.ElementTag).Label(m_frame, AnswerCaptionName, "THE CHAIN WAS", ToFrame(0f, m_board.Geometry.TimerY),
            CountdownSize, FontSizes.Body, Accent, bold: true);
    }

    /// <summary>
    /// CHECK takes a press only once the chain was shuffled; before, while it is on show, it is muted
    /// and carries a lock instead of its check mark.
    /// </summary>
    public void ShowCheckReady()
    {
        if (m_checkBtn is null || m_board is null) return;
        var ready = m_board.IsShuffled;
        m_checkBtn.Require<Button>().Interactable = ready;
        m_checkBtn.Require<Image>().Color = ready ? Accent : CheckWaitingFill;
        var ink = ready ? Palette.TextOnLight : Palette.TextMuted;
        if (m_checkBtn.FindChild(ChainOfSymbolsScreen.CheckButtonName + "Icon")?.Get<Image>() is { } icon)
        {
            icon.Picture = ready ? Pictures.Check : Pictures.Lock;
            icon.PictureColor = ink;
        }
        if (m_checkBtn.FindChild(ChainOfSymbolsScreen.CheckButtonName + "Text")?.Get<Text>() is { } text) text.Color = ink;
    }

    /// <summary>Every symbol's tile shows whether it is the selected one; the rooms follow their symbols.</summary>
    public void ShowSelection()
    {
        foreach (var view in m_symbolViews) view.ShowSelected();
        ShowRooms();
    }

    /// <summary>
    /// A room's outline shows only while no symbol covers it: not while the chain is on show, not
    /// under a placed symbol, but always while it flashes.
    /// </summary>
    public void ShowRooms()
    {
        if (m_board is null) return;
        foreach (var room in m_roomViews)
        {
            var shown = room.IsFlashing || (m_board.IsShuffled && room.m_room is { m_hasSymbol: false });
            if (room.m_frameElement is { } frame && frame.ActiveSelf != shown) frame.SetActive(shown);
        }
    }
}

/// <summary>A symbol of the chain: a tap offers to select it (or to swap the selected one in); a right click to take it back to its slot.</summary>
public sealed class ChainSymbol : Behaviour, ITapHandler, ISecondaryTapHandler
{
    public const string TileName = "Tile";

    /// <summary>Its number in the chain as it was shown, which its moves name.</summary>
    public int m_index;
    public SymbolPiece? m_piece;
    public ChainBoardView? m_view;
    /// <summary>The tile inside the tap square: it carries the picture and the selected ring.</summary>
    public Element? m_tile;

    public int m_symbolKind => m_piece?.m_symbolKind ?? -1;
    public bool m_isSelected => m_piece?.m_isSelected == true;

    protected override bool WantsUpdate => false;

    /// <summary>Picks this symbol; standing in a room while another is selected, it covers that room, so the tap puts the selected one there (they swap).</summary>
    public void OnTap()
    {
        if (m_view?.m_chainOfSymbols is not { } game) return;
        if (m_view.m_board is { HasSelection: true } && m_piece is { m_isInChain: true, m_isSelected: false } piece)
            game.Offer(ChainOfSymbolsMove.Place(piece.m_spaceIdx));
        else
            game.Offer(ChainOfSymbolsMove.Pick(m_index));
    }

    public void OnSecondaryTap() => m_view?.m_chainOfSymbols?.Offer(ChainOfSymbolsMove.TakeBack(m_index));

    /// <summary>Puts the element where its piece is in the flight.</summary>
    public void Follow()
    {
        if (m_piece is null) return;
        var at = ToFrame(m_piece.X, m_piece.Y);
        if (Owner.Position != at) Owner.Position = at;
    }

    public void ShowSelected()
    {
        if (m_tile is null) return;
        var selected = m_isSelected;
        BoardKit.Set(m_tile, CellMark.Selected, selected);
        m_tile.Scale = selected ? new Vector2(SelectedScale) : Vector2.One;
        // Above its neighbours while it is lifted.
        if (selected) Owner.BringToFront();
    }
}

/// <summary>A room of the chain: a tap offers to put the selected symbol into it. Flashes red where a check found it wrong.</summary>
public sealed class ChainRoom : Behaviour, ITapHandler
{
    public const string FrameName = "Frame";

    public RoomSpot? m_room;
    public ChainBoardView? m_view;
    /// <summary>The outline inside the tap square that shows the room and flashes.</summary>
    public Element? m_frameElement;
    /// <summary>The symbol that stood in the room when it flashed: it covers the room, so it carries the cross.</summary>
    private ChainSymbol? m_flashedSymbol;
    public bool IsFlashing { get; private set; }

    protected override bool WantsUpdate => false;

    public void OnTap()
    {
        if (m_room is not null) m_view?.m_chainOfSymbols?.Offer(ChainOfSymbolsMove.Place(m_room.m_spaceIdx));
    }

    /// <summary>
    /// Grows the room by a tenth, colours it red and shows its cross for the flash time; a second flash
    /// before the first ended lasts from the second one. The room's own look is never read back from a
    /// flashing room, so it always returns to it.
    /// </summary>
    public void LightRoom()
    {
        if (m_frameElement is null) return;
        IsFlashing = true;
        m_frameElement.Show();
        m_frameElement.Scale = new Vector2(FlashScale);
        var image = m_frameElement.Require<Image>();
        image.Color = FlashFill;
        image.Outline = FlashOutline;
        BoardKit.Set(m_frameElement, CellMark.Wrong, true);
        if (m_flashedSymbol?.m_tile is { } previous) BoardKit.Set(previous, CellMark.Wrong, false);
        m_flashedSymbol = m_room is null ? null : m_view?.SymbolIn(m_room.m_spaceIdx);
        if (m_flashedSymbol?.m_tile is { } tile) BoardKit.Set(tile, CellMark.Wrong, true);
        // On the room: a board taken down takes its pending flashes with it.
        CancelInvoke(LightOffRoom);
        Invoke(LightOffRoom, FlashSeconds);
    }

    public void LightOffRoom()
    {
        IsFlashing = false;
        if (m_frameElement is not null)
        {
            m_frameElement.Scale = Vector2.One;
            var image = m_frameElement.Require<Image>();
            image.Color = RoomFill;
            image.Outline = RoomOutline;
            BoardKit.Set(m_frameElement, CellMark.Wrong, false);
        }
        if (m_flashedSymbol?.m_tile is { } tile) BoardKit.Set(tile, CellMark.Wrong, false);
        m_flashedSymbol = null;
        m_view?.ShowRooms();
        m_view?.m_chainOfSymbols?.FlashEnded();
    }
}

/// <summary>
/// The memorising countdown: shows the seconds left as "0:07" and at zero hands the board to the
/// shuffle. Lives on the board, so a board taken down takes its countdown with it.
/// </summary>
public sealed class CountDown : Behaviour
{
    public int m_currentTime;
    public ChainOfSymbols? m_chainOfSymbols;
    public Text? m_text;
    private Routine? m_ticker;

    public bool IsTicking => m_ticker is { IsFinished: false };

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (m_chainOfSymbols is null) return;
        m_currentTime = m_chainOfSymbols.m_shuffleDelay;
        m_chainOfSymbols.m_isShuffling = true;
        // A pause that came before the first frame keeps the countdown standing.
        if (!m_chainOfSymbols.m_isPaused) StartTicker();
        else ShowTime();
    }

    /// <summary>Shows the time left at once and counts on from where the second being counted stood.</summary>
    public void StartTicker()
    {
        StopTicker();
        m_ticker = StartRoutine(Tick());
    }

    /// <summary>Stops counting, keeping what is left of the current second: a pause never restarts it.</summary>
    public void StopTicker()
    {
        if (IsTicking) m_secondLeft = MathF.Max(0f, m_secondLeft - (float)(World.Time - m_secondFrom));
        StopRoutine(m_ticker);
        m_ticker = null;
    }

    /// <summary>What is left of the second being counted, and when it last went on counting.</summary>
    private float m_secondLeft = 1f;
    private double m_secondFrom;

    private IEnumerator Tick()
    {
        while (true)
        {
            ShowTime();
            if (m_currentTime <= 0)
            {
                m_ticker = null;
                m_chainOfSymbols?.CountdownEnded(this);
                yield break;
            }
            m_secondFrom = World.Time;
            yield return Wait.Seconds(m_secondLeft);
            m_currentTime--;
            m_secondLeft = 1f;
        }
    }

    private void ShowTime()
    {
        if (m_text is null) return;
        var value = Run.Timer.FormatTime(m_currentTime);
        if (m_text.Value != value) m_text.Value = value;
    }
}

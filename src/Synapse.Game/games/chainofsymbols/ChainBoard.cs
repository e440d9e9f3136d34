using Synapse.Engine;

namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>One symbol of the chain: its kind, where it belongs below the line, where it stands and where it flies.</summary>
public sealed class SymbolPiece
{
    /// <summary>Share of the remaining way covered per second of frame time.</summary>
    public const float StartSpeed = 7f;

    /// <summary>Closer than this on both axes and the flight snaps onto its target.</summary>
    public const float ArriveDistance = 0.001f;

    public int m_symbolKind;
    /// <summary>Its home slot below the line, given by the shuffle.</summary>
    public int m_symbolIdx;
    /// <summary>The room it stands in, -1 when none.</summary>
    public int m_spaceIdx = -1;
    public bool m_isInChain;
    public bool m_isSelected;
    public bool m_shouldMove;
    public float m_speed = StartSpeed;

    /// <summary>Where it stands in the board's frame (y up, 0 on the line).</summary>
    public float X, Y;
    public float TargetX, TargetY;

    public void MoveTo((float X, float Y) target)
    {
        (TargetX, TargetY) = target;
        m_shouldMove = true;
    }

    /// <summary>Covers a share of the remaining way, so the flight slows down as it lands.</summary>
    public void Step(float deltaTime)
    {
        if (!m_shouldMove) return;
        var share = Math.Clamp(deltaTime * m_speed, 0f, 1f);
        X += (TargetX - X) * share;
        Y += (TargetY - Y) * share;
        if (MathF.Abs(X - TargetX) < ArriveDistance && MathF.Abs(Y - TargetY) < ArriveDistance)
        {
            X = TargetX;
            Y = TargetY;
            m_shouldMove = false;
        }
    }
}

/// <summary>A room of the chain, or a slot below the line (never active).</summary>
public sealed class RoomSpot
{
    /// <summary>The chain's kind when built, then the kind of the symbol last placed in it.</summary>
    public int m_symbolKind;
    public int m_spaceIdx = -1;
    public bool m_isActive = true;
    public bool m_hasSymbol;
    public float X, Y;
}

/// <summary>What a press of the check button came to.</summary>
public enum CheckOutcome
{
    /// <summary>The board is solved already: the press is not taken at all.</summary>
    Ignored,
    /// <summary>Only the click: still memorising, or a symbol is on its way back to its slot.</summary>
    Nothing,
    NotFilled,
    FilledIncorrectly,
    PlayerWon,
}

/// <summary>
/// One board of the memory chain: the chain of kinds to remember, the symbols that show it and are
/// put back by the player, the rooms they go into and their home slots below the line, and the check.
/// Draws come from the random source in a fixed order (the kinds in room order, then the shuffle),
/// so a seed replays a board.
/// </summary>
public sealed class ChainBoard
{
    private readonly IRandomSource m_random;

    public ChainBoard(int kindCount, IRandomSource random)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(kindCount, 1);
        KindCount = kindCount;
        m_random = random;
    }

    /// <summary>K, the number of symbol kinds the screen has pictures for.</summary>
    public int KindCount { get; }

    public ChainGeometry Geometry { get; private set; }

    public int m_symbolsNumber => Geometry.Symbols;

    /// <summary>The kinds of the chain in room order.</summary>
    public readonly List<int> m_correctOrder = new();

    /// <summary>How often each kind was used on this board, one counter per kind.</summary>
    public readonly List<int> m_symbolsCounter = new();

    public readonly List<RoomSpot> m_spaces = new();
    public readonly List<RoomSpot> m_spacesUnderneath = new();

    /// <summary>In room order until the shuffle, in slot order after it.</summary>
    public readonly List<SymbolPiece> m_symbols = new();

    /// <summary>The symbol selected last, or none.</summary>
    public SymbolPiece? m_chainSymbol;

    /// <summary>The rooms the last wrong check found, in room order.</summary>
    public readonly List<int> WrongRooms = new();

    /// <summary>Set by a right check; from then on the board takes no input.</summary>
    public bool IsSolved { get; private set; }

    /// <summary>The chain was shuffled: its symbols left their rooms for the slots.</summary>
    public bool IsShuffled { get; private set; }

    /// <summary>
    /// Lays out a board of <paramref name="symbols"/> symbols from <paramref name="columns"/> columns,
    /// widening until the countdown fits, and starts every kind's count from zero. Whatever an
    /// earlier board left is dropped, so two boards never share a list.
    /// </summary>
    public void SetupBoard(int symbols, int columns, float canvasWidth, float maxTimerY)
    {
        DestroyLevel();
        Geometry = ChainGeometry.Fit(columns, symbols, canvasWidth, maxTimerY);
        // Exactly one counter per kind: counters left over from a board before would make the
        // kind draw reject every kind for ever.
        for (var kind = 0; kind < KindCount; kind++) m_symbolsCounter.Add(0);
    }

    /// <summary>The empty slots below the line, then the chain: one kind drawn per room, in room order.</summary>
    public void CreateChain()
    {
        var count = Geometry.Symbols;
        for (var p = 0; p < count; p++)
        {
            var (x, y) = Geometry.SlotAt(p);
            m_spacesUnderneath.Add(new RoomSpot { X = x, Y = y, m_isActive = false });
        }
        for (var p = 0; p < count; p++)
        {
            var kind = PickSymbolIdx();
            var (x, y) = Geometry.RoomAt(p);
            m_symbols.Add(new SymbolPiece { m_symbolKind = kind, X = x, Y = y, TargetX = x, TargetY = y });
            m_spaces.Add(new RoomSpot { m_symbolKind = kind, m_spaceIdx = p, X = x, Y = y });
            m_correctOrder.Add(kind);
        }
    }

    /// <summary>
    /// A kind that has been used least so far: kinds are drawn uniformly and redrawn until one is
    /// below the highest count (or, when all counts are equal, any), so no kind comes twice before
    /// every kind came once.
    /// </summary>
    public int PickSymbolIdx()
    {
        var highest = 0;
        var atHighest = 0;
        foreach (var counter in m_symbolsCounter)
        {
            if (counter > highest)
            {
                highest = counter;
                atHighest = 0;
            }
            if (counter == highest) atHighest++;
        }
        var threshold = atHighest == m_symbolsCounter.Count ? highest + 1 : highest;
        int kind;
        do kind = m_random.Range(0, KindCount);
        while (m_symbolsCounter[kind] >= threshold);
        m_symbolsCounter[kind]++;
        return kind;
    }

    /// <summary>
    /// Mixes the symbols and sends each to its slot. Every position swaps with a drawn one, preferring
    /// a swap that puts neither symbol onto its own kind's room; a mix that still reads as the chain
    /// is broken up, so the answer is never simply lying below the rooms.
    /// </summary>
    public void ShuffleChain()
    {
        var count = m_symbols.Count;
        for (var i = 0; i < count; i++)
        {
            var idx = i;
            for (var draw = 0; draw < count + 2; draw++)
            {
                idx = m_random.Range(0, count);
                if (idx != i
                    && m_symbols[i].m_symbolKind != m_correctOrder[idx]
                    && m_symbols[idx].m_symbolKind != m_correctOrder[i])
                    break;
            }
            Swap(i, idx);
        }
        if (count >= 2 && ReadsAsTheChain())
        {
            // The first swap leaves a kind other than its own in that position for good.
            for (var j = 1; j < count; j++)
                if (m_symbols[0].m_symbolKind != m_symbols[j].m_symbolKind) Swap(0, j);
        }
        for (var p = 0; p < count; p++)
        {
            m_symbols[p].m_symbolIdx = p;
            m_symbols[p].MoveTo(Geometry.SlotAt(p));
        }
        IsShuffled = true;
    }

    private bool ReadsAsTheChain()
    {
        for (var p = 0; p < m_symbols.Count; p++)
            if (m_symbols[p].m_symbolKind != m_correctOrder[p]) return false;
        return true;
    }

    private void Swap(int a, int b) => (m_symbols[a], m_symbols[b]) = (m_symbols[b], m_symbols[a]);

    /// <summary>Selects the tapped symbol and lets go of the one selected before. False once solved.</summary>
    public bool SelectSymbol(SymbolPiece symbol)
    {
        if (IsSolved) return false;
        if (!symbol.m_isSelected && m_chainSymbol is { } previous) previous.m_isSelected = false;
        m_chainSymbol = symbol;
        symbol.m_isSelected = true;
        return true;
    }

    /// <summary>
    /// Puts the selected symbol into a room. A free room: the room it stood in before is freed. A room
    /// another symbol stands in: the two swap, the other going to the selected one's room or, from
    /// below the line, home to its slot. False (and nothing changes) when the room takes no symbol now.
    /// </summary>
    public bool PlaceInRoom(RoomSpot room)
    {
        if (!CanPlaceIn(room)) return false;
        var symbol = m_chainSymbol!;
        if (SymbolIn(room) is { } other)
        {
            if (symbol.m_isInChain)
            {
                var left = m_spaces[symbol.m_spaceIdx];
                other.MoveTo((left.X, left.Y));
                other.m_spaceIdx = left.m_spaceIdx;
                left.m_symbolKind = other.m_symbolKind;
            }
            else
            {
                other.m_isInChain = false;
                other.m_spaceIdx = -1;
                other.MoveTo(Geometry.SlotAt(other.m_symbolIdx));
            }
        }
        else if (symbol.m_isInChain) ChangePreviousPlace(symbol);
        symbol.MoveTo((room.X, room.Y));
        symbol.m_isInChain = true;
        symbol.m_isSelected = false;
        symbol.m_spaceIdx = room.m_spaceIdx;
        room.m_hasSymbol = true;
        room.m_symbolKind = symbol.m_symbolKind;
        return true;
    }

    /// <summary>Whether <see cref="PlaceInRoom"/> would put the selected symbol into the room: a room of the chain it does not stand in already.</summary>
    public bool CanPlaceIn(RoomSpot room) => HasSelection && room.m_isActive && !ReferenceEquals(SymbolIn(room), m_chainSymbol);

    /// <summary>The symbol standing in <paramref name="room"/>, or none.</summary>
    public SymbolPiece? SymbolIn(RoomSpot room)
    {
        if (!room.m_hasSymbol) return null;
        foreach (var symbol in m_symbols)
            if (symbol.m_isInChain && symbol.m_spaceIdx == room.m_spaceIdx) return symbol;
        return null;
    }

    /// <summary>A symbol is selected on a board still in play: <see cref="OpenSpace"/> would let go of it.</summary>
    public bool HasSelection => !IsSolved && m_chainSymbol is { m_isSelected: true };

    private void ChangePreviousPlace(SymbolPiece symbol) => m_spaces[symbol.m_spaceIdx].m_hasSymbol = false;

    /// <summary>
    /// A tap on the open board: the selected symbol lets go, and one standing in a room flies home.
    /// False when nothing was selected.
    /// </summary>
    public bool OpenSpace()
    {
        if (!HasSelection) return false;
        var symbol = m_chainSymbol!;
        symbol.m_isSelected = false;
        if (symbol.m_isInChain)
        {
            ChangePreviousPlace(symbol);
            symbol.m_isInChain = false;
            symbol.m_spaceIdx = -1;
            symbol.MoveTo(Geometry.SlotAt(symbol.m_symbolIdx));
        }
        return true;
    }

    /// <summary>
    /// Judges the rooms. Only the first symbol that stands in no room is looked at: below the line it
    /// makes the chain not filled; above it (memorising, or flying home) the press does nothing.
    /// </summary>
    public CheckOutcome Check()
    {
        if (IsSolved) return CheckOutcome.Ignored;
        foreach (var symbol in m_symbols)
            if (!symbol.m_isInChain) return symbol.Y < 0f ? CheckOutcome.NotFilled : CheckOutcome.Nothing;
        WrongRooms.Clear();
        for (var j = 0; j < m_spaces.Count; j++)
            if (m_spaces[j].m_symbolKind != m_correctOrder[j]) WrongRooms.Add(j);
        if (WrongRooms.Count > 0) return CheckOutcome.FilledIncorrectly;
        IsSolved = true;
        return CheckOutcome.PlayerWon;
    }

    /// <summary>
    /// Sends every symbol to a room the chain had its kind in: the answer, shown when a run ends on a
    /// board not rebuilt. A symbol already in a right room stays there; the others fly, and the rooms
    /// take the chain's kinds (the run is over: nothing judges them).
    /// </summary>
    public void PlaceAnswer()
    {
        var staying = new bool[m_symbols.Count];
        var done = new bool[m_spaces.Count];
        for (var i = 0; i < m_symbols.Count; i++)
            if (m_symbols[i] is { m_isInChain: true } s && m_correctOrder[s.m_spaceIdx] == s.m_symbolKind)
                (staying[i], done[s.m_spaceIdx]) = (true, true);
        for (var room = 0; room < m_spaces.Count; room++)
        {
            if (done[room]) continue;
            var i = 0;
            while (staying[i] || m_symbols[i].m_symbolKind != m_correctOrder[room]) i++;
            staying[i] = true;
            var symbol = m_symbols[i];
            symbol.m_isInChain = true;
            symbol.m_spaceIdx = room;
            symbol.MoveTo((m_spaces[room].X, m_spaces[room].Y));
        }
        foreach (var symbol in m_symbols) symbol.m_isSelected = false;
        for (var room = 0; room < m_spaces.Count; room++)
            (m_spaces[room].m_hasSymbol, m_spaces[room].m_symbolKind) = (true, m_correctOrder[room]);
        m_chainSymbol = null;
    }

    /// <summary>Moves every flying symbol on by one frame.</summary>
    public void Step(float deltaTime)
    {
        foreach (var symbol in m_symbols) symbol.Step(deltaTime);
    }

    /// <summary>True while a symbol flies to its target.</summary>
    public bool IsMoving
    {
        get
        {
            foreach (var symbol in m_symbols)
                if (symbol.m_shouldMove) return true;
            return false;
        }
    }

    /// <summary>Takes the board down; the next board starts from empty lists and no counters.</summary>
    public void DestroyLevel()
    {
        m_symbols.Clear();
        m_spaces.Clear();
        m_spacesUnderneath.Clear();
        m_correctOrder.Clear();
        m_symbolsCounter.Clear();
        WrongRooms.Clear();
        m_chainSymbol = null;
        IsSolved = false;
        IsShuffled = false;
    }
}

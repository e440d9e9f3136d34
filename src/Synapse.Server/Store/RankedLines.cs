namespace Synapse.Server.Store;

/// <summary>
/// One line of a board as kept in memory. Board order: the higher score first, then whoever reached
/// it first, then the smaller player id. A player id is 32 lower-case hex digits, so as a number it
/// sorts exactly as its text does.
/// </summary>
internal readonly record struct RankedLine(long Score, long Reached, UInt128 Player) : IComparable<RankedLine>
{
    public int CompareTo(RankedLine other) =>
        Score != other.Score ? other.Score.CompareTo(Score)
        : Reached != other.Reached ? Reached.CompareTo(other.Reached)
        : Player.CompareTo(other.Player);
}

/// <summary>
/// A board's lines in board order, with each player's line found by id: a place, the line at a place
/// and the count of lines above a score each take two binary searches (over blocks of at most
/// <see cref="BlockSize"/> lines, then in one), whatever the board's size. Not thread-safe: its owner
/// locks, and calls <see cref="Seal"/> after moving lines so that reads change nothing.
/// </summary>
internal sealed class RankedLines
{
    public const int BlockSize = 512;

    private readonly List<Block> m_blocks = [];
    private readonly Dictionary<UInt128, RankedLine> m_byPlayer = [];
    // Lines before each block, rebuilt once after a batch of moves.
    private int[] m_before = [0];
    private bool m_dirty;

    private sealed class Block(int capacity)
    {
        public RankedLine[] Lines = new RankedLine[capacity];
        public int Count;

        public RankedLine Last => Lines[Count - 1];
    }

    public int Count => m_byPlayer.Count;

    /// <summary>Counts up every change of a line, so that what is made from the lines can be kept until they change.</summary>
    public long Edition { get; private set; }

    /// <summary>Lines in any order, one per player (a later line of the same player replaces the earlier).</summary>
    public static RankedLines From(IEnumerable<RankedLine> lines)
    {
        var board = new RankedLines();
        foreach (var line in lines) board.m_byPlayer[line.Player] = line;
        var sorted = board.m_byPlayer.Values.ToArray();
        Array.Sort(sorted);
        // Blocks start three quarters full, so that the first moves rarely split one.
        const int fill = BlockSize * 3 / 4;
        for (var start = 0; start < sorted.Length; start += fill)
        {
            var block = new Block(BlockSize) { Count = Math.Min(fill, sorted.Length - start) };
            Array.Copy(sorted, start, block.Lines, 0, block.Count);
            board.m_blocks.Add(block);
        }
        board.m_dirty = true;
        board.Seal();
        return board;
    }

    public bool TryGet(UInt128 player, out RankedLine line) => m_byPlayer.TryGetValue(player, out line);

    /// <summary>Puts the player's line at <paramref name="line"/>, moving it from where it was.</summary>
    public void Set(RankedLine line)
    {
        if (m_byPlayer.TryGetValue(line.Player, out var old))
        {
            if (old == line) return;
            Remove(old);
        }
        m_byPlayer[line.Player] = line;
        Insert(line);
        Edition++;
        m_dirty = true;
    }

    /// <summary>Brings the counts of lines before each block up to date after moves.</summary>
    public void Seal()
    {
        if (!m_dirty) return;
        if (m_before.Length < m_blocks.Count + 1) m_before = new int[m_blocks.Count + m_blocks.Count / 4 + 1];
        var before = 0;
        for (var i = 0; i < m_blocks.Count; i++)
        {
            m_before[i] = before;
            before += m_blocks[i].Count;
        }
        m_before[m_blocks.Count] = before;
        m_dirty = false;
    }

    /// <summary>The 0-based place of <paramref name="line"/>, or of where it would go: the count of lines before it.</summary>
    public int CountBefore(RankedLine line)
    {
        Seal();
        var b = BlockOf(line);
        return b == m_blocks.Count ? Count : m_before[b] + LowerBound(m_blocks[b], line);
    }

    /// <summary>Lines whose score is above <paramref name="score"/>.</summary>
    public int CountAbove(long score) => CountBefore(new RankedLine(score, long.MinValue, UInt128.Zero));

    /// <summary>Up to <paramref name="count"/> lines from the 0-based place <paramref name="start"/> on.</summary>
    public void CopyTo(int start, int count, List<RankedLine> into)
    {
        Seal();
        if (start >= Count) return;
        // The last block starting at or before the place.
        int lo = 0, hi = m_blocks.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >>> 1;
            if (m_before[mid] <= start) lo = mid;
            else hi = mid - 1;
        }
        var b = lo;
        start -= m_before[b];
        for (; b < m_blocks.Count && count > 0; b++, start = 0)
        {
            var block = m_blocks[b];
            for (var i = start; i < block.Count && count > 0; i++, count--) into.Add(block.Lines[i]);
        }
    }

    public RankedLine First => m_blocks[0].Lines[0];
    public RankedLine Last => m_blocks[^1].Last;

    private void Insert(RankedLine line)
    {
        if (m_blocks.Count == 0)
        {
            var only = new Block(BlockSize) { Count = 1 };
            only.Lines[0] = line;
            m_blocks.Add(only);
            return;
        }
        // Past the last block's last line it goes at the end of the last block.
        var b = Math.Min(BlockOf(line), m_blocks.Count - 1);
        var block = m_blocks[b];
        var at = LowerBound(block, line);
        if (block.Count == block.Lines.Length)
        {
            // A full block splits in two halves and the line goes into the one that holds its place.
            var half = block.Count / 2;
            var upper = new Block(BlockSize) { Count = block.Count - half };
            Array.Copy(block.Lines, half, upper.Lines, 0, upper.Count);
            block.Count = half;
            m_blocks.Insert(b + 1, upper);
            if (at > half)
            {
                block = upper;
                at -= half;
            }
        }
        Array.Copy(block.Lines, at, block.Lines, at + 1, block.Count - at);
        block.Lines[at] = line;
        block.Count++;
    }

    private void Remove(RankedLine line)
    {
        var b = BlockOf(line);
        var block = m_blocks[b];
        var at = LowerBound(block, line);
        Array.Copy(block.Lines, at + 1, block.Lines, at, block.Count - at - 1);
        block.Count--;
        if (block.Count == 0) m_blocks.RemoveAt(b);
        else if (b > 0 && block.Count + m_blocks[b - 1].Count <= BlockSize / 2)
        {
            // Two small neighbours become one, so that many moves do not leave many nearly empty blocks.
            var before = m_blocks[b - 1];
            Array.Copy(block.Lines, 0, before.Lines, before.Count, block.Count);
            before.Count += block.Count;
            m_blocks.RemoveAt(b);
        }
    }

    /// <summary>The first block whose last line is not before <paramref name="line"/>; the block count when every line is before it.</summary>
    private int BlockOf(RankedLine line)
    {
        int lo = 0, hi = m_blocks.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (m_blocks[mid].Last.CompareTo(line) < 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static int LowerBound(Block block, RankedLine line)
    {
        int lo = 0, hi = block.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (block.Lines[mid].CompareTo(line) < 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}

using Synapse.Engine;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>Which attributes every box of a board shares; combined as bit flags.</summary>
[Flags]
public enum FieldGenFilter
{
    NoFilter = 0,
    /// <summary>All boxes of the board share one background colour.</summary>
    BgColor = 1,
    /// <summary>All boxes of the board share one shape.</summary>
    Outline = 2,
}

/// <summary>
/// The look of one box: a shape with its outline, a fill, a pattern inside the shape (one of the
/// shape's two variants) and a background, each layer with a palette colour. Its code is six
/// decimal digits in the order shape, pattern colour, fill colour, background colour, pattern
/// variant, outline colour; two boxes look the same exactly when their codes are equal.
/// </summary>
public readonly record struct BoxLook(int Shape, int PatternColor, int FillColor, int BackgroundColor, int PatternVariant, int OutlineColor)
{
    /// <summary>Colours of the palette; indices below <see cref="LowerHalfEnd"/> are its lower half.</summary>
    public const int PaletteSize = 7;
    public const int LowerHalfEnd = PaletteSize / 2;
    public const int PatternVariants = 2;
    /// <summary>One digit per attribute, so at most ten shapes.</summary>
    public const int MaxShapes = 10;

    /// <summary>
    /// Palette colours that a player with deuteranopia cannot tell apart: an olive green and a salmon
    /// of almost the same lightness, about 8 apart in CIELAB once simulated (Machado et al. 2009, and
    /// Viénot's projection agrees), where every other pair stays 12 or more apart. DeuteranopiaTests checks it.
    /// </summary>
    public const int DeuteranopeTwinA = 3;
    public const int DeuteranopeTwinB = 5;

    public string Code => string.Concat(Shape.ToString(), PatternColor.ToString(), FillColor.ToString(),
        BackgroundColor.ToString(), PatternVariant.ToString(), OutlineColor.ToString());

    /// <summary>Index of the pattern picture: every shape has its own two patterns.</summary>
    public int PatternImage => PatternVariants * Shape + PatternVariant;

    /// <summary>Reads a six-digit code; throws on anything else, since every code comes from a look.</summary>
    public static BoxLook FromCode(string code)
    {
        if (code.Length != 6 || !code.All(char.IsAsciiDigit))
            throw new FormatException("A box code is six decimal digits, not \"" + code + "\".");
        return new BoxLook(code[0] - '0', code[1] - '0', code[2] - '0', code[3] - '0', code[4] - '0', code[5] - '0');
    }

    public static bool InLowerHalf(int color) => color < LowerHalfEnd;

    /// <summary>
    /// The look as a deuteranope sees it, as a number: the twin colours count as one. Boards keep
    /// these distinct, so no box is told apart from another only by the twins' hue.
    /// </summary>
    public int SeenKey()
    {
        var key = Shape;
        key = key * 10 + Seen(PatternColor);
        key = key * 10 + Seen(FillColor);
        key = key * 10 + Seen(BackgroundColor);
        key = key * 10 + PatternVariant;
        return key * 10 + Seen(OutlineColor);
    }

    private static int Seen(int color) => color == DeuteranopeTwinB ? DeuteranopeTwinA : color;
}

/// <summary>One generated board: the looks row by row (row 0 at the top) and the box the query card asks for.</summary>
public sealed class PatternField
{
    public PatternField(int size, BoxLook[] looks, int answerRow, int answerColumn)
    {
        if (looks.Length != size * size) throw new ArgumentException("A board of size " + size + " has " + size * size + " looks.", nameof(looks));
        Size = size;
        Looks = looks;
        AnswerRow = answerRow;
        AnswerColumn = answerColumn;
        m_ansCode = looks[answerRow * size + answerColumn].Code;
    }

    public int Size { get; }
    public BoxLook[] Looks { get; }
    public int AnswerRow { get; }
    public int AnswerColumn { get; }

    /// <summary>The code on the query card: the answer box's code.</summary>
    public string m_ansCode { get; }

    public BoxLook LookAt(int row, int column) => Looks[row * Size + column];

    /// <summary>Whether the box at (row, column) is the one the query card shows.</summary>
    public bool IsAnswer(int row, int column) => row == AnswerRow && column == AnswerColumn;
}

/// <summary>
/// Builds boards of unique box looks and the query for one of them. Keeps the shared shape and
/// background colour of the current board; they are chosen by the board's first box and forgotten
/// by <see cref="ResetFilters"/> when the board is removed.
/// </summary>
public sealed class FieldGenerator
{
    public const int m_sizeToLevelMultiplier = 18;

    private readonly IRandomSource m_random;
    private readonly int m_shapeCount;
    private readonly HashSet<int> m_seen = new(64);

    /// <summary>The shared background colour of the current board, -1 until one is chosen.</summary>
    public int m_filterBgColorIdx = -1;
    /// <summary>The shared shape of the current board, -1 until one is chosen.</summary>
    public int m_filterOutlineIdx = -1;

    public FieldGenerator(IRandomSource random, int shapeCount)
    {
        if (shapeCount < 1 || shapeCount > BoxLook.MaxShapes)
            throw new ArgumentOutOfRangeException(nameof(shapeCount), shapeCount, "A code holds one digit per shape.");
        m_random = random;
        m_shapeCount = shapeCount;
    }

    public int ShapeCount => m_shapeCount;

    /// <summary>The filters of a board by its place in its block of 18: six plain boards, six on one background, six on one shape too.</summary>
    public static FieldGenFilter FiltersFor(int currentLevel) =>
        (currentLevel % m_sizeToLevelMultiplier) switch
        {
            < 6 => FieldGenFilter.NoFilter,
            < 12 => FieldGenFilter.BgColor,
            _ => FieldGenFilter.BgColor | FieldGenFilter.Outline,
        };

    public void ResetFilters()
    {
        m_filterBgColorIdx = -1;
        m_filterOutlineIdx = -1;
    }

    /// <summary>
    /// Draws one look. The draws come in this order: shape (unless shared and chosen), pattern
    /// variant, pattern colour, fill colour from the half opposite the pattern colour, background
    /// colour (unless shared and chosen), outline colour from the half opposite the background.
    /// </summary>
    public BoxLook GenerateRandomApperance(FieldGenFilter filters)
    {
        const int l = BoxLook.PaletteSize;
        if (!filters.HasFlag(FieldGenFilter.Outline) || m_filterOutlineIdx < 0)
            m_filterOutlineIdx = m_random.Range(0, m_shapeCount);
        var shape = m_filterOutlineIdx;
        var variant = m_random.Range(0, BoxLook.PatternVariants);
        var patternColor = m_random.Range(0, l);
        var fillColor = OppositeHalf(patternColor);
        if (!filters.HasFlag(FieldGenFilter.BgColor) || m_filterBgColorIdx < 0)
            m_filterBgColorIdx = m_random.Range(0, l);
        var backgroundColor = m_filterBgColorIdx;
        var outlineColor = OppositeHalf(backgroundColor);
        return new BoxLook(shape, patternColor, fillColor, backgroundColor, variant, outlineColor);
    }

    private int OppositeHalf(int color) =>
        BoxLook.InLowerHalf(color)
            ? m_random.Range(BoxLook.LowerHalfEnd, BoxLook.PaletteSize)
            : m_random.Range(0, BoxLook.LowerHalfEnd);

    /// <summary>
    /// A board of size × size looks, row by row, each redrawn until no box before it on the board
    /// looks the same (to a deuteranope too), then the answer's row and column, each in [0, size).
    /// Every board chooses its own shared shape and colour, even when the last one was not removed.
    /// </summary>
    public PatternField GenerateFieldsGrid(int size, int currentLevel)
    {
        ResetFilters();
        var filters = FiltersFor(currentLevel);
        var looks = new BoxLook[size * size];
        m_seen.Clear();
        for (var i = 0; i < looks.Length; i++)
        {
            BoxLook look;
            do look = GenerateRandomApperance(filters);
            while (!m_seen.Add(look.SeenKey()));
            looks[i] = look;
        }
        var row = m_random.Range(0, size);
        var column = m_random.Range(0, size);
        return new PatternField(size, looks, row, column);
    }
}

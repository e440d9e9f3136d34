namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>
/// Where the cells of one board lie, in the board's frame: x = 0 in the middle, y = 0 on the line
/// between the chain (above, y up) and the slots (below). Both grids share the column count and the
/// cell size; the chain grows upward from the line, the slots downward.
/// </summary>
public readonly record struct ChainGeometry(
    int Columns,
    int Symbols,
    float BlockSize,
    float BlockOffset,
    float StartX,
    float StartY,
    float TimerY)
{
    /// <summary>Columns of the grids at the start of every run and on a restart.</summary>
    public const int StartColumns = 5;

    /// <summary>Share of the canvas width the grids use.</summary>
    public const float WidthFilledPercentage = 0.95f;

    /// <summary>Gap between cells as a share of the cell side.</summary>
    public const float OffsetToBlockSizeFactor = 0.1f;

    /// <summary>
    /// Far more columns than any canvas the game runs on needs. Only a canvas too short for the
    /// countdown to fit at all would reach it; without it the growing loop would never end there.
    /// </summary>
    public const int MaxColumns = 64;

    /// <summary>
    /// Highest y the countdown may stand at when the line lies <paramref name="lineFromTop"/> below the
    /// canvas top and the countdown keeps <paramref name="topMargin"/> clear of the top and of the safe
    /// area's inset (counted by its size, whichever way it is measured).
    /// </summary>
    public static float MaxTimerY(float lineFromTop, float topInset, float topMargin) =>
        lineFromTop - (MathF.Abs(topInset) + topMargin);

    /// <summary>The values for exactly <paramref name="columns"/> columns.</summary>
    public static ChainGeometry For(int columns, int symbols, float canvasWidth)
    {
        var width = canvasWidth * WidthFilledPercentage;
        const float factor = OffsetToBlockSizeFactor;
        var blockSize = width / (factor * (columns - 1) + columns);
        var blockOffset = (factor + 1f) * blockSize;
        var rowsAbove = (symbols - 1) / columns;
        return new ChainGeometry(
            columns,
            symbols,
            blockSize,
            blockOffset,
            StartX: blockSize / 2f - width / 2f,
            StartY: blockOffset * (rowsAbove + 0.5f),
            TimerY: blockOffset * (rowsAbove + 1.3f));
    }

    /// <summary>
    /// Starts from <paramref name="columns"/> and adds columns until the countdown stands low enough;
    /// never fewer columns than given, so a run's grids only ever widen.
    /// </summary>
    public static ChainGeometry Fit(int columns, int symbols, float canvasWidth, float maxTimerY)
    {
        var geometry = For(columns, symbols, canvasWidth);
        while (geometry.TimerY > maxTimerY && geometry.Columns < MaxColumns)
            geometry = For(geometry.Columns + 1, symbols, canvasWidth);
        return geometry;
    }

    /// <summary>
    /// Cells run row by row from the top left (chain) or from just below the line (slots); the last
    /// row, when it is not full, stands in the middle rather than against the left edge.
    /// </summary>
    public float ColumnX(int index)
    {
        var inRow = Math.Min(Columns, Symbols - index / Columns * Columns);
        return StartX + (index % Columns + (Columns - inRow) / 2f) * BlockOffset;
    }

    /// <summary>Centre of room <paramref name="index"/> of the chain, above the line.</summary>
    public (float X, float Y) RoomAt(int index) => (ColumnX(index), StartY - index / Columns * BlockOffset);

    /// <summary>Centre of slot <paramref name="index"/> below the line.</summary>
    public (float X, float Y) SlotAt(int index) => (ColumnX(index), -BlockOffset / 2f - index / Columns * BlockOffset);
}

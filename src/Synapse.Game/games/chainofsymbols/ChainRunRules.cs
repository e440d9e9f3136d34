namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>
/// The numbers of a run: a start level is a number of symbols, every symbol count gets three boards
/// with shorter and shorter memorising times, and then the chain grows by one. Board numbers
/// (`m_level`) run 1, 2, 3 for three symbols, 4, 5, 6 for four, so a count s starts at 3s - 8.
/// </summary>
public static class ChainRunRules
{
    /// <summary>Symbols of the smallest start level, and the highest start level of a new profile.</summary>
    public const int FirstStartLevel = 3;

    public const int BoardsPerSymbolCount = 3;

    /// <summary>From this board number on the stage text says the top was reached (26 symbols).</summary>
    public const int MaxLevel = 70;

    /// <summary>Points of a solved board, for 3 to 26 symbols.</summary>
    public static readonly int[] m_pointsArray =
    [
        10, 20, 35, 55, 80, 110, 150, 210, 280, 370, 490, 600,
        750, 900, 1100, 1350, 1650, 2000, 2400, 2800, 3200, 3600, 4000, 5000,
    ];

    /// <summary>Beyond the table each extra symbol is worth 500 more.</summary>
    public const int PointsPerExtraSymbol = 500;

    /// <summary>
    /// Memorising seconds per symbol for the first, second and third board of a count, in tenths:
    /// in whole numbers the product is exact (1.8 x 5 is 9 here, where 1.8f widened to double gives 8.99...).
    /// </summary>
    private static readonly int[] s_memorisingTenths = [23, 18, 15];

    /// <summary>Symbols of a run started with start-level button <paramref name="button"/>.</summary>
    public static int SymbolsOfStartButton(int button) => button + FirstStartLevel;

    /// <summary>A button is open up to the highest symbol count the player reached.</summary>
    public static bool IsStartButtonUnlocked(int button, int unlockedLevel) =>
        SymbolsOfStartButton(button) <= unlockedLevel;

    /// <summary>The board number of the first board with <paramref name="symbols"/> symbols.</summary>
    public static int LevelOfFirstBoard(int symbols) => BoardsPerSymbolCount * symbols - 8;

    /// <summary>Place of a board among the three of its symbol count: 0, 1 or 2.</summary>
    public static int PlaceOf(int level) => ((level - 1) % BoardsPerSymbolCount + BoardsPerSymbolCount) % BoardsPerSymbolCount;

    /// <summary>Whole seconds the chain of board <paramref name="level"/> is shown.</summary>
    public static int ShuffleDelay(int level, int symbols) => s_memorisingTenths[PlaceOf(level)] * symbols / 10;

    /// <summary>The clock a run starts with.</summary>
    public static int GameTimeInSeconds(int symbols) => 3 * symbols + 10 * (symbols / 3);

    public static int PointsFor(int symbols)
    {
        var last = m_pointsArray.Length - 1 + FirstStartLevel;
        if (symbols <= last) return m_pointsArray[Math.Max(symbols - FirstStartLevel, 0)];
        return m_pointsArray[^1] + (symbols - last) * PointsPerExtraSymbol;
    }

    /// <summary>Seconds a solved board adds to the clock.</summary>
    public static int TimeRewardFor(int symbols) => symbols / 2;

    /// <summary>After the third board of a count the next board has one symbol more.</summary>
    public static bool NextBoardAddsSymbol(int solvedLevel) => solvedLevel % BoardsPerSymbolCount == 0;

    public static bool IsMaxLevel(int level) => level >= MaxLevel;

    /// <summary>The stage line under the score; built only when the board number or the count changes.</summary>
    public static string StageText(int level, int boardsCounter) =>
        IsMaxLevel(level) ? "MAX LEVEL" : "BOARDS " + boardsCounter + "/" + BoardsPerSymbolCount;
}

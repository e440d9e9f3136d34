namespace Synapse.Game.Games.Skyscrapers;

/// <summary>What a board of one game level gives: cells given at the start, seconds and points for solving it.</summary>
public readonly record struct BoardReward(int Hints, int TimeReward, int Points);

/// <summary>A board template: its size and the last game level played on it before the next template.</summary>
public readonly record struct BoardTemplate(int Size, int MaxLevel);

/// <summary>
/// The level ladder of Skyscrapers as tables. A run climbs game levels one board at a time from the
/// first game level of its start level; the eleven start levels count the boards towards the next
/// unlock, and the templates grow from 3 x 3 to 6 x 6 as the game levels rise.
/// </summary>
public static class SkyscrapersLevels
{
    public const int FirstStartLevel = 1;
    public const int LastStartLevel = 11;

    /// <summary>The first game level of start levels 1 … 11.</summary>
    public static readonly IReadOnlyList<int> m_mapLevelToButton = Array.AsReadOnly([1, 9, 16, 20, 23, 26, 29, 31, 33, 34, 35]);

    /// <summary>The clock of a run begun at start levels 1 … 11, in seconds.</summary>
    public static readonly IReadOnlyList<int> RunTimes = Array.AsReadOnly([60, 60, 60, 60, 75, 90, 180, 280, 300, 400, 460]);

    /// <summary>The template a run begun at start levels 1 … 11 is played on first.</summary>
    public static readonly IReadOnlyList<int> StartTemplates = Array.AsReadOnly([0, 1, 1, 2, 2, 3, 3, 3, 3, 3, 3]);

    /// <summary>
    /// Template 0 first. Each of the first three ends the game level before the next one's first start
    /// level begins (9, 20, 26), so a run that climbs on changes size where a fresh run would start; the
    /// last one takes every level from 26 on.
    /// </summary>
    public static readonly IReadOnlyList<BoardTemplate> Templates = Array.AsReadOnly(
    [
        new BoardTemplate(3, 8),
        new BoardTemplate(4, 19),
        new BoardTemplate(5, 25),
        new BoardTemplate(6, int.MaxValue),
    ]);

    /// <summary>Game levels 1 … 34, by the last level of each row; every other level is <see cref="BeyondTable"/>.</summary>
    private static readonly (int UpTo, BoardReward Reward)[] s_rewards =
    [
        (2, new(3, 4, 7)),
        (4, new(2, 4, 7)),
        (6, new(1, 5, 7)),
        (8, new(0, 5, 7)),
        (10, new(8, 3, 20)),
        (12, new(7, 14, 25)),
        (15, new(6, 10, 30)),
        (16, new(5, 5, 50)),
        (17, new(4, 27, 70)),
        (18, new(3, 19, 110)),
        (19, new(2, 5, 130)),
        (20, new(11, 35, 150)),
        (21, new(10, 40, 170)),
        (22, new(9, 5, 190)),
        (23, new(8, 60, 230)),
        (24, new(7, 60, 270)),
        (25, new(6, 20, 310)),
        (26, new(18, 90, 500)),
        (27, new(16, 90, 500)),
        (28, new(14, 40, 500)),
        (29, new(12, 170, 1000)),
        (30, new(10, 100, 1000)),
        (31, new(8, 180, 2500)),
        (32, new(6, 80, 2500)),
        (33, new(4, 100, 5000)),
        (34, new(2, 120, 7500)),
    ];

    /// <summary>Game level 35 and every later one: no hints, 360 s and 9000 points.</summary>
    public static readonly BoardReward BeyondTable = new(0, 360, 9000);

    public static BoardReward RewardFor(int gameLevel)
    {
        if (gameLevel < 1) return BeyondTable;
        foreach (var (upTo, reward) in s_rewards)
            if (gameLevel <= upTo) return reward;
        return BeyondTable;
    }

    /// <summary>Boards from the start of start level <paramref name="startLevel"/> to the next one; 0 at the last.</summary>
    public static int BoardsToNextStartLevel(int startLevel) =>
        startLevel < LastStartLevel ? m_mapLevelToButton[startLevel] - m_mapLevelToButton[startLevel - 1] : 0;

    /// <summary>
    /// A stored count of unlocked start levels read safely: a damaged profile may hold anything, and
    /// the count indexes the tables above.
    /// </summary>
    public static int ClampStartLevel(int stored) => Math.Clamp(stored, FirstStartLevel, LastStartLevel);
}

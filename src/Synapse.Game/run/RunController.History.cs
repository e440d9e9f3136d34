using Synapse.Game.Services;

namespace Synapse.Game.Run;

/// <summary>What the run history keeps of a run: counted while it is played, handed over when it reaches its score screen.</summary>
public abstract partial class RunController
{
    /// <summary>
    /// The answers of this run that its game's rules judged wrong (see <see cref="CountWrongMove"/>).
    /// A game whose boards are solved the moment they are right (Kakurasu, Numbers Tab) has none.
    /// </summary>
    public int m_wrongMoves;

    /// <summary>Boards solved in this run over all its stages (the boards counter starts again at each stage in some games).</summary>
    public int m_boardsSolved;

    // The game's clock and the number of open start levels when the run began.
    private double m_runStartedAt;
    private int m_openStartLevelsAtStart;

    /// <summary>
    /// Counts one wrong answer of a run: a full board checked and found breaking a rule, a wrong box
    /// tapped, a wrong count confirmed. A check of a board with empty cells is no answer, and the
    /// tutorial counts nothing.
    /// </summary>
    protected void CountWrongMove()
    {
        if (m_isRunLive && !m_isTutorial) m_wrongMoves++;
    }

    private void BeginHistoryEntry()
    {
        m_wrongMoves = 0;
        m_boardsSolved = 0;
        m_runStartedAt = World.Time;
        m_openStartLevelsAtStart = OpenStartLevels();
    }

    private int OpenStartLevels()
    {
        var unlocked = Game.UnlockedLevel(Profile);
        var open = 0;
        for (var i = 0; i < Game.StartLevels.Count; i++)
            if (Game.IsStartLevelOpen(unlocked, i)) open++;
        return open;
    }

    /// <summary>The score and the category as they stood before the run's points were credited.</summary>
    private readonly record struct HistoryBaseline(int Score, int Level, int Points);

    private HistoryBaseline TakeHistoryBaseline() =>
        new(m_scoreValue, CategoryFields.Level(Profile, GameCategory), CategoryFields.AllPoints(Profile, GameCategory));

    /// <summary>
    /// The run reached its score screen: its summary goes to the history, under the name its record was
    /// kept by (null when it was not). A replay plays no player's run and keeps none, as its records do.
    /// </summary>
    private void KeepInHistory(HistoryBaseline before, string? recordName)
    {
        // A practice try of the day's challenge credits nothing, so it is no part of the player's record either.
        if (IsPractice) return;
        var daily = m_daily is not null;
        if (World.Shared.Get<RunRecords>() is { m_keepFinished: false }) return;
        if (HistoryManager.Of(World) is not { } history) return;
        var ended = history.Now(out var trusted);
        if (!trusted) World.Log.Write($"history: no trusted time yet; this {Game.Screen} run is dated by the device's clock");
        var d = Profile;
        history.Record(new RunSummary(ended, Game.Screen, GameCategory.ToString(), m_selectedLevel, before.Score,
            Math.Max(0, CategoryFields.AllPoints(d, GameCategory) - before.Points), m_boardsSolved, World.Time - m_runStartedAt,
            m_wrongMoves, before.Level, CategoryFields.Level(d, GameCategory), recordName, daily)
        {
            OpenedStartLevel = OpenStartLevels() > m_openStartLevelsAtStart,
        });
    }
}

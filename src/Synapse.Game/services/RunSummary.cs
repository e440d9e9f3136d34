namespace Synapse.Game.Services;

/// <summary>
/// What the history keeps of one finished run: when it ended (trusted time, UTC), what was played and
/// what it produced. The category is kept by its name ("Math") so that the history reads without the
/// run's types.
/// </summary>
public sealed record RunSummary(
    DateTime EndedUtc,
    string Game,
    string Category,
    int StartLevel,
    int Score,
    int Points,
    int Boards,
    double Seconds,
    int WrongMoves,
    int CategoryLevelBefore,
    int CategoryLevelAfter,
    string? RecordName,
    bool Daily)
{
    /// <summary>The run opened a start level of its game that was closed when it began.</summary>
    public bool OpenedStartLevel { get; init; }
}

namespace Synapse.Server.Runs;

/// <summary>
/// What the replay of a submitted run record produced. The server credits exactly these numbers:
/// <see cref="Score"/> to the game's boards, <see cref="Points"/> to HighScores.
/// </summary>
/// <param name="Game">The game's screen name ("Kakurasu"): letters and digits, at most 32.</param>
/// <param name="Score">The run's final score as the replay reached it; 0 or more.</param>
/// <param name="Points">The points the replay's solved boards paid; 0 or more.</param>
/// <param name="Boards">Boards the replay solved.</param>
/// <param name="RecordId">
/// The run's identity, the same for the same run however its bytes are packed (a hash of its decoded
/// content): a second submission with this id is not counted again. 8 to 128 characters of
/// [0-9A-Za-z_-].
/// </param>
public sealed record VerifiedRun(string Game, int Score, int Points, int Boards, string RecordId)
{
    /// <summary>The seed the run's boards came from (a day's challenge has its day's).</summary>
    public int Seed { get; init; }
    /// <summary>The game's play options as the run began; one bit marks a day's challenge.</summary>
    public uint PlayOptions { get; init; }
}

/// <summary>The verifier's answer: a verified run, or why the record is refused (a sentence a player can read).</summary>
public readonly record struct Verification(VerifiedRun? Run, string? Refusal)
{
    public static Verification Verified(VerifiedRun run) => new(run, null);

    public static Verification Refused(string reason) => new(null, reason);
}

/// <summary>
/// Replays a submitted run record and says what it really produced. It must never throw on bad bytes
/// (a throw is answered as a server fault), and its work must be bounded by the record's length.
/// Only finished runs are to be verified: a record of a run left or still in progress is refused.
/// </summary>
public interface IRunVerifier
{
    Verification Verify(ReadOnlyMemory<byte> record);
}

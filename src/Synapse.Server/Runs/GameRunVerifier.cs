using System.Security.Cryptography;
using Synapse.Game.Replay;
using Synapse.Game.Run;

namespace Synapse.Server.Runs;

/// <summary>
/// Credits a run only as the game itself replays it: the record's inputs are played on the headless game
/// and the numbers it reaches are the ones counted, whatever the submission claims.
/// </summary>
public sealed class GameRunVerifier : IRunVerifier
{
    private readonly RunVerifier m_verifier = new();

    public Verification Verify(ReadOnlyMemory<byte> record)
    {
        // The game's verifier answers every byte string, a game fault met while replaying included.
        var verdict = m_verifier.Check(record.Span);
        if (!verdict.Accepted || verdict.Result is not { } result || verdict.Record is not { } run)
            return Verification.Refused($"the run was not verified: {verdict.Detail}");
        if (result.Outcome != RunOutcome.Finished)
            return Verification.Refused("only a finished run is credited; this one was left before its end");
        // The run's identity is its content as this build writes it, so repacking the bytes changes nothing.
        var id = Convert.ToHexStringLower(SHA256.HashData(run.ToBytes()));
        return Verification.Verified(new VerifiedRun(run.Game, Math.Max(0, result.Score), Math.Max(0, result.Points), result.BoardsSolved, id)
        {
            Seed = run.Seed,
            PlayOptions = run.Profile.PlayOptions,
        });
    }
}

namespace Synapse.Server.Runs;

/// <summary>Until the game's replay verifier is wired in, no run can be credited: each is refused, saying so.</summary>
public sealed class NoVerifier : IRunVerifier
{
    public Verification Verify(ReadOnlyMemory<byte> record) =>
        Verification.Refused("this server cannot verify runs yet, so none is credited");
}

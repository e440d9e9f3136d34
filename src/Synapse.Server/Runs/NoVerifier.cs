namespace Synapse.Server.Runs;

/// <summary>Credits no run: each is refused, saying so. For a server measured on its reads alone.</summary>
public sealed class NoVerifier : IRunVerifier
{
    public Verification Verify(ReadOnlyMemory<byte> record) =>
        Verification.Refused("this server cannot verify runs yet, so none is credited");
}

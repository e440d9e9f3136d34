namespace Synapse.Game.Platform;

/// <summary>
/// The time answered inside the game's own process, when no time service is configured: the same
/// answer text the service gives, from this machine's clock, with no server and no socket. It
/// counts on the local clock, as the built-in service always did.
/// </summary>
public sealed class LocalTimeRequester(Func<string> answer) : ITimeRequester
{
    public TimeRequest Get(string url)
    {
        var request = new TimeRequest(url);
        request.Answer(answer());
        return request;
    }
}

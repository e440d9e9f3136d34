using Synapse.Engine;

namespace Synapse.Monkey;

/// <summary>
/// Reads every line the game writes to its log as it is written, for those that report a fault, and
/// keeps none: the first such line is the broken invariant. The lines themselves stay in the host's
/// bounded log.
/// </summary>
public sealed class LogWatch(MonkeyWorld world) : ILog
{
    // Log lines that report a fault rather than the normal course of the game.
    private static readonly string[] s_errorMarks =
        ["Error", "FAIL", "xception", "could not", "cannot", "does not exist", "not built yet", "There is no", "Too many"];
    // The player said no on the store's card: the store reports it as a failed purchase.
    private static readonly string[] s_normalMarks = ["PurchaseFailureReason: UserCancelled"];

    /// <summary>"error in the log: " and the first line that reports a fault; null while there is none.</summary>
    public string? Broken { get; private set; }

    public void Write(string line)
    {
        if (Broken is not null || !IsFault(line)) return;
        Broken = "error in the log: " + line;
    }

    private bool IsFault(string line)
    {
        foreach (var mark in s_normalMarks)
            if (line.Contains(mark, StringComparison.Ordinal)) return false;
        if (world.ServiceHasFailed && IsTimeServiceError(line)) return false;
        foreach (var mark in s_errorMarks)
            if (line.Contains(mark, StringComparison.Ordinal)) return true;
        return false;
    }

    // The time manager names the request ("?t=…") or its address when an answer fails or never comes.
    private static bool IsTimeServiceError(string line) =>
        (line.StartsWith("?t=", StringComparison.Ordinal) && line.Contains(": Error: ", StringComparison.Ordinal))
        || line.Contains(": no answer in ", StringComparison.Ordinal);
}

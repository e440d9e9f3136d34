using Synapse.Engine;
using Synapse.Game.Profile;

namespace Synapse.Desktop.Rendering;

/// <summary>
/// Tells a player whose machine has no sans-serif font which packages bring one: on the first start
/// that finds none, and not again (every start still says it in the log). That it was told is kept
/// as an empty file in the state folder beside the log; without that folder it is told every start.
/// </summary>
internal static class FontsMissingCard
{
    public const string Title = "FONTS MISSING";
    public const string Text = "Install the packages fontconfig and fonts-dejavu-core.";
    public const string ToldFileName = "fonts-missing-told";

    /// <summary>Posts the card unless <paramref name="stateFolder"/> remembers it was shown; returns whether it did.</summary>
    public static bool PostOnce(Runtime runtime, string? stateFolder)
    {
        var told = stateFolder is null ? null : Path.Combine(stateFolder, ToldFileName);
        if (told is not null && File.Exists(told)) return false;
        NoticeCard.Post(runtime, Title, Text, NoticeCard.ShortHeight);
        if (told is null) return true;
        try
        {
            File.WriteAllBytes(told, []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Write($"fonts: {told} could not be written ({e.Message}); the card will show again next start");
        }
        return true;
    }
}

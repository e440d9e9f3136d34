using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Profile;

/// <summary>Tells the player, once, that the settings file was damaged and has been repaired, and where the damaged copy is.</summary>
public sealed class SettingsNotice(GameSettings settings) : Behaviour
{
    public const string Title = "SETTINGS REPAIRED";

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (settings.RepairedFromCopy is not { } copy) return;
        settings.RepairedFromCopy = null;
        NoticeCard.Post(World, Title, GameSettingsFile.FileName + " was damaged. Every setting that could be read was kept; the others are back to their defaults.\n\n"
            + "The damaged file was kept as\n" + NoticeCard.BreakPath(copy));
    }
}

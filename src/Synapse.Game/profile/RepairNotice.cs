using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Profile;

/// <summary>Tells the player, once for each, that a file of the data folder was damaged and repaired, and where the damaged copy is.</summary>
public sealed class RepairNotice(FileRepairs repairs) : Behaviour
{
    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        // The newest screen's notice listens; the card itself outlives the screen.
        var runtime = World;
        repairs.Listen(r => NoticeCard.Post(runtime, r.Title, Text(r) + NoticeCard.SeeTheLog(runtime.Log)));
    }

    public static string Text(FileRepairs.Repair repair) =>
        repair.File + " was damaged. "
        + (repair.Kept > 0 ? "Everything in it that could be read was kept." : "Nothing in it could be read.")
        + "\n\nThe damaged file was kept as\n" + NoticeCard.BreakPath(repair.Copy);
}

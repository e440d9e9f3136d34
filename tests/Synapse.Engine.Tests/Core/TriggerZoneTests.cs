/*
 * Checks which elements hear of a contact, when and in what order, by moving boxes over still
 * zones in a headless host. Lanes builds the scene through Zone, which gives an element a collider
 * and a probe, and the probes share the one journal that the test reads back. The theory plays a
 * small text script, one frame per step, and compares the contact entries in exact order. The
 * second test uses Catcher to destroy a box from inside a report.
 */
using System.Numerics;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Core;

public class TriggerZoneTests
{
    private const float Lane = 960f;

    /// <summary>A still zone in the middle of the lane, a still pair of pads that overlap, and two moving boxes parked far away.</summary>
    private static (HeadlessHost Host, Journal Journal) Lanes()
    {
        var journal = new Journal();
        var host = Open(root =>
        {
            Zone(root, "Zone", 540, Lane, 200, moving: false, journal);
            // The pads span x 150 to 250 and 180 to 280 at the same height, so they overlap from
            // the first frame.
            Zone(root, "PadA", 200, 1500, 100, moving: false, journal);
            Zone(root, "PadB", 230, 1500, 100, moving: false, journal);
            Zone(root, "Box", 100, 300, 50, moving: true, journal);
            Zone(root, "Cart", 100, 1800, 50, moving: true, journal);
        });
        return (host, journal);
    }

    private static Probe Zone(Element root, string name, float x, float y, float size, bool moving, Journal journal)
    {
        var e = root.Place(name, x, y, size, size);
        e.Add(new Collider2D { Moving = moving });
        return e.AddProbe(journal);
    }

    /// <summary>
    /// Probes also journal life-cycle events, and hiding or showing an element adds more of them,
    /// so the entries are filtered down to contacts before they are compared.
    /// </summary>
    private static IEnumerable<string> Contacts(Journal journal) =>
        journal.Entries.Where(e => e.Contains(".Enter:") || e.Contains(".Exit:"));

    /// <summary>
    /// In a script "|" ends a frame and "," joins actions within one. The zone spans x 440 to 640
    /// and a box is 50 wide, so 300 and 900 are outside, 540 and 560 inside. A hidden element gets
    /// no exit report itself, though its partner does; a disabled collider still lets both hear of
    /// it. Box and Cart moved together to 900 keep touching, so no exit passes between them.
    /// </summary>
    [Theory]
    [InlineData("Box@300 | Box@540 | Box@560 | Box@900",
        "Box.Enter:Zone Zone.Enter:Box Box.Exit:Zone Zone.Exit:Box")]
    [InlineData("Box@540 | hide Box | show Box",
        "Box.Enter:Zone Zone.Enter:Box Zone.Exit:Box Box.Enter:Zone Zone.Enter:Box")]
    [InlineData("Box@540 | disable Box | enable Box",
        "Box.Enter:Zone Zone.Enter:Box Box.Exit:Zone Zone.Exit:Box Box.Enter:Zone Zone.Enter:Box")]
    [InlineData("Box@540 | hide Zone | show Zone",
        "Box.Enter:Zone Zone.Enter:Box Box.Exit:Zone Box.Enter:Zone Zone.Enter:Box")]
    [InlineData("Box@540, Cart@540 | Box@900, Cart@900",
        "Box.Enter:Zone Zone.Enter:Box Box.Enter:Cart Cart.Enter:Box Cart.Enter:Zone Zone.Enter:Cart " +
        "Box.Exit:Zone Zone.Exit:Box Cart.Exit:Zone Zone.Exit:Cart")]
    [InlineData("Box@540, Cart@560 | Box@560 | Box@540", "Box.Enter:Zone Zone.Enter:Box Box.Enter:Cart Cart.Enter:Box Cart.Enter:Zone Zone.Enter:Cart")]
    [InlineData("PadA@220 | PadA@200", "")] // still zones never report, even when moved
    public void A_moving_collider_reports_entering_and_leaving_once_to_both_elements(string frames, string expected)
    {
        var (host, journal) = Lanes();
        host.Frames(1);

        foreach (var frame in frames.Split('|', StringSplitOptions.TrimEntries))
        {
            foreach (var action in frame.Split(',', StringSplitOptions.TrimEntries))
            {
                var at = action.IndexOf('@');
                if (at > 0)
                {
                    // "Box@540" puts the centre at (540, 960). The height is set as well, so
                    // PadA@220 also takes that pad off PadB, and even that must go unreported.
                    host.Runtime.FindAnywhere(action[..at])!.SetWorldCenter(new Vector2(float.Parse(action[(at + 1)..]), Lane));
                    continue;
                }
                var (verb, name) = (action.Split(' ')[0], action.Split(' ')[1]);
                var e = host.Runtime.FindAnywhere(name)!;
                switch (verb)
                {
                    case "hide": e.Hide(); break;
                    case "show": e.Show(); break;
                    case "disable": e.Require<Collider2D>().Enabled = false; break;
                    case "enable": e.Require<Collider2D>().Enabled = true; break;
                }
            }
            host.Frames(1);
        }
        // Idle frames would expose a contact that is reported again while it lasts.
        host.Frames(3);

        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries), Contacts(journal));
    }

    /// <summary>
    /// At 540 the box overlaps both Trap and Sensor. Trap's report destroys it, so neither a Sensor
    /// contact nor an exit may follow. Cart then enters both, which shows that the zones still
    /// report afterwards.
    /// </summary>
    [Fact]
    public void A_collider_destroyed_by_a_contact_report_reports_nothing_more()
    {
        var journal = new Journal();
        var host = Open(root =>
        {
            Zone(root, "Trap", 540, Lane, 200, moving: false, journal).Owner.Add(new Catcher("Box"));
            Zone(root, "Sensor", 560, Lane, 200, moving: false, journal);
            Zone(root, "Box", 100, 300, 50, moving: true, journal);
            Zone(root, "Cart", 100, 1800, 50, moving: true, journal);
        });
        host.Frames(1);
        var box = host.Get("Box");

        box.SetWorldCenter(new Vector2(540, Lane));
        host.Frames(3);
        Assert.True(box.IsDestroyed);
        host.Get("Cart").SetWorldCenter(new Vector2(540, Lane));
        host.Frames(1);

        Assert.Equal(["Box.Enter:Trap", "Trap.Enter:Box", "Cart.Enter:Trap", "Trap.Enter:Cart", "Cart.Enter:Sensor", "Sensor.Enter:Cart"],
            Contacts(journal));
    }

    /// <summary>Removes whatever named element enters its zone, as a warehouse exit removes a box.</summary>
    private sealed class Catcher(string prey) : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider2D own, Collider2D other)
        {
            if (other.Owner.Name == prey) other.Owner.Destroy();
        }
    }
}

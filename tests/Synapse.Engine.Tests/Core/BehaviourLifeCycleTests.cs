/*
 * Checks when and in what order behaviours are told that they wake, start, are shown, hidden or
 * destroyed. Probes placed on elements write each call to a shared journal as "Element.Call", and
 * the tests compare that record with the expected sequence. Most tests use the tree built by
 * Scene, run frames through the headless host and clear the journal once the setup calls are no
 * longer of interest. The last test changes the tree from inside the handlers themselves.
 */
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Core;

public class BehaviourLifeCycleTests
{
    /// <summary>
    /// Holds the host, the elements and their probes by name, so a test can act on an element and
    /// read its probe's update count. The probes share one journal, which makes the order between
    /// elements visible.
    /// </summary>
    private sealed class Scene
    {
        public readonly Journal Journal = new();
        public HeadlessHost Host = null!;
        public Element Root = null!;
        public readonly Dictionary<string, Element> Elements = new();
        public readonly Dictionary<string, Probe> Probes = new();

        /// <summary>Panel > Child > Grandchild, and Sibling beside Child; one probe on each.</summary>
        public static Scene Build(Action<Scene>? configure = null)
        {
            var s = new Scene();
            s.Host = Open(root =>
            {
                s.Root = root;
                var panel = s.Add(root, "Panel");
                var child = s.Add(panel, "Child");
                s.Add(child, "Grandchild");
                s.Add(panel, "Sibling");
                configure?.Invoke(s);
            });
            return s;
        }

        /// <summary>
        /// The probe goes on as soon as the element is placed, before its children exist, so in
        /// Build a parent's entries come ahead of its children's.
        /// </summary>
        private Element Add(Element parent, string name)
        {
            var e = parent.AddChild(name);
            Elements[name] = e;
            Probes[name] = e.AddProbe(Journal);
            return e;
        }
    }

    [Fact]
    public void A_placed_behaviour_wakes_and_is_enabled_at_once_then_starts_once_before_its_first_update()
    {
        var s = Scene.Build();
        // No frame has run yet: waking and enabling happen while the screen is being built, one
        // element at a time.
        Assert.Equal(
            ["Panel.Awake", "Panel.OnEnable", "Child.Awake", "Child.OnEnable", "Grandchild.Awake", "Grandchild.OnEnable",
             "Sibling.Awake", "Sibling.OnEnable"],
            s.Journal.Entries);
        s.Journal.Clear();

        s.Host.Frames(3);

        // Every Start comes before the first update of any behaviour, rather than each behaviour
        // starting and updating in turn.
        Assert.Equal(["Panel.Start", "Child.Start", "Grandchild.Start", "Sibling.Start",
                      "Panel.FirstUpdate", "Child.FirstUpdate", "Grandchild.FirstUpdate", "Sibling.FirstUpdate"],
            s.Journal.Entries);
        // The journal shows just the first update, so the probe's counter has to confirm all three
        // frames.
        Assert.Equal(3, s.Probes["Grandchild"].Updates);
    }

    /// <summary>
    /// Hiding tells a parent before its children, while destroying tells them in the reverse order:
    /// Sibling, Grandchild, Child, Panel. An element that is already hidden is not disabled again
    /// when its parent is hidden or destroyed, and one hidden by its own call stays hidden when its
    /// parent is shown.
    /// </summary>
    [Theory]
    [InlineData("hide Panel", "Panel.OnDisable Child.OnDisable Grandchild.OnDisable Sibling.OnDisable")]
    [InlineData("hide Child", "Child.OnDisable Grandchild.OnDisable")]
    [InlineData("hide Panel; hide Panel", "Panel.OnDisable Child.OnDisable Grandchild.OnDisable Sibling.OnDisable")]
    [InlineData("hide Child; hide Panel", "Child.OnDisable Grandchild.OnDisable Panel.OnDisable Sibling.OnDisable")]
    [InlineData("hide Child; hide Panel; show Panel",
        "Child.OnDisable Grandchild.OnDisable Panel.OnDisable Sibling.OnDisable Panel.OnEnable Sibling.OnEnable")]
    [InlineData("hide Panel; show Panel",
        "Panel.OnDisable Child.OnDisable Grandchild.OnDisable Sibling.OnDisable Panel.OnEnable Child.OnEnable Grandchild.OnEnable Sibling.OnEnable")]
    [InlineData("destroy Child", "Child.OnDisable Grandchild.OnDisable Grandchild.OnDestroy Child.OnDestroy")]
    [InlineData("destroy Child; destroy Child", "Child.OnDisable Grandchild.OnDisable Grandchild.OnDestroy Child.OnDestroy")]
    [InlineData("hide Child; destroy Panel",
        "Child.OnDisable Grandchild.OnDisable Panel.OnDisable Sibling.OnDisable Sibling.OnDestroy Grandchild.OnDestroy Child.OnDestroy Panel.OnDestroy")]
    [InlineData("destroy Grandchild; destroy Panel",
        "Grandchild.OnDisable Grandchild.OnDestroy Panel.OnDisable Child.OnDisable Sibling.OnDisable Sibling.OnDestroy Child.OnDestroy Panel.OnDestroy")]
    public void Showing_hiding_and_destroying_notify_each_behaviour_below_once(string actions, string expected)
    {
        var s = Scene.Build();
        // One frame gets waking, starting and the first update over with, so that the journal then
        // holds only what the actions cause.
        s.Host.Frames(1);
        s.Journal.Clear();

        foreach (var action in actions.Split(';', StringSplitOptions.TrimEntries))
        {
            var (verb, name) = (action.Split(' ')[0], action.Split(' ')[1]);
            var e = s.Elements[name];
            switch (verb)
            {
                case "hide": e.Hide(); break;
                case "show": e.Show(); break;
                case "destroy": e.Destroy(); break;
            }
        }
        // Frames run after the actions so that a late or repeated notification would also reach
        // the journal.
        s.Host.Frames(2);

        Assert.Equal(expected.Split(' '), s.Journal.Entries);
    }

    [Fact]
    public void Hidden_behaviours_get_no_updates_and_do_not_start_again_when_shown()
    {
        var s = Scene.Build();
        s.Host.Frames(2);
        s.Elements["Child"].Hide();
        s.Host.Frames(5);
        // Panel and Sibling run in all 2 + 5 frames; Child and the Grandchild below it stop at 2.
        Assert.Equal((7, 2, 2, 7),
            (s.Probes["Panel"].Updates, s.Probes["Child"].Updates, s.Probes["Grandchild"].Updates, s.Probes["Sibling"].Updates));

        s.Elements["Child"].Show();
        s.Host.Frames(1);

        Assert.Equal(3, s.Probes["Grandchild"].Updates);
        Assert.Equal(1, s.Journal.Count("Grandchild.Start"));
    }

    [Fact]
    public void An_element_placed_hidden_wakes_only_when_first_shown()
    {
        var journal = new Journal();
        Element hidden = null!;
        var host = Open(root =>
        {
            hidden = root.AddChild("Hidden");
            // Hidden before the probe is added, because a behaviour placed on a visible element
            // wakes at once.
            hidden.Hide();
            hidden.AddProbe(journal);
        });
        host.Frames(3);
        Assert.Empty(journal.Entries);

        hidden.Show();
        host.Frames(1);
        hidden.Hide();
        hidden.Show();

        // The second show brings only OnEnable: Awake and Start are not repeated.
        Assert.Equal(["Hidden.Awake", "Hidden.OnEnable", "Hidden.Start", "Hidden.FirstUpdate", "Hidden.OnDisable", "Hidden.OnEnable"],
            journal.Entries);
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_wakes_at_once_and_starts_in_the_next_frame()
    {
        var s = Scene.Build();
        Probe? late = null;
        s.Probes["Panel"].OnUpdate = _ =>
        {
            // The condition holds in the second frame only, so a single element is added, in the
            // middle of that frame's updates.
            if (s.Host.Runtime.FrameCount == 2) late = s.Elements["Panel"].AddChild("Late").AddProbe(s.Journal);
        };

        s.Host.Frames(2);
        Assert.NotNull(late);
        // Although added while updates were running, it gets none in that frame; its Start and
        // first update come in frame 3.
        Assert.Equal(0, late.Updates);
        Assert.Equal(["Late.Awake", "Late.OnEnable"], s.Journal.Entries.Where(e => e.StartsWith("Late.")));

        s.Host.Frames(1);
        Assert.Equal(1, late.Updates);
        Assert.Equal(["Late.Awake", "Late.OnEnable", "Late.Start", "Late.FirstUpdate"], s.Journal.Entries.Where(e => e.StartsWith("Late.")));
    }

    // Handlers that change the tree while the runtime is telling that tree about a change. The
    // holder is shown and then hidden again.
    public static TheoryData<string, string> Reentrant() => new()
    {
        { "awake builds a copy under its own element", "Panel.Awake Item.Awake Item.OnEnable Panel.OnEnable Panel.OnDisable Item.OnDisable" },
        { "awake adds a behaviour to its own element", "Panel.Awake Panel.Awake Panel.OnEnable Panel.OnEnable Panel.OnDisable Panel.OnDisable" },
        { "awake hides its own element", "Panel.Awake" },
        { "disable destroys the next sibling",
          "Panel.Awake Panel.OnEnable Second.Awake Second.OnEnable Panel.OnDisable Second.OnDisable Second.OnDestroy" },
    };

    [Theory]
    [MemberData(nameof(Reentrant))]
    public void Tree_changes_made_by_a_handler_during_a_show_or_hide_are_told_once(string what, string expected)
    {
        var journal = new Journal();
        // A template kept outside the screen's tree: it does not wake itself, so the Item entries
        // come from the copy made of it.
        var item = new Element("Item");
        item.AddProbe(journal);
        Element holder = null!;
        var host = Open(root =>
        {
            holder = root.AddChild("Holder");
            // The holder is hidden before anything is placed in it, so Panel does not wake until
            // Show, by which time its handler is set.
            holder.Hide();
            var panel = holder.AddChild("Panel");
            var probe = panel.AddProbe(journal);
            switch (what)
            {
                case "awake builds a copy under its own element":
                    probe.OnAwake = p => item.Instantiate(p.Owner);
                    break;
                case "awake adds a behaviour to its own element":
                    // The added probe has no handler of its own, so this does not repeat. It sits
                    // on the same element, which is why each Panel entry is expected twice.
                    probe.OnAwake = p => p.Owner.AddProbe(journal);
                    break;
                case "awake hides its own element":
                    // Hidden during its own Awake, Panel is never enabled, so neither OnEnable nor
                    // a matching OnDisable is expected.
                    probe.OnAwake = p => p.Owner.Hide();
                    break;
                case "disable destroys the next sibling":
                    var second = holder.AddChild("Second");
                    second.AddProbe(journal);
                    // Runs while the holder is being hidden, before Second has been told. Both the
                    // hide and the destroy reach Second, yet it must get a single OnDisable.
                    probe.OnDisabled = _ => second.Destroy();
                    break;
            }
        });

        holder.Show();
        holder.Hide();
        host.Frames(1);

        Assert.Equal(expected.Split(' '), journal.Entries);
    }
}

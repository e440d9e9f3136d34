/*
 * Exercises the runtime as a whole: when screens change, what survives the change, how the back
 * key and focus reach behaviours, and how elements are looked up. Each test registers or opens
 * screens on a headless host, drives it by frames, taps or direct calls, and reads the outcome
 * from the runtime or from a journal that probes write to. A change of screen asked for during a
 * frame, a tap or a screen's building waits until that work is done, while one asked for between
 * frames happens at once. The lookup tests share one scene of shown, hidden and persistent
 * elements.
 */
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Core;

public class RuntimeTests
{
    [Fact]
    public void A_screen_asked_for_during_a_frame_opens_at_its_end_and_only_process_wide_elements_survive()
    {
        var journal = new Journal();
        var fired = new List<string>();
        string? screenSeenLater = null;
        Element keeper = null!;
        var host = new HeadlessHost(r =>
        {
            r.RegisterScreen("First", root =>
            {
                var board = root.AddChild("Board").AddProbe(journal);
                // Board was added before Later, so in frame 5 the request is made first and
                // Later's update can then tell whether the screen has already changed.
                board.OnUpdate = p => { if (r.FrameCount == 5) r.LoadScreen("Second"); };
                // One second is longer than the five frames the board lives, so this call and the
                // routine below are still pending when the board is destroyed.
                board.Invoke("Late", () => fired.Add("board call"), 1f);
                board.StartRoutine(Steps(Wait.Seconds(1f), Do(() => fired.Add("board routine"))));
                var later = root.AddChild("Later").AddProbe(journal);
                later.OnUpdate = _ => { if (r.FrameCount == 5) screenSeenLater = r.ActiveScreen; };
                keeper = root.AddChild("Keeper");
                // Moves the element out of the screen's tree, so closing the screen does not
                // destroy it.
                r.MakePersistent(keeper);
                keeper.AddProbe(journal).Invoke("Keep", () => fired.Add("keeper call"), 1f);
            });
            r.RegisterScreen("Second", root => root.AddChild("Menu").AddProbe(journal));
        }).Open("First");
        host.Frames(4);
        // Drops the entries of building and the first four frames, leaving only what the change
        // itself causes.
        journal.Clear();

        host.Frames(1);

        Assert.Equal("First", screenSeenLater);
        Assert.Equal("Second", host.Runtime.ActiveScreen);
        string[] expected = ["Board.OnDisable", "Board.OnDestroy", "Later.OnDisable", "Later.OnDestroy", "Menu.Awake", "Menu.OnEnable"];
        // Both sides are sorted, so this checks which events happened, not their order. Menu.Start
        // is not among them: the new screen wakes at the end of this frame but starts later.
        Assert.Equal(expected.Order(), journal.Entries.Where(e => !e.StartsWith("Keeper.")).Order());
        Assert.Null(host.Runtime.FindAnywhere("Board"));
        Assert.Same(keeper, host.Find("Keeper"));
        Assert.True(keeper.IsPersistent);

        // Long enough for the one-second delays to run out, so a call left over from the closed
        // screen would show up in the list.
        host.Frames(120);
        Assert.Equal(["keeper call"], fired);
        // Five frames before the change and 120 after it: the keeper missed none.
        Assert.Equal(125, keeper.Require<Probe>().Updates);
        Assert.Equal(1, journal.Count("Menu.Start"));
    }

    [Fact]
    public void A_screen_asked_for_between_frames_opens_at_once_and_an_unknown_one_is_refused()
    {
        var journal = new Journal();
        var host = new HeadlessHost(r =>
        {
            r.RegisterScreen("First", root => root.AddChild("Board").AddProbe(journal));
            r.RegisterScreen("Second", root => root.AddChild("Menu"));
        }).Open("First");

        host.Open("Second");

        Assert.Equal("Second", host.Runtime.ActiveScreen);
        // No frame ran while the first screen was open, so there is no Start entry between
        // enabling and disabling.
        Assert.Equal(["Board.Awake", "Board.OnEnable", "Board.OnDisable", "Board.OnDestroy"], journal.Entries);
        Assert.NotNull(host.Find("Menu"));
        Assert.Throws<ArgumentException>(() => host.Runtime.LoadScreen("Nowhere"));
        // The refused request leaves the current screen in place.
        Assert.Equal("Second", host.Runtime.ActiveScreen);
    }

    [Fact]
    public void A_click_that_opens_a_screen_lets_the_rest_of_its_actions_run_on_the_screen_it_started_on()
    {
        var journal = new Journal();
        var click = new SoundClip("click");
        // Nullable so that an action that never ran leaves null, which fails the False assertion
        // as well.
        bool? boardGoneDuringClick = null;
        var host = new HeadlessHost(r =>
        {
            r.RegisterScreen("First", root =>
            {
                var board = root.AddChild("Board").AddProbe(journal);
                // The first action asks for the new screen, and the second then looks at the old
                // one and plays a sound through it. Were the change made inside the first action,
                // the board would already be destroyed.
                root.Place("Play", 540, 960, 200, 200).Add(new Button()).OnClick
                    .Add(() => r.LoadScreen("Second"))
                    .Add(() =>
                    {
                        boardGoneDuringClick = board.Owner.IsDestroyed;
                        board.Live.PlaySound(click);
                    });
            });
            r.RegisterScreen("Second", root => root.AddChild("Menu"));
        }).Open("First");

        host.Tap("Play");

        Assert.False(boardGoneDuringClick);
        // No frame has run since the tap, so the change was made as the tap finished.
        Assert.Equal("Second", host.Runtime.ActiveScreen);
        Assert.Equal(["click"], host.Sounds.Select(s => s.Clip));
        Assert.Equal(1, journal.Count("Board.OnDestroy"));
    }

    [Fact]
    public void A_screen_that_sends_on_to_another_while_it_is_built_is_finished_first_then_replaced()
    {
        var journal = new Journal();
        var host = new HeadlessHost(r =>
        {
            r.RegisterScreen("Splash", root =>
            {
                // The handler is set in the initializer so that it is in place before the probe
                // wakes; it asks for the next screen while this one is still being built.
                root.AddChild("Logo").Add(new Probe(journal) { OnAwake = p => p.Live.LoadScreen("Menu") });
                root.AddChild("Footer").AddProbe(journal);
            });
            r.RegisterScreen("Menu", root => root.AddChild("Menu").AddProbe(journal));
        });

        host.Open("Splash");

        Assert.Equal("Menu", host.Runtime.ActiveScreen);
        Assert.Equal(["Menu"], host.Runtime.ScreenRoot.Children.Select(c => c.Name));
        // Footer's entry shows that the splash was built to its end despite the request. The order
        // also matters: children are destroyed from last to first, and all before the new screen
        // wakes.
        Assert.Equal(["Footer.OnDestroy", "Logo.OnDestroy", "Menu.Awake"], journal.Entries.Where(e => e.EndsWith("OnDestroy") || e == "Menu.Awake"));
    }

    [Fact]
    public void A_handler_that_destroys_a_sibling_while_its_screen_closes_does_not_break_the_change()
    {
        var journal = new Journal();
        var host = new HeadlessHost(r =>
        {
            r.RegisterScreen("First", root =>
            {
                var first = root.AddChild("A");
                var second = root.AddChild("B");
                var third = root.AddChild("C").AddProbe(journal);
                // Children are destroyed from last to first, so C goes while A and B are still
                // waiting. Destroying them here changes the very set of children that the closing
                // screen is working through.
                third.OnDestroyed = _ => { first.Destroy(); second.Destroy(); };
            });
            r.RegisterScreen("Second", root => root.AddChild("Menu"));
        }).Open("First");

        host.Open("Second");

        Assert.Equal(["Menu"], host.Runtime.ScreenRoot.Children.Select(c => c.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_is_seen_in_exactly_one_frame_the_one_after_it_was_pressed(bool pressedDuringAFrame)
    {
        var seen = new List<long>();
        Probe probe = null!;
        var host = Open(root => probe = root.AddChild("Back").AddProbe(new Journal()));
        probe.OnUpdate = p =>
        {
            // Checked before the press below, so a press made in frame 2 can first be noticed here
            // in frame 3.
            if (p.Live.BackPressed) seen.Add(p.Live.FrameCount);
            if (pressedDuringAFrame && p.Live.FrameCount == 2) p.Live.PressBack();
        };

        host.Frames(2);
        if (!pressedDuringAFrame) host.Runtime.PressBack();
        // Whether pressed inside frame 2 or after it, the key does not show as pressed until the
        // next frame begins.
        Assert.False(host.Runtime.BackPressed);
        host.Frames(3);

        // Frames 3 to 5 have run; only the first of them saw the key, so one press cannot act
        // twice.
        Assert.Equal([3], seen);
        Assert.False(host.Runtime.BackPressed);
    }

    [Fact]
    public void Focus_changes_reach_the_shown_behaviours_of_the_screen_and_the_process_wide_elements()
    {
        var journal = new Journal();
        Probe board = null!;
        var host = Open(root =>
        {
            board = root.AddChild("Board").AddProbe(journal);
            var hidden = root.AddChild("Hidden");
            hidden.AddProbe(journal);
            hidden.Hide();
            var keeper = root.AddChild("Keeper");
            keeper.AddProbe(journal);
            root.Runtime!.MakePersistent(keeper);
        });
        // Focus returns in the middle of a frame here, while the loss below is reported between
        // frames, so both ways are covered.
        board.OnUpdate = p => { if (p.Live.FrameCount == 2) p.Live.SetAppFocus(true); };
        journal.Clear();

        host.Focus(false);
        Assert.False(host.Runtime.HasFocus);
        host.Frames(3);

        // The hidden probe gets neither message, and the screen's elements are told before the
        // persistent ones.
        Assert.Equal(["Board.Focus:False", "Keeper.Focus:False", "Board.Focus:True", "Keeper.Focus:True"],
            journal.Entries.Where(e => e.Contains(".Focus:")));
        Assert.True(host.Runtime.HasFocus);
        // Losing focus does not stop the updates: all three frames reached the board.
        Assert.Equal(3, board.Updates);
    }

    private static HeadlessHost FindingScene() => Open(root =>
    {
        var r = root.Runtime!;
        root.AddChild("Shown").Tag("Grid");
        root.AddChild("HiddenSelf").Tag("Grid").Hide();
        var outer = root.AddChild("Outer");
        // Active itself but inside a hidden parent, which counts as hidden in the lookups.
        outer.AddChild("UnderHidden").Tag("Grid");
        outer.Hide();
        // Comes before the shown Twin inside Holder, so the two lookups must give different
        // answers for the same name.
        root.AddChild("Twin").Hide();
        var holder = root.AddChild("Holder").Tag("Grid");
        holder.AddChild("Twin").Tag("Grid");
        var persist = root.AddChild("Persist").Tag("Grid");
        r.MakePersistent(persist);
        var persistHidden = root.AddChild("PersistHidden");
        r.MakePersistent(persistHidden);
        persistHidden.Hide();
        // Added after the persistent elements, so the tag test can tell screen-first order from
        // order of creation.
        root.AddChild("Last").Tag("Grid");
    });

    [Theory]
    [InlineData("Shown", "Screen", "Screen")]
    [InlineData("HiddenSelf", null, "Screen")]
    [InlineData("UnderHidden", null, "Outer")]
    [InlineData("Twin", "Holder", "Screen")] // Find passes over the hidden twin
    [InlineData("Persist", "Persistent", "Persistent")]
    [InlineData("PersistHidden", null, "Persistent")]
    [InlineData("Nobody", null, null)]
    public void Find_sees_shown_elements_only_and_FindAnywhere_sees_hidden_ones_too(string name, string? foundUnder, string? anywhereUnder)
    {
        var host = FindingScene();

        // The parent's name tells apart elements that share a name; null means that nothing was
        // found.
        Assert.Equal(foundUnder, host.Runtime.Find(name)?.Parent?.Name);
        Assert.Equal(anywhereUnder, host.Runtime.FindAnywhere(name)?.Parent?.Name);
    }

    [Fact]
    public void Elements_with_a_tag_come_in_drawing_order_screen_first_hidden_ones_left_out()
    {
        var host = FindingScene();

        var found = host.Runtime.FindAllWithTag("Grid");

        // A parent comes before its child, as with Holder and Twin, and Persist comes last
        // although it was created before Last.
        Assert.Equal(["Shown", "Holder", "Twin", "Last", "Persist"], found.Select(e => e.Name));
        Assert.Equal("Shown", host.Runtime.FindWithTag("Grid")?.Name);
        Assert.Null(host.Runtime.FindWithTag("Nothing"));
    }
}

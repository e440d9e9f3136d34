/*
 * Covers scripted input from text to effect. Constructing an InputScript parses the whole text and
 * throws FormatException on a bad step; Step then runs it against a host's runtime and throws
 * ScriptFailure when the screen does not allow the input. The tests build small screens whose
 * handlers write to a list, run the script and compare that list. A script with a wait needs Step
 * called again between frames, while one without a wait finishes in a single Step.
 */
using System.Numerics;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Headless;

public class InputScriptTests
{
    [Theory]
    [InlineData("tap:PlayButton;wait:1.5;back")]
    [InlineData("  TAP : PlayButton ; Wait: 0.25 ;; focus:off ;")]
    [InlineData("focus:on;focus:off;focus:true;focus:false;focus:1;focus:0")]
    [InlineData("wait:0;wait:2e-1")]
    [InlineData("scroll:Row9;tap:Row9")]
    [InlineData("drag:Panel1:Cell0;hold:Panel2:Cell3;wait:1;drop")]
    [InlineData("rightclick:Tile;Shift+RightClick : Tile")]
    [InlineData("key:tab;key:pageup;key:PageDown;type:Ann Lee")]
    [InlineData("")]
    public void Well_formed_scripts_are_taken(string script)
    {
        // No host is needed, since parsing looks up no element: the names here belong to no
        // screen.
        var parsed = new InputScript(script);

        // Only a script with nothing but spaces and semicolons is done from the start; the others
        // still have steps to run.
        Assert.Equal(script.Trim(' ', ';').Length == 0, parsed.IsDone);
    }

    [Theory]
    [InlineData("jump")]
    [InlineData("tap:Play;jump:high")]
    [InlineData("wait")]
    [InlineData("wait:")]
    [InlineData("wait:abc")]
    [InlineData("wait:1,5")]
    [InlineData("wait:-1")]
    [InlineData("wait:NaN")]
    [InlineData("wait:Infinity")]
    [InlineData("tap")]
    [InlineData("tap:")]
    [InlineData("focus:maybe")]
    [InlineData("focus")]
    [InlineData("back:twice")]
    [InlineData("scroll:")]
    [InlineData("drag:Panel1")]
    [InlineData("drag:Panel1:")]
    [InlineData("hold:")]
    [InlineData("drop:Cell1")]
    [InlineData("key:F5")]
    [InlineData("key:")]
    [InlineData("type:")]
    [InlineData("rightclick")]
    [InlineData("shift+rightclick:")]
    [InlineData("ctrl+rightclick:Tile")]
    public void A_malformed_step_is_refused_and_named(string script)
    {
        var error = Assert.Throws<FormatException>(() => new InputScript(script));

        // The bad step is the last one in each script, so "tap:Play;jump:high" must be refused
        // with "jump:high" in the message.
        Assert.Contains(script.Split(';')[^1], error.Message);
    }

    /// <summary>
    /// The second tap falls half a second in, whatever the frame rate: 0.5 x 60 = 30, 0.5 x 30 = 15
    /// and 0.5 x 50 = 25 frames.
    /// </summary>
    [Theory]
    [InlineData(60f, 30)]
    [InlineData(30f, 15)]
    [InlineData(50f, 25)]
    public void Steps_tap_through_routing_and_wait_on_the_runtime_clock(float fps, int frameOfSecondTap)
    {
        var taps = new List<string>();
        var backSeen = new List<long>();
        var keys = new List<Key>();
        var host = Open(root =>
        {
            var r = root.Runtime!;
            foreach (var (name, x) in new[] { ("First", 200f), ("Second", 540f), ("Covered", 880f) })
                root.Place(name, x, 960, 200, 200).Add(new Button()).OnClick.Add(() => taps.Add($"{name}@{r.FrameCount}"));
            root.Place("Dim", 880, 960, 300, 300).Add(new Image { BlocksTaps = true });
            // Records the frame in which an update sees the back press, so a press that lingered
            // over two frames would show up twice.
            root.AddChild("Watcher").AddProbe(new Journal()).OnUpdate = p => { if (p.Live.BackPressed) backSeen.Add(p.Live.FrameCount); };
            root.AddChild("Keys").Add(new KeyJournal(keys));
        }, fps);
        var script = new InputScript("tap:First;key:7;wait:0.5;tap:Second;back;focus:off");

        // The bound keeps a script that never finishes from hanging the test; the longest case
        // needs about 30 passes.
        for (var i = 0; i < 60 && !script.IsDone; i++)
        {
            // Stepping before the frame puts the first tap at frame count 0.
            script.Step(host.Runtime);
            host.Frames(1);
        }

        Assert.True(script.IsDone);
        Assert.Equal(["First@0", $"Second@{frameOfSecondTap}"], taps);
        // No wait stands between the second tap and "back", so both run in the same Step. The tap
        // is handled at once, while updates see the back press only in the frame after, for
        // example 31 after a tap at 30.
        Assert.Equal([frameOfSecondTap + 1], backSeen);
        Assert.Equal([Key.Digit7], keys);
        Assert.False(host.Runtime.HasFocus);
    }

    [Theory]
    [InlineData("tap:Covered", "covered by 'Dim'")]
    [InlineData("tap:OffCanvas", "off the canvas")]
    [InlineData("tap:Missing", "no shown element named 'Missing'")]
    public void A_tap_no_mouse_could_make_fails_the_script_and_says_why(string step, string reason)
    {
        var taps = new List<string>();
        var host = Open(root =>
        {
            // Covered shares its centre with the larger Dim, which blocks taps; OffCanvas spans x
            // 1200 to 1400.
            foreach (var (name, x) in new[] { ("Covered", 880f), ("OffCanvas", 1300f) })
                root.Place(name, x, 960, 200, 200).Add(new Button()).OnClick.Add(() => taps.Add(name));
            root.Place("Dim", 880, 960, 300, 300).Add(new Image { BlocksTaps = true });
        });

        // The step itself is well formed, so the failure comes from Step, where the screen is
        // known, and not from the constructor.
        var failure = Assert.Throws<ScriptFailure>(() => new InputScript(step).Step(host.Runtime));

        Assert.Contains(reason, failure.Message);
        Assert.Empty(taps);
    }
}

public sealed class InputScriptRightClickTests
{
    /// <summary>
    /// Logs the word it was given for a plain right click, which tells the tile's move from the
    /// cell's.
    /// </summary>
    private sealed class Secondary(List<string> into, string plain) : Behaviour, ITapHandler, ISecondaryTapHandler
    {
        public void OnTap() => into.Add(Owner.Name + ":tap");
        public void OnSecondaryTap() => into.Add(Owner.Name + ":" + plain);
    }

    private sealed class ShiftSecondary(List<string> into) : Behaviour, IShiftSecondaryTapHandler
    {
        public void OnShiftSecondaryTap() => into.Add(Owner.Name + ":shift");
    }

    // A tile takes Shift+right click as its own move; a cell has none, so Shift+right click is its plain right click.
    [Theory]
    [InlineData("rightclick:Tile", "Tile:turn back")]
    [InlineData("shift+rightclick:Tile", "Tile:shift")]
    [InlineData("shift+rightclick:Cell", "Cell:erase")]
    [InlineData("rightclick:Cell;tap:Cell", "Cell:erase, Cell:tap")]
    public void A_right_click_step_reaches_the_element_and_shift_picks_its_shift_handler_where_it_has_one(string script, string heard)
    {
        var heardList = new List<string>();
        var host = TestKit.Open(root =>
        {
            var tile = root.Place("Tile", 300, 960, 200, 200);
            tile.Add(new Secondary(heardList, "turn back"));
            // Tile carries both handlers, so a shifted right click must reach this one and leave
            // the plain one silent. Cell has only the plain one, which then answers for both.
            tile.Add(new ShiftSecondary(heardList));
            root.Place("Cell", 780, 960, 200, 200).Add(new Secondary(heardList, "erase"));
        });

        new InputScript(script).Step(host.Runtime);

        Assert.Equal(heard, string.Join(", ", heardList));
    }

    [Fact]
    public void A_right_click_on_a_covered_element_fails_the_script()
    {
        var heard = new List<string>();
        var host = TestKit.Open(root =>
        {
            root.Place("Cell", 540, 960, 200, 200).Add(new Secondary(heard, "erase"));
            root.Place("Dim", 540, 960, 300, 300).Add(new Image { BlocksTaps = true });
        });

        // Cell would answer a shifted right click through its plain handler, but Dim has the same
        // centre and blocks it, so the script fails and nothing is heard.
        Assert.Throws<ScriptFailure>(() => new InputScript("shift+rightclick:Cell").Step(host.Runtime));
        Assert.Empty(heard);
    }
}

public sealed class InputScriptScrollTests
{
    [Fact]
    public void A_scroll_step_brings_an_element_below_the_view_into_reach_of_a_tap()
    {
        var taps = new List<string>();
        var host = TestKit.Open(root =>
        {
            // Shows y 660 to 1260 only, so Far, placed at 2000 in the taller content, starts out
            // of reach below it.
            var view = root.Place("View", 540, 960, 1080, 600);
            var content = view.Place("Content", 540, 960, 1080, 3000);
            view.Add(new ScrollView { Content = content, Vertical = true }).ScrollTo(Vector2.Zero);
            content.Place("Far", 540, 2000, 300, 150).Add(new Button()).OnClick.Add(() => taps.Add("Far"));
        });
        // Shows that the scroll is what makes the difference: without it the tap fails and adds
        // nothing, which leaves exactly one entry at the end.
        Assert.Throws<ScriptFailure>(() => new InputScript("tap:Far").Step(host.Runtime));

        new InputScript("scroll:Far;tap:Far").Step(host.Runtime);

        Assert.Equal(["Far"], taps);
    }
}

/// <summary>Typed text goes where keys go: to the shown handler that joined last, and on to the next only when it is not taken.</summary>
public sealed class TypedTextTests
{
    private sealed class Field(List<string> into, string name, Func<char, bool> takes) : Behaviour, ITextHandler
    {
        public bool OnText(char c)
        {
            // Answering false passes the character on to the next handler, and nothing is logged
            // for it here.
            if (!takes(c)) return false;
            into.Add(name + ":" + c);
            return true;
        }
    }

    [Fact]
    public void Each_character_reaches_the_newest_shown_handler_that_takes_it()
    {
        var typed = new List<string>();
        var host = Open(root =>
        {
            root.AddChild("Older").Add(new Field(typed, "older", _ => true));
            root.AddChild("Newer").Add(new Field(typed, "newer", char.IsAsciiLetter));
            var hidden = root.AddChild("Hidden");
            // Joined last and would take anything, so it would log both characters if hidden
            // handlers were not skipped.
            hidden.Add(new Field(typed, "hidden", _ => true));
            hidden.Hide();
        });

        new InputScript("type:a1").Step(host.Runtime);

        // The letter stops at the newer field. The digit is not an ASCII letter, so that field
        // declines it and the older one gets it.
        Assert.Equal(["newer:a", "older:1"], typed);
    }
}

/// <summary>
/// Records the keys it is offered and claims each by returning true.
/// </summary>
internal sealed class KeyJournal(List<Key> into) : Behaviour, IKeyHandler
{
    public bool OnKey(Key key)
    {
        into.Add(key);
        return true;
    }
}

/*
 * Sends presses to the runtime of a headless host and compares the log written by the tiles with
 * an expected sequence, so a missing, extra or misplaced call fails. Board builds the screen, and
 * both of its tiles write to one shared list. Most tests call PointerDown, PointerMove and
 * PointerUp themselves; the last two go through InputScript. Coordinates in the log are rounded to
 * whole units.
 */
using System.Numerics;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Core;

/// <summary>A press on an element with a drag handler: a tap while it stays put, the handler's drag once it moves, never both, never a scroll.</summary>
public class DragHandlerTests
{
    /// <summary>Writes what it hears, and takes a drag only while <see cref="Takes"/>.</summary>
    private sealed class Tile(List<string> heard) : Behaviour, IDragHandler, ITapHandler
    {
        /// <summary>
        /// Read when a drag is offered, so a test can set it after the screen is built, as long as
        /// that is before the first move.
        /// </summary>
        public bool Takes = true;

        public bool OnDragBegin(Vector2 from, Vector2 at)
        {
            // Logged before the answer is given, so a refused drag still leaves its "begin" entry.
            heard.Add($"begin {Owner.Name} {from.X:0},{from.Y:0} {at.X:0},{at.Y:0}");
            return Takes;
        }

        public void OnDragMove(Vector2 at) => heard.Add($"move {at.X:0},{at.Y:0}");
        public void OnDragEnd(Vector2 at) => heard.Add($"end {at.X:0},{at.Y:0}");
        public void OnTap() => heard.Add("tap " + Owner.Name);
    }

    // A list (x 240..840, y 560..1360) holding a tile at (540, 660); a tile on the bare screen at (540, 1700).
    private static (HeadlessHost Host, List<string> Heard, ScrollView List) Board()
    {
        var heard = new List<string>();
        var host = new HeadlessHost(r => r.RegisterScreen(Screen, root =>
        {
            var content = root.PlaceList();
            content.Place("ListTile", 540, 660, 180, 180).Add(new Tile(heard));
            root.Place("Tile", 540, 1700, 180, 180).Add(new Tile(heard));
        }));
        host.Open(Screen).Frames(1);
        return (host, heard, host.Get("List").Require<ScrollView>());
    }

    [Theory]
    [InlineData("Tile", true, 0f, "tap Tile")]                                                           // a press that stays put taps
    [InlineData("Tile", true, 20f, "tap Tile")]                                                          // a wobble under the threshold too
    [InlineData("Tile", true, -300f, "begin Tile 540,1700 540,1550 | move 540,1400 | end 540,1400")]     // moved: the handler's drag, no tap
    [InlineData("Tile", false, -300f, "begin Tile 540,1700 540,1550")]                                   // refused: not a tap either (released elsewhere)
    [InlineData("ListTile", true, -300f, "begin ListTile 540,660 540,510 | move 540,360 | end 540,360")] // in a list: the tile drags, the list stays
    public void A_moved_press_is_the_handlers_drag_if_it_takes_it(string tile, bool takes, float dy, string expected)
    {
        var (host, heard, list) = Board();
        host.Get(tile).Require<Tile>().Takes = takes;
        var start = host.Get(tile).WorldCenter;
        var rt = host.Runtime;

        rt.PointerDown(start);
        // Stops halfway so that the start and the end of a drag show up apart. With dy -300 from y
        // 1700, this move begins the drag at 1550; the release at 1400 then gives both a "move"
        // and an "end" there. With dy 20 the press gets no further than 20 units and stays a tap.
        rt.PointerMove(start + new Vector2(0, dy / 2f));
        host.Frames(1);
        rt.PointerUp(start + new Vector2(0, dy));

        Assert.Equal(expected, string.Join(" | ", heard));
        // Holds for the tile inside the list too: a drag its handler takes must not scroll the
        // list, and the refused case uses the tile outside it.
        Assert.Equal(0f, list.Offset.Y);
    }

    [Fact]
    public void A_refused_drag_in_a_list_scrolls_the_list_as_before()
    {
        var (host, heard, list) = Board();
        host.Get("ListTile").Require<Tile>().Takes = false;
        var start = host.Get("ListTile").WorldCenter;

        host.Runtime.PointerDown(start);
        host.Runtime.PointerMove(start + new Vector2(0, -200f));
        host.Runtime.PointerUp(start + new Vector2(0, -200f));

        // The refusing tile is asked once, at y 660 - 200 = 460, and hears no move, end or tap
        // afterwards. The same 200 units go to the list as its scroll offset.
        Assert.Equal(["begin ListTile 540,660 540,460"], heard);
        Assert.Equal(200f, list.Offset.Y);
    }

    [Fact]
    public void A_drag_whose_element_went_away_hears_nothing_more_and_a_new_press_is_a_fresh_one()
    {
        var (host, heard, _) = Board();
        var (rt, tile) = (host.Runtime, host.Get("Tile"));
        var start = tile.WorldCenter;

        rt.PointerDown(start);
        rt.PointerMove(start + new Vector2(100f, 0));
        // Hidden in the middle of its drag, the tile must hear neither the next move nor the
        // release, not even an "end". Showing it again does not revive the drag, so the press that
        // follows counts as a plain tap.
        tile.Hide();
        rt.PointerMove(start + new Vector2(200f, 0));
        rt.PointerUp(start + new Vector2(200f, 0));
        tile.Show();
        host.Frames(1);
        rt.PointerDown(start);
        rt.PointerUp(start);

        Assert.Equal(["begin Tile 540,1700 640,1700", "tap Tile"], heard);
    }

    [Fact]
    public void A_press_that_never_came_up_ends_its_drag_where_it_was_before_the_next_press()
    {
        var (host, heard, _) = Board();
        var rt = host.Runtime;
        var start = host.Get("Tile").WorldCenter;

        rt.PointerDown(start);
        rt.PointerMove(start + new Vector2(100f, 0));
        rt.PointerMove(start + new Vector2(150f, 0));
        // A second press with no release between. The open drag ends at its last known point, x
        // 540 + 150 = 690, not at the new press, which lands on bare canvas and adds nothing to
        // the log.
        rt.PointerDown(new Vector2(50, 50));

        Assert.Equal(["begin Tile 540,1700 640,1700", "move 690,1700", "end 690,1700"], heard);
    }

    [Theory]
    [InlineData("drag:Tile:Target")]
    [InlineData("hold:Tile:Target;wait:0.5;drop")]
    public void A_scripted_drag_runs_from_centre_to_centre_and_a_hold_stays_down_until_dropped(string steps)
    {
        var (host, heard, _) = Board();
        // Sits above the list, which starts at y 560, and its centre supplies the 540,300 expected
        // at the end of the log.
        host.Get("Tile").Parent!.Place("Target", 540, 300, 100, 100);
        var script = new InputScript(steps);

        script.Step(host.Runtime);
        // Sampled after the first step only: "drag" has already released by then, while "hold" is
        // still down and waiting.
        var ended = heard.Contains("end 540,300");
        // One second outlasts the 0.5 s wait, so the second step reaches "drop". For "drag"
        // nothing is left to run.
        host.Advance(1);
        script.Step(host.Runtime);

        Assert.Equal(!steps.Contains("hold"), ended);
        Assert.StartsWith("begin Tile 540,1700", heard[0]);
        Assert.Equal(["move 540,300", "end 540,300"], heard[^2..]);
        Assert.True(script.IsDone);
    }

    [Fact]
    public void A_drop_with_nothing_held_fails_the_script()
    {
        var (host, _, _) = Board();

        Assert.Throws<ScriptFailure>(() => new InputScript("drop").Step(host.Runtime));
    }
}

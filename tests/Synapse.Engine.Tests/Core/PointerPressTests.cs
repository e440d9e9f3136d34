using System.Numerics;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Core;

/// <summary>A press of the pointer: activates on release over what it went down on; a drag scrolls the list instead.</summary>
public class PointerPressTests
{
    // A list (x 240..840, y 560..1360) of cards 180 high, 200 apart (Card1 at y 860, a gap at y 760);
    // a button above the list, a board cell below it, and bare canvas at the top left.
    private static (HeadlessHost Host, List<string> Fired, ScrollView List) Menu()
    {
        var fired = new List<string>();
        var host = new HeadlessHost(r => r.RegisterScreen(Screen, root =>
        {
            var content = root.PlaceList();
            for (var i = 0; i < 10; i++)
            {
                var card = content.Place("Card" + i, 540, 660 + 200 * i, 600, 180);
                card.Add(new Button()).OnClick.Add(() => fired.Add(card.Name));
            }
            content.Place("Gap", 540, 760, 600, 20);
            var outside = root.Place("Outside", 540, 200, 400, 150);
            outside.Add(new Button()).OnClick.Add(() => fired.Add("Outside"));
            root.Place("Cell", 540, 1700, 200, 200).Add(new Button()).OnClick.Add(() => fired.Add("Cell"));
            root.Place("Blank", 100, 100, 50, 50);
        }));
        host.Open(Screen).Frames(1);
        return (host, fired, host.Get("List").Require<ScrollView>());
    }

    private static Vector2 At(HeadlessHost host, string name) => host.Get(name).WorldCenter;

    [Theory]
    [InlineData("Card1", 0f, 0f, null, "Card1", 0f)]        // a click opens the card
    [InlineData("Card1", 0f, 20f, null, "Card1", 0f)]       // a press that wobbles less than the threshold is still one
    [InlineData("Card1", 0f, -160f, null, null, 160f)]      // dragged up to y 700: the list scrolls, nothing opens
    [InlineData("Card1", 0f, 200f, null, null, 0f)]         // dragged down at the list's top: nothing to scroll, still nothing opens
    [InlineData("Card1", 250f, 0f, null, "Card1", 0f)]      // sideways in a list that only scrolls up and down: released on the card, it opens
    [InlineData("Card1", 0f, 0f, "Outside", null, 660f)]    // dragged onto another button: a drag, nothing opens
    [InlineData("Gap", 0f, -300f, null, null, 300f)]        // between the cards the list drags too
    [InlineData("Cell", 60f, 60f, null, "Cell", 0f)]        // a board cell: wandering inside the cell is still a tap
    [InlineData("Cell", 0f, 0f, "Outside", null, 0f)]       // released on another element: nothing
    [InlineData("Cell", 400f, 0f, null, null, 0f)]          // released on bare canvas: nothing
    [InlineData("Blank", 0f, 0f, "Outside", null, 0f)]      // pressed on nothing, released on a button: nothing
    public void A_press_activates_on_release_over_what_it_pressed_unless_it_dragged_a_list(
        string pressOn, float dx, float dy, string? releaseOn, string? expectedFired, float expectedScroll)
    {
        var (host, fired, list) = Menu();
        var rt = host.Runtime;
        var start = At(host, pressOn);
        var end = releaseOn is null ? start + new Vector2(dx, dy) : At(host, releaseOn);

        rt.PointerDown(start);
        rt.PointerMove(Vector2.Lerp(start, end, 0.5f));
        host.Frames(1);
        rt.PointerUp(end);

        Assert.Equal(expectedFired is null ? "" : expectedFired, string.Join(", ", fired));
        Assert.Equal(expectedScroll, list.Offset.Y);
    }

    [Fact]
    public void A_dragged_list_keeps_what_was_pressed_under_the_pointer()
    {
        var (host, fired, list) = Menu();
        var rt = host.Runtime;
        var card = host.Get("Card3");
        var start = card.WorldCenter;

        rt.PointerDown(start);
        foreach (var y in new[] { -100f, -450f, -250f })
        {
            rt.PointerMove(start + new Vector2(0, y));
            Assert.Equal(start.Y + y, card.WorldCenter.Y, 0.01f);
        }
        rt.PointerUp(start + new Vector2(0, -250f));
        // Released where the card now is: the drag still opens nothing.
        Assert.Empty(fired);
        Assert.Equal(250f, list.Offset.Y);
    }

    [Fact]
    public void The_release_taps_at_once_however_long_the_press_was_held()
    {
        var (host, fired, _) = Menu();
        var rt = host.Runtime;
        var cell = At(host, "Cell");

        Assert.Equal("Cell", rt.PointerDown(cell)?.Name);
        host.Advance(2);
        Assert.Empty(fired);

        // Between frames, like a scripted tap: the next frame already sees it.
        Assert.Equal("Cell", rt.PointerUp(cell)?.Name);
        Assert.Equal(["Cell"], fired);
        // A release with no press does nothing.
        Assert.Null(rt.PointerUp(cell));
        Assert.Equal(["Cell"], fired);
    }

    [Fact]
    public void A_press_whose_element_went_away_activates_nothing()
    {
        var (host, fired, _) = Menu();
        var rt = host.Runtime;
        var point = At(host, "Card1");

        rt.PointerDown(point);
        // The screen is built again meanwhile (a timer opened it): a new card sits where the pressed one was.
        rt.LoadScreen(Screen);
        host.Frames(1);

        Assert.Null(rt.PointerUp(point));
        Assert.Empty(fired);
    }

    [Fact]
    public void What_a_tap_reaches_reads_where_it_landed_a_click_s_release_or_a_script_s_tap()
    {
        var (host, _, _) = Menu();
        var rt = host.Runtime;
        var heard = new List<Vector2>();
        host.Get("Cell").Require<Button>().OnClick.Add(() => heard.Add(rt.TapPoint));
        var cell = At(host, "Cell");

        // A press that wanders inside the cell taps where it was released, not where it went down.
        rt.PointerDown(cell + new Vector2(-40, 0));
        rt.PointerUp(cell + new Vector2(30, 50));
        rt.Tap(cell + new Vector2(-70, -80));
        // A tap on bare canvas reaches nothing: the point of the last one stays.
        rt.Tap(new Vector2(100, 100));

        Assert.Equal([cell + new Vector2(30, 50), cell + new Vector2(-70, -80)], heard);
        Assert.Equal(cell + new Vector2(-70, -80), rt.TapPoint);
    }
}

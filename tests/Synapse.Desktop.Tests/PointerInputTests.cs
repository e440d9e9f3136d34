using System.Numerics;
using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop.Tests;

/// <summary>The left button on a real window, as the display sends it, through to the runtime's presses.</summary>
[Collection(MousePressesTests.Clicks)]
public class PointerInputTests
{
    // The probe window (320 x 240) shows the canvas at 1/8 scale from x 92. A list fills the canvas's
    // middle (y 560..1360, window y 70..170) with cards 200 apart: Card1 at window (160, 108).
    // A board cell below the list sits at window (160, 212).
    [SkippableTheory]
    [InlineData("move 160 108, down | move 160 88 | up", "", 160f)]         // pressed on a card, dragged up 20 px, released: scrolls, opens nothing
    [InlineData("move 160 108, down, move 160 88, up", "", 160f)]            // the same drag inside one frame
    [InlineData("move 160 108, down, up", "Card1", 0f)]                      // a quick click inside one frame opens the card
    [InlineData("move 160 108, down | up", "Card1", 0f)]                     // a press held over a frame, then released
    [InlineData("move 160 212, down | move 220 212 | up", "", 0f)]           // pressed on the cell, released beside it: nothing
    [InlineData("move 160 212, down | move 300 212 | up", "", 0f)]           // released in the window's margin: nothing
    public void A_press_taps_on_release_where_it_began_and_a_drag_scrolls(string frames, string expectedFired, float expectedScroll)
    {
        using var window = new QuickInputWindow();
        var log = new MemoryLog();
        Assert.True(MousePresses.Install(log), string.Join("\n", log.Lines));
        while (MousePresses.TryTakeLeft(out _)) { }
        var (runtime, fired, list) = Menu();
        var fit = CanvasFit.For(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), runtime.CanvasSize);

        foreach (var frame in frames.Split(" | "))
        {
            QuickInputWindow.Pointer(frame);
            PointerInput.DeliverKept(runtime, fit, Raylib.GetMousePosition());
            runtime.Frame(1f / 60f);
        }

        Assert.Equal(expectedFired, string.Join(", ", fired));
        Assert.Equal(expectedScroll, list.Offset.Y);
    }

    private static (Runtime Runtime, List<string> Fired, ScrollView List) Menu()
    {
        var fired = new List<string>();
        var runtime = new Runtime();
        runtime.RegisterScreen("Menu", root =>
        {
            var list = root.AddChild("List");
            list.Size = new Vector2(600, 800);
            list.Position = Vector2.Zero;
            var content = list.AddChild("ListContent");
            content.Size = new Vector2(600, 2000);
            list.Add(new ScrollView { Content = content }).ScrollTo(Vector2.Zero);
            for (var i = 0; i < 10; i++)
            {
                var card = content.AddChild("Card" + i);
                card.Size = new Vector2(600, 180);
                card.Position = new Vector2(0, -1000 + 100 + 200 * i);
                card.Add(new Button()).OnClick.Add(() => fired.Add(card.Name));
            }
            var cell = root.AddChild("Cell");
            cell.Size = new Vector2(200, 200);
            cell.Position = new Vector2(0, 740);
            cell.Add(new Button()).OnClick.Add(() => fired.Add("Cell"));
        });
        runtime.LoadScreen("Menu");
        return (runtime, fired, runtime.Find("List")!.Require<ScrollView>());
    }
}

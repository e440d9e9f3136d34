using System.Numerics;
using Synapse.Engine;

namespace Synapse.Desktop.Tests;

public class WheelScrollTests
{
    // A vertical list in the middle of the canvas (x 240..840, y 760..1160) whose first row is a
    // sideways strip (y 760..910), wider than the list.
    private static Runtime ListWithStrip()
    {
        var runtime = new Runtime();
        runtime.RegisterScreen("Lists", root =>
        {
            var list = root.AddChild("List");
            list.Size = new Vector2(600, 400);
            var listContent = list.AddChild("ListContent");
            listContent.Size = new Vector2(600, 1200);
            list.Add(new ScrollView { Content = listContent }).ScrollTo(Vector2.Zero);

            var strip = listContent.AddChild("Strip");
            strip.Size = new Vector2(600, 150);
            strip.Position = new Vector2(0, -600 + 75);
            var stripContent = strip.AddChild("StripContent");
            stripContent.Size = new Vector2(1800, 150);
            strip.Add(new ScrollView { Content = stripContent, Vertical = false, Horizontal = true }).ScrollTo(Vector2.Zero);
        });
        runtime.LoadScreen("Lists");
        return runtime;
    }

    [Theory]
    [InlineData(540f, 835f, false, "List")]   // over the strip, plain wheel: the list moves
    [InlineData(540f, 835f, true, "Strip")]   // over the strip, sideways: the strip moves
    [InlineData(540f, 1100f, false, "List")]
    [InlineData(540f, 1100f, true, null)]     // the list does not move sideways
    [InlineData(100f, 835f, true, null)]      // strip content clipped away outside the list
    [InlineData(100f, 100f, false, null)]
    public void Scrolls_the_innermost_view_along_the_wheels_axis(float x, float y, bool sideways, string? expectedView)
    {
        var runtime = ListWithStrip();

        var view = WheelScroll.Apply(runtime, new Vector2(x, y), steps: -1f, sideways);

        Assert.Equal(expectedView, view?.Owner.Name);
        if (view is not null)
            Assert.Equal(sideways ? new Vector2(WheelScroll.Step, 0) : new Vector2(0, WheelScroll.Step), view.Offset);
    }

    [Fact]
    public void A_hidden_view_does_not_scroll()
    {
        var runtime = ListWithStrip();
        runtime.Find("List")!.Hide();

        Assert.Null(WheelScroll.Apply(runtime, new Vector2(540f, 1100f), steps: -1f, sideways: false));
    }
}

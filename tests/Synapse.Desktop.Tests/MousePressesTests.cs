using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop.Tests;

/// <summary>Quick clicks and key presses: pressed and released before the frame reads the input.</summary>
[Collection(Clicks)]
public class MousePressesTests
{
    // The window layer's numbers: buttons 0 left, 1 right, 2 middle; actions 0 release, 1 press, 2 repeat.
    [Theory]
    [InlineData("0 1", 1, 0)]
    [InlineData("0 1, 0 0", 1, 0)]
    [InlineData("1 1, 1 0", 0, 1)]
    [InlineData("0 1, 0 0, 1 1, 1 0, 0 1, 0 0", 2, 1)]
    [InlineData("2 1, 2 0", 0, 0)]
    [InlineData("0 0, 1 0", 0, 0)]
    public void Each_press_of_the_left_and_right_buttons_is_counted_once(string events, int left, int right)
    {
        MousePresses.TakePresses(MouseButton.Left);
        MousePresses.TakePresses(MouseButton.Right);
        foreach (var e in events.Split(", "))
        {
            var (button, action) = (int.Parse(e.Split(' ')[0]), int.Parse(e.Split(' ')[1]));
            MousePresses.Record(button, action);
        }

        Assert.Equal((left, right), (MousePresses.TakePresses(MouseButton.Left), MousePresses.TakePresses(MouseButton.Right)));
        Assert.Equal((0, 0), (MousePresses.TakePresses(MouseButton.Left), MousePresses.TakePresses(MouseButton.Right)));
    }

    [SkippableTheory]
    [InlineData(1u, MouseButton.Left)]
    [InlineData(3u, MouseButton.Right)]
    public void A_click_between_two_frames_is_counted_once(uint xButton, MouseButton button)
    {
        using var window = new QuickInputWindow();
        var log = new MemoryLog();
        Assert.True(MousePresses.Install(log), string.Join("\n", log.Lines));
        MousePresses.TakePresses(MouseButton.Left);
        MousePresses.TakePresses(MouseButton.Right);

        QuickInputWindow.Click(xButton);

        // The library's per-frame state has lost the click; the count has it, for that button only.
        Assert.False(Raylib.IsMouseButtonPressed(button));
        var other = button == MouseButton.Left ? MouseButton.Right : MouseButton.Left;
        Assert.Equal((1, 0), (MousePresses.TakePresses(button), MousePresses.TakePresses(other)));
        Assert.Equal(0, MousePresses.TakePresses(button));
    }

    [SkippableFact]
    public void Keys_pressed_between_two_frames_each_act_once_in_order()
    {
        using var window = new QuickInputWindow();
        const ulong escape = 0xff1b, f11 = 0xffc8, five = 0x35, backSpace = 0xff08, right = 0xff53;

        // Each key once: the display stamps all of them with the same millisecond, and the window
        // layer takes a second press of one key within the same millisecond for a duplicate.
        QuickInputWindow.Type(escape, five, f11, backSpace, right);

        // The per-frame state has lost them all; the queue has each.
        Assert.False(Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.F11));
        var target = new DesktopKeysTests.Recorder();
        DesktopKeys.Deliver(WindowKeys.Instance, target);
        Assert.Equal("back, Digit5, full window, Backspace, Right", string.Join(", ", target.Actions));
    }

    public const string Clicks = "Clicks on the shared display";
}

/// <summary>Tests that click on the display: nothing else opens windows while they run.</summary>
[CollectionDefinition(MousePressesTests.Clicks, DisableParallelization = true)]
public sealed class ClicksOnTheDisplay;

using System.Numerics;
using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop.Tests;

/// <summary>Quick clicks and key presses: pressed and released before the frame reads the input.</summary>
[Collection(Clicks)]
public class MousePressesTests
{
    // The window layer's numbers: buttons 0 left, 1 right, 2 middle; actions 0 release, 1 press, 2 repeat.
    [Theory]
    [InlineData("0 1", "down", 0)]
    [InlineData("0 1, 0 0", "down, up", 0)]
    [InlineData("1 1, 1 0", "", 1)]
    [InlineData("0 1, 0 0, 1 1, 1 0, 0 1, 0 0", "down, up, down, up", 1)]
    [InlineData("2 1, 2 0", "", 0)]
    [InlineData("0 0, 1 0", "up", 0)]
    [InlineData("0 2", "", 0)]
    public void The_left_buttons_presses_and_releases_are_kept_in_order_and_right_presses_counted(string events, string left, int right)
    {
        TakeAll();
        foreach (var e in events.Split(", "))
        {
            var (button, action) = (int.Parse(e.Split(' ')[0]), int.Parse(e.Split(' ')[1]));
            MousePresses.Record(button, action, Vector2.Zero);
        }

        Assert.Equal((left, right), (Left(), MousePresses.TakeRightPresses()));
        Assert.Equal(("", 0), (Left(), MousePresses.TakeRightPresses()));
    }

    [SkippableTheory]
    [InlineData(1u, MouseButton.Left)]
    [InlineData(3u, MouseButton.Right)]
    public void A_click_between_two_frames_is_kept(uint xButton, MouseButton button)
    {
        using var window = new QuickInputWindow();
        var log = new MemoryLog();
        Assert.True(MousePresses.Install(log), string.Join("\n", log.Lines));
        TakeAll();

        QuickInputWindow.Click(xButton);

        // The library's per-frame state has lost the click; the queue or the count has it, for that button only.
        Assert.False(Raylib.IsMouseButtonPressed(button));
        var expected = button == MouseButton.Left ? ("down, up", 0) : ("", 1);
        Assert.Equal(expected, (Left(), MousePresses.TakeRightPresses()));
    }

    // The window layer's modifier bits: 1 Shift, 2 Control; a right press keeps only whether Shift was held.
    [Theory]
    [InlineData("1 1 0", "plain")]
    [InlineData("1 1 1, 1 0 1, 1 1 0", "shift, plain")]
    [InlineData("1 1 3, 1 1 2", "shift, plain")]
    [InlineData("0 1 1, 0 0 1", "")]
    public void Each_right_press_keeps_whether_shift_was_held_with_it_in_order(string events, string right)
    {
        TakeAll();
        foreach (var e in events.Split(", "))
        {
            var n = e.Split(' ').Select(int.Parse).ToArray();
            MousePresses.Record(n[0], n[1], Vector2.Zero, n[2]);
        }

        Assert.Equal(right, Right());
    }

    [SkippableFact]
    public void A_shift_right_click_between_two_frames_is_kept_with_its_shift()
    {
        using var window = new QuickInputWindow();
        var log = new MemoryLog();
        Assert.True(MousePresses.Install(log), string.Join("\n", log.Lines));
        TakeAll();

        // Shift is down and up again before the frame looks: only the press itself can say it was held.
        QuickInputWindow.ShiftRightClick();
        QuickInputWindow.Click(3);

        Assert.False(Raylib.IsKeyDown(KeyboardKey.LeftShift));
        Assert.Equal("shift, plain", Right());
    }

    private static string Right()
    {
        var presses = new List<string>();
        while (MousePresses.TryTakeRight(out var withShift)) presses.Add(withShift ? "shift" : "plain");
        return string.Join(", ", presses);
    }

    private static void TakeAll()
    {
        Left();
        MousePresses.TakeRightPresses();
    }

    private static string Left()
    {
        var changes = new List<string>();
        while (MousePresses.TryTakeLeft(out var change)) changes.Add(change.IsPress ? "down" : "up");
        return string.Join(", ", changes);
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
        // The digit is typed text as well, for a name field; it comes after the frame's keys.
        Assert.Equal("back, Digit5, full window, Backspace, Right, '5'", string.Join(", ", target.Actions));
    }

    public const string Clicks = "Clicks on the shared display";
}

/// <summary>Tests that click on the display: nothing else opens windows while they run.</summary>
[CollectionDefinition(MousePressesTests.Clicks, DisableParallelization = true)]
public sealed class ClicksOnTheDisplay;

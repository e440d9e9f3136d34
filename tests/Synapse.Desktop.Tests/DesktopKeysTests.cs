using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop.Tests;

/// <summary>
/// Keys as the window library queues them: a press released before the frame looks is only in the
/// queue (its per-frame state is already up again), so every key the game uses must act from there.
/// </summary>
public class DesktopKeysTests
{
    public static TheoryData<KeyboardKey, string> KeysTheGameUses()
    {
        var keys = new TheoryData<KeyboardKey, string>
        {
            { KeyboardKey.Escape, "back" },
            { KeyboardKey.F11, "full window" },
            { KeyboardKey.Backspace, "Backspace" },
            { KeyboardKey.Delete, "Delete" },
            { KeyboardKey.Enter, "Enter" },
            { KeyboardKey.KpEnter, "Enter" },
            { KeyboardKey.Left, "Left" },
            { KeyboardKey.Right, "Right" },
            { KeyboardKey.Up, "Up" },
            { KeyboardKey.Down, "Down" },
            { KeyboardKey.Space, "Space" },
            { KeyboardKey.Tab, "Tab" },
            // Keys the game does not take do nothing, F12 included (the window library's own screenshot key).
            { KeyboardKey.A, "" },
            { KeyboardKey.F12, "" },
            { KeyboardKey.Tab, "Tab" },
            { KeyboardKey.PageUp, "PageUp" },
            { KeyboardKey.PageDown, "PageDown" },
        };
        for (var d = 0; d <= 9; d++)
        {
            keys.Add(KeyboardKey.Zero + d, "Digit" + d);
            keys.Add(KeyboardKey.Kp0 + d, "Digit" + d);
        }
        return keys;
    }

    [Theory]
    [MemberData(nameof(KeysTheGameUses))]
    public void A_quick_press_of_each_key_the_game_uses_acts_once(KeyboardKey key, string action)
    {
        var target = new Recorder();

        DesktopKeys.Deliver(new Queued(key), target);

        Assert.Equal(action, string.Join(", ", target.Actions));
    }

    [Fact]
    public void Presses_queued_in_one_frame_act_in_the_order_they_were_made()
    {
        var target = new Recorder();

        DesktopKeys.Deliver(new Queued(KeyboardKey.Three, KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.Escape, KeyboardKey.Kp7), target);

        Assert.Equal("Digit3, back, full window, back, Digit7", string.Join(", ", target.Actions));
    }

    [Fact]
    public void Typed_characters_follow_the_frame_s_keys_in_the_order_typed()
    {
        var target = new Recorder();

        DesktopKeys.Deliver(new Queued(KeyboardKey.A, KeyboardKey.Space, KeyboardKey.Seven) { Typed = "a 7" }, target);

        // The letter is only text; the space and the digit come as keys as well, for whoever takes keys.
        Assert.Equal("Space, Digit7, 'a', ' ', '7'", string.Join(", ", target.Actions));
    }

    [Theory]
    [InlineData(KeyboardKey.Backspace, "Backspace")]
    [InlineData(KeyboardKey.Left, "Left")]
    [InlineData(KeyboardKey.Down, "Down")]
    // One back or toggle per press: a held Escape does not empty the screen stack, a held F11 does not flicker.
    [InlineData(KeyboardKey.Escape, "")]
    [InlineData(KeyboardKey.F11, "")]
    [InlineData(KeyboardKey.Five, "")]
    public void A_held_key_repeats_only_if_repeating_it_makes_sense(KeyboardKey key, string action)
    {
        var target = new Recorder();

        DesktopKeys.Deliver(new Queued { Held = key }, target);

        Assert.Equal(action, string.Join(", ", target.Actions));
    }

    /// <summary>Presses in the queue, and one key the system repeats.</summary>
    internal sealed class Queued(params KeyboardKey[] presses) : IKeySource
    {
        private int m_next;

        public KeyboardKey? Held { get; init; }

        public int NextPressed() => m_next < presses.Length ? (int)presses[m_next++] : 0;

        public bool Repeated(KeyboardKey key) => key == Held;

        /// <summary>Modifiers held through the frame.</summary>
        public KeyboardKey[] Down { get; init; } = [];

        public bool IsDown(KeyboardKey key) => Array.IndexOf(Down, key) >= 0;

        /// <summary>Characters typed in the frame, as the window library queues them.</summary>
        public string Typed { get; init; } = "";
        private int m_nextTyped;

        public int NextTyped() => m_nextTyped < Typed.Length ? Typed[m_nextTyped++] : 0;
    }

    internal sealed class Recorder : IKeyTarget
    {
        public List<string> Actions { get; } = new();

        public void Back() => Actions.Add("back");

        public void ToggleFullWindow() => Actions.Add("full window");

        public void Press(Key key) => Actions.Add(key.ToString());

        public void Type(char c) => Actions.Add("'" + c + "'");
    }
}

using System.Globalization;
using System.Numerics;

namespace Synapse.Engine;

/// <summary>
/// A scripted sequence of taps and waits ("tap:PlayButton;wait:1.5;back"), fed to the runtime through
/// the same input path as the mouse. The front end calls <see cref="Step"/> before each frame.
/// Steps: tap:NAME, rightclick:NAME, shift+rightclick:NAME (a right click with Shift held), key:NAME (0-9,
/// backspace, delete, enter, left, right, up, down, space, tab, pageup, pagedown), type:TEXT (typed text), wait:SECONDS, back, focus:on|off,
/// drag:FROM:TO (press FROM's centre, move to TO's, release there), hold:FROM:TO (the same, still held:
/// what shows mid-drag) and drop (releases a hold). A tap or a right click goes to the element's centre on the canvas through the same hit test as
/// the mouse; when that point does not reach the element (it is covered, or off the canvas) the
/// script fails with a <see cref="ScriptFailure"/>, so a script never proves what a player cannot do.
/// </summary>
public sealed class InputScript
{
    private const string RightClick = "rightclick";
    private const string ShiftRightClick = "shift+rightclick";

    private readonly Queue<(string Verb, string Arg)> m_steps = new();
    private double m_waitUntil = double.NegativeInfinity;
    private Vector2? m_held;

    public InputScript(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = raw.IndexOf(':');
            var verb = (colon < 0 ? raw : raw[..colon]).Trim().ToLowerInvariant();
            var arg = colon < 0 ? "" : raw[(colon + 1)..].Trim();
            if (verb is not ("tap" or RightClick or ShiftRightClick or "key" or "wait" or "back" or "focus" or "scroll" or "drag" or "hold" or "drop" or "type"))
                throw new FormatException($"Unknown script step '{raw}' (use tap:NAME, rightclick:NAME, shift+rightclick:NAME, scroll:NAME, drag:FROM:TO, hold:FROM:TO, drop, key:NAME, type:TEXT, wait:SECONDS, back, focus:on|off).");
            if (verb is "drag" or "hold" && arg.Split(':') is not [{ Length: > 0 }, { Length: > 0 }])
                throw new FormatException($"'{raw}': {verb} needs two element names, FROM:TO.");
            if (verb == "key" && !Keys.TryParse(arg, out _))
                throw new FormatException($"'{raw}': key takes 0-9, shift+1-9, backspace, delete, enter, left, right, up, down, space, undo, redo, lock, tab, pageup or pagedown.");
            if (verb == "type" && arg.Length == 0)
                throw new FormatException($"'{raw}': type needs the text to type.");
            // A wait that is not a finite count of seconds would never end (or end at once, unnoticed).
            if (verb == "wait" && !(double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) &&
                                    double.IsFinite(seconds) && seconds >= 0))
                throw new FormatException($"'{raw}': wait needs a number of seconds, zero or more.");
            if (verb is "tap" or RightClick or ShiftRightClick or "scroll" && arg.Length == 0)
                throw new FormatException($"'{raw}': {verb} needs the name of an element.");
            if (verb == "focus" && arg.ToLowerInvariant() is not ("on" or "off" or "true" or "false" or "1" or "0"))
                throw new FormatException($"'{raw}': focus is on or off.");
            if (verb is "back" or "drop" && colon >= 0)
                throw new FormatException($"'{raw}': {verb} takes nothing after it.");
            m_steps.Enqueue((verb, verb == "focus" ? arg.ToLowerInvariant() : arg));
        }
    }

    public bool IsDone => m_steps.Count == 0 && double.IsNegativeInfinity(m_waitUntil);

    /// <summary>Runs every step that is due now; stops at a wait that has not elapsed.</summary>
    public void Step(Runtime runtime)
    {
        if (runtime.Time + 1e-6 < m_waitUntil) return;
        m_waitUntil = double.NegativeInfinity;
        while (m_steps.Count > 0)
        {
            var (verb, arg) = m_steps.Dequeue();
            switch (verb)
            {
                case "tap":
                    var target = runtime.Find(arg) ?? throw new ScriptFailure($"script: no shown element named '{arg}' to tap");
                    runtime.Tap(Reachable.PointOf(runtime, target));
                    break;
                case RightClick or ShiftRightClick:
                    var clicked = runtime.Find(arg) ?? throw new ScriptFailure($"script: no shown element named '{arg}' to right click");
                    runtime.SecondaryTap(Reachable.PointOf(runtime, clicked), shift: verb == ShiftRightClick);
                    break;
                case "scroll":
                    ScrollIntoView(runtime.Find(arg) ?? throw new ScriptFailure($"script: no shown element named '{arg}' to scroll to"));
                    break;
                case "drag" or "hold":
                    var names = arg.Split(':');
                    var from = runtime.Find(names[0]) ?? throw new ScriptFailure($"script: no shown element named '{names[0]}' to drag");
                    var to = runtime.Find(names[1]) ?? throw new ScriptFailure($"script: no shown element named '{names[1]}' to drag onto");
                    m_held = PointerDrag.Hold(runtime, from, to);
                    if (verb == "drag") Drop(runtime);
                    break;
                case "drop":
                    if (m_held is null) throw new ScriptFailure("script: drop with nothing held (hold:FROM:TO first)");
                    Drop(runtime);
                    break;
                case "key":
                    Keys.TryParse(arg, out var key);
                    runtime.PressKey(key);
                    break;
                case "type":
                    runtime.TypeText(arg);
                    break;
                case "back":
                    runtime.PressBack();
                    return; // let the frame see the key
                case "focus":
                    runtime.SetAppFocus(arg is "on" or "true" or "1");
                    break;
                case "wait":
                    m_waitUntil = runtime.Time + double.Parse(arg, CultureInfo.InvariantCulture);
                    return;
            }
        }
    }

    private void Drop(Runtime runtime)
    {
        runtime.PointerUp(m_held!.Value);
        m_held = null;
    }

    /// <summary>Scrolls the scroll view around <paramref name="target"/> as a wheel would, until the target sits at its centre (as far as the content goes).</summary>
    private static void ScrollIntoView(Element target)
    {
        for (var p = target.Parent; p is not null; p = p.Parent)
        {
            if (p.Get<ScrollView>() is not { } view) continue;
            var delta = target.WorldCenter - p.WorldCenter;
            view.ScrollBy(view.Vertical ? new Vector2(0, delta.Y) : new Vector2(delta.X, 0));
            return;
        }
        throw new ScriptFailure($"script: '{target.Name}' is not in a scroll view");
    }
}

using System.Globalization;

namespace Synapse.Engine;

/// <summary>
/// A scripted sequence of taps and waits ("tap:PlayButton;wait:1.5;back"), fed to the runtime through
/// the same input path as the mouse. The front end calls <see cref="Step"/> before each frame.
/// Steps: tap:NAME, wait:SECONDS, back, focus:on|off.
/// </summary>
public sealed class InputScript
{
    private readonly Queue<(string Verb, string Arg)> m_steps = new();
    private double m_waitUntil = double.NegativeInfinity;

    public InputScript(string script)
    {
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = raw.IndexOf(':');
            var verb = (colon < 0 ? raw : raw[..colon]).Trim().ToLowerInvariant();
            var arg = colon < 0 ? "" : raw[(colon + 1)..].Trim();
            if (verb is not ("tap" or "wait" or "back" or "focus"))
                throw new FormatException($"Unknown script step '{raw}' (use tap:NAME, wait:SECONDS, back, focus:on|off).");
            // A wait that is not a finite count of seconds would never end (or end at once, unnoticed).
            if (verb == "wait" && !(double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) &&
                                    double.IsFinite(seconds) && seconds >= 0))
                throw new FormatException($"'{raw}': wait needs a number of seconds, zero or more.");
            if (verb == "tap" && arg.Length == 0)
                throw new FormatException($"'{raw}': tap needs the name of an element.");
            if (verb == "focus" && arg.ToLowerInvariant() is not ("on" or "off" or "true" or "false" or "1" or "0"))
                throw new FormatException($"'{raw}': focus is on or off.");
            if (verb == "back" && colon >= 0)
                throw new FormatException($"'{raw}': back takes nothing after it.");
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
                    var target = runtime.Find(arg);
                    if (target is null) runtime.Log.Write($"script: no shown element named '{arg}' to tap");
                    else runtime.Tap(target.WorldCenter);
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
}

using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Synapse.Engine;
using Synapse.Game.Replay;
using Synapse.Game.Ui;

namespace Synapse.Desktop;

/// <summary>
/// A recorded run played in the window: its frames at the pace they were played (1x), four times as
/// fast (4x) or held (paused), with a strip over the top bar that tells the run's clock and the keys.
/// The window's mouse and keys go to the viewer, never to the replayed game: the record alone moves it.
/// Once the record has played out the game goes on by itself, so its score screen comes up.
/// </summary>
internal sealed class ReplayViewer
{
    public const string StripName = "ReplayStrip";
    public const string StripTextName = "ReplayStripText";
    public const float FastSpeed = 4f;

    private readonly RunReplayer m_replayer;
    private readonly Text? m_text;
    private readonly double m_length;
    private double m_carry;
    private string m_shown = "";

    /// <param name="strip">Show the strip (a screenshot of the replay leaves it out, to show the run as it was).</param>
    public ReplayViewer(RunReplayer replayer, bool strip)
    {
        m_replayer = replayer;
        m_length = replayer.Record.Seconds;
        if (!strip) return;
        var runtime = replayer.Runtime;
        // Over the level bar, which a replay does not need; it takes no taps, so the record's taps
        // reach what they reached.
        var card = Widgets.Card(runtime.PersistentRoot, StripName, Widgets.FromTopLeft(540, 1805), new Vector2(1000, 190), Palette.Surface);
        runtime.MakePersistent(card);
        m_text = Widgets.Label(card, StripTextName, "", new Vector2(0, -34), new Vector2(960, 70), FontSizes.Body, Palette.TextOnDark, bold: true)
            .Require<Text>();
        Widgets.Label(card, "ReplayKeys", "SPACE hold    1 / 4 speed    \u2192 a frame    ESC leave", new Vector2(0, 40), new Vector2(960, 56),
            FontSizes.Small, Palette.TextMuted);
        Show();
    }

    public RunReplayer Replayer => m_replayer;
    public float Speed { get; private set; } = 1f;
    public bool Paused { get; private set; }
    /// <summary>The record has played out (or went another way than it says).</summary>
    public bool IsDone => m_replayer.IsDone;

    /// <summary>Space holds and goes on, 1 and 4 set the speed, Right steps one frame while held, Escape ends.</summary>
    public void ReadKeys()
    {
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (k)
            {
                case KeyboardKey.Space: Paused = !Paused; break;
                case KeyboardKey.One or KeyboardKey.Kp1: Speed = 1f; Paused = false; break;
                case KeyboardKey.Four or KeyboardKey.Kp4: Speed = FastSpeed; Paused = false; break;
                case KeyboardKey.Right when Paused: m_replayer.Step(); break;
                case KeyboardKey.Escape: m_replayer.Runtime.Quit(); break;
            }
        }
    }

    /// <summary>Plays what <paramref name="realSeconds"/> of the window's time stand for at the speed set.</summary>
    public void Advance(float realSeconds)
    {
        if (!Paused)
        {
            if (!IsDone) m_replayer.PlayFor(realSeconds * Speed, ref m_carry);
            else m_replayer.Runtime.Frame(MathF.Min(realSeconds * Speed, GameWindow.MaxStep));
        }
        Show();
    }

    /// <summary>Plays the whole record at once (a screenshot of its end).</summary>
    public void PlayToEnd() => m_replayer.PlayToEnd();

    private void Show()
    {
        if (m_text is null) return;
        var state = IsDone ? "END" : Paused ? "PAUSED" : Speed.ToString("0", CultureInfo.InvariantCulture) + "x";
        var shown = $"REPLAY   {state}   {Clock(m_replayer.Seconds)} / {Clock(m_length)}";
        if (shown == m_shown) return;
        m_shown = shown;
        m_text.Value = shown;
    }

    private static string Clock(double seconds)
    {
        var whole = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}

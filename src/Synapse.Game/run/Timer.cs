using System.Collections;
using System.Numerics;
using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Ui;
using Synapse.Game.Profile;

namespace Synapse.Game.Run;

/// <summary>
/// The run clock: whole seconds counted down to zero by a routine, time rewards announced as "+N"
/// and applied 0.8 s later, and three configured events that hand control back to the controller.
/// </summary>
public sealed class Timer : Behaviour
{
    public const string WarningFlag = "isWarning";
    /// <summary>Seconds between a reward's "+N" and its arrival on the clock.</summary>
    public const float RewardDelay = 0.8f;
    /// <summary>At this many seconds or fewer the clock warns.</summary>
    public const int WarningSeconds = 10;
    /// <summary>At this many seconds or fewer every step ticks.</summary>
    public const int TickSeconds = 5;

    /// <summary>The value shown and counted down.</summary>
    public int m_currentTime;
    /// <summary>The clock including rewards announced but not yet applied: the time really left.</summary>
    public int m_realTimeValue;
    /// <summary>The run's lost event has fired; no won or buy-more-time event follows.</summary>
    public bool m_wasLostEventCalled;
    public Queue<int> m_timeRewards = new();

    /// <summary>The time text; its animator carries the warning flag.</summary>
    public Element? m_timeText;
    public Element? m_timeDisplay;
    /// <summary>Where the "+N" copies go; the time display when unset.</summary>
    public Element? m_animParent;
    /// <summary>Template of the "+N" text.</summary>
    public Element? m_addValueText;
    /// <summary>The last "+N" copy placed.</summary>
    public Element? m_addValue;
    public SoundClip? m_timerSFX;
    /// <summary>Found on first use when not configured.</summary>
    public GameFader? m_fader;

    public ActionList m_wonEvent = new();
    public ActionList m_buyMoreTime = new();
    public ActionList m_lostEvent = new();

    private Routine? m_countdown;
    /// <summary>Held by a question to the player: the clock stands, and whatever would start it meanwhile starts it when it is let go.</summary>
    private bool m_isHeld;
    private bool m_countOnRelease;

    /// <summary>True while a countdown runs.</summary>
    public bool IsCounting => m_countdown is { IsFinished: false };

    public void StartCounting(int time)
    {
        m_currentTime = time;
        m_realTimeValue = time;
        m_secondLeft = 1f;
        // One clock, one countdown: a second start replaces the first instead of doubling the speed.
        StopCountdown();
        BeginCountdown();
    }

    public void PauseTimer()
    {
        m_countOnRelease = false;
        if (!IsCounting) return;
        KeepPartSecond();
        StopCountdown();
        SetWarning(false);
    }

    public void ResumeTimer()
    {
        if (IsCounting) return;
        m_realTimeValue = m_currentTime;
        BeginCountdown();
    }

    /// <summary>Stops the clock; unless the back button asked, reports a won board (time left) or the clock at zero.</summary>
    public void StopCounting(bool isBackButtonCalled)
    {
        m_countOnRelease = false;
        StopCountdown();
        SetWarning(false);
        if (isBackButtonCalled || m_wasLostEventCalled) return;
        if (m_currentTime < 1) m_buyMoreTime.Invoke();
        else m_wonEvent.Invoke();
    }

    /// <summary>Stops the clock while a question waits for the player; a start asked for meanwhile waits for <see cref="Release"/>.</summary>
    public void Hold()
    {
        if (m_isHeld) return;
        m_isHeld = true;
        m_countOnRelease = IsCounting;
        if (IsCounting) KeepPartSecond();
        StopCountdown();
        SetWarning(false);
    }

    /// <summary>Lets a held clock go: it counts on when it was counting, or was started meanwhile, and <paramref name="countOn"/> is set.</summary>
    public void Release(bool countOn)
    {
        if (!m_isHeld) return;
        m_isHeld = false;
        var resume = countOn && m_countOnRelease;
        m_countOnRelease = false;
        if (resume) ResumeTimer();
    }

    public void TriggerWinEvent()
    {
        if (!m_wasLostEventCalled) m_wonEvent.Invoke();
    }

    /// <summary>Announces a reward (or, negative, a penalty) as "+N" and applies it <see cref="RewardDelay"/> seconds later.</summary>
    public static readonly Rgba PenaltyColor = Palette.Error;

    public void AddTimeReward(int timeReward)
    {
        m_fader ??= World.ScreenRoot.GetInChildren<GameFader>();
        var parent = m_animParent ?? m_timeDisplay;
        if (m_addValueText is not null && parent is not null)
        {
            m_addValue = m_addValueText.Instantiate(parent);
            StackBelowShown(m_addValue);
            var text = m_addValue.GetInChildren<Text>();
            if (text is not null)
            {
                text.Value = FormatReward(timeReward);
                // Time taken away reads as a loss: red, besides its minus sign.
                if (timeReward < 0) text.Color = PenaltyColor;
            }
            m_fader?.AddObject(m_addValue);
        }
        m_realTimeValue += timeReward;
        m_timeRewards.Enqueue(timeReward);
        Invoke(AddValue, RewardDelay);
    }

    // The "+N" and "-N" texts still rising: one landing while another shows (a penalty and a reward
    // together) goes below it instead of on the same spot.
    private List<Element> m_shownValues = new();

    private void StackBelowShown(Element added)
    {
        m_shownValues.RemoveAll(static e => e.IsDestroyed);
        if (m_shownValues.Count > 0) added.Position += new Vector2(0, m_shownValues.Count * added.Size.Y);
        m_shownValues.Add(added);
    }

    /// <summary>Applies the oldest announced reward; the clock never goes below zero.</summary>
    public void AddValue()
    {
        if (!m_timeRewards.TryDequeue(out var reward)) return;
        if (m_currentTime + reward > WarningSeconds) SetWarning(false);
        m_currentTime = Math.Max(0, m_currentTime + reward);
        ConvertSecondsToMMSS();
    }

    public void ResetLostEvent() => m_wasLostEventCalled = false;

    /// <summary>Writes <see cref="m_currentTime"/> to the time text.</summary>
    public void ConvertSecondsToMMSS()
    {
        var text = m_timeText?.GetInChildren<Text>();
        if (text is not null) text.Value = FormatTime(m_currentTime);
    }

    /// <summary>Minutes unpadded, then two digits of seconds: 65 is "1:05"; below zero reads "0:00".</summary>
    public static string FormatTime(int seconds)
    {
        if (seconds < 0) seconds = 0;
        return seconds < ClockTexts.Length ? ClockTexts[seconds] : Format(seconds);
    }

    private static string Format(int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60 / 10}{seconds % 10}");

    // Made once, at the first clock shown, so that a ticking clock allocates nothing while it runs.
    private static string[] ClockTexts => s_clockTexts ??= Enumerable.Range(0, CachedClockSeconds).Select(Format).ToArray();
    private static string[]? s_clockTexts;
    private const int CachedClockSeconds = 20 * 60;
    private static readonly Wait s_tick = Wait.Seconds(1f);

    // When the second now counting began, and what was left of it when the clock last stopped: a
    // pause resumes the second where it stood, so pausing again and again cannot hold the clock still.
    private double m_tickStartedAt;
    private float m_secondLeft = 1f;

    private void KeepPartSecond() =>
        m_secondLeft = (float)Math.Clamp(1.0 - (World.Time - m_tickStartedAt), 0.001, 1.0);

    /// <summary>"+20" for a reward, "-30" for a penalty, "0" for nothing.</summary>
    public static string FormatReward(int reward) =>
        reward > 0 ? "+" + reward.ToString(CultureInfo.InvariantCulture) : reward.ToString(CultureInfo.InvariantCulture);

    private void BeginCountdown()
    {
        if (m_isHeld)
        {
            m_countOnRelease = true;
            return;
        }
        if (!Owner.ActiveInHierarchy)
        {
            World.Log.Write($"The clock on '{Owner.Name}' is hidden; it cannot count.");
            return;
        }
        var routine = StartRoutine(Countdown());
        // A countdown that ended in its first step (started at zero) may already have been replaced by
        // one that its own event started; keep that one.
        if (!routine.IsFinished) m_countdown = routine;
    }

    private void StopCountdown()
    {
        StopRoutine(m_countdown);
        m_countdown = null;
    }

    private IEnumerator Countdown()
    {
        for (var first = true; ; first = false)
        {
            // A penalty may have emptied the clock during the last second: this step ends it, and
            // counting on would leave -1, a second taken off the time bought next.
            if (!first && m_currentTime > 0)
            {
                m_currentTime--;
                m_realTimeValue--;
            }
            if (m_currentTime <= 0)
            {
                ConvertSecondsToMMSS();
                StopCounting(false);
                yield break;
            }
            if (m_currentTime <= WarningSeconds)
            {
                SetWarning(true);
                if (m_currentTime <= TickSeconds) GameSound.Play(World, m_timerSFX);
            }
            ConvertSecondsToMMSS();
            if (first && m_secondLeft < 1f)
            {
                // Resumed within a second: only what was left of it.
                m_tickStartedAt = World.Time - (1f - m_secondLeft);
                var left = m_secondLeft;
                m_secondLeft = 1f;
                yield return Wait.Seconds(left);
                continue;
            }
            m_tickStartedAt = World.Time;
            // Waits hold nothing but their length: one serves every tick.
            yield return s_tick;
        }
    }

    private void SetWarning(bool on) => m_timeText?.Get<Animator>()?.SetBool(WarningFlag, on);

    protected override bool WantsUpdate => false;

    protected override void OnCopied(CloneMap map)
    {
        m_timeRewards = new Queue<int>(m_timeRewards);
        m_shownValues = new List<Element>();
        m_timeText = map.Map(m_timeText);
        m_timeDisplay = map.Map(m_timeDisplay);
        m_animParent = map.Map(m_animParent);
        m_addValue = null;
        m_fader = map.Map(m_fader);
        m_wonEvent = m_wonEvent.CopyWith(map);
        m_buyMoreTime = m_buyMoreTime.CopyWith(map);
        m_lostEvent = m_lostEvent.CopyWith(map);
        m_countdown = null;
    }
}

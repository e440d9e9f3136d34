using System.Collections;
using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// The day's challenge on a game screen: a run at the game's first start level on the day's seed,
/// for no energy and with no offer of more time (which costs energy), so every player plays the same
/// boards in the same time. Its first run of the day is scored and credits the profile as any run;
/// a later one is practice and credits nothing, not even a best score.
/// </summary>
public abstract partial class RunController
{
    public const string DailyTagText = "DAILY";
    public const string PracticeTagText = "PRACTICE";
    public const string DailyBannerText = "DAILY CHALLENGE";
    public const string PracticeLineText = "PRACTICE — today's challenge is already scored";
    public const string RankWhenOnlineText = "rank when online";
    /// <summary>Without a game-services server there is no day's board to be ranked on.</summary>
    public const string NoServerLineText = "the same boards for every player today";
    public const string PlayAgainText = "PLAY AGAIN";
    public const string PracticeAgainText = "PRACTICE";

    /// <summary>"Rank 3 on today's board".</summary>
    public static string RankText(int rank) => "Rank " + rank.ToString(CultureInfo.InvariantCulture) + " on today's board";

    /// <summary>The day's challenge this run plays; null for a run chosen on the start menu.</summary>
    public DailyStart? m_daily;
    /// <summary>The tag under the title while a challenge is on: "DAILY", or "PRACTICE" (set by the layout).</summary>
    public Element? m_dailyTag;
    /// <summary>The score screen's "DAILY CHALLENGE" and the line under it: the rank, or that the run was practice.</summary>
    public Element? m_dailyBanner;
    public Element? m_dailyLine;
    /// <summary>The caption of the score screen's PLAY AGAIN, which after a challenge offers practice.</summary>
    public Element? m_playAgainText;

    /// <summary>
    /// The start level of every player's challenge: the game's first, the one every player has open
    /// from the first run on, so that the same boards are playable by all.
    /// </summary>
    public int DailyStartLevel => Game.StartLevels[0].Value;

    /// <summary>The run is a challenge whose day's attempt was already used.</summary>
    public bool IsPractice => m_daily is { Practice: true };

    /// <summary>Starts the day's challenge (or a practice of it): the countdown at the first start level, paid for by nothing.</summary>
    public void StartDaily(DailyStart daily)
    {
        m_daily = daily;
        ShowDailyTag();
        SelectLevelButtonOnClick(DailyStartLevel);
    }

    /// <summary>A start-level button: a run of the player's own choosing, no longer the day's challenge.</summary>
    public void ChooseStartLevel(int level)
    {
        EndDaily();
        SelectLevelButtonOnClick(level);
    }

    /// <summary>Back on the start menu: what comes next is the player's own run.</summary>
    public void EndDaily()
    {
        m_daily = null;
        m_dailyTag?.Hide();
    }

    private void ShowDailyTag()
    {
        if (m_dailyTag is null) return;
        SetText(m_dailyTag, IsPractice ? PracticeTagText : DailyTagText);
        if (m_dailyTag.Get<Image>() is { } pill)
        {
            pill.Color = IsPractice ? Palette.SurfaceRaised : Palette.Warning;
            pill.Outline = Palette.Warning;
            pill.OutlineWidth = IsPractice ? 3 : 0;
        }
        if (m_dailyTag.GetInChildren<Text>() is { } text) text.Color = IsPractice ? Palette.Warning : Palette.TextOnLight;
        ShowInFront(m_dailyTag);
    }

    /// <summary>The play options the run's record keeps: the game's own and the challenge's.</summary>
    internal uint RecordedPlayOptions => PlayOptions | (m_daily?.OptionBits ?? 0);

    /// <summary>A challenge left for this screen by the DAILY card starts once the start menu has come to rest (or its tutorial does, first).</summary>
    private void TakeDailyRequest()
    {
        if (World.Shared.Get<DailyChallenges>()?.TakeRequest(Game.Screen) is not { } request) return;
        StartRoutine(WhenSettled(request.Start, request.TutorialFirst));
    }

    private IEnumerator WhenSettled(DailyStart daily, bool tutorialFirst)
    {
        yield return Wait.Until(() => m_startGameMenu is { IsMoving: false } && !CardQueue.IsHeld(World) && World.FindWithTag(CardQueue.CardTag) is null);
        if (tutorialFirst) m_howToPlayButton?.Get<Button>()?.OnClick.Invoke();
        else StartDaily(daily);
    }

    /// <summary>The run begins: a scored challenge uses the day's attempt now, and the run draws from the day's seed.</summary>
    private void BeginDaily()
    {
        if (m_daily is not { } daily) return;
        if (World.Shared.Get<DailyChallenges>() is { } days)
        {
            m_daily = days.Begin(Game.Screen, daily);
            ShowDailyTag();
        }
        if (World.Shared.Get<RunRecords>() is { } records) records.m_plannedSeed = m_daily.Seed;
    }

    /// <summary>The score screen's daily lines, or none after a run of the player's own choosing.</summary>
    private void ShowDailyScores()
    {
        SetText(m_playAgainText, m_daily is null ? PlayAgainText : PracticeAgainText);
        foreach (var e in (ReadOnlySpan<Element?>)[m_dailyBanner, m_dailyLine])
        {
            if (e is null) continue;
            if (m_daily is null)
            {
                e.Tag(ScreenTags.DoNotFade);
                e.Hide();
                continue;
            }
            e.RemoveTag(ScreenTags.DoNotFade);
            e.Show();
        }
        if (m_daily is null) return;
        SetText(m_dailyBanner, DailyBannerText);
        SetText(m_dailyLine, IsPractice ? PracticeLineText : World.Shared.Get<DailyChallenges>()?.Ranked != true ? NoServerLineText : RankWhenOnlineText);
    }

    /// <summary>After the run's record was kept: a scored challenge keeps its score with the record's name, and its rank is asked for until the server gives it.</summary>
    /// <param name="record">The name this run's record was kept under; null when it was not kept.</param>
    private void FinishDaily(string? record)
    {
        if (m_daily is not { Practice: false } daily) return;
        if (World.Shared.Get<DailyChallenges>() is not { } days) return;
        days.Finish(Game.Screen, daily, m_scoreValue, record);
        StartRoutine(AskRank(days, record));
    }

    private IEnumerator AskRank(DailyChallenges days, string? record)
    {
        while (record is not null)
        {
            if (days.RankOf(record) is { } rank)
            {
                SetText(m_dailyLine, RankText(rank));
                yield break;
            }
            yield return Wait.Seconds(1f);
        }
    }
}

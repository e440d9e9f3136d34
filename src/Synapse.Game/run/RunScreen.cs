using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>What a game screen tells the shared run screen about itself.</summary>
public sealed record RunScreenLook(string Title, string CategoryName, Rgba Accent, IReadOnlyList<string> StartLevels);

/// <summary>
/// Builds the parts every mini-game screen shares (top bar, clock, score, start menu, countdown,
/// popups, score screen, level bar) around a controller and wires their configured actions.
/// The game adds its board area between <see cref="BuildBackground"/> and <see cref="BuildForeground"/>.
/// </summary>
public static class RunScreen
{
    /// <summary>The parts under the board: the top bar and the heads-up band.</summary>
    public static void BuildBackground(Element root, RunController c, RunScreenLook look)
    {
        var (back, energy) = TopBar.Build(root, look.Title, look.Accent);
        c.m_backButton = back;
        c.m_playerEnergyText = energy;
        c.m_canvas = root;

        var timer = Hud.BuildClock(root, look.Accent);
        c.m_timer = timer;
        c.m_score = Hud.BuildScore(root);
        c.m_nextLevelInfo = Hud.BuildBoardsCounter(root);
        // Hidden until the first board; remembered now, as hidden elements cannot be found by tag.
        root.FindChildrenWithTag(ScreenTags.GameScreenUI, c.m_gameUIElements);
        foreach (var e in c.m_gameUIElements) e.Hide();
    }

    /// <summary>The parts above the board, then the fader and the wiring.</summary>
    public static void BuildForeground(Element root, RunController c, RunScreenLook look)
    {
        var scoreScreen = ScoreScreen.Build(root, c);
        LevelBar.Build(root, c, look.CategoryName, look.Accent);
        var (menu, levelButtons, howTo) = StartMenuPanel.Build(root, c, c.m_backButton!, look.Accent, look.StartLevels);
        c.m_startGameMenu = menu;
        c.m_howToPlayButton = howTo;
        c.m_levelButtons = levelButtons;
        RunPopups.Build(root, c, look.Accent);
        ScoreScreen.BuildBestScoresPanel(root, c, look.Accent);
        CountdownPanel.Build(root, c, look.Accent);

        var faderElement = root.AddChild("GameFader");
        var fader = faderElement.Add(new GameFader
        {
            m_nextSceneObjects = scoreScreen,
            m_timesUpParticles = RunTemplates.ParticleBurst(),
            m_timesUpAnim = RunTemplates.TimesUp(),
            m_particleDuration = 2f,
            m_fadeInSpeed = 2.5f,
            m_fadeOutSpeed = 2f,
            m_fadeInDelay = 0.6f,
            m_particlesSFX = new SoundClip("particles"),
            m_timesupSFX = new SoundClip("timesup"),
        });
        c.m_fader = fader;
        Wire(c, c.m_timer!, fader, c.m_backButton!);
    }

    private static void Wire(RunController c, Timer timer, GameFader fader, BackButton back)
    {
        timer.m_fader = fader;
        timer.m_buyMoreTime.Add(c, static x => x.BuyMoreTimeOption());
        timer.m_lostEvent
            .Add(c, static x => x.FinishGame())
            .Add(c, static x => x.ShowScores())
            .Add(c, static x => x.SaveCollectedPoints())
            .Add(fader, static f => f.StartFadeOut(true));

        back.m_btnClickSFX = c.m_btnClickSFX;
        back.m_destroyBoardCallback
            .Add(fader, static f => f.CancelFades())
            .Add(timer, static t => t.StopCounting(true))
            .Add(c, static x => x.ForgetPendingRewards())
            .Add(c, static x => x.FinishSliderAnimation())
            .Add(c, static x => x.DestroyLevel())
            .Add(c, static x => x.HideGameScreenUI())
            .Add(c, static x => x.LoadUnlockedLevels());
        back.m_playInterstitialAd = () => back.Runtime?.Shared.Get<AdManager>()?.PlayInterstitialAd();
    }
}

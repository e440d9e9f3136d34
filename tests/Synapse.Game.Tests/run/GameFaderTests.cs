/*
 * Drives a GameFader frame by frame through its two kinds of fade-out and the fade-in of a next
 * board. A lost fade-out takes away the whole game screen, waits, plays the times-up effect and
 * brings in the score screen; a normal one hides the board, keeps the controls and runs the finish
 * callback. OpenScreen registers the elements with the fader before a test starts a fade, and the
 * tags on those elements decide how each is treated. The tests then read alpha, visibility, sounds
 * and events at chosen moments.
 */
using Synapse.Engine;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Run;

public class GameFaderTests
{
    /// <summary>The score screen fades in as the times-up effect ends.</summary>
    private const double TimesUpSeconds = RunTemplates.TimesUpSeconds;

    /// <summary>
    /// Seconds from the end of the fade-out to the times-up effect; the score screen follows
    /// TimesUpSeconds after that.
    /// </summary>
    private const float FadeInDelay = 0.5f;
    /// <summary>
    /// Counted from the start of a lost fade-out, so the particles outlive the fade itself but are
    /// gone before the score screen shows.
    /// </summary>
    private const float ParticleDuration = 1.5f;
    /// <summary>
    /// State changes only on frames, so measured times are allowed a frame or two of slack.
    /// </summary>
    private const double Frame = 1 / 60.0;

    /// <summary>A game screen with its controls, a board, a kept element and a score screen.</summary>
    private sealed class Screen
    {
        public required RunStage Stage { get; init; }
        public required GameFader Fader { get; init; }
        public HeadlessHost Host => Stage.Host;
        /// <summary>
        /// The lookup has to find hidden elements too, since Shown must answer false for them
        /// instead of failing on null.
        /// </summary>
        public Element Get(string name) => Stage.Runtime.FindAnywhere(name)!;
        public bool Shown(string name) => Get(name).ActiveInHierarchy;
        public bool Pressable(string name) => Get(name).Require<Button>().Interactable;
    }

    private static Screen OpenScreen()
    {
        GameFader? fader = null;
        var stage = RunStage.Open((root, s) =>
        {
            RunStage.Node(root, "Hud", ScreenTags.GameScreenUI).Add(new Button());
            var board = RunStage.Node(root, "Board", "GridElem");
            // Cell is never handed to the fader itself; it shows whether a fade of Board reaches
            // the children.
            RunStage.Node(board, "Cell");
            RunStage.Node(root, "Keep", ScreenTags.DoNotDeactivate);
            var card = RunStage.Node(root, "ScoreCard", ScreenTags.ScoresScreenUI);
            card.Add(new Button());
            var note = RunStage.Node(root, "ScoreNote", ScreenTags.ScoresScreenUI, ScreenTags.DoNotFade);
            var back = RunStage.Node(root, "BackToMainMenuButton", ScreenTags.ScoresScreenUI);
            back.Add(new Button());
            back.Add(new BackButton());
            // At speed 2 a full fade takes 1 / 2 = 0.5 s, the figure behind the time and alpha
            // ranges in the tests.
            fader = root.AddChild("Fader").Add(new GameFader
            {
                m_nextSceneObjects = [card, note, back],
                m_timesUpParticles = RunTemplates.ParticleBurst(),
                m_timesUpAnim = RunTemplates.TimesUp(),
                m_particleDuration = ParticleDuration,
                m_fadeInSpeed = 2f,
                m_fadeOutSpeed = 2f,
                m_fadeInDelay = FadeInDelay,
                m_particlesSFX = new SoundClip("particles"),
                m_timesupSFX = new SoundClip("timesup"),
            });
            fader.m_fadeOutFinishCallback.Add(s.Record("fadedOut"));
        });
        var screen = new Screen { Stage = stage, Fader = fader! };
        // What a controller does when it shows a board.
        fader!.AddUIElements();
        fader.AddObject(screen.Get("Board"));
        fader.AddObject(screen.Get("Keep"));
        return screen;
    }

    [Fact]
    public void The_score_screen_starts_hidden_except_the_back_button()
    {
        var s = OpenScreen();
        Assert.False(s.Shown("ScoreCard"));
        Assert.False(s.Shown("ScoreNote"));
        // This button carries the same tag as the card and is listed beside it in
        // m_nextSceneObjects, yet it must stay visible so the player can leave at any time.
        Assert.True(s.Shown("BackToMainMenuButton"));
    }

    [Fact]
    public void A_lost_fade_out_takes_half_a_second_then_times_up_then_the_score_screen_fades_in()
    {
        var s = OpenScreen();
        var t0 = s.Host.Time;
        s.Fader.StartFadeOut(isLostEvent: true);
        Assert.NotNull(s.Stage.Runtime.Find("TimesUpParticles"));
        Assert.Equal([0.0], s.Stage.SoundTimes("particles", t0));
        Assert.False(s.Pressable("Hud"));

        var fadeOut = s.Stage.SecondsUntil(() => !s.Fader.m_isFadingOut);
        Assert.InRange(fadeOut, 0.5 - 2 * Frame, 0.5 + 2 * Frame);
        var end = s.Host.Time;

        var timesUp = s.Stage.SecondsUntil(() => s.Stage.Runtime.Find("TimesUpAnim") is not null);
        Assert.InRange(timesUp, FadeInDelay - Frame, FadeInDelay + Frame);
        // The sound is timed from the start of the fade-out, so the fade's own length is added to
        // the wait: about 0.5 + 0.5 = 1 s.
        Assert.Equal([Math.Round(end - t0 + timesUp, 3)], s.Stage.SoundTimes("timesup", t0));

        var fadeIn = s.Stage.SecondsUntil(() => s.Shown("ScoreCard"));
        // fadeIn is measured from the times-up effect; adding timesUp gives the time since the
        // fade-out ended.
        Assert.InRange(timesUp + fadeIn, FadeInDelay + TimesUpSeconds - Frame, FadeInDelay + TimesUpSeconds + Frame);
        Assert.Null(s.Stage.Runtime.Find("TimesUpParticles")); // placed 2 s ago, lives 1.5 s
        // The times-up effect has played out: it never stands over the score screen.
        Assert.True(s.Stage.Runtime.Find("TimesUpAnim") is not { } anim || anim.Require<Animator>().Pose.AlphaFactor < 0.05f);

        s.Host.Advance(0.6);
        Assert.Null(s.Stage.Runtime.Find("TimesUpAnim"));
        Assert.False(s.Fader.m_isFadingIn);
        Assert.False(s.Fader.m_wasLostEventCalled); // lost mode ends with the fade-in
    }

    [Fact]
    public void A_lost_fade_out_hides_the_whole_game_screen_and_brings_the_score_screen_but_not_its_do_not_fade_part()
    {
        var s = OpenScreen();
        s.Fader.StartFadeOut(isLostEvent: true);
        s.Host.Advance(0.3);
        // After 0.3 s at speed 2, alpha is near 1 - 0.6 = 0.4.
        Assert.InRange(s.Get("Board").Alpha, 0.3f, 0.5f);
        Assert.Equal(s.Get("Board").Alpha, s.Get("Cell").Alpha);
        Assert.Equal(s.Get("Board").Alpha, s.Get("Hud").Alpha);

        s.Host.Advance(0.3);
        Assert.False(s.Shown("Board"));
        Assert.False(s.Shown("Hud"));
        Assert.Equal(1f, s.Get("Board").Alpha); // hidden at full opacity, ready to be shown again
        Assert.Equal(1f, s.Get("Cell").Alpha);
        Assert.True(s.Shown("Keep"));
        // DoNotDeactivate spares an element from being hidden but not from a lost fade-out, so it
        // stays active and transparent.
        Assert.Equal(0f, s.Get("Keep").Alpha);
        Assert.Empty(s.Stage.Events); // the finish actions are for normal fade-outs

        // Stops part-way through the score screen's fade-in; the next half second completes it.
        s.Host.Advance(FadeInDelay + TimesUpSeconds + 0.25);
        Assert.InRange(s.Get("ScoreCard").Alpha, 0.3f, 0.7f);
        s.Host.Advance(0.5);
        Assert.Equal(1f, s.Get("ScoreCard").Alpha);
        Assert.True(s.Pressable("ScoreCard"));
        Assert.False(s.Shown("ScoreNote"));
    }

    [Fact]
    public void A_normal_fade_out_is_ignored_in_lost_mode_and_a_lost_one_starts_over()
    {
        var s = OpenScreen();
        s.Fader.StartFadeOut(isLostEvent: true);
        s.Host.Advance(0.25);
        var before = s.Fader.m_fadeOutAlpha;

        s.Fader.StartFadeOut(isLostEvent: false);
        // No frame has run since the value was read, so any difference would come from the ignored
        // call.
        Assert.Equal(before, s.Fader.m_fadeOutAlpha);
        Assert.True(s.Fader.m_wasLostEventCalled);

        s.Fader.StartFadeOut(isLostEvent: true);
        s.Host.Frames(1);
        // One frame costs 2 / 60, about 0.03, so a restarted fade stands near 0.97, while a
        // continued one would be near 0.47.
        Assert.True(s.Get("Board").Alpha > 0.95f, "the fade-out started over");
        Assert.Equal(2, s.Stage.Host.Sounds.Count(p => p.Clip == "particles"));
    }

    [Fact]
    public void A_normal_fade_out_hides_the_board_leaves_the_controls_and_runs_the_finish_actions_once()
    {
        var s = OpenScreen();
        s.Fader.StartFadeOut(isLostEvent: false);
        Assert.False(s.Pressable("Hud"));

        s.Host.Advance(1);

        Assert.False(s.Shown("Board"));
        Assert.True(s.Shown("Hud"));
        Assert.Equal(1f, s.Get("Hud").Alpha);
        Assert.True(s.Shown("Keep"));
        // Unlike in lost mode, the kept element is left fully opaque.
        Assert.Equal(1f, s.Get("Keep").Alpha);
        Assert.Equal(["fadedOut"], s.Stage.Events);
        Assert.Null(s.Stage.Runtime.Find("TimesUpParticles"));

        // Waits past the delay after which a lost run would play its times-up effect, to show that
        // no score screen is on its way.
        s.Host.Advance(FadeInDelay + 1.5);
        Assert.False(s.Shown("ScoreCard"));
    }

    [Fact]
    public void A_next_board_fades_in_from_transparent_with_its_children()
    {
        var s = OpenScreen();
        var board = s.Get("Board");
        board.Hide();
        // OpenScreen has already registered the board for fading out; the list is emptied before
        // the board is added again as the next one.
        s.Fader.ClearObjects();
        s.Fader.AddNextLevelObject(board);
        // Adding the board makes its whole tree transparent while still hidden, so it cannot flash
        // at full opacity when StartFadeIn activates it.
        Assert.Equal(0f, s.Get("Cell").Alpha);

        s.Fader.StartFadeIn();
        Assert.True(board.ActiveSelf);
        s.Host.Advance(0.25);
        // A quarter second at speed 2 gives about 0.5.
        Assert.InRange(board.Alpha, 0.4f, 0.6f);
        Assert.Equal(board.Alpha, s.Get("Cell").Alpha);

        s.Host.Advance(0.5);
        Assert.False(s.Fader.m_isFadingIn);
        Assert.Equal(1f, board.Alpha);
        Assert.Equal(1f, s.Get("Cell").Alpha);
        // Outside lost mode a fade-in brings the next board alone, not the score screen.
        Assert.False(s.Shown("ScoreCard"));
    }
}

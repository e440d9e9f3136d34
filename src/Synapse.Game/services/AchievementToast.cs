using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Ui;

namespace Synapse.Game.Services;

/// <summary>
/// The short notice at the top of the screen when an achievement is unlocked. Notices come one
/// after another; a few wait their turn and any beyond that are dropped, so a burst of unlocks
/// never keeps the top of the screen covered for long.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    public const string HolderName = "AchievementToasts";
    public const string ToastName = "AchievementToast";
    public const string TextName = "AchievementToastText";
    public const string Prefix = "Achievement unlocked: ";
    /// <summary>The band at the foot of a game screen that a toast may cover during a run.</summary>
    public const string GameScreenFoot = "LevelBar";
    public const float Seconds = 2.5f;
    public const float FadeSeconds = 0.5f;
    public const int MaxWaiting = 3;

    private const float SlideSeconds = 0.25f;
    private static readonly SoundClip s_chime = new("chime");

    private readonly Queue<string> m_waiting = new();

    /// <summary>The notice on screen now, or null.</summary>
    public Element? Showing { get; private set; }

    public int Waiting => m_waiting.Count;

    /// <summary>Shows "Achievement unlocked: " and <paramref name="title"/> above everything, now or after the notices before it.</summary>
    public static void Show(Runtime runtime, string title)
    {
        var holder = runtime.PersistentRoot.FindChild(HolderName);
        if (holder is null)
        {
            holder = Widgets.Node(runtime.PersistentRoot, HolderName, Vector2.Zero, Vector2.Zero);
            runtime.MakePersistent(holder);
            holder.Add(new AchievementToast());
        }
        holder.BringToFront();
        holder.Require<AchievementToast>().Enqueue(Prefix + title);
    }

    // Only while notices wait for the loading screen to go.
    protected override bool WantsUpdate => Showing is null && m_waiting.Count > 0;

    // The loading screen goes by its own animation, which brings frames.
    protected override bool NeedsFrames => false;

    protected override void Update(float deltaTime)
    {
        if (!CardQueue.IsHeld(World) && m_waiting.TryDequeue(out var next)) Present(next);
    }

    private void Enqueue(string text)
    {
        // Never under the loading screen, where it would be gone before the player could read it.
        if (Showing is null && !CardQueue.IsHeld(World)) Present(text);
        else if (m_waiting.Count < MaxWaiting) m_waiting.Enqueue(text);
        else World.Log.Write($"Too many notices at once; not shown: {text}");
    }

    private void Present(string text)
    {
        // On a game screen, over the level bar at the foot: the clock, the score and the board stay in
        // sight while the points arrive. Elsewhere just below the top bar, clear of the tab bar.
        var onGameScreen = World.ScreenRoot.FindChild(GameScreenFoot) is not null;
        var toast = Widgets.Card(Owner, ToastName, Widgets.FromTopLeft(540, onGameScreen ? 1800 : 250), new Vector2(940, 140), Palette.SurfaceRaised);
        var slideFrom = onGameScreen ? 60f : -60f;
        var icon = Widgets.Node(toast, "AchievementToastIcon", new Vector2(-400, 0), new Vector2(88, 88));
        icon.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Trophy, PictureColor = Palette.Warning });
        Widgets.Label(toast, TextName, text, new Vector2(50, 0), new Vector2(780, 120), FontSizes.Small, Palette.TextOnDark,
            bold: true, align: TextAlign.Left, wrap: true);
        var anim = toast.Add(new Animator());
        anim.Clip("show", Seconds, (t, ref pose) =>
        {
            // Slides into place from its edge of the screen, stays, then fades out over its last half second.
            var slide = Math.Clamp(t / SlideSeconds, 0f, 1f);
            pose.Offset.Y += (1f - slide) * slideFrom;
            pose.AlphaFactor *= Math.Clamp(t / SlideSeconds, 0f, 1f) * Math.Clamp((Seconds - t) / FadeSeconds, 0f, 1f);
        });
        anim.Play("show");
        Showing = toast;
        GameSound.Play(World, s_chime);
        Invoke(Finish, Seconds);
    }

    private void Finish()
    {
        Showing?.Destroy();
        Showing = null;
        if (!CardQueue.IsHeld(World) && m_waiting.TryDequeue(out var next)) Present(next);
    }
}

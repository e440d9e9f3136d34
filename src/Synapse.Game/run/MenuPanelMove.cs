using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Profile;

namespace Synapse.Game.Run;

/// <summary>
/// A panel that slides in from the right and out to the left. Each frame it covers a fifth of the
/// distance left (so the slide eases out and its length depends on the frame rate) and snaps once
/// it is within 0.02 units. The screen's back, how-to-play and play buttons cannot be pressed meanwhile.
/// </summary>
public sealed class MenuPanelMove : Behaviour
{
    public const float StepFraction = 0.2f;
    public const float SnapDistance = 0.02f;

    public bool m_shouldMoveIn;
    public bool m_shouldMoveOut;
    public float m_screenWidth;
    /// <summary>Where the panel waits outside the screen after moving out (left of the canvas).</summary>
    public Vector2 m_rightPosition;
    /// <summary>Played when the panel starts to slide in.</summary>
    public SoundClip? m_countdownSFX;
    public Button? m_backButton;
    public Button? m_howToPlayButton;
    public Button? m_playButton;

    protected override void Awake() => FindButtons();

    protected override void Start()
    {
        // The screen may build the buttons after the panel.
        FindButtons();
        m_screenWidth = World.CanvasSize.X;
        var y = Owner.Position.Y;
        Owner.Position = new Vector2(m_screenWidth, y);
        m_rightPosition = new Vector2(-m_screenWidth, y);
    }

    public void StartMoveIn()
    {
        m_shouldMoveIn = true;
        SetButtonsPressable(false);
        if (Runtime is { } runtime) GameSound.Play(runtime, m_countdownSFX);
    }

    public void StartMoveOut()
    {
        m_shouldMoveOut = true;
        SetButtonsPressable(false);
    }

    /// <summary>Ends a slide in at once, the panel in its place; a slide out already asked for goes on from there.</summary>
    public void SettleIn()
    {
        if (!m_shouldMoveIn) return;
        m_shouldMoveIn = false;
        Owner.Position = new Vector2(0f, Owner.Position.Y);
        if (!m_shouldMoveOut) SetButtonsPressable(true);
    }

    public bool IsMoving => m_shouldMoveIn || m_shouldMoveOut;

    protected override bool WantsUpdate => IsMoving;

    protected override void Update(float deltaTime)
    {
        if (m_shouldMoveIn) MoveIn();
        else if (m_shouldMoveOut) MoveOut();
    }

    public void MoveIn()
    {
        if (!Approach(0f)) return;
        m_shouldMoveIn = false;
        SetButtonsPressable(true);
    }

    public void MoveOut()
    {
        if (!Approach(m_rightPosition.X)) return;
        m_shouldMoveOut = false;
        SetButtonsPressable(true);
    }

    /// <summary>One step towards horizontal position <paramref name="x"/>; true once it is there.</summary>
    private bool Approach(float x)
    {
        var p = Owner.Position;
        var next = p.X + (x - p.X) * StepFraction;
        var arrived = MathF.Abs(x - next) < SnapDistance;
        Owner.Position = new Vector2(arrived ? x : next, p.Y);
        return arrived;
    }

    private void SetButtonsPressable(bool pressable)
    {
        FindButtons();
        if (m_backButton is not null) m_backButton.Interactable = pressable;
        if (m_howToPlayButton is not null) m_howToPlayButton.Interactable = pressable;
        if (m_playButton is not null) m_playButton.Interactable = pressable;
    }

    private void FindButtons()
    {
        if (Runtime is not { } runtime) return;
        m_backButton ??= BackButton.FindOnScreen(runtime)?.Owner.Get<Button>();
        m_howToPlayButton ??= runtime.FindAnywhere("HowToPlayButton")?.Get<Button>();
        m_playButton ??= runtime.FindAnywhere("PlayButton")?.Get<Button>();
    }
}

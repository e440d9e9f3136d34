using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// UNDO and REDO for a board's band, and the keys that do the same (Ctrl+Z / U, Ctrl+Y / R on the
/// desktop). They show while a board of a run is on screen; a button with nothing to do is dimmed,
/// its caption muted, and takes no tap.
/// </summary>
public sealed class UndoControls : Behaviour, IKeyHandler
{
    public const string UndoName = "UndoButton";
    public const string RedoName = "RedoButton";

    public RunController? m_controller;
    public Button? m_undo;
    public Button? m_redo;
    private bool? m_shownUndo;
    private bool? m_shownRedo;

    public const string HolderName = "UndoControls";

    /// <summary>The two buttons side by side, centred at <paramref name="position"/> of <paramref name="parent"/> (the board area).</summary>
    public static UndoControls Build(Element parent, RunController controller, Vector2 position, Vector2 buttonSize, float gap = 24f)
    {
        var holder = Widgets.Node(parent, HolderName, position, new Vector2(2 * buttonSize.X + gap, buttonSize.Y));
        var controls = holder.Add(new UndoControls { m_controller = controller });
        controls.m_undo = Control(holder, UndoName, "UNDO", new Vector2(-(buttonSize.X + gap) / 2f, 0), buttonSize);
        controls.m_undo.OnClick.Add(controller, static c => c.Undo());
        controls.m_redo = Control(holder, RedoName, "REDO", new Vector2((buttonSize.X + gap) / 2f, 0), buttonSize);
        controls.m_redo.OnClick.Add(controller, static c => c.Redo());
        return controls;
    }

    private static Button Control(Element holder, string name, string caption, Vector2 position, Vector2 size)
    {
        var e = Widgets.Button(holder, name, caption, position, size, Palette.SurfaceRaised, textColor: Palette.TextOnDark, fontSize: FontSizes.Small);
        // An outline keeps the button's shape in sight while it is dimmed.
        var image = e.Require<Image>();
        image.Outline = Palette.SurfaceOutline;
        image.OutlineWidth = 2f;
        return e.Require<Button>();
    }

    public bool OnKey(Key key) => key switch
    {
        Key.Undo => m_controller?.Undo() ?? false,
        Key.Redo => m_controller?.Redo() ?? false,
        _ => false,
    };

    protected override bool WantsUpdate => true;

    // What it reads changes with moves and the run's scheduled steps, which bring frames.
    protected override bool NeedsFrames => false;

    // A flag read each frame; the look changes only when it does.
    protected override void Update(float deltaTime)
    {
        if (m_controller is null) return;
        // Only while a run is on: not in the tutorial, not over the score screen once it has ended.
        var inRun = m_controller.m_isRunLive && m_controller.m_currentBoard is { IsDestroyed: false } && !m_controller.m_isTutorial;
        ShowButtons(inRun);
        Show(m_undo, m_controller.CanUndo, ref m_shownUndo);
        Show(m_redo, m_controller.CanRedo, ref m_shownRedo);
    }

    private bool? m_shownButtons;

    private void ShowButtons(bool on)
    {
        if (m_shownButtons == on) return;
        m_shownButtons = on;
        m_undo?.Owner.SetActive(on);
        m_redo?.Owner.SetActive(on);
    }

    protected override void OnCopied(CloneMap map)
    {
        m_undo = map.Map(m_undo);
        m_redo = map.Map(m_redo);
    }

    private static void Show(Button? button, bool on, ref bool? shown)
    {
        if (button is null || shown == on) return;
        shown = on;
        button.Interactable = on;
        var owner = button.Owner;
        // Dimmed, not gone: the button keeps its place and shape on any card it sits on.
        if (owner.Get<Image>() is { } image) image.Color = on ? Palette.SurfaceRaised : Palette.SurfaceRaised.WithAlpha(90);
        if (owner.GetInChildren<Text>() is { } text) text.Color = on ? Palette.TextOnDark : Palette.TextMuted;
    }
}

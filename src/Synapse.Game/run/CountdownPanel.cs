using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>The three-two-one panel before a run; it dims the screen so nothing else is tapped meanwhile.</summary>
public static class CountdownPanel
{
    public const string Name = "CountdownPanel";
    public const string CancelButtonName = "CancelCountdownButton";

    public static StartGameTimer Build(Element root, RunController controller, Rgba accent)
    {
        var panel = Widgets.Node(root, Name, Vector2.Zero, Runtime.ReferenceCanvas);
        panel.Add(new Image { Color = Palette.Dim, BlocksTaps = true });
        var move = panel.Add(new MenuPanelMove());
        // A card of its own, so the numbers never sit on the start menu's text.
        var card = Widgets.Card(panel, "CountdownCard", new Vector2(0, 20), new Vector2(660, 880));
        Widgets.Label(card, "GetReady", "GET READY", new Vector2(0, -340), new Vector2(600, 100), FontSizes.Heading, Palette.TextOnDark, bold: true);
        var numbers = Widgets.Node(card, "CountdownNumbers", new Vector2(0, -20), new Vector2(420, 420));
        var countdown = panel.Add(new StartGameTimer { m_numberLabels = RunTemplates.CountdownLabels(numbers, accent) });
        // The way back before a run starts; Escape presses it too, and the run's energy comes back.
        Widgets.Button(card, CancelButtonName, "CANCEL", new Vector2(0, 320), new Vector2(400, 120), Palette.SurfaceRaised, textColor: Palette.TextOnDark)
            .Tag(Widgets.CloseControlTag).Require<Button>().OnClick.Add(controller, static c => c.ButtonClickAudio()).Add(controller, static c => c.CancelCountdown());
        controller.m_enoughEnergyCallback.Add(move, static m => m.StartMoveIn()).Add(countdown, static t => t.StartCounting());
        return countdown;
    }
}

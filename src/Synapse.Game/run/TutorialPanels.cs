using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>What a tutorial step does with a board move offered while it shows.</summary>
public enum TutorialVerdict
{
    /// <summary>Ignored.</summary>
    Blocked = 0,
    /// <summary>Ignored, but the click sound plays.</summary>
    ClickOnly = 1,
    /// <summary>Applied; the step stays.</summary>
    Accept = 2,
    /// <summary>The next step shows, then the move is applied.</summary>
    AcceptAndAdvance = 3,
    /// <summary>Applied; the next step follows a moment later, and the board takes no other move meanwhile.</summary>
    AcceptAndAdvanceLater = 4,
}

/// <summary>
/// One tutorial step: what it says and whether its own button moves the tutorial on. A step that names
/// no move takes none while its button is there to press, and every move once the player plays freely.
/// </summary>
public record TutorialStep(string Text, bool HasNextButton)
{
    public virtual TutorialVerdict Decide<TMove>(TMove move) => HasNextButton ? TutorialVerdict.Blocked : TutorialVerdict.Accept;
}

/// <summary>A tutorial step that says, beside its text, what it does with each move of its game: the move it waits for, those it lets through.</summary>
public sealed record TutorialStep<TStepMove>(string Text, bool HasNextButton, Func<TStepMove, TutorialVerdict> Awaits)
    : TutorialStep(Text, HasNextButton)
{
    public override TutorialVerdict Decide<TMove>(TMove move) =>
        move is TStepMove own ? Awaits(own) : base.Decide(move);
}

/// <summary>The tutorial's step panels, one card each near the top of the screen; the last one's button leaves the tutorial.</summary>
public static class TutorialPanels
{
    public static readonly Vector2 PanelSize = new(1000, 300);
    public const float DefaultCenterY = 330;

    public static List<Element> Build(Element root, RunController c, BackButton back, IReadOnlyList<TutorialStep> steps, Rgba accent, float centerY = DefaultCenterY)
    {
        var panels = new List<Element>();
        for (var i = 0; i < steps.Count; i++)
        {
            // Being last outranks HasNextButton: with three steps, index 2 gets GOT IT whatever
            // its flag says, and a single step is both first and last.
            var last = i == steps.Count - 1;
            var step = steps[i];
            var panel = Widgets.Card(root, "TutorialStep" + i, Widgets.FromTopLeft(540, centerY), PanelSize, Palette.SurfaceRaised);
            // A button takes the right side, so the text narrows from 920 to 700 and shifts 130
            // left to stay clear of it.
            var textWidth = step.HasNextButton || last ? 700f : 920f;
            var textX = step.HasNextButton || last ? -130f : 0f;
            Widgets.Label(panel, "TutorialText" + i, step.Text, new Vector2(textX, 0), new Vector2(textWidth, 270), FontSizes.Body, Palette.TextOnDark, wrap: true);
            if (last)
            {
                Widgets.Button(panel, "TutorialDoneButton", "GOT IT", new Vector2(370, 0), new Vector2(220, 130), accent, fontSize: FontSizes.Body)
                    .Require<Button>().OnClick.Add(back, static b => b.GoBack());
            }
            else if (step.HasNextButton)
            {
                Widgets.Button(panel, "TutorialNextButton" + i, "NEXT", new Vector2(370, 0), new Vector2(220, 130), accent, fontSize: FontSizes.Body)
                    .Require<Button>().OnClick.Add(c, static x => x.NextTutorialStep(true));
            }
            panel.Hide();
            panels.Add(panel);
        }
        // The controller and the caller share this one list, so a change made through either is
        // seen by both.
        c.m_tutorialSteps = panels;
        return panels;
    }
}

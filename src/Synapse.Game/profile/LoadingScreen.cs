using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Ui;

namespace Synapse.Game.Profile;

/// <summary>
/// The loading screen shown until the first time answer has been handled: the game's name, three
/// pulsing dots and the connection-error text, which stays hidden until the time manager shows it.
/// It covers the whole canvas and takes every tap, so nothing is played on an unknown energy state.
/// </summary>
public static class LoadingScreen
{
    public const string Name = "LoadingScreen";
    public const string ErrorTextName = "ConnectionErrorText";
    public const string WaitingMessage = "No answer from the time service yet. Waiting…";
    public const string NoAnswerMessage = "No answer from the time service. Retrying…";
    public const string NotATimeMessage = "The time service answered, but not with a date and time. Retrying…";
    public const string ErrorAnswerMessage = "The time service answered with an error";

    /// <summary>
    /// What the player reads about the last request: <paramref name="failure"/> and, for an error
    /// status, <paramref name="detail"/> (the status); <see cref="TimeFailure.None"/> while it is still on its way.
    /// </summary>
    public static string Headline(TimeFailure failure, string detail = "") => failure switch
    {
        TimeFailure.None => WaitingMessage,
        TimeFailure.NoAnswer => NoAnswerMessage,
        TimeFailure.ErrorAnswer => $"{ErrorAnswerMessage} ({detail}). Retrying…",
        _ => NotATimeMessage,
    };

    /// <summary>
    /// The paragraph under the headline: the address asked and where a player changes it, so a
    /// mistyped, failing or unreachable service can be mended without reading the code.
    /// </summary>
    public static string WhereAsked(string address, bool local) => local
        ? "Asking the game's own time service at " + address + ". Another one can be set as timeServiceUrl in settings.json, or with --time-url."
        : "Asking " + address + ", set as timeServiceUrl in settings.json or with --time-url.";

    /// <summary>The whole connection-error text.</summary>
    public static string ErrorText(string headline, string whereAsked) => headline + "\n\n" + whereAsked;
    public const string PulseClip = "pulse";

    private const int DotCount = 3;
    private const float PulseSeconds = 1.2f;

    /// <summary>Builds the loading screen (hidden) under <paramref name="parent"/>; returns it and its error text, which reads <paramref name="errorText"/>.</summary>
    public static (Element Screen, Element ErrorText) Build(Element parent, string errorText = WaitingMessage)
    {
        var screen = Widgets.Node(parent, Name, Vector2.Zero, Runtime.ReferenceCanvas);
        // Nothing may pop up under it and be gone before the player sees the screen behind.
        screen.Tag(CardQueue.HoldsCardsTag);
        screen.Add(new Image { Color = Palette.BackgroundTop, BlocksTaps = true });

        Widgets.Label(screen, "LoadingTitle", "SYNAPSE", new Vector2(0, -160), new Vector2(900, 140),
            FontSizes.Title * 1.5f, Palette.TextOnDark, bold: true);
        var bolt = Widgets.Node(screen, "LoadingBolt", new Vector2(0, -380), new Vector2(160, 160));
        bolt.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Bolt, PictureColor = Palette.Warning });

        var dots = Widgets.Node(screen, "LoadingIndicator", new Vector2(0, 20), new Vector2(240, 60));
        for (var i = 0; i < DotCount; i++)
        {
            var dot = Widgets.Node(dots, "LoadingDot" + i, new Vector2((i - 1) * 70f, 0), new Vector2(36, 36));
            dot.Add(new Image { Color = Palette.TextMuted, Shape = ImageShape.Circle });
            dot.Add(new Animator()).Clip(PulseClip, PulseSeconds, Pulse(i * PulseSeconds / DotCount), loop: true);
        }

        var error = Widgets.Label(screen, ErrorTextName, errorText, new Vector2(0, 330), new Vector2(900, 440),
            FontSizes.Body, Palette.Error, wrap: true);
        error.Hide();
        screen.Hide();
        return (screen, error);
    }

    /// <summary>Shows the screen above everything placed so far and sets its dots pulsing.</summary>
    public static void Show(Element screen)
    {
        for (var e = screen; e.Parent is not null; e = e.Parent) e.BringToFront();
        screen.Show();
        var dots = screen.FindChild("LoadingIndicator");
        if (dots is null) return;
        foreach (var dot in dots.Children) dot.Get<Animator>()?.Play(PulseClip);
    }

    // Each dot swells and brightens in turn, a third of a beat after the one before it.
    private static AnimEffect Pulse(float delay) => (float t, ref AnimPose pose) =>
    {
        var phase = ((t + PulseSeconds - delay) % PulseSeconds) / PulseSeconds;
        var swell = MathF.Max(0f, MathF.Sin(phase * MathF.PI * 2f));
        pose.Scale *= 1f + 0.45f * swell;
        pose.AlphaFactor *= 0.45f + 0.55f * swell;
    };
}

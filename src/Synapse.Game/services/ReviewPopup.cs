using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Ui;

namespace Synapse.Game.Services;

/// <summary>The layout of the review popup: a modal card with the three answers and a close button.</summary>
public static class ReviewPopup
{
    public const string PopupName = "ReviewPopup";
    public const string RateNowButton = "RateNowButton";
    public const string LaterButton = "LaterButton";
    public const string NoThanksButton = "NoThanksButton";
    public const string CloseButton = "CloseButton";

    private static readonly Vector2 s_cardSize = new(880, 900);

    /// <summary>Builds the template (not placed); its <see cref="RateBox"/> opens <paramref name="reviewAddress"/> with <paramref name="opener"/>.</summary>
    public static Element CreateTemplate(IStoreOpener opener, string reviewAddress)
    {
        // Modal builds under a parent; the template must stand alone, so it is lifted out again.
        var holder = new Element("Template");
        var popup = Widgets.Modal(holder, PopupName, s_cardSize);
        popup.SetParent(null);
        var box = popup.Add(new RateBox(opener, reviewAddress));
        var card = popup.FindChild("Card")!;

        var star = Widgets.Node(card, "ReviewStar", new Vector2(0, -300), new Vector2(140, 140));
        star.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Star, PictureColor = Palette.Warning });
        Widgets.Label(card, "ReviewTitle", "Enjoying Synapse?", new Vector2(0, -170), new Vector2(760, 90),
            FontSizes.Heading, Palette.TextOnDark, bold: true);
        Widgets.Label(card, "ReviewText", "A few words in the store help other players find the game. Would you rate it?",
            new Vector2(0, -40), new Vector2(720, 150), FontSizes.Small, Palette.TextMuted, wrap: true);

        var size = new Vector2(640, 120);
        Answer(card, RateNowButton, "RATE NOW", new Vector2(0, 110), size, Palette.Success, box, b => b.ClickRateNow());
        Answer(card, LaterButton, "LATER", new Vector2(0, 250), size, Palette.SurfaceRaised, box, b => b.ClickLater(), Palette.TextOnDark);
        Answer(card, NoThanksButton, "NO THANKS", new Vector2(0, 375), size, Palette.Surface, box,
            b => b.ClickNoThanks(), Palette.TextMuted, FontSizes.Small);
        Answer(card, CloseButton, "×", new Vector2(s_cardSize.X / 2f - 75, -s_cardSize.Y / 2f + 75), new Vector2(120, 120),
            Palette.Surface, box, b => b.ClosePupUp(), Palette.TextMuted, FontSizes.Heading);
        card.FindChild(CloseButton)!.Tag(Widgets.CloseControlTag);
        return popup;
    }

    private static void Answer(Element card, string name, string caption, Vector2 position, Vector2 size, Rgba fill,
        RateBox box, Action<RateBox> click, Rgba? textColor = null, float fontSize = FontSizes.Body)
    {
        var button = Widgets.Button(card, name, caption, position, size, fill, textColor: textColor, fontSize: fontSize);
        // Bound to the box, so each placed copy answers for its own popup.
        button.Require<Button>().OnClick.Add(box, click);
    }
}

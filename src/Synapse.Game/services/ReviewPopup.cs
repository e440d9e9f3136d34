/*
 * Builds the element tree that OnlineServices keeps as a template and instantiates on the open
 * screen when a prompt is due. CreateTemplate stacks two panels on one card, the question and the
 * address, with the address hidden until RateBox finds that the store page did not open. Taps go
 * from a button through the handler bound in Answer to a method of the RateBox on the popup's
 * root. That box needs its element references set before the template is copied, because OnCopied
 * maps them into the copy.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Ui;

namespace Synapse.Game.Services;

/// <summary>
/// The layout of the review popup: a modal card with the three answers and a close button, and, for
/// a computer where the store page cannot be opened, the address to rate at instead of the answers.
/// </summary>
public static class ReviewPopup
{
    public const string PopupName = "ReviewPopup";
    public const string AskName = "ReviewAsk";
    public const string RateNowButton = "RateNowButton";
    public const string LaterButton = "LaterButton";
    public const string NoThanksButton = "NoThanksButton";
    public const string CloseButton = "CloseButton";
    public const string WhereToRateName = "WhereToRate";
    public const string AddressName = "WhereToRateAddress";
    public const string WhereToRateOkButton = "WhereToRateOkButton";

    /// <summary>
    /// RateBox.ClickRateNow writes this over the RATE NOW caption while the opener works.
    /// </summary>
    public const string OpeningCaption = "OPENING THE STORE…";
    public const string WhereToRateText = "This computer has no program that opens the store's review page. To rate Synapse, open this address in the store:";

    private static readonly Vector2 s_cardSize = new(880, 900);

    /// <summary>Builds the template (not placed); its <see cref="RateBox"/> opens <paramref name="reviewAddress"/> with <paramref name="opener"/>.</summary>
    public static Element CreateTemplate(IStoreOpener opener, string reviewAddress)
    {
        // Modal builds under a parent; the template must stand alone, so it is lifted out again.
        var holder = new Element("Template");
        var popup = Widgets.Modal(holder, PopupName, s_cardSize);
        popup.SetParent(null);
        // Sits on the popup's root, not on the card, so that Owner.Destroy in RateBox removes the
        // whole modal.
        var box = popup.Add(new RateBox(opener, reviewAddress));
        var card = popup.FindChild("Card")!;

        // A child of the card rather than of a panel, so it stays when the question gives way to
        // the address.
        var star = Widgets.Node(card, "ReviewStar", new Vector2(0, -300), new Vector2(140, 140));
        star.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Star, PictureColor = Palette.Warning });

        var ask = Widgets.Node(card, AskName, Vector2.Zero, s_cardSize);
        Widgets.Label(ask, "ReviewTitle", "Enjoying Synapse?", new Vector2(0, -170), new Vector2(760, 90),
            FontSizes.Heading, Palette.TextOnDark, bold: true);
        Widgets.Label(ask, "ReviewText", "A few words in the store help other players find the game. Would you rate it?",
            new Vector2(0, -40), new Vector2(720, 150), FontSizes.Small, Palette.TextMuted, wrap: true);
        // With a height of 120 and centres at 110, 250 and 375, the gaps are 20 and 5, and the
        // last button ends at 435, inside the card's half height of 450.
        var size = new Vector2(640, 120);
        var rateNow = Answer(ask, RateNowButton, "RATE NOW", new Vector2(0, 110), size, Palette.Success, box, b => b.ClickRateNow());
        Answer(ask, LaterButton, "LATER", new Vector2(0, 250), size, Palette.SurfaceRaised, box, b => b.ClickLater(), Palette.TextOnDark);
        Answer(ask, NoThanksButton, "NO THANKS", new Vector2(0, 375), size, Palette.Surface, box,
            b => b.ClickNoThanks(), Palette.TextMuted, FontSizes.Small);

        var where = Widgets.Node(card, WhereToRateName, Vector2.Zero, s_cardSize);
        Widgets.Label(where, "WhereToRateTitle", "Rate Synapse", new Vector2(0, -170), new Vector2(760, 90),
            FontSizes.Heading, Palette.TextOnDark, bold: true);
        Widgets.Label(where, "WhereToRateText", WhereToRateText, new Vector2(0, -20), new Vector2(760, 170),
            FontSizes.Body, Palette.TextOnDark, wrap: true);
        Widgets.Label(where, AddressName, reviewAddress, new Vector2(0, 120), new Vector2(800, 80),
            FontSizes.Small, Palette.Warning, bold: true, wrap: true);
        // ClickLater closes without setting the ban, so a player who only read the address can be
        // asked again.
        Answer(where, WhereToRateOkButton, "OK", new Vector2(0, 300), new Vector2(400, 130), Palette.Success, box, b => b.ClickLater())
            .Tag(Widgets.CloseControlTag);
        where.Hide();

        // For the 880 by 900 card this gives (365, -375), which leaves 15 units between the button
        // and the card's top and right edges.
        Answer(card, CloseButton, "×", new Vector2(s_cardSize.X / 2f - 75, -s_cardSize.Y / 2f + 75), new Vector2(120, 120),
            Palette.Surface, box, b => b.ClosePupUp(), Palette.TextMuted, FontSizes.Heading).Tag(Widgets.CloseControlTag);
        box.m_ask = ask;
        box.m_whereToRate = where;
        // Relies on the caption's element being named after its button plus "Text"; if it isn't
        // found, RateBox skips the caption change.
        box.m_rateNowText = rateNow.FindChild(RateNowButton + "Text")?.Get<Text>();
        return popup;
    }

    /// <summary>
    /// The click handler must use the box it is passed and not capture one, or a copy's button
    /// would act on the template.
    /// </summary>
    private static Element Answer(Element parent, string name, string caption, Vector2 position, Vector2 size, Rgba fill,
        RateBox box, Action<RateBox> click, Rgba? textColor = null, float fontSize = FontSizes.Body)
    {
        var button = Widgets.Button(parent, name, caption, position, size, fill, textColor: textColor, fontSize: fontSize);
        // Bound to the box, so each placed copy answers for its own popup.
        button.Require<Button>().OnClick.Add(box, click);
        return button;
    }
}

using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// The top bar of a game screen: back button at the left, the title, the energy counter at the right.
/// A tap on the counter opens the main menu's shop.
/// </summary>
public static class TopBar
{
    public const string BackButtonName = "BackToMainMenuButton";
    /// <summary>Titles longer than this many characters are set smaller.</summary>
    public const int LongTitle = 11;

    public static (BackButton Back, Element Energy, ShopLink Shop) Build(Element root, string title, Rgba accent)
    {
        // Between the back button and the energy counter, clear of both; a long title ("CHAIN OF
        // SYMBOLS") at the heading size, so it still fits on one line.
        var size = title.Length <= LongTitle ? FontSizes.Title : FontSizes.Heading;
        Widgets.Label(root, "Title", title, Widgets.FromTopLeft(450, 80), new Vector2(560, 120), size, accent, bold: true);

        var backElement = Widgets.Button(root, BackButtonName, "", Widgets.FromTopLeft(90, 80), new Vector2(120, 120),
            Palette.SurfaceRaised, picture: Pictures.ArrowLeft, textColor: Palette.TextOnDark);
        var back = backElement.Add(new BackButton());
        backElement.Require<Button>().OnClick.Add(back, static b => b.GoBack());

        var energy = PlayerEnergy.Build(root, Widgets.FromTopLeft(900, 80));
        var shop = energy.Add(new ShopLink());
        energy.Add(new Button()).OnClick.Add(shop, static l => l.OpenShop());
        return (back, energy, shop);
    }

    public const string DailyTagName = "DailyTag";

    /// <summary>
    /// Under the title while the day's challenge is on: "DAILY" or "PRACTICE" in a pill, the words
    /// saying which (the colour only follows them). Hidden until a challenge starts.
    /// </summary>
    public static Element BuildDailyTag(Element root)
    {
        var tag = Widgets.Node(root, DailyTagName, Widgets.FromTopLeft(450, 156), new Vector2(240, 52));
        tag.Add(new Image { Color = Palette.Warning, Shape = ImageShape.RoundedRectangle, CornerRadius = 26 });
        Widgets.Label(tag, DailyTagName + "Text", "", Vector2.Zero, new Vector2(230, 48), FontSizes.Small, Palette.TextOnLight, bold: true);
        tag.Hide();
        return tag;
    }
}

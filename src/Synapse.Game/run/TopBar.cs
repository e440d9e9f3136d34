using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Menu;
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

    public static (BackButton Back, Element Energy) Build(Element root, string title, Rgba accent)
    {
        // Between the back button and the energy counter, clear of both.
        Widgets.Label(root, "Title", title, Widgets.FromTopLeft(450, 80), new Vector2(560, 120), FontSizes.Title, accent, bold: true);

        var backElement = Widgets.Button(root, BackButtonName, "", Widgets.FromTopLeft(90, 80), new Vector2(120, 120),
            Palette.SurfaceRaised, picture: Pictures.ArrowLeft, textColor: Palette.TextOnDark);
        var back = backElement.Add(new BackButton());
        backElement.Require<Button>().OnClick.Add(back, static b => b.GoBack());

        var energy = PlayerEnergy.Build(root, Widgets.FromTopLeft(900, 80));
        var loader = energy.Add(new SceneLoader());
        energy.Add(new Button()).OnClick.Add(loader, static l => l.LoadShop());
        return (back, energy);
    }
}

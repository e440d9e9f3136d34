/*
 * Builds a popup from a product's title and description under the runtime's persistent root and
 * returns without waiting for the player. The choice arrives later through the callback of the
 * pressed button, so the caller carries out the purchase or the cancellation there.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Ui;

namespace Synapse.Game.Platform;

/// <summary>The desktop store's confirmation card: the pack, what it gives, and BUY or CANCEL.</summary>
public static class PurchaseCard
{
    public const string CardName = "PurchaseCard";
    public const string BuyButtonName = "BuyButton";
    public const string CancelButtonName = "CancelButton";

    /// <summary>Places the card as a modal popup above everything shown; each button removes it, then runs its action.</summary>
    public static Element Place(Runtime runtime, StoreProduct product, Action onBuy, Action onCancel)
    {
        var dim = Widgets.Modal(runtime.PersistentRoot, CardName, new Vector2(840, 640));
        dim.BringToFront();
        // The content hangs on the modal's "Card" child, so a modal built without a child of that
        // name would fail at the first label.
        var card = dim.FindChild("Card")!;
        Widgets.Label(card, "PackName", product.Title, new Vector2(0, -200), new Vector2(760, 100), FontSizes.Heading, Palette.TextOnDark, bold: true);
        var bolt = Widgets.Node(card, "PackBolt", new Vector2(-200, -40), new Vector2(120, 120));
        bolt.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Bolt, PictureColor = Palette.Warning });
        Widgets.Label(card, "PackEnergy", product.Description, new Vector2(60, -40), new Vector2(400, 100), FontSizes.Heading, Palette.Warning, bold: true);
        Widgets.Button(card, BuyButtonName, "BUY", new Vector2(-180, 170), new Vector2(300, 140), Palette.Success, () =>
        {
            // Removed first, so the popup is already gone if the callback opens another one or
            // throws.
            dim.Destroy();
            onBuy();
        });
        // Only CANCEL carries the close-control tag, so code that looks for that tag finds the
        // choice that buys nothing.
        Widgets.Button(card, CancelButtonName, "CANCEL", new Vector2(180, 170), new Vector2(300, 140), Palette.TextMuted, () =>
        {
            dim.Destroy();
            onCancel();
        }).Tag(Widgets.CloseControlTag);
        return dim;
    }
}

using Synapse.Engine;

namespace Synapse.Game.Services;

public enum PurchaseType
{
    energy50 = 0,
    energy150 = 1,
    energy1000 = 2,
}

/// <summary>A shop button that buys one energy pack through the store manager.</summary>
public sealed class PurchaseButton : Behaviour
{
    public PurchaseType m_purchaseType;

    /// <summary>Makes the button on <paramref name="button"/> buy <paramref name="type"/> when tapped.</summary>
    public static PurchaseButton Attach(Element button, PurchaseType type)
    {
        var pb = button.Add(new PurchaseButton { m_purchaseType = type });
        button.Require<Button>().OnClick.Add(pb, static p => p.ClickPurchaseButton());
        return pb;
    }

    public void ClickPurchaseButton()
    {
        var store = World.Shared.Require<IAPManager>();
        store.ButtonClickAudio();
        switch (m_purchaseType)
        {
            case PurchaseType.energy50: store.BuyEnergy50(); break;
            case PurchaseType.energy150: store.BuyEnergy150(); break;
            case PurchaseType.energy1000: store.BuyEnergy1000(); break;
        }
    }

    protected override bool WantsUpdate => false;
}

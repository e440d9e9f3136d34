using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Services;

/// <summary>The shop's restore button: only Apple's stores can restore, so elsewhere it hides itself.</summary>
public sealed class RestorePurchases : Behaviour
{
    /// <summary>Makes the button on <paramref name="button"/> ask the store manager to restore when tapped.</summary>
    public static RestorePurchases Attach(Element button)
    {
        var rp = button.Add(new RestorePurchases());
        button.Require<Button>().OnClick.Add(rp, static r => r.ClickRestorePurchaseButton());
        return rp;
    }

    protected override void Awake()
    {
        if (World.Shared.Get<IAPManager>() is not { } store || !store.Platform.IsApple()) Owner.Hide();
    }

    public void ClickRestorePurchaseButton() => World.Shared.Get<IAPManager>()?.RestorePurchases();

    protected override bool WantsUpdate => false;
}

using Synapse.Engine;

namespace Synapse.Game.Run;

/// <summary>The short "incorrect" popup: it removes itself 1.3 s after it was placed.</summary>
public sealed class IncorrectPopup : Behaviour
{
    public const float Lifetime = 1.3f;

    // Counted from the placing itself, not from the next frame's start.
    protected override void Awake() => Invoke(DestroyPopup, Lifetime);

    public void DestroyPopup() => Owner.Destroy();

    protected override bool WantsUpdate => false;
}

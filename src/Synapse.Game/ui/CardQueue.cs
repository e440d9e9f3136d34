using System.Numerics;
using Synapse.Engine;

namespace Synapse.Game.Ui;

/// <summary>
/// One card at a time, on every screen. A card posted while another card is shown, or while something
/// that holds cards is (the loading screen), waits hidden and comes up, in the order posted, once
/// nothing is in front of it; so every card can be read in full and none is lost under the loading
/// screen. Modal popups carry <see cref="CardTag"/> from the moment they are built, so the flow's own
/// dialogs (shown directly, as the player's answers need them) hold the queue too.
/// </summary>
public sealed class CardQueue : Behaviour
{
    public const string HolderName = "CardQueue";
    /// <summary>Carried by every card: while one is shown, posted cards wait.</summary>
    public const string CardTag = "Card";
    /// <summary>Carried by what no card may show under (the loading screen).</summary>
    public const string HoldsCardsTag = "HoldsCards";

    private readonly List<(Element Card, Action? Shown)> m_waiting = new();

    public int Waiting => m_waiting.Count;

    /// <summary>
    /// Shows <paramref name="card"/> now if nothing is in front, else hides it until its turn.
    /// <paramref name="onShown"/> runs when it comes up (start its timers there, not before).
    /// <paramref name="nextFrame"/> waits at least for the next frame: for cards posted while a screen
    /// is being built, before what will cover it (the loading screen) is up.
    /// </summary>
    public static void Post(Runtime runtime, Element card, Action? onShown = null, bool nextFrame = false)
    {
        card.Tag(CardTag);
        var queue = For(runtime);
        if (!nextFrame && queue.m_waiting.Count == 0 && !queue.IsOccupied(runtime, card))
        {
            Present(card, onShown);
            return;
        }
        card.Hide();
        queue.m_waiting.Add((card, onShown));
    }

    /// <summary>Whether something that holds every card is shown (the loading screen).</summary>
    public static bool IsHeld(Runtime runtime) => runtime.FindWithTag(HoldsCardsTag) is not null;

    protected override bool WantsUpdate => m_waiting.Count > 0;

    // A card in front goes by a tap or an animation's end, which bring frames of their own.
    protected override bool NeedsFrames => false;

    protected override void Update(float deltaTime)
    {
        m_waiting.RemoveAll(static w => w.Card.IsDestroyed);
        if (m_waiting.Count == 0 || IsOccupied(World, null)) return;
        var (card, shown) = m_waiting[0];
        m_waiting.RemoveAt(0);
        Present(card, shown);
    }

    private static void Present(Element card, Action? onShown)
    {
        card.Show();
        card.BringToFront();
        foreach (var c in card.Components)
            if (c is IQueuedCard queued) queued.OnCardShown();
        onShown?.Invoke();
    }

    private readonly List<Element> m_shown = new();

    private bool IsOccupied(Runtime runtime, Element? except)
    {
        if (IsHeld(runtime)) return true;
        m_shown.Clear();
        runtime.FindAllWithTag(CardTag, m_shown);
        var occupied = false;
        foreach (var e in m_shown)
            if (e != except) occupied = true;
        m_shown.Clear();
        return occupied;
    }

    private static CardQueue For(Runtime runtime)
    {
        if (runtime.PersistentRoot.FindChild(HolderName)?.Get<CardQueue>() is { } queue) return queue;
        var holder = Widgets.Node(runtime.PersistentRoot, HolderName, Vector2.Zero, Vector2.Zero);
        runtime.MakePersistent(holder);
        return holder.Add(new CardQueue());
    }
}

/// <summary>A part of a card that starts its clock when the card comes up, not when it was posted (a pop-in, a lifetime).</summary>
public interface IQueuedCard
{
    void OnCardShown();
}

/*
 * Checks on a headless host when posted cards become visible. Cards are shown singly in posting
 * order, and wait while another dialog or the loading screen is up. The queue moves on as frames
 * run, so each test changes what is shown, runs frames, and only then looks at ActiveSelf.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Ui;

public class CardQueueTests
{
    private static (HeadlessHost Host, Element Root) Open()
    {
        // Set by the screen's builder callback, which runs as the screen opens, so it may be read
        // only after Open and a frame.
        Element? root = null;
        var host = new HeadlessHost(rt => rt.RegisterScreen("Cards", r => root = r));
        host.Open("Cards").Frames(1);
        return (host, root!);
    }

    private static Element Card(Element parent, string name) => Widgets.Modal(parent, name, new Vector2(600, 400));

    [Fact]
    public void Cards_come_one_at_a_time_in_the_order_posted()
    {
        var (host, root) = Open();
        var first = Card(root, "First");
        var second = Card(root, "Second");
        var third = Card(root, "Third");

        foreach (var c in new[] { first, second, third }) CardQueue.Post(host.Runtime, c);
        host.Frames(2);
        Assert.Equal([true, false, false], new[] { first, second, third }.Select(c => c.ActiveSelf));

        first.Hide();
        host.Frames(1);
        Assert.Equal([false, true, false], new[] { first, second, third }.Select(c => c.ActiveSelf));

        // Destroying the shown card must free the queue just as hiding the first one did.
        second.Destroy();
        host.Frames(1);
        Assert.True(third.ActiveSelf);
    }

    [Fact]
    public void A_card_waits_while_a_dialog_of_the_flow_is_open()
    {
        var (host, root) = Open();
        // This dialog is never posted; merely being open under the screen root is enough to hold
        // the gift back.
        var dialog = Card(root, "AfterAdPopup");
        var gift = EnergyPopup.Place(host.Runtime, EnergyPopup.CreateTemplate(), 1);

        host.Frames(5);
        Assert.False(gift.ActiveSelf);

        dialog.Hide();
        host.Frames(1);
        Assert.True(gift.ActiveSelf);
    }

    [Fact]
    public void Nothing_shows_under_the_loading_screen_and_everything_comes_after_it()
    {
        var (host, root) = Open();
        var (loading, _) = LoadingScreen.Build(root);
        LoadingScreen.Show(loading);
        var gift = EnergyPopup.Place(host.Runtime, EnergyPopup.CreateTemplate(), 1);
        AchievementToast.Show(host.Runtime, "7 days in a row");

        host.Advance(5);
        Assert.False(gift.ActiveSelf);
        // The held toast is not hidden but absent: no element of that name can be found until the
        // loading screen goes.
        Assert.Null(host.Find(AchievementToast.ToastName));

        loading.Hide();
        host.Frames(2);
        Assert.True(gift.ActiveSelf);
        Assert.NotNull(host.Find(AchievementToast.ToastName));
    }
}

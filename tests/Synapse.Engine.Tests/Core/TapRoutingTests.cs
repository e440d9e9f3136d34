/*
 * Checks which element receives a tap at a given canvas point. Board builds one screen with
 * separate spots for overlap, disabled and hidden buttons, picture masks, circles, rotation,
 * mirroring, scaling and blocking images, and the handlers add their element's name to a shared
 * list. The theory taps a fresh board once per row and compares both the element returned and the
 * name recorded, since an element can take a tap without acting on it. Two further tests cover
 * changes to the tree after building and clipping by a scroll view.
 */
using System.Numerics;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Core;

public class TapRoutingTests
{
    private sealed class TapCell(List<string> fired) : Behaviour, ITapHandler
    {
        public void OnTap() => fired.Add(Owner.Name);
    }

    private static Button Press(Element e, List<string> fired, TapShape shape = TapShape.Rectangle)
    {
        var b = e.Add(new Button { TapArea = shape });
        b.OnClick.Add(() => fired.Add(e.Name));
        return b;
    }

    /// <summary>One screen with every case of overlap, shape and transform, side by side (canvas points).</summary>
    private static (HeadlessHost Host, List<string> Fired) Board()
    {
        var fired = new List<string>();
        var host = new HeadlessHost(r => r.RegisterScreen(Screen, root =>
        {
            // Positions are centres: Back covers 100 to 300 and Front 160 to 360 on both axes, so
            // 200 lies in both and 120 in Back alone.
            Press(root.Place("Back", 200, 200, 200, 200), fired);
            Press(root.Place("Front", 260, 260, 200, 200), fired);

            var parent = root.Place("Parent", 700, 200, 300, 300);
            Press(parent, fired);
            // Place takes canvas points even under a parent, so the child sits at the parent's
            // centre.
            Press(parent.Place("Child", 700, 200, 100, 100), fired);

            Press(root.Place("Under", 200, 600, 400, 400), fired);
            // A disabled button still takes the tap: Locked is returned, no action runs, and Under
            // is not reached.
            Press(root.Place("Locked", 200, 600, 200, 200), fired).Interactable = false;

            Press(root.Place("Visible", 700, 600, 200, 200), fired);
            Press(root.Place("HiddenButton", 700, 600, 200, 200), fired);
            root.FindChild("HiddenButton")!.Hide();
            // The child stays active itself and is hidden only through its panel, unlike
            // HiddenButton, which is hidden directly.
            var hiddenPanel = root.Place("HiddenPanel", 700, 600, 400, 400);
            Press(hiddenPanel.Place("HiddenChild", 700, 600, 200, 200), fired);
            hiddenPanel.Hide();

            // Opaque on the left half only. Star covers 850 to 1050, so a tap at 900 has u = 0.25
            // and hits, while 1000 has u = 0.75 and passes to UnderStar.
            r.RegisterPictureMask("half-star", uv => uv.X < 0.5f ? 1f : 0f);
            Press(root.Place("UnderStar", 950, 600, 200, 200), fired);
            var star = root.Place("Star", 950, 600, 200, 200);
            star.Add(new Image { Picture = "half-star" });
            Press(star, fired).AlphaHitThreshold = 0.5f;

            // The radius is 100: a tap 65 off on both axes is about 92 from the centre and hits,
            // while 90 off on both is about 127 and misses.
            Press(root.Place("Round", 200, 1000, 200, 200), fired, TapShape.Circle);

            var tilted = root.Place("Tilted", 700, 1000, 400, 40);
            // The turned bar covers 680 to 720 across and 800 to 1200 down, so a tap at (700,
            // 1150) hits only if rotation is taken into account.
            tilted.Rotation = 90f;
            Press(tilted, fired);

            Press(root.Place("UnderMirror", 950, 1000, 200, 200), fired);
            var mirrored = root.Place("MirrorStar", 950, 1000, 200, 200);
            // Mirroring swaps the halves: a tap at 1000 now falls on the opaque half and one at
            // 900 on the clear half.
            mirrored.Scale = new Vector2(-1f, 1f);
            mirrored.Add(new Image { Picture = "half-star" });
            Press(mirrored, fired).AlphaHitThreshold = 0.5f;

            var scaled = root.Place("Scaled", 200, 1400, 100, 100);
            // Doubling widens the button to 100 to 300, so 280 hits and 320 misses.
            scaled.Scale = new Vector2(2f, 2f);
            Press(scaled, fired);
            var zoom = root.Place("Zoom", 700, 1400, 10, 10);
            zoom.Scale = new Vector2(2f, 2f);
            var zoomed = zoom.AddChild("ZoomedChild");
            zoomed.Size = new Vector2(50, 50);
            // The parent's scale doubles both the offset and the size: the centre lies at 700 +
            // 100 = 800 and the width is 100, so 840 hits and 860 misses.
            zoomed.Position = new Vector2(50, 0);
            Press(zoomed, fired);

            root.Place("Cell", 540, 1300, 80, 80).Add(new TapCell(fired));

            Press(root.Place("Behind", 200, 1750, 200, 200), fired);
            // Has no handler of its own, yet it is returned as the hit and keeps the tap from
            // Behind; Glass below lacks the blocking flag and lets it through.
            root.Place("Dim", 200, 1750, 300, 300).Add(new Image { BlocksTaps = true });
            Press(root.Place("Through", 700, 1750, 200, 200), fired);
            root.Place("Glass", 700, 1750, 300, 300).Add(new Image());

            var overlay = r.PersistentRoot.Place("Overlay", 540, 1600, 100, 100);
            Press(overlay, fired);
            // Placed after the overlay at the same point, so only the rule that persistent
            // elements lie on top can make the overlay win.
            Press(root.Place("Beneath", 540, 1600, 100, 100), fired);
        })).Open(Screen);
        return (host, fired);
    }

    [Theory]
    [InlineData(200, 200, "Front", "Front")]
    [InlineData(120, 120, "Back", "Back")]
    [InlineData(700, 200, "Child", "Child")]
    [InlineData(600, 200, "Parent", "Parent")]
    [InlineData(450, 100, null, null)]
    [InlineData(200, 600, "Locked", null)] // unpressable, and Under gets nothing
    [InlineData(30, 600, "Under", "Under")]
    [InlineData(700, 600, "Visible", "Visible")] // hidden button and hidden panel's child skipped
    [InlineData(900, 600, "Star", "Star")] // opaque half of the picture
    [InlineData(1000, 600, "UnderStar", "UnderStar")] // clear half passes the tap on
    [InlineData(200, 1000, "Round", "Round")]
    [InlineData(290, 1000, "Round", "Round")]
    [InlineData(265, 1065, "Round", "Round")]
    [InlineData(290, 1090, null, null)] // a corner of the circle's box
    [InlineData(700, 1150, "Tilted", "Tilted")]
    [InlineData(800, 1000, null, null)] // inside the unturned rectangle only
    [InlineData(1000, 1000, "MirrorStar", "MirrorStar")] // mirrored: the opaque half is on the right
    [InlineData(900, 1000, "UnderMirror", "UnderMirror")]
    [InlineData(280, 1400, "Scaled", "Scaled")]
    [InlineData(320, 1400, null, null)]
    [InlineData(840, 1400, "ZoomedChild", "ZoomedChild")] // scaled by its parent
    [InlineData(860, 1400, null, null)]
    [InlineData(540, 1300, "Cell", "Cell")]
    [InlineData(200, 1750, "Dim", null)] // a dim swallows the tap
    [InlineData(700, 1750, "Through", "Through")] // a plain image does not
    [InlineData(540, 1600, "Overlay", "Overlay")] // process-wide elements lie above the screen
    public void A_tap_reaches_the_topmost_element_that_takes_taps_at_that_point(float x, float y, string? hit, string? fired)
    {
        var (host, firedList) = Board();

        var target = host.Runtime.Tap(new Vector2(x, y));

        Assert.Equal(hit, target?.Name);
        // Compares the whole list, so a second handler firing, or one firing twice, fails too.
        Assert.Equal(fired is null ? [] : [fired], firedList);
    }

    [Fact]
    public void Hidden_tap_handlers_and_buttons_brought_to_front_follow_the_current_tree()
    {
        var (host, fired) = Board();
        host.Get("Back").BringToFront();
        host.Get("Cell").Hide();

        // Back now lies above Front at the first point, and the hidden cell leaves nothing to hit
        // at the second.
        host.TapAt(200, 200).TapAt(540, 1300);

        Assert.Equal(["Back"], fired);
    }

    [Theory]
    [InlineData(0f, 810f, "Row0")]
    [InlineData(0f, 1110f, "Row3")]
    [InlineData(0f, 1310f, null)] // Row5 lies below the view
    [InlineData(500f, 810f, "Row5")]
    [InlineData(500f, 700f, null)] // Row4 lies above the view now
    public void A_scroll_view_clips_the_tap_areas_of_its_content(float offset, float y, string? hit)
    {
        var fired = new List<string>();
        ScrollView view = null!;
        var host = Open(root =>
        {
            var viewElement = root.Place("List", 540, 960, 400, 400);
            var content = viewElement.AddChild("Content");
            content.Size = new Vector2(400, 1200);
            view = viewElement.Add(new ScrollView { Content = content });
            for (var i = 0; i < 12; i++)
            {
                var row = content.AddChild($"Row{i}");
                row.Size = new Vector2(400, 100);
                // Rows are placed from the content's centre: row 0 at -550 touches the top edge of
                // the 1200-high content, and row 11 at 550 the bottom.
                row.Position = new Vector2(0, -550 + 100 * i);
                Press(row, fired);
            }
        });
        view.ScrollTo(new Vector2(0, offset));

        // The view shows 760 to 1160. Unscrolled, row i is centred at 810 + 100 * i, so Row5 at
        // 1310 is cut off; scrolled by 500 it moves to 810 and Row4 to 710, above the view.
        Assert.Equal(hit, host.Runtime.Tap(new Vector2(540, y))?.Name);
    }
}

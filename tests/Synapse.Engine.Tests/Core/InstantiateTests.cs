/*
 * Checks what a copy made by Instantiate takes from its template, what it redirects to itself and
 * what it leaves alone. Most tests build a template outside a running scene, copy it either
 * without a parent or into an opened screen, and then compare both sides. Counter and Link are
 * helper components: one records clicks, the other holds references that must be remapped during
 * copying. The remaining tests cover button actions, scroll views, independence between copies and
 * the playing state of sounds.
 */
using System.Numerics;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Core;

public class InstantiateTests
{
    private sealed class Counter : Component
    {
        public int Clicks;
    }

    /// <summary>Holds references into and out of its template, remapped on copy as a game behaviour would.</summary>
    private sealed class Link : Behaviour
    {
        public Element? Target;
        public Counter? Partner;
        public List<Element> Items = new();

        /// <summary>
        /// Passes each reference through the map: one that lies inside the template comes back as
        /// its counterpart in the copy, one that lies outside comes back unchanged. The list is
        /// rebuilt too, so that the copy and the template do not share one.
        /// </summary>
        protected internal override void OnCopied(CloneMap map)
        {
            Target = map.Map(Target);
            Partner = map.Map(Partner);
            Items = map.MapList(Items);
        }
    }

    private static readonly Rgba s_gold = new(255, 200, 40);

    /// <summary>A card: a title text, a hidden icon picture and a footer, the card itself tagged and turned.</summary>
    private static Element Card()
    {
        // The values differ from plain ones on purpose of comparison: a negative, uneven scale, a
        // part-way alpha and a hidden child would each show up if copying dropped them.
        var card = new Element("Card")
        {
            Size = new Vector2(300, 200), Position = new Vector2(10, 20), Rotation = 15f, Scale = new Vector2(-1.5f, 1f), Alpha = 0.5f,
        }.Tag("CardTag").Tag("Board");
        card.AddChild("Title").Add(new Text { Value = "7", Color = s_gold, FontSize = 60f, Bold = true, Align = TextAlign.Left });
        var icon = card.AddChild("Icon");
        icon.Add(new Image { Picture = "star", Color = s_gold, Shape = ImageShape.Circle, BlocksTaps = true });
        icon.Hide();
        card.AddChild("Footer").Tag("Small");
        return card;
    }

    [Fact]
    public void A_copy_has_the_templates_names_tags_children_transform_and_component_settings()
    {
        var copy = Card().Instantiate(null);

        Assert.Equal("Card", copy.Name);
        // Sorted before comparing, so the order in which tags are stored does not matter.
        Assert.Equal(["Board", "CardTag"], copy.Tags.Order());
        Assert.Equal(["Title", "Icon", "Footer"], copy.Children.Select(c => c.Name));
        Assert.True(copy.FindChild("Footer")!.HasTag("Small"));
        Assert.Equal((new Vector2(300, 200), new Vector2(10, 20), 15f, new Vector2(-1.5f, 1f), 0.5f),
            (copy.Size, copy.Position, copy.Rotation, copy.Scale, copy.Alpha));
        Assert.False(copy.FindChild("Icon")!.ActiveSelf);
        var text = copy.FindChild("Title")!.Require<Text>();
        Assert.Equal(("7", s_gold, 60f, true, TextAlign.Left), (text.Value, text.Color, text.FontSize, text.Bold, text.Align));
        var image = copy.FindChild("Icon")!.Require<Image>();
        Assert.Equal(("star", s_gold, ImageShape.Circle, true), (image.Picture, image.Color, image.Shape, image.BlocksTaps));
        // A copied child that still named the template as its parent would pass the name checks
        // above, but not this one.
        Assert.All(copy.Children, c => Assert.Same(copy, c.Parent));
    }

    /// <summary>
    /// Each row gives the clicks expected on the template's counter, the copy's counter and the
    /// outside counter after one tap on the copy. The binding text selects the switch case, and
    /// text that matches no case falls through to the plain action, so the strings must stay the
    /// same in both places.
    /// </summary>
    [Theory]
    [InlineData("bound to a component of the template", 0, 1, 0)]
    [InlineData("bound to an element of the template", 0, 1, 0)]
    [InlineData("bound to something outside the template", 0, 0, 1)]
    [InlineData("plain action naming the template's component", 1, 0, 0)]
    public void A_copied_buttons_click_actions_follow_their_targets_into_the_copy(
        string binding, int templateClicks, int copyClicks, int outsideClicks)
    {
        var outside = new Counter();
        var template = new Element("Key") { Size = new Vector2(100, 100) };
        var marker = template.AddChild("Marker");
        var markerCounter = marker.Add(new Counter());
        var button = template.Add(new Button());
        switch (binding)
        {
            case "bound to a component of the template": button.OnClick.Add(markerCounter, c => c.Clicks++); break;
            // The action is handed the element it was bound to, so in the copy it looks up the
            // counter on the copy's own marker.
            case "bound to an element of the template": button.OnClick.Add(marker, e => e.Require<Counter>().Clicks++); break;
            case "bound to something outside the template": button.OnClick.Add(outside, c => c.Clicks++); break;
            // A lambda captures markerCounter itself, and copying cannot redirect a captured
            // variable, so a tap on the copy counts on the template: 1, 0, 0.
            default: button.OnClick.Add(() => markerCounter.Clicks++); break;
        }
        Element copy = null!;
        var host = Open(root =>
        {
            root.AddChild("Outside").Add(outside);
            // The button's action is already in place at this point, so it is part of what gets
            // copied.
            copy = template.Instantiate(root);
        });

        host.Tap(copy);

        Assert.Equal((templateClicks, copyClicks, outsideClicks),
            (markerCounter.Clicks, copy.FindChild("Marker")!.Require<Counter>().Clicks, outside.Clicks));
    }

    [Fact]
    public void References_into_the_template_point_into_the_copy_and_references_outside_stay()
    {
        var outsideElement = new Element("Elsewhere");
        var outsideCounter = new Counter();
        var template = new Element("List");
        var first = template.AddChild("First");
        var second = template.AddChild("Second");
        var link = template.Add(new Link { Target = second, Partner = first.Add(new Counter()) });
        // Mixes inner and outer elements, so the check below covers both the remapping and the
        // kept order within one list.
        link.Items.AddRange([first, outsideElement, second]);
        var outerLink = first.Add(new Link { Target = outsideElement, Partner = outsideCounter });

        var copy = template.Instantiate(null);

        var copied = copy.Require<Link>();
        Assert.Same(copy.FindChild("Second"), copied.Target);
        Assert.Same(copy.FindChild("First")!.Require<Counter>(), copied.Partner);
        Assert.Equal([copy.FindChild("First")!, outsideElement, copy.FindChild("Second")!], copied.Items);
        // Equal contents are not enough: with a shared list, adding to the copy's items would
        // change the template's.
        Assert.NotSame(link.Items, copied.Items);
        var copiedOuter = copy.FindChild("First")!.Require<Link>();
        Assert.Same(outsideElement, copiedOuter.Target);
        Assert.Same(outsideCounter, copiedOuter.Partner);
        // Remapping must write to the copy only, so the template's own links still point where
        // they did.
        Assert.Same(second, link.Target);
        Assert.Same(outsideElement, outerLink.Target);
    }

    [Fact]
    public void A_copied_scroll_view_scrolls_its_own_content()
    {
        var template = new Element("View") { Size = new Vector2(400, 400) };
        var content = template.AddChild("Content");
        content.Size = new Vector2(400, 1000);
        template.Add(new ScrollView { Content = content });

        var copy = template.Instantiate(null);
        var view = copy.Require<ScrollView>();
        view.ScrollTo(new Vector2(0, 200));

        Assert.Same(copy.FindChild("Content"), view.Content);
        // The content is 1000 high in a view of 400, so with the tops aligned its centre lies 500
        // - 200 = 300 below the view's. Scrolling by 200 brings it to 100.
        Assert.Equal(new Vector2(0, 100), view.Content!.Position);
        Assert.Equal(Vector2.Zero, content.Position);
    }

    [Fact]
    public void The_template_stays_asleep_and_untouched_and_copies_do_not_share_state()
    {
        var journal = new Journal();
        var template = Card();
        // The copies' probes write to this same journal, so its entries count the wake-ups of
        // template and copies together.
        template.AddProbe(journal);
        var animator = template.Add(new Animator());
        Element one = null!, two = null!;
        var host = Open(root =>
        {
            one = template.Instantiate(root);
            two = template.Instantiate(root);
        });
        // One frame lets both copies start before the first one is hidden below.
        host.Frames(1);

        one.FindChild("Title")!.Require<Text>().Value = "changed";
        one.Tag("Picked");
        one.AddChild("Extra");
        one.Require<Animator>().SetBool("isSelected", true);
        one.Hide();
        host.Frames(1);

        // Two entries for two copies; a template that woke as well would make it three.
        Assert.Equal(2, journal.Count("Card.Awake"));
        Assert.Equal(2, journal.Count("Card.Start"));
        Assert.Null(template.Runtime);
        Assert.Equal(0, template.Require<Probe>().Updates);
        // The second copy ran in both frames, although the first was hidden before the second
        // frame.
        Assert.Equal(2, two.Require<Probe>().Updates);
        foreach (var other in new[] { template, two })
        {
            Assert.Equal("7", other.FindChild("Title")!.Require<Text>().Value);
            Assert.False(other.HasTag("Picked"));
            Assert.Equal(3, other.Children.Count);
            Assert.False(other.Require<Animator>().GetBool("isSelected"));
            Assert.True(other.ActiveSelf);
        }
        Assert.Same(animator, template.Require<Animator>());
    }

    [Fact]
    public void A_copy_of_a_playing_sound_source_is_not_playing()
    {
        AudioSource source = null!;
        Element template = null!;
        var host = Open(root =>
        {
            template = root.AddChild("Hum");
            source = template.Add(new AudioSource { Clip = new SoundClip("hum") });
        });
        // Started before the copy is taken, so the template is playing at the moment it is copied.
        source.Play();

        var copy = template.Instantiate(host.Runtime.ScreenRoot).Require<AudioSource>();

        Assert.False(copy.IsPlaying);
        // Only the template's source is looping, so copying has not started a second sound by
        // itself.
        Assert.Equal([source], host.Audio.Loops);
        copy.Play();
        // The copy can still be played by hand, and it then loops next to the template's source
        // instead of replacing it.
        Assert.Equal(2, host.Audio.Loops.Count);
    }
}

using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Profile;

/// <summary>
/// The energy gift popup: placed when energy is given away, it removes itself after a few seconds,
/// or at once with its OK button (which the back key presses).
/// </summary>
public sealed class EnergyPopup : Behaviour
{
    public const string OkButtonName = "EnergyPopupOkButton";

    public float m_lifetime = 3f;

    protected override void Start() => Invoke(DestroyPopup, m_lifetime);

    public void DestroyPopup() => Owner.Destroy();

    /// <summary>
    /// Builds the popup template (not placed). Its children in order: the card, the bolt picture and
    /// the bonus text (the third child, hidden until a streak prize shows it).
    /// </summary>
    public static Element CreateTemplate()
    {
        var root = new Element("EnergyPopup") { Size = new Vector2(760, 560) };
        var popup = root.Add(new EnergyPopup());
        var anim = root.Add(new Animator());
        anim.Clip("pop", 0.35f, static (t, ref pose) =>
        {
            // A small bounce: overshoot to 1.08, settle at 1.
            var k = Math.Clamp(t / 0.35f, 0f, 1f);
            pose.Scale *= 0.8f + 0.2f * k + 0.08f * MathF.Sin(k * MathF.PI);
        });
        var card = Widgets.Card(root, "Card", Vector2.Zero, root.Size);
        // A tap on the card never reaches what it hides.
        card.Require<Image>().BlocksTaps = true;
        Widgets.Label(card, "Title", "+ ENERGY", new Vector2(60, -175), new Vector2(500, 90), FontSizes.Heading, Palette.Warning, bold: true);
        var bolt = Widgets.Node(root, "Bolt", new Vector2(-240, -175), new Vector2(120, 120));
        bolt.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Bolt, PictureColor = Palette.Warning });
        Widgets.Label(card, "EnergyAddedText", "Added to your energy. Enjoy your next run!", new Vector2(0, -70), new Vector2(680, 70),
            FontSizes.Small, Palette.TextMuted);
        var bonus = Widgets.Label(root, "BonusText", "", new Vector2(0, 30), new Vector2(700, 110), FontSizes.Body, Palette.Warning, bold: true, wrap: true);
        bonus.Hide();
        Widgets.Button(card, OkButtonName, "OK", new Vector2(0, 185), new Vector2(300, 120), Palette.Success)
            .Tag(Widgets.CloseControlTag).Require<Button>().OnClick.Add(popup, static p => p.DestroyPopup());
        return root;
    }

    /// <summary>"+5 ENERGY": the amount given, said on the card.</summary>
    public static string TitleText(int amount) => "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ENERGY";

    /// <summary>Places a copy saying <paramref name="amount"/> in front of everything, after any card before it, and plays its pop-in when it shows.</summary>
    public static Element Place(Runtime runtime, Element template, int amount)
    {
        var popup = template.Instantiate(runtime.PersistentRoot);
        if (popup.FindChild("Card")?.FindChild("Title")?.Get<Text>() is { } title) title.Value = TitleText(amount);
        popup.Position = Vector2.Zero;
        popup.Scale = Vector2.One;
        CardQueue.Post(runtime, popup, () => popup.Get<Animator>()?.Play("pop"));
        return popup;
    }
}

using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// Templates of the run's short-lived pieces: the "+N" text, the three countdown numbers, the
/// particle burst and the times-up banner. Each moves through an <see cref="Animator"/> clip that the
/// front end draws over the element's own transform; the logic only places copies and plays names.
/// </summary>
public static class RunTemplates
{
    public const string FloatClip = "Float";
    /// <summary>The countdown numbers' resting look: invisible until their turn.</summary>
    public const string RestClip = "Rest";
    public const string BurstClip = "Burst";
    public const string TimesUpClip = "TimesUp";

    /// <summary>The "+N" text's whole life: it is gone when its value arrives.</summary>
    public const float FloatSeconds = Timer.RewardDelay;
    public const float NumberSeconds = 0.9f;
    public const float BurstSeconds = 1.2f;
    public const float TimesUpSeconds = 1.6f;

    /// <summary>How far a "+N" rises: little enough to stay in the heads-up band, below the top bar.</summary>
    public const float FloatRise = 40f;

    /// <summary>
    /// The "+N" template (not placed): a bold text that fades in, floats up and fades out within
    /// <see cref="FloatSeconds"/>, then removes itself. Its text is set by whoever places it.
    /// </summary>
    public static Element AddValueText(Vector2 position = default, Rgba? color = null, float fontSize = FontSizes.Heading)
    {
        var e = new Element("AddValueText") { Position = position, Size = new Vector2(280, 90) };
        e.Add(new Text { Value = "", FontSize = fontSize, Color = color ?? Palette.Success, Bold = true });
        e.Add(new Animator()).Clip(FloatClip, FloatSeconds, static (t, ref pose) =>
        {
            var k = Progress(t, FloatSeconds);
            pose.Offset.Y -= FloatRise * EaseOut(k, 2);
            pose.AlphaFactor *= Envelope(k, 0.2f, 0.3f);
        });
        e.Add(new OneShotEffect { m_clip = FloatClip, m_lifetime = FloatSeconds });
        return e;
    }

    /// <summary>
    /// The three countdown numbers "3", "2", "1", stacked at the centre of <paramref name="parent"/>.
    /// Each rests invisible and, on "Number3", pops from large to its size and fades away.
    /// Returns them in playing order.
    /// </summary>
    public static List<Element> CountdownLabels(Element parent, Rgba? color = null, float fontSize = 280f)
    {
        var labels = new List<Element>(3);
        for (var n = 3; n >= 1; n--)
        {
            var digit = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var label = Widgets.Label(parent, "Number" + digit, digit, Vector2.Zero, new Vector2(420, 420),
                fontSize, color ?? Palette.TextOnDark, bold: true);
            var anim = label.Add(new Animator());
            anim.Clip(RestClip, 0f, static (t, ref pose) => pose.AlphaFactor = 0f);
            anim.Clip(StartGameTimer.NumberAnimation, NumberSeconds, static (t, ref pose) =>
            {
                var k = Progress(t, NumberSeconds);
                pose.Scale *= 1f + 0.7f * (1f - EaseOut(Math.Min(k / 0.35f, 1f), 3));
                pose.AlphaFactor *= Envelope(k, 0.08f, 0.45f);
            });
            anim.Play(RestClip);
            labels.Add(label);
        }
        return labels;
    }

    /// <summary>
    /// The particle burst template (not placed): small circles in the feedback and category colours
    /// that fly outward from the centre, shrink and fade within <see cref="BurstSeconds"/>.
    /// Whoever places it removes it.
    /// </summary>
    public static Element ParticleBurst(int count = 24)
    {
        var root = new Element("TimesUpParticles") { Size = Runtime.ReferenceCanvas };
        Rgba[] colours = [Palette.Warning, Palette.Error, Palette.Success, Palette.Math, Palette.Memory];
        for (var i = 0; i < count; i++)
        {
            // Even spacing with a fixed wobble of angle, reach and size: lively but the same every time.
            var angle = i * MathF.Tau / count + (i % 3 - 1) * 0.08f;
            var reach = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (320f + 90f * (i % 4));
            var size = 26f + 8f * (i % 3);
            var dot = Widgets.Node(root, "Particle" + i, Vector2.Zero, new Vector2(size, size));
            dot.Add(new Image { Shape = ImageShape.Circle, Color = colours[i % colours.Length] });
            dot.Add(new Animator()).Clip(BurstClip, BurstSeconds, (t, ref pose) =>
            {
                var k = Progress(t, BurstSeconds);
                pose.Offset += reach * EaseOut(k, 3);
                pose.Scale *= 1f - 0.6f * k;
                pose.AlphaFactor *= 1f - k * k;
            });
        }
        root.Add(new OneShotEffect { m_clip = BurstClip });
        return root;
    }

    /// <summary>
    /// The times-up template (not placed): a large "TIME'S UP!" banner that pops in with a small
    /// overshoot, holds and fades within <see cref="TimesUpSeconds"/>. Whoever places it removes it.
    /// </summary>
    public static Element TimesUp(string banner = "TIME'S UP!")
    {
        var e = new Element("TimesUpAnim") { Size = new Vector2(880, 260) };
        e.Add(new Image
        {
            Color = Palette.Surface,
            Shape = ImageShape.RoundedRectangle,
            CornerRadius = Widgets.Radius,
            Outline = Palette.Warning,
            OutlineWidth = Widgets.LineWeight,
        });
        e.Add(new Text { Value = banner, FontSize = 120f, Color = Palette.Warning, Bold = true });
        e.Add(new Animator()).Clip(TimesUpClip, TimesUpSeconds, static (t, ref pose) =>
        {
            var k = Progress(t, TimesUpSeconds);
            var pop = Math.Min(k / 0.25f, 1f);
            pose.Scale *= 0.4f + 0.6f * pop + 0.15f * MathF.Sin(pop * MathF.PI);
            pose.AlphaFactor *= Envelope(k, 0.1f, 0.3f);
        });
        e.Add(new OneShotEffect { m_clip = TimesUpClip });
        return e;
    }

    private static float Progress(float t, float duration) => Math.Clamp(t / duration, 0f, 1f);

    /// <summary>Fast start, soft landing; a higher power lands softer.</summary>
    private static float EaseOut(float k, int power) => 1f - MathF.Pow(1f - k, power);

    /// <summary>Opacity over progress k: up over the first <paramref name="rise"/>, down over the last <paramref name="fall"/>.</summary>
    private static float Envelope(float k, float rise, float fall) => Math.Clamp(Math.Min(k / rise, (1f - k) / fall), 0f, 1f);
}

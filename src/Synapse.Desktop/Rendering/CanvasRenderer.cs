using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Synapse.Engine;
using RlImage = Synapse.Engine.Image;

namespace Synapse.Desktop.Rendering;

/// <summary>
/// Draws the runtime's element tree into a canvas-sized render texture and shows that texture
/// scaled into the window. Order: the background gradient, then the screen's elements, then the
/// process-wide ones; parents before children, siblings in order, hidden elements and their
/// subtrees left out.
/// <para>An animator's pose moves, turns and scales its element together with its children (as an
/// animated transform would) and its alpha factor fades the whole subtree; the tint and the glow
/// belong to the element's own image. An element's own <see cref="Element.Alpha"/> is not inherited.</para>
/// Steady frames allocate nothing: text layouts are kept per text component and rebuilt only when
/// the text's string instance or its box changes.
/// </summary>
internal sealed class CanvasRenderer : IDisposable
{
    public static readonly Color BackgroundTop = new(16, 44, 56, 255);
    public static readonly Color BackgroundBottom = new(28, 84, 98, 255);
    private static readonly Color GlowColor = new(255, 206, 84, 255);
    private const float GlowWidth = 10f;
    private const float GlowHertz = 1.2f;

    private readonly FontCache m_fonts;
    private readonly PictureBook m_pictures;
    private readonly ConditionalWeakTable<Text, TextLayout> m_layouts = new();
    private readonly ScissorStack m_scissor = new();
    private readonly float[] m_matrix = new float[16];
    private double m_time;

    public CanvasRenderer(FontCache fonts, PictureBook pictures, Vector2 canvasSize)
    {
        m_fonts = fonts;
        m_pictures = pictures;
        CanvasSize = canvasSize;
        Target = Raylib.LoadRenderTexture((int)canvasSize.X, (int)canvasSize.Y);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        m_matrix[10] = 1f;
        m_matrix[15] = 1f;
    }

    public Vector2 CanvasSize { get; }

    /// <summary>The canvas as last drawn.</summary>
    public RenderTexture2D Target { get; }

    /// <summary>Draws the whole canvas for the runtime's current state.</summary>
    public void Draw(Runtime runtime) => Draw(runtime.ScreenRoot, runtime.PersistentRoot, runtime.Time);

    /// <summary>
    /// Draws a few elements of every kind once, so that the first real frame finds the drawing code
    /// compiled; the start-up calls this while the first screen is still being built elsewhere.
    /// </summary>
    public void WarmUp()
    {
        var root = new Element("WarmUp") { Size = CanvasSize, Position = CanvasSize / 2f };
        var shapes = new[] { ImageShape.Rectangle, ImageShape.RoundedRectangle, ImageShape.Circle, ImageShape.None };
        for (var i = 0; i < shapes.Length; i++)
        {
            var e = root.AddChild("Shape" + i);
            e.Size = new Vector2(120, 120);
            e.Add(new RlImage { Shape = shapes[i], Outline = Rgba.White, Picture = "check" });
            e.Add(new Text { Value = "0:59", Bold = i % 2 == 0, Wrap = i == 1 });
        }
        root.AddChild("View").Add(new ScrollView());
        Draw(root, new Element("Nothing"), 0);
    }

    private void Draw(Element screenRoot, Element persistentRoot, double time)
    {
        m_time = time;
        Raylib.BeginTextureMode(Target);
        // Mirrored elements (negative scale) turn their triangles around; draw both faces.
        Rlgl.DisableBackfaceCulling();
        // The canvas stays opaque where translucent elements lie.
        Blending.BeginCoverage();
        // The gradient covers the whole canvas, so no clear is needed.
        Raylib.DrawRectangleGradientV(0, 0, (int)CanvasSize.X, (int)CanvasSize.Y, BackgroundTop, BackgroundBottom);
        DrawTree(screenRoot, Matrix3x2.Identity, 1f);
        DrawTree(persistentRoot, Matrix3x2.Identity, 1f);
        m_scissor.Clear();
        Blending.End();
        Raylib.EndTextureMode();
        m_pictures.CachePending();
    }

    /// <summary>Shows the canvas in the window, on the same gradient, scaled by <paramref name="fit"/>.</summary>
    public void Present(in CanvasFit fit, int windowWidth, int windowHeight)
    {
        Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, BackgroundTop, BackgroundBottom);
        var size = fit.DrawnSize;
        // Render textures are stored bottom-up: a negative source height turns them upright.
        Raylib.DrawTexturePro(Target.Texture,
            new Rectangle(0, 0, CanvasSize.X, -CanvasSize.Y),
            new Rectangle(fit.Offset.X, fit.Offset.Y, size.X, size.Y),
            Vector2.Zero, 0f, Color.White);
    }

    private void DrawTree(Element e, in Matrix3x2 parentWorld, float groupAlpha)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return;
        var pose = e.Get<Animator>()?.Pose ?? AnimPose.Identity;
        var world = LocalMatrix(e, pose) * parentWorld;
        groupAlpha *= pose.AlphaFactor;
        if (groupAlpha <= 0f) return;

        var alpha = e.Alpha * groupAlpha;
        if (alpha > 0f) DrawElement(e, world, alpha, pose);

        var children = e.Children;
        if (children.Count == 0) return;
        var clips = e.Get<ScrollView>() is not null;
        if (clips) m_scissor.Push(Bounds(world, e.Size));
        for (var i = 0; i < children.Count; i++) DrawTree(children[i], world, groupAlpha);
        if (clips) m_scissor.Pop();
    }

    /// <summary>The element's local frame as <see cref="Element.LocalMatrix"/>, with the pose's offset, turn and scale added.</summary>
    private static Matrix3x2 LocalMatrix(Element e, in AnimPose pose) =>
        Matrix3x2.CreateScale(e.Scale * pose.Scale) *
        Matrix3x2.CreateRotation(-(e.Rotation + pose.Rotation) * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(e.Position + pose.Offset);

    private void DrawElement(Element e, in Matrix3x2 world, float alpha, in AnimPose pose)
    {
        var image = e.Get<RlImage>();
        var text = e.Get<Text>();
        var glow = pose.Glow > 0f;
        if (image is null && text is null && !glow) return;

        BeginFrame(world);
        var size = e.Size;
        if (image is not null) DrawImage(image, size, alpha, pose.Tint);
        if (glow) DrawGlow(image, size, alpha * pose.Glow);
        // A tint colours the image; on a plain text (the clock's warning) it colours the letters.
        if (text is not null && text.Value.Length > 0) DrawText(text, size, alpha, image is null ? pose.Tint : default);
        Rlgl.PopMatrix();
    }

    /// <summary>Makes the element's frame current: local coordinates, origin at its centre, canvas units.</summary>
    private unsafe void BeginFrame(in Matrix3x2 m)
    {
        m_matrix[0] = m.M11;
        m_matrix[1] = m.M12;
        m_matrix[4] = m.M21;
        m_matrix[5] = m.M22;
        m_matrix[12] = m.M31;
        m_matrix[13] = m.M32;
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        fixed (float* p = m_matrix) Rlgl.MultMatrixf(p);
    }

    private void DrawImage(RlImage image, Vector2 size, float alpha, Rgba tint)
    {
        var rect = new Rectangle(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        var fill = ToColor(image.Color, alpha, tint);
        if (fill.A > 0) FillShape(image, rect, fill);
        if (image.Outline is { } outline && image.OutlineWidth > 0f)
        {
            var line = ToColor(outline, alpha, tint);
            if (line.A > 0) OutlineShape(image.Shape, image.CornerRadius, rect, image.OutlineWidth, line);
        }
        if (image.Picture is { } picture)
        {
            var color = ToColor(image.PictureColor, alpha, tint);
            if (color.A > 0) m_pictures.Draw(picture, size, color);
        }
    }

    private static void FillShape(RlImage image, Rectangle rect, Color color)
    {
        switch (image.Shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case ImageShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(rect, Roundness(image.CornerRadius, rect), Segments(image.CornerRadius), color);
                break;
            case ImageShape.Circle:
                Ellipse(rect, color, 0f);
                break;
        }
    }

    private static void OutlineShape(ImageShape shape, float cornerRadius, Rectangle rect, float width, Color color)
    {
        switch (shape)
        {
            case ImageShape.Rectangle:
            case ImageShape.None:
                Raylib.DrawRectangleLinesEx(rect, width, color);
                break;
            case ImageShape.RoundedRectangle:
                // Drawn on the inside, like the plain rectangle's, so the outline never grows the shape.
                var inner = new Rectangle(rect.X + width, rect.Y + width, rect.Width - 2 * width, rect.Height - 2 * width);
                if (inner.Width <= 0 || inner.Height <= 0) break;
                var r = MathF.Max(0f, cornerRadius - width);
                Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(r, inner), Segments(cornerRadius), width, color);
                break;
            case ImageShape.Circle:
                Ellipse(rect, color, width);
                break;
        }
    }

    /// <summary>A filled ellipse in the rectangle, or its outline of <paramref name="width"/> drawn inside it.</summary>
    private static void Ellipse(Rectangle rect, Color color, float width)
    {
        var rx = rect.Width / 2f;
        var ry = rect.Height / 2f;
        if (rx <= 0f || ry <= 0f) return;
        var r = MathF.Min(rx, ry);
        var segments = Math.Clamp((int)(MathF.Max(rx, ry) / 3f), 24, 128);
        // A circle of radius r stretched along the longer axis makes the ellipse.
        Rlgl.PushMatrix();
        Rlgl.Scalef(rx / r, ry / r, 1f);
        if (width <= 0f) Raylib.DrawCircleSector(Vector2.Zero, r, 0f, 360f, segments, color);
        else Raylib.DrawRing(Vector2.Zero, MathF.Max(0f, r - width), r, 0f, 360f, segments, color);
        Rlgl.PopMatrix();
    }

    private void DrawGlow(RlImage? image, Vector2 size, float strength)
    {
        // A slow pulse between a soft and a full outline just outside the shape.
        var pulse = 0.7f + 0.3f * MathF.Sin((float)(m_time * GlowHertz * 2.0 * Math.PI));
        var a = Math.Clamp(strength * pulse, 0f, 1f);
        var color = new Color(GlowColor.R, GlowColor.G, GlowColor.B, (byte)(a * 255f));
        if (color.A == 0) return;
        var rect = new Rectangle(-size.X / 2f - GlowWidth, -size.Y / 2f - GlowWidth, size.X + 2 * GlowWidth, size.Y + 2 * GlowWidth);
        var shape = image?.Shape ?? ImageShape.RoundedRectangle;
        var radius = (image?.CornerRadius ?? 20f) + GlowWidth;
        OutlineShape(shape == ImageShape.None ? ImageShape.RoundedRectangle : shape, radius, rect, GlowWidth, color);
    }

    private void DrawText(Text text, Vector2 size, float alpha, Rgba tint)
    {
        var color = ToColor(text.Color, alpha, tint);
        if (color.A == 0) return;
        var face = m_fonts.Get(text.Bold);
        var layout = m_layouts.GetValue(text, static _ => new TextLayout());
        var value = text.Value;
        if (!layout.IsFor(value, text.FontSize, size.X, text.Wrap, text.Align, face, m_fonts.Generation))
        {
            m_fonts.Cover(value);
            layout.Build(value, text.FontSize, size.X, text.Wrap, text.Align, face, m_fonts.Generation);
        }
        var texture = face.Font.Texture;
        for (var i = 0; i < layout.Count; i++)
        {
            ref readonly var q = ref layout[i];
            Raylib.DrawTexturePro(texture,
                new Rectangle(q.AtlasX, q.AtlasY, q.AtlasWidth, q.AtlasHeight),
                new Rectangle(q.X, q.Y, q.Width, q.Height),
                Vector2.Zero, 0f, color);
        }
    }

    private static Color ToColor(Rgba c, float alpha, Rgba tint)
    {
        var r = (float)c.R;
        var g = (float)c.G;
        var b = (float)c.B;
        if (tint.A > 0)
        {
            var t = tint.A / 255f;
            r += (tint.R - r) * t;
            g += (tint.G - g) * t;
            b += (tint.B - b) * t;
        }
        var a = Math.Clamp(c.A * alpha, 0f, 255f);
        return new Color((byte)r, (byte)g, (byte)b, (byte)a);
    }

    private static float Roundness(float radius, Rectangle rect)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 3f), 6, 24);

    /// <summary>The canvas-space box around an element's rectangle in the given frame.</summary>
    private static RectF Bounds(in Matrix3x2 world, Vector2 size)
    {
        var h = size / 2f;
        var a = Vector2.Transform(new Vector2(-h.X, -h.Y), world);
        var b = Vector2.Transform(new Vector2(h.X, -h.Y), world);
        var c = Vector2.Transform(new Vector2(h.X, h.Y), world);
        var d = Vector2.Transform(new Vector2(-h.X, h.Y), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public void Dispose()
    {
        m_pictures.Dispose();
        Raylib.UnloadRenderTexture(Target);
    }

    /// <summary>Nested clip rectangles for scroll views; each is cut to the one around it.</summary>
    private sealed class ScissorStack
    {
        private readonly RectF[] m_rects = new RectF[16];
        private int m_depth;

        public void Push(RectF rect)
        {
            if (m_depth > 0) rect = Intersect(m_rects[m_depth - 1], rect);
            if (m_depth < m_rects.Length) m_rects[m_depth] = rect;
            m_depth++;
            Apply(rect);
        }

        public void Pop()
        {
            m_depth--;
            if (m_depth <= 0)
            {
                m_depth = 0;
                Raylib.EndScissorMode();
            }
            else Apply(m_rects[Math.Min(m_depth, m_rects.Length) - 1]);
        }

        public void Clear()
        {
            if (m_depth > 0) Raylib.EndScissorMode();
            m_depth = 0;
        }

        private static void Apply(RectF r)
        {
            var x = (int)MathF.Floor(r.X);
            var y = (int)MathF.Floor(r.Y);
            var w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x);
            var h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
            Raylib.BeginScissorMode(x, y, w, h);
        }

        private static RectF Intersect(RectF a, RectF b)
        {
            var x = MathF.Max(a.X, b.X);
            var y = MathF.Max(a.Y, b.Y);
            var right = MathF.Min(a.Right, b.Right);
            var bottom = MathF.Min(a.Bottom, b.Bottom);
            return new RectF(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
        }
    }
}

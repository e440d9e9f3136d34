using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Synapse.Engine;
using RlImage = Synapse.Engine.Image;

namespace Synapse.Desktop.Rendering;

/// <summary>
/// Draws the runtime's element tree into a render texture of the canvas's shape and shows that
/// texture in the window. The texture has as many pixels as the canvas fills in the window (at most
/// one per canvas unit, see <see cref="PixelScale"/>): a window smaller than the canvas holds no
/// texture larger than itself, which the software renderer would keep and fill for nothing. Order: the background gradient, then the screen's elements, then the
/// process-wide ones; parents before children, siblings in order, hidden elements and their
/// subtrees left out.
/// <para>Where the window shows the canvas one pixel to one and keeps its picture from one frame to
/// the next (<see cref="WindowPicture"/>), the canvas is drawn straight into the window instead
/// (<see cref="Place"/>): the same picture in the same place (a few edge pixels may round one step
/// of a channel the other way, the window being the texture turned over for the rasteriser), without a texture to fill and copy, so
/// a frame that changes a clock's digits draws those and shows them, and the software renderer
/// runs once a frame instead of twice.</para>
/// <para>An animator's pose moves, turns and scales its element together with its children (as an
/// animated transform would) and its alpha factor fades the whole subtree; the tint and the glow
/// belong to the element's own image. An element's own <see cref="Element.Alpha"/> is not inherited.</para>
/// Steady frames allocate nothing: text layouts are kept per text component and rebuilt only when
/// the text's string instance or its box changes.
/// <para>Each frame first lists what every element draws (its final colours, frame and clip) and
/// compares the list with the last frame's: the canvas keeps its pixels and only the boxes of the
/// items that changed (a few, apart) are drawn again, clipped to those boxes, background first. An
/// element shown, hidden or drawn in another place in the order counts as changed where it lies.
/// A frame where nothing moved draws nothing.</para>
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
    private readonly float[] m_matrix = new float[16];
    private double m_time;

    /// <summary>The fewest texture pixels per canvas unit: below it the letters would be unreadable anyway.</summary>
    public const float MinPixelScale = 0.25f;

    public CanvasRenderer(FontCache fonts, PictureBook pictures, Vector2 canvasSize, float pixelScale = 1f)
    {
        m_fonts = fonts;
        m_pictures = pictures;
        CanvasSize = canvasSize;
        m_matrix[10] = 1f;
        m_matrix[15] = 1f;
        Target = LoadTarget(ClampScale(pixelScale));
        m_hasTarget = true;
    }

    public Vector2 CanvasSize { get; }

    /// <summary>Texture pixels per canvas unit.</summary>
    public float PixelScale { get; private set; }

    /// <summary>The canvas as last drawn, while it is drawn into its texture (not <see cref="InWindow"/>).</summary>
    public RenderTexture2D Target { get; private set; }

    private bool m_hasTarget;

    /// <summary>True while the canvas is drawn straight into the window (see <see cref="Place"/>).</summary>
    public bool InWindow { get; private set; }

    // In the window: where the canvas's first pixel lies, the window's size, and whether its margins are drawn.
    private Vector2 m_origin;
    private (int Width, int Height) m_window;
    private bool m_marginsDrawn;

    /// <summary>The canvas's size in pixels: its texture's, or what it covers of the window.</summary>
    private (int Width, int Height) m_pixels;

    /// <summary>The pixel scale that shows the canvas one texture pixel to one window pixel in <paramref name="fit"/>, at most 1.</summary>
    public static float ScaleFor(in CanvasFit fit) => ClampScale(fit.Scale);

    private static float ClampScale(float scale) => Math.Clamp(scale, MinPixelScale, 1f);

    /// <summary>
    /// Gives the canvas texture another pixel scale (the window was resized): the next frame draws it
    /// all. Nothing happens when the texture already has the size that scale gives.
    /// </summary>
    public void Rescale(float pixelScale)
    {
        pixelScale = ClampScale(pixelScale);
        var (width, height) = PixelSize(pixelScale);
        if (!InWindow && width == Target.Texture.Width && height == Target.Texture.Height) return;
        if (m_hasTarget) Raylib.UnloadRenderTexture(Target);
        InWindow = false;
        m_origin = Vector2.Zero;
        Target = LoadTarget(pixelScale);
        m_hasTarget = true;
        m_previousValid = false;
    }

    /// <summary>
    /// Places the canvas for the window as it is now: straight into the window when
    /// <paramref name="intoWindow"/> (the window keeps its picture between frames) and the fit shows
    /// the canvas one pixel to one; else into its texture at the fit's pixel scale. Any change
    /// draws it all at the next frame.
    /// </summary>
    public void Place(in CanvasFit fit, int windowWidth, int windowHeight, bool intoWindow)
    {
        var scale = ScaleFor(fit);
        if (!intoWindow || !IsOneToOne(fit, scale))
        {
            Rescale(scale);
            return;
        }
        var window = (windowWidth, windowHeight);
        if (InWindow && scale == PixelScale && fit.Offset == m_origin && window == m_window) return;
        if (m_hasTarget) Raylib.UnloadRenderTexture(Target);
        m_hasTarget = false;
        Target = default;
        InWindow = true;
        m_origin = fit.Offset;
        m_window = window;
        m_marginsDrawn = false;
        SetScale(scale);
        m_previousValid = false;
    }

    /// <summary>Whether the canvas at this pixel scale fills the fit's rectangle in whole pixels, one to one.</summary>
    private bool IsOneToOne(in CanvasFit fit, float scale)
    {
        var size = fit.DrawnSize;
        var (width, height) = PixelSize(scale);
        return scale == fit.Scale && MathF.Abs(size.X - width) < 0.01f && MathF.Abs(size.Y - height) < 0.01f &&
               fit.Offset.X == MathF.Floor(fit.Offset.X) && fit.Offset.Y == MathF.Floor(fit.Offset.Y);
    }

    private (int Width, int Height) PixelSize(float scale) =>
        (Math.Max(1, (int)MathF.Round(CanvasSize.X * scale)), Math.Max(1, (int)MathF.Round(CanvasSize.Y * scale)));

    private void SetScale(float scale)
    {
        PixelScale = scale;
        m_pixels = PixelSize(scale);
        m_pictures.PixelScale = scale;
        m_fonts.PixelScale = scale;
    }

    private RenderTexture2D LoadTarget(float scale)
    {
        SetScale(scale);
        var (width, height) = m_pixels;
        var target = ColorTarget.Load(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        m_filter = TextureFilter.Bilinear;
        return target;
    }

    /// <summary>Draw the whole canvas every frame, not only what changed (a check that both give the same picture).</summary>
    public bool RedrawAll { get; init; }

    /// <summary>
    /// Brings the canvas's texture up to the runtime's current state; false when it showed that
    /// already and nothing was drawn. Not while the canvas is drawn into the window (see <see cref="Show"/>).
    /// </summary>
    public bool Draw(Runtime runtime)
    {
        if (InWindow) throw new InvalidOperationException("The canvas is drawn into the window: Show draws and shows it.");
        var drew = FindChanges(runtime);
        if (drew) Redraw();
        EndFrame();
        return drew;
    }

    /// <summary>
    /// Brings the window up to the runtime's current state: draws what changed and shows the window
    /// when anything did, or when <paramref name="showAnyway"/> (a new, resized or uncovered window).
    /// Returns whether the window was shown.
    /// </summary>
    public bool Show(Runtime runtime, in CanvasFit fit, int windowWidth, int windowHeight, bool showAnyway)
    {
        if (!InWindow)
        {
            if (!Draw(runtime) && !showAnyway) return false;
            Raylib.BeginDrawing();
            Present(fit, windowWidth, windowHeight);
            Raylib.EndDrawing();
            return true;
        }
        var drew = FindChanges(runtime);
        var shown = drew || showAnyway || !m_marginsDrawn;
        if (shown)
        {
            Raylib.BeginDrawing();
            if (!m_marginsDrawn) DrawMargins(m_origin, new Vector2(m_pixels.Width, m_pixels.Height), windowWidth, windowHeight);
            m_marginsDrawn = true;
            if (drew) Redraw();
            Raylib.EndDrawing();
        }
        EndFrame();
        return shown;
    }

    /// <summary>Lists what the runtime draws now and finds where that differs from what the canvas shows.</summary>
    private bool FindChanges(Runtime runtime)
    {
        m_time = runtime.Time;
        Collect(runtime.ScreenRoot, runtime.PersistentRoot);
        if (RedrawAll) m_previousValid = false;
        FindChangedParts();
        return m_partCount > 0;
    }

    private void EndFrame()
    {
        // This frame's items are what the next one is compared with.
        (m_previous, m_items) = (m_items, m_previous);
        (m_previousCount, m_count) = (m_count, m_previousCount);
        m_previousValid = true;
        m_pictures.CachePending();
    }

    /// <summary>
    /// A whole-canvas redraw hands its shapes over once they cover about a canvas's area, or after this
    /// many items however small they are (a chart's hundreds of dots): what the software renderer holds
    /// grows with both, and each hand-over costs it a pass over the canvas's tiles.
    /// </summary>
    private const int ItemsPerHandOver = 256;

    /// <summary>Draws this frame's items again where they touch the changed parts, on the background.</summary>
    private void Redraw()
    {
        if (!InWindow) Raylib.BeginTextureMode(Target);
        // Mirrored elements (negative scale) turn their triangles around; draw both faces.
        Rlgl.DisableBackfaceCulling();
        // The canvas stays opaque where translucent elements lie.
        Blending.BeginCoverage();
        m_scissor = null;
        for (var p = 0; p < m_partCount; p++)
        {
            // The part as the texture's whole pixels cover it: everything that touches those pixels is drawn again.
            var area = ToUnits(ToPixels(m_parts[p]));
            var whole = area.Width >= CanvasSize.X && area.Height >= CanvasSize.Y;
            RectF? part = whole ? null : area;
            ApplyScissor(part);
            // Under a card that covers the part nothing shows: the part is drawn from the card up.
            var first = CoveringItem(area);
            // The gradient covers the whole canvas (or the part drawn again), so no clear is needed.
            if (first < 0) Raylib.DrawRectangleGradientV((int)m_origin.X, (int)m_origin.Y, m_pixels.Width, m_pixels.Height, BackgroundTop, BackgroundBottom);
            var held = 0;
            var heldArea = 0f;
            var canvasArea = CanvasSize.X * CanvasSize.Y;
            for (var i = Math.Max(first, 0); i < m_count; i++)
            {
                ref readonly var item = ref m_items[i];
                if (!whole && !item.Bounds.Overlaps(area)) continue;
                ApplyScissor(item.Clipped ? (part is { } d ? Intersect(d, item.Clip) : item.Clip) : part);
                DrawOne(item);
                // The software renderer holds a frame's shapes, sorted by screen tile, until it draws
                // them; the whole canvas at once is megabytes. Handing them over every canvas's worth
                // of shapes keeps that small, and the frames that draw little never wait for it.
                if (!whole) continue;
                held++;
                heldArea += item.Bounds.Width * item.Bounds.Height;
                if (held < ItemsPerHandOver && heldArea < canvasArea) continue;
                GlFlush.HandOver();
                held = 0;
                heldArea = 0f;
            }
        }
        if (m_scissor is not null) Raylib.EndScissorMode();
        m_scissor = null;
        Blending.End();
        if (!InWindow) Raylib.EndTextureMode();
    }

    /// <summary>
    /// The last item whose opaque fill covers all of <paramref name="area"/>, a pixel to spare on each
    /// side: nothing drawn before it shows there. Only upright rectangles count (a rounded one by its
    /// part inside the corners); -1 when none covers the area.
    /// </summary>
    private int CoveringItem(RectF area)
    {
        var pixel = 1f / PixelScale;
        for (var i = m_count - 1; i >= 0; i--)
        {
            ref readonly var item = ref m_items[i];
            if (!item.HasImage || item.Fill.A < 255 || item.Shape is not (ImageShape.Rectangle or ImageShape.RoundedRectangle)) continue;
            if (item.World.M12 != 0f || item.World.M21 != 0f) continue;
            if (item.Clipped && !Contains(item.Clip, area)) continue;
            var inset = pixel;
            if (item.Shape == ImageShape.RoundedRectangle)
            {
                var shorter = MathF.Min(item.Size.X, item.Size.Y);
                inset += MathF.Min(item.CornerRadius, shorter / 2f) * MathF.Max(MathF.Abs(item.World.M11), MathF.Abs(item.World.M22));
            }
            if (Contains(Grow(Bounds(item.World, item.Size), -inset), area)) return i;
        }
        return -1;
    }

    private static bool Contains(RectF outer, RectF inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    // ----- what a frame draws ------------------------------------------------------------------

    /// <summary>
    /// Everything one element draws, in its final colours and canvas frame: two frames whose items
    /// are equal draw the same pixels, so only where they differ is drawn again.
    /// </summary>
    private struct DrawItem
    {
        /// <summary>The element drawn: the two frames' lists are matched by it.</summary>
        public Element Source;
        public Matrix3x2 World;
        public Vector2 Size;
        public bool HasImage;
        public ImageShape Shape;
        public float CornerRadius;
        public Color Fill;
        /// <summary>The fill at the bottom of a rectangle filled with a gradient; transparent for a plain fill.</summary>
        public Color FillBottom;
        public Color Line;
        public float OutlineWidth;
        public string? Picture;
        public Color PictureColor;
        public Color Glow;
        public Text? Text;
        public string? TextValue;
        public float FontSize;
        public bool Wrap;
        public TextAlign Align;
        public bool Bold;
        public Color TextColor;
        public bool Clipped;
        public RectF Clip;
        /// <summary>A picture drawn from its strokes this once, from its texture from the next frame on.</summary>
        public bool Provisional;
        /// <summary>The canvas pixels the item can touch.</summary>
        public RectF Bounds;

        public readonly bool Same(in DrawItem o) =>
            !Provisional && !o.Provisional && World == o.World && Size == o.Size && HasImage == o.HasImage &&
            Shape == o.Shape && CornerRadius == o.CornerRadius && Same(Fill, o.Fill) && Same(FillBottom, o.FillBottom) && Same(Line, o.Line) &&
            OutlineWidth == o.OutlineWidth && ReferenceEquals(Picture, o.Picture) && Same(PictureColor, o.PictureColor) &&
            Same(Glow, o.Glow) && ReferenceEquals(Text, o.Text) && ReferenceEquals(TextValue, o.TextValue) &&
            FontSize == o.FontSize && Wrap == o.Wrap && Align == o.Align && Bold == o.Bold && Same(TextColor, o.TextColor) &&
            Clipped == o.Clipped && (!Clipped || Clip == o.Clip);

        private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;
    }

    private DrawItem[] m_items = new DrawItem[256];
    private DrawItem[] m_previous = new DrawItem[256];
    /// <summary>Items in <see cref="m_items"/> (this frame's, once collected).</summary>
    private int m_count;
    /// <summary>Items in <see cref="m_previous"/>, the frame the canvas shows.</summary>
    private int m_previousCount;
    private bool m_previousValid;
    private readonly RectF[] m_clips = new RectF[16];
    private int m_clipDepth;
    /// <summary>The boxes of the canvas to draw again this frame; they never overlap.</summary>
    private readonly RectF[] m_parts = new RectF[8];
    private int m_partCount;
    private RectF? m_scissor;

    /// <summary>Fills <see cref="m_items"/> with what the trees draw, in drawing order.</summary>
    private void Collect(Element screenRoot, Element persistentRoot)
    {
        var held = m_count;
        var generation = m_fonts.Generation;
        CollectTrees(screenRoot, persistentRoot);
        if (generation != m_fonts.Generation)
        {
            // A text met a new character and the atlases were rebuilt: lay out every text again, and draw all.
            m_previousValid = false;
            CollectTrees(screenRoot, persistentRoot);
        }
        // Items left from an older frame would keep its elements alive.
        if (held > m_count) Array.Clear(m_items, m_count, held - m_count);
    }

    private void CollectTrees(Element screenRoot, Element persistentRoot)
    {
        m_count = 0;
        m_clipDepth = 0;
        CollectTree(screenRoot, Matrix3x2.Identity, 1f);
        CollectTree(persistentRoot, Matrix3x2.Identity, 1f);
    }

    /// <summary>
    /// Fills <see cref="m_parts"/> with the boxes of the canvas to draw again: where an item changed,
    /// both where it was and where it is; where an item came or went; none when the canvas already
    /// shows this frame. The lists are walked together, matched by element: an element that is not
    /// where the other list has it is looked for a little way ahead in both, and what lies between
    /// counts as gone (or come). Pairing two items wrongly only draws more. Boxes that touch are
    /// joined, so no pixel is drawn twice.
    /// </summary>
    private void FindChangedParts()
    {
        m_partCount = 0;
        if (!m_previousValid)
        {
            m_parts[m_partCount++] = new RectF(0, 0, CanvasSize.X, CanvasSize.Y);
            return;
        }
        int i = 0, j = 0;
        while (i < m_count && j < m_previousCount)
        {
            ref readonly var now = ref m_items[i];
            ref readonly var before = ref m_previous[j];
            if (ReferenceEquals(now.Source, before.Source))
            {
                if (!now.Same(before))
                {
                    AddPart(now.Bounds);
                    AddPart(before.Bounds);
                }
                i++;
                j++;
                continue;
            }
            if (Find(m_previous, j + 1, m_previousCount, now.Source) is var gone and >= 0)
            {
                for (; j < gone; j++) AddPart(m_previous[j].Bounds);
                continue;
            }
            if (Find(m_items, i + 1, m_count, before.Source) is var came and >= 0)
            {
                for (; i < came; i++) AddPart(m_items[i].Bounds);
                continue;
            }
            AddPart(now.Bounds);
            AddPart(before.Bounds);
            i++;
            j++;
        }
        for (; i < m_count; i++) AddPart(m_items[i].Bounds);
        for (; j < m_previousCount; j++) AddPart(m_previous[j].Bounds);
    }

    /// <summary>How far ahead an element is looked for in the other frame's list.</summary>
    private const int LookAhead = 256;

    /// <summary>The index of the element's item in <paramref name="items"/> from <paramref name="from"/> on, within <see cref="LookAhead"/>; -1 when not there.</summary>
    private static int Find(DrawItem[] items, int from, int count, Element source)
    {
        var end = Math.Min(count, from + LookAhead);
        for (var k = from; k < end; k++)
            if (ReferenceEquals(items[k].Source, source)) return k;
        return -1;
    }

    private void AddPart(RectF r)
    {
        // Whole pixels, and none outside the canvas.
        var x = MathF.Max(0f, MathF.Floor(r.X));
        var y = MathF.Max(0f, MathF.Floor(r.Y));
        var right = MathF.Min(CanvasSize.X, MathF.Ceiling(r.Right));
        var bottom = MathF.Min(CanvasSize.Y, MathF.Ceiling(r.Bottom));
        if (right <= x || bottom <= y) return;
        var part = new RectF(x, y, right - x, bottom - y);
        // Join every box it touches, until it touches none.
        for (var i = 0; i < m_partCount;)
        {
            if (Touch(m_parts[i], part))
            {
                part = Union(m_parts[i], part);
                m_parts[i] = m_parts[--m_partCount];
                i = 0;
            }
            else i++;
        }
        if (m_partCount < m_parts.Length)
        {
            m_parts[m_partCount++] = part;
            return;
        }
        // Too many apart: join it to the box that grows least.
        var best = 0;
        var growth = float.MaxValue;
        for (var i = 0; i < m_partCount; i++)
        {
            var u = Union(m_parts[i], part);
            var g = u.Width * u.Height - m_parts[i].Width * m_parts[i].Height;
            if (g < growth)
            {
                growth = g;
                best = i;
            }
        }
        var joined = Union(m_parts[best], part);
        m_parts[best] = m_parts[--m_partCount];
        AddPart(joined);
    }

    private static bool Touch(RectF a, RectF b) => a.X <= b.Right && b.X <= a.Right && a.Y <= b.Bottom && b.Y <= a.Bottom;

    private void CollectTree(Element e, in Matrix3x2 parentWorld, float groupAlpha)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return;
        var pose = e.Get<Animator>()?.Pose ?? AnimPose.Identity;
        var world = LocalMatrix(e, pose) * parentWorld;
        groupAlpha *= pose.AlphaFactor;
        if (groupAlpha <= 0f) return;

        var alpha = e.Alpha * groupAlpha;
        if (alpha > 0f) CollectElement(e, world, alpha, pose);

        var children = e.Children;
        if (children.Count == 0) return;
        var clips = e.Get<ScrollView>() is not null;
        if (clips) PushClip(Bounds(world, e.Size));
        for (var i = 0; i < children.Count; i++) CollectTree(children[i], world, groupAlpha);
        if (clips) m_clipDepth--;
    }

    private void PushClip(RectF rect)
    {
        if (m_clipDepth > 0) rect = Intersect(m_clips[Math.Min(m_clipDepth, m_clips.Length) - 1], rect);
        if (m_clipDepth < m_clips.Length) m_clips[m_clipDepth] = rect;
        m_clipDepth++;
    }

    private void CollectElement(Element e, in Matrix3x2 world, float alpha, in AnimPose pose)
    {
        var image = e.Get<RlImage>();
        var text = e.Get<Text>();
        var glow = pose.Glow > 0f;
        if (image is null && text is null && !glow) return;

        if (m_count == m_items.Length)
        {
            Array.Resize(ref m_items, m_count * 2);
            Array.Resize(ref m_previous, m_count * 2);
        }
        ref var item = ref m_items[m_count++];
        item = default;
        item.Source = e;
        item.World = world;
        var size = e.Size;
        item.Size = size;
        var tint = pose.Tint;
        var grow = 0f;
        if (image is not null)
        {
            item.HasImage = true;
            item.Shape = image.Shape;
            item.CornerRadius = image.CornerRadius;
            item.Fill = ToColor(image.Color, alpha, tint);
            if (image.ColorBottom is { } bottom && image.Shape == ImageShape.Rectangle) item.FillBottom = ToColor(bottom, alpha, tint);
            if (image.Outline is { } outline && image.OutlineWidth > 0f)
            {
                item.Line = ToColor(outline, alpha, tint);
                item.OutlineWidth = image.OutlineWidth;
            }
            if (image.Picture is { } picture)
            {
                item.PictureColor = ToColor(image.PictureColor, alpha, tint);
                item.Picture = picture;
                item.Provisional = item.PictureColor.A > 0 && m_pictures.IsFirstMet(picture, size);
            }
        }
        else item.CornerRadius = 20f;
        if (glow)
        {
            item.Glow = GlowColorAt(alpha * pose.Glow);
            grow = GlowWidth;
        }
        var local = new RectF(-size.X / 2f - grow, -size.Y / 2f - grow, size.X + 2 * grow, size.Y + 2 * grow);
        // A tint colours the image; on a plain text (the clock's warning) it colours the letters.
        if (text is not null && text.Value.Length > 0)
        {
            item.Text = text;
            item.TextValue = text.Value;
            item.FontSize = text.FontSize;
            item.Wrap = text.Wrap;
            item.Align = text.Align;
            item.Bold = text.Bold;
            item.TextColor = ToColor(text.Color, alpha, image is null ? tint : default);
            // Letters may reach past the element's box (a long word, a tall glyph).
            local = Union(local, Layout(text, size).Extent);
        }
        if (m_clipDepth > 0)
        {
            item.Clipped = true;
            item.Clip = m_clips[Math.Min(m_clipDepth, m_clips.Length) - 1];
        }
        // A pixel more on each side for smoothed edges.
        var bounds = Grow(Bounds(world, local), 2f);
        item.Bounds = item.Clipped ? Intersect(bounds, item.Clip) : bounds;
    }

    /// <summary>The text's layout for this box and font, rebuilt only when one of them changed.</summary>
    private TextLayout Layout(Text text, Vector2 size)
    {
        var face = m_fonts.Get(text.Bold);
        var layout = m_layouts.GetValue(text, static _ => new TextLayout());
        var value = text.Value;
        if (!layout.IsFor(value, text.FontSize, size.X, text.Wrap, text.Align, face, m_fonts.Generation))
        {
            m_fonts.Cover(value);
            layout.Build(value, text.FontSize, size.X, text.Wrap, text.Align, face, m_fonts.Generation);
        }
        return layout;
    }

    private void DrawOne(in DrawItem item)
    {
        BeginFrame(item.World);
        var size = item.Size;
        if (item.HasImage) DrawImage(item, size);
        if (item.Glow.A > 0) DrawGlow(item, size);
        if (item.Text is not null && item.TextColor.A > 0) DrawText(item, size);
        Rlgl.PopMatrix();
    }

    private void ApplyScissor(RectF? rect)
    {
        // In the window nothing may reach past the canvas, which its texture's edges would cut.
        if (InWindow) rect ??= new RectF(0, 0, CanvasSize.X, CanvasSize.Y);
        if (rect == m_scissor) return;
        m_scissor = rect;
        if (rect is not { } r)
        {
            Raylib.EndScissorMode();
            return;
        }
        var (x, y, w, h) = ToPixels(r);
        var right = Math.Min(x + w, m_pixels.Width);
        var bottom = Math.Min(y + h, m_pixels.Height);
        x = Math.Max(x, 0);
        y = Math.Max(y, 0);
        Raylib.BeginScissorMode(x + (int)m_origin.X, y + (int)m_origin.Y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    /// <summary>The texture's whole pixels a canvas rectangle touches.</summary>
    private (int X, int Y, int Width, int Height) ToPixels(RectF r)
    {
        var s = PixelScale;
        var x = (int)MathF.Floor(r.X * s);
        var y = (int)MathF.Floor(r.Y * s);
        return (x, y, Math.Max(0, (int)MathF.Ceiling(r.Right * s) - x), Math.Max(0, (int)MathF.Ceiling(r.Bottom * s) - y));
    }

    private RectF ToUnits((int X, int Y, int Width, int Height) p) =>
        new(p.X / PixelScale, p.Y / PixelScale, p.Width / PixelScale, p.Height / PixelScale);

    /// <summary>
    /// Shows the canvas in the window, scaled by <paramref name="fit"/>, the window's gradient in the
    /// margins beside it. The canvas is opaque, so it is copied, not blended, and one texture pixel
    /// to one window pixel it is read without filtering: the software renderer does a quarter of
    /// the reads, and each pixel once, for the same picture.
    /// </summary>
    public void Present(in CanvasFit fit, int windowWidth, int windowHeight)
    {
        var size = fit.DrawnSize;
        var texture = Target.Texture;
        DrawMargins(fit.Offset, size, windowWidth, windowHeight);
        var oneToOne = MathF.Abs(size.X - texture.Width) < 0.01f && MathF.Abs(size.Y - texture.Height) < 0.01f &&
                       fit.Offset.X == MathF.Floor(fit.Offset.X) && fit.Offset.Y == MathF.Floor(fit.Offset.Y);
        var filter = oneToOne ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != m_filter)
        {
            Raylib.SetTextureFilter(texture, filter);
            m_filter = filter;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: a negative source height turns them upright.
        Raylib.DrawTexturePro(texture,
            new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(fit.Offset.X, fit.Offset.Y, size.X, size.Y),
            Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private TextureFilter m_filter = TextureFilter.Bilinear;

    /// <summary>The window's top-to-bottom gradient where the canvas does not cover it.</summary>
    private static void DrawMargins(Vector2 offset, Vector2 size, int width, int height)
    {
        var left = (int)offset.X;
        var top = (int)offset.Y;
        var right = (int)MathF.Ceiling(offset.X + size.X);
        var bottom = (int)MathF.Ceiling(offset.Y + size.Y);
        if (left > 0) Raylib.DrawRectangleGradientV(0, 0, left, height, BackgroundTop, BackgroundBottom);
        if (right < width) Raylib.DrawRectangleGradientV(right, 0, width - right, height, BackgroundTop, BackgroundBottom);
        var from = Math.Max(left, 0);
        var to = Math.Min(right, width);
        if (to <= from) return;
        if (top > 0) Raylib.DrawRectangleGradientV(from, 0, to - from, top, BackgroundTop, GradientAt(top, height));
        if (bottom < height) Raylib.DrawRectangleGradientV(from, bottom, to - from, height - bottom, GradientAt(bottom, height), BackgroundBottom);
    }

    private static Color GradientAt(int y, int height)
    {
        var t = height <= 0 ? 0f : Math.Clamp(y / (float)height, 0f, 1f);
        return new Color(
            (byte)MathF.Round(BackgroundTop.R + (BackgroundBottom.R - BackgroundTop.R) * t),
            (byte)MathF.Round(BackgroundTop.G + (BackgroundBottom.G - BackgroundTop.G) * t),
            (byte)MathF.Round(BackgroundTop.B + (BackgroundBottom.B - BackgroundTop.B) * t),
            (byte)255);
    }

    /// <summary>The element's local frame as <see cref="Element.LocalMatrix"/>, with the pose's offset, turn and scale added.</summary>
    private static Matrix3x2 LocalMatrix(Element e, in AnimPose pose) =>
        Matrix3x2.CreateScale(e.Scale * pose.Scale) *
        Matrix3x2.CreateRotation(-(e.Rotation + pose.Rotation) * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(e.Position + pose.Offset);

    /// <summary>Makes the element's frame current: local coordinates, origin at its centre, canvas units (scaled to the texture's pixels).</summary>
    private unsafe void BeginFrame(in Matrix3x2 m)
    {
        var s = PixelScale;
        m_matrix[0] = m.M11 * s;
        m_matrix[1] = m.M12 * s;
        m_matrix[4] = m.M21 * s;
        m_matrix[5] = m.M22 * s;
        m_matrix[12] = m.M31 * s + m_origin.X;
        m_matrix[13] = m.M32 * s + m_origin.Y;
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        fixed (float* p = m_matrix) Rlgl.MultMatrixf(p);
    }

    private void DrawImage(in DrawItem item, Vector2 size)
    {
        var rect = new Rectangle(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
        if (item.FillBottom.A > 0) Raylib.DrawRectangleGradientEx(rect, item.Fill, item.FillBottom, item.FillBottom, item.Fill);
        else if (item.Fill.A > 0) FillShape(item.Shape, item.CornerRadius, rect, item.Fill);
        if (item.Line.A > 0) OutlineShape(item.Shape, item.CornerRadius, rect, item.OutlineWidth, item.Line);
        if (item.Picture is { } picture && item.PictureColor.A > 0) m_pictures.Draw(picture, size, item.PictureColor);
    }

    private static void FillShape(ImageShape shape, float cornerRadius, Rectangle rect, Color color)
    {
        switch (shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case ImageShape.RoundedRectangle:
                Raylib.DrawRectangleRounded(rect, Roundness(cornerRadius, rect), Segments(cornerRadius), color);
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

    /// <summary>A slow pulse between a soft and a full outline just outside the shape.</summary>
    private Color GlowColorAt(float strength)
    {
        var pulse = 0.7f + 0.3f * MathF.Sin((float)(m_time * GlowHertz * 2.0 * Math.PI));
        var a = Math.Clamp(strength * pulse, 0f, 1f);
        return new Color(GlowColor.R, GlowColor.G, GlowColor.B, (byte)(a * 255f));
    }

    private static void DrawGlow(in DrawItem item, Vector2 size)
    {
        var rect = new Rectangle(-size.X / 2f - GlowWidth, -size.Y / 2f - GlowWidth, size.X + 2 * GlowWidth, size.Y + 2 * GlowWidth);
        var shape = item.HasImage ? item.Shape : ImageShape.RoundedRectangle;
        var radius = item.CornerRadius + GlowWidth;
        OutlineShape(shape == ImageShape.None ? ImageShape.RoundedRectangle : shape, radius, rect, GlowWidth, item.Glow);
    }

    private void DrawText(in DrawItem item, Vector2 size)
    {
        var layout = Layout(item.Text!, size);
        var texture = m_fonts.Get(item.Bold).Font.Texture;
        var color = item.TextColor;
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
    private static RectF Bounds(in Matrix3x2 world, Vector2 size) => Bounds(world, new RectF(-size.X / 2f, -size.Y / 2f, size.X, size.Y));

    /// <summary>The canvas-space box around a rectangle of the given frame.</summary>
    private static RectF Bounds(in Matrix3x2 world, RectF local)
    {
        var a = Vector2.Transform(new Vector2(local.X, local.Y), world);
        var b = Vector2.Transform(new Vector2(local.Right, local.Y), world);
        var c = Vector2.Transform(new Vector2(local.Right, local.Bottom), world);
        var d = Vector2.Transform(new Vector2(local.X, local.Bottom), world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static RectF Union(RectF? a, RectF b)
    {
        if (a is not { } r) return b;
        var x = MathF.Min(r.X, b.X);
        var y = MathF.Min(r.Y, b.Y);
        return new RectF(x, y, MathF.Max(r.Right, b.Right) - x, MathF.Max(r.Bottom, b.Bottom) - y);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
    }

        private static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public void Dispose()
    {
        m_pictures.Dispose();
        if (m_hasTarget) Raylib.UnloadRenderTexture(Target);
        m_hasTarget = false;
    }
}

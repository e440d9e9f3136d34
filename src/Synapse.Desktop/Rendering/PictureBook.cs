using System.Numerics;
using Raylib_cs;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Ui;

namespace Synapse.Desktop.Rendering;

/// <summary>
/// Draws in a 100 x 100 design box fitted (uniformly, centred) into a square of the current
/// drawing frame. Strokes keep one line weight in canvas units and have round ends. One pen is
/// placed again for each picture it draws, so that drawing a picture allocates nothing.
/// </summary>
internal sealed class Pen : IPicturePen
{
    /// <summary>Line weight in canvas units.</summary>
    public const float LineWeight = 8f;

    private Vector2 m_center;
    private float m_unit;
    private float m_weight;
    private Color m_color;

    /// <param name="boxSide">The square's side in canvas units.</param>
    /// <param name="pixelsPerUnit">Drawing-frame units per canvas unit (more than 1 when drawing finer than the canvas).</param>
    public Pen Place(Vector2 center, float boxSide, Color color, float pixelsPerUnit = 1f)
    {
        m_center = center;
        m_unit = boxSide * pixelsPerUnit / 100f;
        m_weight = LineWeight * pixelsPerUnit;
        m_color = color;
        return this;
    }

    public Rgba Shade => new((byte)(m_color.R * 0.45f), (byte)(m_color.G * 0.45f), (byte)(m_color.B * 0.45f), m_color.A);

    private Vector2 P(float x, float y) => m_center + new Vector2((x - 50f) * m_unit, (y - 50f) * m_unit);

    private Color Or(Rgba? color) => color is { } c ? new Color(c.R, c.G, c.B, c.A) : m_color;

    public void Line(float ax, float ay, float bx, float by)
    {
        var a = P(ax, ay);
        var b = P(bx, by);
        Raylib.DrawLineEx(a, b, m_weight, m_color);
        Raylib.DrawCircleV(a, m_weight / 2f, m_color);
        Raylib.DrawCircleV(b, m_weight / 2f, m_color);
    }

    public void Arc(float cx, float cy, float r, float fromDeg, float toDeg)
    {
        var c = P(cx, cy);
        var radius = r * m_unit;
        Raylib.DrawRing(c, radius - m_weight / 2f, radius + m_weight / 2f, fromDeg, toDeg, Segments(radius), m_color);
        if (toDeg - fromDeg >= 360f) return;
        Raylib.DrawCircleV(c + radius * Direction(fromDeg), m_weight / 2f, m_color);
        Raylib.DrawCircleV(c + radius * Direction(toDeg), m_weight / 2f, m_color);
    }

    public void Disc(float cx, float cy, float r, Rgba? color = null) =>
        Raylib.DrawCircleSector(P(cx, cy), r * m_unit, 0f, 360f, Segments(r * m_unit), Or(color));

    public void Sector(float cx, float cy, float r, float fromDeg, float toDeg) =>
        Raylib.DrawCircleSector(P(cx, cy), r * m_unit, fromDeg, toDeg, Segments(r * m_unit), m_color);

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Rgba? color = null) =>
        Raylib.DrawTriangle(P(ax, ay), P(bx, by), P(cx, cy), Or(color));

    public void Box(float x0, float y0, float x1, float y1, float radius = 0f, Rgba? color = null)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        if (radius <= 0f) Raylib.DrawRectangleRec(rect, Or(color));
        else Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius * m_unit / MathF.Min(rect.Width, rect.Height)), 8, Or(color));
    }

    public void BoxOutline(float x0, float y0, float x1, float y1, float radius)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        Raylib.DrawRectangleRoundedLinesEx(rect, MathF.Min(1f, 2f * radius * m_unit / MathF.Min(rect.Width, rect.Height)), 8, m_weight, m_color);
    }

    public void Band(float cx, float cy, float inner, float outer) =>
        Raylib.DrawRing(P(cx, cy), inner * m_unit, outer * m_unit, 0f, 360f, Segments(outer * m_unit), m_color);

    private static Vector2 Direction(float deg)
    {
        var a = deg * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static int Segments(float radius) => Math.Clamp((int)radius, 24, 128);
}

/// <summary>Draws nothing; learns whether a picture uses a colour besides the pen's own (a shade, a given colour).</summary>
internal sealed class ColourProbe : IPicturePen
{
    private bool m_ownColour;

    public bool UsesOwnColour(PictureRecipe recipe)
    {
        m_ownColour = false;
        recipe(this);
        return m_ownColour;
    }

    public Rgba Shade
    {
        get
        {
            m_ownColour = true;
            return default;
        }
    }

    private void Given(Rgba? color) => m_ownColour |= color is not null;

    public void Line(float ax, float ay, float bx, float by) { }
    public void Arc(float cx, float cy, float r, float fromDeg, float toDeg) { }
    public void Disc(float cx, float cy, float r, Rgba? color = null) => Given(color);
    public void Sector(float cx, float cy, float r, float fromDeg, float toDeg) { }
    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Rgba? color = null) => Given(color);
    public void Box(float x0, float y0, float x1, float y1, float radius = 0f, Rgba? color = null) => Given(color);
    public void BoxOutline(float x0, float y0, float x1, float y1, float radius) { }
    public void Band(float cx, float cy, float inner, float outer) { }
}

/// <summary>
/// The named pictures an <see cref="Image"/> can show, each drawn by its recipe from primitives into
/// the image's rectangle. The game names them and holds their recipes (<see cref="SynapseGame.Pictures"/>);
/// this book only draws and keeps them.
/// <para>A picture met at a new size is drawn from primitives once, then kept as a texture drawn
/// at twice the size in white: later frames draw one smooth-edged quad tinted with the picture's
/// colour, and a fading picture fades as a whole instead of showing where its strokes overlap.</para>
/// <para>The kept pictures share atlas textures, so that a screen of many pictures (a field of
/// boxes, each of several layers) draws from one texture in one batch: under the software renderer
/// every switch between textures costs far more than the quads (measured: 147 layer pictures on 34
/// textures of their own cost 60 ms a frame, on one texture a few).</para>
/// <para>A picture drawn all in the pen's one colour is kept as a mask, one byte a pixel, read as
/// white with that coverage: the same texels as a page of four bytes would hold, tinted alike. Only
/// pictures with a colour of their own (a shade, a given colour) go on pages of four bytes. A page
/// is made as large as the pictures waiting for it need, up to a largest side, so a board's pictures
/// take what they fill (the software renderer holds every byte of a texture from its start).</para>
/// </summary>
internal sealed class PictureBook : IDisposable
{
    private const float Supersample = 2f;
    /// <summary>Beyond this many kept pictures (an element whose size keeps changing), new ones are drawn from primitives.</summary>
    private const int MaxKept = 512;
    private static readonly Color ClearWhite = new(255, 255, 255, 0);
    private static readonly Color ClearMask = new(0, 0, 0, 0);

    /// <summary>Every picture the game names, by name; those drawn live (see <see cref="PictureTable.DrawnLive"/>); those with colours of their own.</summary>
    private static readonly Dictionary<string, PictureRecipe> s_pictures = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_drawnLive = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_coloured = new(StringComparer.Ordinal);

    static PictureBook()
    {
        var tables = SynapseGame.Pictures;
        var probe = new ColourProbe();
        for (var i = 0; i < tables.Count; i++)
            foreach (var (name, recipe) in tables[i])
            {
                s_pictures.Add(name, recipe);
                if (tables[i].DrawnLive) s_drawnLive.Add(name);
                if (probe.UsesOwnColour(recipe)) s_coloured.Add(name);
            }
    }

    private readonly ILog m_log;
    private readonly Pen m_pen = new();
    private readonly HashSet<string> m_reportedUnknown = new(StringComparer.Ordinal);
    /// <summary>
    /// The largest side of an atlas page in pixels at full scale (smaller for pictures made smaller,
    /// see <see cref="SideAt"/>), the least, and the clear border around each picture on it.
    /// </summary>
    private const int PageSide = 2048;
    private const int LeastPageSide = 256;
    private const int SlotPadding = 2;
    /// <summary>
    /// At most this many bytes of pages (at full scale, as much as four of the largest pages of four
    /// bytes a pixel) are kept; when one more page would pass it, the atlas starts afresh and the
    /// pictures on screen are drawn again at their next frame. A screen needs far fewer (a 7 × 7 field
    /// fits one page), but a long session meets every picture at many sizes.
    /// </summary>
    internal const long MaxBytes = 4L * PageSide * PageSide * 4;

    /// <summary>The bytes of pages kept at full scale; <see cref="MaxBytes"/> but in tests of a full atlas.</summary>
    internal long ByteBudget { get; init; } = MaxBytes;

    /// <summary>Keep every picture on pages of four bytes a pixel, as a mask never is (a check that both draw alike).</summary>
    internal bool KeepsMasks { get; init; } = true;

    /// <summary>An atlas texture, and the shelf being filled on it: pictures go left to right, a new shelf starts below the tallest.</summary>
    private sealed class Page(RenderTexture2D target, bool mask)
    {
        public RenderTexture2D Target { get; } = target;
        public bool Mask { get; } = mask;
        public long Bytes => (long)Target.Texture.Width * Target.Texture.Height * (Mask ? 1 : 4);
        public int ShelfX;
        public int ShelfY;
        public int ShelfHeight;

        /// <summary>Room for a square of <paramref name="px"/> pixels: on this shelf, or on a new one below.</summary>
        public bool TryPlace(int px, out int x, out int y) => TryPlace(Target.Texture.Width, Target.Texture.Height, ref ShelfX, ref ShelfY, ref ShelfHeight, px, out x, out y);

        public static bool TryPlace(int width, int height, ref int shelfX, ref int shelfY, ref int shelfHeight, int px, out int x, out int y)
        {
            x = y = 0;
            if (px > width) return false;
            if (shelfX + px > width)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }
            if (shelfY + px > height) return false;
            x = shelfX;
            y = shelfY;
            shelfX += px;
            shelfHeight = Math.Max(shelfHeight, px);
            return true;
        }
    }

    private readonly Dictionary<(string Name, int Side), (Page Page, Rectangle Source)> m_kept = new();
    private readonly HashSet<(string Name, int Side)> m_toKeep = new();
    private readonly List<Page> m_pages = new();
    // The page of each kind being filled.
    private Page? m_maskPage;
    private Page? m_colourPage;
    private long m_bytes;
    // Reused by CachePending: the pictures waiting, in the order they are placed.
    private readonly List<(string Name, int Side, int Px, bool Mask)> m_placing = new();

    public PictureBook(ILog log) => m_log = log;

    /// <summary>
    /// Canvas pixels per canvas unit, which the kept pictures are made for (at twice it, for smooth
    /// edges). Another scale drops the kept ones: each is made again when next drawn.
    /// </summary>
    public float PixelScale
    {
        get => m_pixelScale;
        set
        {
            if (value == m_pixelScale) return;
            m_pixelScale = value;
            Forget();
            m_toKeep.Clear();
        }
    }

    private float m_pixelScale = 1f;

    /// <summary>Atlas pages in use.</summary>
    internal int PageCount => m_pages.Count;

    /// <summary>Bytes of the atlas pages in use.</summary>
    internal long PageBytes => m_bytes;

    public static bool Has(string name) => s_pictures.ContainsKey(name);

    /// <summary>Draws the picture fitted into a rectangle centred on the frame's origin. Unknown names draw nothing.</summary>
    public void Draw(string name, Vector2 size, Color color)
    {
        if (!s_pictures.TryGetValue(name, out var draw))
        {
            if (m_reportedUnknown.Add(name)) m_log.Write($"no picture named '{name}'; it is left out");
            return;
        }
        var side = MathF.Min(size.X, size.Y);
        if (side <= 0f) return;
        var key = (name, (int)MathF.Ceiling(side));
        if (m_kept.TryGetValue(key, out var kept))
        {
            Raylib.DrawTexturePro(kept.Page.Target.Texture, kept.Source,
                new Rectangle(-side / 2f, -side / 2f, side, side), Vector2.Zero, 0f, color);
            return;
        }
        if (WillKeep(key)) m_toKeep.Add(key);
        draw(m_pen.Place(Vector2.Zero, side, color));
    }

    /// <summary>
    /// True when this frame draws the picture from its strokes and later frames from its texture
    /// (its first frame at this size): the two differ a little at the edges.
    /// </summary>
    public bool IsFirstMet(string name, Vector2 size)
    {
        var side = MathF.Min(size.X, size.Y);
        if (side <= 0f || !s_pictures.ContainsKey(name)) return false;
        var key = (name, (int)MathF.Ceiling(side));
        return !m_kept.ContainsKey(key) && (m_toKeep.Contains(key) || WillKeep(key));
    }

    /// <summary>Whether a picture not kept yet is to be kept once drawn; those drawn live, or past the limit, never are.</summary>
    private bool WillKeep((string Name, int Side) key) => m_kept.Count + m_toKeep.Count < MaxKept && !s_drawnLive.Contains(key.Name);

    /// <summary>Draws the pictures first met since the last call onto the atlas; call outside any texture mode.</summary>
    public void CachePending()
    {
        if (m_toKeep.Count == 0) return;
        m_placing.Clear();
        var largest = SideAt(PageSide, m_pixelScale, LeastPageSide);
        foreach (var key in m_toKeep)
        {
            var px = (int)MathF.Ceiling(key.Side * Supersample * m_pixelScale) + 2 * SlotPadding;
            if (px <= largest) m_placing.Add((key.Name, key.Side, px, KeepsMasks && !s_coloured.Contains(key.Name)));
        }
        m_toKeep.Clear();
        for (var i = 0; i < m_placing.Count; i++)
        {
            var (name, side, px, mask) = m_placing[i];
            var page = mask ? m_maskPage : m_colourPage;
            if (page is null || !page.TryPlace(px, out var x, out var y))
            {
                page = AddPage(mask, SideFor(i, mask, largest));
                if (!page.TryPlace(px, out x, out y)) continue;
            }
            x += SlotPadding;
            y += SlotPadding;
            var inner = px - 2 * SlotPadding;
            Raylib.BeginTextureMode(page.Target);
            Blending.BeginCoverage();
            // Only this picture's square: strokes that reach past its box stay off its neighbours.
            Raylib.BeginScissorMode(x, y, inner, inner);
            s_pictures[name](m_pen.Place(new Vector2(x + inner / 2f, y + inner / 2f), side, Color.White, Supersample * m_pixelScale));
            Raylib.EndScissorMode();
            Blending.End();
            Raylib.EndTextureMode();
            // Render textures are stored bottom-up: the square drawn at y is read from the page's side - y - px,
            // and a negative height turns it upright. The source keeps half a texel inside the square on every
            // side, so that filtering never reaches past it, as a clamped texture of its own: a picture that
            // fills its box to an edge (a ship's hull, meeting the next cell's flush) keeps that edge solid
            // between pixels, without drawing the picture again into the padding.
            m_kept[(name, side)] = (page, new Rectangle(x + 0.5f, page.Target.Texture.Height - y - inner + 0.5f, inner - 1f, 1f - inner));
        }
        m_placing.Clear();
    }

    /// <summary>
    /// The side of a new page for the pictures waiting from <paramref name="from"/> on of one kind: the
    /// least (in steps of 64) that holds them all, or the largest when none does.
    /// </summary>
    private int SideFor(int from, bool mask, int largest)
    {
        for (var side = Math.Min(LeastPageSide, largest); side < largest; side += 64)
        {
            int shelfX = 0, shelfY = 0, shelfHeight = 0;
            var fits = true;
            for (var i = from; i < m_placing.Count && fits; i++)
                if (m_placing[i].Mask == mask) fits = Page.TryPlace(side, side, ref shelfX, ref shelfY, ref shelfHeight, m_placing[i].Px, out _, out _);
            if (fits) return side;
        }
        return largest;
    }

    /// <summary>
    /// A page's side for pictures made at this scale, which holds as many of them as a page of
    /// <paramref name="fullSide"/> at full scale: pictures made smaller need no larger page.
    /// </summary>
    private static int SideAt(int fullSide, float pixelScale, int least) =>
        Math.Clamp((int)MathF.Ceiling(fullSide * pixelScale / 64f) * 64, least, fullSide);

    private Page AddPage(bool mask, int side)
    {
        var bytes = (long)side * side * (mask ? 1 : 4);
        if (m_bytes + bytes > ByteBudget * m_pixelScale * m_pixelScale) Forget();
        var target = mask ? ColorTarget.LoadMask(side, side) : ColorTarget.Load(side, side);
        Raylib.BeginTextureMode(target);
        // Transparent white (no coverage in a mask), so that filtering at the edges blends towards white, not black.
        Raylib.ClearBackground(mask ? ClearMask : ClearWhite);
        Raylib.EndTextureMode();
        // Drawn at half its size, bilinear filtering averages each 2 x 2 block: smooth edges. (Mipmaps
        // would cost the software renderer far more than they add at this ratio.)
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var page = new Page(target, mask);
        m_pages.Add(page);
        m_bytes += page.Bytes;
        if (mask) m_maskPage = page;
        else m_colourPage = page;
        return page;
    }

    /// <summary>Drops every kept picture and its pages; pictures met again are kept anew.</summary>
    private void Forget()
    {
        foreach (var page in m_pages) Raylib.UnloadRenderTexture(page.Target);
        m_pages.Clear();
        m_kept.Clear();
        m_maskPage = m_colourPage = null;
        m_bytes = 0;
    }

    public void Dispose() => Forget();
}

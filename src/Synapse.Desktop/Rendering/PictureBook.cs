using System.Numerics;
using Raylib_cs;
using Synapse.Engine;
using Synapse.Game.Games.ChainOfSymbols;
using Synapse.Game.Games.Network;
using Synapse.Game.Games.PatternSearch;

namespace Synapse.Desktop.Rendering;

/// <summary>
/// Draws in a 100 x 100 design box fitted (uniformly, centred) into a square of the current
/// drawing frame. Strokes keep one line weight in canvas units and have round ends.
/// </summary>
internal readonly struct Pen
{
    /// <summary>Line weight in canvas units.</summary>
    public const float LineWeight = 8f;

    private readonly Vector2 m_center;
    private readonly float m_unit;
    private readonly float m_weight;

    /// <param name="boxSide">The square's side in canvas units.</param>
    /// <param name="pixelsPerUnit">Drawing-frame units per canvas unit (more than 1 when drawing finer than the canvas).</param>
    public Pen(Vector2 center, float boxSide, Color color, float pixelsPerUnit = 1f)
    {
        m_center = center;
        m_unit = boxSide * pixelsPerUnit / 100f;
        m_weight = LineWeight * pixelsPerUnit;
        Color = color;
    }

    public Color Color { get; }

    /// <summary>A colour darker than the pen's, for details drawn on a filled part (keyholes, ribbons).</summary>
    public Color Shade => new((byte)(Color.R * 0.45f), (byte)(Color.G * 0.45f), (byte)(Color.B * 0.45f), Color.A);

    public Vector2 P(float x, float y) => m_center + new Vector2((x - 50f) * m_unit, (y - 50f) * m_unit);

    public void Line(float ax, float ay, float bx, float by)
    {
        var a = P(ax, ay);
        var b = P(bx, by);
        Raylib.DrawLineEx(a, b, m_weight, Color);
        Raylib.DrawCircleV(a, m_weight / 2f, Color);
        Raylib.DrawCircleV(b, m_weight / 2f, Color);
    }

    /// <summary>An arc of a circle; angles in degrees, 0 pointing right, growing clockwise on screen.</summary>
    public void Arc(float cx, float cy, float r, float fromDeg, float toDeg)
    {
        var c = P(cx, cy);
        var radius = r * m_unit;
        Raylib.DrawRing(c, radius - m_weight / 2f, radius + m_weight / 2f, fromDeg, toDeg, Segments(radius), Color);
        if (toDeg - fromDeg >= 360f) return;
        Raylib.DrawCircleV(c + radius * Direction(fromDeg), m_weight / 2f, Color);
        Raylib.DrawCircleV(c + radius * Direction(toDeg), m_weight / 2f, Color);
    }

    public void Disc(float cx, float cy, float r, Color? color = null) =>
        Raylib.DrawCircleSector(P(cx, cy), r * m_unit, 0f, 360f, Segments(r * m_unit), color ?? Color);

    /// <summary>A filled slice of a disc, between two angles as in <see cref="Arc"/>.</summary>
    public void Sector(float cx, float cy, float r, float fromDeg, float toDeg) =>
        Raylib.DrawCircleSector(P(cx, cy), r * m_unit, fromDeg, toDeg, Segments(r * m_unit), Color);

    public void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Color? color = null) =>
        Raylib.DrawTriangle(P(ax, ay), P(bx, by), P(cx, cy), color ?? Color);

    public void Box(float x0, float y0, float x1, float y1, float radius = 0f, Color? color = null)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        if (radius <= 0f) Raylib.DrawRectangleRec(rect, color ?? Color);
        else Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2f * radius * m_unit / MathF.Min(rect.Width, rect.Height)), 8, color ?? Color);
    }

    public void BoxOutline(float x0, float y0, float x1, float y1, float radius)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        Raylib.DrawRectangleRoundedLinesEx(rect, MathF.Min(1f, 2f * radius * m_unit / MathF.Min(rect.Width, rect.Height)), 8, m_weight, Color);
    }

    /// <summary>A filled ring between two radii.</summary>
    public void Band(float cx, float cy, float inner, float outer) =>
        Raylib.DrawRing(P(cx, cy), inner * m_unit, outer * m_unit, 0f, 360f, Segments(outer * m_unit), Color);

    private static Vector2 Direction(float deg)
    {
        var a = deg * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    private static int Segments(float radius) => Math.Clamp((int)radius, 24, 128);
}

/// <summary>
/// The named pictures an <see cref="Image"/> can show, each drawn from primitives into the image's
/// rectangle. To add one: a line in <see cref="s_pictures"/> and a drawing method.
/// <para>A picture met at a new size is drawn from primitives once, then kept as a texture drawn
/// at twice the size in white: later frames draw one smooth-edged quad tinted with the picture's
/// colour, and a fading picture fades as a whole instead of showing where its strokes overlap.</para>
/// <para>The kept pictures share large atlas textures, so that a screen of many pictures (a field of
/// boxes, each of several layers) draws from one texture in one batch: under the software renderer
/// every switch between textures costs far more than the quads (measured: 147 layer pictures on 34
/// textures of their own cost 60 ms a frame, on one texture a few).</para>
/// </summary>
internal sealed class PictureBook : IDisposable
{
    private const float Supersample = 2f;
    /// <summary>Beyond this many kept pictures (an element whose size keeps changing), new ones are drawn from primitives.</summary>
    private const int MaxKept = 512;
    private static readonly Color ClearWhite = new(255, 255, 255, 0);

    private static readonly Dictionary<string, Action<Pen>> s_pictures = new(StringComparer.Ordinal)
    {
        ["arrow-left"] = ArrowLeft,
        ["lock"] = Lock,
        ["star"] = Star,
        ["bolt"] = Bolt,
        ["check"] = Check,
        ["cross"] = Cross,
        ["sound-on"] = SoundOn,
        ["sound-off"] = SoundOff,
        ["question"] = Question,
        ["trophy"] = Trophy,
        ["play"] = Play,
        ["pause"] = Pause,
        ["clock"] = Clock,
        ["plus"] = Plus,
        ["gift"] = Gift,
        ["film"] = Film,
        ["cart"] = Cart,
        // Skyscrapers
        ["eraser"] = Eraser,
        // Neighbours
        ["diamond"] = Diamond,
        // Ships
        ["ship-single"] = ShipSingle,
        ["ship-end"] = ShipEnd,
        ["ship-middle"] = ShipMiddle,
        ["ship-water"] = ShipWater,
        // ----- Network: pipe tiles in their base positions; the lit ones are wide, with a channel
        [NetworkPictures.End] = p => Pipe(p, PipeUp, terminal: true, lit: false),
        [NetworkPictures.EndBend] = p => Pipe(p, PipeUp | PipeRight, terminal: true, lit: false),
        [NetworkPictures.EndStraight] = p => Pipe(p, PipeUp | PipeDown, terminal: true, lit: false),
        [NetworkPictures.EndTee] = p => Pipe(p, PipeUp | PipeRight | PipeDown, terminal: true, lit: false),
        [NetworkPictures.Bend] = p => Pipe(p, PipeUp | PipeRight, terminal: false, lit: false),
        [NetworkPictures.Straight] = p => Pipe(p, PipeUp | PipeDown, terminal: false, lit: false),
        [NetworkPictures.Tee] = p => Pipe(p, PipeUp | PipeRight | PipeDown, terminal: false, lit: false),
        [NetworkPictures.EndLit] = p => Pipe(p, PipeUp, terminal: true, lit: true),
        [NetworkPictures.EndBendLit] = p => Pipe(p, PipeUp | PipeRight, terminal: true, lit: true),
        [NetworkPictures.EndStraightLit] = p => Pipe(p, PipeUp | PipeDown, terminal: true, lit: true),
        [NetworkPictures.EndTeeLit] = p => Pipe(p, PipeUp | PipeRight | PipeDown, terminal: true, lit: true),
        [NetworkPictures.BendLit] = p => Pipe(p, PipeUp | PipeRight, terminal: false, lit: true),
        [NetworkPictures.StraightLit] = p => Pipe(p, PipeUp | PipeDown, terminal: false, lit: true),
        [NetworkPictures.TeeLit] = p => Pipe(p, PipeUp | PipeRight | PipeDown, terminal: false, lit: true),
        // ChainOfSymbols: one shape per symbol kind
        ["chain-circle"] = ChainCircle,
        ["chain-square"] = ChainSquare,
        ["chain-triangle"] = ChainTriangle,
        ["chain-diamond"] = ChainDiamond,
        ["chain-star"] = Star,
        ["chain-plus"] = ChainPlus,
        ["chain-hexagon"] = ChainHexagon,
        ["chain-heart"] = ChainHeart,
        ["chain-moon"] = ChainMoon,
        ["chain-ring"] = ChainRing,
        ["chain-arrow"] = ChainArrow,
        ["chain-hourglass"] = ChainHourglass,
        // Warehouse
        ["backspace"] = Backspace,
        // ----- PatternSearch: the layers of a box, per shape -----
        [PatternSearchPictures.Background] = p => p.Box(0f, 0f, 100f, 100f, radius: 100f * PatternSearchLayout.BoxCornerShare),
        [PatternSearchPictures.OutlineCircle] = p => BoxShape(p, 0, 1f),
        [PatternSearchPictures.FillCircle] = p => BoxShape(p, 0, BoxFillScale / PatternSearchLayout.FillShare),
        [PatternSearchPictures.CoreCircle] = p => BoxShape(p, 0, BoxCoreScale / PatternSearchLayout.PatternShare),
        [PatternSearchPictures.PlusCircle] = p => BoxPlus(p, 0),
        [PatternSearchPictures.OutlineSquare] = p => BoxShape(p, 1, 1f),
        [PatternSearchPictures.FillSquare] = p => BoxShape(p, 1, BoxFillScale / PatternSearchLayout.FillShare),
        [PatternSearchPictures.CoreSquare] = p => BoxShape(p, 1, BoxCoreScale / PatternSearchLayout.PatternShare),
        [PatternSearchPictures.PlusSquare] = p => BoxPlus(p, 1),
        [PatternSearchPictures.OutlineTriangle] = p => BoxShape(p, 2, 1f),
        [PatternSearchPictures.FillTriangle] = p => BoxShape(p, 2, BoxFillScale / PatternSearchLayout.FillShare),
        [PatternSearchPictures.CoreTriangle] = p => BoxShape(p, 2, BoxCoreScale / PatternSearchLayout.PatternShare),
        [PatternSearchPictures.PlusTriangle] = p => BoxPlus(p, 2),
        [PatternSearchPictures.OutlineDiamond] = p => BoxShape(p, 3, 1f),
        [PatternSearchPictures.FillDiamond] = p => BoxShape(p, 3, BoxFillScale / PatternSearchLayout.FillShare),
        [PatternSearchPictures.CoreDiamond] = p => BoxShape(p, 3, BoxCoreScale / PatternSearchLayout.PatternShare),
        [PatternSearchPictures.PlusDiamond] = p => BoxPlus(p, 3),
        [PatternSearchPictures.OutlineHexagon] = p => BoxShape(p, 4, 1f),
        [PatternSearchPictures.FillHexagon] = p => BoxShape(p, 4, BoxFillScale / PatternSearchLayout.FillShare),
        [PatternSearchPictures.CoreHexagon] = p => BoxShape(p, 4, BoxCoreScale / PatternSearchLayout.PatternShare),
        [PatternSearchPictures.PlusHexagon] = p => BoxPlus(p, 4),
        [PatternSearchPictures.OutlineStar] = p => BoxShape(p, 5, 1f),
        [PatternSearchPictures.FillStar] = p => BoxShape(p, 5, BoxFillScale / PatternSearchLayout.FillShare),
        [PatternSearchPictures.CoreStar] = p => BoxShape(p, 5, BoxCoreScale / PatternSearchLayout.PatternShare),
        [PatternSearchPictures.PlusStar] = p => BoxPlus(p, 5),
    };

    /// <summary>
    /// Pictures drawn from primitives every frame, never kept: many of them fill a board, and flat
    /// fills of their few shapes cost the software renderer far less than as many textured quads.
    /// </summary>
    private static readonly HashSet<string> s_drawnLive =
        new([.. NetworkPictures.Plain, .. NetworkPictures.Lit, .. ChainPictures.Kinds], StringComparer.Ordinal);

    private readonly ILog m_log;
    private readonly HashSet<string> m_reportedUnknown = new(StringComparer.Ordinal);
    /// <summary>
    /// Side of an atlas page in pixels at full scale (smaller for pictures made smaller, see
    /// <see cref="SideAt"/>), and the clear border around each picture on it.
    /// </summary>
    private const int PageSide = 2048;
    /// <summary>
    /// The first page is a quarter as large (4 MB instead of 16): the menu's pictures fit on it, so a
    /// start that shows only the menu does not hold a page it barely uses (llvmpipe keeps every byte
    /// of a texture from the start). A picture sampled from it may differ from one on a large page by
    /// one step of one channel in a few edge pixels, where the texture coordinates round differently.
    /// </summary>
    private const int FirstPageSide = 1024;
    private const int SlotPadding = 2;
    /// <summary>
    /// At most this many pages (at full scale 16 MB each, the first 4) are kept; when one more is needed, the atlas starts afresh
    /// and the pictures on screen are drawn again at their next frame. A screen needs far fewer (a 7 × 7
    /// field fits one page), but a long session meets every picture at many sizes.
    /// </summary>
    internal const int MaxPages = 4;

    private readonly Dictionary<(string Name, int Side), (int Page, Rectangle Source)> m_kept = new();
    private readonly HashSet<(string Name, int Side)> m_toKeep = new();
    private readonly List<RenderTexture2D> m_pages = new();
    // The shelf being filled on the last page: pictures go left to right, a new shelf starts below the tallest.
    private int m_shelfX;
    private int m_shelfY;
    private int m_shelfHeight;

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

    public static IReadOnlyCollection<string> Names => s_pictures.Keys;

    /// <summary>Atlas pages in use.</summary>
    internal int PageCount => m_pages.Count;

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
            Raylib.DrawTexturePro(m_pages[kept.Page].Texture, kept.Source,
                new Rectangle(-side / 2f, -side / 2f, side, side), Vector2.Zero, 0f, color);
            return;
        }
        if (WillKeep(key)) m_toKeep.Add(key);
        draw(new Pen(Vector2.Zero, side, color));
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
        foreach (var key in m_toKeep)
        {
            var px = (int)MathF.Ceiling(key.Side * Supersample * m_pixelScale);
            if (!TryPlace(px + 2 * SlotPadding, out var page, out var x, out var y)) continue;
            x += SlotPadding;
            y += SlotPadding;
            Raylib.BeginTextureMode(m_pages[page]);
            Blending.BeginCoverage();
            // Only this picture's square: strokes that reach past its box stay off its neighbours.
            Raylib.BeginScissorMode(x, y, px, px);
            s_pictures[key.Name](new Pen(new Vector2(x + px / 2f, y + px / 2f), key.Side, Color.White, Supersample * m_pixelScale));
            Raylib.EndScissorMode();
            Blending.End();
            Raylib.EndTextureMode();
            // Render textures are stored bottom-up: the square drawn at y is read from the page's side - y - px,
            // and a negative height turns it upright. The source keeps half a texel inside the square on every
            // side, so that filtering never reaches past it, as a clamped texture of its own: a picture that
            // fills its box to an edge (a ship's hull, meeting the next cell's flush) keeps that edge solid
            // between pixels, without drawing the picture again into the padding.
            m_kept[key] = (page, new Rectangle(x + 0.5f, m_pages[page].Texture.Height - y - px + 0.5f, px - 1f, 1f - px));
        }
        m_toKeep.Clear();
    }

    /// <summary>Finds room for a square of <paramref name="px"/> pixels, opening a new shelf or page when needed.</summary>
    private bool TryPlace(int px, out int page, out int x, out int y)
    {
        page = x = y = 0;
        var pageSide = SideAt(PageSide, m_pixelScale, 512);
        if (px > pageSide) return false;
        var side = m_pages.Count == 0 ? 0 : m_pages[^1].Texture.Width;
        if (m_pages.Count > 0 && m_shelfX + px > side)
        {
            m_shelfY += m_shelfHeight;
            m_shelfX = 0;
            m_shelfHeight = 0;
        }
        if (m_pages.Count == 0 || m_shelfY + px > side)
        {
            if (m_pages.Count == MaxPages) Forget();
            var first = FirstSide(m_pixelScale);
            AddPage(m_pages.Count == 0 && px <= first ? first : pageSide);
        }
        page = m_pages.Count - 1;
        x = m_shelfX;
        y = m_shelfY;
        m_shelfX += px;
        m_shelfHeight = Math.Max(m_shelfHeight, px);
        return true;
    }

    /// <summary>The first page's side for pictures made at this scale: as many pictures as at full scale.</summary>
    private static int FirstSide(float pixelScale) => SideAt(FirstPageSide, pixelScale, 256);

    /// <summary>
    /// A page's side for pictures made at this scale, which holds as many of them as a page of
    /// <paramref name="fullSide"/> at full scale: pictures made smaller need no larger page.
    /// </summary>
    private static int SideAt(int fullSide, float pixelScale, int least) =>
        Math.Clamp((int)MathF.Ceiling(fullSide * pixelScale / 64f) * 64, least, fullSide);

    private void AddPage(int side)
    {
        var target = ColorTarget.Load(side, side);
        Raylib.BeginTextureMode(target);
        // Transparent white, so that filtering at the edges blends towards white, not black.
        Raylib.ClearBackground(ClearWhite);
        Raylib.EndTextureMode();
        // Drawn at half its size, bilinear filtering averages each 2 x 2 block: smooth edges. (Mipmaps
        // would cost the software renderer far more than they add at this ratio.)
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        m_pages.Add(target);
        m_shelfX = m_shelfY = m_shelfHeight = 0;
    }

    /// <summary>Drops every kept picture and its pages; pictures met again are kept anew.</summary>
    private void Forget()
    {
        foreach (var page in m_pages) Raylib.UnloadRenderTexture(page);
        m_pages.Clear();
        m_kept.Clear();
    }

    public void Dispose() => Forget();

    // ----- Warehouse: the keypad's delete key

    private static void Backspace(Pen p)
    {
        p.Line(36, 26, 86, 26);
        p.Line(86, 26, 86, 74);
        p.Line(86, 74, 36, 74);
        p.Line(36, 74, 12, 50);
        p.Line(12, 50, 36, 26);
        p.Line(50, 40, 70, 60);
        p.Line(70, 40, 50, 60);
    }

    private static void ArrowLeft(Pen p)
    {
        p.Line(74, 50, 28, 50);
        p.Line(28, 50, 48, 30);
        p.Line(28, 50, 48, 70);
    }

    private static void Lock(Pen p)
    {
        p.Arc(50, 42, 18, 180, 360);
        p.Line(32, 42, 32, 50);
        p.Line(68, 42, 68, 50);
        p.Box(22, 48, 78, 88, radius: 8);
        p.Disc(50, 63, 6, p.Shade);
        p.Box(47, 64, 53, 77, color: p.Shade);
    }

    private static void Star(Pen p) => StarShape(p, 53f, 42f, 17f);

    private static void Bolt(Pen p)
    {
        // Upper and lower halves of the zig-zag, each a four-cornered piece.
        p.Triangle(60, 6, 22, 58, 48, 58);
        p.Triangle(60, 6, 48, 58, 56, 40);
        p.Triangle(44, 60, 40, 94, 78, 40);
        p.Triangle(44, 60, 78, 40, 52, 40);
    }

    private static void Check(Pen p)
    {
        p.Line(22, 52, 42, 72);
        p.Line(42, 72, 78, 30);
    }

    private static void Cross(Pen p)
    {
        p.Line(28, 28, 72, 72);
        p.Line(72, 28, 28, 72);
    }

    private static void Plus(Pen p)
    {
        p.Line(50, 22, 50, 78);
        p.Line(22, 50, 78, 50);
    }

    private static void Speaker(Pen p)
    {
        p.Box(12, 38, 30, 62, radius: 3);
        p.Triangle(28, 38, 50, 18, 50, 82);
        p.Triangle(28, 38, 50, 82, 28, 62);
    }

    private static void SoundOn(Pen p)
    {
        Speaker(p);
        p.Arc(52, 50, 16, -45, 45);
        p.Arc(52, 50, 32, -50, 50);
    }

    private static void SoundOff(Pen p)
    {
        Speaker(p);
        p.Line(64, 38, 86, 62);
        p.Line(86, 38, 64, 62);
    }

    private static void Question(Pen p)
    {
        p.Arc(50, 34, 18, 190, 410);
        p.Line(61, 48, 50, 57);
        p.Line(50, 57, 50, 64);
        p.Disc(50, 82, 6);
    }

    private static void Trophy(Pen p)
    {
        p.Box(26, 14, 74, 34);
        p.Sector(50, 33, 24, 0, 180);
        p.Arc(26, 32, 12, 90, 270);
        p.Arc(74, 32, 12, -90, 90);
        p.Line(50, 56, 50, 72);
        p.Box(32, 72, 68, 86, radius: 4);
    }

    private static void Pause(Pen p)
    {
        p.Box(26, 20, 42, 80, 6);
        p.Box(58, 20, 74, 80, 6);
    }

    private static void Play(Pen p)
    {
        p.Triangle(32, 22, 32, 78, 80, 50);
        // Round the corners with strokes along the edges.
        p.Line(32, 22, 32, 78);
        p.Line(32, 78, 80, 50);
        p.Line(80, 50, 32, 22);
    }

    private static void Clock(Pen p)
    {
        p.Arc(50, 50, 38, 0, 360);
        p.Line(50, 50, 50, 26);
        p.Line(50, 50, 66, 60);
    }

    private static void Gift(Pen p)
    {
        p.Box(20, 46, 80, 88, radius: 4);
        p.Box(14, 32, 86, 48, radius: 4);
        p.Box(45, 32, 55, 88, color: p.Shade);
        p.Arc(39, 24, 9, 0, 360);
        p.Arc(61, 24, 9, 0, 360);
    }

    private static void Film(Pen p)
    {
        p.BoxOutline(12, 22, 88, 78, 10);
        p.Triangle(40, 36, 40, 64, 64, 50);
    }

    private static void Cart(Pen p)
    {
        p.Line(8, 20, 22, 20);
        p.Line(22, 20, 32, 64);
        p.Line(32, 64, 78, 64);
        p.Line(78, 64, 88, 32);
        p.Line(88, 32, 27, 32);
        p.Disc(38, 82, 7);
        p.Disc(72, 82, 7);
    }

    // ----- Skyscrapers -------------------------------------------------------------------

    /// <summary>A tilted eraser block, its rubber end filled and its sleeve drawn open, over the line it rubs out.</summary>
    private static void Eraser(Pen p)
    {
        // Corners of the block leaning 45 degrees: a (left), b (top), c (right), d (bottom); the rubber
        // end is the part of the block nearest the a-d edge.
        p.Triangle(18, 60, 34, 44, 58, 68);
        p.Triangle(18, 60, 58, 68, 42, 84);
        p.Line(34, 44, 58, 20);
        p.Line(58, 20, 82, 44);
        p.Line(82, 44, 58, 68);
        p.Line(50, 92, 86, 92);
    }

    // ----- Neighbours --------------------------------------------------------------------

    /// <summary>A filled diamond (a square on its corner) filling the frame.</summary>
    private static void Diamond(Pen p)
    {
        // Same winding as the other pictures' triangles, or the renderer culls them.
        p.Triangle(50, 4, 96, 50, 4, 50);
        p.Triangle(4, 50, 96, 50, 50, 96);
    }

    // ----- Ships: hull pieces meet flush at the cell's edges, so a run of cells reads as one ship -----

    private static void ShipSingle(Pen p)
    {
        p.Box(30, 26, 70, 74);
        p.Disc(30, 50, 24);
        p.Disc(70, 50, 24);
        p.Disc(50, 50, 7, p.Shade);
    }

    /// <summary>The right end: the hull runs on to the left edge, the bow rounds off on the right.</summary>
    private static void ShipEnd(Pen p)
    {
        p.Box(0, 26, 58, 74);
        p.Disc(58, 50, 24);
        p.Disc(40, 50, 7, p.Shade);
    }

    private static void ShipMiddle(Pen p)
    {
        p.Box(0, 26, 100, 74);
        p.Disc(50, 50, 7, p.Shade);
    }

    /// <summary>Two rows of waves.</summary>
    private static void ShipWater(Pen p)
    {
        foreach (var y0 in (ReadOnlySpan<float>)[36f, 64f])
        {
            const int steps = 12;
            for (var i = 0; i < steps; i++)
            {
                float X(int k) => 18f + 64f * k / steps;
                float Y(int k) => y0 + 7f * MathF.Sin(k * MathF.PI * 4f / steps);
                p.Line(X(i), Y(i), X(i + 1), Y(i + 1));
            }
        }
    }

    // ----- Network ---------------------------------------------------------------------------

    private const int PipeUp = 1, PipeRight = 2, PipeDown = 4, PipeLeft = 8;

    /// <summary>
    /// A pipe from the centre to each side in <paramref name="sides"/>, reaching the very edge so
    /// that it meets the neighbour's. Plain pipes are narrow; lit ones wide with a dark channel. A
    /// terminal is a box on the hub: hollow when plain, solid with a screen when lit.
    /// </summary>
    private static void Pipe(Pen p, int sides, bool terminal, bool lit)
    {
        var half = lit ? 13f : 7f;
        PipeArms(p, sides, half, null);
        p.Disc(50, 50, half);
        if (lit)
        {
            PipeArms(p, sides, 4f, p.Shade);
            p.Disc(50, 50, 4f, p.Shade);
        }
        if (!terminal) return;
        if (lit)
        {
            p.Box(24, 24, 76, 76, radius: 9);
            p.Box(33, 33, 67, 60, radius: 4, color: p.Shade);
            p.Disc(50, 68, 3.5f, p.Shade);
        }
        else
        {
            p.Box(28, 28, 72, 72, radius: 8, color: p.Shade);
            p.BoxOutline(28, 28, 72, 72, 8);
        }
    }

    private static void PipeArms(Pen p, int sides, float half, Color? color)
    {
        if ((sides & PipeUp) != 0) p.Box(50 - half, 0, 50 + half, 50, color: color);
        if ((sides & PipeRight) != 0) p.Box(50, 50 - half, 100, 50 + half, color: color);
        if ((sides & PipeDown) != 0) p.Box(50 - half, 50, 50 + half, 100, color: color);
        if ((sides & PipeLeft) != 0) p.Box(0, 50 - half, 50, 50 + half, color: color);
    }

    // ----- ChainOfSymbols: solid shapes that stay apart at a glance, also without their colours -----

    /// <summary>A triangle in whichever order its corners come: raylib fills only one winding.</summary>
    private static void ChainTri(Pen p, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var cross = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
        if (cross > 0f) p.Triangle(ax, ay, cx, cy, bx, by);
        else p.Triangle(ax, ay, bx, by, cx, cy);
    }

    private static void ChainCircle(Pen p) => p.Disc(50, 50, 40);

    private static void ChainSquare(Pen p) => p.Box(14, 14, 86, 86, radius: 6);

    private static void ChainTriangle(Pen p) => ChainTri(p, 50, 10, 8, 86, 92, 86);

    private static void ChainDiamond(Pen p)
    {
        ChainTri(p, 50, 4, 16, 50, 84, 50);
        ChainTri(p, 50, 96, 16, 50, 84, 50);
    }

    private static void ChainPlus(Pen p)
    {
        p.Box(36, 8, 64, 92, radius: 4);
        p.Box(8, 36, 92, 64, radius: 4);
    }

    private static void ChainHexagon(Pen p)
    {
        for (var i = 0; i < 6; i++)
        {
            var a0 = (i * 60f - 90f) * MathF.PI / 180f;
            var a1 = ((i + 1) * 60f - 90f) * MathF.PI / 180f;
            ChainTri(p, 50, 50, 50 + 44 * MathF.Cos(a0), 50 + 44 * MathF.Sin(a0), 50 + 44 * MathF.Cos(a1), 50 + 44 * MathF.Sin(a1));
        }
    }

    private static void ChainHeart(Pen p)
    {
        p.Disc(31, 36, 22);
        p.Disc(69, 36, 22);
        ChainTri(p, 10, 44, 90, 44, 50, 90);
    }

    /// <summary>A crescent: discs along an arc, thickest in the middle.</summary>
    private static void ChainMoon(Pen p)
    {
        const int steps = 40;
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var a = (110f + 140f * t) * MathF.PI / 180f;
            var r = 4f + 15f * MathF.Sin(t * MathF.PI);
            p.Disc(58 + 30 * MathF.Cos(a), 50 + 30 * MathF.Sin(a), r);
        }
    }

    private static void ChainRing(Pen p) => p.Band(50, 50, 22, 42);

    private static void ChainArrow(Pen p)
    {
        ChainTri(p, 50, 6, 10, 50, 90, 50);
        p.Box(36, 48, 64, 94, radius: 3);
    }

    private static void ChainHourglass(Pen p)
    {
        p.Box(16, 6, 84, 18, radius: 3);
        p.Box(16, 82, 84, 94, radius: 3);
        ChainTri(p, 22, 18, 78, 18, 50, 50);
        ChainTri(p, 22, 82, 78, 82, 50, 50);
    }

    // ----- PatternSearch: box layers ---------------------------------------------------------
    // A box is its background, then the shape's silhouette (the outline colour, seen as a ring),
    // the shape again smaller (the fill) and a pattern on it: a small core of the shape or a plus.
    // Every shape is centred in the 100-unit design box (the triangle and the star on their centres
    // of area). The fill and the pattern come on smaller squares of their own, centred on the box
    // (PatternSearchLayout's shares), so they are drawn larger here by the inverse of those shares.

    /// <summary>Sizes against the silhouette: the fill, and the core pattern.</summary>
    private const float BoxFillScale = 0.72f;
    private const float BoxCoreScale = 0.34f;

    /// <summary>Per shape index, the half length and half width of its plus at the box's scale (it must stay inside the fill).</summary>
    private static readonly (float Arm, float HalfWidth)[] s_boxPlus =
    [
        (16f, 5f), // circle
        (16f, 5f), // square
        (11f, 4f), // triangle
        (15f, 5f), // diamond
        (16f, 5f), // hexagon
        (12f, 4f), // star
    ];

    private static void BoxShape(Pen p, int shape, float scale)
    {
        switch (shape)
        {
            case 0: p.Disc(50f, 50f, 42f * scale); break;
            case 1: p.Box(50f - 37f * scale, 50f - 37f * scale, 50f + 37f * scale, 50f + 37f * scale, radius: 10f * scale); break;
            case 2: Polygon(p, 50f, 3, 43f * scale, -90f); break;
            case 3: Polygon(p, 50f, 4, 45f * scale, -90f); break;
            case 4: Polygon(p, 50f, 6, 43f * scale, -90f); break;
            default: StarShape(p, 50f, 46f * scale, 23f * scale); break;
        }
    }

    private static void BoxPlus(Pen p, int shape)
    {
        var k = 1f / PatternSearchLayout.PatternShare;
        var (arm, half) = s_boxPlus[shape];
        p.Box(50f - arm * k, 50f - half * k, 50f + arm * k, 50f + half * k);
        p.Box(50f - half * k, 50f - arm * k, 50f + half * k, 50f + arm * k);
    }

    /// <summary>A regular polygon around (50, cy), one corner at <paramref name="firstDeg"/>, as a fan of triangles.</summary>
    private static void Polygon(Pen p, float cy, int corners, float radius, float firstDeg)
    {
        var step = 360f / corners;
        for (var i = 0; i < corners; i++)
        {
            var a0 = (firstDeg + i * step) * MathF.PI / 180f;
            var a1 = (firstDeg + (i + 1) * step) * MathF.PI / 180f;
            p.Triangle(50f, cy, 50f + radius * MathF.Cos(a0), cy + radius * MathF.Sin(a0), 50f + radius * MathF.Cos(a1), cy + radius * MathF.Sin(a1));
        }
    }

    private static void StarShape(Pen p, float cy, float outer, float inner)
    {
        for (var i = 0; i < 5; i++)
        {
            var a0 = (-90f + i * 72f) * MathF.PI / 180f;
            var aIn0 = a0 - 36f * MathF.PI / 180f;
            var aIn1 = a0 + 36f * MathF.PI / 180f;
            p.Triangle(50f, cy, 50f + inner * MathF.Cos(aIn0), cy + inner * MathF.Sin(aIn0), 50f + outer * MathF.Cos(a0), cy + outer * MathF.Sin(a0));
            p.Triangle(50f, cy, 50f + outer * MathF.Cos(a0), cy + outer * MathF.Sin(a0), 50f + inner * MathF.Cos(aIn1), cy + inner * MathF.Sin(aIn1));
        }
    }
}

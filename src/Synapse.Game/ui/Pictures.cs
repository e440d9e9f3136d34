namespace Synapse.Game.Ui;

/// <summary>The pictures every screen shares. A game names its own in a class of its folder with the same attribute.</summary>
[PictureNames]
public static class Pictures
{
    public const string ArrowLeft = "arrow-left";
    public const string Lock = "lock";
    public const string Star = "star";
    public const string Bolt = "bolt";
    public const string Check = "check";
    public const string Cross = "cross";
    public const string SoundOn = "sound-on";
    public const string SoundOff = "sound-off";
    public const string Question = "question";
    public const string Trophy = "trophy";
    public const string Play = "play";
    public const string Pause = "pause";
    public const string Clock = "clock";
    public const string Plus = "plus";
    public const string Gift = "gift";
    public const string Film = "film";
    public const string Cart = "cart";
    /// <summary>Bars rising over a base line: the way to the player's progress.</summary>
    public const string Chart = "chart";
    /// <summary>The number button that empties the selected cell of a board of digits.</summary>
    public const string Eraser = "eraser";

    public static readonly PictureTable Recipes = new()
    {
        { ArrowLeft, DrawArrowLeft },
        { Lock, DrawLock },
        { Star, DrawStar },
        { Bolt, DrawBolt },
        { Check, DrawCheck },
        { Cross, DrawCross },
        { SoundOn, DrawSoundOn },
        { SoundOff, DrawSoundOff },
        { Question, DrawQuestion },
        { Trophy, DrawTrophy },
        { Play, DrawPlay },
        { Pause, DrawPause },
        { Clock, DrawClock },
        { Plus, DrawPlus },
        { Gift, DrawGift },
        { Film, DrawFilm },
        { Cart, DrawCart },
        { Chart, DrawChart },
        { Eraser, DrawEraser },
    };

    /// <summary>A tilted eraser block, its rubber end filled and its sleeve drawn open, over the line it rubs out.</summary>
    private static void DrawEraser(IPicturePen p)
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

    private static void DrawArrowLeft(IPicturePen p)
    {
        p.Line(74, 50, 28, 50);
        p.Line(28, 50, 48, 30);
        p.Line(28, 50, 48, 70);
    }

    private static void DrawLock(IPicturePen p)
    {
        p.Arc(50, 42, 18, 180, 360);
        p.Line(32, 42, 32, 50);
        p.Line(68, 42, 68, 50);
        p.Box(22, 48, 78, 88, radius: 8);
        p.Disc(50, 63, 6, p.Shade);
        p.Box(47, 64, 53, 77, color: p.Shade);
    }

    /// <summary>The star of ratings and level bars (a game's own star may be this one).</summary>
    public static void DrawStar(IPicturePen p) => PictureShapes.Star(p, 53f, 42f, 17f);

    private static void DrawBolt(IPicturePen p)
    {
        // Upper and lower halves of the zig-zag, each a four-cornered piece.
        p.Triangle(60, 6, 22, 58, 48, 58);
        p.Triangle(60, 6, 48, 58, 56, 40);
        p.Triangle(44, 60, 40, 94, 78, 40);
        p.Triangle(44, 60, 78, 40, 52, 40);
    }

    private static void DrawCheck(IPicturePen p)
    {
        p.Line(22, 52, 42, 72);
        p.Line(42, 72, 78, 30);
    }

    private static void DrawCross(IPicturePen p)
    {
        p.Line(28, 28, 72, 72);
        p.Line(72, 28, 28, 72);
    }

    private static void DrawPlus(IPicturePen p)
    {
        p.Line(50, 22, 50, 78);
        p.Line(22, 50, 78, 50);
    }

    private static void Speaker(IPicturePen p)
    {
        p.Box(12, 38, 30, 62, radius: 3);
        p.Triangle(28, 38, 50, 18, 50, 82);
        p.Triangle(28, 38, 50, 82, 28, 62);
    }

    private static void DrawSoundOn(IPicturePen p)
    {
        Speaker(p);
        p.Arc(52, 50, 16, -45, 45);
        p.Arc(52, 50, 32, -50, 50);
    }

    private static void DrawSoundOff(IPicturePen p)
    {
        Speaker(p);
        p.Line(64, 38, 86, 62);
        p.Line(86, 38, 64, 62);
    }

    private static void DrawQuestion(IPicturePen p)
    {
        p.Arc(50, 34, 18, 190, 410);
        p.Line(61, 48, 50, 57);
        p.Line(50, 57, 50, 64);
        p.Disc(50, 82, 6);
    }

    private static void DrawTrophy(IPicturePen p)
    {
        p.Box(26, 14, 74, 34);
        p.Sector(50, 33, 24, 0, 180);
        p.Arc(26, 32, 12, 90, 270);
        p.Arc(74, 32, 12, -90, 90);
        p.Line(50, 56, 50, 72);
        p.Box(32, 72, 68, 86, radius: 4);
    }

    private static void DrawPause(IPicturePen p)
    {
        p.Box(26, 20, 42, 80, 6);
        p.Box(58, 20, 74, 80, 6);
    }

    private static void DrawPlay(IPicturePen p)
    {
        p.Triangle(32, 22, 32, 78, 80, 50);
        // Round the corners with strokes along the edges.
        p.Line(32, 22, 32, 78);
        p.Line(32, 78, 80, 50);
        p.Line(80, 50, 32, 22);
    }

    private static void DrawClock(IPicturePen p)
    {
        p.Arc(50, 50, 38, 0, 360);
        p.Line(50, 50, 50, 26);
        p.Line(50, 50, 66, 60);
    }

    private static void DrawGift(IPicturePen p)
    {
        p.Box(20, 46, 80, 88, radius: 4);
        p.Box(14, 32, 86, 48, radius: 4);
        p.Box(45, 32, 55, 88, color: p.Shade);
        p.Arc(39, 24, 9, 0, 360);
        p.Arc(61, 24, 9, 0, 360);
    }

    private static void DrawFilm(IPicturePen p)
    {
        p.BoxOutline(12, 22, 88, 78, 10);
        p.Triangle(40, 36, 40, 64, 64, 50);
    }

    private static void DrawCart(IPicturePen p)
    {
        p.Line(8, 20, 22, 20);
        p.Line(22, 20, 32, 64);
        p.Line(32, 64, 78, 64);
        p.Line(78, 64, 88, 32);
        p.Line(88, 32, 27, 32);
        p.Disc(38, 82, 7);
        p.Disc(72, 82, 7);
    }

    private static void DrawChart(IPicturePen p)
    {
        p.Box(16, 58, 32, 84, radius: 3);
        p.Box(42, 40, 58, 84, radius: 3);
        p.Box(68, 18, 84, 84, radius: 3);
        p.Line(8, 92, 92, 92);
    }
}

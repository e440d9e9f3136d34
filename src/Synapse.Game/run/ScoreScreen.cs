using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Ui;

namespace Synapse.Game.Run;

/// <summary>
/// The score screen that fades in when a run is lost (five best-score rows and the last-score row),
/// and the start menu's best-scores panel.
/// </summary>
public static class ScoreScreen
{
    public const float RowsTop = 560;
    public const float RowPitch = 140;
    public static readonly Vector2 RowSize = new(800, 116);

    /// <returns>Every element of the score screen, for the fader.</returns>
    public static List<Element> Build(Element root, RunController c)
    {
        var all = new List<Element>();
        Element Add(Element e)
        {
            e.Tag(ScreenTags.ScoresScreenUI);
            all.Add(e);
            return e;
        }

        Add(Widgets.Label(root, "ScoreScreenTitle", "BEST SCORES", Widgets.FromTopLeft(540, RowsTop - 120), new Vector2(900, 100),
            FontSizes.Title, Palette.TextOnDark, bold: true));
        for (var i = 0; i < 5; i++)
        {
            var y = RowsTop + i * RowPitch;
            var bg = Add(Widgets.Node(root, "ScoreRow" + i, Widgets.FromTopLeft(540, y), RowSize));
            bg.Add(new Image { Color = RunController.ScoreRowColor, Shape = ImageShape.RoundedRectangle, CornerRadius = 24 });
            c.m_bestScoreScoresMenuBackground.Add(bg);
            var circle = Add(Widgets.Node(root, "ScoreRank" + i, Widgets.FromTopLeft(540 - RowSize.X / 2 + 70, y), new Vector2(84, 84)));
            circle.Add(new Image { Color = Palette.Surface, Shape = ImageShape.Circle });
            Add(Widgets.Label(root, "ScoreRankNumber" + i, (i + 1).ToString(), Widgets.FromTopLeft(540 - RowSize.X / 2 + 70, y), new Vector2(84, 84),
                FontSizes.Body, Palette.TextOnDark, bold: true));
            c.m_bestScoreScoresMenu.Add(Add(Widgets.Label(root, "ScoreRowText" + i, "-", Widgets.FromTopLeft(580, y), new Vector2(560, 100),
                FontSizes.Heading, Palette.TextOnLight, bold: true)));
        }

        // The last-score row: shown only when the run's score did not enter the table.
        var lastY = RowsTop + 5 * RowPitch + 40;
        c.m_bestScoreScoresMenuLastScoreBackground = Add(Widgets.Node(root, "LastScoreRow", Widgets.FromTopLeft(540, lastY), RowSize));
        c.m_bestScoreScoresMenuLastScoreBackground.Add(new Image { Color = Palette.Surface, Shape = ImageShape.RoundedRectangle, CornerRadius = 24,
            Outline = Palette.TextMuted, OutlineWidth = 3 });
        // A pill rather than the rank discs' circle: "YOU" needs the room at its size.
        var youX = 540 - RowSize.X / 2 + 86;
        c.m_bestScoreScoresMenuLastScoreNumberCircle = Add(Widgets.Node(root, "LastScoreCircle", Widgets.FromTopLeft(youX, lastY), new Vector2(136, 84)));
        c.m_bestScoreScoresMenuLastScoreNumberCircle.Add(new Image { Color = Palette.Warning, Shape = ImageShape.RoundedRectangle, CornerRadius = 42 });
        c.m_bestScoreScoresMenuLastScoreNumber = Add(Widgets.Label(root, "LastScoreNumber", "YOU", Widgets.FromTopLeft(youX, lastY),
            new Vector2(136, 84), FontSizes.Small, Palette.TextOnLight, bold: true));
        c.m_bestScoreScoresMenuLastScoreText = Add(Widgets.Label(root, "LastScoreText", "", Widgets.FromTopLeft(580, lastY), new Vector2(560, 100),
            FontSizes.Heading, Palette.TextOnDark, bold: true));
        // The way on: the same start level again, past the one ad that follows a run.
        var again = Add(Widgets.Button(root, "PlayAgainButton", "PLAY AGAIN", Widgets.FromTopLeft(540, lastY + 190), new Vector2(560, 130),
            CategoryFields.Accent(c.GameCategory), picture: Pictures.Play));
        again.Require<Button>().OnClick.Add(c, static x => x.PlayAgain());
        // Its caption and icon fade with it: the fader sets each element's own transparency.
        foreach (var part in again.Children) Add(part);
        return all;
    }

    public static void BuildBestScoresPanel(Element root, RunController c, Rgba accent)
    {
        var panel = Widgets.Modal(root, "BestScoresPanel", new Vector2(880, 1080));
        var card = panel.FindChild("Card")!;
        Widgets.Label(card, "BestScoresTitle", "BEST SCORES", new Vector2(0, -440), new Vector2(800, 100), FontSizes.Title, accent, bold: true);
        var rows = new List<Element>();
        var backgrounds = new List<Element>();
        for (var i = 0; i < 5; i++)
        {
            var y = -280 + i * 130;
            var bg = Widgets.Node(card, "BestScoresRow" + i, new Vector2(0, y), new Vector2(760, 110));
            backgrounds.Add(bg);
            bg.Add(new Image { Color = RunController.ScoreRowColor, Shape = ImageShape.RoundedRectangle, CornerRadius = 24 });
            Widgets.Label(bg, "BestScoresRank" + i, (i + 1) + ".", new Vector2(-300, 0), new Vector2(120, 90), FontSizes.Body, Palette.TextOnLight, bold: true);
            rows.Add(Widgets.Label(bg, "BestScoresText" + i, "-", new Vector2(40, 0), new Vector2(500, 90), FontSizes.Heading, Palette.TextOnLight, bold: true));
        }
        Widgets.Button(card, "CloseBestScoresButton", "CLOSE", new Vector2(0, 420), new Vector2(560, 120), Palette.SurfaceRaised, textColor: Palette.TextOnDark)
            .Tag(Widgets.CloseControlTag).Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.CloseBestScores());
        c.m_rankingElements.AddRange(rows);
        c.m_rankingElements.Add(panel);
        c.m_bestRunButtons = BestRunButtons.Build(panel, backgrounds, c, accent);
        panel.Hide();
    }
}

using System.Globalization;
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
    /// <summary>A table row, also in the start menu's panel (its card is 880 wide).</summary>
    public static readonly Vector2 RowSize = new(760, 116);
    public const string DailyBannerName = "DailyBanner";
    public const string DailyLineName = "DailyLine";
    /// <summary>The daily banner's centre: between the top bar and the table's title.</summary>
    public const float DailyBannerY = 250;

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

        // Over the table after the day's challenge, and only then (shown by the end of the run).
        c.m_dailyBanner = Add(Widgets.Label(root, DailyBannerName, "", Widgets.FromTopLeft(540, DailyBannerY), new Vector2(1000, 80),
            FontSizes.Heading, Palette.Warning, bold: true).Tag(ScreenTags.DoNotFade));
        c.m_dailyLine = Add(Widgets.Label(root, DailyLineName, "", Widgets.FromTopLeft(540, DailyBannerY + 80), new Vector2(1000, 100),
            FontSizes.Body, Palette.TextOnDark, bold: true, wrap: true).Tag(ScreenTags.DoNotFade));
        Add(Widgets.Label(root, "ScoreScreenTitle", "BEST SCORES", Widgets.FromTopLeft(540, RowsTop - 120), new Vector2(900, 100),
            FontSizes.Title, Palette.TextOnDark, bold: true));
        for (var i = 0; i < 5; i++)
        {
            var (row, text) = TableRow(root, "ScoreRow", i, Widgets.FromTopLeft(540, RowsTop + i * RowPitch));
            // The fader sets each element's own transparency: the row's parts fade one by one.
            Add(row);
            foreach (var part in row.Children) Add(part);
            c.m_bestScoreScoresMenuBackground.Add(row);
            c.m_bestScoreScoresMenu.Add(text);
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
        c.m_playAgainText = again.FindChild("PlayAgainButtonText");
        // Its caption and icon fade with it: the fader sets each element's own transparency.
        foreach (var part in again.Children) Add(part);
        return all;
    }

    /// <summary>
    /// One row of a best-score table, the same on the score screen and in the start menu's panel: a
    /// pale bar, the rank in a disc at its left, the score in the middle ("-" until written). Its parts
    /// are the bar's children, named after it: row <paramref name="index"/> of "ScoreRow" is "ScoreRow0",
    /// its score "ScoreRowText0".
    /// </summary>
    public static (Element Row, Element Text) TableRow(Element parent, string name, int index, Vector2 position)
    {
        var row = Widgets.Node(parent, name + index, position, RowSize);
        row.Add(new Image { Color = RunController.ScoreRowColor, Shape = ImageShape.RoundedRectangle, CornerRadius = 24 });
        var discAt = new Vector2(-RowSize.X / 2 + 70, 0);
        var disc = Widgets.Node(row, name + "Rank" + index, discAt, new Vector2(84, 84));
        disc.Add(new Image { Color = Palette.Surface, Shape = ImageShape.Circle });
        Widgets.Label(row, name + "RankNumber" + index, (index + 1).ToString(CultureInfo.InvariantCulture), discAt, new Vector2(84, 84),
            FontSizes.Body, Palette.TextOnDark, bold: true);
        var text = Widgets.Label(row, name + "Text" + index, "-", new Vector2(40, 0), new Vector2(RowSize.X - 240, 100),
            FontSizes.Heading, Palette.TextOnLight, bold: true);
        return (row, text);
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
            var (row, text) = TableRow(card, "BestScoresRow", i, new Vector2(0, -290 + i * RowPitch));
            backgrounds.Add(row);
            rows.Add(text);
        }
        Widgets.Button(card, "CloseBestScoresButton", "CLOSE", new Vector2(0, 440), new Vector2(560, 120), Palette.SurfaceRaised, textColor: Palette.TextOnDark)
            .Tag(Widgets.CloseControlTag).Require<Button>().OnClick.Add(c, static x => x.ButtonClickAudio()).Add(c, static x => x.CloseBestScores());
        c.m_rankingElements.AddRange(rows);
        c.m_rankingElements.Add(panel);
        c.m_bestRunButtons = BestRunButtons.Build(panel, backgrounds, c, accent);
        panel.Hide();
    }
}

using System.Globalization;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Menu;

/// <summary>
/// The DAILY card at the top of the games page: the trusted day, and a tile per game saying whether
/// its challenge is still to play, finished (with its score) or was left; a tap (or the arrow keys
/// and Enter) starts a game's challenge through its own screen. A game whose challenge is used offers
/// practice instead, and a game the player has never learnt offers its tutorial first, since the
/// challenge scores only once. Without trusted time no challenge is offered, and the card says why.
/// </summary>
public sealed class DailyCard : Behaviour, IKeyHandler
{
    public const string HeadingName = "DailyHeading";
    public const string DateName = "DailyDate";
    public const string InfoName = "DailyInfo";
    public const string NextName = "DailyNext";
    public const string TilePrefix = "DailyTile_";
    public const string StatePrefix = "DailyState_";
    public const string MarkPrefix = "DailyMark_";
    public const string PopupName = "DailyPopup";
    public const string PopupTitleName = "DailyPopupTitle";
    public const string PopupTextName = "DailyPopupText";
    public const string PrimaryButtonName = "DailyPopupPrimary";
    public const string SecondaryButtonName = "DailyPopupSecondary";
    public const string CloseButtonName = "DailyPopupClose";

    public const string NoTrustedTimeText = "No trusted time yet: the day's challenges wait for the time service's answer.";
    public const string PlayStateText = "Play now";
    public const string LeftStateText = "Left · no score";
    public const string AlreadyScoredTitle = "ALREADY SCORED";
    public const string PracticeButtonText = "PRACTICE";
    public const string HowToPlayButtonText = "HOW TO PLAY";
    public const string PlayNowButtonText = "PLAY NOW";
    public const string CloseButtonText = "CLOSE";

    public const float TileWidth = 470f;
    public const float TileHeight = 120f;
    public const float TilePitch = 136f;
    private const float CardWidth = 1000f;
    private const float HeadingHeight = 90f;
    private const float LinesHeight = 150f;
    private const int Columns = 2;

    /// <summary>One game's tile and the parts that show its state.</summary>
    public sealed record Tile(MiniGame Game, Element Element, Image Background, Image Mark, Image Icon, Text State);

    private enum PopupKind
    {
        None,
        AlreadyScored,
        TutorialFirst,
    }

    public readonly List<Tile> m_tiles = new();
    public Text? m_date;
    public Text? m_info;
    public Text? m_next;
    public Element? m_popup;
    public Text? m_popupTitle;
    public Text? m_popupText;
    public Element? m_primaryButton;
    public Element? m_secondaryButton;
    public SceneLoader? m_loader;
    /// <summary>The page's scroll view, which brings a tile chosen by keys into view.</summary>
    public ScrollView? m_scroll;

    private int m_cursor = -1;
    private int m_popupFocus;
    private PopupKind m_popupKind;
    private MiniGame? m_popupGame;
    private DailyStart? m_popupStart;
    private DateOnly? m_shownDay;
    private long m_shownMinute = long.MinValue;
    private bool m_shownTrusted;

    // ----- layout --------------------------------------------------------------------------

    /// <summary>The height the card takes on the games page, heading included.</summary>
    public static float Height(int games) => HeadingHeight + CardHeight(games);

    private static float CardHeight(int games) => LinesHeight + (games + Columns - 1) / Columns * TilePitch - (TilePitch - TileHeight) + 30f;

    /// <summary>
    /// Builds the heading, the card and its tiles with their top at <paramref name="top"/> of the
    /// page's content, and the card's popup over <paramref name="root"/>.
    /// </summary>
    public static DailyCard Build(Element root, Element content, Func<float, float, Vector2> at, float top, SceneLoader loader, ScrollView? scroll)
    {
        var daily = new DailyCard { m_loader = loader, m_scroll = scroll };
        var games = MiniGames.All.Where(g => g.Build is not null).ToArray();
        Widgets.Label(content, HeadingName, "DAILY CHALLENGE", at(540, top + 40), new Vector2(CardWidth, 70), FontSizes.Heading, Palette.Warning, bold: true, align: TextAlign.Left);
        daily.m_date = Widgets.Label(content, DateName, "", at(540, top + 44), new Vector2(CardWidth, 60), FontSizes.Body, Palette.TextOnDark, bold: true, align: TextAlign.Right)
            .Require<Text>();
        var rule = Widgets.Node(content, "DailyRule", at(540, top + HeadingHeight - 8), new Vector2(CardWidth, 4));
        rule.Add(new Image { Color = Palette.Warning.WithAlpha(120), Shape = ImageShape.RoundedRectangle, CornerRadius = 2 });

        var height = CardHeight(games.Length);
        var card = Widgets.Card(content, "DailyCard", at(540, top + HeadingHeight + height / 2f), new Vector2(CardWidth, height));
        var cardTop = -height / 2f;
        const float textWidth = CardWidth - 80;
        daily.m_info = Widgets.Label(card, InfoName, "", new Vector2(0, cardTop + 50), new Vector2(textWidth, 48), FontSizes.Small, Palette.TextOnDark, bold: true, align: TextAlign.Left)
            .Require<Text>();
        daily.m_next = Widgets.Label(card, NextName, "", new Vector2(0, cardTop + 100), new Vector2(textWidth, 48), FontSizes.Small, Palette.TextMuted, align: TextAlign.Left)
            .Require<Text>();
        for (var i = 0; i < games.Length; i++)
        {
            var x = (i % Columns - (Columns - 1) / 2f) * (TileWidth + 20f);
            var y = cardTop + LinesHeight + i / Columns * TilePitch + TileHeight / 2f;
            daily.m_tiles.Add(BuildTile(card, games[i], new Vector2(x, y), daily));
        }
        BuildPopup(root, daily);
        card.Add(daily);
        return daily;
    }

    private static Tile BuildTile(Element card, MiniGame game, Vector2 position, DailyCard daily)
    {
        var accent = CategoryFields.Accent(game.Category);
        var tile = Widgets.Card(card, TilePrefix + game.Screen, position, new Vector2(TileWidth, TileHeight), Palette.SurfaceRaised);
        tile.Add(new Button()).OnClick.Add(daily, d => d.Open(game.Screen));
        Widgets.Node(tile, "DailyStripe_" + game.Screen, new Vector2(-TileWidth / 2f + 18, 0), new Vector2(10, TileHeight - 40))
            .Add(new Image { Color = accent, Shape = ImageShape.RoundedRectangle, CornerRadius = 5 });
        var mark = Widgets.Node(tile, MarkPrefix + game.Screen, new Vector2(-TileWidth / 2f + 80, 0), new Vector2(80, 80));
        var disc = mark.Add(new Image { Shape = ImageShape.Circle, Color = Palette.Surface, Outline = accent, OutlineWidth = 4 });
        var icon = Widgets.Node(mark, MarkPrefix + game.Screen + "Icon", Vector2.Zero, new Vector2(48, 48))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Play, PictureColor = accent });
        const float textLeft = -TileWidth / 2f + 136;
        const float textWidth = TileWidth - 150;
        Widgets.Label(tile, "DailyTitle_" + game.Screen, game.Title, new Vector2(textLeft + textWidth / 2f, -24), new Vector2(textWidth, 44),
            FontSizes.Small, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        var state = Widgets.Label(tile, StatePrefix + game.Screen, "", new Vector2(textLeft + textWidth / 2f, 26), new Vector2(textWidth, 44),
            FontSizes.Small, Palette.TextMuted, align: TextAlign.Left).Require<Text>();
        return new Tile(game, tile, tile.Require<Image>(), disc, icon, state);
    }

    private static void BuildPopup(Element root, DailyCard daily)
    {
        var popup = Widgets.Modal(root, PopupName, new Vector2(940, 700));
        var card = popup.FindChild("Card")!;
        daily.m_popupTitle = Widgets.Label(card, PopupTitleName, "", new Vector2(-60, -250), new Vector2(720, 80), FontSizes.Heading, Palette.Warning, bold: true, align: TextAlign.Left)
            .Require<Text>();
        daily.m_popupText = Widgets.Label(card, PopupTextName, "", new Vector2(0, -40), new Vector2(840, 300), FontSizes.Body, Palette.TextOnDark, wrap: true, align: TextAlign.Left)
            .Require<Text>();
        Widgets.Button(card, CloseButtonName, "", new Vector2(940 / 2f - 80, -700 / 2f + 80), new Vector2(120, 120), Palette.SurfaceRaised,
                picture: Pictures.Cross, textColor: Palette.TextOnDark)
            .Tag(Widgets.CloseControlTag)
            .Require<Button>().OnClick.Add(daily, static d => d.ClosePopup());
        // Captions for the longest words they take; each popup writes its own.
        daily.m_secondaryButton = Widgets.Button(card, SecondaryButtonName, PlayNowButtonText, new Vector2(-220, 240), new Vector2(400, 130), Palette.SurfaceRaised, textColor: Palette.TextOnDark);
        daily.m_secondaryButton.Require<Button>().OnClick.Add(daily, static d => d.PopupChoice(primary: false));
        daily.m_primaryButton = Widgets.Button(card, PrimaryButtonName, HowToPlayButtonText, new Vector2(220, 240), new Vector2(400, 130), Palette.Success);
        daily.m_primaryButton.Require<Button>().OnClick.Add(daily, static d => d.PopupChoice(primary: true));
        popup.Hide();
        daily.m_popup = popup;
    }

    // ----- what the card shows --------------------------------------------------------------

    protected override void OnEnable() => Refresh();

    protected override void Update(float deltaTime)
    {
        // The day turns at midnight of the trusted clock and the "next" line counts minutes: both are
        // read every frame, the texts rebuilt only when one of them moved on.
        var now = World.Shared.Get<DailyChallenges>()?.TrustedNow;
        var minute = now is { } n ? n.Ticks / TimeSpan.TicksPerMinute : long.MinValue;
        if (now.HasValue != m_shownTrusted || minute != m_shownMinute) Refresh();
    }

    /// <summary>Reads the day and its attempts again and writes every text and mark.</summary>
    public void Refresh()
    {
        if (Runtime is null) return;
        var days = World.Shared.Get<DailyChallenges>();
        var now = days?.TrustedNow;
        m_shownTrusted = now.HasValue;
        m_shownMinute = now is { } n ? n.Ticks / TimeSpan.TicksPerMinute : long.MinValue;
        if (days is null || now is not { } trusted)
        {
            m_shownDay = null;
            Set(m_date, "");
            Set(m_info, NoTrustedTimeText);
            Set(m_next, "");
            foreach (var tile in m_tiles) tile.Element.Hide();
            ClosePopup();
            return;
        }
        var day = DateOnly.FromDateTime(trusted);
        if (m_shownDay != day && m_popupStart is { } shown && shown.Day != day) ClosePopup();
        m_shownDay = day;
        Set(m_date, DateText(day));
        var finished = 0;
        foreach (var tile in m_tiles)
        {
            tile.Element.Show();
            var attempt = days.AttemptOf(day, tile.Game.Screen);
            if (attempt is { Outcome: DailyOutcome.Finished }) finished++;
            ShowState(tile, attempt);
        }
        Set(m_info, InfoText(finished, m_tiles.Count));
        Set(m_next, NextText(trusted));
        ShowCursor();
    }

    private static void ShowState(Tile tile, DailyAttempt? attempt)
    {
        var accent = CategoryFields.Accent(tile.Game.Category);
        switch (attempt?.Outcome)
        {
            case DailyOutcome.Finished:
                // Done: a filled disc with a check, and the score in words.
                tile.Mark.Color = Palette.Success;
                tile.Mark.Outline = Palette.Success;
                tile.Icon.Picture = Pictures.Check;
                tile.Icon.PictureColor = Palette.TextOnLight;
                Set(tile.State, "Done · " + attempt.Score.ToString(CultureInfo.InvariantCulture) + " points");
                break;
            case DailyOutcome.Started:
                tile.Mark.Color = Palette.Surface;
                tile.Mark.Outline = Palette.TextMuted;
                tile.Icon.Picture = Pictures.Cross;
                tile.Icon.PictureColor = Palette.TextMuted;
                Set(tile.State, LeftStateText);
                break;
            default:
                tile.Mark.Color = Palette.Surface;
                tile.Mark.Outline = accent;
                tile.Icon.Picture = Pictures.Play;
                tile.Icon.PictureColor = accent;
                Set(tile.State, PlayStateText);
                break;
        }
    }

    /// <summary>"Fri 15 Jan 2027".</summary>
    public static string DateText(DateOnly day) => day.ToString("ddd d MMM yyyy", CultureInfo.InvariantCulture);

    /// <summary>"Free, one scored try per game · 3/10 done", or the day's end when all are.</summary>
    public static string InfoText(int finished, int games) =>
        finished >= games
            ? "All " + games.ToString(CultureInfo.InvariantCulture) + " done today. Well played!"
            : "Free, one scored try per game · " + finished.ToString(CultureInfo.InvariantCulture) + "/" + games.ToString(CultureInfo.InvariantCulture) + " done";

    /// <summary>"New challenges in 5 h 12 min (midnight UTC)".</summary>
    public static string NextText(DateTime trustedNow)
    {
        var left = trustedNow.Date.AddDays(1) - trustedNow;
        var minutes = Math.Max(1, (int)Math.Ceiling(left.TotalMinutes));
        var hours = minutes / 60;
        var text = hours > 0
            ? hours.ToString(CultureInfo.InvariantCulture) + " h " + (minutes % 60).ToString(CultureInfo.InvariantCulture) + " min"
            : minutes.ToString(CultureInfo.InvariantCulture) + " min";
        return "New challenges in " + text + " (midnight UTC)";
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null && text.Value != value) text.Value = value;
    }

    // ----- a tap on a tile ------------------------------------------------------------------

    /// <summary>
    /// A tile is chosen: the game's challenge starts on its own screen; a used one is refused as a
    /// scored attempt and offered as practice; a game never learnt offers its tutorial first.
    /// </summary>
    public void Open(string screen)
    {
        if (Runtime is null || MiniGames.Find(screen) is not { } game) return;
        var days = World.Shared.Get<DailyChallenges>();
        if (days?.Prepare(screen) is not { } start) return;
        m_loader?.ButtonClickAudio();
        if (start.Practice)
        {
            var attempt = days.AttemptOf(start.Day, screen);
            ShowPopup(PopupKind.AlreadyScored, game, start, AlreadyScoredTitle, AlreadyScoredText(game.Title, attempt), PracticeButtonText, CloseButtonText);
            return;
        }
        if (IsNewTo(game))
        {
            ShowPopup(PopupKind.TutorialFirst, game, start, "NEW TO " + game.Heading + "?", TutorialFirstText, HowToPlayButtonText, PlayNowButtonText);
            return;
        }
        Go(game, start, tutorialFirst: false);
    }

    /// <summary>Why a second try is no scored attempt, in the player's words.</summary>
    public static string AlreadyScoredText(string title, DailyAttempt? attempt) =>
        (attempt is { Outcome: DailyOutcome.Finished } a
            ? "Today's " + title + " challenge is already scored: " + a.Score.ToString(CultureInfo.InvariantCulture) + " points."
            : "Today's " + title + " challenge is already used: its run was left before the end.")
        + " Play it again as practice? Practice scores nothing and costs no energy.";

    public const string TutorialFirstText =
        "Today's challenge scores only once. Learn the game with HOW TO PLAY first: the challenge waits until you start it.";

    /// <summary>The player has neither finished a run of the game nor opened its tutorial (its how-to-play button still glows).</summary>
    private bool IsNewTo(MiniGame game)
    {
        if (World.Shared.Get<SaveManager>()?.m_savedData is not { } d) return false;
        return game.BestScores(d)[0] == -1 && !game.TutorialPlayed(d);
    }

    private void Go(MiniGame game, DailyStart start, bool tutorialFirst)
    {
        ClosePopup();
        World.Shared.Get<DailyChallenges>()?.Request(game.Screen, start, tutorialFirst);
        // The game's own way in, as its card opens it; the request waits on its screen.
        World.LoadScreen(game.Screen);
    }

    private void ShowPopup(PopupKind kind, MiniGame game, DailyStart start, string title, string text, string primary, string secondary)
    {
        if (m_popup is null) return;
        (m_popupKind, m_popupGame, m_popupStart) = (kind, game, start);
        Set(m_popupTitle, title);
        Set(m_popupText, text);
        Set(m_primaryButton?.GetInChildren<Text>(), primary);
        Set(m_secondaryButton?.GetInChildren<Text>(), secondary);
        m_popupFocus = 0;
        ShowPopupFocus();
        m_popup.Show();
        m_popup.BringToFront();
    }

    public void ClosePopup()
    {
        m_popupKind = PopupKind.None;
        m_popupGame = null;
        m_popupStart = null;
        m_popup?.Hide();
    }

    private void PopupChoice(bool primary)
    {
        if (m_popupGame is not { } game || m_popupStart is not { } start) return;
        m_loader?.ButtonClickAudio();
        switch (m_popupKind)
        {
            case PopupKind.AlreadyScored when primary:
                Go(game, start, tutorialFirst: false);
                break;
            case PopupKind.TutorialFirst:
                Go(game, start, tutorialFirst: primary);
                break;
            default:
                ClosePopup();
                break;
        }
    }

    // ----- keys -----------------------------------------------------------------------------

    /// <summary>
    /// The arrows move a cursor over the tiles (shown by a thick outline) and Enter or Space opens
    /// the one under it; with the popup up, Left and Right choose its button and Enter presses it.
    /// </summary>
    public bool OnKey(Key key)
    {
        if (m_popup is { ActiveSelf: true })
        {
            switch (key)
            {
                case Key.Left or Key.Right or Key.Up or Key.Down:
                    m_popupFocus = 1 - m_popupFocus;
                    ShowPopupFocus();
                    return true;
                case Key.Enter or Key.Space:
                    PopupChoice(primary: m_popupFocus == 0);
                    return true;
                default:
                    return false;
            }
        }
        if (m_tiles.Count == 0 || m_shownDay is null) return false;
        switch (key)
        {
            case Key.Left: return MoveCursor(-1);
            case Key.Right: return MoveCursor(1);
            case Key.Up: return MoveCursor(-Columns);
            case Key.Down: return MoveCursor(Columns);
            case Key.Enter or Key.Space:
                if (m_cursor < 0) return MoveCursor(0);
                Open(m_tiles[m_cursor].Game.Screen);
                return true;
            default:
                return false;
        }
    }

    private bool MoveCursor(int step)
    {
        // The first key only shows the cursor, where the first challenge still to play is.
        if (m_cursor < 0) m_cursor = FirstOpen();
        else m_cursor = Math.Clamp(m_cursor + step, 0, m_tiles.Count - 1);
        ShowCursor();
        BringIntoView(m_tiles[m_cursor].Element);
        return true;
    }

    private int FirstOpen()
    {
        var days = World.Shared.Get<DailyChallenges>();
        for (var i = 0; i < m_tiles.Count; i++)
            if (m_shownDay is { } day && days?.AttemptOf(day, m_tiles[i].Game.Screen) is null) return i;
        return 0;
    }

    private void ShowCursor()
    {
        for (var i = 0; i < m_tiles.Count; i++)
        {
            var at = i == m_cursor;
            m_tiles[i].Background.Outline = at ? Palette.Warning : Palette.SurfaceOutline;
            m_tiles[i].Background.OutlineWidth = at ? 6f : 2f;
        }
    }

    private void ShowPopupFocus()
    {
        foreach (var (button, focused) in new[] { (m_primaryButton, m_popupFocus == 0), (m_secondaryButton, m_popupFocus == 1) })
        {
            if (button?.Get<Image>() is not { } image) continue;
            image.Outline = focused ? Palette.Warning : null;
            image.OutlineWidth = focused ? 6f : 0f;
        }
    }

    private void BringIntoView(Element tile)
    {
        if (m_scroll?.Owner is not { } page) return;
        var offset = tile.WorldCenter.Y - page.WorldCenter.Y;
        var reach = page.Size.Y / 2f - TileHeight;
        // A positive scroll moves the content up.
        if (MathF.Abs(offset) > reach) m_scroll.ScrollBy(new Vector2(0, offset - MathF.Sign(offset) * reach));
    }
}

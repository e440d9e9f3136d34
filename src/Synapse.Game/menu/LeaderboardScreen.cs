using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Menu;

/// <summary>
/// The LEADERBOARD: a screen of its own laid over the one it was opened from (the main menu or a game's
/// start menu), so that back returns exactly there. Built top to bottom: the top bar with back and the
/// title; the four boards (POINTS, the grand total of every player's verified points, and a game's best
/// run ALL TIME, THIS WEEK and TODAY); the game the three are of, with arrows to the others; a line saying
/// how fresh the board is; the top 100 as a scrolling list, then, for a player outside it, the five above
/// and below them; and the player's own place at the bottom. The player's line is set apart by a light
/// row, an outline and a YOU label, not by colour alone. Without a configured server it says that shared
/// boards need one, and shows the player's own numbers on this computer.
/// </summary>
public static class LeaderboardScreen
{
    public const string Name = "Leaderboard";
    public const string Title = "LEADERBOARD";
    public const string BackButtonName = "LeaderboardBackButton";
    public const string ListName = "BoardList";
    public const string StatusName = "BoardStatus";
    public const string GameName = "BoardGameName";
    public const string PreviousGameName = "BoardGamePrevious";
    public const string NextGameName = "BoardGameNext";
    public const string EmptyName = "BoardEmpty";
    public const string YouName = "BoardYou";
    public const string YouTextName = "BoardYouText";
    public const string YouDetailName = "BoardYouDetail";
    public const string NoServerName = "BoardNoServer";
    public const string LocalName = "BoardLocal";
    public const string GapName = "BoardGap";

    /// <summary>The boards' segments, in the order Tab goes through them.</summary>
    public static readonly string[] TabNames = ["BoardTabPoints", "BoardTabAll", "BoardTabWeek", "BoardTabDay"];
    public static readonly string[] TabCaptions = ["POINTS", "ALL TIME", "THIS WEEK", "TODAY"];

    public const string RowName = "BoardRow";
    public const int TopLines = 100;
    /// <summary>The player's line and the five above and below it.</summary>
    public const int AroundLines = 11;
    public const int Rows = TopLines + AroundLines;

    public const float Width = 1000f;
    public const float TabsY = 240f;
    public const float TabHeight = 120f;
    public const float GameRowY = 372f;
    public const float StatusY = 482f;
    public const float ListTop = 532f;
    public const float ListBottom = 1690f;
    public const float RowHeight = 104f;
    public const float RowPitch = 112f;
    public const float FooterY = 1795f;
    public const float FooterHeight = 170f;

    /// <summary>The command that starts a server, as the README gives it.</summary>
    public const string ServerCommand = "dotnet run --project src/Synapse.Server";

    /// <summary>
    /// Opens the leaderboard over the open screen, on <paramref name="game"/>'s all-time board or, with
    /// none, on the grand total of points. One at a time: opened again, the one shown comes to the front.
    /// </summary>
    public static LeaderboardView Open(Runtime runtime, GamePlatform platform, string? game)
    {
        if (runtime.ScreenRoot.FindChild(Name) is { IsDestroyed: false } open && open.Get<LeaderboardView>() is { } shown)
        {
            open.BringToFront();
            return shown;
        }
        // A name half typed behind the board would take what is typed on it.
        runtime.Shared.Get<NameField>()?.CancelEditing();
        var client = runtime.Shared.Get<OnlineSync>()?.Client;
        return Build(runtime.ScreenRoot, client, game);
    }

    public static LeaderboardView Build(Element root, ServicesClient? client, string? game)
    {
        var screen = Widgets.Node(root, Name, Vector2.Zero, Runtime.ReferenceCanvas);
        screen.Add(new Image { Color = Palette.BackgroundTop, ColorBottom = Palette.BackgroundBottom, BlocksTaps = true });
        var view = new LeaderboardView(client, MiniGames.Find(game ?? "") ?? MiniGames.All[0], game is not null);

        Widgets.Label(screen, "LeaderboardTitle", Title, Widgets.FromTopLeft(540, 80), new Vector2(640, 120), FontSizes.Title, Palette.TextOnDark, bold: true);
        var back = Widgets.Button(screen, BackButtonName, "", Widgets.FromTopLeft(90, 80), new Vector2(120, 120),
            Palette.SurfaceRaised, picture: Pictures.ArrowLeft, textColor: Palette.TextOnDark);
        back.Tag(Widgets.CloseControlTag);
        back.Require<Button>().OnClick.Add(view, static v => v.Close());

        if (client is null) BuildNoServer(screen, view);
        else BuildBoards(screen, view);
        screen.Add(view);
        screen.BringToFront();
        return view;
    }

    private static void BuildBoards(Element screen, LeaderboardView view)
    {
        var tabWidth = (Width - 3 * 16f) / 4f;
        for (var i = 0; i < TabNames.Length; i++)
        {
            var x = 40 + tabWidth / 2f + i * (tabWidth + 16f);
            var tab = Widgets.Node(screen, TabNames[i], Widgets.FromTopLeft(x, TabsY), new Vector2(tabWidth, TabHeight));
            var fill = tab.Add(new Image { Shape = ImageShape.RoundedRectangle, CornerRadius = 20, Outline = Palette.SurfaceOutline, OutlineWidth = 2 });
            var caption = Widgets.Label(tab, TabNames[i] + "Text", TabCaptions[i], new Vector2(0, -6), new Vector2(tabWidth - 12, 56), FontSizes.Small, bold: true);
            var mark = Widgets.Node(tab, TabNames[i] + "Mark", new Vector2(0, TabHeight / 2f - 16), new Vector2(tabWidth * 0.5f, 8));
            mark.Add(new Image { Color = Palette.TextOnLight, Shape = ImageShape.RoundedRectangle, CornerRadius = 4 });
            var index = i;
            tab.Add(new Button()).OnClick.Add(view, v => v.SelectTab(index, click: true));
            view.m_tabs.Add(new LeaderboardView.Tab(fill, caption.Require<Text>(), mark));
        }

        var gameRow = Widgets.Node(screen, "BoardGameRow", Widgets.FromTopLeft(540, GameRowY), new Vector2(Width, 120));
        view.m_gameLabel = Widgets.Label(gameRow, GameName, "", Vector2.Zero, new Vector2(Width - 300, 80), FontSizes.Heading, bold: true).Require<Text>();
        var previous = Widgets.Button(gameRow, PreviousGameName, "", new Vector2(-Width / 2f + 60, 0), new Vector2(120, 120),
            Palette.SurfaceRaised, picture: Pictures.ArrowLeft, textColor: Palette.TextOnDark);
        previous.Require<Button>().OnClick.Add(view, static v => v.StepGame(-1, click: true));
        var next = Widgets.Button(gameRow, NextGameName, "", new Vector2(Width / 2f - 60, 0), new Vector2(120, 120),
            Palette.SurfaceRaised, picture: Pictures.ArrowLeft, textColor: Palette.TextOnDark);
        next.FindChild(NextGameName + "Icon")!.Rotation = 180f;
        next.Require<Button>().OnClick.Add(view, static v => v.StepGame(1, click: true));
        view.m_gameArrows = [previous, next];

        var status = Widgets.Node(screen, "BoardStatusLine", Widgets.FromTopLeft(540, StatusY), new Vector2(Width, 56));
        view.m_statusIcon = Widgets.Node(status, "BoardStatusIcon", new Vector2(-Width / 2f + 24, 0), new Vector2(44, 44))
            .Add(new Image { Shape = ImageShape.None });
        view.m_status = Widgets.Label(status, StatusName, "", new Vector2(30, 0), new Vector2(Width - 60, 56), FontSizes.Small,
            Palette.TextMuted, align: TextAlign.Left).Require<Text>();

        var listHeight = ListBottom - ListTop;
        var list = Widgets.Node(screen, ListName, Widgets.FromTopLeft(540, ListTop + listHeight / 2f), new Vector2(Runtime.ReferenceCanvas.X, listHeight));
        var content = Widgets.Node(list, ListName + "Content", Vector2.Zero, new Vector2(Runtime.ReferenceCanvas.X, listHeight));
        view.m_list = list.Add(new ScrollView { Content = content, Vertical = true });
        view.m_empty = Widgets.Label(list, EmptyName, "", Vector2.Zero, new Vector2(Width - 80, 300), FontSizes.Body, Palette.TextMuted, wrap: true).Require<Text>();
        for (var i = 0; i < Rows; i++) view.m_rows.Add(BuildRow(content, i));
        view.m_gap = Widgets.Label(content, GapName, "• • •", Vector2.Zero, new Vector2(Width, RowHeight), FontSizes.Heading, Palette.TextMuted, bold: true);
        view.m_gap.Hide();

        var you = Widgets.Card(screen, YouName, Widgets.FromTopLeft(540, FooterY), new Vector2(Width, FooterHeight), Palette.SurfaceRaised);
        var youImage = you.Require<Image>();
        youImage.Outline = Palette.Warning;
        youImage.OutlineWidth = 4;
        var chip = YouChip(you, "BoardYouChip", new Vector2(-Width / 2f + 90, -36));
        chip.Show();
        view.m_youText = Widgets.Label(you, YouTextName, "", new Vector2(70, -36), new Vector2(Width - 220, 64), FontSizes.Heading - 8,
            Palette.TextOnDark, bold: true, align: TextAlign.Left).Require<Text>();
        view.m_youDetail = Widgets.Label(you, YouDetailName, "", new Vector2(0, 40), new Vector2(Width - 80, 56), FontSizes.Small,
            Palette.TextMuted, align: TextAlign.Left).Require<Text>();
        view.m_you = you;
    }

    /// <summary>One line of the list: the place, the name, the YOU label (shown on the player's own line) and the score.</summary>
    private static LeaderboardView.Row BuildRow(Element content, int index)
    {
        var row = Widgets.Card(content, RowName + index, Vector2.Zero, new Vector2(Width, RowHeight));
        var rank = Widgets.Label(row, RowName + "Rank" + index, "", new Vector2(-Width / 2f + 100, 0), new Vector2(160, 64), FontSizes.Body, bold: true, align: TextAlign.Left);
        var name = Widgets.Label(row, RowName + "Name" + index, "", new Vector2(-40, 0), new Vector2(460, 64), FontSizes.Body, align: TextAlign.Left);
        var you = YouChip(row, RowName + "You" + index, new Vector2(250, 0));
        var score = Widgets.Label(row, RowName + "Score" + index, "", new Vector2(Width / 2f - 120, 0), new Vector2(200, 64), FontSizes.Body, bold: true, align: TextAlign.Right);
        row.Hide();
        return new LeaderboardView.Row(row, row.Require<Image>(), rank.Require<Text>(), name.Require<Text>(), score.Require<Text>(), you);
    }

    /// <summary>"YOU" on a warning-coloured chip: the player's line said in words as well.</summary>
    private static Element YouChip(Element parent, string name, Vector2 position)
    {
        var chip = Widgets.Node(parent, name, position, new Vector2(110, 60));
        chip.Add(new Image { Color = Palette.Warning, Shape = ImageShape.RoundedRectangle, CornerRadius = 30 });
        Widgets.Label(chip, name + "Text", "YOU", Vector2.Zero, new Vector2(110, 56), FontSizes.Small, Palette.TextOnLight, bold: true);
        chip.Hide();
        return chip;
    }

    private static void BuildNoServer(Element screen, LeaderboardView view)
    {
        var card = Widgets.Card(screen, NoServerName, Widgets.FromTopLeft(540, 600), new Vector2(Width, 720));
        var icon = Widgets.Node(card, NoServerName + "Icon", new Vector2(0, -260), new Vector2(120, 120));
        icon.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Trophy, PictureColor = Palette.Warning });
        Widgets.Label(card, NoServerName + "Heading", "SHARED BOARDS NEED A SERVER", new Vector2(0, -150), new Vector2(Width - 60, 70),
            FontSizes.Heading - 8, Palette.TextOnDark, bold: true);
        Widgets.Label(card, NoServerName + "Text", "Leaderboards are shared through a game-services server, and this game has none set. Start one with",
            new Vector2(0, -40), new Vector2(Width - 100, 130), FontSizes.Small + 4, Palette.TextMuted, wrap: true);
        var command = Widgets.Node(card, NoServerName + "Command", new Vector2(0, 80), new Vector2(Width - 100, 90));
        command.Add(new Image { Color = Palette.BackgroundTop, Shape = ImageShape.RoundedRectangle, CornerRadius = 16 });
        Widgets.Label(command, NoServerName + "CommandText", ServerCommand, Vector2.Zero, new Vector2(Width - 140, 60), FontSizes.Small + 2, Palette.TextOnDark, bold: true);
        Widgets.Label(card, NoServerName + "Then", "then start the game with --services-url http://127.0.0.1:5090 (or set servicesUrl in settings.json).",
            new Vector2(0, 210), new Vector2(Width - 100, 130), FontSizes.Small + 4, Palette.TextMuted, wrap: true);

        var local = Widgets.Card(screen, LocalName, Widgets.FromTopLeft(540, 1220), new Vector2(Width, 340));
        Widgets.Label(local, LocalName + "Heading", "ON THIS COMPUTER", new Vector2(0, -110), new Vector2(Width - 80, 64),
            FontSizes.Heading - 8, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        view.m_localPoints = Widgets.Label(local, LocalName + "Points", "", new Vector2(0, -10), new Vector2(Width - 80, 64),
            FontSizes.Body, Palette.TextOnDark, align: TextAlign.Left).Require<Text>();
        view.m_localBest = Widgets.Label(local, LocalName + "Best", "", new Vector2(0, 80), new Vector2(Width - 80, 64),
            FontSizes.Body, Palette.TextOnDark, align: TextAlign.Left).Require<Text>();
    }

    /// <summary>"just now", "12 min ago", "3 h ago", "2 days ago": how long ago an answer came.</summary>
    public static string Ago(TimeSpan age)
    {
        if (age < TimeSpan.FromMinutes(1)) return "just now";
        if (age < TimeSpan.FromHours(1)) return (int)age.TotalMinutes + " min ago";
        if (age < TimeSpan.FromHours(48)) return (int)age.TotalHours + " h ago";
        return (int)age.TotalDays + " days ago";
    }
}

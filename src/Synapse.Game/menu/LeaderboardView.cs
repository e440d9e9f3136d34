using System.Globalization;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Menu;

/// <summary>
/// What the LEADERBOARD shows and how it is moved about (<see cref="LeaderboardScreen"/> builds it): the
/// board chosen, read from the server when chosen, its lines filled in when its answer changes. Keys: Tab
/// goes to the next board, Left and Right to the previous and next game, Up and Down scroll a line, Page
/// Up and Page Down a page; back (Escape) closes it, as its back button does.
/// </summary>
public sealed class LeaderboardView : Behaviour, IKeyHandler, ITextHandler
{
    public sealed record Tab(Image Fill, Text Caption, Element Mark);
    public sealed record Row(Element Element, Image Fill, Text Rank, Text Name, Text Score, Element You);

    public const int PointsTab = 0;
    /// <summary>How often the age of a board shown is said again.</summary>
    public const float AgeRefreshSeconds = 30f;

    private readonly ServicesClient? m_client;
    private readonly SoundClip m_click = new("click");
    private int m_game;
    private readonly bool m_onGame;
    private BoardRead? m_read;
    private int m_shownVersion = -1;

    public readonly List<Tab> m_tabs = new();
    public readonly List<Row> m_rows = new();
    public Element[] m_gameArrows = [];
    public Text? m_gameLabel;
    public Image? m_statusIcon;
    public Text? m_status;
    public ScrollView? m_list;
    public Text? m_empty;
    public Element? m_gap;
    public Element? m_you;
    public Text? m_youText;
    public Text? m_youDetail;
    public Text? m_localPoints;
    public Text? m_localBest;

    /// <param name="game">The game whose boards the three game tabs show first.</param>
    /// <param name="onGame">Opened from that game's start menu: its all-time board first, else the grand total.</param>
    public LeaderboardView(ServicesClient? client, MiniGame game, bool onGame)
    {
        m_client = client;
        m_game = Math.Max(0, Games.ToList().IndexOf(game));
        m_onGame = onGame;
        SelectedTab = onGame ? 1 : PointsTab;
    }

    /// <summary>The games whose boards can be shown, in the games list's order.</summary>
    public static IReadOnlyList<MiniGame> Games => MiniGames.All;

    public int SelectedTab { get; private set; }

    public MiniGame Game => Games[m_game];

    /// <summary>The board the chosen tab stands for.</summary>
    public BoardQuery Query => SelectedTab == PointsTab ? BoardQuery.HighScores : new BoardQuery(Game.Screen, (BoardPeriod)(SelectedTab - 1));

    /// <summary>The read of the board shown; null without a server.</summary>
    public BoardRead? Read => m_read;

    protected override void Start()
    {
        if (m_client is null)
        {
            ShowLocal();
            return;
        }
        ShowTabs();
        Load();
        InvokeRepeating();
    }

    private void InvokeRepeating()
    {
        Invoke(nameof(RefreshAge), () =>
        {
            RefreshAge();
            InvokeRepeating();
        }, AgeRefreshSeconds);
    }

    protected override bool WantsUpdate => m_read is not null;

    protected override void Update(float deltaTime)
    {
        if (m_read is { } read && read.Version != m_shownVersion) Fill(read);
    }

    public void Close()
    {
        Click();
        Owner.Destroy();
    }

    public void SelectTab(int index, bool click = false)
    {
        if (click) Click();
        if (m_client is null || index < 0 || index >= LeaderboardScreen.TabNames.Length || index == SelectedTab) return;
        SelectedTab = index;
        ShowTabs();
        Load();
    }

    /// <summary>The previous (-1) or next (+1) game's boards; the grand total has no game, so there it does nothing.</summary>
    public void StepGame(int step, bool click = false)
    {
        if (click) Click();
        if (m_client is null || SelectedTab == PointsTab) return;
        m_game = (m_game + step + Games.Count) % Games.Count;
        ShowTabs();
        Load();
    }

    public bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Tab:
                SelectTab((SelectedTab + 1) % LeaderboardScreen.TabNames.Length);
                return true;
            case Key.Left:
                StepGame(-1);
                return true;
            case Key.Right:
                StepGame(1);
                return true;
            case Key.Up:
                Scroll(-LeaderboardScreen.RowPitch);
                return true;
            case Key.Down:
                Scroll(LeaderboardScreen.RowPitch);
                return true;
            case Key.PageUp:
                Scroll(-Page);
                return true;
            case Key.PageDown:
                Scroll(Page);
                return true;
        }
        // Nothing under the board takes a key while it is shown.
        return true;
    }

    // Nothing under the board takes typed text while it is shown either.
    public bool OnText(char c) => true;

    private float Page => MathF.Max(LeaderboardScreen.RowPitch, (m_list?.Owner.Size.Y ?? 0f) - LeaderboardScreen.RowPitch);

    private void Scroll(float by) => m_list?.ScrollBy(new Vector2(0, by));

    private void Click() => GameSound.Play(World, m_click, GameSound.ClickVolume);

    private void Load()
    {
        m_read = m_client!.ReadBoard(Query);
        m_shownVersion = -1;
        m_list?.ScrollTo(Vector2.Zero);
        Fill(m_read);
    }

    private void ShowTabs()
    {
        for (var i = 0; i < m_tabs.Count; i++)
        {
            var (fill, caption, mark) = m_tabs[i];
            var selected = i == SelectedTab;
            // Chosen: light and marked beneath, so the choice does not rest on colour alone.
            fill.Color = selected ? Palette.TabSelected : Palette.Surface;
            caption.Color = selected ? Palette.TextOnLight : Palette.TextMuted;
            mark.SetActive(selected);
        }
        if (m_gameLabel is null) return;
        var points = SelectedTab == PointsTab;
        m_gameLabel.Value = points ? "ALL POINTS EVER COLLECTED" : Game.Heading;
        m_gameLabel.Color = points ? Palette.TextMuted : CategoryFields.Accent(Game.Category);
        m_gameLabel.FontSize = points ? FontSizes.Body : FontSizes.Heading;
        foreach (var arrow in m_gameArrows) arrow.SetActive(!points);
    }

    private void Fill(BoardRead read)
    {
        m_shownVersion = read.Version;
        RefreshAge();
        var answer = read.Answer;
        // The top, then for a player outside it a gap and the lines around them; null stands for the gap.
        var lines = new List<BoardLine?>();
        if (answer is not null)
        {
            foreach (var line in answer.Top)
                if (lines.Count < LeaderboardScreen.TopLines) lines.Add(line);
            if (answer.Me is not null && !answer.Top.Any(l => l.Me) && answer.Around.Count > 0)
            {
                lines.Add(null);
                foreach (var line in answer.Around.Take(LeaderboardScreen.AroundLines)) lines.Add(line);
            }
        }
        if (m_list?.Content is { } content)
        {
            var height = MathF.Max(lines.Count * LeaderboardScreen.RowPitch + 8f, m_list.Owner.Size.Y);
            content.Size = new Vector2(content.Size.X, height);
            var y = -height / 2f + 4f + LeaderboardScreen.RowHeight / 2f;
            var row = 0;
            m_gap?.SetActive(false);
            foreach (var line in lines)
            {
                if (line is null && m_gap is not null)
                {
                    m_gap.SetActive(true);
                    m_gap.Position = new Vector2(0, y);
                }
                else if (line is not null) Place(m_rows[row++], line, y);
                y += LeaderboardScreen.RowPitch;
            }
            for (var i = row; i < m_rows.Count; i++) m_rows[i].Element.SetActive(false);
            m_list.ScrollTo(m_list.Offset);
        }
        ShowEmpty(read, answer, lines.Count);
        ShowYou(answer);
    }

    private static void Place(Row row, BoardLine line, float y)
    {
        row.Element.SetActive(true);
        row.Element.Position = new Vector2(0, y);
        row.Rank.Value = "#" + line.Rank.ToString(CultureInfo.InvariantCulture);
        row.Name.Value = line.Name ?? "(no name)";
        row.Score.Value = line.Score.ToString(CultureInfo.InvariantCulture);
        // The player's own line: light, outlined and labelled YOU.
        row.Fill.Color = line.Me ? Palette.ScoreRow : Palette.Surface;
        row.Fill.Outline = line.Me ? Palette.Warning : Palette.SurfaceOutline;
        row.Fill.OutlineWidth = line.Me ? 6f : 2f;
        var text = line.Me ? Palette.TextOnLight : Palette.TextOnDark;
        row.Rank.Color = line.Me ? Palette.TextOnLight : line.Rank <= 3 ? Palette.Warning : Palette.TextOnDark;
        row.Name.Color = line.Name is null && !line.Me ? Palette.TextMuted : text;
        row.Name.Bold = line.Me;
        row.Score.Color = text;
        row.You.SetActive(line.Me);
    }

    private void ShowEmpty(BoardRead read, BoardAnswer? answer, int lines)
    {
        if (m_empty is null) return;
        m_empty.Owner.SetActive(lines == 0);
        m_empty.Value = answer is not null
            ? (Query.IsHighScores ? "No points on this board yet. Every verified run's points count here." : "No runs on this board yet. Finish a run to be the first.")
            : read.State == BoardState.Loading ? "Asking the server…" : "No board to show: the server did not answer, and none was kept from before.";
    }

    private void ShowYou(BoardAnswer? answer)
    {
        if (m_you is null || m_youText is null || m_youDetail is null) return;
        m_you.SetActive(answer is not null);
        if (answer is null) return;
        var name = m_client?.Identity.Name;
        var unit = Query.IsHighScores ? " points" : " best score";
        if (answer.Me is { } me)
        {
            m_youText.Value = "#" + me.Rank.ToString(CultureInfo.InvariantCulture) + "   " + (me.Name ?? name ?? "(no name)");
            m_youDetail.Value = me.Score.ToString(CultureInfo.InvariantCulture) + unit + (me.Name is null ? " · choose a name on the PLAYER page" : "");
        }
        else
        {
            m_youText.Value = name ?? "You";
            m_youDetail.Value = Query.IsHighScores ? "Not on this board yet: the points of your verified runs count here." : "Not on this board yet: finish a run to be counted.";
        }
    }

    /// <summary>Says how fresh the board is: up to date, still asking, or offline with the age of what is shown.</summary>
    private void RefreshAge()
    {
        if (m_read is not { } read || m_status is null || m_statusIcon is null) return;
        var age = read.Fetched is { } when ? LeaderboardScreen.Ago(m_client!.Now - when) : null;
        switch (read.State)
        {
            case BoardState.Fresh:
                m_status.Value = "Up to date";
                m_status.Color = Palette.Success;
                m_statusIcon.Picture = Pictures.Check;
                m_statusIcon.PictureColor = Palette.Success;
                break;
            case BoardState.Loading:
                m_status.Value = age is null ? "Asking the server…" : "Asking the server… shown: as of " + age;
                m_status.Color = Palette.TextMuted;
                m_statusIcon.Picture = Pictures.Clock;
                m_statusIcon.PictureColor = Palette.TextMuted;
                break;
            default:
                m_status.Value = (read.Refused ? "The server could not show this board (" + read.Problem + ")" : "OFFLINE: the server does not answer")
                    + (age is null ? "" : ". Shown: as of " + age);
                m_status.Color = Palette.Warning;
                m_statusIcon.Picture = Pictures.Cross;
                m_statusIcon.PictureColor = Palette.Warning;
                break;
        }
    }

    private void ShowLocal()
    {
        var d = World.Shared.Get<SaveManager>()?.m_savedData;
        if (m_localPoints is not null)
            m_localPoints.Value = "Your points: " + (d?.m_allPoints ?? 0).ToString(CultureInfo.InvariantCulture);
        if (m_localBest is null) return;
        if (m_onGame)
        {
            var best = d is null ? -1 : Game.BestScores(d)[0];
            m_localBest.Value = "Your best " + Game.Title + " score: " + (best < 0 ? "-" : best.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // From the menu: the best run of any game, and whose it was.
        MiniGame? bestGame = null;
        var top = -1;
        foreach (var game in Games)
            if (d is not null && game.BestScores(d)[0] > top)
            {
                top = game.BestScores(d)[0];
                bestGame = game;
            }
        m_localBest.Value = "Your best run: " + (bestGame is null ? "-" : top.ToString(CultureInfo.InvariantCulture) + " in " + bestGame.Title);
    }
}

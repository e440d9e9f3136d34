/*
 * Creates the main menu's element tree in code and wires its buttons; the class holds only
 * constants and fixed tables, and the live objects belong to the tree. Build makes the SceneLoader
 * before the pages, because the pages' buttons use it for click sounds and screen changes, then
 * hands the three finished pages to the tab bar and the bar to the walkthrough. Behaviours such as
 * MainMenuLevelDispl, PlayerBrain and AchievementsList are constructed early, filled with labels
 * and panels as these are made, and added to the tree last. Heights and offsets are summed by
 * hand, so resizing one card means moving what lies below it.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Menu;

/// <summary>
/// Layout of the screen "MainMenu", built top to bottom: the name and the energy counter, the three
/// tab pages (games, player, shop) above the tab bar, and the walkthrough panels over everything.
/// </summary>
public static class MainMenuScreen
{
    public const string Name = SceneLoader.MainMenuScreen;
    public const string Title = "SYNAPSE";

    /// <summary>
    /// Heights in canvas units. The page area is what the header and the tab bar leave over, so
    /// changing either one moves or resizes the pages through PageTop and PageHeight. The header's
    /// own contents sit at y = 80, half of 160, and have to be moved by hand.
    /// </summary>
    public const float HeaderHeight = 160f;
    public const float TabBarHeight = 180f;
    public const float PageTop = HeaderHeight;
    /// <summary>
    /// Worked out once when the class is initialised, because the canvas size is not a compile-time
    /// constant. It takes 160 + 180 = 340 units off the canvas height.
    /// </summary>
    public static readonly float PageHeight = Runtime.ReferenceCanvas.Y - HeaderHeight - TabBarHeight;

    /// <summary>
    /// These four arrays run in parallel: index 0 is games, 1 player, 2 shop in each. BuildTabBar
    /// also pairs the same index with the pages array that Build passes, and gives it to
    /// ChangeScene, so a reorder has to be made in all of them together.
    /// </summary>
    public static readonly string[] TabNames = ["TabGames", "TabPlayer", "TabShop"];
    public static readonly string[] TabCaptions = ["GAMES", "PLAYER", "SHOP"];
    public static readonly string[] TabPictures = ["play", "star", "cart"];
    public static readonly string[] PageNames = ["GamesPage", "PlayerPage", "ShopPage"];

    /// <summary>
    /// Each walkthrough panel has a button with this name and one with the next, so several
    /// elements share a name and a lookup by name alone does not tell which step it found.
    /// </summary>
    public const string NextTutorialButtonName = "NextTutorialButton";
    public const string SkipTutorialButtonName = "SkipTutorialButton";
    public const string SoundSwitchName = "SoundSwitch";
    public const string OneAnswerSwitchName = "OneAnswerSwitch";
    public const string ProgressButtonName = "ProgressButton";
    public const string ComingSoonText = "Coming soon";

    /// <summary>
    /// Cards are centred at x = 540, so a width of 1000 spans 40 to 1040 and leaves equal margins
    /// on a canvas 1080 wide. Many child offsets are written from CardWidth / 2, the card's right
    /// edge seen from its centre.
    /// </summary>
    private const float CardWidth = 1000f;
    private const float GameCardHeight = 180f;
    private const float CardGap = 20f;
    private const float HeadingHeight = 90f;

    /// <summary>
    /// The order of calls is also the drawing order, later elements in front: the pages first, then
    /// the header button and the tab bar, then the walkthrough, which has to cover them. Only the
    /// settings, online client, notifications and clock are taken from the platform.
    /// </summary>
    public static void Build(Element root, GamePlatform platform)
    {
        BuildTitle(root);
        // Kept in a variable because its tap handler needs the tab bar, which can only be built
        // once the pages exist.
        var energy = PlayerEnergy.Build(root, Widgets.FromTopLeft(900, 80));

        // One loader serves the whole screen: the pages, the leaderboard button and the
        // walkthrough all play their click sound through it.
        var loader = root.AddChild("SceneLoader").Add(new SceneLoader());
        var games = BuildGamesPage(root, loader);
        var player = BuildPlayerPage(root, loader, platform.Settings, platform.Online);
        var shop = BuildShopPage(root, platform.Settings.DefaultEnergyLevel);

        BuildLeaderboardButton(root, loader);
        // The array has to follow the order of TabNames, since the bar pairs page and tab by
        // index.
        var bar = BuildTabBar(root, [games, player, shop]);
        // Tapping the counter goes where energy is bought, as it does on a game screen.
        energy.Add(new Button()).OnClick.Add(bar, static b => b.ChangeScene(SceneLoader.ShopTab));

        // Takes the bar so that a step can switch tabs, and the same refill level as the shop
        // page, so both state the same limit.
        BuildWalkthrough(root, bar, loader, platform.Settings.DefaultEnergyLevel);
        root.AddChild("Notifications").Add(new Notifications(platform.Notifications, platform.DeviceClock));
    }

    /// <summary>The game's name at the top left, in line with the cards' left edge (40).</summary>
    public static void BuildTitle(Element root) =>
        Widgets.Label(root, "MenuTitle", Title, Widgets.FromTopLeft(40 + 280, 80), new Vector2(560, 120), FontSizes.Title, Palette.TextOnDark, bold: true, align: TextAlign.Left);

    public const string LeaderboardButtonName = "LeaderboardButton";

    /// <summary>In the header between the name and the energy counter: the shared boards, from any tab.</summary>
    private static void BuildLeaderboardButton(Element root, SceneLoader loader)
    {
        // Centred at 578 with a width of 340, the button covers x from 408 to 748 and, 120 high
        // around y = 80, keeps 20 units clear of the header's top and bottom.
        var button = Widgets.Node(root, LeaderboardButtonName, Widgets.FromTopLeft(578, 80), new Vector2(340, 120));
        button.Add(new Image { Color = Palette.SurfaceRaised, Shape = ImageShape.RoundedRectangle, CornerRadius = 24, Outline = Palette.SurfaceOutline, OutlineWidth = 2 });
        Widgets.Node(button, LeaderboardButtonName + "Icon", new Vector2(-134, 0), new Vector2(52, 52))
            .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Star, PictureColor = Palette.Warning });
        Widgets.Label(button, LeaderboardButtonName + "Text", "LEADERBOARD", new Vector2(28, 0), new Vector2(262, 56), FontSizes.Small, Palette.TextOnDark, bold: true);
        // The click sound plays in any case; without an OnlineSync instance the second handler
        // does nothing. The instance is read at the tap and not at build time, so one that appears
        // later is still used.
        button.Add(new Button()).OnClick.Add(loader, static l => l.ButtonClickAudio()).Add(static () => OnlineSync.instance?.OpenLeaderboard(null));
    }

    // ----- pages -------------------------------------------------------------------------------

    /// <summary>
    /// A tab page: a vertical scroll view between the header and the tab bar, over content of the
    /// given height. Built hidden, so what lives on a page wakes when its tab first shows it.
    /// </summary>
    private static (Element Page, Element Content) Page(Element root, string name, float contentHeight)
    {
        // Positions are centres, so the page is placed at its top plus half its height, which
        // makes it end exactly where the tab bar begins.
        var page = Widgets.Node(root, name, Widgets.FromTopLeft(540, PageTop + PageHeight / 2f), new Vector2(Runtime.ReferenceCanvas.X, PageHeight));
        page.Hide();
        // Never smaller than the view, so a short page still fills it. The size has to be final
        // here: At subtracts half of it, so on a content 1080 by 2000 the point (540, 70) becomes
        // (0, -930), and a later resize would leave the children placed for the old size.
        var content = Widgets.Node(page, name + "Content", Vector2.Zero, new Vector2(Runtime.ReferenceCanvas.X, MathF.Max(contentHeight, PageHeight)));
        page.Add(new ScrollView { Content = content, Vertical = true }).ScrollTo(Vector2.Zero);
        return (page, content);
    }

    /// <summary>A point given from the content's top-left corner, as a position under the content.</summary>
    private static Vector2 At(Element content, float x, float y) => new(x - content.Size.X / 2f, y - content.Size.Y / 2f);

    /// <summary>
    /// Stacks the day's challenges and then one group per skill, with y as the running top edge of
    /// the next item. The content height is computed before anything is placed, from the same
    /// constants the loop adds up, so the two have to change together.
    /// </summary>
    private static Element BuildGamesPage(Element root, SceneLoader loader)
    {
        // One heading, two cards with their gaps and a closing gap: 90 + 2 * (180 + 20) + 20 =
        // 510, the same as y gains per skill in the loop below. The 2 is the number of games in a
        // skill; with a third, y would pass the computed page height by 200.
        var groupHeight = HeadingHeight + 2 * (GameCardHeight + CardGap) + CardGap;
        // The challenge card's height depends on how many games have a Build, and the two gaps
        // leave 40 units before the first heading.
        var dailyHeight = DailyCard.Height(MiniGames.All.Count(g => g.Build is not null)) + 2 * CardGap;
        var (page, content) = Page(root, PageNames[0], 40f + dailyHeight + MiniGames.Categories.Count * groupHeight + 20f);
        // Created now to collect the level labels while the cards are made, and added to the page
        // after the loop.
        var levels = new MainMenuLevelDispl();

        // The day's challenges first: the one thing on the page that changes every day.
        DailyCard.Build(root, content, (x, y) => At(content, x, y), 40f, loader, page.Get<ScrollView>());
        var y = 40f + dailyHeight;
        foreach (var category in MiniGames.Categories)
        {
            var accent = CategoryFields.Accent(category);
            var name = MiniGames.Name(category);
            // The heading fills y + 5 to y + 75 and the rule is centred at y + 82, so both fit in
            // the 90 units of HeadingHeight before the first card.
            Widgets.Label(content, name + "Heading", name.ToUpperInvariant(), At(content, 540, y + 40), new Vector2(CardWidth, 70),
                FontSizes.Heading, accent, bold: true, align: TextAlign.Left);
            var rule = Widgets.Node(content, name + "Rule", At(content, 540, y + HeadingHeight - 8), new Vector2(CardWidth, 4));
            rule.Add(new Image { Color = accent.WithAlpha(120), Shape = ImageShape.RoundedRectangle, CornerRadius = 2 });
            y += HeadingHeight;
            foreach (var game in MiniGames.In(category))
            {
                // A card is placed by its centre, hence half its height is added to y, which stays
                // the top edge.
                var level = GameCard(root, content, At(content, 540, y + GameCardHeight / 2f), game, loader);
                // Filed under the card's own skill, because MainMenuLevelDispl writes one text to
                // all labels of a skill.
                levels.LabelsOf(category).Add(level);
                y += GameCardHeight + CardGap;
            }
            y += CardGap;
        }
        // Added only when its lists are complete: its Awake writes the levels a single time and it
        // asks for no updates, so a label added after that would stay empty.
        page.Add(levels);
        return page;
    }

    /// <summary>
    /// A game's card: the skill's colour down its side, the name and a line about the game, the
    /// skill's level, and "PLAY", or "Coming soon" and no tap for a game whose screen is not built yet.
    /// Returns the level label.
    /// </summary>
    private static Text GameCard(Element root, Element parent, Vector2 position, MiniGame game, SceneLoader loader)
    {
        // Asks the runtime whether the screen is registered. A root without a runtime gives null,
        // which is not equal to true, so the card then counts as not built.
        var built = root.Runtime?.HasScreen(game.Screen) == true;
        var accent = CategoryFields.Accent(game.Category);
        var card = Widgets.Card(parent, game.Screen + "Card", position, new Vector2(CardWidth, GameCardHeight), built ? Palette.Surface : Palette.BackgroundTop);
        // For a game that is not built the button is both switched off and left without a handler;
        // the same flag picks the muted colours and the lock below.
        var button = card.Add(new Button { Interactable = built });
        if (built) button.OnClick.Add(loader.LoaderOf(game.Screen));

        var stripe = Widgets.Node(card, game.Screen + "Stripe", new Vector2(-CardWidth / 2f + 28, 0), new Vector2(14, GameCardHeight - 50));
        stripe.Add(new Image { Color = built ? accent : accent.WithAlpha(110), Shape = ImageShape.RoundedRectangle, CornerRadius = 7 });

        // Text and side column share the card's width without meeting: the text runs from -436 to
        // 214, and the level label, 260 wide around 350, from 220 to 480. Widening either one
        // needs the other to give way.
        const float textLeft = -CardWidth / 2f + 64;
        const float textWidth = 650f;
        Widgets.Label(card, game.Screen + "Title", game.Title, new Vector2(textLeft + textWidth / 2f, -36), new Vector2(textWidth, 64),
            FontSizes.Heading - 8, built ? Palette.TextOnDark : Palette.TextMuted, bold: true, align: TextAlign.Left);
        Widgets.Label(card, game.Screen + "Tagline", game.Tagline, new Vector2(textLeft + textWidth / 2f, 36), new Vector2(textWidth, 48),
            FontSizes.Small, Palette.TextMuted, align: TextAlign.Left);

        const float sideX = CardWidth / 2f - 150;
        // Left empty here; MainMenuLevelDispl fills it in when the page wakes.
        var level = Widgets.Label(card, game.Screen + "Level", "", new Vector2(sideX, -36), new Vector2(260, 56),
            FontSizes.Body, accent, bold: true);
        if (built)
        {
            var play = Widgets.Node(card, game.Screen + "Play", new Vector2(sideX, 36), new Vector2(220, 64));
            play.Add(new Image { Color = accent, Shape = ImageShape.RoundedRectangle, CornerRadius = 32 });
            var icon = Widgets.Node(play, game.Screen + "PlayIcon", new Vector2(-64, 0), new Vector2(40, 40));
            icon.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Play, PictureColor = Palette.TextOnLight });
            Widgets.Label(play, game.Screen + "PlayText", "PLAY", new Vector2(18, 0), new Vector2(120, 56), FontSizes.Small, Palette.TextOnLight, bold: true);
        }
        else
        {
            var soon = Widgets.Node(card, game.Screen + "ComingSoon", new Vector2(sideX, 36), new Vector2(260, 64));
            var lockIcon = Widgets.Node(soon, game.Screen + "Lock", new Vector2(-108, 0), new Vector2(40, 40));
            lockIcon.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Lock, PictureColor = Palette.TextMuted });
            Widgets.Label(soon, game.Screen + "ComingSoonText", ComingSoonText, new Vector2(22, 0), new Vector2(210, 56), FontSizes.Small, Palette.TextMuted, bold: true);
        }
        return level.Require<Text>();
    }

    /// <summary>The one-answer boards card takes this much of the page; everything below it moves down by it.</summary>
    private const float SettingsShift = 180f;

    /// <summary>
    /// Positions are written as if there were no name card, each with top added, so a new element
    /// has to include top as well or it will overlap when a server is present. Those below the
    /// one-answer card also add SettingsShift.
    /// </summary>
    private static Element BuildPlayerPage(Element root, SceneLoader loader, GameSettings settings, ServicesClient? online)
    {
        // With a server, the player's name comes first and everything else moves down by its card.
        var top = online is null ? 0f : NameShift;
        // The height comes from PlayerPageHeight, which has to reach past the achievements card,
        // the lowest element on the page.
        var (page, content) = Page(root, PageNames[1], PlayerPageHeight(top));
        // The card begins at 20 and ends at 20 + its height. NameShift moves the rest by that same
        // amount, so the streak card, whose top edge is at top + 30, starts 30 units below it.
        if (online is not null) NameCard.Build(content, At(content, 540, 20 + NameCard.Height / 2f), new Vector2(CardWidth, NameCard.Height), online, loader);

        var streak = Widgets.Card(content, "StreakCard", At(content, 540, top + 110), new Vector2(CardWidth, 160));
        var trophy = Widgets.Node(streak, "StreakIcon", new Vector2(-CardWidth / 2f + 80, 0), new Vector2(96, 96));
        trophy.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Trophy, PictureColor = Palette.Warning });
        Widgets.Label(streak, DailyStreak.StreakTextName, "", new Vector2(60, -30), new Vector2(760, 64),
            FontSizes.Heading - 8, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        Widgets.Label(streak, "StreakHint", "Days in a row (7, 14, 30 and more) earn energy.", new Vector2(60, 36), new Vector2(760, 48),
            FontSizes.Small, Palette.TextMuted, align: TextAlign.Left);

        var sounds = Widgets.Card(content, "SoundCard", At(content, 540, top + 290), new Vector2(CardWidth, 140));
        Widgets.Label(sounds, "SoundLabel", "Sounds", new Vector2(-180, 0), new Vector2(560, 64), FontSizes.Heading - 8, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        BuildSoundSwitch(sounds, new Vector2(CardWidth / 2f - 160, 0), loader);

        // Spans top + 380 to top + 540. This is the card that SettingsShift makes room for: its
        // 160 units of height plus a gap of 20.
        var oneAnswer = Widgets.Card(content, "OneAnswerCard", At(content, 540, top + 460), new Vector2(CardWidth, 160));
        Widgets.Label(oneAnswer, "OneAnswerLabel", "One-answer boards", new Vector2(-130, -26), new Vector2(660, 64), FontSizes.Heading - 8, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        Widgets.Label(oneAnswer, "OneAnswerHint", "Skyscrapers: one solution per board", new Vector2(-130, 36), new Vector2(660, 48),
            FontSizes.Small, Palette.TextMuted, align: TextAlign.Left);
        BuildOneAnswerSwitch(oneAnswer, new Vector2(CardWidth / 2f - 160, 0), loader, settings);

        Widgets.Label(content, "SkillsHeading", "YOUR SKILLS", At(content, 540, top + 430 + SettingsShift), new Vector2(CardWidth, 70), FontSizes.Heading, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        // Beside the heading, so that the page below keeps its place: the skills, games and days over time.
        Widgets.Button(content, ProgressButtonName, "PROGRESS", At(content, 870, top + 430 + SettingsShift), new Vector2(340, 120), Palette.Warning,
                picture: Pictures.Chart, fontSize: FontSizes.Body - 4)
            .Require<Button>().OnClick.Add(loader, static l => l.LoadProgress());
        // Spans top + 680 to top + 1280. The area for the hint and the explanation panels follows
        // from top + 1310 to top + 1710, and the total points card starts at top + 1745.
        var brainCard = Widgets.Card(content, "BrainCard", At(content, 540, top + 800 + SettingsShift), new Vector2(CardWidth, 600));
        var brain = BuildBrain(brainCard, content, At(content, 540, top + 1330 + SettingsShift), loader);
        // The behaviours go on the page, not on the brain card, and only after BuildBrain has
        // given them a label and a panel for each skill.
        page.Add(brain.Skills);
        page.Add(brain.Brain);
        page.Add(BuildRecord(content, top));
        return page;
    }

    /// <summary>
    /// Used for the row positions, the card height and the page height alike, so changing it here
    /// keeps the three in step.
    /// </summary>
    private const float AchievementRowHeight = 120f;
    /// <summary>
    /// The top edge of the achievements card, not its centre: 1840 + 180 = 2020, before top is
    /// added. Its heading is centred 60 above that.
    /// </summary>
    private const float AchievementsTop = 1840f + SettingsShift;
    /// <summary>
    /// The card ends 20 units past its last row, so the closing 80 leaves 60 units free under it.
    /// Each new achievement key lengthens the page by 120.
    /// </summary>
    private static float PlayerPageHeight(float top) => top + AchievementsTop + AchievementsList.Keys.Count * AchievementRowHeight + 80f;

    /// <summary>The name card's room at the top of the player's page, with a server.</summary>
    private const float NameShift = NameCard.Height + 20f;

    /// <summary>Below the skills: the grand total of points and every achievement, unlocked or what unlocks it.</summary>
    private static AchievementsList BuildRecord(Element content, float top)
    {
        // Not in the tree yet: the caller adds it to the page once it has its total label and all
        // its rows.
        var list = new AchievementsList();
        var total = Widgets.Card(content, "TotalPointsCard", At(content, 540, top + 1640 + SettingsShift), new Vector2(CardWidth, 150));
        var star = Widgets.Node(total, "TotalPointsIcon", new Vector2(-CardWidth / 2f + 80, 0), new Vector2(88, 88));
        star.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Star, PictureColor = Palette.Warning });
        Widgets.Label(total, "TotalPointsLabel", "TOTAL POINTS", new Vector2(-90, 0), new Vector2(440, 64), FontSizes.Heading - 8, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        list.m_totalPoints = Widgets.Label(total, "TotalPoints", "0", new Vector2(CardWidth / 2f - 190, 0), new Vector2(320, 80), FontSizes.Heading, Palette.Warning, bold: true, align: TextAlign.Right)
            .Require<Text>();

        Widgets.Label(content, "AchievementsHeading", "ACHIEVEMENTS", At(content, 540, top + AchievementsTop - 60), new Vector2(CardWidth, 70), FontSizes.Heading, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        var keys = AchievementsList.Keys;
        // The extra 20 is split into 10 above the first row and 10 below the last.
        var height = keys.Count * AchievementRowHeight + 20f;
        var card = Widgets.Card(content, "AchievementsCard", At(content, 540, top + AchievementsTop + height / 2f), new Vector2(CardWidth, height));
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            // Centre of row i, measured from the card's middle. With three rows the card is 380
            // high, and the rows fall at -190 + 10 + 60 = -120, then 0 and 120.
            var y = -height / 2f + 10f + (i + 0.5f) * AchievementRowHeight;
            // Each row starts out looking locked, with a lock, muted colours and an empty state
            // line; the Row stored below gives AchievementsList the icon and both texts to change.
            var icon = Widgets.Node(card, "AchievementIcon_" + key, new Vector2(-CardWidth / 2f + 80, y), new Vector2(72, 72))
                .Add(new Image { Shape = ImageShape.None, Picture = Pictures.Lock, PictureColor = Palette.TextMuted });
            var title = Widgets.Label(card, "AchievementTitle_" + key, OnlineServices.AchievementTitle(key), new Vector2(60, y - 24), new Vector2(760, 56),
                FontSizes.Body, Palette.TextMuted, bold: true, align: TextAlign.Left).Require<Text>();
            var state = Widgets.Label(card, "AchievementState_" + key, "", new Vector2(60, y + 28), new Vector2(760, 44),
                FontSizes.Small, Palette.TextMuted, align: TextAlign.Left).Require<Text>();
            list.m_rows.Add(new AchievementsList.Row(key, icon, title, state));
        }
        return list;
    }

    /// <summary>
    /// The whole pill is the button. The label starts empty and is handed to OneAnswerSwitch
    /// together with the settings, so the switch itself has what it needs to show its state.
    /// </summary>
    private static void BuildOneAnswerSwitch(Element parent, Vector2 position, SceneLoader loader, GameSettings settings)
    {
        var element = Widgets.Node(parent, OneAnswerSwitchName, position, new Vector2(240, 110));
        element.Add(new Image { Color = Palette.SurfaceRaised, Shape = ImageShape.RoundedRectangle, CornerRadius = 55, Outline = Palette.SurfaceOutline, OutlineWidth = 2 });
        var state = Widgets.Label(element, OneAnswerSwitchName + "State", "", Vector2.Zero, new Vector2(200, 64), FontSizes.Body, Palette.TextOnDark, bold: true);
        var sw = element.Add(new OneAnswerSwitch { m_settings = settings, m_stateText = state.Require<Text>() });
        // The sound comes before the switch here, unlike on the sound switch, because this setting
        // is not about sound and the order makes no audible difference.
        element.Add(new Button()).OnClick.Add(loader, static l => l.ButtonClickAudio()).Add(sw, static s => s.Switched());
    }

    /// <summary>
    /// Built like the one-answer switch, but with a picture beside the text; the image gets no
    /// picture here and is passed to SoundSwitch along with the label.
    /// </summary>
    private static void BuildSoundSwitch(Element parent, Vector2 position, SceneLoader loader)
    {
        var element = Widgets.Node(parent, SoundSwitchName, position, new Vector2(240, 110));
        element.Add(new Image { Color = Palette.SurfaceRaised, Shape = ImageShape.RoundedRectangle, CornerRadius = 55, Outline = Palette.SurfaceOutline, OutlineWidth = 2 });
        var icon = Widgets.Node(element, "SoundSwitchIcon", new Vector2(-60, 0), new Vector2(72, 72));
        var picture = icon.Add(new Image { Shape = ImageShape.None, PictureColor = Palette.TextOnDark });
        var state = Widgets.Label(element, "SoundSwitchState", "", new Vector2(45, 0), new Vector2(110, 64), FontSizes.Body, Palette.TextOnDark, bold: true);
        var sw = element.Add(new SoundSwitch { m_image = picture, m_stateText = state.Require<Text>() });
        // The click comes after the switch, so turning sounds on is heard and turning them off is not.
        element.Add(new Button()).OnClick.Add(sw, static s => s.SoundSwitched()).Add(loader, static l => l.ButtonClickAudio());
    }

    // Where each skill sits on the brain, and its size: discs that overlap like the lobes of a brain.
    private static readonly (Category Category, Vector2 Center, float Diameter)[] s_lobes =
    [
        (Category.Tactical, new Vector2(0, -120), 320),
        (Category.Math, new Vector2(-250, -20), 300),
        (Category.Visual, new Vector2(250, -20), 300),
        (Category.Memory, new Vector2(-110, 150), 260),
        (Category.Fast, new Vector2(140, 160), 240),
    ];

    /// <summary>
    /// The brain (one disc per skill with the skill's name and level), the hint below it and the
    /// skills' explanation panels over the hint; a disc opens its skill's panel.
    /// </summary>
    private static (ReadSkills Skills, PlayerBrain Brain) BuildBrain(Element brainCard, Element content, Vector2 infoPosition, SceneLoader loader)
    {
        // Both objects exist before the loop because the tap handlers and panels made in it refer
        // to the brain, while their fields are filled one skill at a time.
        var skills = new ReadSkills();
        var brain = new PlayerBrain();
        var infoSize = new Vector2(CardWidth, 400);
        var hint = Widgets.Card(content, "SkillsHint", infoPosition, infoSize, Palette.BackgroundTop);
        Widgets.Label(hint, "SkillsHintText", "Tap a part of the brain to see what the skill is about. Each skill rises with the points of its two games.",
            Vector2.Zero, new Vector2(860, 200), FontSizes.Body, Palette.TextMuted, wrap: true);

        // Needs one s_lobes entry for each skill, or that skill's label and panel stay unset.
        // Later entries are drawn over earlier ones where discs overlap: Tactical and Math have
        // centres about 269 apart, less than their radii together, 160 + 150 = 310.
        foreach (var (category, center, diameter) in s_lobes)
        {
            var name = MiniGames.Name(category);
            var lobe = Widgets.Node(brainCard, name + "Lobe", center, new Vector2(diameter, diameter));
            lobe.Add(new Image { Color = CategoryFields.Accent(category), Shape = ImageShape.Circle, Outline = Palette.Surface, OutlineWidth = 8 });
            // ShowOnly is given the category of this pass: the foreach variable is new for each
            // disc, so no copy is needed before the lambda captures it.
            lobe.Add(new Button()).OnClick.Add(loader, static l => l.ButtonClickAudio()).Add(brain, b => b.ShowOnly(category));
            lobe.Add(new UnregularButton());
            var label = Widgets.Label(lobe, name + "Skill", "", Vector2.Zero, new Vector2(diameter * 0.7f, 110), FontSizes.Body, Palette.TextOnLight, bold: true);
            // SkillOf returns a reference to the skill's field, so the assignment stores the label
            // in the object. InfoOf below works the same way for the panel.
            skills.SkillOf(category) = label.Require<Text>();

            brain.InfoOf(category) = InfoPanel(content, category, infoPosition, infoSize, loader, brain);
        }
        return (skills, brain);
    }

    /// <summary>
    /// The panels of all skills share one place, exactly over the hint card, and are created after
    /// it so that they cover it.
    /// </summary>
    private static Element InfoPanel(Element content, Category category, Vector2 position, Vector2 size, SceneLoader loader, PlayerBrain brain)
    {
        var name = MiniGames.Name(category);
        var accent = CategoryFields.Accent(category);
        var panel = Widgets.Card(content, name + "Info", position, size);
        var image = panel.Require<Image>();
        image.Outline = accent;
        image.OutlineWidth = 4;
        // Keeps a tap on the panel from reaching what lies beneath it.
        image.BlocksTaps = true;
        Widgets.Label(panel, name + "InfoTitle", name.ToUpperInvariant(), new Vector2(-120, -140), new Vector2(700, 70), FontSizes.Heading, accent, bold: true, align: TextAlign.Left);
        Widgets.Label(panel, name + "InfoText", SkillExplanation(category), new Vector2(0, 40), new Vector2(900, 260), FontSizes.Body, Palette.TextOnDark, wrap: true, align: TextAlign.Left);
        // The tag lets MainMenuExit find this button, so the back key closes the panel by the same
        // click as a finger. It sits 80 units in from the panel's top right corner, at (420,
        // -120).
        Widgets.Button(panel, "Close" + name + "Info", "", new Vector2(size.X / 2f - 80, -size.Y / 2f + 80), new Vector2(120, 120), Palette.SurfaceRaised,
                picture: Pictures.Cross, textColor: Palette.TextOnDark)
            .Tag(Widgets.CloseControlTag)
            .Require<Button>().OnClick.Add(loader, static l => l.ButtonClickAudio()).Add(brain, b => b.ShowInfo(category, false));
        // Entrance runs when PlayerBrain's active flag is on, and the panel starts hidden, so
        // nothing shows until a disc is tapped.
        panel.Add(new Animator().WhileFlag(PlayerBrain.ActiveFlag, Entrance, EntranceSeconds));
        panel.Hide();
        return panel;
    }

    /// <summary>What a skill is about, in the player's words.</summary>
    public static string SkillExplanation(Category category)
    {
        // Memory has no case of its own and takes the last one, as would a category added later,
        // which needs its own line here to avoid the memory text.
        var about = category switch
        {
            Category.Math => "Working with numbers: sums, counts and number logic, kept in your head.",
            Category.Visual => "Seeing how pieces fit: turning shapes in your mind until every edge matches.",
            Category.Tactical => "Thinking ahead: ruling out what cannot be and placing what must be.",
            Category.Fast => "Quick eyes: noticing and counting at a glance while the clock runs.",
            _ => "Holding on to what you saw: keeping a picture or a sequence in mind.",
        };
        return about + " Trained by " + MiniGames.TrainedBy(category) + ".";
    }

    /// <summary>
    /// Type is what the button buys, while Energy and Caption are only shown, so they have to be
    /// kept in agreement by hand. Name is the button's element name and the stem of the others in
    /// its card: Buy50Button gives Buy50Card and Buy50ButtonBolt.
    /// </summary>
    private static readonly (PurchaseType Type, string Name, string Energy, string Caption)[] s_packs =
    [
        (PurchaseType.energy50, "Buy50Button", "+50", "Small energy pack"),
        (PurchaseType.energy150, "Buy150Button", "+150", "Energy pack"),
        (PurchaseType.energy1000, "Buy1000Button", "+1000", "Big energy pack"),
    ];

    public const string RestoreButtonName = "RestorePurchasesButton";

    // Other ways to energy, as the game gives them.
    private static (string Picture, string Text)[] EnergyWays(int refillLevel) =>
    [
        ("clock", RefillText(refillLevel)),
        ("gift", "Days in a row (7, 14, 30 and more) earn energy."),
        ("film", "Out of energy in a game? Watch an ad for one."),
    ];

    /// <summary>"Free energy refills one unit an hour, up to 5.", with the level the settings give.</summary>
    public static string RefillText(int level) =>
        "Free energy refills one unit an hour, up to " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".";

    /// <summary>
    /// Everything after the packs is placed from the final y, so a further pack pushes the rest
    /// down by 230 by itself.
    /// </summary>
    private static Element BuildShopPage(Element root, int refillLevel)
    {
        // The content is exactly as high as the view, so all of it has to fit without scrolling:
        // with three packs the lowest edge is the restore button's, at 980 + 490 + 60 = 1530. More
        // rows call for a larger height here.
        var (page, content) = Page(root, PageNames[2], PageHeight);
        Widgets.Label(content, "ShopHeading", "ENERGY PACKS", At(content, 540, 70), new Vector2(CardWidth, 80), FontSizes.Heading, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        Widgets.Label(content, "ShopText", "Every run costs energy. Energy from a pack never runs out.",
            At(content, 540, 140), new Vector2(CardWidth, 60), FontSizes.Small, Palette.TextMuted, align: TextAlign.Left);

        // Centre of the first pack card. The cards are 200 high and 230 apart, which leaves gaps
        // of 30; after three packs y is 980.
        var y = 290f;
        foreach (var (type, name, energy, caption) in s_packs)
        {
            var card = Widgets.Card(content, name.Replace("Button", "Card"), At(content, 540, y), new Vector2(CardWidth, 200));
            var bolt = Widgets.Node(card, name + "Bolt", new Vector2(-CardWidth / 2f + 90, 0), new Vector2(110, 110));
            bolt.Add(new Image { Shape = ImageShape.None, Picture = Pictures.Bolt, PictureColor = Palette.Warning });
            Widgets.Label(card, name + "Energy", energy + " ENERGY", new Vector2(-80, -30), new Vector2(500, 72), FontSizes.Heading, Palette.Warning, bold: true, align: TextAlign.Left);
            Widgets.Label(card, name + "Caption", caption + " · free", new Vector2(-80, 40), new Vector2(500, 48), FontSizes.Small, Palette.TextMuted, align: TextAlign.Left);
            var buy = Widgets.Button(card, name, "BUY", new Vector2(CardWidth / 2f - 160, 0), new Vector2(240, 120), Palette.Success, fontSize: FontSizes.Body);
            // Connects the button to its pack; no click handler is set in this method.
            PurchaseButton.Attach(buy, type);
            y += 230f;
        }

        Widgets.Label(content, "EnergyWaysHeading", "MORE ENERGY", At(content, 540, y - 30), new Vector2(CardWidth, 80), FontSizes.Heading, Palette.TextOnDark, bold: true, align: TextAlign.Left);
        var ways = Widgets.Card(content, "EnergyWaysCard", At(content, 540, y + 210), new Vector2(CardWidth, 360));
        var energyWays = EnergyWays(refillLevel);
        for (var i = 0; i < energyWays.Length; i++)
        {
            var (picture, text) = energyWays[i];
            // Centres three rows on the card at -110, 0 and 110. The 1 is the index of the middle
            // row, so another number of ways needs a new offset and card height.
            var rowY = (i - 1) * 110f;
            var icon = Widgets.Node(ways, "EnergyWayIcon" + i, new Vector2(-CardWidth / 2f + 80, rowY), new Vector2(72, 72));
            icon.Add(new Image { Shape = ImageShape.None, Picture = picture, PictureColor = Palette.Warning });
            Widgets.Label(ways, "EnergyWayText" + i, text, new Vector2(60, rowY), new Vector2(800, 90), FontSizes.Small + 4, Palette.TextOnDark, align: TextAlign.Left);
        }
        // Last, so that where it is hidden (everywhere but Apple's systems) it leaves no gap.
        RestorePurchases.Attach(Widgets.Button(content, RestoreButtonName, "RESTORE PURCHASES", At(content, 540, y + 490), new Vector2(640, 120),
            Palette.SurfaceRaised, textColor: Palette.TextOnDark));
        return page;
    }

    // ----- tab bar -----------------------------------------------------------------------------

    private static NavigationBar BuildTabBar(Element root, Element[] pages)
    {
        var barElement = Widgets.Node(root, "NavigationBar", Widgets.FromTopLeft(540, Runtime.ReferenceCanvas.Y - TabBarHeight / 2f),
            new Vector2(Runtime.ReferenceCanvas.X, TabBarHeight));
        barElement.Add(new Image { Color = Palette.Surface, Outline = Palette.SurfaceOutline, OutlineWidth = 2, BlocksTaps = true });
        var bar = new NavigationBar();
        // The width is shared evenly by the number of tabs, but the (i - 1) below centres them
        // only when there are three.
        var tabWidth = Runtime.ReferenceCanvas.X / TabNames.Length;
        for (var i = 0; i < TabNames.Length; i++)
        {
            var tab = Widgets.Node(barElement, TabNames[i], new Vector2((i - 1) * tabWidth, 0), new Vector2(tabWidth, TabBarHeight));
            // A for loop has a single i for all passes. Without this copy each handler would read
            // its final value, 3, and no tab would open its own page.
            var index = i;
            tab.Add(new Button()).OnClick.Add(bar, b => b.ChangeScene(index));
            // The clip length has to equal the 0.45 that Glow divides by, or the glow is cut short
            // or the clip runs on with nothing to show.
            tab.Add(new Animator().Clip(NavigationBar.GlowClip, 0.45f, Glow));
            var mark = Widgets.Node(tab, TabNames[i] + "Mark", new Vector2(0, -TabBarHeight / 2f + 8), new Vector2(140, 8));
            mark.Add(new Image { Color = Palette.TabSelected, Shape = ImageShape.RoundedRectangle, CornerRadius = 4 });
            var icon = Widgets.Node(tab, TabNames[i] + "Icon", new Vector2(0, -20), new Vector2(76, 76));
            var image = icon.Add(new Image { Shape = ImageShape.None, Picture = TabPictures[i] });
            var caption = Widgets.Label(tab, TabNames[i] + "Text", TabCaptions[i], new Vector2(0, 50), new Vector2(tabWidth, 48), FontSizes.Small, bold: true);
            // The two lists grow together, so the tab at an index always belongs to the page at
            // that index.
            bar.m_buttons.Add(new NavigationTab(tab, image, caption.Require<Text>(), mark));
            bar.m_sceneParents.Add(pages[i]);
        }
        // The bar joins the tree with both lists full, so it has its tabs and pages from its first
        // moment there.
        barElement.Add(bar);
        return bar;
    }

    // ----- walkthrough ---------------------------------------------------------------------------

    /// <summary>The walkthrough's panels in order; the tab bar brings the tab that a panel talks about to the front.</summary>
    public static string[] WalkthroughTexts(int refillLevel) =>
    [
        "Welcome to SYNAPSE! Ten short puzzles train five skills of your mind. Here is a quick tour.",
        "Every card is a game. Tap one to open it; its HOW TO PLAY teaches it in a minute.",
        "Games are grouped by the skill they train. The level on a card is your level in that skill: points from runs raise it.",
        "A run costs energy: your energy is at the top right. " + RefillText(refillLevel),
        "Need more? The shop sells energy packs, and energy from a pack never runs out.",
        "This is your page: your five skills, your daily streak and the sound switch. Tap a part of the brain to learn about its skill.",
        "Play every day: a long streak earns energy, and the DAILY CHALLENGE at the top of GAMES gives every player the same boards. Ready? Start training!",
    ];

    private static void BuildWalkthrough(Element root, NavigationBar bar, SceneLoader loader, int refillLevel)
    {
        // The number of panels, the "1 / 7" counter and the last button all follow from this
        // array. The tab shown for a step is chosen elsewhere, so adding or moving a text also
        // means checking the tutorial's and the bar's idea of the steps.
        var texts = WalkthroughTexts(refillLevel);
        var tutorial = new ManualTutorial { m_navigationBar = bar };
        for (var i = 0; i < texts.Length; i++)
        {
            var last = i == texts.Length - 1;
            // All steps share one place just above the tab bar: the centre is 230 above the bar
            // and half the height is 210, which leaves 20 units between them and keeps the tabs in
            // view.
            var panel = Widgets.Card(root, "ManualTutorialStep" + i, Widgets.FromTopLeft(540, Runtime.ReferenceCanvas.Y - TabBarHeight - 230), new Vector2(CardWidth, 420),
                Palette.SurfaceRaised);
            var image = panel.Require<Image>();
            image.Outline = Palette.Warning;
            image.OutlineWidth = 4;
            // Without this a tap on the text could open a game card lying behind the panel.
            image.BlocksTaps = true;
            Widgets.Label(panel, "TutorialStepCount" + i, (i + 1) + " / " + texts.Length, new Vector2(-CardWidth / 2f + 110, -170), new Vector2(160, 48),
                FontSizes.Small, Palette.Warning, bold: true, align: TextAlign.Left);
            Widgets.Label(panel, "TutorialText" + i, texts[i], new Vector2(0, -40), new Vector2(900, 200), FontSizes.Body, Palette.TextOnDark, wrap: true, align: TextAlign.Left);
            // Carries the close tag, so the back key skips the tour while this button can be
            // reached, instead of quitting the game from the menu.
            Widgets.Button(panel, SkipTutorialButtonName, "SKIP", new Vector2(-CardWidth / 2f + 170, 135), new Vector2(260, 110), Palette.Surface, textColor: Palette.TextMuted)
                .Tag(Widgets.CloseControlTag)
                .Require<Button>().OnClick.Add(loader, static l => l.ButtonClickAudio()).Add(tutorial, static t => t.SkipManualTutorial());
            Widgets.Button(panel, NextTutorialButtonName, last ? "LET'S GO" : "NEXT", new Vector2(CardWidth / 2f - 190, 135), new Vector2(300, 110), Palette.Success)
                .Require<Button>().OnClick.Add(loader, static l => l.ButtonClickAudio()).Add(tutorial, static t => t.NextTutorialStep());
            // The steps are kept in the order of the texts, the order the counter promises.
            tutorial.m_manualTutorialSteps.Add(panel);
        }
        // Added after the loop, so the tutorial enters the tree knowing all its panels.
        root.AddChild("ManualTutorial").Add(tutorial);
    }

    // ----- motion --------------------------------------------------------------------------------

    /// <summary>A tab's tap: a short glow and a small swell that fade together.</summary>
    private static void Glow(float seconds, ref AnimPose pose)
    {
        // Falls in a straight line from 1 at the tap to 0 at 0.45 seconds; halfway, at 0.225, k is
        // 0.5 and the tab is 1.02 times its size. The clamp keeps k in range outside the clip's
        // time.
        var k = 1f - Math.Clamp(seconds / 0.45f, 0f, 1f);
        // Taking the larger value and multiplying the scale lets this clip add to what the pose
        // already holds instead of overwriting it.
        pose.Glow = MathF.Max(pose.Glow, k);
        pose.Scale *= 1f + 0.04f * k;
    }

    /// <summary>
    /// Shared by the animator's flag and by Entrance, so the clip's length and its curve stay
    /// equal.
    /// </summary>
    private const float EntranceSeconds = 0.3f;

    /// <summary>An explanation panel rises into place as it fades in.</summary>
    private static void Entrance(float seconds, ref AnimPose pose)
    {
        var t = Math.Clamp(seconds / EntranceSeconds, 0f, 1f);
        // Starts fast and slows towards the end: halfway through, t = 0.5 gives k = 0.75, so the
        // panel has three quarters of its opacity and is 10 units from its place.
        var k = 1f - (1f - t) * (1f - t);
        pose.AlphaFactor *= k;
        // Y grows downwards, so the panel starts 40 units too low and moves up; at k = 1 the
        // offset is zero and the alpha unchanged, leaving the layout as built.
        pose.Offset += new Vector2(0, 40f * (1f - k));
    }
}

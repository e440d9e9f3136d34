/*
 * Drives the display name on the player tab from the first tap to the server's answer. Open gives
 * the menu a ServicesClient that talks to a FakeServer, keeps its files in a temporary folder and
 * reads a clock moved by hand, so each test decides when the server fails and how much time
 * passes. A tap on the field starts editing, Host.Type sends characters and Enter hands the name
 * over; frames must run after that before the status line is read.
 */
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Menu;

/// <summary>The display name on the PLAYER tab: typed on the keyboard, checked, kept, sent, and said where it stands.</summary>
public sealed class NameCardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so folder, server and clock start
    /// fresh, and Dispose runs after each one.
    /// </summary>
    private readonly TempFolder m_folder = new();
    private readonly FakeServer m_server = new();
    private readonly ManualTime m_time = new(new DateTimeOffset(2027, 1, 5, 12, 0, 0, TimeSpan.Zero));

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Returns the client beside the menu, so that a test can compare what the player reads with
    /// what the client holds.
    /// </summary>
    private (MenuStage Menu, ServicesClient Client) Open()
    {
        var client = new ServicesClient(m_server, m_folder.Path, new MemoryLog(), m_time);
        return (MenuStage.Open(online: client).Tap("TabPlayer").Frames(2), client);
    }

    private static MenuStage Typing(MenuStage menu) => menu.Tap(NameCard.FieldName);

    [Fact]
    public void A_typed_name_is_saved_with_enter_and_shown_on_the_leaderboards_once_the_server_took_it()
    {
        var (menu, client) = Open();
        Assert.Equal("Tap to choose a name", menu.Text(NameCard.FieldTextName));

        Typing(menu).Host.Type("Ann Lee");
        // The caret is part of the text while the field is edited; its absence after Enter shows
        // that editing has ended.
        Assert.Equal("Ann Lee" + NameField.Caret, menu.Text(NameCard.FieldTextName));
        menu.Key(Key.Enter).Frames(5);

        Assert.Equal("Ann Lee", menu.Text(NameCard.FieldTextName));
        Assert.Equal("Shown on the leaderboards.", menu.Text(NameCard.StatusName));
        Assert.Equal("Ann Lee", m_server.Only.Name);
        Assert.False(menu.IsShown(NameCard.SaveName));
        // The next start shows it at once.
        Assert.Equal("Ann Lee", new PlayerIdentity(m_folder.Path, new MemoryLog()).Name);
        Assert.Equal(NameState.Taken, client.Name);
    }

    [Fact]
    public void While_typing_letters_that_are_game_keys_only_type_and_backspace_takes_one_back()
    {
        var (menu, _) = Open();
        Typing(menu);

        // As the window delivers them: U, R and L come as keys too, digits and the space as well.
        foreach (var (key, c) in new[] { (Key.Undo, 'u'), (Key.Redo, 'r'), (Key.Lock, 'l'), (Key.Space, ' '), (Key.Digit7, '7') })
        {
            // Each press arrives twice, as a key and as a character, and only the character may
            // change the text.
            Assert.True(menu.Runtime.PressKey(key));
            menu.Host.Type(c.ToString());
        }
        // The loop has typed "url 7"; taking back the 7 leaves "url " with its space at the end.
        menu.Key(Key.Backspace);

        Assert.Equal("url " + NameField.Caret, menu.Text(NameCard.FieldTextName));
    }

    [Theory]
    [InlineData("Al", "Not saved: A name has at least 3 characters.")]
    [InlineData("A  B", "Not saved: A name cannot have two spaces in a row.")]
    [InlineData("   ", "Not saved: A name is needed.")]
    public void A_name_that_breaks_the_rule_is_not_saved_and_the_line_says_why(string typed, string said)
    {
        var (menu, client) = Open();

        // Three spaces are long enough for a name and also break the rule on double spaces, yet
        // the expected line says that a name is needed: blank input has its own reason.
        Typing(menu).Host.Type(typed);
        menu.Key(Key.Enter).Frames(2);

        Assert.Equal(said, menu.Text(NameCard.StatusName));
        // Enter does not end the editing of a name that breaks the rule, so the player can go on
        // correcting it; nothing is stored or queued meanwhile.
        Assert.True(menu.Get(NameCard.CardName).Require<NameField>().IsEditing);
        Assert.Null(client.Identity.Name);
        Assert.Empty(client.Outbox.Entries);
    }

    [Theory]
    [InlineData("Ann!", "Ann", "Not saved: Only letters, digits and spaces can be used.")]
    [InlineData("Abcdefghijklmnopq", "Abcdefghijklmnop", "Not saved: A name has at most 16 characters.")]
    public void A_character_a_name_cannot_take_is_not_typed_and_the_line_says_why(string typed, string kept, string said)
    {
        var (menu, _) = Open();

        // There is no Enter here: the rule works on each character as it comes. Of the 17 letters
        // in the second row the first 16 stay.
        Typing(menu).Host.Type(typed);

        Assert.Equal(kept + NameField.Caret, menu.Text(NameCard.FieldTextName));
        Assert.Equal(said, menu.Text(NameCard.StatusName));
    }

    [Fact]
    public void Escape_leaves_the_name_as_it_was_and_does_not_quit()
    {
        var (menu, client) = Open();
        Typing(menu).Host.Type("Bob");

        // "Bob" is long enough to be saved, so an unchanged name shows that the press dropped the
        // text and did not save it.
        menu.Back();

        Assert.Equal("Tap to choose a name", menu.Text(NameCard.FieldTextName));
        Assert.False(menu.Runtime.QuitRequested);
        Assert.Null(client.Identity.Name);
        // With nothing typed, Escape on the bare menu quits as before.
        menu.Back();
        Assert.True(menu.Runtime.QuitRequested);
    }

    [Fact]
    public void Opening_the_leaderboard_while_typing_leaves_the_name_as_it_was()
    {
        var (menu, client) = Open();
        Typing(menu).Host.Type("Bo");

        menu.Tap(MainMenuScreen.LeaderboardButtonName).Frames(2);
        // If the field were still listening, this letter would turn "Bo", too short to save, into
        // the valid "Bob".
        menu.Host.Type("b");

        Assert.False(menu.Get(NameCard.CardName).Require<NameField>().IsEditing);
        menu.Back();
        Assert.Equal("Tap to choose a name", menu.Text(NameCard.FieldTextName));
        Assert.Null(client.Identity.Name);
    }

    [Fact]
    public void Offline_the_name_is_kept_and_sent_when_the_server_answers_again()
    {
        // Set before the menu opens, so the client has no answer from the server at any point
        // until it is back.
        m_server.Down = true;
        var (menu, _) = Open();

        Typing(menu).Host.Type("Ann");
        menu.Key(Key.Enter).Frames(3);
        Assert.Equal("Kept here, and sent when the server answers again.", menu.Text(NameCard.StatusName));

        m_server.Down = false;
        // Nothing is tapped or typed again: the clock and the frames alone must make the client
        // send the kept name.
        m_time.Advance(ServicesClient.LastRetry);
        menu.Frames(10);
        Assert.Equal("Shown on the leaderboards.", menu.Text(NameCard.StatusName));
        Assert.Equal("Ann", m_server.Only.Name);
    }

    [Fact]
    public void A_name_the_server_refuses_shows_the_server_s_reason()
    {
        var (menu, client) = Open();
        // Lets the client finish what it sends on opening, so that the failure queued next falls
        // on the name.
        menu.Frames(5);
        m_server.Failures.Enqueue(400);

        Typing(menu).Host.Type("Ann");
        menu.Key(Key.Enter).Frames(5);

        // A refusal differs from a server that is down: the name is not kept for later, and the
        // field goes back to its prompt.
        Assert.Equal("The server refused \"Ann\": the server is poorly.", menu.Text(NameCard.StatusName));
        Assert.Equal("Tap to choose a name", menu.Text(NameCard.FieldTextName));
        Assert.Equal(NameState.Refused, client.Name);
    }

    [Fact]
    public void Without_a_server_the_player_page_has_no_name_card_and_stays_as_it_was()
    {
        var menu = MenuStage.Open().Tap("TabPlayer");

        Assert.Null(menu.Host.Find(NameCard.CardName));
        var withServer = Open().Menu;
        // The name card may move the streak card by its own height and a gap of 20, and by nothing
        // else; the tolerance takes up float rounding.
        Assert.Equal(NameCard.Height + 20f, withServer.Get("StreakCard").WorldCenter.Y - menu.Get("StreakCard").WorldCenter.Y, 0.01f);
    }
}

/*
 * Drives the player's page through a menu that MenuStage opens on a prepared profile, settings or
 * services object. A test taps TabPlayer, acts on a control, then reads captions, pictures and
 * flags back by element name. Many of those names are a skill or an achievement key joined to a
 * fixed word, so renaming an element breaks the lookups here. What has to outlast the page is
 * checked in the stored profile or settings, or by opening the menu again on the same stage.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Menu;

/// <summary>The player's page: skills, the brain and its explanations, the daily streak and the sound switch.</summary>
public class PlayerPageTests
{
    /// <summary>
    /// The picture and caption in a row are those expected after the tap, so the row that starts
    /// with sounds on expects "sound-off" and "OFF".
    /// </summary>
    [Theory]
    [InlineData(true, "sound-off", "OFF")]
    [InlineData(false, "sound-on", "ON")]
    public void The_sound_switch_flips_the_sounds_and_keeps_them_so(bool soundsBefore, string picture, string caption)
    {
        var menu = MenuStage.Open(profile: d => d.m_playSounds = soundsBefore).Tap("TabPlayer");
        // Drops whatever was heard on the way to the page, so the count below is of the switch's
        // own tap.
        menu.Host.Audio.Clear();

        menu.Tap(MainMenuScreen.SoundSwitchName);

        Assert.Equal(picture, menu.Get("SoundSwitchIcon").Require<Image>().Picture);
        Assert.Equal(caption, menu.Text("SoundSwitchState"));
        Assert.Equal(!soundsBefore, menu.Stored.m_playSounds);
        // Switched on, the click of the switch itself is the first sound heard; switched off, nothing is.
        Assert.Equal(soundsBefore ? 0 : 1, menu.Host.Sounds.Count);

        // The menu is rebuilt on every opening: the switch shows what was saved.
        menu.ReopenMenu().Tap("TabPlayer");
        Assert.Equal(picture, menu.Get("SoundSwitchIcon").Require<Image>().Picture);
        Assert.Equal(caption, menu.Text("SoundSwitchState"));
    }

    [Fact]
    public void One_answer_boards_are_off_at_first_and_the_switch_turns_them_on_for_skyscrapers_boards()
    {
        // The test keeps hold of the settings object it hands to the menu, so it can read the
        // switch's effect directly as well as through the caption.
        var settings = new GameSettings();
        var menu = MenuStage.Open(settings: settings).Tap("TabPlayer");
        Assert.Equal("OFF", menu.Text(MainMenuScreen.OneAnswerSwitchName + "State"));

        menu.Tap(MainMenuScreen.OneAnswerSwitchName);

        Assert.Equal("ON", menu.Text(MainMenuScreen.OneAnswerSwitchName + "State"));
        Assert.True(settings.OneAnswerBoards);
        menu.ReopenMenu().Tap("TabPlayer");
        Assert.Equal("ON", menu.Text(MainMenuScreen.OneAnswerSwitchName + "State"));
        // A second tap, made on the reopened menu, has to turn the setting off again: the rebuilt
        // switch starts from the saved state and not from the default.
        menu.Tap(MainMenuScreen.OneAnswerSwitchName);
        Assert.False(settings.OneAnswerBoards);
    }

    [Fact]
    public void The_page_shows_each_skill_s_level_and_today_s_streak()
    {
        // The five levels differ (3 to 7), so a level shown under the wrong skill fails.
        var menu = MenuStage.Open(profile: MenuStage.SetDistinctLevels);

        menu.Tap("TabPlayer");

        Assert.Equal("Math\n3", menu.Text("MathSkill"));
        Assert.Equal("Visual\n4", menu.Text("VisualSkill"));
        Assert.Equal("Tactical\n5", menu.Text("TacticalSkill"));
        Assert.Equal("Fast\n6", menu.Text("FastSkill"));
        Assert.Equal("Memory\n7", menu.Text("MemorySkill"));
        Assert.Equal("Daily streak: 1/7", menu.Text("DailyStreakText"));
    }

    [Fact]
    public void The_page_shows_the_grand_total_and_every_achievement_unlocked_or_what_unlocks_it()
    {
        var services = new MemoryGameServices();
        var ids = new GameSettings().AchievementIds;
        // These two are unlocked before the menu opens; the services know achievements by id,
        // while the page's element names use the keys.
        services.UnlockAchievement(ids["pointsInOneGame50"]);
        services.UnlockAchievement(ids["streak7Days"]);
        var menu = MenuStage.Open(profile: d => d.m_allPoints = 1234, services: services).Tap("TabPlayer");

        Assert.Equal("1234", menu.Text("TotalPoints"));
        // Unlocked and locked differ by picture and by words, not by colour alone.
        (string Key, string Picture, string State)[] expected =
        [
            ("pointsInOneGame10", Pictures.Lock, "Score 10 points in one run"),
            ("pointsInOneGame50", Pictures.Trophy, "UNLOCKED"),
            ("streak7Days", Pictures.Trophy, "UNLOCKED"),
            ("streak360Days", Pictures.Lock, "Play 360 days in a row"),
        ];
        foreach (var (key, picture, state) in expected)
        {
            Assert.Equal(picture, menu.Get("AchievementIcon_" + key).Require<Image>().Picture);
            Assert.Equal(state, menu.Text("AchievementState_" + key));
        }
        // The four rows above are samples. This counts the keys that have exactly one title on the
        // page, so a missing or a doubled achievement makes the count fall short.
        Assert.Equal(GameSettings.AchievementKeys.Count, GameSettings.AchievementKeys.Count(k => menu.Count("AchievementTitle_" + k) == 1));

        // Unlocked while the menu is open (the streak's daily check), shown the next time the page is.
        services.UnlockAchievement(ids["pointsInOneGame10"]);
        // Leaving the tab and coming back is enough to refresh the states; the menu itself is not
        // reopened.
        menu.Tap("TabGames").Tap("TabPlayer");
        Assert.Equal("UNLOCKED", menu.Text("AchievementState_pointsInOneGame10"));
    }

    [Theory]
    [InlineData("Math", "Kakurasu and Skyscrapers")]
    [InlineData("Visual", "Numbers Tab and Network")]
    [InlineData("Tactical", "Neighbours and Ships")]
    [InlineData("Fast", "Pattern Search and Warehouse")]
    [InlineData("Memory", "Chain of Symbols and Rotating Matrix")]
    public void A_part_of_the_brain_opens_its_skill_s_explanation_and_closes_the_others(string skill, string games)
    {
        // One explanation is already open before the tap under test, so the other rows prove that
        // it gets closed. In the Math row the same lobe is tapped twice and its explanation must
        // stay open.
        var menu = MenuStage.Open().Tap("TabPlayer").Tap("MathLobe");

        menu.Tap(skill + "Lobe");

        foreach (var other in MiniGames.Categories.Select(MiniGames.Name))
            Assert.Equal(other == skill, menu.IsShown(other + "Info"));
        Assert.True(menu.Host.Flag(skill + "Info", PlayerBrain.ActiveFlag));
        Assert.EndsWith("Trained by " + games + ".", menu.Text(skill + "InfoText"));

        menu.Tap("Close" + skill + "Info");

        Assert.False(menu.IsShown(skill + "Info"));
        // The hidden panel is looked up through the runtime: besides disappearing, it must have
        // its animator flag cleared.
        Assert.False(menu.Runtime.FindAnywhere(skill + "Info")!.Require<Animator>().GetBool(PlayerBrain.ActiveFlag));
    }

    [Fact]
    public void A_part_of_the_brain_takes_taps_on_its_disc_only()
    {
        var menu = MenuStage.Open().Tap("TabPlayer");
        var math = menu.Get("MathLobe");
        var tactical = menu.Get("TacticalLobe");
        // The corner of the Math disc's square that lies inside the Tactical disc, drawn below it.
        var corner = math.WorldCenter + new Vector2(math.Size.X * 0.47f, -math.Size.Y * 0.47f);
        // Both checks guard the layout the test relies on. A step of 0.47 of the size along both
        // axes ends about 0.66 of the width from the centre, beyond the disc's radius of 0.5 but
        // still within its square. If the lobes are moved, the test stops here and not at a
        // puzzling tap result.
        Assert.True(Vector2.Distance(corner, math.WorldCenter) > math.Size.X / 2f);
        Assert.True(Vector2.Distance(corner, tactical.WorldCenter) < tactical.Size.X / 2f);

        menu.TapAt(corner);

        Assert.True(menu.IsShown("TacticalInfo"));
        Assert.False(menu.IsShown("MathInfo"));
    }
}

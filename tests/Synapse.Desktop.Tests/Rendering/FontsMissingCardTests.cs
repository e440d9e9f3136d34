/*
 * Checks that the notice about missing fonts is posted once for each state folder, and on every
 * start when there is no folder. A start is imitated by a new headless host with an empty menu, so
 * the folder passed to PostOnce is what the test carries from one start to the next. PostOnce
 * returns whether it posted, and the frames run afterwards let the card appear.
 */
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game.Profile;

namespace Synapse.Desktop.Tests.Rendering;

public class FontsMissingCardTests
{
    [Fact]
    public void The_first_start_without_fonts_names_the_packages_and_later_starts_say_nothing()
    {
        var state = Directory.CreateTempSubdirectory("synapse-state-").FullName;
        try
        {
            var first = Start();
            Assert.True(FontsMissingCard.PostOnce(first.Runtime, state));
            first.Frames(2);
            Assert.True(first.IsShown(NoticeCard.CardName));
            Assert.Equal(FontsMissingCard.Title, first.Text(NoticeCard.TitleName));
            Assert.Contains("fontconfig", first.Text(NoticeCard.TextName));
            Assert.Contains("fonts-dejavu-core", first.Text(NoticeCard.TextName));
            first.Tap(NoticeCard.OkButtonName).Frames(1);
            Assert.False(first.IsShown(NoticeCard.CardName));

            // A fresh host with the same folder: the false below must come from what the first
            // start left there.
            var second = Start();
            Assert.False(FontsMissingCard.PostOnce(second.Runtime, state));
            second.Frames(2);
            // Searching for the card itself is stricter than asking whether it is shown, as a
            // hidden one would fail too.
            Assert.Null(second.Runtime.FindAnywhere(NoticeCard.CardName));
        }
        finally
        {
            Directory.Delete(state, recursive: true);
        }
    }

    [Fact]
    public void Without_a_state_folder_to_remember_it_every_start_tells()
    {
        for (var start = 0; start < 2; start++)
        {
            var host = Start();
            // With null there is nowhere to record the notice, so both rounds must post it.
            Assert.True(FontsMissingCard.PostOnce(host.Runtime, stateFolder: null));
            host.Frames(2);
            Assert.True(host.IsShown(NoticeCard.CardName));
        }
    }

    private static HeadlessHost Start() => new HeadlessHost(rt => rt.RegisterScreen("Menu", _ => { })).Open("Menu");
}

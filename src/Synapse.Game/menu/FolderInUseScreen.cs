using Synapse.Engine;
using Synapse.Game.Profile;

namespace Synapse.Game.Menu;

/// <summary>
/// The only screen of a copy started on a data folder that another copy holds: the game's name and a
/// card that says so. Its QUIT (and the back key) ends this copy, which never touched the folder.
/// </summary>
public static class FolderInUseScreen
{
    public const string Name = "FolderInUse";
    public const string Title = "ALREADY RUNNING";
    public const string QuitCaption = "QUIT";

    public static string Text(string folder) =>
        "Synapse is already running with this data folder:\n" + NoticeCard.BreakPath(folder)
        + "\n\nOne copy at a time keeps its files there, so neither saves over what the other won or bought. Switch to the open window, or close it and start the game again.";

    public static void Build(Element root, string folder)
    {
        var runtime = root.Runtime ?? throw new InvalidOperationException("The screen is built outside a runtime.");
        root.AddChild("MainMenuExit").Add(new MainMenuExit());
        MainMenuScreen.BuildTitle(root);
        NoticeCard.Post(runtime, Title, Text(folder), button: QuitCaption, then: runtime.Quit);
    }
}

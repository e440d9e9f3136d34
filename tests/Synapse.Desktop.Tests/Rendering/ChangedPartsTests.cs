namespace Synapse.Desktop.Tests.Rendering;

/// <summary>
/// The window draws again only the parts of the canvas that changed since the last frame. A part
/// missed leaves stale pixels that stay until something else covers them, so the last frame of a
/// busy script shows them: it must equal, byte for byte, the same run drawn whole every frame.
/// </summary>
public class ChangedPartsTests
{
    public static TheoryData<string, string[]> Runs => new()
    {
        // Pages of the walkthrough slide and fade over the cards; the last one closes it.
        { "menu walkthrough", ["--script", "wait:4;tap:NextTutorialButton;wait:0.3;tap:NextTutorialButton;wait:0.6;tap:SkipTutorialButton;wait:0.4;tap:TabPlayer;wait:0.3"] },
        // The countdown, the board coming in, a shaded cell, the clock ticking and a wrong check's popup.
        { "board", ["--screen", "Kakurasu", "--script", "wait:4;tap:LevelButton0;wait:4.5;tap:Cell_1_1;wait:0.3;tap:Cell_2_3;wait:1.2"] },
        // Belts and boxes moving in parts of the canvas far apart, each drawn again on its own.
        { "moving belts", ["--screen", "Warehouse", "--script", "wait:4;tap:LevelButton0;wait:7"] },
        // The countdown's digit changing on its card, drawn from the card up, over the start menu.
        { "countdown on its card", ["--screen", "Neighbours", "--script", "wait:4;tap:LevelButton0;wait:1.7"] },
        // A matrix that turns by itself, caught mid-turn.
        { "turning matrix", ["--screen", "RotatingMatrix", "--script", "wait:4;tap:LevelButton0;wait:6.3"] },
        // A texture of the window's own size, whose pixels each cover more than one canvas unit (2.4 here):
        // a changed part's box is widened to whole pixels, and what touches those must be drawn again.
        { "board at window size", ["--window-size", "450x800", "--screenshot-as-shown", "--screen", "Kakurasu", "--script", "wait:4;tap:LevelButton0;wait:4.5;tap:Cell_1_1;wait:0.3;tap:Cell_2_3;wait:1.2"] },
        { "walkthrough at window size", ["--window-size", "333x592", "--screenshot-as-shown", "--script", "wait:4;tap:NextTutorialButton;wait:0.3;tap:NextTutorialButton;wait:0.6;tap:SkipTutorialButton;wait:0.4"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Runs))]
    public void Drawing_what_changed_gives_the_picture_of_drawing_everything(string what, string[] script)
    {
        WindowTests.RequireDisplay();
        var folder = Directory.CreateTempSubdirectory("synapse-parts-").FullName;
        try
        {
            var parts = Shot(folder, "parts", script, []);
            var whole = Shot(folder, "whole", script, ["--redraw-all"]);

            Assert.True(parts.SequenceEqual(whole), $"{what}: the canvas drawn by its changed parts differs from the one drawn whole");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] Shot(string folder, string name, string[] script, string[] extra)
    {
        var png = Path.Combine(folder, name + ".png");
        var data = Path.Combine(folder, name);
        var run = DesktopProcess.Run([.. script, .. extra, "--seed", "5", "--screenshot", png, "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Errors}");
        return File.ReadAllBytes(png);
    }
}

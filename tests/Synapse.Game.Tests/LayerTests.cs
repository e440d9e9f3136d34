using System.Text.RegularExpressions;

namespace Synapse.Game.Tests;

/// <summary>
/// The game's folders point one way: ui and platform at the bottom, then the profile, the services,
/// the run, the games, the menu, and the replay of recorded runs on top. A reference the other way
/// makes a cycle that no test of one folder alone would notice, so the sources themselves are read.
/// </summary>
public partial class LayerTests
{
    private static readonly Dictionary<string, string[]> s_mayUse = new()
    {
        ["ui"] = [],
        ["platform"] = ["Ui"],
        ["profile"] = ["Platform", "Ui"],
        ["services"] = ["Profile", "Platform", "Ui"],
        ["run"] = ["Services", "Profile", "Platform", "Ui"],
        ["games"] = ["Games", "Run", "Services", "Profile", "Platform", "Ui"],
        ["menu"] = ["Games", "Run", "Services", "Profile", "Platform", "Ui"],
        ["replay"] = ["Menu", "Games", "Run", "Services", "Profile", "Platform", "Ui"],
    };

    [GeneratedRegex(@"Synapse\.Game\.(Ui|Platform|Profile|Services|Run|Games|Menu|Replay)\b")]
    private static partial Regex GameNamespace();

    [Fact]
    public void No_folder_of_the_game_reaches_up_a_layer()
    {
        var source = Path.Combine(RepositoryRoot(), "src", "Synapse.Game");
        var wrong = new List<string>();
        foreach (var (folder, allowed) in s_mayUse)
        {
            var own = folder == "games" ? "Games" : char.ToUpperInvariant(folder[0]) + folder[1..];
            foreach (var file in Directory.EnumerateFiles(Path.Combine(source, folder), "*.cs", SearchOption.AllDirectories))
                foreach (Match m in GameNamespace().Matches(File.ReadAllText(file)))
                {
                    var used = m.Groups[1].Value;
                    if (used != own && !allowed.Contains(used)) wrong.Add($"{Path.GetRelativePath(source, file)} uses {used}");
                }
        }
        Assert.Empty(wrong.Distinct());
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Synapse.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the repository.");
    }
}

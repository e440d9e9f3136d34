/*
 * Checks the file that holds the player's name and the credentials for each server. A
 * PlayerIdentity reads it when constructed and writes it when something is remembered or chosen,
 * so the tests build a second one on the same folder to see what was saved. The rest covers the
 * file's access mode and what is rescued from a damaged file.
 */
using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

public sealed class PlayerIdentityTests : IDisposable
{
    private const string Server = "http://127.0.0.1:5090/";
    /// <summary>
    /// An identifier of 32 characters and a secret of 43, a shape the reader accepts; the damaged
    /// cases below show a shorter secret being turned down.
    /// </summary>
    private static readonly PlayerCredentials Ann = new(new string('a', 32), new string('S', 43));

    private readonly TempFolder m_folder = new();
    private readonly MemoryLog m_log = new();

    public void Dispose() => m_folder.Dispose();

    private string FilePath => m_folder.File(PlayerIdentity.FileName);

    [Fact]
    public void Credentials_are_kept_for_their_server_read_back_at_the_next_start_and_only_the_owner_may_read_them()
    {
        var identity = new PlayerIdentity(m_folder.Path, m_log);
        identity.Remember(Server, Ann);
        identity.ChooseName("Ann");
        identity.NameAccepted(Server, "Ann");

        var again = new PlayerIdentity(m_folder.Path, m_log);

        Assert.Equal(Ann, again.CredentialsFor(Server));
        // Credentials are looked up by server address, so those of one server are not handed out
        // for another.
        Assert.Null(again.CredentialsFor("http://other.example/"));
        Assert.Equal(("Ann", "Ann"), (again.Name, again.AcceptedName(Server)));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.Empty(m_log.Lines);
        // The folder holds the one file: saving left no temporary and reading set no damaged copy
        // aside.
        Assert.Equal([PlayerIdentity.FileName], m_folder.Names());
    }

    [Fact]
    public void A_file_others_could_read_is_written_again_for_its_owner_only()
    {
        // Windows has no Unix file modes to set or read.
        if (OperatingSystem.IsWindows()) return;
        new PlayerIdentity(m_folder.Path, m_log).Remember(Server, Ann);
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Choosing a name makes the identity save, and the save must bring the mode from 0644 back
        // to 0600.
        new PlayerIdentity(m_folder.Path, m_log).ChooseName("Ann");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    /// <summary>
    /// The kept count takes the name and each server as one entry: a bad name leaves the server
    /// (1), a bad secret leaves the name (1), and a text that can't be parsed leaves 0.
    /// </summary>
    public static TheoryData<string, string, int, bool> Damaged => new()
    {
        // what the file holds, its story, entries kept, whether Ann's credentials survive
        { "{ \"name\": \"Ann\", \"servers\": { \"http://127.0.0.1:5090/\": { \"id\": \"aa", "cut off", 0, false },
        { "[]", "not an object", 0, false },
        { $$"""{ "name": "A!", "servers": { "{{Server}}": { "id": "{{Ann.Id}}", "secret": "{{Ann.Secret}}" } } }""", "a name that breaks the rule", 1, true },
        { $$"""{ "name": "Ann", "servers": { "{{Server}}": { "id": "{{Ann.Id}}", "secret": "short" } } }""", "a secret no server gives", 1, false },
        { $$"""{ "name": "Ann", "servers": { "ftp://x/": { "id": "{{Ann.Id}}", "secret": "{{Ann.Secret}}" } } }""", "a server that is no address", 1, false },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_with_a_card_keeping_what_still_reads(string content, string story, int kept, bool annKept)
    {
        File.WriteAllText(FilePath, content);
        var repairs = new FileRepairs();
        var told = new List<FileRepairs.Repair>();
        // Listening has to start before the identity is built, because the constructor does the
        // reading and reports the repair.
        repairs.Listen(told.Add);

        var identity = new PlayerIdentity(m_folder.Path, m_log, repairs: repairs);

        Assert.True(annKept == (identity.CredentialsFor(Server) == Ann), story);
        var repair = Assert.Single(told);
        Assert.Equal((PlayerIdentity.RepairedTitle, kept), (repair.Title, repair.Kept));
        // The copy holds the damaged text unchanged, so what wasn't rescued can still be recovered
        // by hand.
        Assert.Equal(content, File.ReadAllText(repair.Copy));
        Assert.Contains(m_folder.Names(), n => n.StartsWith(PlayerIdentity.FileName + ".damaged-", StringComparison.Ordinal));
        // What was kept is written again; nothing kept leaves no file until the next player is made.
        Assert.Equal(kept > 0, File.Exists(FilePath));
    }
}

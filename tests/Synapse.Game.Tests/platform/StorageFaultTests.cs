/*
 * Runs the game on data folders that fail and checks both what the player is told and what is left
 * on disk. FileStage boots the game on a folder, buys packs and unlocks achievements through the
 * running game, while Contents, Tree, Transactions and Achievements read the result back from the
 * files. SmallDisk supplies a tiny mounted disk to fill or make read-only; where it cannot be
 * mounted, a test skips or falls back on folder permissions. Most checks compare a snapshot taken
 * before the fault with one taken after it, so the files have to be written before the fault is
 * set up.
 */
using System.Diagnostics;
using System.Xml.Linq;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;
using Xunit.Abstractions;

namespace Synapse.Game.Tests.Platform;

/// <summary>
/// The game's three files (profile, purchase journal, achievements) on a real file system that
/// fails under it: full, read-only, or gone while the game runs. The game plays on, tells the
/// player when nothing is kept, never leaves a torn file, and writes everything back once it can.
/// </summary>
public sealed class StorageFaultTests(ITestOutputHelper output)
{
    /// <summary>
    /// The order matters: index 0 is the profile, 1 the purchase journal and 2 the achievements,
    /// and the tests and Transactions pick files by these positions.
    /// </summary>
    private static readonly string[] GameFiles =
        [SaveManager.SaveKey + FilePreferenceStore.FileEnding, PurchaseJournal.Key + FilePreferenceStore.FileEnding, FileGameServices.FileName];

    [Fact]
    public void On_a_full_disk_the_game_plays_on_keeps_the_old_files_whole_and_writes_again_once_there_is_room()
    {
        using var disk = SmallDisk.TryMount(512, out var why);
        if (disk is null)
        {
            output.WriteLine("skipped: a small tmpfs cannot be mounted here (" + why + ")");
            return;
        }
        var game = FileStage.Open(disk.Path);
        game.BuyPack("Buy50Button").Unlock(0);
        // All three files exist by now, which Contents needs: the purchase and the unlock come
        // first for that reason.
        var before = Contents(disk.Path);

        // The disk is full only inside this block; leaving it deletes the filler file, and the
        // steps below it run with room again.
        using (disk.Fill())
        {
            game.BuyPack("Buy150Button").Unlock(1);

            // 3 is the paid energy FileStage.Open puts in a new profile, and each pack adds its
            // own amount, so memory holds 203 while the files still say 53.
            Assert.Equal(3 + 50 + 150, game.Profile.m_paidPlayerEnergy);
            Assert.Equal(before, Contents(disk.Path));
            Assert.DoesNotContain(Directory.GetFiles(disk.Path), f => f.EndsWith(DurableFile.TempSuffix, StringComparison.Ordinal));
            Assert.Contains("Its disk is full.", game.Told(SaveManager.NotSavedTitle));
        }
        // This purchase gives the game a reason to save again. The stored total of 253 and the
        // three transactions can only come out right if the 150 pack, bought while the disk was
        // full, was kept in memory and written along with it.
        game.BuyPack("Buy50Button");

        Assert.Equal(3 + 50 + 150 + 50, game.StoredProfile.m_paidPlayerEnergy);
        Assert.Equal(3, Transactions(disk.Path));
        // Achievement 1 was unlocked on the full disk. A further unlock writes the file again, and
        // the count of 3 shows that the earlier one went with it.
        game.Unlock(2);
        Assert.Equal(3, Achievements(disk.Path));
    }

    [Fact]
    public void A_read_only_data_folder_is_read_played_on_and_never_written()
    {
        using var disk = SmallDisk.TryMount(512, out var why);
        string folder;
        TempFolder? plain = null;
        // The plain folder is kept in its own variable so that the finally block can restore and
        // delete it; a mounted disk is released by its using declaration.
        if (disk is null) folder = (plain = new TempFolder()).Path;
        else folder = disk.Path;
        try
        {
            FileStage.Open(folder).BuyPack("Buy50Button").Unlock(0);
            var before = Contents(folder);
            // A remount binds every user, while permission bits do not bind root, so the fallback
            // has to be probed before the test relies on it.
            if (disk is not null) disk.MakeReadOnly();
            else SetMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (CanWrite(folder))
            {
                output.WriteLine($"skipped: the folder cannot be made read-only here (no mount: {why}; permissions do not bind this user)");
                return;
            }

            // A second game on the same folder finds the stored profile and does not seed a new
            // one, so the 53 below was read from the read-only file.
            var game = FileStage.Open(folder);
            Assert.Equal(3 + 50, game.Profile.m_paidPlayerEnergy);
            // Told at once: the game saves as the menu opens.
            Assert.Contains(disk is null ? "(access denied)" : "It is on a read-only disk.", game.Told(SaveManager.NotSavedTitle));
            game.BuyPack("Buy150Button").Unlock(1);

            Assert.Equal(3 + 50 + 150, game.Profile.m_paidPlayerEnergy);
            Assert.Equal(before, Contents(folder));
        }
        finally
        {
            if (plain is not null)
            {
                // Entries can be removed only from a folder that is writable, so the mode goes
                // back before the temporary folder is disposed.
                SetMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                plain.Dispose();
            }
        }
    }

    /// <summary>Ways a data folder can be out of use from the start.</summary>
    public enum Unusable { IsAFile, UnderAFile, MayNotEnter, MayNotCreate }

    [Theory]
    [InlineData(Unusable.IsAFile, StorageFault.NotAFolder, "It is a file, not a folder.")]
    [InlineData(Unusable.UnderAFile, StorageFault.NotAFolder, "on its way is a file, not a folder.")]
    [InlineData(Unusable.MayNotEnter, StorageFault.AccessDenied, "(access denied)")]
    [InlineData(Unusable.MayNotCreate, StorageFault.AccessDenied, "(access denied)")]
    public void A_data_folder_that_cannot_be_used_brings_the_card_naming_it_and_why_and_is_never_written(Unusable how, StorageFault fault, string reason)
    {
        using var parent = new TempFolder();
        var folder = Path.Combine(parent.Path, "synapse");
        switch (how)
        {
            case Unusable.IsAFile:
                File.WriteAllText(folder, "a file of the player's");
                break;
            case Unusable.UnderAFile:
                File.WriteAllText(folder, "a file of the player's");
                // The path now runs through a file, so the folder can be neither opened nor
                // created.
                folder = Path.Combine(folder, "data");
                break;
            case Unusable.MayNotEnter:
                // A real profile is stored before the folder is closed, so there is something in
                // it that the game must not overwrite.
                FileStage.Open(folder).BuyPack("Buy50Button");
                SetMode(folder, UnixFileMode.None);
                break;
            case Unusable.MayNotCreate:
                SetMode(parent.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
        }
        var before = Tree(parent.Path);

        FileStage? game = null;
        // Modes bind here as for a player's account, also when the tests run as root.
        PlainUser.Run(() => game = FileStage.OpenUnusable(folder));
        // The modes are restored before the checks so that the tree can be read and deleted. The
        // purchase further down therefore runs on a folder that is usable again, and the game must
        // still leave it alone.
        SetMode(parent.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (Directory.Exists(folder)) SetMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.Equal(fault, game!.Preferences.Problem?.Fault);
        Assert.True(game.IsShown(NoticeCard.CardName));
        Assert.Equal(SaveManager.NotSavedTitle, game.Text(NoticeCard.TitleName));
        var text = game.Text(NoticeCard.TextName);
        // The card may break a long path over several lines, so the line breaks are taken out
        // before the search.
        Assert.Contains(folder, text.Replace("\n", ""));
        Assert.Contains(reason, text);
        Assert.Contains("not being saved", text);
        // The game plays on in memory, and leaves the folder as it found it.
        game.BuyPack("Buy50Button");
        // The total is 50 and not 53, because OpenUnusable seeds no profile and the one stored in
        // the closed folder could not be read.
        Assert.Equal(50, game.Profile.m_paidPlayerEnergy);
        // The tree includes the parent, so a folder or file newly created there would show up as
        // an extra key.
        Assert.Equal(before, Tree(parent.Path));
    }

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_comes_back_with_everything_in_play()
    {
        using var parent = new TempFolder();
        var folder = Path.Combine(parent.Path, "synapse");
        var game = FileStage.Open(folder);
        game.BuyPack("Buy50Button").Unlock(0);

        Directory.Delete(folder, recursive: true);
        // The purchase and the unlock write different files, and each must cope with the missing
        // folder. The counts of 2 below include the pack and the achievement from before the
        // deletion, which now exist only in memory.
        game.BuyPack("Buy150Button").Unlock(1);

        Assert.Equal(3 + 50 + 150, game.StoredProfile.m_paidPlayerEnergy);
        Assert.Equal(2, Transactions(folder));
        Assert.Equal(2, Achievements(folder));
        Assert.Null(game.Told(SaveManager.NotSavedTitle));
    }

    [Fact]
    public void A_profile_written_by_a_later_version_is_played_and_saved_with_what_this_version_does_not_know()
    {
        using var folder = new TempFolder();
        var later = XElement.Parse(Helper.Serialize(ScreenStage<FileStage>.ReturningPlayer(d => d.m_paidPlayerEnergy = 3)));
        // One unknown element stands between known fields and the other is nested at the end, so
        // both positions and inner content must survive the save.
        later.Element("m_paidPlayerEnergy")!.AddAfterSelf(new XElement("m_energyCap", "9"));
        later.Add(new XElement("m_seasonPass", new XElement("tier", "3")));
        File.WriteAllText(folder.File(GameFiles[0]), later.ToString());

        var game = FileStage.Open(folder.Path).BuyPack("Buy50Button");

        var stored = XElement.Parse(File.ReadAllText(folder.File(GameFiles[0])));
        Assert.Equal("53", stored.Element("m_paidPlayerEnergy")?.Value);
        Assert.Equal("9", stored.Element("m_energyCap")?.Value);
        Assert.Equal("3", stored.Element("m_seasonPass")?.Element("tier")?.Value);
        Assert.DoesNotContain(folder.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
        // The expression is null only when neither notice was posted.
        Assert.Null(game.Told(SaveManager.RepairedTitle) ?? game.Told(SaveManager.NewProfileTitle));
    }

    /// <summary>Every file and folder under <paramref name="root"/> with each file's bytes.</summary>
    private static Dictionary<string, string> Tree(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Append(root)
            .ToDictionary(p => p, p => File.Exists(p) ? Convert.ToBase64String(File.ReadAllBytes(p)) : "folder");

    /// <summary>
    /// Throws when one of the three files is missing, so call it only after a purchase and an
    /// unlock have created them.
    /// </summary>
    private static Dictionary<string, string> Contents(string folder) =>
        GameFiles.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(folder, f)));

    private static int Transactions(string folder) =>
        XElement.Parse(File.ReadAllText(Path.Combine(folder, GameFiles[1]))).Elements("transaction").Count();

    /// <summary>
    /// A new instance loads the file from disk, so the count does not come from the running game's
    /// memory.
    /// </summary>
    private static int Achievements(string folder) =>
        new FileGameServices(folder, new GameSettings(), new MemoryLog()).Unlocked.Count;

    /// <summary>
    /// Does nothing on Windows, where Unix modes cannot be set.
    /// </summary>
    private static void SetMode(string folder, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, mode);
    }

    /// <summary>
    /// Tries a real write instead of reading the mode bits, since those do not bind every user. The
    /// probe is deleted again so that it does not stay among the game's files.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The whole game on the main menu, its files in a data folder as on the desktop.</summary>
    private sealed class FileStage : ScreenStage<FileStage>
    {
        private readonly GameSettings m_settings = new();
        /// <summary>
        /// Set only by Open. A stage from OpenUnusable leaves it null, so Unlock must not be called
        /// on one.
        /// </summary>
        private FileGameServices m_services = null!;

        public static FileStage Open(string folder)
        {
            var stage = new FileStage();
            var store = new FilePreferenceStore(folder);
            // Seeds a profile with 3 paid energy only when none is stored, so opening a folder
            // again continues with what is there.
            if (!store.HasKey(SaveManager.SaveKey)) store.SetString(SaveManager.SaveKey, Helper.Serialize(ReturningPlayer(d => d.m_paidPlayerEnergy = 3)));
            stage.m_services = new FileGameServices(folder, stage.m_settings, new MemoryLog());
            return Boot(stage, "MainMenu", new SeededRandom(1), null, DevicePlatform.Linux, store: store, services: stage.m_services);
        }

        /// <summary>
        /// Taps through the shop as a player would, advancing time after each tap so the next
        /// button is up before it is tapped.
        /// </summary>
        public FileStage BuyPack(string button)
        {
            // The notice that nothing is kept may come first: the player reads it and goes on.
            while (IsShown(NoticeCard.OkButtonName)) Tap(NoticeCard.OkButtonName).Advance(0.5);
            Tap("TabShop").Advance(0.5).Tap(button).Advance(0.5).Tap(PurchaseCard.BuyButtonName).Advance(1);
            return this;
        }

        /// <summary>
        /// Takes a position in the settings' list of achievement ids and goes straight to the
        /// services, without playing for it.
        /// </summary>
        public FileStage Unlock(int achievement)
        {
            m_services.UnlockAchievement(m_settings.AchievementIds.Values.ElementAt(achievement));
            return this;
        }

        /// <summary>The text of the notice with this title, shown now or waiting its turn; null when none was posted.</summary>
        public string? Told(string title) =>
            Texts(Runtime.ScreenRoot).Concat(Texts(Runtime.PersistentRoot))
                .FirstOrDefault(t => t.Owner.Name == NoticeCard.TitleName && t.Value == title)?.Owner.Parent?.FindChild(NoticeCard.TextName)?.Get<Text>()?.Value;

        /// <summary>The game on a folder it may not be able to use, opened as the desktop opens it.</summary>
        public static FileStage OpenUnusable(string folder) =>
            Boot(new FileStage(), "MainMenu", new SeededRandom(1), null, DevicePlatform.Linux, store: FilePreferenceStore.Open(folder));

        /// <summary>
        /// Walks the tree depth first, an element before its children.
        /// </summary>
        private static IEnumerable<Text> Texts(Element e)
        {
            if (e.Get<Text>() is { } t) yield return t;
            foreach (var c in e.Children)
                foreach (var x in Texts(c)) yield return x;
        }
    }
}

/// <summary>
/// A tmpfs of a few hundred KiB mounted for one test: a disk that fills up, or one made read-only.
/// Null where mounting is not allowed.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    /// <summary>
    /// Private, so an instance exists only after TryMount has mounted the path.
    /// </summary>
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk? TryMount(int kib, out string why)
    {
        var path = Directory.CreateTempSubdirectory("synapse-disk-").FullName;
        if (Run("mount", ["-t", "tmpfs", "-o", $"size={kib}k,mode=0755", "tmpfs", path], out why)) return new SmallDisk(path);
        // The mount failed, so the empty mount point is removed and the caller gets null with the
        // reason in the out parameter.
        Directory.Delete(path);
        return null;
    }

    /// <summary>
    /// Throws instead of reporting false: the disk is already mounted here, so a refusal is an
    /// error and no reason to skip.
    /// </summary>
    public void MakeReadOnly()
    {
        if (!Run("mount", ["-o", "remount,ro", Path], out var why)) throw new InvalidOperationException("remount read-only failed: " + why);
    }

    /// <summary>Fills the disk to the last byte; disposing the filler frees the room again.</summary>
    public IDisposable Fill()
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        var chunk = new byte[4096];
        // A buffer size of 1 turns off the stream's own buffering, so a full disk shows up as an
        // IOException inside the loops below and not later when the stream is closed.
        using (var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            try
            {
                while (true) stream.Write(chunk);
            }
            catch (IOException)
            {
            }
            // The last chunk may have gone only in part: the odd bytes too.
            try
            {
                while (true) stream.WriteByte(0);
            }
            catch (IOException)
            {
            }
        }
        return new Filler(filler);
    }

    private sealed class Filler(string path) : IDisposable
    {
        public void Dispose() => File.Delete(path);
    }

    public void Dispose()
    {
        // The lazy unmount detaches the disk even while something still has a file open on it. A
        // failure is ignored, as is a mount point that cannot be deleted, so cleaning up does not
        // fail the test.
        Run("umount", ["-l", Path], out _);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// True only for exit code 0. The reason is whatever the command wrote to its error stream, or
    /// the system's message when the command could not be started at all.
    /// </summary>
    private static bool Run(string command, string[] args, out string why)
    {
        why = "";
        try
        {
            using var p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            // Reading to the end before waiting keeps the command from blocking on a full error
            // pipe while this side waits for it to exit.
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            why = error.Trim();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = e.Message;
            return false;
        }
    }
}

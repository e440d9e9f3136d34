using System.Text.Json;
using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>
/// A player's id and secret on one game-services server, made by the server on first contact. The
/// secret is the player's only key there: it is never written to a log, and <see cref="ToString"/> leaves it out.
/// </summary>
public sealed record PlayerCredentials(string Id, string Secret)
{
    public const int IdLength = 32;
    public const int SecretLength = 43;

    /// <summary>The value of the Authorization header for this player.</summary>
    public string Header => "Bearer " + Id + "." + Secret;

    /// <summary>Whether these are credentials a server gives: 32 lower-case hex digits, 43 characters of base64url.</summary>
    public bool IsWellFormed
    {
        get
        {
            if (Id.Length != IdLength || Secret.Length != SecretLength) return false;
            foreach (var c in Id)
                if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
            foreach (var c in Secret)
                if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_')) return false;
            return true;
        }
    }

    public override string ToString() => "player " + Id;
}

/// <summary>
/// Who the player is to the game-services servers, kept in <see cref="FileName"/> in the data folder: the
/// display name the player chose, and for each server the credentials it gave and the name it last took.
/// The file holds secrets, so on Unix only its owner may read it (mode 0600); it is written durably after
/// every change. A damaged file is set aside and the player told; what still reads of it is kept, and a
/// server whose credentials were lost makes a new player at the next contact.
/// </summary>
public sealed class PlayerIdentity
{
    public const string FileName = "player.json";
    public const string RepairedTitle = "PLAYER FILE REPAIRED";
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly ILog m_log;
    private readonly TimeProvider m_time;
    private readonly FileRepairs? m_repairs;
    private readonly Dictionary<string, ServerEntry> m_servers = new(StringComparer.Ordinal);
    private bool m_writesHeld;

    /// <param name="directory">The data folder; null keeps everything in memory (a folder the game cannot use).</param>
    public PlayerIdentity(string? directory, ILog log, TimeProvider? time = null, FileRepairs? repairs = null)
    {
        m_log = log;
        m_time = time ?? TimeProvider.System;
        m_repairs = repairs;
        Path = directory is null ? null : System.IO.Path.Combine(System.IO.Path.GetFullPath(directory), FileName);
        Load();
    }

    /// <summary>The file; null when nothing is kept on the disk.</summary>
    public string? Path { get; }

    /// <summary>The display name the player chose; null before they chose one.</summary>
    public string? Name { get; private set; }

    public PlayerCredentials? CredentialsFor(string server) => m_servers.TryGetValue(server, out var e) ? e.Credentials : null;

    /// <summary>The name <paramref name="server"/> last took for this player; null when it took none.</summary>
    public string? AcceptedName(string server) => m_servers.TryGetValue(server, out var e) ? e.AcceptedName : null;

    /// <summary>The server made this player: kept on the disk before this returns (where the disk allows).</summary>
    public void Remember(string server, PlayerCredentials credentials)
    {
        m_servers[server] = new ServerEntry(credentials, null);
        Write();
    }

    /// <summary>The server no longer knows these credentials (its data was reset): the next contact makes a new player.</summary>
    public void Forget(string server)
    {
        if (m_servers.Remove(server)) Write();
    }

    public void ChooseName(string? name)
    {
        if (Name == name) return;
        Name = name;
        Write();
    }

    public void NameAccepted(string server, string name)
    {
        if (!m_servers.TryGetValue(server, out var e) || e.AcceptedName == name) return;
        m_servers[server] = e with { AcceptedName = name };
        Write();
    }

    private void Load()
    {
        if (Path is null || !File.Exists(Path)) return;
        string text;
        try
        {
            text = StoredFile.ReadText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // There but unreadable now: writing would destroy the credentials it may hold.
            m_writesHeld = true;
            m_log.Write($"Player: {Path} could not be read ({e.Message}); this session's player is kept in memory only.");
            return;
        }
        var (problem, kept) = Read(text);
        if (problem is null) return;
        string aside;
        try
        {
            aside = FilePreferenceStore.SetAsideFile(Path, m_time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_writesHeld = true;
            m_log.Write($"Player: {Path} could not be read ({problem}) nor moved aside ({e.Message}); this session's player is kept in memory only.");
            return;
        }
        m_log.Write($"Player: {Path} could not be read ({problem}); it was moved to {aside}, and the {kept} entries that still read were kept.");
        if (kept > 0) Write();
        m_repairs?.Report(RepairedTitle, FileName, aside, kept);
    }

    /// <summary>Reads what it can: the first problem met (null for none) and how many entries were kept.</summary>
    private (string? Problem, int Kept) Read(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return (e.Message, 0);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return ("it holds no object", 0);
            string? problem = null;
            var kept = 0;
            if (root.TryGetProperty("name", out var name))
            {
                if (name.ValueKind == JsonValueKind.String && DisplayName.Refusal(name.GetString()) is null)
                {
                    Name = name.GetString();
                    kept++;
                }
                else if (name.ValueKind != JsonValueKind.Null) problem = "its name is not a usable name";
            }
            if (root.TryGetProperty("servers", out var servers))
            {
                if (servers.ValueKind != JsonValueKind.Object) return (problem ?? "its servers are not an object", kept);
                foreach (var server in servers.EnumerateObject())
                {
                    if (ServerOf(server.Value) is { } entry && GameSettings.TryNormalizeServicesUrl(server.Name, out var url) && url == server.Name)
                    {
                        m_servers[url] = entry;
                        kept++;
                    }
                    else problem ??= $"the entry of the server {server.Name} is not usable";
                }
            }
            return (problem, kept);
        }
    }

    private static ServerEntry? ServerOf(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        string? Text(string property) => e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (Text("id") is not { } id || Text("secret") is not { } secret) return null;
        var credentials = new PlayerCredentials(id, secret);
        if (!credentials.IsWellFormed) return null;
        var accepted = Text("name");
        return new ServerEntry(credentials, DisplayName.Refusal(accepted) is null ? accepted : null);
    }

    private void Write()
    {
        if (Path is null || m_writesHeld) return;
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            if (Name is { } name) w.WriteString("name", name);
            w.WriteStartObject("servers");
            foreach (var (server, entry) in m_servers)
            {
                w.WriteStartObject(server);
                w.WriteString("id", entry.Credentials.Id);
                w.WriteString("secret", entry.Credentials.Secret);
                if (entry.AcceptedName is { } accepted) w.WriteString("name", accepted);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            DurableFile.WriteAllBytesDurably(Path, buffer.ToArray(), Mode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The player goes on in memory; the next change tries again.
            m_log.Write($"Player: {Path} could not be written: {e.Message}");
        }
    }

    private sealed record ServerEntry(PlayerCredentials Credentials, string? AcceptedName);
}

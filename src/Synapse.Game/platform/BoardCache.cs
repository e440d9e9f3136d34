using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>
/// The last answer of each board, kept in <see cref="FolderName"/> of the data folder (one file a board,
/// written durably), so that offline the leaderboard still shows what it last had, and how old it is. An
/// answer from another server than the one the game now uses is not shown. A damaged file is only a lost
/// answer: it is set aside and said in the log, and the next answer takes its place.
/// </summary>
public sealed class BoardCache
{
    public const string FolderName = "boards";

    private readonly ILog m_log;
    private readonly TimeProvider m_time;

    /// <param name="directory">The cache's folder (made on the first answer); null keeps nothing.</param>
    public BoardCache(string? directory, ILog log, TimeProvider? time = null)
    {
        Directory = directory is null ? null : Path.GetFullPath(directory);
        m_log = log;
        m_time = time ?? TimeProvider.System;
        if (Directory is not null) DurableFile.RemoveLeftovers(Directory);
    }

    public string? Directory { get; }

    public (BoardAnswer Answer, DateTimeOffset Fetched)? Read(string board, string server)
    {
        if (PathOf(board) is not { } path || !File.Exists(path)) return null;
        string text;
        try
        {
            text = StoredFile.ReadText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Write($"Boards: {path} could not be read ({e.Message}).");
            return null;
        }
        if (ServicesJson.FromCache(text) is not { } cached)
        {
            try
            {
                var aside = FilePreferenceStore.SetAsideFile(path, m_time);
                m_log.Write($"Boards: {path} is not a board's answer; it was moved to {aside}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                m_log.Write($"Boards: {path} is not a board's answer and could not be moved aside ({e.Message}).");
            }
            return null;
        }
        return cached.Server == server ? (cached.Answer, cached.Fetched) : null;
    }

    public void Write(string board, string server, DateTimeOffset fetched, string answer)
    {
        if (PathOf(board) is not { } path) return;
        try
        {
            System.IO.Directory.CreateDirectory(Directory!);
            DurableFile.WriteAllTextDurably(path, ServicesJson.Cached(server, fetched, answer) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_log.Write($"Boards: {path} could not be written ({e.Message}); the answer is shown but not kept.");
        }
    }

    private string? PathOf(string board) => Directory is null ? null : Path.Combine(Directory, board + ".json");
}

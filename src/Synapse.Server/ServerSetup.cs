using Synapse.Server.Runs;
using Synapse.Server.Store;

namespace Synapse.Server;

/// <summary>Bounds on what one address or player may ask of the server; every one is a setting (section "Limits").</summary>
public sealed record ServerLimits
{
    /// <summary>The largest run record taken: a real run of a few minutes packs to a few kilobytes.</summary>
    public int MaxRecordBytes { get; init; } = 1 << 20;
    /// <summary>The largest JSON body (a name, a list of achievement keys).</summary>
    public int MaxJsonBytes { get; init; } = 16 * 1024;
    public TimeSpan Window { get; init; } = TimeSpan.FromMinutes(1);
    /// <summary>Requests one address may make in a window, whatever they are.</summary>
    public int RequestsPerAddress { get; init; } = 600;
    /// <summary>Requests one player may make in a window, from any address.</summary>
    public int RequestsPerPlayer { get; init; } = 120;
    /// <summary>Players one address may create in a window: each is a row kept for good.</summary>
    public int NewPlayersPerAddress { get; init; } = 10;
    public int MaxAchievementsPerRequest { get; init; } = 64;
    public int MaxAchievementsPerPlayer { get; init; } = 1024;
    /// <summary>Replays running at once; more submissions wait their turn.</summary>
    public int ConcurrentVerifications { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);
}

/// <summary>What a server runs on: its store, its verifier, its clock and its limits.</summary>
public sealed class ServerSetup
{
    public required GameStore Store { get; init; }
    public required IRunVerifier Verifier { get; init; }
    /// <summary>The trusted clock: the time answer, and the day and week a run counts in.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
    /// <summary>The zone of the time answer; boards always count days and weeks in UTC.</summary>
    public TimeZoneInfo TimeAnswerZone { get; init; } = TimeZoneInfo.Utc;
    public ServerLimits Limits { get; init; } = new();

    /// <summary>The database the configuration names: PostgreSQL when ConnectionStrings:Postgres is set, else SQLite in the data folder.</summary>
    public static Database DatabaseFrom(IConfiguration configuration)
    {
        var postgres = configuration.GetConnectionString("Postgres");
        if (!string.IsNullOrWhiteSpace(postgres)) return Database.Postgres(postgres);
        var folder = configuration["DataDir"];
        if (string.IsNullOrWhiteSpace(folder))
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "synapse-server");
        return Database.Sqlite(Path.Combine(folder, "synapse.db"));
    }

    /// <summary>
    /// How far behind other servers on the database a board read may be (Boards:FreshWithinMs; 0, the
    /// default: never, each read waits for a check of the database begun after it arrived).
    /// </summary>
    public static TimeSpan FreshWithinFrom(IConfiguration configuration) =>
        int.TryParse(configuration["Boards:FreshWithinMs"], out var ms) && ms > 0 ? TimeSpan.FromMilliseconds(ms) : TimeSpan.Zero;

    public static ServerLimits LimitsFrom(IConfiguration configuration)
    {
        var section = configuration.GetSection("Limits");
        var d = new ServerLimits();
        int Int(string key, int fallback) => int.TryParse(section[key], out var v) && v > 0 ? v : fallback;
        return new ServerLimits
        {
            MaxRecordBytes = Int(nameof(d.MaxRecordBytes), d.MaxRecordBytes),
            MaxJsonBytes = Int(nameof(d.MaxJsonBytes), d.MaxJsonBytes),
            Window = TimeSpan.FromSeconds(Int("WindowSeconds", (int)d.Window.TotalSeconds)),
            RequestsPerAddress = Int(nameof(d.RequestsPerAddress), d.RequestsPerAddress),
            RequestsPerPlayer = Int(nameof(d.RequestsPerPlayer), d.RequestsPerPlayer),
            NewPlayersPerAddress = Int(nameof(d.NewPlayersPerAddress), d.NewPlayersPerAddress),
            MaxAchievementsPerRequest = Int(nameof(d.MaxAchievementsPerRequest), d.MaxAchievementsPerRequest),
            MaxAchievementsPerPlayer = Int(nameof(d.MaxAchievementsPerPlayer), d.MaxAchievementsPerPlayer),
            ConcurrentVerifications = Int(nameof(d.ConcurrentVerifications), d.ConcurrentVerifications),
        };
    }
}

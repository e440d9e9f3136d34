using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

/// <summary>
/// A game-services server in memory, answering as the real one does (players, runs counted once by
/// their content, achievements, names by the same rule, boards), with switches a test flips: nothing
/// answers (<see cref="Down"/>), the next answers fail with given statuses (<see cref="Failures"/>), or
/// calls stay in flight until released (<see cref="Holding"/>). A run's body "refuse REASON" is refused
/// with that reason.
/// </summary>
internal sealed class FakeServer : IServicesTransport
{
    public const string Url = "http://fake.test/";

    public sealed class Player(string secret)
    {
        public string Secret { get; } = secret;
        public string? Name { get; set; }
        public SortedSet<string> Keys { get; } = new(StringComparer.Ordinal);
        public List<string> Runs { get; } = new();
    }

    private readonly List<ServiceCall> m_held = new();
    private int m_made;

    public string Address => Url;

    public List<ServiceRequest> Requests { get; } = new();
    public Dictionary<string, Player> Players { get; } = new(StringComparer.Ordinal);
    /// <summary>Every run counted, by its content's hash, with the player it was counted for.</summary>
    public Dictionary<string, string> Counted { get; } = new(StringComparer.Ordinal);

    public bool Down { get; set; }
    public Queue<int> Failures { get; } = new();
    public TimeSpan? RetryAfter { get; set; }
    public bool Holding { get; set; }
    /// <summary>The body of every distribution's answer.</summary>
    public string Distribution { get; set; } = """{"game":"x","players":0,"bins":[],"me":null}""";

    /// <summary>The body of every board's answer; an empty board when null.</summary>
    public string? Board { get; set; }

    public IEnumerable<string> Paths => Requests.Select(r => r.Method + " " + r.Path);

    public ServiceCall Send(ServiceRequest request)
    {
        Requests.Add(request);
        var call = new ServiceCall(request);
        if (Holding) m_held.Add(call);
        else Settle(call);
        return call;
    }

    /// <summary>Answers the calls held in flight.</summary>
    public void Release()
    {
        var held = m_held.ToArray();
        m_held.Clear();
        foreach (var call in held) Settle(call);
    }

    /// <summary>Forgets every player, as a server whose data was reset would.</summary>
    public void Reset() => Players.Clear();

    public Player Only => Assert.Single(Players.Values);

    private void Settle(ServiceCall call)
    {
        if (Down)
        {
            call.Fail("Connection refused (fake.test:80)");
            return;
        }
        if (Failures.TryDequeue(out var status))
        {
            call.Answer(status, Error("poorly", "the server is poorly"), RetryAfter);
            return;
        }
        var (code, body) = Handle(call.Request);
        call.Answer(code, body);
    }

    private (int, string) Handle(ServiceRequest r)
    {
        var parts = r.Path.Split('/');
        if (r.Method == "POST" && r.Path == "v1/players")
        {
            var id = (++m_made).ToString("x32", CultureInfo.InvariantCulture);
            var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            Players[id] = new Player(secret);
            return (201, $$"""{"id":"{{id}}","secret":"{{secret}}"}""");
        }
        if (parts is ["v1", "boards", _, "distribution"]) return (200, Distribution);
        if (parts is ["v1", "boards", ..]) return (200, Board ?? """{"board":"x","period":"all","top":[],"me":null,"around":[]}""");
        if (parts is not ["v1", "players", var pid, var what]) return (404, Error("not_found", "no such address"));
        if (!Players.TryGetValue(pid, out var player) || r.Authorization != $"Bearer {pid}.{player.Secret}")
            return (401, Error("bad_credentials", "no player has this id and secret"));
        switch (r.Method, what)
        {
            case ("GET", "achievements"):
                return (200, Keys(player));
            case ("POST", "achievements"):
                foreach (var k in JsonDocument.Parse(r.Body!).RootElement.GetProperty("keys").EnumerateArray()) player.Keys.Add(k.GetString()!);
                return (200, Keys(player));
            case ("PUT", "name"):
                var name = JsonDocument.Parse(r.Body!).RootElement.GetProperty("name").GetString();
                if (DisplayName.Refusal(name) is { } refusal) return (400, Error("bad_name", refusal));
                player.Name = name;
                return (200, $$"""{"id":"{{pid}}","name":"{{name}}"}""");
            case ("POST", "runs"):
                var text = Encoding.UTF8.GetString(r.Body!);
                if (text.StartsWith("refuse ", StringComparison.Ordinal)) return (422, Error("refused", text["refuse ".Length..]));
                var hash = Convert.ToHexString(SHA256.HashData(r.Body!));
                var credited = Counted.TryAdd(hash, pid);
                if (credited) player.Runs.Add(text);
                return (200, $$"""{"credited":{{(credited ? "true" : "false")}},"game":"Kakurasu","score":{{text.Length}},"points":3,"boards":1,"reason":null,"daily":{"day":"2027-01-05","rank":4},"later":"fields"}""");
        }
        return (405, Error("bad_method", "not here"));
    }

    private static string Keys(Player p) => "{\"keys\":[" + string.Join(",", p.Keys.Select(k => "\"" + k + "\"")) + "]}";

    private static string Error(string error, string reason) => $$"""{"error":"{{error}}","reason":"{{reason}}"}""";
}

/// <summary>A clock a test moves by hand.</summary>
internal sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Now += by;
}

using System.Text;
using System.Text.Json;
using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>
/// The settings' file in the data folder, <see cref="FileName"/>: written with the defaults when
/// missing, so a player can see and edit every key; keys left out of it keep their defaults. Read
/// key by key, the form this game writes without the JSON library (<see cref="PlainSettingsText"/>);
/// the methods that name the library's types are kept apart, so that a normal start never loads it.
/// </summary>
public static class GameSettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>
    /// The settings in <see cref="FileName"/> under <paramref name="dataDirectory"/>. A missing
    /// file gives the defaults and is written with them; a file that cannot be read or is not a
    /// JSON object (cut off mid-way, say) keeps every entry that still reads, and is repaired: the
    /// damaged file is set aside next to it, the settings read are written in its place, and
    /// <see cref="GameSettings.RepairedFromCopy"/> names the copy so the player can be told. A key whose
    /// value cannot be used keeps its default and is named in the log.
    /// </summary>
    public static GameSettings Load(string dataDirectory, ILog log) => Load(dataDirectory, log, TimeProvider.System);

    public static GameSettings Load(string dataDirectory, ILog log, TimeProvider time)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var settings = Read(path, log, time);
        settings.FilePath = path;
        return settings;
    }

    /// <summary>
    /// A setting the player changed in the game (a switch on the PLAYER tab): changed in
    /// <paramref name="settings"/>, and in the file they were read from, read again for it so that nothing
    /// else there changes (an address given on the command line stays out of the file). A file that cannot
    /// be read or written keeps its text; the log says so, and the game goes on with the change.
    /// </summary>
    public static void SavePlayerChange(GameSettings settings, Action<GameSettings> change, ILog? log)
    {
        change(settings);
        if (settings.FilePath is not { } path) return;
        GameSettings onDisk;
        try
        {
            if (!TryParse(File.ReadAllText(path), out onDisk, out var problem, out _, out _))
            {
                log?.Write($"settings: {path} cannot be read ({problem}); the change is kept for this session only");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            onDisk = new GameSettings();
            if (File.Exists(path))
            {
                log?.Write($"settings: cannot read {path} ({e.Message}); the change is kept for this session only");
                return;
            }
        }
        change(onDisk);
        TryWrite(onDisk, path, log);
    }

    private static GameSettings Read(string path, ILog log, TimeProvider time)
    {
        // A first start has no file: asked first, so that a normal start throws nothing.
        if (!File.Exists(path)) return WrittenDefaults(path, log);
        string text;
        try
        {
            text = StoredFile.ReadText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return WrittenDefaults(path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"settings: cannot read {path} ({e.Message}); using the defaults");
            return new GameSettings();
        }

        if (!TryParse(text, out var settings, out var problem, out var rejected, out var ignored))
            return Repaired(path, text, problem, log, time);
        foreach (var reason in rejected) log.Write($"settings: in {path}, {reason}; that key keeps its default");
        if (ignored.Count > 0) log.Write($"settings: unknown keys in {path} ignored: {string.Join(", ", ignored)}");
        return settings;
    }

    /// <summary>
    /// Reads settings from JSON text key by key. False, with the reason, only when the text is not
    /// a JSON object. A key whose value has the wrong type or is out of range keeps its default and
    /// is named, with the reason, in <paramref name="rejected"/> (an achievement identifier on its
    /// own); <paramref name="ignored"/> names keys no setting has.
    /// </summary>
    public static bool TryParse(string json, out GameSettings settings, out string problem, out List<string> rejected, out List<string> ignored)
    {
        problem = "";
        rejected = [];
        ignored = [];
        // The form this game writes is read without the JSON library, which a normal start then never
        // loads; any other text, and any key the plain reading cannot use, goes to the JSON parser.
        if (PlainSettingsText.TryRead(json) is { } plain)
        {
            settings = plain;
            return true;
        }
        return ParseJson(json, out settings, ref problem, rejected, ignored);
    }

    internal static bool ParseJson(string json, out GameSettings settings, ref string problem, List<string> rejected, List<string> ignored)
    {
        settings = new GameSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds {Kind(doc.RootElement)} instead of an object";
                return false;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (!TryText(() => entry.Name, out var name))
                {
                    ignored.Add(NotText);
                    continue;
                }
                var key = KeyNamed(name);
                if (key is null) ignored.Add(name);
                else if (key.Name == AchievementIdsKey) ReadAchievementIds(entry, settings, rejected, ignored);
                else if (TryReadOne(key, ValueOf(entry.Value), entry.Name + " " + entry.Value.GetRawText(), out var one, out var reason)) key.Copy(one, settings);
                else rejected.Add(reason);
            }
        }
        return true;
    }

    /// <summary>The key of this name, in any case; null for a name no setting has.</summary>
    internal static Key? KeyNamed(string name) => Array.Find(s_keys, k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase));

    internal const string AchievementIdsKey = "achievementIds";

    // Each identifier on its own, so one bad entry leaves the others as the file has them.
    private static void ReadAchievementIds(JsonProperty entry, GameSettings settings, List<string> rejected, List<string> ignored)
    {
        if (entry.Value.ValueKind != JsonValueKind.Object)
        {
            rejected.Add($"{AchievementIdsKey} holds {Kind(entry.Value)} instead of an object");
            return;
        }
        foreach (var id in entry.Value.EnumerateObject())
        {
            // Named exactly: the identifiers are keys of the game, not settings.
            if (!TryText(() => id.Name, out var name) || !GameSettings.IsAchievementKey(name))
            {
                ignored.Add(AchievementIdsKey + "." + (name ?? NotText));
                continue;
            }
            var shown = $"{AchievementIdsKey}.{id.Name} {id.Value.GetRawText()}";
            if (id.Value.ValueKind != JsonValueKind.String)
            {
                rejected.Add($"{shown} is not usable (it holds {Kind(id.Value)} instead of a string)");
                continue;
            }
            if (!TryText(id.Value.GetString, out var text))
            {
                rejected.Add($"{shown} is not usable (it holds {NotText})");
                continue;
            }
            if (TrySetAchievementId(settings, id.Name, text) is { } problem) rejected.Add(problem);
        }
    }

    /// <summary>Gives the achievement its identifier when that is usable; otherwise the reason, and nothing changed.</summary>
    internal static string? TrySetAchievementId(GameSettings settings, string key, string id)
    {
        var one = new GameSettings();
        one.AchievementIds[key] = id;
        if (one.Check() is { } problem) return problem;
        settings.AchievementIds[key] = one.AchievementIds[key];
        return null;
    }

    // JSON can escape half of a surrogate pair ("\ud800"), which is no text at all: such a key or value
    // is set aside like any other unusable one instead of stopping the start.
    private const string NotText = "text that is not valid Unicode";

    private static bool TryText(Func<string?> read, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try
        {
            text = read();
            return text is not null;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>A value as the JSON parser read it.</summary>
    private static Value ValueOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => TryText(e.GetString, out var text)
            ? new Value(ValueKind.String, Kind(e)) { Text = text }
            : new Value(ValueKind.Other, NotText),
        JsonValueKind.Number => new Value(ValueKind.Number, Kind(e))
        {
            Number = e.TryGetDouble(out var d) ? d : null,
            WholeNumber = e.TryGetInt32(out var i) ? i : null,
        },
        JsonValueKind.True => new Value(ValueKind.Flag, Kind(e)) { Flag = true },
        JsonValueKind.False => new Value(ValueKind.Flag, Kind(e)) { Flag = false },
        _ => new Value(ValueKind.Other, Kind(e)),
    };

    /// <summary>
    /// Settings that hold only this key's value (the rest at their defaults), when that value is
    /// usable; otherwise the reason, naming the key as <paramref name="shown"/>.
    /// </summary>
    internal static bool TryReadOne(Key key, Value value, string shown, out GameSettings one, out string reason)
    {
        one = new GameSettings();
        if (key.Read(value, one) is { } wrong)
        {
            reason = $"{shown} is not usable ({wrong})";
            return false;
        }
        reason = one.Check() ?? "";
        return reason.Length == 0;
    }

    /// <summary>The settings as the file holds them: every key, in camel case, indented.</summary>
    public static string ToJson(GameSettings settings)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in s_keys)
            {
                writer.WritePropertyName(key.Name);
                if (key.Name == AchievementIdsKey)
                {
                    writer.WriteStartObject();
                    foreach (var (name, id) in settings.AchievementIds) writer.WriteString(name, id);
                    writer.WriteEndObject();
                    continue;
                }
                var value = key.Get(settings);
                switch (value.Kind)
                {
                    case ValueKind.String:
                        writer.WriteStringValue(value.Text);
                        break;
                    case ValueKind.Flag:
                        writer.WriteBooleanValue(value.Flag);
                        break;
                    case ValueKind.Number when value.WholeNumber is { } whole:
                        writer.WriteNumberValue(whole);
                        break;
                    case ValueKind.Number:
                        writer.WriteNumberValue(value.Number!.Value);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    // ----- the keys of the file -------------------------------------------------------------------

    /// <summary>
    /// One key of the file: how its value is read (the reason when it is not of the setting's type),
    /// written, and copied from settings that read it. Each value must be exactly of its type: a
    /// whole number in range for a count, a string (never null) for a name, true or false for a flag.
    /// </summary>
    internal sealed record Key(string Name, Func<Value, GameSettings, string?> Read, Func<GameSettings, Value> Get, Action<GameSettings, GameSettings> Copy);

    internal enum ValueKind { String, Number, Flag, Other }

    /// <summary>
    /// A value of the file as the keys read and write it (no type of the JSON library, so that the
    /// plain reading never loads it): its kind, as the log describes it, and what it holds.
    /// </summary>
    internal readonly record struct Value(ValueKind Kind, string Described)
    {
        public string? Text { get; init; }
        /// <summary>A number's value, when it is a finite double.</summary>
        public double? Number { get; init; }
        /// <summary>A number's value, when it is a whole number in the range of an int.</summary>
        public int? WholeNumber { get; init; }
        public bool Flag { get; init; }

        public static Value Of(string text) => new(ValueKind.String, "a string") { Text = text };
        public static Value Of(bool flag) => new(ValueKind.Flag, "a flag") { Flag = flag };
        public static Value Of(double number) => new(ValueKind.Number, "a number") { Number = number };
        public static Value Of(int number) => new(ValueKind.Number, "a number") { Number = number, WholeNumber = number };
    }

    private static Key Text(string name, Func<GameSettings, string> get, Action<GameSettings, string> set) =>
        new(name,
            (v, s) =>
            {
                if (v.Kind != ValueKind.String) return Expected(v, "a string");
                set(s, v.Text!);
                return null;
            },
            s => Value.Of(get(s)),
            (from, to) => set(to, get(from)));

    private static Key Flag(string name, Func<GameSettings, bool> get, Action<GameSettings, bool> set) =>
        new(name,
            (v, s) =>
            {
                if (v.Kind != ValueKind.Flag) return Expected(v, "true or false");
                set(s, v.Flag);
                return null;
            },
            s => Value.Of(get(s)),
            (from, to) => set(to, get(from)));

    private static readonly Key[] s_keys =
    [
        Text("timeServiceUrl", s => s.TimeServiceUrl, (s, v) => s.TimeServiceUrl = v),
        Text("timeServiceTimeZone", s => s.TimeServiceTimeZone, (s, v) => s.TimeServiceTimeZone = v),
        Text("servicesUrl", s => s.ServicesUrl, (s, v) => s.ServicesUrl = v),
        new("timeRequestTimeoutSeconds",
            (v, s) =>
            {
                if (v.Kind != ValueKind.Number || v.Number is not { } seconds) return Expected(v, "a number");
                s.TimeRequestTimeoutSeconds = seconds;
                return null;
            },
            s => Value.Of(s.TimeRequestTimeoutSeconds),
            (from, to) => to.TimeRequestTimeoutSeconds = from.TimeRequestTimeoutSeconds),
        new("defaultEnergyLevel",
            (v, s) =>
            {
                if (v.Kind != ValueKind.Number || v.WholeNumber is not { } level) return Expected(v, "a whole number");
                s.DefaultEnergyLevel = level;
                return null;
            },
            s => Value.Of(s.DefaultEnergyLevel),
            (from, to) => to.DefaultEnergyLevel = from.DefaultEnergyLevel),
        Text("storeAppId", s => s.StoreAppId, (s, v) => s.StoreAppId = v),
        Text("adGameIdAndroid", s => s.AdGameIdAndroid, (s, v) => s.AdGameIdAndroid = v),
        Text("adGameIdApple", s => s.AdGameIdApple, (s, v) => s.AdGameIdApple = v),
        // The store by its name only (in any case): a number is refused.
        new("targetStore",
            (v, s) =>
            {
                if (v.Kind != ValueKind.String) return Expected(v, "a store's name");
                var name = v.Text!;
                if (!Enum.TryParse<TargetStore>(name, ignoreCase: true, out var store) || !Enum.IsDefined(store) || !char.IsLetter(name.TrimStart()[0]))
                    return $"'{name}' is not one of {string.Join(", ", Enum.GetNames<TargetStore>())}";
                s.TargetStore = store;
                return null;
            },
            s => Value.Of(s.TargetStore.ToString()),
            (from, to) => to.TargetStore = from.TargetStore),
        Flag("adTestMode", s => s.AdTestMode, (s, v) => s.AdTestMode = v),
        Text("interstitialAdPlacement", s => s.InterstitialAdPlacement, (s, v) => s.InterstitialAdPlacement = v),
        Text("rewardedAdPlacement", s => s.RewardedAdPlacement, (s, v) => s.RewardedAdPlacement = v),
        Text("energy50ProductId", s => s.Energy50ProductId, (s, v) => s.Energy50ProductId = v),
        Text("energy150ProductId", s => s.Energy150ProductId, (s, v) => s.Energy150ProductId = v),
        Text("energy1000ProductId", s => s.Energy1000ProductId, (s, v) => s.Energy1000ProductId = v),
        // Read one identifier at a time (ReadAchievementIds); written whole (ToJson).
        new(AchievementIdsKey, (_, _) => null, _ => new Value(ValueKind.Other, "an object"), (_, _) => { }),
        Text("highScoresLeaderboardId", s => s.HighScoresLeaderboardId, (s, v) => s.HighScoresLeaderboardId = v),
        Flag("oneAnswerBoards", s => s.OneAnswerBoards, (s, v) => s.OneAnswerBoards = v),
    ];

    private static string Expected(Value value, string what) => $"it holds {value.Described} instead of {what}";

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a flag",
        _ => "null",
    };

    /// <summary>
    /// A file that is not a JSON object: its complete entries are kept (a file cut off keeps all but
    /// the last one), the damaged file is set aside and the repaired settings are written in its place.
    /// </summary>
    private static GameSettings Repaired(string path, string text, string problem, ILog log, TimeProvider time)
    {
        var settings = new GameSettings();
        var rejected = new List<string>();
        var ignored = new List<string>();
        var salvaged = SalvagedEntries(text);
        var kept = salvaged is not null && ParseJson(salvaged.Value.Json, out settings, ref problem, rejected, ignored) ? salvaged.Value.Count : 0;
        if (kept == 0) settings = new GameSettings();
        string aside;
        try
        {
            aside = FilePreferenceStore.SetAsideFile(path, time);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"settings: {path} is not usable ({problem}) and cannot be set aside ({e.Message}); {kept} entries kept, the rest default");
            return settings;
        }
        TryWrite(settings, path, log);
        settings.RepairedFromCopy = aside;
        log.Write($"settings: {path} was damaged ({problem}); {kept} entries kept, the rest default; the damaged file is kept as {aside}");
        foreach (var reason in rejected) log.Write($"settings: in {path}, {reason}; that key keeps its default");
        return settings;
    }

    /// <summary>
    /// The entries of a damaged JSON object that are whole, up to the first fault, as an object of their
    /// own with their count; null when the text does not start an object.
    /// </summary>
    internal static (string Json, int Count)? SalvagedEntries(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var entries = new StringBuilder("{");
        var count = 0;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var start = (int)reader.TokenStartIndex;
                if (!reader.Read()) break;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray && !reader.TrySkip()) break;
                if (count > 0) entries.Append(',');
                entries.Append(Encoding.UTF8.GetString(bytes, start, (int)reader.BytesConsumed - start));
                count++;
            }
        }
        catch (JsonException)
        {
            // The fault: what came before it is kept.
        }
        return (entries.Append('}').ToString(), count);
    }

    private static GameSettings WrittenDefaults(string path, ILog log)
    {
        var defaults = new GameSettings();
        TryWrite(defaults, path, log);
        return defaults;
    }

    private static void TryWrite(GameSettings settings, string path, ILog? log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            DurableFile.WriteAllTextDurably(path, ToJson(settings) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write($"settings: cannot write {path} ({e.Message})");
        }
    }
}

using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using MoonLeap.Engine;

namespace MoonLeap.Game;

/// <summary>
/// What a studio or a player may set without a release: <c>settings.json</c> in the data folder. The game only
/// ever reads the file, never writes it. A missing file means the built-in defaults; a file that is not JSON
/// means the defaults with one log line; a key of the wrong type or out of its range is named in the log and
/// takes its default while every other key still applies; so does a text that is not valid Unicode (a lone
/// surrogate escape). Keys the game does not know, and keys given twice (the last one applies), are named in
/// the log, so a misspelt <c>"enable"</c> does not pass unseen; a newer file still reads. A value for
/// <c>analytics.enabled</c> that is not true or false turns analytics off: when the player's wish is unclear,
/// nothing is collected.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    // A settings file is a few hundred bytes; anything this large is not one.
    public const int MaxFileBytes = 1 << 20;

    // A file that names the wrong type at every key still ends: each pass drops one bad key.
    private const int MaxRepairs = 256;

    /// <summary>The game's store page, opened by the rating prompt's yes. No page by default.</summary>
    public string? StoreUrl { get; set; }

    public AdvertSettings Adverts { get; set; } = new();

    public RemoteConfigSettings RemoteConfig { get; set; } = new();

    public AnalyticsSettings Analytics { get; set; } = new();

    public PushSettings Push { get; set; } = new();

    /// <summary>Reads a settings file; never throws on the file's content.</summary>
    public static GameSettings Load(string path)
    {
        string text;
        try
        {
            if (SafeFile.KindOf(path) == FileKind.Missing)
            {
                return new GameSettings();
            }

            text = ReadCapped(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"settings: {path} cannot be read ({e.Message}): the defaults apply");
            return new GameSettings();
        }

        return Parse(text, path);
    }

    /// <summary>Reads settings from their text; <paramref name="source"/> names the file in log lines.</summary>
    public static GameSettings Parse(string text, string source)
    {
        JsonObject root;
        var reading = new Reading(source);
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"settings: {source} does not hold a JSON object: the defaults apply");
                return new GameSettings();
            }

            root = reading.Object(doc.RootElement, GameSettingsJson.Default.GameSettings, "");
        }
        catch (JsonException e)
        {
            Log.Warning($"settings: {source} is not valid JSON ({OutsideText.Clean(e.Message)}): the defaults apply");
            return new GameSettings();
        }

        for (var repair = 0; repair < MaxRepairs; repair++)
        {
            try
            {
                var settings = root.Deserialize(GameSettingsJson.Default.GameSettings) ?? new GameSettings();
                settings.Check(source);
                if (reading.AnalyticsUnclear)
                {
                    settings.Analytics.Enabled = false;
                }

                return settings;
            }
            catch (JsonException e)
            {
                var key = KeyOf(e.Path);
                Log.Warning($"settings: {source}: \"{key}\" has a value of the wrong type: its default applies");
                if (!Remove(root, e.Path))
                {
                    break;
                }
            }
        }

        Log.Warning($"settings: {source} could not be read: the defaults apply");
        return new GameSettings { Analytics = { Enabled = !reading.AnalyticsUnclear } };
    }

    /// <summary>
    /// A copy of the file's tree made only of what can be read, with every key the game cannot use named in
    /// the log: a text that is not valid Unicode (dropped, so its default applies), a key given twice, a key
    /// the game does not know, and an <c>analytics.enabled</c> that is not a switch.
    /// </summary>
    private sealed class Reading(string source)
    {
        private const string AnalyticsKey = "analytics";
        private const string AnalyticsEnabledKey = "analytics.enabled";

        /// <summary>The file says something about analytics that is not a plain yes or no.</summary>
        public bool AnalyticsUnclear { get; private set; }

        public JsonObject Object(JsonElement element, JsonTypeInfo? type, string prefix)
        {
            var result = new JsonObject();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in element.EnumerateObject())
            {
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    Log.Warning($"settings: {source}: a key in {Where(prefix)} is not valid text: it is ignored");
                    continue;
                }

                var key = prefix.Length == 0 ? name : prefix + "." + name;
                var shown = OutsideText.Quote(key);
                if (!seen.Add(name))
                {
                    Log.Warning($"settings: {source}: {shown} is given more than once: the last one applies");
                }

                JsonPropertyInfo? known = null;
                if (type is { Kind: JsonTypeInfoKind.Object })
                {
                    foreach (var p in type.Properties)
                    {
                        if (p.Name == name)
                        {
                            known = p;
                            break;
                        }
                    }

                    if (known == null)
                    {
                        Log.Warning($"settings: {source}: {shown} is not a setting the game knows: it is ignored");
                        continue;
                    }
                }

                if ((key == AnalyticsKey && property.Value.ValueKind != JsonValueKind.Object)
                    || (key == AnalyticsEnabledKey && property.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)))
                {
                    Log.Warning($"settings: {source}: {shown} is not true or false: analytics is off");
                    AnalyticsUnclear = true;
                    result.Remove(name);
                    continue;
                }

                if (!TryValue(property.Value, known == null ? null : GameSettingsJson.Default.GetTypeInfo(known.PropertyType), key, out var node))
                {
                    Log.Warning($"settings: {source}: {shown} is not valid text: its default applies");
                    result.Remove(name);
                    continue;
                }

                result[name] = node;
            }

            return result;
        }

        // False when a text in the value (a list's item included) cannot be read.
        private bool TryValue(JsonElement value, JsonTypeInfo? type, string key, out JsonNode? node)
        {
            node = null;
            switch (value.ValueKind)
            {
                case JsonValueKind.Object:
                    node = Object(value, type, key);
                    return true;
                case JsonValueKind.Array:
                    var list = new JsonArray();
                    foreach (var item in value.EnumerateArray())
                    {
                        if (!TryValue(item, null, key, out var itemNode))
                        {
                            return false;
                        }

                        list.Add(itemNode);
                    }

                    node = list;
                    return true;
                case JsonValueKind.String:
                    try
                    {
                        node = JsonValue.Create(value.GetString());
                        return true;
                    }
                    catch (InvalidOperationException)
                    {
                        return false;
                    }

                case JsonValueKind.Null:
                    return true;
                default:
                    node = JsonValue.Create(value.Clone());
                    return true;
            }
        }

        private static string Where(string prefix) => prefix.Length == 0 ? "the top level" : OutsideText.Quote(prefix);
    }

    /// <summary>Puts every key that is out of its range back to its default, with a log line naming it.</summary>
    private void Check(string source)
    {
        void Bad(string key) => Log.Warning($"settings: {source}: \"{key}\" is out of range: its default applies");

        Adverts ??= new AdvertSettings();
        RemoteConfig ??= new RemoteConfigSettings();
        Analytics ??= new AnalyticsSettings();
        Push ??= new PushSettings();
        // A store page must be a web link: anything else would never open, so it is named at once.
        if (StoreUrl != null && !UrlOpener.IsAllowed(StoreUrl, out _))
        {
            Bad("storeUrl");
            StoreUrl = null;
        }

        var adverts = new AdvertSettings();
        if (!(Adverts.FillRate is >= 0 and <= 1))
        {
            Bad("adverts.fillRate");
            Adverts.FillRate = adverts.FillRate;
        }

        if (!(Adverts.VideoSeconds is >= 1 and <= 60))
        {
            Bad("adverts.videoSeconds");
            Adverts.VideoSeconds = adverts.VideoSeconds;
        }

        Adverts.ApplicationId = TextOrDefault(Adverts.ApplicationId, adverts.ApplicationId, "adverts.applicationId", Bad);
        Adverts.RewardedUnitId = TextOrDefault(Adverts.RewardedUnitId, adverts.RewardedUnitId, "adverts.rewardedUnitId", Bad);
        Adverts.InterstitialUnitId = TextOrDefault(Adverts.InterstitialUnitId, adverts.InterstitialUnitId, "adverts.interstitialUnitId", Bad);
        Adverts.BannerUnitId = TextOrDefault(Adverts.BannerUnitId, adverts.BannerUnitId, "adverts.bannerUnitId", Bad);
        if (Adverts.CrossPromoUrl != null && !UrlOpener.IsAllowed(Adverts.CrossPromoUrl, out _))
        {
            // Only an http or https page can be opened; anything else would leave a button that does nothing.
            Bad("adverts.crossPromoUrl");
            Adverts.CrossPromoUrl = adverts.CrossPromoUrl;
        }

        if (!(RemoteConfig.MinimumFetchIntervalHours is >= 0 and <= RemoteConfigSettings.MaxIntervalHours))
        {
            Bad("remoteConfig.minimumFetchIntervalHours");
            RemoteConfig.MinimumFetchIntervalHours = new RemoteConfigSettings().MinimumFetchIntervalHours;
        }

        if (RemoteConfig.Url != null && !ServiceUrl.TryAccept(RemoteConfig.Url, out _))
        {
            Bad("remoteConfig.url");
            RemoteConfig.Url = null;
        }

        if (Analytics.OtlpEndpoint != null && !ServiceUrl.TryAccept(Analytics.OtlpEndpoint, out _))
        {
            Bad("analytics.otlpEndpoint");
            Analytics.OtlpEndpoint = null;
        }

        if (Push.AllowedSenders == null || Push.AllowedSenders.Any(string.IsNullOrWhiteSpace))
        {
            Bad("push.allowedSenders");
            Push.AllowedSenders = new PushSettings().AllowedSenders;
        }
    }

    private static string TextOrDefault(string? value, string fallback, string key, Action<string> bad)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            bad(key);
            return fallback;
        }

        return value;
    }

    // Only a regular file, and at most MaxFileBytes of it: a named pipe or a link to a device is refused unopened.
    private static string ReadCapped(string path)
    {
        using var reader = new StreamReader(new MemoryStream(SafeFile.ReadAllBytes(path, MaxFileBytes)));
        return reader.ReadToEnd();
    }

    // "$.adverts.fillRate" → "adverts.fillRate"; "$.push.allowedSenders[1]" → "push.allowedSenders".
    private static string KeyOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return "(the whole file)";
        }

        var key = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path;
        var bracket = key.IndexOf('[', StringComparison.Ordinal);
        return bracket >= 0 ? key[..bracket] : key;
    }

    // Drops the value at the failing key (the whole list for a bad list element), so the next pass reads the rest.
    private static bool Remove(JsonNode root, string? path)
    {
        var key = KeyOf(path);
        if (key == "(the whole file)")
        {
            return false;
        }

        var parts = key.Split('.');
        JsonNode? node = root;
        for (var i = 0; i < parts.Length - 1; i++)
        {
            node = (node as JsonObject)?[parts[i]];
        }

        return node is JsonObject parent && parent.Remove(parts[^1]);
    }
}

/// <summary>The <c>adverts</c> section: the house video network.</summary>
public sealed class AdvertSettings
{
    /// <summary>False: no video network at all; every video button stays disabled.</summary>
    public bool Enabled { get; set; } = true;

    public string ApplicationId { get; set; } = "moonleap-desktop";

    public string RewardedUnitId { get; set; } = "moonleap-rewarded";

    public string InterstitialUnitId { get; set; } = "moonleap-interstitial";

    public string BannerUnitId { get; set; } = "moonleap-banner";

    /// <summary>Share of video requests that fill (0–1); the rest fail with "no fill".</summary>
    public double FillRate { get; set; } = 1;

    /// <summary>How long a house video plays, 1–60 s.</summary>
    public double VideoSeconds { get; set; } = 6;

    /// <summary>The cross-promoted game's page; no link hides its button.</summary>
    public string? CrossPromoUrl { get; set; }
}

/// <summary>The <c>remoteConfig</c> section.</summary>
public sealed class RemoteConfigSettings
{
    public const double MaxIntervalHours = 24 * 365;

    /// <summary>Where the configuration is fetched from; none means every fetch fails as offline.</summary>
    public string? Url { get; set; }

    public double MinimumFetchIntervalHours { get; set; } = 12;
}

/// <summary>The <c>analytics</c> section.</summary>
public sealed class AnalyticsSettings
{
    /// <summary>False: nothing is collected, written or sent.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>An OpenTelemetry collector's OTLP/HTTP endpoint; none means the local event log only.</summary>
    public string? OtlpEndpoint { get; set; }
}

/// <summary>The <c>push</c> section.</summary>
public sealed class PushSettings
{
    /// <summary>Show a message's notification as a banner at the top of the window.</summary>
    public bool Notifications { get; set; } = true;

    /// <summary>Senders whose messages are handled; others are logged and dropped.</summary>
    public List<string> AllowedSenders { get; set; } = new() { "moonleap" };
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class GameSettingsJson : JsonSerializerContext
{
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Platform.Files;

namespace HorizonMiner.Engine.Platform;

/// <summary>
/// Switches for the desktop stand-ins of the outside services, read from "platform.json" in the data
/// folder, so a tester can reach every branch: adverts offline, failing or never ready; the store failing
/// to start or declining; the web probe offline. Values the product supplies with a build (advert game
/// identifier, probe address) live here too. The file is untrusted: an unknown value or a number out of
/// range is an error naming the file and key, and that key keeps its safe default (offline for the web).
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "platform.json";
    public const long MaxBytes = 64 * 1024;

    /// <summary>"normal", "unsupported", "fail" (every show fails), "never-ready".</summary>
    public string Adverts { get; set; } = "normal";
    public string AdvertGameId { get; set; } = "4123456";
    public bool AdvertTestMode { get; set; } = true;
    public float AdvertFillDelaySeconds { get; set; } = 1.5f;

    /// <summary>"normal", "fail-init", "never-ready" (initialisation never answers), "decline" (every purchase declined),
    /// "unavailable" (products not purchasable).</summary>
    public string Store { get; set; } = "normal";

    /// <summary>"normal", "offline" (every probe fails at once without a request), "online" (real requests even headless)
    /// or "reachable" (every probe succeeds at once without a request: the services that need the internet work
    /// on a machine without a network).</summary>
    public string Web { get; set; } = "normal";
    public string ProbeAddress { get; set; } = "https://www.example.com/";
    public float ProbeTimeoutSeconds { get; set; } = 10f;

    /// <summary>"normal" (sign-in succeeds), "signed-in" (already at start), "offline" (network error),
    /// "fail" (sign-in refused), "cloud-fail" (signed in, saved games fail).</summary>
    public string GameServices { get; set; } = "normal";
    public string GameServicesPlayerName { get; set; } = "Pilot";

    /// <summary>"normal" or "off" (notifications unavailable).</summary>
    public string Notifications { get; set; } = "normal";

    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>One key of the file: how its value is read and checked (null when good), where it goes, and its value as text.</summary>
    private sealed record Key(string Name, Func<JsonElement, PlatformSettings, string?> Apply, Func<PlatformSettings, object> Current);

    private static readonly Key[] Keys =
    {
        Choice("adverts", s => s.Adverts, (s, v) => s.Adverts = v, "normal", "unsupported", "fail", "never-ready"),
        Text("advertGameId", s => s.AdvertGameId, (s, v) => s.AdvertGameId = v, 64),
        Flag("advertTestMode", s => s.AdvertTestMode, (s, v) => s.AdvertTestMode = v),
        Number("advertFillDelaySeconds", s => s.AdvertFillDelaySeconds, (s, v) => s.AdvertFillDelaySeconds = v, 0f, 60f),
        Choice("store", s => s.Store, (s, v) => s.Store = v, "normal", "fail-init", "never-ready", "decline", "unavailable"),
        Choice("web", s => s.Web, (s, v) => s.Web = v, "normal", "offline", "online", "reachable"),
        new("probeAddress", (e, s) =>
        {
            if (e.ValueKind != JsonValueKind.String) return "needs an http or https address";
            var text = e.GetString()!;
            if (text.Length > 2048 || !Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                return "needs an http or https address";
            s.ProbeAddress = text;
            return null;
        }, s => s.ProbeAddress),
        Number("probeTimeoutSeconds", s => s.ProbeTimeoutSeconds, (s, v) => s.ProbeTimeoutSeconds = v, 0.5f, 60f),
        Choice("gameServices", s => s.GameServices, (s, v) => s.GameServices = v, "normal", "signed-in", "offline", "fail", "cloud-fail"),
        Text("gameServicesPlayerName", s => s.GameServicesPlayerName, (s, v) => s.GameServicesPlayerName = v, 64),
        Choice("notifications", s => s.Notifications, (s, v) => s.Notifications = v, "normal", "off"),
    };

    private static Key Choice(string name, Func<PlatformSettings, string> get, Action<PlatformSettings, string> set, params string[] allowed) => new(name, (e, s) =>
    {
        var text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (text == null || Array.IndexOf(allowed, text) < 0) return "needs one of " + string.Join(", ", allowed);
        set(s, text);
        return null;
    }, get);

    private static Key Text(string name, Func<PlatformSettings, string> get, Action<PlatformSettings, string> set, int maxLength) => new(name, (e, s) =>
    {
        var text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
        if (text == null || text.Length > maxLength) return $"needs a text of at most {maxLength} characters";
        set(s, text);
        return null;
    }, get);

    private static Key Flag(string name, Func<PlatformSettings, bool> get, Action<PlatformSettings, bool> set) => new(name, (e, s) =>
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "needs true or false";
        set(s, e.GetBoolean());
        return null;
    }, s => get(s));

    private static Key Number(string name, Func<PlatformSettings, float> get, Action<PlatformSettings, float> set, float min, float max) => new(name, (e, s) =>
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || !double.IsFinite(v) || v < min || v > max)
            return $"needs a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}";
        set(s, (float)v);
        return null;
    }, s => get(s));

    /// <summary>
    /// Reads the settings from the folder. A missing file gives defaults; a file that is not a settings
    /// file at all (not JSON, too large, not a regular file) is moved aside with an error; a bad value is
    /// an error naming the key, whose safe default is kept.
    /// </summary>
    public static PlatformSettings Load(string folder)
    {
        const string owner = "PlatformSettings";
        var path = Path.Combine(folder, FileName);
        var settings = new PlatformSettings();
        var bytes = UntrustedFile.ReadServiceFile(path, MaxBytes, owner);
        if (bytes == null) return settings;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            UntrustedFile.Reject(path, owner, "not JSON: " + ex.Message);
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                UntrustedFile.Reject(path, owner, "not a JSON object");
                return settings;
            }
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var key = Array.Find(Keys, k => string.Equals(k.Name, property.Name, StringComparison.OrdinalIgnoreCase));
                if (key == null)
                {
                    Log.Warning($"{owner}: {path}: unknown key \"{property.Name}\" ignored.");
                    continue;
                }
                var problem = key.Apply(property.Value, settings);
                if (problem == null) continue;
                if (key.Name == "web") settings.Web = "offline"; // an unreadable web switch never reaches the network
                Log.Error($"{owner}: {path}: \"{property.Name}\" {problem}, not {Shown(property.Value)}; using {Shown(key.Current(settings))}.");
            }
        }
        return settings;
    }

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    private static string Shown(object value) => value switch
    {
        string text => "\"" + text + "\"",
        bool flag => flag ? "true" : "false",
        float number => number.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public void Save(string folder)
    {
        var result = DurableFile.Write(Path.Combine(folder, FileName), JsonSerializer.SerializeToUtf8Bytes(this, WriteOptions));
        if (!result.Ok) throw new IOException(result.Error);
    }
}

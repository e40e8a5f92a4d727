using System.Text.Json;
using System.Text.Json.Serialization;
using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Platform;

/// <summary>
/// Switches for the desktop stand-ins of the outside services, read from "platform.json" in the data
/// folder, so a tester can reach every branch: adverts offline, failing or never ready; the store failing
/// to start or declining; the web probe offline. Values the product supplies with a build (advert game
/// identifier, probe address) live here too.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "platform.json";

    /// <summary>"normal", "unsupported", "fail" (every show fails), "never-ready".</summary>
    public string Adverts { get; set; } = "normal";
    public string AdvertGameId { get; set; } = "4123456";
    public bool AdvertTestMode { get; set; } = true;
    public float AdvertFillDelaySeconds { get; set; } = 1.5f;

    /// <summary>"normal", "fail-init", "decline" (every purchase declined), "unavailable" (products not purchasable).</summary>
    public string Store { get; set; } = "normal";

    /// <summary>"normal", "offline" (every probe fails at once without a request) or "online" (real requests even headless).</summary>
    public string Web { get; set; } = "normal";
    public string ProbeAddress { get; set; } = "https://www.example.com/";
    public float ProbeTimeoutSeconds { get; set; } = 10f;

    /// <summary>"normal" (sign-in succeeds), "signed-in" (already at start), "offline" (network error),
    /// "fail" (sign-in refused), "cloud-fail" (signed in, saved games fail).</summary>
    public string GameServices { get; set; } = "normal";
    public string GameServicesPlayerName { get; set; } = "Pilot";

    /// <summary>"normal" or "off" (notifications unavailable).</summary>
    public string Notifications { get; set; } = "normal";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Reads the settings from the folder; a missing file gives defaults, a bad one logs and gives defaults.</summary>
    public static PlatformSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return new PlatformSettings();
        try
        {
            return JsonSerializer.Deserialize<PlatformSettings>(File.ReadAllText(path), Options) ?? new PlatformSettings();
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"PlatformSettings: {path} could not be read ({ex.Message}); using defaults.");
            return new PlatformSettings();
        }
    }

    public void Save(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FileName), JsonSerializer.Serialize(this, Options));
    }
}

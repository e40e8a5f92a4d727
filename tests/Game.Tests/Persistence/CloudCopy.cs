using System.Globalization;
using System.Text;
using HorizonMiner.Engine.Platform.GameServices;
using HorizonMiner.Game.Tests.Content;

namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>
/// A copy of a game save in the desktop cloud folder as another device would have left it: a new game's
/// fleet (the scout with its standard skin and first ability) and the tutorial done, saved three hours
/// after its creation, with the description and played time the game writes beside it.
/// </summary>
internal static class CloudCopy
{
    public static SC_GameSaveFile Save(long created, int credits)
    {
        var copy = NewGameSave.Make();
        copy.InitialCreationTime = created;
        copy.LastSaveTime = created + 3 * 3600;
        copy.PlayerProfile.CreditAmount = credits;
        copy.PlayerProfile.TotalCreditsGained = credits + 6_000;
        copy.PlayerProfile.CurrentlySelectedShipInHanger = copy.PlayerProfile.ShipData[0].ID;
        var t = copy.TutorialData;
        t.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second,
            ETutorialSection.Game_NonLinear, ETutorialSection.Meta_NonLinear });
        t.IsLinearComplete = t.IsNonLinearComplete = t.IsComplete = true;
        t.CurrentTutorialStage = ETutorialStage.None;
        return copy;
    }

    /// <summary>The copy's cloud name: its creation time, then "-VRKSaveV2.dat".</summary>
    public static string Name(SC_GameSaveFile copy) =>
        copy.InitialCreationTime.ToString(CultureInfo.InvariantCulture) + "-" + SC_SaveManager.GAME_SAVE_CLOUD_FILENAME;

    /// <summary>The JSON sidecar: "Last Saved" and the lifetime credits, the played time and the save time.</summary>
    public static byte[] Sidecar(SC_GameSaveFile copy)
    {
        var saved = DateTimeOffset.FromUnixTimeSeconds(copy.LastSaveTime).UtcDateTime;
        var description = "Last Saved: " + saved.ToString("dd/MM/yyyy HH:mm:ss", CultureInfo.InvariantCulture)
                          + "\nTotal Credit Value: " + copy.PlayerProfile.TotalCreditsGained.ToString("#,##0", CultureInfo.InvariantCulture);
        return Encoding.UTF8.GetBytes(System.Text.Json.JsonSerializer.Serialize(new
        {
            Description = description,
            PlayedSeconds = (double)(copy.LastSaveTime - copy.InitialCreationTime),
            LastModifiedUtc = saved.ToString("o", CultureInfo.InvariantCulture),
        }) + "\n");
    }

    /// <summary>Writes the copy and its sidecar into the data folder's cloud folder; returns its name.</summary>
    public static string Write(string dataDir, SC_GameSaveFile copy)
    {
        var folder = Path.Combine(dataDir, DesktopGameServices.FolderName);
        Directory.CreateDirectory(folder);
        var name = Name(copy);
        File.WriteAllBytes(Path.Combine(folder, name), copy.ToBytes());
        File.WriteAllBytes(Path.Combine(folder, name + ".meta.json"), Sidecar(copy));
        return name;
    }
}

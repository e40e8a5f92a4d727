using HorizonMiner.Content;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.Hud;

/// <summary>
/// The HUD's band warning ("DANGER", its tone) over every shipped level, with the ship taken the way a
/// run takes it: mining from the spawn height, sinking toward the black hole, then climbing to the
/// mothership. The warning shows exactly while the ship is in a band whose data marks danger.
/// </summary>
[Collection("Game")]
public class BandWarningTests : GameFixture
{
    /// <summary>Longer than two legs of the slowest shipped pulse, so a warning that should fade has faded.</summary>
    private const float Hold = 6f;

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot(), "data", "levels"), "*.json").OrderBy(f => f))
            data.Add("data/levels/" + Path.GetFileNameWithoutExtension(file));
        return data;
    }

    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "data", "levels"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content");
    }

    private static bool MarksDanger(SC_SO_LevelData level, float height)
    {
        var bands = level.LevelBands;
        for (int i = bands.Count - 1; i >= 0; i--)
            if (bands[i].StartHeight <= height) return bands[i].ShouldShowWarningMessageOnIntensityPulse;
        return false;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_WarnsOnlyInTheBandsItsDataMarks(string key)
    {
        var level = (SC_SO_LevelData)HorizonMiner.Engine.Assets.AssetLoader.Current.LoadNow<SC_SO_Data>(key).Result!;
        SC_GameSaveFile.Instance.SetDefaultValues();
        new GameObject("App").AddComponent<SC_AppInstance>().CurrentLevel = level;
        var ship = new GameObject("Ship");
        ship.Transform.Position = new Vector3(0f, level.ShipSpawnHeight, 0f);
        GameContent.RegisterScenes(World);
        var hud = World.Scenes.Load(nameof(EScene.S_UI_HUD)).RootObjects[0].GetComponent<SC_UI_S_HudScene>()!;
        Host.Step();
        hud.Init(ship);
        hud.SetHUDLayerState(EHUDLayer.Mining);
        var warning = hud.WarningComponent!;

        // Heights a run passes: the spawn height (the first mining frame), down toward the black hole while
        // the asteroid sinks, then the middle of every band on the climb, and just under the mothership.
        var heights = new List<float> { level.ShipSpawnHeight, level.ShipSpawnHeight * 0.5f, 2f };
        var bands = level.LevelBands;
        for (int i = 0; i < bands.Count; i++)
        {
            float top = i + 1 < bands.Count ? bands[i + 1].StartHeight : level.MothershipHeight;
            heights.Add((bands[i].StartHeight + top) / 2f);
        }
        heights.Add(level.MothershipHeight - 1f);

        var wrong = new List<string>();
        foreach (float height in heights.Distinct())
        {
            if (height >= level.MothershipHeight * 0.5f) hud.SetHUDLayerState(EHUDLayer.Flying);
            ship.Transform.Position = new Vector3(0f, height, 0f);
            int tones = warning.WarningTonesPlayed;
            Host.StepSeconds(Hold, 0.05f);
            bool danger = MarksDanger(level, height);
            float alpha = warning.WarningCanvasGroup!.Alpha;
            bool shows = alpha > 0.01f;
            bool toned = warning.WarningTonesPlayed > tones;
            if (shows != danger || (toned && !danger)) wrong.Add($"height {height}: danger {danger}, warning alpha {alpha}, tone {toned}");
        }
        Assert.True(wrong.Count == 0, key + "\n" + string.Join("\n", wrong));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_MarksDangerOnlyNearTheBlackHole_NotWhereMiningStarts(string key)
    {
        var level = (SC_SO_LevelData)HorizonMiner.Engine.Assets.AssetLoader.Current.LoadNow<SC_SO_Data>(key).Result!;
        Assert.True(MarksDanger(level, 0f), key + ": the band at the black hole warns");
        Assert.False(MarksDanger(level, level.ShipSpawnHeight), key + ": mining starts under a warning");
        var bands = level.LevelBands;
        for (int i = 0; i < bands.Count; i++)
            if (bands[i].ShouldShowWarningMessageOnIntensityPulse || bands[i].ShouldPlayWarningToneOnIntensityPulse)
                Assert.True(bands[i].StartHeight < level.ShipSpawnHeight && bands[i].UseBandColorForVignette, key + ": band " + i);
    }
}

/*
 * Measures a save's round trip through SC_GameSaveFile, to disk and in memory. Setup points the
 * host's data path at a fresh temporary folder, resets the shared save, fills it and writes it
 * once, keeping the encoded bytes. The file benchmarks then work through SC_GameSaveFile.Instance,
 * while Encode reads the same instance and Decode parses the kept bytes. Cleanup resets the shared
 * save before it disposes the host and deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Game;

namespace HorizonMiner.Benchmarks;

/// <summary>
/// Saving and loading a large game save: 20 ships with every statistic upgraded, their skins and
/// abilities, and a long tutorial history. Each must stay well under 5 ms.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    private HeadlessHost _host = null!;
    private string _folder = null!;
    /// <summary>
    /// Encoded once in Setup, so Decode's timing holds no encoding or disk work.
    /// </summary>
    private byte[] _bytes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _folder = Path.Combine(Path.GetTempPath(), "hm-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host.World.App.PersistentDataPath = _folder;
        SC_GameSaveFile.ResetForTests();

        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        var p = save.PlayerProfile;
        // Takes the values that compare below SpawnHeight, and names Cargo separately so that it
        // is included wherever it is declared.
        var stats = Enum.GetValues<EStat>().Where(s => s < EStat.SpawnHeight || s == EStat.Cargo).ToArray();
        for (int i = 0; i < 20; i++)
        {
            string id = "ship_" + i.ToString("00");
            // For i = 3 the id is ship_03 and the active skin ship_03_skin_2, which is among the
            // skins 0 to 3 added below; ability 1 is likewise among 0 to 4.
            var ship = new SC_ShipSaveData(id, 150f + i, 90f) { ActiveSkinID = id + "_skin_2", ActiveAbilityID = id + "_ability_1" };
            foreach (var stat in stats) ship.StatUpgradeIndexes[stat] = 4;
            p.ShipData.Add(ship);
            p.SkinData[id] = Enumerable.Range(0, 4).Select(n => new SC_SkinSaveData(id + "_skin_" + n)).ToList();
            p.AbilityData[id] = Enumerable.Range(0, 5).Select(n => new SC_AbilitySaveData(id + "_ability_" + n)).ToList();
        }
        for (int i = 0; i < 10; i++) p.LevelData.Add(new SC_S_LevelSaveData("level_" + i));
        var t = save.TutorialData;
        t.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second });
        for (int i = 0; i < 30; i++) t.LinearTutorialTriggersSeen.Add(new SC_S_TutorialTrigger("step_meta_" + i, true));
        for (int i = 0; i < 20; i++) t.NonLinearTutorialTriggersSeen.Add(new SC_S_TutorialTrigger("event_game_" + i, false));
        for (int i = 0; i < 10; i++) t.NonLinearStepsStartedDict["key_" + i] = new List<string> { "a", "b", "c" };
        for (int i = 0; i < 20; i++) save.PostLaunchFloatData["value_" + i] = i;

        // Puts a file on disk before measuring, so LoadFromFile has something to read even when it
        // runs without SaveToFile.
        save.Save(true);
        _bytes = save.ToBytes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SC_GameSaveFile.ResetForTests();
        _host.Dispose();
        // An IOException, such as from a file still held open, is swallowed so a leftover
        // temporary folder does not fail the run.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>Encode, write a temporary file, flush to disk and rename over the old save.</summary>
    [Benchmark]
    public bool SaveToFile() => SC_GameSaveFile.Instance.Save(true);

    /// <summary>Read the file, decode with the standard decoder and map onto the save classes.</summary>
    [Benchmark]
    public bool LoadFromFile()
    {
        SC_GameSaveFile.Instance.Load();
        return SC_GameSaveFile.Instance.IsNewGame;
    }

    [Benchmark]
    public int Encode() => SC_GameSaveFile.Instance.ToBytes().Length;

    [Benchmark]
    public int Decode() => SC_GameSaveFile.FromBytes(_bytes, out _)!.PlayerProfile.ShipData.Count;
}

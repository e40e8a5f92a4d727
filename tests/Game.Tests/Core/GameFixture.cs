using HorizonMiner.Engine.Hosting;

namespace HorizonMiner.Game.Tests.Core;

/// <summary>
/// A fresh headless world with its own data folder, the statics reset and this test's log
/// (<see cref="GameTestBase"/>: an error the test did not allow fails it), and what the world did
/// recorded: the scenes it loaded and unloaded, in order.
/// </summary>
public abstract class GameFixture : GameTestBase
{
    protected HeadlessHost Host { get; private set; }

    /// <summary>This test's own persistent-data folder, removed afterwards.</summary>
    protected readonly string DataPath = Path.Combine(Path.GetTempPath(), "hm-core-" + Guid.NewGuid().ToString("N"));

    /// <summary>"+NAME" when a scene was loaded and "-NAME" when it was unloaded, in order.</summary>
    protected readonly List<string> SceneJournal = new();

    private readonly (int Width, int Height) _surface;

    protected GameFixture() : this(HeadlessHost.DefaultWidth, HeadlessHost.DefaultHeight) { }

    /// <summary>A world whose game surface has that size (a window of another size draws on its letterboxed surface).</summary>
    protected GameFixture(int surfaceWidth, int surfaceHeight)
    {
        _surface = (surfaceWidth, surfaceHeight);
        Host = NewHost();
        Directory.CreateDirectory(DataPath);
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(width: _surface.Width, height: _surface.Height);
        host.World.App.PersistentDataPath = DataPath;
        host.World.Scenes.SceneLoaded += s => SceneJournal.Add("+" + s.Name);
        host.World.Scenes.SceneUnloaded += s => SceneJournal.Add("-" + s.Name);
        return host;
    }

    /// <summary>
    /// Ends this "process" and starts a new one on the same data folder, as a player who quits and starts
    /// the game again: the world goes and every process-wide static is back to a fresh start.
    /// </summary>
    protected void StartNewProcess()
    {
        Host.Dispose();
        TestStatics.Reset();
        Host = NewHost();
    }

    protected World World => Host.World;

    /// <summary>The scenes loaded so far, in load order.</summary>
    protected List<string> LoadedScenes => SceneJournal.Where(e => e[0] == '+').Select(e => e[1..]).ToList();

    /// <summary>
    /// Writes a game save whose tutorial record the edit shaped, as a previous session would have: it owns
    /// the starting ship with the health and fuel the shipped data gives it.
    /// </summary>
    protected static void WriteSaveWithTutorial(Action<SC_TutorialSaveData> edit)
    {
        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        using (var scout = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "data", "ships", "Ship_Scout.json"))))
        {
            var ship = scout.RootElement;
            save.PlayerProfile.ShipData.Add(new SC_ShipSaveData(ship.GetProperty("ID").GetString()!,
                ship.GetProperty("Health").GetSingle(), ship.GetProperty("EngineFuel").GetSingle()));
        }
        edit(save.TutorialData);
        Assert.True(save.Save(false));
        SC_GameSaveFile.ResetForTests();
    }

    /// <summary>A tutorial record as a player who has finished the whole tutorial leaves it: nothing of it shows any more.</summary>
    protected static void CompleteTutorial(SC_TutorialSaveData t)
    {
        foreach (var s in Enum.GetValues<ETutorialSection>())
            if (s != ETutorialSection.None && !t.CompletedTutorialSections.Contains(s)) t.CompletedTutorialSections.Add(s);
        t.NonLinearTutorialTriggersSeen.Add(SC_U_TutorialTriggers.Event_Game_Gems);
        t.NonLinearTutorialTriggersSeen.Add(SC_U_TutorialTriggers.Event_Game_Energy);
        t.IsLinearComplete = t.IsNonLinearComplete = t.IsComplete = true;
        t.CurrentTutorialStage = ETutorialStage.None;
    }

    protected override void TearDown()
    {
        Host.Dispose();
        try { Directory.Delete(DataPath, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

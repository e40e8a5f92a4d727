/*
 * Gives save and settings tests a data folder to work in, a well-filled game save to write, and a
 * message-box presenter that shows nothing. A derived test finds its files through SavePath and
 * SettingsPath and looks for files set aside through Quarantined. UsePlatform only installs a
 * factory, so it has to run before the game service is created, and Desktop stays null until that
 * factory is called. FakeMessageBoxes keeps the boxes with their callbacks, so a test answers one
 * by invoking its Confirm or Cancel itself.
 */
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.Platform.GameServices;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Persistence;

/// <summary>A headless world whose data folder is a fresh temporary folder, with a recording message-box presenter at hand.</summary>
public abstract class PersistenceFixture : GameFixture
{
    protected string DataDir => DataPath;
    protected readonly FakeMessageBoxes Boxes = new();

    protected string SavePath => Path.Combine(DataDir, SC_GameSaveFile.FileName);
    protected string SettingsPath => Path.Combine(DataDir, SC_SettingsSaveFile.FileName);
    /// <summary>
    /// The cast throws if the world runs on another clock. Advancing this clock moves the time that
    /// saves are stamped with, without any real waiting.
    /// </summary>
    protected ManualClock Clock => (ManualClock)World.Time.Clock;

    /// <summary>
    /// Matches by prefix, as the part after "unreadable-" varies, and returns full paths, or an
    /// empty array when nothing was set aside.
    /// </summary>
    protected string[] Quarantined(string fileName) =>
        Directory.GetFiles(DataDir, fileName + ".unreadable-*");

    protected void UsePlatform(string mode)
    {
        var settings = new PlatformSettings { GameServices = mode };
        // The lambda runs when the service is requested, not here, and each run replaces Desktop
        // with the instance it hands out.
        SC_AndroidGameService.PlatformFactory = () => Desktop = new DesktopGameServices(World, DataDir, settings);
    }

    protected DesktopGameServices? Desktop;

    /// <summary>Runs a routine to its end, stepping frames; fails when it does not end.</summary>
    protected void RunToEnd(IEnumerator routine, int maxFrames = 600)
    {
        // Stops at the first frame where the routine is done, so maxFrames is only a limit for a
        // routine that hangs.
        var r = World.StartRoutine(routine);
        Assert.True(Host.StepUntil(() => r.IsDone, maxFrames), "routine did not end");
    }

    /// <summary>
    /// Builds a new object on each call and leaves the shared Instance alone; the caller passes it
    /// to SetSaveData or serialises it. SaveFileTests asserts many of these values literally, so a
    /// change here has to be made there too.
    /// </summary>
    protected static SC_GameSaveFile PopulatedSave()
    {
        var save = new SC_GameSaveFile();
        save.SetDefaultValues();
        var p = save.PlayerProfile;
        p.CreditAmount = 12_345;
        p.TotalCreditsGained = 98_765;
        p.CurrentlySelectedShipInHanger = "ship_miner";
        p.CurrentlySelectedLevelInMeta = "level_easy_1";
        p.LevelData.Add(new SC_S_LevelSaveData("level_easy_1"));
        var a = new SC_ShipSaveData("ship_miner", 80f, 42.5f) { ActiveSkinID = "skin_red", ActiveAbilityID = "ability_boost" };
        a.StatUpgradeIndexes[EStat.Health] = 2;
        a.StatUpgradeIndexes[EStat.MiningSpeed] = 0;
        // No skin is set for this ship, so a round trip also has to carry a null ActiveSkinID, and
        // its ID a non-ASCII letter.
        var b = new SC_ShipSaveData("ship_hauler_ñ", 100f, 60f);
        p.ShipData.Add(a);
        p.ShipData.Add(b);
        p.SkinData["ship_miner"] = new List<SC_SkinSaveData> { new("skin_default"), new("skin_red") };
        p.AbilityData["ship_miner"] = new List<SC_AbilitySaveData> { new("ability_boost") };
        p.AbilityData["ship_hauler_ñ"] = new List<SC_AbilitySaveData> { new("ability_shield") };
        var t = save.TutorialData;
        t.CompletedTutorialSections.Add(ETutorialSection.Meta_First);
        t.CompletedTutorialSections.Add(ETutorialSection.Game);
        t.LinearTutorialTriggersSeen.Add(SC_U_TutorialTriggers.Event_Meta_Intro);
        t.NonLinearTutorialTriggersSeen.Add(SC_U_TutorialTriggers.Event_Game_Gems);
        t.NonLinearStepsStartedDict["hint"] = new List<string> { "step_a", "step_b" };
        t.CurrentTutorialStage = ETutorialStage.NonLinear;
        t.IsLinearComplete = true;
        t.EndOfGamePlayAgainWarningSeen = true;
        save.LastStoreAdWatchTime = 1_767_000_000;
        save.AdsWatchedInMeta = 2;
        save.HasMadeFirstVoluntaryInteraction = true;
        // A stored 0 is distinct from a missing key, which reads as -1.
        save.PostLaunchFloatData["active_reminder_notification"] = 0;
        save.PostLaunchBoolData["seen_news"] = true;
        save.PostLaunchStringData["pilot"] = "Zoë 🚀 ミナ";
        save.StatSaveDataDict["unused"] = 1.5f;
        return save;
    }
}

/// <summary>Records the boxes shown and lets a test answer them.</summary>
public sealed class FakeMessageBoxes : SC_I_MessageBoxPresenter
{
    /// <summary>
    /// The table argument is not kept, so Title and Body hold localisation keys, not displayed
    /// text.
    /// </summary>
    public sealed record Box(string Kind, int Type, string Title, string Body, Action? Confirm, Action? Cancel);

    public readonly List<Box> Shown = new();
    public int Closed;
    public Box? Last => Shown.Count > 0 ? Shown[^1] : null;

    public void ShowConfirmationMessage(int messageType, string table, string titleKey, string bodyKey, Action onConfirm, Action? onCancel) =>
        Shown.Add(new Box("confirm", messageType, titleKey, bodyKey, onConfirm, onCancel));

    public void ShowInformationMessage(int messageType, string table, string titleKey, string bodyKey, Action? onConfirm) =>
        Shown.Add(new Box("info", messageType, titleKey, bodyKey, onConfirm, null));

    /// <summary>
    /// A loading box has no callbacks; it ends through CloseMessage, which only counts and leaves
    /// Shown as it is.
    /// </summary>
    public void ShowLoadingMessage(string table, string titleKey, string bodyKey) =>
        Shown.Add(new Box("loading", SC_U_MessageBoxes.Loading, titleKey, bodyKey, null, null));

    public void CloseMessage() => Closed++;
}

using HorizonMiner.Content;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Console;
using ZentoVisualCommands;

namespace HorizonMiner.Game.Tests.Core;

/// <summary>
/// Every process-wide static the game, its content and the engine keep, back to how a fresh process
/// starts. Each test begins and ends with <see cref="Reset"/> (through <see cref="GameTestBase"/>), so
/// no test sees another's singletons, listeners, saves, services or random sequence. A new static in
/// the game gets its reset here.
/// </summary>
public static class TestStatics
{
    private static readonly Action<string> DefaultUrlOpener = SC_UI_TextMeshLink.UrlOpener;

    public static void Reset()
    {
        // The game's own.
        SC_U_MessengerInternal.ResetForTests();
        SC_SingletonRegistry.ResetAll();
        SC_GameSaveFile.ResetForTests();
        SC_SettingsSaveFile.ResetForTests();
        SC_U_MessageBoxes.ResetForTests();
        SC_AndroidGameService.ResetForTests();
        SC_SaveManager.RestartApplicationHandler = null;
        HorizonMiner.Engine.Platform.Files.DurableFile.FaultInjector = null;
        SC_VCController.ResetForTests();
        SC_SO_VCSettings.ResetForTests();
        SC_U_VCHelpers.ResetForTests();
        SC_UI_TextMeshLink.UrlOpener = DefaultUrlOpener;
        // What the content sets as the editor would.
        GameContent.ResetForTests();
        // The engine's.
        PlatformServices.ResetForTests();
        Localization.ResetProjectStartupSelectors();
        AssetCatalog.ResetForTests();
        ScreenSafeArea.Set(null);
        Rng.Reseed(Rng.DefaultSeed);
        // The tests' own journals.
        lock (VCCalls.Log) VCCalls.Log.Clear();
        lock (VCRuns.Log) VCRuns.Log.Clear();
    }
}

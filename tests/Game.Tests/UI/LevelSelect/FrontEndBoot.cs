using HorizonMiner.Content;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.LevelSelect;

/// <summary>
/// The whole game booted headless into its front end from a save written as a previous session would
/// have left it, and the player's hands: taps on a control's middle and the back key, through the input.
/// </summary>
public abstract class FrontEndBoot : GameFixture
{
    protected SC_M_MetaManager Meta => (SC_M_MetaManager)SC_AppStateMachine.Existing!.GetMetaManager()!;
    protected static SC_AppInstance Profile => SC_AppInstance.Existing!;
    protected static SC_M_SceneManager Scenes => SC_M_SceneManager.Existing!;

    /// <summary>Boots with the tutorial's front end and run done or not, at a graphics preset, and waits for the hangar.</summary>
    protected void Boot(bool tutorialRunDone = true, EGraphicsQuality quality = EGraphicsQuality.Medium, int seed = 1234,
        Action<SC_PlayerProfileSave>? profile = null)
    {
        WriteSaveWithTutorial(t =>
        {
            if (tutorialRunDone) t.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game });
        });
        if (profile != null)
        {
            var save = SC_GameSaveFile.Instance;
            save.Load();
            profile(save.PlayerProfile);
            Assert.True(save.Save(false));
            SC_GameSaveFile.ResetForTests();
        }
        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.QualityModeIndex = (int)quality;
        // Straight to the hangar: the intro cinematic is not what these tests look at.
        settings.ShouldSkipCinematics = true;
        Assert.True(settings.Save());
        SC_SettingsSaveFile.ResetForTests();

        Rng.Reseed(seed);
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => SC_AppStateMachine.Existing?.GetMetaManager() is SC_M_MetaManager m && m.CurrentMetaState == EMetaState.Hanger
                                         && SC_M_SceneManager.Existing is { OpeningScenes: false, ClosingScenes: false }, 6000),
            "the front end did not reach the hangar");
        Settle();
    }

    /// <summary>Steps until no scene is opening or closing and a carousel move has ended.</summary>
    protected void Settle(float seconds = 0.8f)
    {
        Host.StepUntil(() => !Scenes.OpeningScenes && !Scenes.ClosingScenes, 600);
        Host.StepSeconds(seconds);
    }

    protected void Tap(RectTransform target)
    {
        var r = target.WorldRect;
        Host.Input.SetPointer(0, r.Center.X, World.App.ScreenHeight - r.Center.Y, true);
        Host.Step();
        Host.Input.SetPointer(0, r.Center.X, World.App.ScreenHeight - r.Center.Y, false);
        Host.Step();
    }

    protected void PressBack()
    {
        Host.Input.SetKey(Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(Key.Escape, false);
        Host.Step();
    }

    protected SC_UI_S_LevelScene? LevelScene =>
        Scenes.IsSceneOpen(EScene.S_UI_LEVELSELECT) ? Scenes.GetRootObjectInScene(EScene.S_UI_LEVELSELECT)?.GetComponent<SC_UI_S_LevelScene>() : null;
}

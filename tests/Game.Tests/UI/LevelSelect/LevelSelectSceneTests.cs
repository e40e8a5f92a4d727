using System.Text.RegularExpressions;
using HorizonMiner.Content;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.LevelSelect;

/// <summary>
/// The shipped level select over the booted front end, opened and handed its list the way the menu
/// screen does it.
/// </summary>
[Collection("Game")]
public class LevelSelectSceneTests : GameFixture
{
    private SC_M_MetaManager Boot(bool tutorialRunDone)
    {
        WriteSaveWithTutorial(t =>
        {
            if (tutorialRunDone) t.CompletedTutorialSections.AddRange(new[] { ETutorialSection.Meta_First, ETutorialSection.Game });
        });
        Rng.Reseed(1234);
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        var machine = () => Objects.FindObjectOfType<SC_AppStateMachine>();
        // The front end is up once its manager has entered the hangar and no scene is coming or going.
        var meta = () => machine()?.GetMetaManager() as SC_M_MetaManager;
        Assert.True(Host.StepUntil(() => meta()?.CurrentMetaState == EMetaState.Hanger && !SC_M_SceneManager.Instance!.OpeningScenes
                                         && !SC_M_SceneManager.Instance.ClosingScenes, 6000));
        return meta()!;
    }

    private SC_UI_S_LevelScene Open(SC_UI_V_LevelContainerViewModel list)
    {
        SC_M_SceneManager.Instance!.OpenScene(null, false, EScene.S_UI_LEVELSELECT);
        Assert.True(Host.StepUntil(() => SC_M_SceneManager.Instance!.IsSceneOpen(EScene.S_UI_LEVELSELECT) && !SC_M_SceneManager.Instance.OpeningScenes, 300));
        var screen = SC_M_SceneManager.Instance!.GetRootObjectInScene(EScene.S_UI_LEVELSELECT)!.GetComponent<SC_UI_S_LevelScene>()!;
        screen.Init(list);
        Host.StepSeconds(0.5f);
        return screen;
    }

    private static List<string> Names(SC_UI_S_LevelScene screen) =>
        screen.LevelContainer!.LevelItemObjects.Select(o => o.GetComponentInChildren<Label>()!.Text).ToList();

    [Fact]
    public void BeforeTheTutorialRun_OnlyTheTutorialLevel_InItsOwnGroup()
    {
        var meta = Boot(tutorialRunDone: false);
        var list = new SC_UI_V_LevelContainerViewModel();
        list.Init(meta);
        var screen = Open(list);

        var levels = list.GetAbilityViewModels().Select(v => v.GetLevelData()!.ID).ToList();
        Assert.Equal(new[] { SC_AppInstance.Instance!.TutorialLevel!.ID }, levels);
        Assert.Single(screen.LevelContainer!.LevelItemObjects);
        var groups = screen.LevelContainer.EasyParent!.Parent!.Parent!;
        Assert.Equal(new[] { true, false, false }, new[] { "Easy", "Medium", "Hard" }.Select(g => groups.Find(g)!.GameObject.ActiveSelf));
        Assert.Equal(SC_AppInstance.Instance.TutorialLevel, SC_AppInstance.Instance.GetCurrentLevel());
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void Names_ReadASAndThreeDigits_SameAtEveryOpening_NewOnTheNextVisit()
    {
        var meta = Boot(tutorialRunDone: true);
        var list = new SC_UI_V_LevelContainerViewModel();
        list.Init(meta);
        var screen = Open(list);
        var first = Names(screen);
        Assert.InRange(first.Count, 3, 9);
        Assert.All(first, n => Assert.Matches(new Regex("^AS-[0-9]{3}$"), n));

        SC_M_SceneManager.Instance!.CloseScene(null, EScene.S_UI_LEVELSELECT);
        Assert.True(Host.StepUntil(() => !SC_M_SceneManager.Instance.IsSceneOpen(EScene.S_UI_LEVELSELECT), 300));
        Assert.Equal(first, Names(Open(list)));

        var nextVisit = new SC_UI_V_LevelContainerViewModel();
        nextVisit.Init(meta);
        Assert.NotEqual(first, nextVisit.GetAbilityViewModels().Select(v => v.LevelNameString).ToList());
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}

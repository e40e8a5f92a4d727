using HorizonMiner.Content;
using HorizonMiner.Content.Scenes;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay;

/// <summary>
/// Boots the game straight into a run (as --initial-state GAME_INIT does) with stand-ins for the world's
/// pieces under their root objects and a recording HUD, and steps until the ship is mining.
/// </summary>
public abstract class RunFixture : GameFixture
{
    protected FakeBlackHole BlackHole = null!;
    protected FakeAsteroidController Asteroids = null!;
    protected FakeHud Hud = null!;
    protected readonly RecordingAnalytics Analytics = new();
    protected readonly List<string> Triggers = new();
    private Callback<SC_S_TutorialTrigger>? _onTrigger;

    /// <summary>
    /// Searched for on each read, so it gives the manager that exists at that moment and not one
    /// kept from before a scene change.
    /// </summary>
    protected SC_M_GameManager Manager => Objects.FindObjectOfType<SC_M_GameManager>()!;
    protected SC_ShipController Ship => Manager.ShipController!;
    protected SC_AppStateMachine Machine => Objects.FindObjectOfType<SC_AppStateMachine>()!;
    protected SC_M_SceneManager Scenes => SC_M_SceneManager.Instance!;

    protected void BootRun(Action<FakeBlackHole, FakeAsteroidController>? setup = null, bool withWorld = true)
    {
        GameContent.InitialStateOverride = EApplicationState.GAME_INIT;
        GameContent.RegisterScenes(World);
        // Has to follow RegisterScenes, since it registers the same scene name again to put this
        // builder in place of the shipped one. The shipped builder still runs first inside it, and
        // the result is then altered.
        World.Scenes.Register(nameof(EScene.S_G_MAIN), scene =>
        {
            S_G_MAIN.Build(scene);
            // The world's intro and outro would play between the states these tests drive.
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.GetComponent<SC_M_GameManager>() is { } manager) manager.OutroCinematic = null;
                if (root.Name == SC_M_GameManager.IntroCinematicRoot)
                    foreach (var intro in root.GetComponentsInChildren<SC_Cinematic>(true)) GameObject.DestroyImmediate(intro.GameObject);
            }
            if (!withWorld) return;
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.Name != SC_M_GameManager.BlackHoleRoot && root.Name != SC_M_GameManager.MiningAsteroidRoot) continue;
                // The stand-ins replace the real pieces, which would otherwise run beside them.
                for (int i = root.Transform.ChildCount - 1; i >= 0; i--) GameObject.DestroyImmediate(root.Transform.GetChild(i).GameObject);
                if (root.Name == SC_M_GameManager.BlackHoleRoot) BlackHole = root.AddComponent<FakeBlackHole>();
                else Asteroids = root.AddComponent<FakeAsteroidController>();
            }
            // The pull is switched off before setup runs, so a test that wants a force can set it
            // there without it being overwritten.
            BlackHole.Force = 0f;
            setup?.Invoke(BlackHole, Asteroids);
        });
        World.Scenes.Register(nameof(EScene.S_UI_HUD), scene =>
        {
            var root = SceneRoots.Create(EScene.S_UI_HUD);
            Hud = root.GameObject.AddComponent<FakeHud>();
        });
        // The listener is added before the boot so that triggers sent on the way to mining are
        // recorded too.
        _onTrigger = t => Triggers.Add(t.StringValue);
        SC_U_Messenger<SC_S_TutorialTrigger>.AddListener(SC_U_MessengerEvents.TUTORIAL_TRIGGER, _onTrigger);
        Assert.True(GameContent.Boot(World));
        // Waiting for the state alone is not enough, because the loading scene may still be open
        // when mining begins. The limit is 3000 steps, and the logged errors become the failure
        // message.
        Assert.True(Host.StepUntil(() => Objects.FindObjectOfType<SC_M_GameManager>()?.CurrentGameState == EGameState.MINING
                                         && World.Scenes.GetLoaded("S_UI_LOADING") == null, 3000),
            string.Join("\n", LogSink.Messages(LogLevel.Error)));
        // Installed only after the boot, so the list holds no events from starting up and tests
        // can compare it from its first entry.
        HorizonMiner.Engine.Platform.PlatformServices.Analytics = Analytics;
    }

    protected string ShipID => Ship.ShipData!.ID;
    protected SC_AppInstance Profile => SC_AppInstance.Instance!;

    /// <summary>Steps physics frames of 0.02 s.</summary>
    protected void Step(int frames = 1) => Host.StepFrames(frames, 0.02f);
}

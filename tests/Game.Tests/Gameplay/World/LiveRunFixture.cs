using HorizonMiner.Content;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Particles;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay.World;

/// <summary>
/// The whole game started into a run with every shipped scene and template as the player gets them (as
/// "--initial-state GAME_INIT" does), the graphics on High so every effect plays, the cinematics skipped.
/// </summary>
public abstract class LiveRunFixture : GameFixture
{
    protected SC_M_GameManager Manager => Objects.FindObjectOfType<SC_M_GameManager>()!;
    protected SC_ShipController Ship => Manager.ShipController!;
    protected SC_MiningAsteroid Asteroid => Objects.FindObjectOfType<SC_MiningAsteroidController>()!.GetMiningAsteroid()!;

    /// <summary>Boots into the run and steps until the ship sits mining.</summary>
    protected void BootRun()
    {
        var settings = SC_SettingsSaveFile.Instance;
        settings.SetDefaultValues();
        settings.QualityModeIndex = (int)EGraphicsQuality.High;
        settings.ShouldSkipCinematics = true;
        Assert.True(settings.Save());
        SC_SettingsSaveFile.ResetForTests();

        GameContent.InitialStateOverride = EApplicationState.GAME_INIT;
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => Objects.FindObjectOfType<SC_M_GameManager>()?.CurrentGameState == EGameState.MINING
                                         && World.Scenes.GetLoaded("S_UI_LOADING") == null, 3000),
            string.Join("\n", LogSink.Messages(LogLevel.Error)));
    }

    /// <summary>Fits the ability to the run's ship the way its load does, from the shipped definition and template.</summary>
    protected SC_ShipAbility FitAbility(string name)
    {
        var data = (SC_SO_Ability)AssetLoader.Current.LoadNow<SC_SO_Data>("data/abilities/Ability_" + name).Result!;
        var fitting = World.StartRoutine(Ship.AbilityController!.LoadAndSetAbility(data, false));
        Assert.True(Host.StepUntil(() => fitting.IsDone, 60));
        return Ship.AbilityController.CurrentShipAbility!;
    }

    /// <summary>One key press: down this frame, up the next.</summary>
    protected void Press(Key key)
    {
        Host.Input.SetKey(key, true);
        Step();
        Host.Input.SetKey(key, false);
        Step();
    }

    protected void Launch()
    {
        Press(Key.W);
        Assert.True(Host.StepUntil(() => Manager.CurrentGameState == EGameState.FLYING, 10));
    }

    protected void Step(int frames = 1) => Host.StepFrames(frames, 0.02f);

    /// <summary>The mean world position of a particle system's live particles, and how many there are.</summary>
    protected static (Vector3 Centre, int Count) ParticleCentre(ParticleSystem system)
    {
        var live = system.LiveParticles;
        var sum = Vector3.Zero;
        for (int i = 0; i < live.Length; i++) sum += system.WorldPosition(live[i]);
        return (live.Length == 0 ? sum : sum / live.Length, live.Length);
    }
}

using HorizonMiner.Engine.Audio;
using HorizonMiner.Game.Tests.Gameplay;

namespace HorizonMiner.Game.Tests.Audio;

/// <summary>
/// The run's effects through the pause and the end of a run, heard on the game-effect bus of the shipped
/// run scene: the pause mutes them and the resume brings back what still plays; what ends while they are
/// muted stays gone.
/// </summary>
[Collection("Game")]
public sealed class RunMixTests : RunFixture
{
    private FftTap _tap = null!;

    private void Boot()
    {
        BootRun();
        _tap = AudioSystem.Require().Mixer.GetBus(SC_M_AudioManager.SFXGameBusPath)!.AddFftTap();
    }

    /// <summary>What the run's effects sound like over the last 43 ms (the sum of the spectrum).</summary>
    private float Heard() => _tap.GetSpectrum().Sum();

    private void Launch()
    {
        Asteroids.Launch();
        Step(25);
        Assert.True(Ship.Engine!.IsEngineActive, "the launch lights the engine");
    }

    [Fact]
    public void APausedRunsThruster_IsHeardAgainOnResume()
    {
        Boot();
        Launch();
        float flying = Heard();
        Assert.True(flying > 0.01f, $"the thruster is heard in flight: {flying}");

        Machine.PauseGame(showPauseMenu: true);
        Step(100);
        Assert.True(Heard() < 1e-6f, "the pause mutes the run's effects");
        Assert.True(Ship.Engine!.ThrusterEventInstance!.IsPlaying, "muting stops no sound");

        Machine.ResumeGame();
        Step(10);
        Assert.True(Heard() > flying * 0.3f, $"heard again: {Heard()} against {flying}");
    }

    [Fact]
    public void TheMothershipsEngines_LitForTheOutro_AreNotHeardWhenHangarIsTapped()
    {
        Boot();
        Launch();
        // The outro's timeline lights the mothership's engines just before the run ends, the ship below it.
        var mothership = (SC_Mothership)Manager.Mothership!;
        mothership.Transform.Position = Ship.Transform.Position + new Vector3(0f, 12f, 0f);
        Ship.Engine!.Deactivate(true);
        Step(50);
        mothership.ActivateEngines();
        Step(25);
        Assert.True(Heard() > 0.01f, $"the mothership's engines are heard: {Heard()}");
        Manager.EndGame(EGameOutcome.VICTORY);
        Step(150);
        Assert.Equal(EApplicationState.GAME_END, Machine.CurrentGameState);
        Assert.True(Heard() < 1e-6f, "the end-of-run screen pauses the run's effects");

        Machine.ReturnToMainMenu();
        float loudest = 0f;
        for (int i = 0; i < 15 && World.Scenes.GetLoaded(nameof(EScene.S_G_MAIN)) != null; i++)
        {
            Step();
            loudest = Math.Max(loudest, Heard());
        }
        Assert.True(loudest < 1e-6f, $"the stopped engines came back: {loudest}");
    }
}

/*
 * Boots the whole game with audio settings already saved to disk, waits until the state machine
 * reaches the front-end menu, then reads the result from the mixer itself: banks, volumes and
 * mute.
 */
using HorizonMiner.Content;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Audio;

[Collection("Game")]
public class AudioBootTests : GameFixture
{
    [Fact]
    public void Boot_LoadsTheGlobalBanks_AndAppliesTheSavedVolumesAndMute()
    {
        var saved = SC_SettingsSaveFile.Instance;
        saved.MasterVolume = 0.6f;
        saved.MusicVolume = 0.4f;
        saved.Mute = true;
        Assert.True(saved.Save());
        // Without the reset the boot could find these values still in memory, and the test would
        // not show that they are read back from the file.
        SC_SettingsSaveFile.ResetForTests();

        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        Assert.True(Host.StepUntil(() => Objects.FindObjectOfType<SC_AppStateMachine>()?.CurrentGameState == EApplicationState.FE_MENU, 2000));

        var mixer = AudioSystem.Require().Mixer;
        Assert.True(mixer.IsBankLoaded("Global") && mixer.IsBankLoaded("Global.strings"));
        Assert.Equal(0.6f, mixer.Master.Volume);
        Assert.True(mixer.Master.Mute);
        Assert.Equal(0.4f, mixer.GetBus("bus:/Master/Music")!.Volume);
        Assert.NotNull(SC_M_AudioManager.Instance!.SFXGameBus);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}

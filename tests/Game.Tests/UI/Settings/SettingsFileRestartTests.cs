/*
 * Runs the game twice in one process on a shared temporary folder, with only the files there meant
 * to link the runs. A setup host first writes a settings file that skips the cinematics and
 * tutorials. Session then resets the statics, boots a new host to the menu, runs the given actions
 * and disposes the host. The first session changes the music volume, the file is decoded in
 * between, and the second checks what is heard and shown.
 */
using System.Formats.Nrbf;
using HorizonMiner.Content;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.Settings;

/// <summary>
/// Two starts of the whole game on one data folder, as two runs of the program would be: a setting
/// changed on the screen in the first is in the settings file (an MS-NRBF stream a standard reader
/// opens) and is what the second start plays with and shows.
/// </summary>
[Collection("Game")]
public class SettingsFileRestartTests : GameTestBase
{
    /// <summary>
    /// The random part gives each test instance its own folder, so files from another run cannot
    /// affect the result.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "hm-settings-" + Guid.NewGuid().ToString("N"));

    public SettingsFileRestartTests() => Directory.CreateDirectory(_dataDir);

    protected override void TearDown()
    {
        // A file still in use must not fail a test that has otherwise passed, so an IOException
        // leaves the folder behind.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private static void Session(string dataDir, Action<HeadlessHost, SC_UI_W_MetaHeader> play)
    {
        TestStatics.Reset();
        using var host = new HeadlessHost();
        // Set before the boot, so that the game reads its files from the shared folder.
        host.World.App.PersistentDataPath = dataDir;
        GameContent.RegisterScenes(host.World);
        Assert.True(GameContent.Boot(host.World));
        Assert.True(host.StepUntil(() => Objects.FindObjectOfType<SC_UI_S_MenuScene>() is { IsLoaded: true }
                                         && SC_M_SceneManager.Existing is { OpeningScenes: false, ClosingScenes: false }
                                         && host.World.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING)) == null, 6000), "the front end did not open");
        host.StepSeconds(1f);
        play(host, Objects.FindObjectOfType<SC_UI_S_MenuScene>()!.MetaHeader!);
    }

    private static void Tap(HeadlessHost host, RectTransform target, float fraction = 0.5f)
    {
        var r = target.WorldRect;
        // World rectangles count y upwards and the pointer counts it down from the top, hence the
        // subtraction. With a track from x 100 to 300, fraction 0.35 gives x 170; at screen height
        // 960, a centre at y 700 becomes 260.
        float x = r.XMin + fraction * r.Width, y = host.World.App.ScreenHeight - r.Center.Y;
        host.Input.SetPointer(0, x, y, true);
        host.Step();
        host.Input.SetPointer(0, x, y, false);
        host.Step();
        // Leaves time for the settings screen to slide in or out before the caller looks at it.
        host.StepSeconds(0.6f);
    }

    private static SC_UI_S_SettingsScene Settings => Objects.FindObjectOfType<SC_UI_S_SettingsScene>()!;

    [Fact]
    public void AVolumeChangedOnTheScreen_IsInTheFile_AndHeardAndShownAfterARestart()
    {
        // A player who skips the cinematics and is done with the tutorial, so the hangar is there at once.
        TestStatics.Reset();
        using (var setup = new HeadlessHost())
        {
            setup.World.App.PersistentDataPath = _dataDir;
            var first = SC_SettingsSaveFile.Instance;
            first.SetDefaultValues();
            first.ShouldSkipCinematics = true;
            first.ShouldSkipLinearTutorial = first.ShouldSkipNonLinearTutorial = true;
            Assert.True(first.Save());
        }
        Session(_dataDir, (host, header) =>
        {
            Tap(host, (RectTransform)header.SettingsToggle!.Transform);
            var screen = Settings;
            Tap(host, (RectTransform)screen.TabHeader!.GeneratedTabs().Single(t => t.CurrentTab == ETab.Settings_Audio).Transform);
            var music = screen.AudioSettings!.MusicVolumeSlider!;
            // The fill's parent is the full track. The fill itself changes width with the value,
            // so a fraction of it would miss the intended volume.
            Tap(host, (RectTransform)music.EngineSlider!.FillRect!.Parent!, 0.35f);
            // The second tap on the gear closes the screen, which is what stores the volume.
            Tap(host, (RectTransform)header.SettingsToggle.Transform);
            Assert.False(SC_M_SceneManager.Existing!.IsSceneOpen(EScene.S_UI_SETTINGS));
        });

        var path = Path.Combine(_dataDir, SC_SettingsSaveFile.FileName);
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(File.ReadAllBytes(path)));
        Assert.Equal("HorizonMiner.Game.SC_SettingsSaveFile", root.TypeName.FullName);
        Assert.Equal(0.35f, root.GetSingle("MusicVolume"), 0.02f);

        Session(_dataDir, (host, header) =>
        {
            Assert.Equal(0.35f, AudioSystem.Require().Mixer.GetBus(SC_M_AudioManager.MusicBusPath)!.Volume, 0.02f);
            Tap(host, (RectTransform)header.SettingsToggle!.Transform);
            var label = Settings.AudioSettings!.MusicVolumeSlider!.LocTextComponent!.GameObject.GetComponent<Label>()!;
            Assert.Equal("35%", label.Text);
        });
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}

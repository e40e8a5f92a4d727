using System.Formats.Nrbf;
using HorizonMiner.Engine.Platform;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.UI.Menu;

namespace HorizonMiner.Game.Tests.UI.Settings;

/// <summary>
/// The front end booted headless from a save and a settings file written beforehand, and the settings
/// screen opened as a player opens it: the header's gear. Controls are tapped where they are drawn
/// (rows, arrows, a point along a slider); what was stored is read back from the file on disk with the
/// standard MS-NRBF reader.
/// </summary>
public abstract class SettingsFixture : MenuFixture
{
    protected SC_UI_S_SettingsScene Screen { get; private set; } = null!;
    protected SC_UI_GeneralSettings General => Screen.GeneralSettings!;
    protected SC_UI_AudioSettings AudioPage => Screen.AudioSettings!;
    protected SC_UI_AccessibilitySettings Accessibility => Screen.AccessibilitySettings!;
    protected SC_UI_GraphicsSettings Graphics => Screen.GraphicsSettings!;

    /// <summary>A copy of a save with these credits in the desktop cloud folder, as another device left it.</summary>
    protected static string WriteCloudCopy(string dataDir, long created, int credits) =>
        HorizonMiner.Game.Tests.Persistence.CloudCopy.Write(dataDir, HorizonMiner.Game.Tests.Persistence.CloudCopy.Save(created, credits));

    /// <summary>Boots with the game services in the given mode ("normal": signed in at start) and the settings edited.</summary>
    protected void BootWith(Action<SC_SettingsSaveFile>? settings = null, string gameServices = "normal", int credits = 1000)
    {
        new PlatformSettings { GameServices = gameServices }.Save(DataPath);
        Boot(credits: credits, editSettings: settings);
    }

    /// <summary>The header whose gear opens the settings: the menu's, or the pause screen's over a run.</summary>
    protected SC_UI_W_MetaHeader? Header;

    protected void OpenSettings()
    {
        Header ??= Menu.MetaHeader!;
        Tap((RectTransform)Header.SettingsToggle!.Transform);
        Settle(0.5f);
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_SETTINGS), "the settings did not open");
        Screen = Scenes.GetRootObjectInScene(EScene.S_UI_SETTINGS)!.GetComponent<SC_UI_S_SettingsScene>()!;
    }

    /// <summary>The gear again: the screen slides out and stores its pages.</summary>
    protected void CloseSettings()
    {
        Tap((RectTransform)Header!.SettingsToggle!.Transform);
        Settle(0.6f);
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_SETTINGS), "the settings did not close");
    }

    protected void ShowTab(ETab tab)
    {
        var button = Screen.TabHeader!.GeneratedTabs().Single(t => t.CurrentTab == tab);
        Tap((RectTransform)button.Transform);
        Settle(0.2f);
    }

    /// <summary>A control's row, button or toggle, tapped in its middle.</summary>
    protected void TapOn(Component control)
    {
        Tap((RectTransform)control.Transform);
        Settle(0.2f);
    }

    protected void StepRight(SC_UI_Stepper stepper) => TapOn(stepper.Transform.Find("Right")!.GameObject.GetComponent<Button>()!);
    protected void StepLeft(SC_UI_Stepper stepper) => TapOn(stepper.Transform.Find("Left")!.GameObject.GetComponent<Button>()!);

    /// <summary>A tap at a fraction of the slider's track, as a finger sets a volume.</summary>
    protected void TapSlider(SC_UI_Slider slider, float fraction)
    {
        var track = (RectTransform)slider.EngineSlider!.FillRect!.Parent!;
        var r = track.WorldRect;
        float x = r.XMin + fraction * r.Width, yDown = World.App.ScreenHeight - r.Center.Y;
        Host.Input.SetPointer(0, x, yDown, true);
        Host.Step();
        Host.Input.SetPointer(0, x, yDown, false);
        Host.Step();
    }

    /// <summary>The text a slider shows beside it.</summary>
    protected static string SliderText(SC_UI_Slider slider) => slider.LocTextComponent!.GameObject.GetComponent<Label>()!.Text;

    protected static string StepperText(SC_UI_Stepper stepper) =>
        (stepper.LocTextComponent != null ? stepper.LocTextComponent.GameObject.GetComponent<Label>()! : stepper.StepperText!).Text;

    protected string SettingsPath => Path.Combine(DataPath, SC_SettingsSaveFile.FileName);

    /// <summary>The settings file on disk as a standard MS-NRBF reader sees it.</summary>
    protected ClassRecord Stored()
    {
        Assert.True(File.Exists(SettingsPath), "no settings file was written");
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(File.ReadAllBytes(SettingsPath)));
        Assert.Equal("HorizonMiner.Game.SC_SettingsSaveFile", root.TypeName.FullName);
        return root;
    }

    protected DateTime StoredAt => File.GetLastWriteTimeUtc(SettingsPath);

    /// <summary>A bool of the stored post-launch map.</summary>
    protected bool StoredPostLaunchBool(string key)
    {
        var map = Stored().GetClassRecord("PostLaunchBoolData")!;
        var pairs = (SZArrayRecord<SerializationRecord>)map.GetArrayRecord("KeyValuePairs")!;
        foreach (var pair in pairs.GetArray().Cast<ClassRecord>())
            if (pair.GetString("key") == key) return pair.GetBoolean("value");
        throw new KeyNotFoundException(key);
    }
}

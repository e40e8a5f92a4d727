using System.Reflection;
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;
using ZentoVisualCommands;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The console's test scene: a stage with a specimen square, a caption and a readout, the sample
/// command host from its own assembly (loaded here by name, so no other run lists its commands) and a
/// console controller of its own, as the bootstrap scene is not loaded with a test scene.
/// </summary>
public static class T_CONSOLE
{
    public const string Name = "T_CONSOLE";
    public const string SamplesAssembly = "HorizonMiner.ConsoleSamples";
    public const string SamplesHost = "HorizonMiner.ConsoleSamples.SC_ConsoleSampleCommands";

    public static void Build(Scene scene)
    {
        var go = GameObject.Create<RectTransform>("ConsoleStage");
        var root = Ui.ScreenCanvas(go, 0);
        root.Image(null, UIStyle.Space);
        root.Child("Title").At(Ui.Top, new Vector2(1000, 100), new Vector2(0, -40))
            .Text("Console test stage", UIStyle.HeadingSize, UIStyle.Accent, bold: true);
        root.Child("Hint").At(Ui.Top, new Vector2(1000, 70), new Vector2(0, -140))
            .Text("Developer builds: open the console with its >_ tab or the ` key", UIStyle.SmallSize, UIStyle.Soft);

        var stage = root.Child("Stage").At(Ui.Top, new Vector2(1000, 620), new Vector2(0, -230));
        stage.Image(null, UIStyle.PanelFill);
        var specimen = stage.Child("Specimen").At(Ui.Centre, new Vector2(160, 160));
        specimen.Image(null, new Color(1f, 0.72f, 0.2f, 1f));

        root.Child("Caption").At(Ui.Top, new Vector2(1000, 150), new Vector2(0, -880))
            .Text("Hello", 60f, UIStyle.Text);
        var readout = root.Child("Readout").At(Ui.Top, new Vector2(1000, 200), new Vector2(0, -1040))
            .Text("No command yet", UIStyle.SmallSize, UIStyle.Soft);
        readout.RichText = false;

        var host = SampleHostType();
        if (host != null) go.AddComponent(host);

        new GameObject(nameof(SC_VCController)).AddComponent<SC_VCController>();
    }

    /// <summary>The sample host's type from its assembly; null (logged) when the assembly is missing.</summary>
    public static Type? SampleHostType()
    {
        try
        {
            var type = Assembly.Load(new AssemblyName(SamplesAssembly)).GetType(SamplesHost, throwOnError: false);
            if (type == null) Log.Error(Name + ": " + SamplesAssembly + " has no " + SamplesHost + "; the sample commands are missing.");
            return type;
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            Log.Error(Name + ": the sample commands (" + SamplesAssembly + ") could not be loaded: " + e.Message);
            return null;
        }
    }
}

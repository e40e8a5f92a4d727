using HorizonMiner.Content;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.Core;

[Collection("Game")]
public class LoadingScreenTests : GameFixture
{
    private static int FrameOf(IReadOnlyList<LogEntry> entries, string message) => (int)entries.First(e => e.Message == message).Frame;

    [Fact]
    public void Boot_FadesLoadingScreenInBeforeLoadingBehindIt_AndOutBeforeItCloses()
    {
        GameContent.RegisterScenes(World);
        GameContent.Boot(World);
        Assert.True(Host.StepUntil(() => SceneJournal.Contains("-S_UI_LOADING"), 600, 1f / 60f));

        var e = LogSink.Entries;
        int loaded = FrameOf(e, "SC_M_SceneManager: Scene S_UI_LOADING has been loaded.");
        int initialising = FrameOf(e, "SC_M_SceneManager: S_UI_LOADING is initializing");
        int message = FrameOf(e, "SC_M_SceneManager: S_UI_MESSAGE is initializing");
        int closing = FrameOf(e, "SC_M_SceneManager: Scene S_UI_LOADING has been set to close.");
        int closed = FrameOf(e, "SC_M_SceneManager: Scene S_UI_LOADING has been closed.");
        int fadeFrames = (int)(HorizonMiner.Content.Scenes.S_UI_LOADING.FadeSeconds * 60f) - 1;
        Assert.True(loaded - initialising >= fadeFrames, $"in-animation {loaded - initialising} frames");
        Assert.True(message > loaded);
        Assert.True(closed - closing >= fadeFrames, $"out-animation {closed - closing} frames");
        Assert.DoesNotContain("SC_SceneLoading: Loading scene has no animations setup", LogSink.All);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The window skips the 3D pass while the loading screen hides every camera: only on frames where its
    /// panel is fully faded in, never while it fades (the scenes show through), and not once it has gone;
    /// the front end's world is built behind it, so those frames draw only the screen.
    /// </summary>
    [Fact]
    public void Boot_HidesTheCamerasOnlyWhileTheLoadingScreenIsFullyFadedIn()
    {
        GameContent.RegisterScenes(World);
        GameContent.Boot(World);
        var rendering = HorizonMiner.Engine.Rendering.RenderingSystem.For(World);
        var covered = new List<bool>();
        int fading = 0;
        while (covered.Count < 900 && !SceneJournal.Contains("-S_UI_LOADING"))
        {
            Host.Step(1f / 60f);
            var group = World.Scenes.GetLoaded("S_UI_LOADING")?.RootObjects[0].GetComponentsInChildren<CanvasGroup>(true).Single(g => g.Name == "Panel");
            bool opaque = group is { Alpha: >= 1f } && group.IsActiveAndEnabled;
            Assert.Equal(opaque, rendering.CamerasCovered);
            covered.Add(opaque);
            if (!opaque && group is { Alpha: > 0f }) fading++;
        }
        Assert.True(SceneJournal.Contains("-S_UI_LOADING"), "the loading screen did not close");
        Assert.True(fading >= 2 * ((int)(HorizonMiner.Content.Scenes.S_UI_LOADING.FadeSeconds * 60f) - 1), fading + " fading frames");

        // From the front end's world starting to load until its screen has loaded, only the few frames of the
        // loading screen coming back between the two sets let the scenes show.
        var e = LogSink.Entries;
        int first = (int)e.First(x => x.Message == "SC_M_SceneManager: S_G_MENU is initializing").Frame;
        int last = (int)e.First(x => x.Message == "SC_M_SceneManager: Scene S_UI_MENU has been loaded.").Frame;
        int hidden = 0;
        for (int f = first; f <= last; f++) hidden += covered[f - 1] ? 1 : 0;
        Assert.True(hidden >= (last - first + 1) - 6, $"{hidden} of {last - first + 1} frames hidden while the front end loaded");
        Host.Step(1f / 60f);
        Assert.False(rendering.CamerasCovered);
    }

    [Fact]
    public void LoadingScreen_ShowsVersionAndATip_ChangingEveryFiveSecondsOfGameTime()
    {
        GameContent.RegisterScenes(World);
        var scene = World.Scenes.Load("S_UI_LOADING");
        var screen = scene.RootObjects[0].GetComponent<SC_UI_S_Loading>()!;
        var labels = scene.RootObjects[0].GetComponentsInChildren<Label>(true);
        var version = labels.Single(l => l.Name == "Version");
        var tip = labels.Single(l => l.Name == "Tip");
        var tips = screen.LoadingTips.Select(t => t.GetLocalizedString()).ToList();

        Assert.Equal("Version " + Application.Version, version.Text);
        Assert.Contains(tip.Text, tips);
        Assert.DoesNotContain(tips, t => t.StartsWith("Loading_Tip", StringComparison.Ordinal)); // every key resolves

        // Blank the shown text so a new pick shows even when it repeats the same tip.
        screen.LoadingTipText!.CurrentString = "";
        Host.StepSeconds(4.9f, 0.1f);
        Assert.Equal("", screen.LoadingTipText.CurrentString);
        Host.StepSeconds(0.2f, 0.1f);
        Assert.Contains(screen.LoadingTipText.CurrentString, tips);
        Assert.Equal(tip.Text, screen.LoadingTipText.CurrentString);

        Time.TimeScale = 0f;
        screen.LoadingTipText.CurrentString = "";
        Host.StepSeconds(10f, 0.1f);
        Assert.Equal("", screen.LoadingTipText.CurrentString);
    }
}

using HorizonMiner.Content;
using HorizonMiner.Content.Scenes;
using HorizonMiner.Engine.Rendering;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.Core;

/// <summary>
/// What fills the screen, frame by frame, over the first 300 frames of a start: the loading screen's
/// backdrop before it is up, then the loading screen, which stays until a camera draws the front end
/// behind it. The screen is never left empty between the start-up's loading screen and the front end's,
/// and the front end never shows through it before it has come back up for the front end's scenes.
/// </summary>
[Collection("Game")]
public class StartUpPictureTests : GameFixture
{
    /// <summary>The loading screen's opacity, or null while it is not loaded.</summary>
    private float? LoadingAlpha()
    {
        var scene = World.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING));
        if (scene == null || scene.RootCount == 0) return null;
        return scene.RootObjects[0].Transform.Find("Panel")!.GameObject.GetComponent<CanvasGroup>()!.Alpha;
    }

    [Fact]
    public void TheScreenIsNeverLeftEmpty_FromTheFirstFrameToTheFrontEnd()
    {
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        // Before anything draws, the surface shows the loading screen's backdrop, not black.
        Assert.Equal(S_UI_LOADING.Background, RenderSettings.EmptyColor);
        Assert.NotEqual(Color.Black, RenderSettings.EmptyColor);

        var empty = new List<string>();
        var comeBack = new List<string>();
        bool fullyUp = false, cameraDrew = false;
        float? lastAlpha = null;
        for (int frame = 1; frame <= 300; frame++)
        {
            Host.Step();
            var alpha = LoadingAlpha();
            bool camera = Camera.All.Count > 0;
            fullyUp |= alpha >= 1f;
            cameraDrew |= camera;
            // Once the loading screen has been fully up, it covers the screen until a camera draws behind it.
            if (fullyUp && !camera && !(alpha >= 0.5f)) empty.Add("frame " + frame + ": loading screen " + (alpha?.ToString("0.00") ?? "closed"));
            // With the front end drawing behind it, the loading screen only ever fades out: had it risen
            // again, the hangar would have flashed through it first.
            if (camera && lastAlpha != null && alpha > lastAlpha + 1e-4f)
                comeBack.Add("frame " + frame + ": loading screen " + lastAlpha.Value.ToString("0.00") + " -> " + alpha!.Value.ToString("0.00"));
            lastAlpha = alpha;
        }
        Assert.True(fullyUp && cameraDrew);
        Assert.Empty(empty);
        Assert.Empty(comeBack);
        Assert.Null(LoadingAlpha());   // and it has gone by frame 300, leaving the hangar
        Assert.True(SC_M_SceneManager.Existing!.IsSceneOpen(EScene.S_UI_MENU));
    }
}

using HorizonMiner.App;
using HorizonMiner.Content;
using HorizonMiner.Engine.Hosting;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.App;

/// <summary>
/// What an input script's "wait scene" sees, frame by frame, over the shipped offline start-up (the
/// offline-start script's prepared folder): each scene counts as open once its own set is in, whatever
/// set is still opening; the message screen only while a box that asks for an answer is up and in
/// place; and a scene whose set is still opening (or whose set's callback has not run) never counts.
/// </summary>
[Collection("Game")]
public sealed class ScriptProbeTests : GameFixture
{
    private const float Dt = 0.0166f;
    private const string SigningIn = "GameServiceAndroidSignInWaitTitle", NotSignedIn = "GameServiceAndroidNotAuthenticatedTitle";
    private static SC_M_SceneManager Scenes => SC_M_SceneManager.Instance!;

    /// <summary>One frame's answers and what the message screen showed.</summary>
    private sealed record Frame(int Index, bool Message, bool Client, bool Loading, bool MenuUI, bool MenuLoaded,
                                string Title, float Alpha, float Scale, bool Armed);

    private Frame Observe(GameScriptProbe probe, int index)
    {
        var screen = Objects.FindObjectOfType<SC_UI_S_MessageScene>();
        var box = screen?.MessageWidget?.GameObject;
        bool shown = box != null && box.ActiveInHierarchy && screen!.IsMessageActive;
        var content = shown ? box!.Transform.Find("Content")! : null;
        return new Frame(index,
            probe.IsSceneOpen(nameof(EScene.S_UI_MESSAGE)) == true,
            probe.IsSceneOpen(nameof(EScene.S_P_CLIENT)) == true,
            probe.IsSceneOpen(nameof(EScene.S_UI_LOADING)) == true,
            probe.IsSceneOpen(nameof(EScene.S_UI_MENU)) == true,
            World.Scenes.GetLoaded(nameof(EScene.S_UI_MENU)) != null,
            shown ? screen!.messageViewModel!.MessageTitleText.LocString.TableEntryReference : "",
            content?.GameObject.GetComponent<CanvasGroup>()!.Alpha ?? 0f,
            content?.Find("Panel")!.LocalScale.X ?? 0f,
            shown && screen!.IsArmed);
    }

    [Fact]
    public void OfflineStart_TheMessageScreenCountsOnlyWhileNotSignedInAsksInPlace_AndTheMenuOnlyOnceItsSetIsIn()
    {
        PlayScripts.Prepare("offline-start.script", DataPath);
        var probe = new GameScriptProbe(World);
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));

        var frames = new List<Frame>();
        Frame? asked = null;
        for (int i = 0; i < 3000 && asked == null; i++)
        {
            Host.Step(Dt);
            var f = Observe(probe, i);
            frames.Add(f);
            if (f.Message) asked = f;
        }
        Assert.True(asked != null, "the message screen never counted as open\n" + string.Join("\n", LogSink.All.TakeLast(15)));

        // It counts first on a frame when "Not Signed In" is fully in (drawn whole, at its own size) and takes presses.
        Assert.Equal(NotSignedIn, asked!.Title);
        Assert.Equal(1f, asked.Alpha, 3);
        Assert.Equal(1f, asked.Scale, 3);
        Assert.True(asked.Armed);
        // Before: "Signing In" (a box that asks nothing) came up, then "Not Signed In" came in over it, uncounted.
        var before = frames.Take(frames.Count - 1).ToList();
        Assert.DoesNotContain(before, f => f.Message);
        Assert.Contains(before, f => f.Title == SigningIn && f.Alpha > 0f);
        Assert.Contains(before, f => f.Title == NotSignedIn && f.Alpha is > 0.5f and < 1f && f.Armed);
        // The start-up set (the box's own and the client's) is still opening: the client never counts, while
        // the loading screen, whose own set is in, does whatever else opens.
        Assert.All(frames, f => Assert.False(f.Client));
        Assert.True(asked.Loading);

        // The script's tap lands on OK at its place on the reference surface: the next frame the box is answered.
        float sx = World.App.ScreenWidth / (float)InputScript.ReferenceWidth, sy = World.App.ScreenHeight / (float)InputScript.ReferenceHeight;
        Host.Input.SetPointer(0, 270 * sx, 598 * sy, true);
        Host.Step(Dt);
        Host.Input.SetPointer(0, 270 * sx, 598 * sy, false);
        Host.Step(Dt);
        Assert.False(probe.IsSceneOpen(nameof(EScene.S_UI_MESSAGE)));

        // The front end: the menu's screen counts only once its set is in and the set's callback has run.
        var rest = new List<Frame>();
        for (int i = 0; i < 3000 && rest.LastOrDefault() is not { MenuUI: true }; i++)
        {
            Host.Step(Dt);
            rest.Add(Observe(probe, i));
        }
        Assert.True(rest.Last().MenuUI, "the menu never counted as open\n" + string.Join("\n", LogSink.All.TakeLast(15)));
        Assert.Contains(rest, f => f.MenuLoaded && !f.MenuUI);
        Assert.True(Scenes.IsSceneOpen(EScene.S_G_MENU) && !Scenes.IsSceneInOpeningSet(EScene.S_G_MENU));
        Assert.NotNull((SC_AppStateMachine.Existing!.MetaManager as SC_M_MetaManager)?.MenuUIScene);
        Assert.True(rest.Last().Client, "the client scene's set ended with the OK");
        Assert.False(probe.IsSceneOpen(nameof(EScene.S_UI_MESSAGE)), "no box asks anything in the hangar");
    }
}

using HorizonMiner.Content;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI;

/// <summary>
/// The shipped start-up asking the player something while the loading screen is up: the box is drawn
/// over the loading screen, a click reaches its button, and start-up goes on with the answer.
/// </summary>
[Collection("Game")]
public class StartUpMessageTests : GameFixture
{
    private SC_UI_S_MessageScene Screen => Objects.FindObjectOfType<SC_UI_S_MessageScene>()!;
    private static SC_M_SceneManager Scenes => SC_M_SceneManager.Instance!;

    private void Boot(string gameServices)
    {
        File.WriteAllText(Path.Combine(DataPath, "platform.json"), "{ \"gameServices\": \"" + gameServices + "\" }");
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
    }

    private void AwaitBox(string titleKey)
    {
        Assert.True(Host.StepUntil(() => Objects.FindObjectOfType<SC_UI_S_MessageScene>() is { IsMessageActive: true } s
                                         && s.messageViewModel!.MessageTitleText.LocString.TableEntryReference == titleKey, 3000),
            "no box " + titleKey + "\n" + string.Join("\n", LogSink.All.TakeLast(15)));
        // Its opening animation plays out.
        Host.StepSeconds(1f);
        Assert.True(Screen.IsMessageActive);
    }

    /// <summary>The loading screen is up, fully faded in, and every piece of the box is drawn after all of it.</summary>
    private void AssertBoxOverLoadingScreen()
    {
        var loading = World.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING));
        Assert.NotNull(loading);
        Assert.Equal(1f, loading!.RootObjects[0].GetComponentInChildren<CanvasGroup>()!.Alpha, 3);

        var ui = UISystem.For(World);
        ui.Rebuild();
        int lastLoading = -1, firstBox = int.MaxValue, boxCount = 0;
        var items = ui.DrawList.Items;
        for (int i = 0; i < items.Length; i++)
        {
            var scene = items[i].Source?.Scene?.Name;
            if (scene == nameof(EScene.S_UI_LOADING)) lastLoading = i;
            else if (scene == nameof(EScene.S_UI_MESSAGE)) { firstBox = Math.Min(firstBox, i); boxCount++; }
        }
        Assert.True(lastLoading >= 0 && boxCount > 0, "both the loading screen and the box are drawn");
        Assert.True(firstBox > lastLoading, $"the box starts at draw {firstBox}, under the loading screen that ends at {lastLoading}");
    }

    /// <summary>Clicks the box's button with that caption where the player sees it, after checking a click there reaches it first.</summary>
    private void Click(string captionKey)
    {
        var button = Screen.MessageWidget!.MessageButtons.Single(b => b.IsActive()
            && b.MessageButtonViewModel!.ButtonText.LocString.TableEntryReference == captionKey);
        var centre = ((RectTransform)button.Transform).WorldRect.Center;
        var hits = new List<RaycastResult>();
        UISystem.For(World).Events.RaycastAll(centre, hits);
        Assert.NotEmpty(hits);
        Assert.True(hits[0].GameObject.Transform.IsChildOf(button.Transform), "the topmost thing under the button is " + hits[0].GameObject.Name);

        float y = World.App.ScreenHeight - centre.Y;
        Host.Input.SetPointer(0, centre.X, y, true);
        Host.Step();
        Host.Input.SetPointer(0, centre.X, y, false);
        Host.Step();
    }

    private void AwaitFrontEnd() =>
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_G_MENU) && Scenes.IsSceneOpen(EScene.S_UI_MENU)
                                         && !Scenes.OpeningScenes && World.Scenes.GetLoaded(nameof(EScene.S_UI_LOADING)) == null, 3000),
            "start-up did not go on\n" + string.Join("\n", LogSink.All.TakeLast(15)));

    [Fact]
    public void SignInFails_NotSignedInBoxShowsOverTheLoadingScreen_AndItsOkLetsStartUpGoOn()
    {
        Boot("fail");
        AwaitBox("GameServiceAndroidNotAuthenticatedTitle");
        AssertBoxOverLoadingScreen();
        Host.StepSeconds(2f);
        Assert.False(Scenes.IsSceneOpen(EScene.S_G_MENU), "start-up waits for the answer");

        Click("Message_Ok");
        AwaitFrontEnd();
        Assert.False(Screen.IsMessageActive);
        Assert.False(SC_M_GameService.Instance!.GetIsOnline());
    }

    /// <summary>How opaque the box is drawn this frame (0 while it is switched off), with its title.</summary>
    private (float Alpha, string Title) DrawnBox()
    {
        var screen = Objects.FindObjectOfType<SC_UI_S_MessageScene>();
        var box = screen?.MessageWidget?.GameObject;
        if (box == null || !box.ActiveInHierarchy) return (0f, "");
        var fade = box.Transform.Find("Content")!.GameObject.GetComponent<CanvasGroup>()!;
        return (fade.Alpha, screen!.messageViewModel!.MessageTitleText.LocString.TableEntryReference);
    }

    public static TheoryData<string, string[], bool> SignInBoxes => new()
    {
        // sign-in outcome, the titles shown in turn, whether the last stays up (waiting for its OK)
        { "offline", new[] { "GameServiceAndroidSignInWaitTitle", "GameServiceAndroidNotAuthenticatedTitle" }, true },
        { "normal", new[] { "GameServiceAndroidSignInWaitTitle" }, false },
    };

    /// <summary>
    /// Frame by frame from the first box: a box pops in from nothing (never drawn whole for a frame before
    /// its opening), the next box takes its place without the picture going away in between, and a box
    /// closed while it is still coming in fades from where it was (it never jumps back to full first).
    /// </summary>
    [Theory]
    [MemberData(nameof(SignInBoxes))]
    public void SignInBoxes_FollowEachOtherWithoutAGapOrAFlash(string gameServices, string[] titles, bool lastStaysUp)
    {
        Boot(gameServices);
        var frames = new List<(float Alpha, string Title)>();
        for (int frame = 0; frame < 3000 && frames.Count < 120; frame++)
        {
            Host.Step();
            var drawn = DrawnBox();
            if (frames.Count > 0 || drawn.Alpha > 0f) frames.Add(drawn);
        }
        string Picture() => string.Join(", ", frames.Take(24).Select(f => f.Alpha.ToString("0.00") + (f.Title == "" ? "" : " " + f.Title.Replace("GameServiceAndroid", ""))));

        Assert.Equal(titles, frames.Where(f => f.Title != "").Select(f => f.Title).Distinct().ToArray());
        Assert.True(frames[0].Alpha < 0.5f, "the first box is drawn at once at " + frames[0].Alpha + ": " + Picture());
        // The box's opacity rises, then (when it closes) falls, never rising again after a fall.
        bool falling = false;
        for (int i = 1; i < frames.Count; i++)
        {
            float step = frames[i].Alpha - frames[i - 1].Alpha;
            if (step < -1e-4f) falling = true;
            else if (step > 1e-4f) Assert.False(falling, "the box came back at frame " + i + ": " + Picture());
        }
        Assert.Equal(lastStaysUp, falling == false);
        Assert.Equal(lastStaysUp ? 1f : 0f, frames[^1].Alpha, 3);
    }

    public static TheoryData<string, int> CloudAnswers => new()
    {
        // the button clicked, the credits the game then holds (local 100, cloud 777)
        { "Message_Yes", 777 },
        { "Message_No", 100 },
    };

    [Theory]
    [MemberData(nameof(CloudAnswers))]
    public void NewerCloudSave_IsOfferedOverTheLoadingScreen_AndTheClickedAnswerHolds(string answer, int credits)
    {
        var save = SC_GameSaveFile.Instance;
        save.SetDefaultValues();
        save.PlayerProfile.CreditAmount = 100;
        Assert.True(save.Save(true));
        save.PlayerProfile.CreditAmount = 777;
        save.LastSaveTime += 3600;
        var cloud = Path.Combine(DataPath, "cloud");
        Directory.CreateDirectory(cloud);
        File.WriteAllBytes(Path.Combine(cloud, save.InitialCreationTime + "-VRKSaveV2.dat"), save.ToBytes());
        SC_GameSaveFile.ResetForTests();

        Boot("signed-in");
        AwaitBox("CloudSave_Title");
        AssertBoxOverLoadingScreen();

        Click(answer);
        AwaitFrontEnd();
        Assert.Equal(credits, SC_AppInstance.Instance!.GetCreditAmount());
        SC_GameSaveFile.ResetForTests();
        SC_GameSaveFile.Instance.Load();
        Assert.Equal(credits, SC_GameSaveFile.Instance.PlayerProfile.CreditAmount);
    }
}

/*
 * Opens the credits over a booted hangar and checks scrolling and both ways of closing.
 * OpenCredits boots and waits for the scene, so each test calls it first; after that, taps, the
 * wheel and the back key go through the simulated input and the result is read from the scene
 * manager or the scroll view.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game.Tests.UI.Menu;

/// <summary>
/// The shipped credits screen opened over the front end (the settings page opens it; here the scene is
/// opened directly): it starts at the top, scrolls, and closes by its button or the back key.
/// </summary>
[Collection("Game")]
public class CreditsSceneTests : MenuFixture
{
    /// <summary>
    /// The scene opens over several frames, so this steps until it is reported open, then once more
    /// before looking up its component.
    /// </summary>
    private SC_UI_S_CreditsScene OpenCredits()
    {
        Boot();
        Scenes.OpenScene(null, false, EScene.S_UI_CREDITS);
        Assert.True(Host.StepUntil(() => Scenes.IsSceneOpen(EScene.S_UI_CREDITS), 60));
        Host.Step();
        return Objects.FindObjectOfType<SC_UI_S_CreditsScene>()!;
    }

    private RectTransform CreditsPart(SC_UI_S_CreditsScene credits, string path) => (RectTransform)credits.Transform.Find(path)!;

    [Fact]
    public void Opens_AtTheTop_AndTheWheelScrollsDownTheList()
    {
        var credits = OpenCredits();
        var scroll = credits.GetComponentInChildren<ScrollRect>()!;
        // Both values run from 1 at the top down to 0 at the bottom.
        Assert.Equal(1f, credits.MyScrollBar!.Value);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        float top = scroll.Content!.AnchoredPosition.Y;

        var view = scroll.Viewport!.WorldRect;
        // The pointer is placed over the list, button up, before the wheel turns. Y is flipped
        // because UI rectangles count upwards and the pointer counts from the top.
        Host.Input.SetPointer(0, view.Center.X, World.App.ScreenHeight - view.Center.Y, false);
        Host.Input.AddWheel(-3f);
        Host.StepFrames(3);
        Assert.True(scroll.Content.AnchoredPosition.Y > top, "the list should move up to show what is below");
        Assert.True(credits.MyScrollBar.Value < 1f);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void CloseButton_ClosesTheCredits_OnceForTwoTaps()
    {
        var credits = OpenCredits();
        var close = CreditsPart(credits, "Content/SafeArea/Panel/CloseButton");
        Tap(close);
        // The second tap comes before Settle, while the first may still be closing the scene, and
        // must cause no error.
        Tap(close);
        Settle(0.5f);
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_CREDITS));
        ExpectNoErrors();
    }

    [Fact]
    public void BackKey_ClosesTheCredits_AndNotWhatIsUnderThem()
    {
        OpenCredits();
        PressBack();
        Settle(0.5f);
        Assert.False(Scenes.IsSceneOpen(EScene.S_UI_CREDITS));
        // The hangar and menu are still there, so one key press was handled by the credits alone.
        Assert.Equal(EMetaState.Hanger, Meta.GetMetaState());
        Assert.True(Scenes.IsSceneOpen(EScene.S_UI_MENU));
    }
}

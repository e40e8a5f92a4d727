/*
 * Tests the message box screen: which buttons each kind of message shows, what a press or the back
 * key runs, and how boxes open, replace one another and close. ShowMessage fills and arms the box,
 * the first press runs its action and starts the closing animation, and the box counts as active
 * until that has ended. This is why the tests let time pass before they expect it to be gone. The
 * first class loads the message scene on its own, the second goes through the full start-up, and
 * the third closes a box right after opening it.
 */
using HorizonMiner.Content;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI;

[Collection("Game")]
public class MessageBoxTests : GameFixture
{
    private readonly SC_UI_S_MessageScene _screen;

    /// <summary>
    /// The scenes must be registered before one can be loaded by name. The step gives the new
    /// objects a frame before the first message is shown.
    /// </summary>
    public MessageBoxTests()
    {
        GameContent.RegisterScenes(World);
        var scene = World.Scenes.Load(nameof(EScene.S_UI_MESSAGE));
        _screen = scene.RootObjects[0].GetComponent<SC_UI_S_MessageScene>()!;
        Host.Step();
    }

    private SC_UI_W_Message Box => _screen.MessageWidget!;

    /// <summary>
    /// The filter is needed because the box keeps its buttons for later messages: after a message
    /// with three buttons, the third stays in the list.
    /// </summary>
    private List<SC_UI_W_MessageButton> ActiveButtons() => Box.MessageButtons.Where(b => b.IsActive()).ToList();

    private List<string> ButtonKeys() => ActiveButtons().Select(b => b.MessageButtonViewModel!.ButtonText.LocString.TableEntryReference).ToList();

    /// <summary>
    /// The key is held for one frame and released for another, so that the next call counts as a
    /// new press.
    /// </summary>
    private void PressBack()
    {
        Host.Input.SetKey(Key.Escape, true);
        Host.Step();
        Host.Input.SetKey(Key.Escape, false);
        Host.Step();
    }

    /// <summary>Taps the middle of a button as a player would.</summary>
    private void Tap(SC_UI_W_MessageButton button)
    {
        // Lets the layout catch up first, so that the rectangle read next is the one on screen.
        Host.Step();
        var r = ((RectTransform)button.Transform).WorldRect;
        // The rectangle is measured from the bottom of the screen and the pointer from the top, so
        // y is turned over: a centre at 300 on a screen 1000 high becomes 700.
        float x = r.Center.X, yDown = World.App.ScreenHeight - r.Center.Y;
        Host.Input.SetPointer(0, x, yDown, true);
        Host.Step();
        Host.Input.SetPointer(0, x, yDown, false);
        Host.Step();
    }

    private static SC_S_LocTextData T(string key) => new("Global", key);

    public static TheoryData<string, string[], bool, bool> Kinds => new()
    {
        // kind, buttons in order, back key runs an action, box still open after the back key
        { "confirmation", new[] { "Message_No", "Message_Yes" }, true, false },
        { "information", new[] { "Message_Ok" }, true, false },
        { "loading", Array.Empty<string>(), false, true },
    };

    /// <summary>
    /// Any kind other than the first two shows the loading box, which has no buttons and therefore
    /// uses neither action. The information box has a single button and ignores cancel.
    /// </summary>
    private void Show(string kind, Action confirm, Action cancel)
    {
        switch (kind)
        {
            case "confirmation": _screen.ShowMessage(EMessageType.Warning, T("CloudSave_Title"), T("CloudSave_New_Body"), SC_UIHelpers.ConfirmationButtons(confirm, cancel)); break;
            case "information": _screen.ShowMessage(EMessageType.Standard, T("RecoverSaveSuccessTitle"), T("RecoverSaveSuccessBody"), SC_UIHelpers.InformationButtons(confirm)); break;
            default: _screen.ShowMessage(EMessageType.Loading, T("GameServiceAndroidSignInWaitTitle"), T("GameServiceAndroidSignInWaitBody"), null); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BackKey_PressesTheBackButtonOfEachKind(string kind, string[] buttons, bool backRunsAction, bool staysOpen)
    {
        int confirms = 0, cancels = 0;
        Show(kind, () => confirms++, () => cancels++);
        Host.Step();
        Assert.Equal(buttons, ButtonKeys());
        Assert.True(_screen.GetIsMessageActive());

        PressBack();
        Host.StepSeconds(1f);
        Assert.Equal(backRunsAction, confirms + cancels == 1);
        // The back key stands for "No" where there is a choice, and for the single "Ok" otherwise,
        // which runs the confirm action.
        if (kind == "confirmation") Assert.Equal((0, 1), (confirms, cancels));
        if (kind == "information") Assert.Equal((1, 0), (confirms, cancels));
        Assert.Equal(staysOpen, _screen.GetIsMessageActive());
        Assert.Equal(staysOpen, Box.GameObject.ActiveSelf);
    }

    [Fact]
    public void Confirm_RunsBeforeTheBoxCloses_AndTheFirstPressDisarmsTheBox()
    {
        int confirms = 0, cancels = 0;
        // Filled inside the callback, because the question is whether the box still counts as
        // active at the moment when the action runs.
        bool activeWhenConfirmed = false;
        _screen.ShowMessage(EMessageType.Standard, T("Message_Yes"), T("Message_No"),
            SC_UIHelpers.ConfirmationButtons(() => { confirms++; activeWhenConfirmed = _screen.GetIsMessageActive(); }, () => cancels++));
        // Buttons are in display order, with "No" at 0 and "Yes" at 1. Both are fetched before the
        // press so that they can be pressed again while the box closes.
        var yes = ActiveButtons()[1];
        var no = ActiveButtons()[0];
        Tap(yes);
        Assert.Equal(1, confirms);
        Assert.True(activeWhenConfirmed);
        // Still closing: further presses and the back key do nothing.
        Assert.True(_screen.GetIsMessageActive());
        // Calling the handlers directly goes around the pointer input, so it is the box itself
        // that has to refuse the second press.
        yes.OnButtonClicked();
        no.OnButtonClicked();
        PressBack();
        Host.StepSeconds(1f);
        Assert.Equal((1, 0), (confirms, cancels));
        Assert.False(_screen.GetIsMessageActive());
    }

    [Fact]
    public void NewMessage_ReplacesTheShownOneInPlace()
    {
        _screen.ShowMessage(EMessageType.Error, T("RecoverSaveErrorTitle"), T("RecoverSaveErrorBody"), SC_UIHelpers.InformationButtons(null));
        Host.StepSeconds(0.5f);
        int cancels = 0;
        // Shown without hiding the first box, so the screen has to swap texts, buttons and
        // background while it stays open.
        _screen.ShowMessage(EMessageType.Warning, T("CloudSave_Title"), T("CloudSave_New_Body"), SC_UIHelpers.ConfirmationButtons(null, () => cancels++));
        Host.Step();
        Assert.True(Box.GameObject.ActiveSelf);
        Assert.Equal(new[] { "Message_No", "Message_Yes" }, ButtonKeys());
        Assert.Equal("CloudSave_Title", _screen.messageViewModel!.MessageTitleText.LocString.TableEntryReference);
        // Same compares instances, so this relies on the skin handing out one sprite object per
        // name.
        Assert.Same(UISkinSprite("PanelWarning"), Box.BackgroundImage!.Sprite);
        // The closing state must not be playing, since its end would hide the new message.
        Assert.NotEqual("Out", Box.GetComponent<HorizonMiner.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo().Name);
        // The new box is armed again.
        PressBack();
        Assert.Equal(1, cancels);
    }

    private static Sprite UISkinSprite(string name) => HorizonMiner.Content.UI.UISkin.Get(name);

    [Fact]
    public void OutroOfAnOldBox_NeverHidesANewerOne()
    {
        _screen.ShowMessage(EMessageType.Standard, T("Message_Ok"), T("Message_Ok"), SC_UIHelpers.InformationButtons(null));
        Host.StepSeconds(0.5f);
        // Starts the closing animation, and three frames later it is still under way when the next
        // message arrives.
        _screen.HideMessage();
        Host.StepFrames(3);
        _screen.ShowMessage(EMessageType.Standard, T("CloudSave_Title"), T("CloudSave_New_Body"), SC_UIHelpers.InformationButtons(null));
        // The old box's closing event arrives late.
        _screen.OnOutroAnimComplete();
        Host.StepSeconds(1f);
        Assert.True(_screen.GetIsMessageActive());
        Assert.True(Box.GameObject.ActiveSelf);
    }

    [Fact]
    public void AThreeButtonMessage_MakesAThirdButtonThatLaterMessagesReuse()
    {
        // The first entry has its two flags the other way round from the others, and it is the one
        // drawn with the back pictures below.
        var three = new List<SC_S_MessageButtonData>
        {
            new(T("Message_No"), null, false, true), new(T("Message_Ok"), null, true, false), new(T("Message_Yes"), null, true, false),
        };
        Assert.Equal(2, Box.MessageButtons.Count);
        _screen.ShowMessage(EMessageType.Standard, T("Message_Ok"), T("Message_Ok"), three);
        Assert.Equal(3, Box.MessageButtons.Count);
        Assert.Equal(new[] { "Message_No", "Message_Ok", "Message_Yes" }, ButtonKeys());
        // ToList takes a copy, so the comparison after the second message is against the earlier
        // buttons and not the list against itself.
        var first = Box.MessageButtons.ToList();
        _screen.ShowMessage(EMessageType.Standard, T("Message_Ok"), T("Message_Ok"), three);
        Assert.Equal(first, Box.MessageButtons);
        // Positive buttons use the normal pictures, the back button the back pictures.
        Assert.Same(UISkinSprite("BackButton"), ((Image)ActiveButtons()[0].ButtonComponent!.TargetGraphic!).Sprite);
        Assert.Same(UISkinSprite("Button"), ((Image)ActiveButtons()[1].ButtonComponent!.TargetGraphic!).Sprite);
    }

    [Fact]
    public void SaveManagerBoxes_ShowThroughTheSeamWhileTheScreenIsEnabled()
    {
        // The save code reaches the screen through this static presenter. Enabling the screen sets
        // it and, as the end of the test shows, disabling it clears it.
        Assert.Same(_screen, SC_U_MessageBoxes.Presenter);
        bool confirmed = false;
        SC_U_MessageBoxes.ShowConfirmationMessage(SC_U_MessageBoxes.Warning, "Global", "CloudSave_Title", "CloudSave_New_Body", () => confirmed = true);
        Assert.True(_screen.GetIsMessageActive());
        Assert.Equal(EMessageType.Warning, _screen.messageViewModel!.GetMessageType());
        Tap(ActiveButtons()[1]);
        Assert.True(confirmed);

        // Lets the confirmed box finish closing, so that the next message starts from an empty
        // screen.
        Host.StepSeconds(1f);
        SC_U_MessageBoxes.ShowInformationMessage(SC_U_MessageBoxes.Standard, "Global", "Store_Message_Title_PurchaseSuccess", "Store_Message_Body_PurchaseSuccess", null, "Credit Pack");
        // The last argument of the call is passed on as a value for the body text.
        Assert.Equal(new object[] { "Credit Pack" }, _screen.messageViewModel!.MessageBodyText.Arguments!);
        Assert.Equal(new[] { "Message_Ok" }, ButtonKeys());
        Assert.Empty(LogSink.Messages(LogLevel.Error));

        _screen.GameObject.SetActive(false);
        Assert.Null(SC_U_MessageBoxes.Presenter);
    }

    [Fact]
    public void BackKey_IsConsumedByTheBox_SoNothingBelowSeesIt()
    {
        // A loading box has no button for the back key to press, yet it must still swallow the
        // key, or the screen below would react to it.
        _screen.ShowMessage(EMessageType.Loading, T("Message_Ok"), T("Message_Ok"), null);
        Host.Input.SetKey(Key.Escape, true);
        bool seenBelow = true;
        var probe = new GameObject("Probe").AddComponent<EscapeProbe>();
        Host.Step();
        seenBelow = probe.Seen;
        Assert.False(seenBelow);
        Assert.True(_screen.GetIsMessageActive());
    }

    /// <summary>
    /// Stands in for a screen below the box. Seen is never reset, so one frame in which the key
    /// gets through is enough to fail the test.
    /// </summary>
    private sealed class EscapeProbe : Behaviour
    {
        public bool Seen;
        protected override void Update() { if (Input.GetKeyDown(Key.Escape)) Seen = true; }
    }

    [Theory]
    [InlineData("en-GB", 1234567, false, "<sprite=0>1,234,567")]
    [InlineData("de-DE", 1234567, false, "<sprite=0>1.234.567")]
    [InlineData("en-GB", 999, true, "<sprite=0>\n999")]
    [InlineData("de-DE", 1000, true, "<sprite=0>\n1.000")]
    public void CurrencyText_GroupsThousandsInTheRunningCulture(string culture, int value, bool lineBreak, string expected)
    {
        // The culture is a setting of the running thread, so it is put back in the finally block
        // even when the assertion fails. Otherwise later tests would format numbers in the wrong
        // culture.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
            Assert.Equal(expected, SC_UIHelpers.GetCurrencyString(value, lineBreak));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}

/// <summary>
/// Runs the whole start-up instead of loading the message scene alone, to show that the helper
/// methods find the screen which the state machine holds.
/// </summary>
[Collection("Game")]
public class MessageBoxBootTests : GameFixture
{
    [Fact]
    public void AfterBoot_TheStateMachineKeepsTheMessageScreen_AndHelperBoxesShowOnIt()
    {
        GameContent.RegisterScenes(World);
        Assert.True(GameContent.Boot(World));
        // A lookup and not a stored object, because the state machine may not exist yet in the
        // first steps. The wait below allows for null for the same reason.
        var machine = () => Objects.FindObjectOfType<SC_AppStateMachine>();
        // Both conditions are needed: the menu state can be reached while scenes are still
        // opening.
        Assert.True(Host.StepUntil(() => machine()?.CurrentGameState == EApplicationState.FE_MENU && !SC_M_SceneManager.Instance!.OpeningScenes, 2000));
        Assert.IsType<SC_UI_S_MessageScene>(machine()!.GetMessageScene());
        // The sign-in wait box of start-up has closed by now.
        Host.StepSeconds(1f);
        Assert.False(SC_UIHelpers.IsAMessageVisible());

        bool confirmed = false;
        SC_UIHelpers.ShowConfirmationMessage(EMessageType.Error, new SC_S_LocTextData("Global", "CloudSave_Title"), new SC_S_LocTextData("Global", "CloudSave_New_Body"), () => confirmed = true);
        Host.StepSeconds(0.5f);
        Assert.True(SC_UIHelpers.IsAMessageVisible());
        // Reads the texts that are really drawn, so this also covers the translation of the
        // button's key into a word.
        var texts = UISystem.For(World).DrawList.Texts();
        Assert.Contains(texts, t => t.Contains("Yes"));
        // Closing from code answers nothing, so the confirm action must not have run by the end.
        SC_UIHelpers.CloseMessage();
        Host.StepSeconds(0.5f);
        Assert.False(SC_UIHelpers.IsAMessageVisible());
        Assert.False(confirmed);
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }
}

/// <summary>
/// Covers a box that is told to close before its opening animation is done. It would stay active
/// for good if the end of the closing animation never arrived.
/// </summary>
[Collection("Game")]
public class MessageBoxQuickCloseTests : GameFixture
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ABoxClosedRightAfterItOpened_StillFinishesClosing(int framesBetween)
    {
        GameContent.RegisterScenes(World);
        var scene = World.Scenes.Load(nameof(EScene.S_UI_MESSAGE));
        var screen = scene.RootObjects[0].GetComponent<SC_UI_S_MessageScene>()!;
        Host.Step();
        // A loading box without buttons can be closed neither by a press nor by the back key, so
        // HideMessage alone has to do it.
        screen.ShowMessage(EMessageType.Loading, new SC_S_LocTextData("Global", "Message_Ok"), default, null);
        // With 0 no frame passes at all, and the box is shown and hidden within the same frame.
        Host.StepFrames(framesBetween);
        screen.HideMessage();
        Host.StepSeconds(1f);
        Assert.False(screen.GetIsMessageActive());
    }
}

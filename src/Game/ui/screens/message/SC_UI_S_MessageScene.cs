using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>View model of the one message box, reused for every message.</summary>
public class SC_UI_V_MessageViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData MessageTitleTextInternal;
    private SC_S_LocTextData MessageBodyTextInternal;
    private bool LoadingVisibilityInternal;
    private bool ButtonVisibilityInternal;

    public List<SC_UI_V_MessageButtonViewModel> MessageButtonViewModels = new();
    public EMessageType MessageType;

    public SC_S_LocTextData MessageTitleText { get => MessageTitleTextInternal; set => SetValue(ref MessageTitleTextInternal, value, "MessageTitleText"); }
    public SC_S_LocTextData MessageBodyText { get => MessageBodyTextInternal; set => SetValue(ref MessageBodyTextInternal, value, "MessageBodyText"); }
    public bool LoadingVisibility { get => LoadingVisibilityInternal; set => SetValue(ref LoadingVisibilityInternal, value, "LoadingVisibility"); }
    public bool ButtonVisibility { get => ButtonVisibilityInternal; set => SetValue(ref ButtonVisibilityInternal, value, "ButtonVisibility"); }

    public void Init(EMessageType type, SC_S_LocTextData title, SC_S_LocTextData body, List<SC_S_MessageButtonData>? buttons)
    {
        MessageType = type;
        MessageTitleText = title;
        MessageBodyText = body;
        MessageButtonViewModels.Clear();
        LoadingVisibility = type == EMessageType.Loading;
        if (buttons == null)
        {
            ButtonVisibility = false;
            return;
        }
        ButtonVisibility = true;
        foreach (var b in buttons)
        {
            var vm = new SC_UI_V_MessageButtonViewModel();
            vm.Init(b);
            MessageButtonViewModels.Add(vm);
        }
    }

    public List<SC_UI_V_MessageButtonViewModel> GetButtonViewModels() => MessageButtonViewModels;
    public EMessageType GetMessageType() => MessageType;
}

/// <summary>View model of one message button.</summary>
public class SC_UI_V_MessageButtonViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData ButtonTextInternal;
    public Action? OnButtonClickedAction;
    public bool IsBackEventButton;
    public bool IsPositiveAction;

    public SC_S_LocTextData ButtonText { get => ButtonTextInternal; set => SetValue(ref ButtonTextInternal, value, "ButtonText"); }

    public void Init(SC_S_MessageButtonData data)
    {
        ButtonText = data.ButtonText;
        OnButtonClickedAction = data.OnButtonClickedAction;
        IsPositiveAction = data.IsPositiveAction;
        IsBackEventButton = data.IsBackEventButton;
    }

    public void OnButtonClicked() => OnButtonClickedAction?.Invoke();
    public bool GetIsBackEventButton() => IsBackEventButton;
    public bool GetIsPositiveAction() => IsPositiveAction;
}

/// <summary>
/// The message screen: one modal box at a time, replaced in place by a newer message. The box's first
/// press (or its hide) disarms its buttons and the back key until the next message, and the end of an
/// old box's closing animation never hides a newer box. It is the message-box presenter of the save
/// manager and the game services while enabled.
/// </summary>
public class SC_UI_S_MessageScene : SC_UI_S_Base, SC_I_AppMessageScreen, SC_I_MessageBoxPresenter, SC_I_BackKeyModal
{
    public SC_UI_W_Message? MessageWidget;
    public Animator? MessageAnimator;

    [NonSerialized] public SC_UI_V_MessageViewModel? messageViewModel;
    [NonSerialized] public bool IsMessageActive;
    [NonSerialized] private bool _armed;
    [NonSerialized] private bool _hideRequested;
    /// <summary>Counts the messages shown, so a press can tell whether its action showed a newer one.</summary>
    [NonSerialized] public int MessageSerial;

    public SC_UI_S_MessageScene() => ShouldLogAnalyticsCall = true;

    /// <summary>Whether the buttons and the back key still act on the box shown.</summary>
    public bool IsArmed => _armed;

    /// <summary>
    /// Whether a box that asks for an answer is up, in place and taking presses: it has buttons (a loading
    /// box asks nothing), none has been pressed yet, and its opening animation has played out.
    /// </summary>
    public bool IsAwaitingAnswer =>
        IsMessageActive && _armed && messageViewModel is { ButtonVisibility: true, MessageButtonViewModels.Count: > 0 } && HasComeIn;

    // The pop animator rests in its looping state once the opening has played; its opening and closing
    // clips play once (and an opening ends straight into the rest, within the same update).
    private bool HasComeIn =>
        MessageAnimator == null || !MessageAnimator.IsActiveAndEnabled || MessageAnimator.GetCurrentAnimatorStateInfo(0).Loop;

    protected override void OnEnable()
    {
        base.OnEnable();
        SC_U_MessageBoxes.Presenter = this;
        SC_U_BackKey.Register(this);
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(SC_U_MessageBoxes.Presenter, this)) SC_U_MessageBoxes.Presenter = null;
        SC_U_BackKey.Unregister(this);
    }

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        messageViewModel = new SC_UI_V_MessageViewModel();
        MessageWidget?.Init(this);
    }

    public void ShowMessage(EMessageType type, SC_S_LocTextData title, SC_S_LocTextData body, List<SC_S_MessageButtonData>? buttons)
    {
        if (messageViewModel == null || MessageWidget == null)
        {
            Log.Warning("SC_UI_S_MessageScene: the message screen is not ready; message dropped");
            return;
        }
        messageViewModel.Init(type, title, body, buttons);
        MessageWidget.SetDataContext(messageViewModel);
        MessageWidget.GameObject.SetActive(true);
        if (MessageAnimator != null)
        {
            MessageAnimator.SetTrigger("AnimateIn");
            MessageAnimator.ResetTrigger("AnimateOut");
        }
        IsMessageActive = true;
        MessageSerial++;
        _armed = true;
        _hideRequested = false;
    }

    public void HideMessage()
    {
        if (!IsMessageActive) return;
        _armed = false;
        _hideRequested = true;
        if (MessageAnimator != null && MessageAnimator.IsActiveAndEnabled)
        {
            MessageAnimator.SetTrigger("AnimateOut");
            MessageAnimator.ResetTrigger("AnimateIn");
        }
        else OnOutroAnimComplete();
    }

    /// <summary>The closing animation's end. Ignored when a newer message has been shown since the hide.</summary>
    public void OnOutroAnimComplete()
    {
        if (!_hideRequested) return;
        _hideRequested = false;
        IsMessageActive = false;
        MessageWidget?.GameObject.SetActive(false);
    }

    public bool GetIsMessageActive() => IsMessageActive;

    /// <summary>A button of the box was pressed: only the first press of a shown box acts.</summary>
    internal bool TryTakePress()
    {
        if (!_armed) return false;
        _armed = false;
        return true;
    }

    // ---- back key ------------------------------------------------------------------------

    public int BackKeyPriority => SC_U_BackKey.PriorityMessage;

    public bool WantsBackKey => IsMessageActive;

    public void OnBackKey()
    {
        // A loading box has no buttons: the key is still taken, so nothing under the box reacts.
        if (_armed) MessageWidget?.OnBackEvent();
    }

    // ---- seam for the save manager and the game services ------------------------------------

    private static SC_S_LocTextData Text(string table, string key) =>
        string.IsNullOrEmpty(key) ? default : new SC_S_LocTextData(table, key);

    void SC_I_MessageBoxPresenter.ShowConfirmationMessage(int messageType, string table, string titleKey, string bodyKey, Action onConfirm, Action? onCancel) =>
        ShowMessage((EMessageType)messageType, Text(table, titleKey), Text(table, bodyKey), SC_UIHelpers.ConfirmationButtons(onConfirm, onCancel));

    void SC_I_MessageBoxPresenter.ShowInformationMessage(int messageType, string table, string titleKey, string bodyKey, Action? onConfirm) =>
        ShowMessage((EMessageType)messageType, Text(table, titleKey), Text(table, bodyKey), SC_UIHelpers.InformationButtons(onConfirm));

    void SC_I_MessageBoxPresenter.ShowInformationMessage(int messageType, string table, string titleKey, string bodyKey, Action? onConfirm, object?[] bodyArguments) =>
        ShowMessage((EMessageType)messageType, Text(table, titleKey),
            string.IsNullOrEmpty(bodyKey) ? default : new SC_S_LocTextData(table, bodyKey, bodyArguments.Select(a => a ?? "").ToArray()),
            SC_UIHelpers.InformationButtons(onConfirm));

    void SC_I_MessageBoxPresenter.ShowLoadingMessage(string table, string titleKey, string bodyKey) =>
        ShowMessage(EMessageType.Loading, Text(table, titleKey), Text(table, bodyKey), null);

    void SC_I_MessageBoxPresenter.CloseMessage() => HideMessage();
}

/// <summary>The message box: title, body, busy indicator, background by type and its buttons.</summary>
public class SC_UI_W_Message : SC_UI_W_Widget
{
    public GameObject? ButtonPrefab;
    public Image? BackgroundImage;
    public Sprite? StandardBackgroundSprite;
    public Sprite? WarningBackgroundSprite;
    public Sprite? ErrorBackgroundSprite;
    public Sprite? LoadingBackgroundSprite;
    public Transform? ButtonPanelParent;

    [NonSerialized] public SC_UI_V_MessageViewModel? MessageViewModel;
    [NonSerialized] public List<SC_UI_W_MessageButton> MessageButtons = new();
    [NonSerialized] public SC_UI_S_MessageScene? MessageScene;

    public void Init(SC_UI_S_MessageScene screen)
    {
        MessageScene = screen;
        for (int i = 0; i < 2; i++) CreateButton();
        GameObject.SetActive(false);
    }

    private SC_UI_W_MessageButton? CreateButton()
    {
        if (ButtonPrefab == null) { Log.Error("SC_UI_W_Message: no button template"); return null; }
        var copy = GameObject.Instantiate(ButtonPrefab, ButtonPanelParent ?? Transform, false);
        var button = copy.GetComponent<SC_UI_W_MessageButton>();
        if (button == null) { Log.Error("SC_UI_W_Message: the button template has no SC_UI_W_MessageButton"); return null; }
        button.Init(this);
        copy.SetActive(false);
        MessageButtons.Add(button);
        return button;
    }

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        MessageViewModel = GetDataContext<SC_UI_V_MessageViewModel>();
        if (MessageViewModel == null) return;
        var type = MessageViewModel.GetMessageType();
        SC_UIHelpers.PlaySound(type == EMessageType.Error ? SC_U_AudioEvents.Global.MessageError : SC_U_AudioEvents.Global.MessageInfo);
        for (int i = 0; i < MessageButtons.Count; i++) MessageButtons[i].SetActive(false);
        foreach (var vm in MessageViewModel.GetButtonViewModels())
        {
            SC_UI_W_MessageButton? free = null;
            for (int i = 0; i < MessageButtons.Count; i++)
                if (!MessageButtons[i].IsActive()) { free = MessageButtons[i]; break; }
            free ??= CreateButton();
            if (free == null) break;
            free.SetActive(true);
            free.SetDataContext(vm);
        }
        if (BackgroundImage != null)
            BackgroundImage.Sprite = type switch
            {
                EMessageType.Warning => WarningBackgroundSprite,
                EMessageType.Error => ErrorBackgroundSprite,
                EMessageType.Loading => LoadingBackgroundSprite,
                _ => StandardBackgroundSprite,
            };
    }

    /// <summary>The back key presses every active back-event button, in order.</summary>
    public void OnBackEvent()
    {
        for (int i = 0; i < MessageButtons.Count; i++)
        {
            var b = MessageButtons[i];
            if (b.IsActive() && b.MessageButtonViewModel != null && b.MessageButtonViewModel.GetIsBackEventButton()) b.OnButtonClicked();
        }
    }

    public void HideMessage() => MessageScene?.HideMessage();

    /// <summary>Called by the closing animation's last frame.</summary>
    public void OnOutroAnimComplete() => MessageScene?.OnOutroAnimComplete();
}

/// <summary>One button of the message box; positive buttons use the normal pictures, others the back pictures.</summary>
public class SC_UI_W_MessageButton : SC_UI_W_Widget
{
    public Sprite? NormalButtonImage;
    public Sprite? NormalButtonImagePressed;
    public Sprite? BackButtonImage;
    public Sprite? BackButtonImagePressed;
    public Button? ButtonComponent;
    /// <summary>The caption, drawn dark on the normal pictures and light on the back pictures.</summary>
    public Label? CaptionLabel;
    public Color PositiveCaptionColor = Color.Black;
    public Color BackCaptionColor = Color.White;

    [NonSerialized] public SC_UI_V_MessageButtonViewModel? MessageButtonViewModel;
    [NonSerialized] public SC_UI_W_Message? MessageWidget;

    public void Init(SC_UI_W_Message box) => MessageWidget = box;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        ViewModel = viewModel;
        OnViewModelChanged();
        MessageButtonViewModel = GetDataContext<SC_UI_V_MessageButtonViewModel>();
        if (MessageButtonViewModel == null || ButtonComponent == null) return;
        bool positive = MessageButtonViewModel.GetIsPositiveAction();
        ButtonComponent.Transition = SelectionTransition.SpriteSwap;
        if (ButtonComponent.TargetGraphic is Image image) image.Sprite = positive ? NormalButtonImage : BackButtonImage;
        ButtonComponent.PressedSprite = positive ? NormalButtonImagePressed : BackButtonImagePressed;
        ButtonComponent.DisabledSprite = null;
        ButtonComponent.ApplyState(force: true);
        if (CaptionLabel != null) CaptionLabel.Color = positive ? PositiveCaptionColor : BackCaptionColor;
    }

    public void OnButtonClicked()
    {
        var screen = MessageWidget?.MessageScene;
        if (screen != null && !screen.TryTakePress()) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        int serial = screen?.MessageSerial ?? 0;
        MessageButtonViewModel?.OnButtonClicked();
        // An action that showed a new message (a confirmation followed by a result) keeps that one up.
        if (screen == null || screen.MessageSerial == serial) MessageWidget?.HideMessage();
    }

    public void SetActive(bool active) => GameObject.SetActive(active);
    public bool IsActive() => GameObject.ActiveSelf;
}

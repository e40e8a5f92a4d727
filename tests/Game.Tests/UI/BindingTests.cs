/*
 * Tests the data binding between view models and UI controls, along with the widgets, widget pool
 * and screens built on it. A view model announces changed properties by name; a widget collects
 * the bindings beneath it, and SetDataContext connects them to a view model. Each binding then
 * copies its property into the control beside it, once on connecting and again on each
 * announcement. Most tests build such a tree with Node or Bound, change the view model and read
 * the control, using SubscriberCount to see whether bindings were let go.
 */
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI;

/// <summary>
/// A view model with one property for each kind of value the bindings copy. The setters pass
/// SetValue a literal name, and bindings look properties up by that exact string, so renaming a
/// property means changing its literal and the names used in the tests too.
/// </summary>
public sealed class TestViewModel : SC_UI_V_ViewModel
{
    private bool FlagInternal;
    private float AmountInternal;
    private Color TintInternal;
    private string? NameInternal;
    private Sprite? PictureInternal;
    private SC_S_LocTextData CaptionInternal;
    /// <summary>
    /// Counts OnDestroy calls, so a test can tell that the hook ran exactly once.
    /// </summary>
    public int DestroyHooks;

    public bool Flag { get => FlagInternal; set => SetValue(ref FlagInternal, value, "Flag"); }
    public float Amount { get => AmountInternal; set => SetValue(ref AmountInternal, value, "Amount"); }
    public Color Tint { get => TintInternal; set => SetValue(ref TintInternal, value, "Tint"); }
    public string? Name { get => NameInternal; set => SetValue(ref NameInternal, value, "Name"); }
    public Sprite? Picture { get => PictureInternal; set => SetValue(ref PictureInternal, value, "Picture"); }
    public SC_S_LocTextData Caption { get => CaptionInternal; set => SetValue(ref CaptionInternal, value, "Caption"); }
    /// <summary>Differs from "Flag" only in case.</summary>
    public bool flag { get; set; }

    public override void OnDestroy() => DestroyHooks++;
}

[Collection("Game")]
public class BindingTests : GameFixture
{
    private readonly RectTransform _root;

    public BindingTests()
    {
        var canvas = GameObject.Create<RectTransform>("Canvas");
        canvas.AddComponent<Canvas>();
        _root = (RectTransform)canvas.Transform;
    }

    /// <summary>
    /// Without a parent the node goes under the canvas root.
    /// </summary>
    private GameObject Node(string name, Transform? parent = null) => GameObject.Create<RectTransform>(name, parent ?? _root);

    private static Sprite NewSprite(string name) => new(new Texture2D(2, 2, name));

    /// <summary>
    /// The second values are close to the first on purpose: the colours differ only in alpha, and
    /// the two sprites share a name but are separate objects. Both must still count as changes.
    /// </summary>
    public static TheoryData<string, object, object> Changes => new()
    {
        // property, first value, a different value
        { "Flag", true, false },
        { "Amount", 1.5f, 2.5f },
        { "Tint", new Color(1, 0, 0, 1), new Color(1, 0, 0, 0.5f) },
        { "Name", "Ore", "Ores" },
        { "Picture", NewSprite("a"), NewSprite("a") },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void SetValue_AnnouncesOnlyRealChanges(string property, object first, object different)
    {
        var vm = new TestViewModel();
        var heard = new List<string?>();
        vm.PropertyChanged += (_, e) => heard.Add(e.PropertyName);
        // Reflection lets one test body cover every property in the table by name.
        var p = typeof(TestViewModel).GetProperty(property)!;
        p.SetValue(vm, first);
        // Setting an equal value again must stay silent, so only one announcement has been heard
        // by the next line.
        p.SetValue(vm, first);
        Assert.Equal(new[] { property }, heard);
        p.SetValue(vm, different);
        Assert.Equal(new[] { property, property }, heard);
    }

    [Fact]
    public void LocTextRecords_FromATableAndKeyAreAlwaysNew_WrappingTheSameReferenceIsEqual()
    {
        var vm = new TestViewModel();
        int heard = 0;
        vm.PropertyChanged += (_, _) => heard++;
        vm.Caption = new SC_S_LocTextData("Global", "Message_Ok");
        vm.Caption = new SC_S_LocTextData("Global", "Message_Ok");
        // Both assignments were heard although table and key match, because each record built from
        // strings counts as a new value.
        Assert.Equal(2, heard);
        var reference = new LocalizedString("Global", "Message_Ok");
        vm.Caption = new SC_S_LocTextData(reference);
        vm.Caption = new SC_S_LocTextData(reference);
        // Only the first wrap of the shared reference is announced, taking the count from 2 to 3;
        // the second compares equal.
        Assert.Equal(3, heard);
    }

    /// <summary>
    /// Builds a widget with one child holding the control and its binding. The control and the
    /// property name are in place before BuildBindingCache runs, and nothing is connected until the
    /// caller sets a data context.
    /// </summary>
    private (SC_UI_W_Widget widget, T binding, GameObject host) Bound<T>(string property, Action<GameObject>? control = null) where T : SC_UI_Binding, new()
    {
        var w = Node("Widget");
        var host = Node("Host", w.Transform);
        control?.Invoke(host);
        var binding = host.AddComponent<T>();
        binding.ViewModelProperty = property;
        var widget = w.AddComponent<SC_UI_W_Widget>();
        widget.BuildBindingCache();
        return (widget, binding, host);
    }

    [Fact]
    public void Bindings_CopyEachKindIntoItsControl_AtConnectAndOnChange()
    {
        var vm = new TestViewModel { Tint = Color.Red, Name = "Iron", Amount = 0.25f, Flag = true, Picture = NewSprite("p") };
        var (colourW, _, colourHost) = Bound<SC_UI_ColorBind>("Tint", g => g.AddComponent<Image>());
        var (textW, _, textHost) = Bound<SC_UI_TextBind>("Name", g => g.AddComponent<Label>());
        var (sliderW, _, sliderHost) = Bound<SC_UI_SliderBind>("Amount", g => g.AddComponent<Slider>());
        var (imageW, _, imageHost) = Bound<SC_UI_ImageBind>("Picture", g => g.AddComponent<Image>());
        // One view model feeds four separate widgets, so each binding kind is connected on its
        // own.
        foreach (var w in new[] { colourW, textW, sliderW, imageW }) w.SetDataContext(vm);

        Assert.Equal(Color.Red, colourHost.GetComponent<Image>()!.Color);
        Assert.Equal("Iron", textHost.GetComponent<Label>()!.Text);
        Assert.Equal(0.25f, sliderHost.GetComponent<Slider>()!.Value);
        Assert.Same(vm.Picture, imageHost.GetComponent<Image>()!.Sprite);

        int sliderEvents = 0;
        // The listener is added after connecting, so the initial copy of 0.25 is not counted and
        // the change to 0.75 gives exactly one event.
        sliderHost.GetComponent<Slider>()!.OnValueChanged.AddListener(_ => sliderEvents++);
        vm.Name = "Nickel";
        vm.Amount = 0.75f;
        Assert.Equal("Nickel", textHost.GetComponent<Label>()!.Text);
        Assert.Equal(0.75f, sliderHost.GetComponent<Slider>()!.Value);
        Assert.Equal(1, sliderEvents);
    }

    [Fact]
    public void ImageBind_IgnoresTheSpriteItHolds_TextBindAlwaysWrites()
    {
        var vm = new TestViewModel { Picture = NewSprite("p"), Name = "Iron" };
        var (imageW, imageBind, imageHost) = Bound<SC_UI_ImageBind>("Picture", g => g.AddComponent<Image>());
        var (textW, textBind, textHost) = Bound<SC_UI_TextBind>("Name", g => g.AddComponent<Label>());
        imageW.SetDataContext(vm);
        textW.SetDataContext(vm);
        var other = NewSprite("other");
        // The controls are changed behind the bindings' backs. Giving each binding its old value
        // again then shows the difference: the image binding sees the sprite it already holds and
        // skips the write, while the text binding writes regardless.
        imageHost.GetComponent<Image>()!.Sprite = other;
        textHost.GetComponent<Label>()!.Text = "changed";
        imageBind.Sprite = vm.Picture;
        textBind.Text = vm.Name;
        Assert.Same(other, imageHost.GetComponent<Image>()!.Sprite);
        Assert.Equal("Iron", textHost.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The object is shown when value and invert differ: invert true with value false shows it,
    /// invert true with value true hides it.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void VisibilityBind_ShowsItsObject_InvertedWhenAsked(bool invert, bool value, bool shown)
    {
        var vm = new TestViewModel { Flag = !value };
        var (widget, binding, host) = Bound<SC_UI_VisibilityBind>("Flag");
        binding.Invert = invert;
        // Both the object and Flag start opposite to the expected end state, so the test passes
        // only if the later change to Flag really moves the object.
        host.SetActive(!shown);
        widget.SetDataContext(vm);
        vm.Flag = value;
        Assert.Equal(shown, host.ActiveSelf);
    }

    [Fact]
    public void Rebinding_FromAToB_FollowsOnlyB_AndNoneKeepsTheLastValues()
    {
        var a = new TestViewModel { Name = "A" };
        var b = new TestViewModel { Name = "B" };
        var (widget, _, host) = Bound<SC_UI_TextBind>("Name", g => g.AddComponent<Label>());
        var label = host.GetComponent<Label>()!;
        widget.SetDataContext(a);
        widget.SetDataContext(b);
        a.Name = "A2";
        Assert.Equal("B", label.Text);
        b.Name = "B2";
        Assert.Equal("B2", label.Text);
        // Setting the second context must release the first view model, or it would keep updating
        // the label and stay referenced by the binding.
        Assert.Equal(0, a.SubscriberCount);

        // Giving the same view model twice must not subscribe twice; the count stays at 1.
        widget.SetDataContext(b);
        Assert.Equal(1, b.SubscriberCount);

        // A null context only disconnects. The label keeps "B2" instead of being cleared.
        widget.SetDataContext(null);
        b.Name = "B3";
        Assert.Equal("B2", label.Text);
        Assert.Equal(0, b.SubscriberCount);
    }

    [Fact]
    public void MissingProperty_LogsAndShowsTheEmptyValue_CaseMatters()
    {
        var vm = new TestViewModel { Name = "Iron", Flag = true };
        // The lower-case "name" does not match the Name property. The lookup fails with an info
        // message, and the text becomes empty rather than staying at "before".
        var (widget, _, host) = Bound<SC_UI_TextBind>("name", g => g.AddComponent<Label>());
        host.GetComponent<Label>()!.Text = "before";
        widget.SetDataContext(vm);
        Assert.Equal("", host.GetComponent<Label>()!.Text);
        Assert.Contains(LogSink.Messages(LogLevel.Info), m => m.StartsWith("SC_UI_PropertyEndPoint: name from property owner: ") && m.EndsWith(" cant find property"));

        // "Visibility"-style names are exact: an announcement of "flag" does not move a "Flag" binding.
        var (w2, _, h2) = Bound<SC_UI_VisibilityBind>("Flag");
        w2.SetDataContext(vm);
        Assert.True(h2.ActiveSelf);
        vm.flag = false;
        // The lower-case property is a plain one that announces nothing itself, so the
        // announcement is made by hand.
        vm.OnPropertyChanged("flag");
        Assert.True(h2.ActiveSelf);
    }

    [Fact]
    public void Failures_AreLoggedAndLeaveOtherBindingsWorking()
    {
        // The errors this test provokes are allowed in advance, one entry for each kind of failure
        // below.
        LogSink.AllowErrors("SC_UI_ColorBind: Unable to connect", "SC_UI_Binding: viewProperty string is null", "SC_UI_PropertySync: copying Amount into Text failed", "SC_UI_Binding: view model is null");
        var vm = new TestViewModel { Name = "Iron", Amount = 2 };
        var w = Node("Widget");
        // Three children are faulty in different ways: a colour binding with no Image, a text
        // binding with no property name, and a text binding aimed at a float. The good one comes
        // last, so it works only if the earlier failures do not stop the widget from connecting
        // the rest.
        var noImage = Node("NoImage", w.Transform).AddComponent<SC_UI_ColorBind>();
        noImage.ViewModelProperty = "Tint";
        var empty = Node("Empty", w.Transform);
        empty.AddComponent<Label>();
        empty.AddComponent<SC_UI_TextBind>();
        var wrongType = Node("Wrong", w.Transform);
        wrongType.AddComponent<Label>();
        wrongType.AddComponent<SC_UI_TextBind>().ViewModelProperty = "Amount";
        var good = Node("Good", w.Transform);
        good.AddComponent<Label>();
        good.AddComponent<SC_UI_TextBind>().ViewModelProperty = "Name";
        var widget = w.AddComponent<SC_UI_W_Widget>();
        widget.BuildBindingCache();
        widget.SetDataContext(vm);

        var errors = LogSink.Messages(LogLevel.Error);
        Assert.Contains("SC_UI_ColorBind: Unable to connect, Image component not found", errors);
        Assert.Contains("SC_UI_Binding: viewProperty string is null", errors);
        Assert.Equal("Iron", good.GetComponent<Label>()!.Text);
        vm.Name = "Nickel";
        Assert.Equal("Nickel", good.GetComponent<Label>()!.Text);

        // Connects directly with a null view model, since SetDataContext with null would only
        // disconnect.
        noImage.ConnectBinding(noImage, null, "ColorToBind");
        Assert.Contains("SC_UI_Binding: view model is null", LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public void BindingCache_IncludesHiddenChildren_AndLeavesChildWidgetsTheirOwn()
    {
        var w = Node("Widget");
        var hidden = Node("Hidden", w.Transform);
        hidden.AddComponent<Label>();
        hidden.AddComponent<SC_UI_TextBind>().ViewModelProperty = "Name";
        // Hidden before the cache is built, to prove that the search also covers inactive
        // children.
        hidden.SetActive(false);
        var child = Node("Child", w.Transform);
        var childLabel = Node("ChildLabel", child.Transform);
        childLabel.AddComponent<Label>();
        childLabel.AddComponent<SC_UI_TextBind>().ViewModelProperty = "Name";
        var childWidget = child.AddComponent<SC_UI_W_Widget>();
        var parentWidget = w.AddComponent<SC_UI_W_Widget>();
        parentWidget.BuildBindingCache();
        childWidget.BuildBindingCache();
        // The parent's cache holds only the hidden label's binding. The search stops at the child
        // widget, which owns the binding beneath it.
        Assert.Single(parentWidget.CachedBindings!);
        Assert.Single(childWidget.CachedBindings!);

        parentWidget.SetDataContext(new TestViewModel { Name = "Parent" });
        Assert.Equal("Parent", hidden.GetComponent<Label>()!.Text);
        // The parent's context does not flow into the child widget, so a nested widget needs its
        // own SetDataContext call.
        Assert.Equal("", childLabel.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void DestroyingAWidget_DisconnectsAndRunsTheViewModelsDestroyHook()
    {
        var vm = new TestViewModel { Name = "Iron" };
        var (widget, _, _) = Bound<SC_UI_TextBind>("Name", g => g.AddComponent<Label>());
        widget.SetDataContext(vm);
        Assert.Equal(1, vm.SubscriberCount);
        GameObject.Destroy(widget.GameObject);
        // The destruction is carried out during this step, so the counts are read only afterwards.
        Host.Step();
        Assert.Equal(0, vm.SubscriberCount);
        Assert.Equal(1, vm.DestroyHooks);
    }

    [Fact]
    public void ReturningAWidgetPool_DisconnectsAndHidesEveryWidget()
    {
        var template = GameObject.CreateTemplate<RectTransform>("Row");
        template.AddComponent<Label>();
        template.AddComponent<SC_UI_TextBind>().ViewModelProperty = "Name";
        template.AddComponent<SC_UI_W_Widget>();
        var plain = GameObject.CreateTemplate<RectTransform>("Plain");
        var pool = new SC_UI_WidgetPool(template, _root, 2);
        var vm = new TestViewModel { Name = "Iron" };
        var row = pool.GetNextObject();
        // The pooled row carries its widget and binding on the same object, so it can take a
        // context without BuildBindingCache being called here.
        row.GetComponent<SC_UI_W_Widget>()!.SetDataContext(vm);
        Assert.Equal("Iron", row.GetComponent<Label>()!.Text);

        pool.ReturnAllObjectsToPool();
        Assert.False(row.ActiveSelf);
        vm.Name = "Nickel";
        // The row keeps its last text but no longer follows the view model, so it can be handed
        // out again without showing another item's changes.
        Assert.Equal("Iron", row.GetComponent<Label>()!.Text);
        Assert.Equal(0, vm.SubscriberCount);

        // Objects without a widget have no view model to clear: the pool logs a warning for them
        // but still hides them.
        var plainPool = new SC_UI_WidgetPool(plain, _root, 1);
        plainPool.GetNextObject();
        plainPool.ReturnAllObjectsToPool();
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.StartsWith("Unable to clear view model from object in pool: "));
        Assert.False(plainPool.Pool[0].ActiveSelf);
    }

    /// <summary>A screen closing the common way: "AnimateOut", then wait for the outro event.</summary>
    private sealed class OutroScreen : SC_UI_S_Base, SC_I_SceneRootUnload
    {
        public Animator? ScreenAnimator;
        public bool OutroAnimComplete;

        /// <summary>
        /// The base class plays the outro and waits. The first lambda tells it whether the outro
        /// has finished, the second clears the flag so that a later close does not end at once.
        /// </summary>
        public IEnumerator UnloadFromRoot() =>
            CloseWithOutro(ScreenAnimator, "event:/UI/Pause_Close", () => OutroAnimComplete, () => OutroAnimComplete = false);

        /// <summary>
        /// Called by name from the animation clip's event, so its name must match the one the clip
        /// is given.
        /// </summary>
        public void OnOutroAnimComplete() => OutroAnimComplete = true;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenUnload_WaitsForItsOutroEvent_EvenAtTimeScaleZero(bool clipCallsTheEvent)
    {
        var go = Node("Screen");
        go.AddComponent<CanvasGroup>();
        var screen = go.AddComponent<OutroScreen>();
        screen.ShouldLogAnalyticsCall = false;
        var outro = new AnimationClip("Out", 0.3f).Alpha("", 1f, 0f, 0f, 0.3f);
        // The event sits at the clip's last moment, 0.3 seconds in. The case without it checks
        // that the end of the clip alone does not close the screen.
        if (clipCallsTheEvent) outro.Event(0.3f, nameof(OutroScreen.OnOutroAnimComplete));
        var animator = go.AddComponent<Animator>();
        // Unscaled time keeps the outro playing while the game is paused; with scaled time the
        // event would never be reached at TimeScale 0.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = new AnimatorController("Screen").State(new AnimationClip("Idle", 1f, true)).State(outro).AnyOnTrigger("AnimateOut", "Out");
        screen.ScreenAnimator = animator;
        Host.Step();

        Time.TimeScale = 0f;
        bool closed = false;
        World.StartRoutine(Close());
        // The closed flag is set only once the nested unload routine has finished, which makes the
        // wait visible to the test.
        IEnumerator Close() { yield return screen.UnloadFromRoot(); closed = true; }
        // At 0.2 seconds the 0.3-second outro is still playing, so neither case may have closed.
        Host.StepSeconds(0.2f);
        Assert.False(closed);
        Host.StepSeconds(1f);
        // After 1.2 seconds in all, the clip is long over. The screen has closed only if the event
        // was called; without it the routine is still waiting.
        Assert.Equal(clipCallsTheEvent, closed);
        if (clipCallsTheEvent) Assert.False(screen.OutroAnimComplete);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void DataContextGivenWhileTheWidgetSleepsUnderAnInactiveParent_IsShownWhenItWakes()
    {
        var hidden = Node("HiddenLayer");
        hidden.SetActive(false);
        var w = Node("Widget", hidden.Transform);
        var host = Node("Host", w.Transform);
        var label = host.AddComponent<Label>();
        host.AddComponent<SC_UI_TextBind>().ViewModelProperty = "Name";
        var widget = w.AddComponent<SC_UI_W_Widget>();
        var vm = new TestViewModel { Name = "0042" };
        // BuildBindingCache is not called and the widget is still asleep, so SetDataContext has to
        // find and connect the binding by itself.
        widget.SetDataContext(vm);
        Assert.Equal("0042", label.Text);
        hidden.SetActive(true);
        // A change after waking proves that activation neither dropped the connection nor replaced
        // the context given earlier.
        vm.Name = "0043";
        Assert.Equal("0043", label.Text);
    }
}

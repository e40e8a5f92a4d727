using HorizonMiner.Content.Rendering;
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The level select for a portrait phone: a panel between the menu's header and its footer with the
/// title, the levels in three difficulty columns (easy, medium, hard) and, under them, the chosen
/// level's asteroid (live or as a picture) beside its statistics and its composition. It slides in from
/// the right and out again; the menu's footer under it starts the run.
/// </summary>
public static class S_UI_LEVELSELECT
{
    public const int SortingOrder = 250;

    public const float PanelWidth = 1000f, PanelHeight = 1180f;
    /// <summary>The panel's top below the top of the safe area: the menu's header stays clear.</summary>
    public const float PanelTop = 250f;
    public const float EntryWidth = 300f, EntryHeight = 100f;
    public const float PreviewSize = 380f;
    public const float RowWidth = 520f, RowHeight = 64f;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_LEVELSELECT);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);
        var screen = root.AddScreen<SC_UI_S_LevelScene>();

        var safe = rootRt.SafeArea();
        var content = safe.Child("Content").Fill();
        content.GameObject.AddComponent<CanvasGroup>();
        var panel = content.Child("Panel").At(Ui.Top, new Vector2(PanelWidth, PanelHeight), new Vector2(0, -PanelTop));
        panel.Panel();
        panel.Child("Title").At(Ui.Top, new Vector2(PanelWidth - 80, 80), new Vector2(0, -30))
            .LocText(UIStyle.HeadingSize, UIStyle.Accent, TextAlignment.Center, "Meta", "Meta_LevelSelect_Title");

        var container = panel.GameObject.AddComponent<SC_UI_W_LevelContainer>();
        screen.LevelContainer = container;

        container.LoadingObject = panel.LoadingRing("Loading", 140, Ui.Centre);

        var groups = panel.Child("Levels").At(Ui.Top, new Vector2(PanelWidth - 80, 440), new Vector2(0, -130));
        container.UIPanelObject = groups.GameObject;
        container.GroupToggle = groups.GameObject.AddComponent<ToggleGroup>();
        // Only the difficulties on offer show, side by side in the middle.
        var columns = groups.Row(20, TextAlignment.Center);
        columns.ChildForceExpandWidth = false;
        columns.ChildControlHeight = false;
        container.EasyParent = Group(groups, "Easy", "Meta_LevelSelect_Easy", nameof(SC_UI_V_LevelContainerViewModel.EasyVisibility));
        container.MediumParent = Group(groups, "Medium", "Meta_LevelSelect_Medium", nameof(SC_UI_V_LevelContainerViewModel.MediumVisibility));
        container.HardParent = Group(groups, "Hard", "Meta_LevelSelect_Hard", nameof(SC_UI_V_LevelContainerViewModel.HardVisibility));
        container.LevelItem = Entry();

        var details = panel.Child("Details").At(Ui.Top, new Vector2(PanelWidth - 80, 560), new Vector2(0, -590));
        container.DetailsUIPanelObject = details.GameObject;
        container.LevelDetails = Details(details);

        screen.LevelAnimator = SlideAnimator(root.GameObject);
    }

    /// <summary>One difficulty's column: its name over its entries; hidden when it has none.</summary>
    private static Transform Group(RectTransform groups, string name, string titleKey, string visibility)
    {
        var group = groups.Child(name).At(Ui.Top, new Vector2(EntryWidth, 440), Vector2.Zero);
        group.Prefer(width: EntryWidth, height: 440);
        group.Bind<SC_UI_VisibilityBind>(visibility);
        group.Child("Title").At(Ui.Top, new Vector2(EntryWidth, 56), Vector2.Zero)
            .LocText(UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Center, "Meta", titleKey);
        var entries = group.Child("Entries").Stretch(0, 0, 0, 70);
        entries.Column(16, TextAlignment.Top).ChildForceExpandWidth = true;
        return entries;
    }

    /// <summary>One level: a toggle of the list's group showing the asteroid's name, lit while chosen.</summary>
    private static GameObject Entry()
    {
        var go = GameObject.CreateTemplate<RectTransform>("LevelItem");
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(EntryWidth, EntryHeight);
        rt.Prefer(height: EntryHeight);
        var toggle = rt.LitToggle<Toggle>(UISkin.Panel);
        var name = rt.Child("Name").Fill(10);
        name.Text("", UIStyle.ButtonTextSize, UIStyle.Text, TextAlignment.Center).WordWrap = false;
        name.Bind<SC_UI_TextBind>(nameof(SC_UI_V_LevelItemViewModel.LevelNameString));
        var entry = go.AddComponent<SC_UI_W_LevelItem>();
        entry.LevelToggle = toggle;
        toggle.OnValueChanged.AddPersistent(entry, nameof(SC_UI_W_LevelItem.OnLevelClicked));
        return go;
    }

    /// <summary>The asteroid on the left; on the right its statistics, then its composition.</summary>
    private static SC_UI_W_LevelDetails Details(RectTransform details)
    {
        var widget = details.GameObject.AddComponent<SC_UI_W_LevelDetails>();
        var preview = details.Child("Preview").At(Ui.TopLeft, new Vector2(PreviewSize, PreviewSize), Vector2.Zero);
        preview.Image(UISkin.Pill, UIStyle.TrackFill);
        var fallback = preview.Child("Fallback").Fill(20);
        var picture = fallback.Image(null);
        picture.PreserveAspect = true;
        fallback.Bind<SC_UI_ImageBind>(nameof(SC_UI_V_LevelDetailsViewModel.FallbackSprite));
        widget.FallbackImage = picture;
        var capture = preview.Child("Capture").Fill(10);
        var live = capture.GameObject.AddComponent<RawImage>();
        live.Texture = AssetLoader.Current.LoadNow<HorizonMiner.Engine.Rendering.RenderTexture>(RenderAssets.AsteroidPreviewKey).Result;
        live.RaycastTarget = false;
        widget.CaptureImage = live;
        widget.CaptureLoadingObject = preview.LoadingRing("CaptureLoading", 120, Ui.Centre);

        var stats = details.Child("Stats").At(Ui.TopRight, new Vector2(RowWidth, 4 * RowHeight + 3 * 8), Vector2.Zero);
        stats.Column(8, TextAlignment.Top).ChildForceExpandWidth = true;
        widget.LevelStatParent = stats;
        details.Child("ResourcesTitle").At(Ui.TopRight, new Vector2(RowWidth, 56), new Vector2(0, -300))
            .LocText(UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Left, "Meta", "Meta_LevelSelect_Resources");
        var resources = details.Child("Resources").At(Ui.TopRight, new Vector2(RowWidth, 3 * RowHeight + 2 * 8), new Vector2(0, -360));
        resources.Column(8, TextAlignment.Top).ChildForceExpandWidth = true;
        widget.LevelResourceStatParent = resources;
        widget.LevelStatItem = LevelStatRowKit.Template("LevelStatItem", new Vector2(RowWidth, RowHeight), 48, 12, 134, backdrop: true);
        return widget;
    }

    /// <summary>
    /// "Hidden" until the list is handed over; "In" slides the panel in from the right as it fades in; "Out" slides it back out and at its end
    /// reports the close. Unscaled time, like every interface animation.
    /// </summary>
    private static Animator SlideAnimator(GameObject root) =>
        Ui.SlideAnimator(root, "LevelSelect", "SafeArea/Content", new Vector2(1100, 0), 0.3f, nameof(SC_UI_S_LevelScene.OnOutroAnimComplete));
}

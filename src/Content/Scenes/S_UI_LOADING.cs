/*
 * Builds the loading screen on a single root that carries the canvas, the animator and two
 * components sharing the work: SC_SceneLoading receives the fade clips, and SC_UI_S_Loading
 * receives the texts and the list of tips. All visible parts hang under one child, "Panel", whose
 * canvas group is what the clips fade. Build only prepares this; the panel stays at zero alpha
 * until a clip is played.
 */
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The loading screen shown while scene sets open: a full-screen panel over every screen but the message
/// boxes (start-up may ask something meanwhile) with the game's name, a rotating tip and the version line;
/// it fades in before anything loads behind it and fades out once the set has opened.
/// </summary>
public static class S_UI_LOADING
{
    /// <summary>
    /// Above the HUD's 100 and the level select's 250, so it covers both.
    /// </summary>
    public const int SortingOrder = 1000;
    /// <summary>
    /// The length of each fade, in and out, so one change keeps the two equal.
    /// </summary>
    public const float FadeSeconds = 0.1f;

    /// <summary>The screen's backdrop; the start-up shows it before the screen itself is up.</summary>
    public static readonly Color Background = new(0.03f, 0.04f, 0.09f, 1f);
    private static readonly Color Accent = new(1f, 0.72f, 0.2f, 1f);
    private static readonly Color Soft = new(0.78f, 0.82f, 0.9f, 1f);

    public static void Build(Scene scene)
    {
        var loading = SceneRoots.CreateScreen<SC_SceneLoading>(EScene.S_UI_LOADING);
        var root = loading.GameObject;

        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        // Sizes and offsets below are in units of a 1080 by 1920 portrait screen; the scaler
        // weighs width and height equally when the real screen has another shape.
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        // Both clips address this child by the path "Panel", so a rename has to be made there too.
        var panel = Child(root, "Panel");
        panel.Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // The value LoadingIn starts from, so the screen does not show before that clip runs.
        group.Alpha = 0f;
        var background = panel.GameObject.AddComponent<Image>();
        background.Color = Background;
        // Fully faded in, it hides the scenes loading behind it: those frames skip the 3D pass.
        panel.GameObject.AddComponent<ScreenCover>();

        var title = Text(panel, "Title", "<b>HORIZON MINER</b>", 96f, Accent, TextAlignment.Center);
        ((RectTransform)title.Transform).Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 160), Vector2.Zero);

        // Uses the title's anchor with an offset of 120 downward, so the two move together on
        // screens of other heights.
        var subtitle = Text(panel, "Loading", "LOADING", 40f, Soft, TextAlignment.Center);
        ((RectTransform)subtitle.Transform).Place(new Vector2(0.5f, 0.62f), new Vector2(1000, 60), new Vector2(0, -120));

        var tip = Text(panel, "Tip", "", 44f, Soft, TextAlignment.Center);
        ((RectTransform)tip.Transform).Place(new Vector2(0.5f, 0.3f), new Vector2(900, 300), Vector2.Zero);
        var tipText = tip.GameObject.AddComponent<SC_LocText>();

        // The pivot at the bottom makes the box stand on its offset: it covers 60 to 140 above the
        // lower edge.
        var version = Text(panel, "Version", "", 32f, Soft.WithAlpha(0.7f), TextAlignment.Bottom);
        ((RectTransform)version.Transform).Place(new Vector2(0.5f, 0f), new Vector2(1000, 80), new Vector2(0, 60), new Vector2(0.5f, 0f));
        var versionText = version.GameObject.AddComponent<SC_LocText>();

        var screen = root.AddComponent<SC_UI_S_Loading>();
        screen.SceneLoading = loading;
        screen.VersionNumberText = versionText;
        screen.LoadingTipText = tipText;
        // Each entry is a key in the "Global" table, so a new tip needs its text there as well as
        // a line here.
        screen.LoadingTips = new[]
        {
            new LocalizedString("Global", "Loading_Tip_01"),
            new LocalizedString("Global", "Loading_Tip_02"),
            new LocalizedString("Global", "Loading_Tip_03"),
            new LocalizedString("Global", "Loading_Tip_04"),
            new LocalizedString("Global", "Loading_Tip_05"),
            new LocalizedString("Global", "Loading_Tip_06"),
            new LocalizedString("Global", "Loading_Tip_07"),
            new LocalizedString("Global", "Loading_Tip_08"),
            new LocalizedString("Global", "Loading_Tip_09"),
        };

        loading.LoadingInAnimation = new AnimationClip("LoadingIn", FadeSeconds).Alpha("Panel", 0f, 1f, 0f, FadeSeconds, Ease.OutQuad);
        loading.LoadingOutAnimation = new AnimationClip("LoadingOut", FadeSeconds).Alpha("Panel", 1f, 0f, 0f, FadeSeconds, Ease.InQuad);
        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // The states are the same clip objects that SC_SceneLoading holds. There are no
        // transitions or triggers, so neither fade leads to the other by itself.
        animator.Controller = new AnimatorController("Loading")
            .State(loading.LoadingInAnimation)
            .State(loading.LoadingOutAnimation);
    }

    private static RectTransform Child(GameObject parent, string name) =>
        (RectTransform)GameObject.Create<RectTransform>(name, parent.Transform).Transform;

    private static Label Text(RectTransform parent, string name, string text, float size, Color color, TextAlignment alignment)
    {
        var label = GameObject.Create<RectTransform>(name, parent).AddComponent<SC_UI_MeshText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        // Wrapping lets a long tip break within its box, 900 wide.
        label.WordWrap = true;
        label.RaycastTarget = false;
        return label;
    }
}

/*
 * Builds the settings scene: a panel with a tab bar, a scroll view and four pages that all live
 * under the same viewport. Build lays out the frame, then makes each page with Page and passes it
 * to the method that adds the page's component and rows. The row helpers at the end create the
 * controls and return them, and the page methods store them in that component, which also receives
 * the clicks and toggles by method name. Rows that can be out of reach get a cover, which the
 * component keeps in a list of blockers. The tab entries are made last, since they point at the
 * finished pages.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The settings for a portrait phone: under the header of the screen below (its gear closes them again),
/// a dimmer that takes every touch and a tall panel with the title, the tab bar (General, Audio, Text,
/// Graphics) and the shown page in a scroll view. Every page is a column of rows, a caption on the left
/// and its control on the right: check boxes, steppers, percent sliders and buttons. Covers dim the cloud
/// rows while nobody is signed in and the detailed graphics rows under a preset. It slides in from the
/// right and back out.
/// </summary>
public static class S_UI_SETTINGS
{
    /// <summary>Above the pause screen, under the credits and the message boxes.</summary>
    public const int SortingOrder = 400;

    /// <summary>The content's top below the top of the safe area: the header stays clear.</summary>
    public const float ContentTop = MetaHeaderKit.Height + 20f;
    /// <summary>
    /// The inset applies to the left and right of the panel, the bottom to its foot.
    /// </summary>
    public const float PanelInset = 40f, PanelBottom = 30f;
    /// <summary>
    /// A slider row is taller because its caption sits above the control: 64 for the caption and
    /// 168 - 64 = 104 for the slider.
    /// </summary>
    public const float RowHeight = 118f, SliderRowHeight = 168f, RowSpacing = 14f;
    public const float ControlWidth = 540f, ButtonWidth = 330f, BoxSize = 92f;
    public const float TabHeight = 104f, TabCaptionSize = 40f;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_SETTINGS);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);
        var screen = root.AddScreen<SC_UI_S_SettingsScene>();

        var content = rootRt.SafeArea().DimmedContent(ContentTop);
        var panel = content.Child("Panel").Stretch(PanelInset, PanelBottom, PanelInset, 10);
        panel.Panel();
        panel.Child("Title").At(Ui.Top, new Vector2(800, 96), new Vector2(0, -26))
            .LocText(UIStyle.TitleSize, UIStyle.Accent, TextAlignment.Center, "Global", "Settings_Title");

        // The bar runs from 132 to 132 + 104 = 236 below the panel's top. The viewport and the
        // scrollbar both start 24 lower, at 260, and each repeats the sum, so a change here
        // belongs in all of them.
        var bar = panel.Child("Tabs").AlongTop(TabHeight, down: 132, inset: 36);
        screen.TabHeader = bar.TabBar(TabHeight, TabCaptionSize);

        // The scroll view: the shown page is its content.
        var view = panel.Child("Viewport").Stretch(30, 30, 66, 132 + TabHeight + 24);
        // The backing takes touches, so a drag that starts in a gap between rows still lands on
        // the scroll view.
        view.Image(UISkin.Field, raycast: true);
        // Cuts the rows off at the viewport's edge; a page is often taller than the space it has.
        view.GameObject.AddComponent<RectMask2D>();
        var scrollbarRt = panel.Child("Scrollbar").At(Ui.TopRight, new Vector2(24, 0), new Vector2(-30, -(132 + TabHeight + 24)));
        // Opens the anchors from the top corner to the panel's full height, so the bar follows the
        // panel's size.
        scrollbarRt.AnchorMin = new Vector2(1, 0);
        scrollbarRt.Pivot = new Vector2(1, 1);
        // With stretched anchors this is a difference: the panel's height less 260 above and 30
        // below, 290 in all. The bar thus starts and ends level with the viewport. It stands 30 to
        // 54 from the right edge, and the viewport stops at 66, which leaves 12 between them.
        scrollbarRt.SizeDelta = new Vector2(24, -(132 + TabHeight + 24 + 30));
        scrollbarRt.Image(UISkin.Track, raycast: true);
        scrollbarRt.Child("Handle").Fill().Image(UISkin.Fill, raycast: true);
        var scrollbar = scrollbarRt.GameObject.AddComponent<Scrollbar>();
        // The name must match the child made just above; a failed lookup would leave the scrollbar
        // without a handle.
        scrollbar.HandleRect = (RectTransform)scrollbarRt.Transform.Find("Handle")!;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.VerticalScrollbar = scrollbar;
        screen.ScrollView = scroll;

        // Only the general page starts active, in step with its tab being the first entry below.
        // The others are filled while inactive.
        screen.GeneralSettings = General(Page(view, "GeneralPage", true));
        screen.AudioSettings = Audio(Page(view, "AudioPage", false));
        screen.AccessibilitySettings = Accessibility(Page(view, "AccessibilityPage", false));
        screen.GraphicsSettings = Graphics(Page(view, "GraphicsPage", false));
        // Needs the four page components set above, because each entry takes its object from one
        // of them.
        screen.TabData = new List<SC_S_TabData>
        {
            Tab("Settings_Tab_General", ETab.Settings_General, screen.GeneralSettings),
            Tab("Settings_Tab_Audio", ETab.Settings_Audio, screen.AudioSettings),
            Tab("Settings_Tab_Accessibility", ETab.Settings_Accessibility, screen.AccessibilitySettings),
            Tab("Settings_Tab_Graphics", ETab.Settings_Graphics, screen.GraphicsSettings),
        };

        // In from the right, under the gear that opens it.
        screen.SettingsAnimator = Ui.SlideAnimator(root.GameObject, "Settings", "SafeArea/Body/Content", new Vector2(1100, 0), 0.25f,
            nameof(SC_UI_S_SettingsScene.OnOutroAnimComplete));
    }

    /// <summary>
    /// Each page component sits on the page's own object, so its GameObject is the whole page that
    /// the tab shows.
    /// </summary>
    private static SC_S_TabData Tab(string key, ETab id, Component page) =>
        new() { Name = new LocalizedString("Global", key), TabIdentifier = id, TabObject = page.GameObject };

    /// <summary>A page: a column of rows along the top of the viewport, as tall as its rows.</summary>
    private static RectTransform Page(RectTransform view, string name, bool shown)
    {
        // The height starts at 0 and comes from the rows added later. The audio page, for example,
        // has four slider rows and one toggle row: 4 * 168 + 118, four gaps of 14 and 48 of
        // padding make 894.
        var page = view.Child(name).AlongTop(0);
        var column = page.Column(RowSpacing, TextAlignment.Top);
        column.Padding = new RectOffset(20, 20, 20, 28);
        column.ChildForceExpandWidth = true;
        page.GameObject.AddComponent<ContentSizeFitter>();
        page.GameObject.SetActive(shown);
        return page;
    }

    // ---- the pages -----------------------------------------------------------------------------

    private static SC_UI_GeneralSettings General(RectTransform page)
    {
        // Rows appear in the order they are created, so moving a block here moves it on the page.
        var general = page.GameObject.AddComponent<SC_UI_GeneralSettings>();

        var account = Row(page, "Account");
        // The right inset of 330 + 40 = 370 keeps the text clear of the button, which takes 8 +
        // 330 = 338 from the right edge.
        var signedIn = account.Child("Caption").Stretch(24, 0, ButtonWidth + 40, 0);
        general.LoginLogoutText = signedIn.LocText(UIStyle.BodySize, UIStyle.Text, TextAlignment.Left);
        var signIn = RowButton(account, "SignInButton", "", general, nameof(SC_UI_GeneralSettings.LoginLogoutButtonClicked), positive: true);
        // The component keeps the button's caption as well as the row's text, so it can reword
        // both when the sign-in state changes.
        general.LoginLogoutButtonText = signIn;

        var cloud = ToggleRow(page, "CloudSaves", "Settings_CloudSaves", general, nameof(SC_UI_GeneralSettings.ToggleCloudSave), out var cloudRow);
        general.CloudSaveToggle = cloud;
        var recover = Row(page, "RecoverSave");
        Caption(recover, "Settings_RecoverSave", ButtonWidth + 40);
        RowButton(recover, "RecoverButton", "Settings_RecoverSave_Button", general, nameof(SC_UI_GeneralSettings.RecoverSaveGameButtonClicked), positive: false);
        // Covers go on after the row's controls are in place, which makes them the last child. The
        // toggle row is passed out of ToggleRow for this purpose.
        general.CloudSettingBlockers.Add(Cover(cloudRow));
        general.CloudSettingBlockers.Add(Cover(recover));

        general.AbilityLocationStepper = StepperRow(page, "AbilitySide", "Settings_AbilitySide", localised: true);
        general.ActivateAbilityDoubleTap = ToggleRow(page, "DoubleTap", "Settings_DoubleTap", general, nameof(SC_UI_GeneralSettings.ToggleAbilityDoubleTap), out _);
        general.NotificationToggle = ToggleRow(page, "Notifications", "Settings_Notifications", general, nameof(SC_UI_GeneralSettings.ToggleNotifications), out _);
        general.CinematicToggle = ToggleRow(page, "SkipCinematics", "Settings_SkipCinematics", general, nameof(SC_UI_GeneralSettings.ToggleCinematics), out _);
        general.TutorialToggleLinear = ToggleRow(page, "SkipTutorial", "Settings_SkipTutorial", general, nameof(SC_UI_GeneralSettings.ToggleTutorialLinear), out _);
        general.TutorialToggleNonLinear = ToggleRow(page, "SkipHints", "Settings_SkipHints", general, nameof(SC_UI_GeneralSettings.ToggleTutorialNonLinear), out _);

        // Credits and Quit side by side.
        var leave = Row(page, "CreditsAndQuit", RowHeight + 16);
        var credits = leave.Child("CreditsButton").Stretch(0, 0, 0, 0);
        credits.AnchorMax = new Vector2(0.5f, 1);
        // The button has the left half of the row, less 12 in width, and is shifted 6 to the left.
        // Its left edge stays flush and its right edge stops 12 short of the middle. Quit mirrors
        // this, so 24 lie between them. In height, 134 - 16 leaves the usual 118.
        credits.SizeDelta = new Vector2(-12, -16);
        credits.AnchoredPosition = new Vector2(-6, 0);
        credits.Button(positive: false).OnClick.AddPersistent(general, nameof(SC_UI_GeneralSettings.OnCreditsButtonClicked));
        credits.Child("Caption").Fill(8).LocText(UIStyle.ButtonTextSize, UIStyle.Text, TextAlignment.Center, "Global", "Settings_Credits");
        var quit = leave.Child("QuitButton").Stretch(0, 0, 0, 0);
        quit.AnchorMin = new Vector2(0.5f, 0);
        quit.SizeDelta = new Vector2(-12, -16);
        quit.AnchoredPosition = new Vector2(6, 0);
        quit.Button(positive: false).OnClick.AddPersistent(general, nameof(SC_UI_GeneralSettings.OnExitButtonClicked));
        quit.Child("Caption").Fill(8).LocText(UIStyle.ButtonTextSize, UIStyle.Text, TextAlignment.Center, "Global", "Settings_Quit");

        // What only developers see.
        var heading = Row(page, "DeveloperHeading", 64);
        heading.Child("Caption").Stretch(24, 0, 24, 0).LocText(UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Left, "Global", "Settings_Developer");
        general.SettingsDeleteToggle = ToggleRow(page, "DeleteSettings", "Settings_DeleteSettingsOnRestart", general,
            nameof(SC_UI_GeneralSettings.ToggleSettingsDelete), out var deleteRow);
        var test = Row(page, "TestNotification");
        Caption(test, "Settings_TestNotification", ButtonWidth + 40);
        RowButton(test, "TestNotificationButton", "Settings_TestNotification_Button", general,
            nameof(SC_UI_GeneralSettings.OnTestNotificationButtonClicked), positive: false);
        // The heading and both rows under it are listed one by one. A new developer row has to be
        // added here too, or it stays visible in release builds.
        general.ObjectsToHideInReleaseBuilds.Add(heading.GameObject);
        general.ObjectsToHideInReleaseBuilds.Add(deleteRow.GameObject);
        general.ObjectsToHideInReleaseBuilds.Add(test.GameObject);
        return general;
    }

    private static SC_UI_AudioSettings Audio(RectTransform page)
    {
        var audio = page.GameObject.AddComponent<SC_UI_AudioSettings>();
        // Sliders are only handed over here, with no listener wired, whereas the mute toggle gets
        // its handler by name.
        audio.MasterVolumeSlider = SliderRow(page, "MasterVolume", "Settings_MasterVolume");
        audio.MusicVolumeSlider = SliderRow(page, "MusicVolume", "Settings_MusicVolume");
        audio.SFXVolumeSlider = SliderRow(page, "SFXVolume", "Settings_SFXVolume");
        audio.AmbienceVolumeSlider = SliderRow(page, "AmbienceVolume", "Settings_AmbienceVolume");
        audio.MuteToggle = ToggleRow(page, "Mute", "Settings_Mute", audio, nameof(SC_UI_AudioSettings.ToggleMute), out _);
        return audio;
    }

    private static SC_UI_AccessibilitySettings Accessibility(RectTransform page)
    {
        var accessibility = page.GameObject.AddComponent<SC_UI_AccessibilitySettings>();
        // The only stepper built with localised set to false; the others on these pages pass true.
        accessibility.LanguageStepper = StepperRow(page, "Language", "Settings_Language", localised: false);
        accessibility.FontStepper = StepperRow(page, "Font", "Settings_Font", localised: true);
        // The sample is plain localised text and is not handed to the component.
        var sample = Row(page, "FontSample", 150);
        sample.Child("Caption").Stretch(24, 0, 24, 0).LocText(UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Left, "Global", "Settings_Font_Sample");
        return accessibility;
    }

    private static SC_UI_GraphicsSettings Graphics(RectTransform page)
    {
        var graphics = page.GameObject.AddComponent<SC_UI_GraphicsSettings>();
        graphics.GraphicsQualityStepper = StepperRow(page, "Quality", "Settings_Quality", localised: true);
        var hint = Row(page, "CustomHint", 70);
        hint.Child("Caption").Stretch(24, 0, 24, 0).LocText(UIStyle.SmallSize, UIStyle.Soft, TextAlignment.Left, "Global", "Settings_Quality_Hint");
        // The hint shares the list with the covers, so whatever switches the blockers treats it
        // the same way: it goes with the covers under a preset.
        graphics.AdvancedSettingBlockers.Add(hint.GameObject);

        // The nine rows from here on are found again by name in the loop at the end. A renamed row
        // must be renamed there too, since a failed lookup would pass null to Cover. A new
        // detailed row needs its name in that array to be covered.
        graphics.RenderScaleSlider = SliderRow(page, "RenderScale", "Settings_RenderScale");
        graphics.TextureQualityStepper = StepperRow(page, "TextureQuality", "Settings_TextureQuality", localised: true);
        graphics.AntiAliasingStepper = StepperRow(page, "AntiAliasing", "Settings_AntiAliasing", localised: true);
        graphics.ParticleAmountStepper = StepperRow(page, "Particles", "Settings_Particles", localised: true);
        graphics.BloomToggle = ToggleRow(page, "Bloom", "Settings_Bloom", graphics, nameof(SC_UI_GraphicsSettings.ToggleBloom), out _);
        graphics.ChromaticAbberationToggle = ToggleRow(page, "ChromaticAberration", "Settings_ChromaticAberration", graphics,
            nameof(SC_UI_GraphicsSettings.ToggleChromaticAbberation), out _);
        graphics.DepthOfFieldToggle = ToggleRow(page, "DepthOfField", "Settings_DepthOfField", graphics, nameof(SC_UI_GraphicsSettings.ToggleDepthOfField), out _);
        graphics.ShadowsToggle = ToggleRow(page, "Shadows", "Settings_Shadows", graphics, nameof(SC_UI_GraphicsSettings.ToggleShadows), out _);
        graphics.RenderTexturesToggle = ToggleRow(page, "RenderTextures", "Settings_RenderTextures", graphics,
            nameof(SC_UI_GraphicsSettings.ToggleRenderTexturesEnabled), out _);
        // Under a preset every detailed row is covered.
        foreach (var name in new[] { "RenderScale", "TextureQuality", "AntiAliasing", "Particles", "Bloom", "ChromaticAberration", "DepthOfField", "Shadows", "RenderTextures" })
            graphics.AdvancedSettingBlockers.Add(Cover((RectTransform)page.Transform.Find(name)!));
        return graphics;
    }

    // ---- rows ----------------------------------------------------------------------------------

    private static RectTransform Row(RectTransform page, string name, float height = RowHeight)
    {
        var row = page.Child(name);
        // The preferred height is what the page's column and its size fitter work with, so a row
        // made without it would not claim its space.
        row.Prefer(height: height);
        return row;
    }

    /// <summary>
    /// The right value is the room kept for the control. A toggle row passes 92 + 60 = 152 while
    /// its box takes 24 + 92 = 116, so 36 stay free.
    /// </summary>
    private static void Caption(RectTransform row, string key, float right) =>
        row.Child("Caption").Stretch(24, 0, right, 0).LocText(UIStyle.BodySize, UIStyle.Text, TextAlignment.Left, "Global", key);

    /// <summary>A row that is one big check box: tapping anywhere on it flips the box on its right.</summary>
    private static Toggle ToggleRow(RectTransform page, string name, string key, Component target, string handler, out RectTransform row)
    {
        row = Row(page, name);
        // The backing takes touches because the Toggle sits on the row and not on the box; without
        // it only the drawn parts could be tapped.
        row.Image(UISkin.Field, UIStyle.RowLift, raycast: true);
        Caption(row, key, BoxSize + 60);
        var box = row.Child("Box").At(Ui.Right, new Vector2(BoxSize, BoxSize), new Vector2(-24, 0));
        box.Pivot = new Vector2(1, 0.5f);
        var background = box.Image(UISkin.Box);
        var check = box.Child("Check").Fill(12).Image(UISkin.Check);
        var toggle = row.GameObject.AddComponent<Toggle>();
        // The box is the graphic that reacts to touch, the check the one that shows whether the
        // toggle is on.
        toggle.TargetGraphic = background;
        toggle.Graphic = check;
        toggle.OnValueChanged.AddPersistent(target, handler);
        return toggle;
    }

    private static SC_UI_Stepper StepperRow(RectTransform page, string name, string key, bool localised)
    {
        var row = Row(page, name);
        // 540 + 40 = 580 is kept clear, and the stepper takes 8 + 540 = 548 of it, so 32 separate
        // caption and control.
        Caption(row, key, ControlWidth + 40);
        var stepper = row.Child("Stepper").At(Ui.Right, new Vector2(ControlWidth, RowHeight - 8), new Vector2(-8, 0));
        stepper.Pivot = new Vector2(1, 0.5f);
        return stepper.Stepper(localised);
    }

    /// <summary>The caption on top, the slider with its percentage under it.</summary>
    private static SC_UI_Slider SliderRow(RectTransform page, string name, string key)
    {
        var row = Row(page, name, SliderRowHeight);
        // The bottom inset of 168 - 64 = 104 leaves the caption the top 64 units, and the control
        // below uses the same 64 as its top inset.
        var caption = row.Child("Caption").Stretch(24, SliderRowHeight - 64, 24, 0);
        caption.LocText(UIStyle.BodySize, UIStyle.Text, TextAlignment.Left, "Global", key);
        return row.Child("Control").Stretch(24, 0, 24, 64).PercentSlider();
    }

    /// <summary>A button on the right of a row; returns its caption.</summary>
    private static SC_LocText RowButton(RectTransform row, string name, string key, Component target, string handler, bool positive)
    {
        // The button is 118 - 12 = 106 high, which leaves 6 above and below in a row of standard
        // height.
        var button = row.Child(name).At(Ui.Right, new Vector2(ButtonWidth, RowHeight - 12), new Vector2(-8, 0));
        button.Pivot = new Vector2(1, 0.5f);
        button.Button(positive).OnClick.AddPersistent(target, handler);
        // The caption's colour follows the button's picture: ink on a positive one, the normal
        // text colour on the other.
        return button.Child("Caption").Fill(8).LocText(UIStyle.ButtonTextSize, positive ? UIStyle.Ink : UIStyle.Text, TextAlignment.Center, "Global", key);
    }

    /// <summary>A dim cover over a row that takes its touches while the row is out of reach.</summary>
    private static GameObject Cover(RectTransform row)
    {
        var cover = row.Child("Cover").Fill();
        // Taking touches is what blocks the row: they stop at the cover and do not reach the
        // control under it.
        cover.Image(UISkin.Field, UIStyle.Veil, raycast: true);
        // Starts switched off, so the row is usable until the page's component turns its blockers
        // on.
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }
}

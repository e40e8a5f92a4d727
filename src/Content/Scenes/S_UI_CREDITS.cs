using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The credits for a portrait phone: a tall panel over the dimmed settings with the title, the credits
/// in a scroll view (drag, wheel or the bar on its right; it opens at the top) and a close button.
/// </summary>
public static class S_UI_CREDITS
{
    public const int SortingOrder = 500;

    /// <summary>The credits' sections: a heading key and a body key of the "Global" table each.</summary>
    public static readonly (string Heading, string Body)[] Sections =
    {
        ("Credits_Game_Heading", "Credits_Game_Body"),
        ("Credits_Team_Heading", "Credits_Team_Body"),
        ("Credits_Sound_Heading", "Credits_Sound_Body"),
        ("Credits_Fonts_Heading", "Credits_Fonts_Body"),
        ("Credits_Tech_Heading", "Credits_Tech_Body"),
        ("Credits_Thanks_Heading", "Credits_Thanks_Body"),
    };

    private const float PanelWidth = 1000f, PanelHeight = 1600f, BodyHeight = 150f;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_CREDITS);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);
        var screen = root.GameObject.AddComponent<SC_UI_S_CreditsScene>();
        screen.RootSceneComponent = root;

        var content = rootRt.Child("Content").Fill();
        content.Blocker("Dim");
        var safe = content.SafeArea();
        var panel = safe.Child("Panel").At(Ui.Centre, new Vector2(PanelWidth, PanelHeight));
        panel.Panel();
        panel.Child("Title").At(Ui.Top, new Vector2(PanelWidth - 100, 110), new Vector2(0, -40))
            .LocText(UIStyle.TitleSize, UIStyle.Accent, TextAlignment.Center, "Global", "Credits_Title");

        var view = panel.Child("Viewport").Stretch(60, 230, 100, 170);
        var bar = panel.Child("Scrollbar").Stretch(PanelWidth - 90, 230, 60, 170);
        var list = view.VerticalScrollView(bar, 10, new RectOffset(36, 36, 30, 40), out var scroll);
        foreach (var (heading, body) in Sections)
        {
            var h = list.Child(heading);
            h.Prefer(height: 70);
            h.LocText(UIStyle.HeadingSize, UIStyle.Accent, TextAlignment.Left, "Global", heading);
            var b = list.Child(body);
            b.Prefer(height: BodyHeight);
            b.LocText(UIStyle.SmallSize, UIStyle.Text, TextAlignment.TopLeft, "Global", body);
        }
        screen.MyScrollBar = scroll.VerticalScrollbar;

        var close = panel.Child("CloseButton").At(Ui.Bottom, new Vector2(560, UIStyle.ButtonHeight), new Vector2(0, 50));
        close.Button(positive: true).OnClick.AddPersistent(screen, nameof(SC_UI_S_CreditsScene.OnButtonCloseClicked));
        close.Child("Caption").Fill(10).LocText(UIStyle.ButtonTextSize, UIStyle.Ink, TextAlignment.Center, "Global", "Credits_Close");
    }
}

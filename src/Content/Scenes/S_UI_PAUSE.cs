using HorizonMiner.Content.UI;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// The pause screen for a portrait phone: the dimmed run under a centred panel with the title and two
/// buttons, resume on top and quit under it, and the front-end header along the top. Pops in and out
/// like the message boxes.
/// </summary>
public static class S_UI_PAUSE
{
    public const int SortingOrder = 300;

    public static void Build(Scene scene)
    {
        var root = SceneRoots.CreateScreen<SC_SceneRoot>(EScene.S_UI_PAUSE);
        var rootRt = Ui.ScreenCanvas(root.GameObject, SortingOrder);
        var screen = root.AddScreen<SC_UI_S_PauseScene>();

        var panel = rootRt.ModalPanel(new Vector2(820, 660), "Content");
        panel.Child("Title").At(Ui.Top, new Vector2(700, 120), new Vector2(0, -60))
            .LocText(UIStyle.TitleSize, UIStyle.Accent, TextAlignment.Center, "Game", "Pause_Title");

        var resume = panel.Child("ResumeButton").At(Ui.Top, new Vector2(560, UIStyle.ButtonHeight), new Vector2(0, -250));
        resume.Button(positive: true).OnClick.AddPersistent(screen, nameof(SC_UI_S_PauseScene.OnResumeButtonClicked));
        resume.Child("Caption").Fill(10).LocText(UIStyle.ButtonTextSize, UIStyle.Ink, TextAlignment.Center, "Game", "Pause_Resume");
        screen.FirstSelectedItem = resume.GameObject.GetComponent<Button>();

        var exit = panel.Child("ExitButton").At(Ui.Top, new Vector2(560, UIStyle.ButtonHeight), new Vector2(0, -440));
        exit.Button(positive: false).OnClick.AddPersistent(screen, nameof(SC_UI_S_PauseScene.OnExitButtonClicked));
        exit.Child("Caption").Fill(10).LocText(UIStyle.ButtonTextSize, UIStyle.Text, TextAlignment.Center, "Game", "Pause_Exit");

        // The header over the dimmed run: the credits, and the settings and store toggles.
        var safe = rootRt.SafeArea();
        screen.MetaHeader = MetaHeaderKit.Build(safe);

        screen.PauseAnimator = Ui.PopAnimator(root.GameObject, "Content", "Content/Panel", nameof(SC_UI_S_PauseScene.OnOutroAnimComplete));
    }
}

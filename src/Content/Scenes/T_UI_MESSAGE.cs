/*
 * Registers one scene builder per message type, then keeps a message box of that type coming back
 * while the scene runs. Each scene gets a static backdrop, the message screen and a driver object;
 * the driver polls every frame, finds the screen and shows a box once its countdown runs out with
 * no box open. The screen's own active state is the only link between the two, so closing a box is
 * what starts the next countdown. The backdrop builder needs nothing from the message code.
 */
using HorizonMiner.Content.UI;
using HorizonMiner.Engine.Localization;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Content.Scenes;

/// <summary>
/// Test scenes of the message box, one per message type ("T_UI_MESSAGE_STANDARD", "_WARNING", "_ERROR",
/// "_LOADING"): the message screen over a front-end-like backdrop, showing a box of that type after a
/// few frames. Escape and the buttons work; a closed box comes back two seconds later.
/// </summary>
public static class T_UI_MESSAGE
{
    /// <summary>
    /// Position matters: Register casts each index to EMessageType, so the order here must follow
    /// the enum's numeric values.
    /// </summary>
    public static readonly string[] Names = { "T_UI_MESSAGE_STANDARD", "T_UI_MESSAGE_WARNING", "T_UI_MESSAGE_ERROR", "T_UI_MESSAGE_LOADING" };

    public static void Register(SceneSystem scenes)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            // A fresh local per pass gives each lambda its own type. Capturing i would share one
            // variable, which has reached Names.Length by the time a scene is built.
            var type = (EMessageType)i;
            scenes.Register(Names[i], scene => Build(scene, type));
        }
    }

    public static void Build(Scene scene, EMessageType type)
    {
        T_UI_Backdrop.Build("Backdrop");
        S_UI_MESSAGE.Build(scene);
        var driver = new GameObject("MessageDemo").AddComponent<MessageDemo>();
        // Set after AddComponent, which is early enough because the driver reads Type only in
        // Update.
        driver.Type = type;
    }

    public sealed class MessageDemo : Behaviour
    {
        public EMessageType Type;
        /// <summary>
        /// Seconds left before the next box. The short first value lasts only if the screen is
        /// already found and idle at the first Update; otherwise it becomes 2.
        /// </summary>
        private float _wait = 0.2f;

        protected override void Update()
        {
            var screen = Objects.FindObjectOfType<SC_UI_S_MessageScene>();
            // Refilled on every frame a box is open or no screen exists, so the full two seconds
            // are counted from the moment of closing.
            if (screen == null || screen.GetIsMessageActive()) { _wait = 2f; return; }
            // Unscaled time keeps the countdown running even when the time scale is zero. After a
            // box is shown the value stays at or below zero until the active check above refills
            // it.
            _wait -= Time.UnscaledDeltaTime;
            if (_wait > 0) return;
            Localization.Current.GetTable("Global");
            var g = (string key) => new SC_S_LocTextData("Global", key);
            switch (Type)
            {
                case EMessageType.Standard:
                    screen.ShowMessage(Type, g("RecoverSaveSuccessTitle"), g("RecoverSaveSuccessBody"), SC_UIHelpers.InformationButtons(null));
                    break;
                case EMessageType.Warning:
                    screen.ShowMessage(Type, g("CloudSave_Title"), g("CloudSave_New_Body"), SC_UIHelpers.ConfirmationButtons(null, null));
                    break;
                case EMessageType.Error:
                    screen.ShowMessage(Type, g("RecoverSaveErrorTitle"), g("RecoverSaveErrorBody"), SC_UIHelpers.InformationButtons(null));
                    break;
                // Loading lands here, as would a value outside the enum; null goes in place of a
                // button set.
                default:
                    screen.ShowMessage(Type, g("GameServiceAndroidSignInWaitTitle"), g("GameServiceAndroidSignInWaitBody"), null);
                    break;
            }
        }
    }
}

/// <summary>A stand-in for the front end behind test screens: deep space, a header bar with credits, a ship plinth.</summary>
public static class T_UI_Backdrop
{
    public static RectTransform Build(string name)
    {
        var go = GameObject.Create<RectTransform>(name);
        var rt = Ui.ScreenCanvas(go, -10);
        rt.Image(null, UIStyle.Space);
        for (int i = 0; i < 60; i++)
        {
            // Multiplying by a prime and keeping the last three digits scatters the stars without
            // a random generator, so the sky is the same on every run. Star 1 gives 919 and 729,
            // thus anchor (0.919, 0.729). At i = 59 the larger product is about 6.2 million, well
            // within int.
            float x = (i * 7919 % 1000) / 1000f, y = (i * 104729 % 1000) / 1000f;
            var star = rt.Child("Star" + i).At(new Vector2(x, y), new Vector2(6 + i % 3 * 3, 6 + i % 3 * 3));
            // Opacity cycles through 0.25, 0.40, 0.55 and 0.70 while size cycles through 6, 9 and
            // 12, so the combination repeats only every 12 stars.
            star.Image(UISkin.Knob, new Color(1, 1, 1, 0.25f + (i % 4) * 0.15f));
        }
        var header = rt.Child("Header").At(Ui.Top, new Vector2(1080, 170), Vector2.Zero);
        header.Image(UISkin.Pill, new Color(1, 1, 1, 0.9f));
        // With the pivot on the right edge, the -40 offset leaves a 40 unit margin inside the
        // header; the title below mirrors this on the left.
        header.Child("Credits").At(Ui.Right, new Vector2(460, 120), new Vector2(-40, 0)).With(r => r.Pivot = new Vector2(1, 0.5f))
            .Text(SC_UIHelpers.GetCurrencyString(12500, false), UIStyle.HeadingSize, UIStyle.Accent, TextAlignment.Right);
        header.Child("Title").At(Ui.Left, new Vector2(500, 120), new Vector2(40, 0)).With(r => r.Pivot = new Vector2(0, 0.5f))
            .Text("HANGAR", UIStyle.HeadingSize, UIStyle.Text, TextAlignment.Left, bold: true);
        var plinth = rt.Child("Plinth").At(new Vector2(0.5f, 0.35f), new Vector2(700, 120));
        plinth.Image(UISkin.Pill, new Color(0.5f, 0.6f, 1f, 0.35f));
        var ship = rt.Child("Ship").At(new Vector2(0.5f, 0.5f), new Vector2(420, 420));
        ship.Image(SC_UI_SpriteCache.Get("textures/icons/ability_boost"), new Color(1, 1, 1, 0.9f));
        return rt;
    }
}

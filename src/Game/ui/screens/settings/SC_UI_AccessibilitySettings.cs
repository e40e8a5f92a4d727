using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game;

/// <summary>
/// The accessibility page: the language (only the shipped locales are listed; choosing another one
/// explains that more are coming and stays on the first) and the font, normal or dyslexia-friendly,
/// which every label takes at once and which is written to the settings file at once.
/// </summary>
public class SC_UI_AccessibilitySettings : Behaviour
{
    public SC_UI_Stepper? LanguageStepper;
    public SC_UI_Stepper? FontStepper;

    private static IReadOnlyList<Locale> Locales => Localization.AvailableLocales;

    public void LoadLanguages()
    {
        var locales = Locales;
        var names = new List<string>(locales.Count);
        int start = 0;
        var selected = Localization.SelectedLocale;
        for (int i = 0; i < locales.Count; i++)
        {
            names.Add(locales[i].Name);
            if (selected != null && locales[i].Is(selected.Identifier)) start = i;
        }
        LanguageStepper?.Init(names, start, OnLanguageSelected);
    }

    public void OnLanguageSelected(int index)
    {
        LanguageStepper?.SetSelectedIndex(0, false);
        SC_UIHelpers.ShowInformationMessage(EMessageType.Standard, new SC_S_LocTextData("Global", "Settings_LanguageSelectionTitle"),
            new SC_S_LocTextData("Global", "Settings_LanguageSelectionBody"));
    }

    /// <summary>The text a font choice is listed with, or null for a choice without one.</summary>
    public static string? FontKey(EFont font) => font switch
    {
        EFont.Normal => "Font_Normal",
        EFont.Dyslexia => "Font_Dyslexia",
        _ => null,
    };

    public void LoadFonts(SC_SettingsSaveFile file)
    {
        var values = new List<SC_S_LocTextData>();
        foreach (var font in Enum.GetValues<EFont>())
        {
            var key = FontKey(font);
            if (key == null)
            {
                Log.Error("SC_UI_AccessibilitySettings: Unable to match font to loctext");
                continue;
            }
            values.Add(new SC_S_LocTextData("Global", key));
        }
        int start = Array.IndexOf(Enum.GetValues<EFont>(), file.CurrentFontChoice);
        FontStepper?.Init(values, Math.Max(0, start), OnFontSelected);
    }

    public void OnFontSelected(int index)
    {
        var font = (EFont)index;
        SC_U_Messenger<EFont>.Broadcast(SC_U_MessengerEvents.FONT_CHANGED, font);
        var file = SC_SettingsSaveFile.Instance;
        file.CurrentFontChoice = font;
        file.Save();
    }

    public void SaveSettings(SC_SettingsSaveFile file)
    {
        var locales = Locales;
        int index = LanguageStepper?.GetSelectedIndex() ?? 0;
        if (index >= 0 && index < locales.Count) file.LocaleCode = locales[index].Identifier;
        if (FontStepper != null) file.CurrentFontChoice = (EFont)FontStepper.GetSelectedIndex();
    }
}

using System.Globalization;
using HorizonMiner.Engine.Audio;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

public enum EMessageType
{
    Standard = 0,
    Warning = 1,
    Error = 2,
    Loading = 3,
}

/// <summary>One button of a message box, in the order the buttons appear.</summary>
public struct SC_S_MessageButtonData
{
    public SC_S_LocTextData ButtonText;
    public Action? OnButtonClickedAction;
    public bool IsBackEventButton;
    public bool IsPositiveAction;

    public SC_S_MessageButtonData(SC_S_LocTextData buttonText, Action? onButtonClickedAction, bool isPositiveAction, bool isBackEventButton)
    {
        ButtonText = buttonText;
        OnButtonClickedAction = onButtonClickedAction;
        IsPositiveAction = isPositiveAction;
        IsBackEventButton = isBackEventButton;
    }
}

/// <summary>
/// The UI service of the whole game: message boxes on the one message screen, currency text,
/// resource names and icons, statistic display values, the store shortcut, the first-interaction
/// event and the font for each font choice.
/// </summary>
public static class SC_UIHelpers
{
    /// <summary>The message screen the state machine keeps, or none.</summary>
    public static SC_UI_S_MessageScene? MessageScene =>
        SC_AppStateMachine.Existing?.GetMessageScene() as SC_UI_S_MessageScene;

    public static void ShowConfirmationMessage(EMessageType type, SC_S_LocTextData title, SC_S_LocTextData body, Action? onConfirm, Action? onCancel = null) =>
        MessageScene?.ShowMessage(type, title, body, ConfirmationButtons(onConfirm, onCancel));

    public static void ShowInformationMessage(EMessageType type, SC_S_LocTextData title, SC_S_LocTextData body, Action? onConfirm = null) =>
        MessageScene?.ShowMessage(type, title, body, InformationButtons(onConfirm));

    public static void ShowLoadingMessage(SC_S_LocTextData title, SC_S_LocTextData body) =>
        MessageScene?.ShowMessage(EMessageType.Loading, title, body, null);

    public static void ShowMessage(EMessageType type, SC_S_LocTextData title, SC_S_LocTextData body, List<SC_S_MessageButtonData>? buttons) =>
        MessageScene?.ShowMessage(type, title, body, buttons);

    public static void CloseMessage() => MessageScene?.HideMessage();

    public static bool IsAMessageVisible() => MessageScene?.GetIsMessageActive() ?? false;

    /// <summary>"Message_No" (cancel, back key) then "Message_Yes" (confirm).</summary>
    public static List<SC_S_MessageButtonData> ConfirmationButtons(Action? onConfirm, Action? onCancel) => new()
    {
        new SC_S_MessageButtonData(new SC_S_LocTextData("Global", "Message_No"), onCancel, isPositiveAction: false, isBackEventButton: true),
        new SC_S_MessageButtonData(new SC_S_LocTextData("Global", "Message_Yes"), onConfirm, isPositiveAction: true, isBackEventButton: false),
    };

    /// <summary>One "Message_Ok" that is both the confirm and the back button.</summary>
    public static List<SC_S_MessageButtonData> InformationButtons(Action? onConfirm) => new()
    {
        new SC_S_MessageButtonData(new SC_S_LocTextData("Global", "Message_Ok"), onConfirm, isPositiveAction: true, isBackEventButton: true),
    };

    public static void ShowStore(bool show)
    {
        var meta = SC_AppStateMachine.Existing?.GetMetaManager();
        if (meta is SC_I_UIStoreHost host && (meta is not Component c || c.IsAlive()))
        {
            host.ShowStore(show);
            return;
        }
        // Over a paused run there is no front end: the header on screen (the pause screen's) holds the store.
        Objects.FindObjectOfType<SC_I_UIStoreHost>()?.ShowStore(show);
    }

    /// <summary>"&lt;sprite=0&gt;" (the currency symbol), an optional line break, then the value grouped in thousands.</summary>
    public static string GetCurrencyString(int value, bool addLineBreak) =>
        "<sprite=0>" + (addLineBreak ? "\n" : "") + string.Format(CultureInfo.CurrentCulture, "{0:#,##0.##}", value);

    public static SC_S_LocTextData GetResourceTextFromEnum(EMiningResource resource) => resource switch
    {
        EMiningResource.Iron => new SC_S_LocTextData("Global", "Resource_Iron"),
        EMiningResource.Nickel => new SC_S_LocTextData("Global", "Resource_Nickel"),
        EMiningResource.Platinum => new SC_S_LocTextData("Global", "Resource_Platinum"),
        _ => default,
    };

    private static SC_SO_UIGlobalData? UIGlobalData => SC_Bootstrap.Existing?.GetUIGlobalData();

    /// <summary>The sprite of a mining resource from the interface's global data, loaded once; none when unknown.</summary>
    public static Sprite? GetResourceSprite(EMiningResource resource)
    {
        var data = UIGlobalData;
        if (data == null) return null;
        var reference = resource switch
        {
            EMiningResource.Iron => data.IronSprite,
            EMiningResource.Nickel => data.NickelSprite,
            EMiningResource.Platinum => data.PlatinumSprite,
            _ => null,
        };
        return reference == null ? null : SC_UI_SpriteCache.Get(reference.RuntimeKey);
    }

    /// <summary>Sends the first-interaction event once per game save, after the second front-end tutorial section.</summary>
    public static void CheckAndPotentiallyFireFirstInteractionEvent(string name)
    {
        var save = SC_GameSaveFile.Instance;
        if (!save.TutorialData.IsSectionComplete(ETutorialSection.Meta_Second) || save.HasMadeFirstVoluntaryInteraction) return;
        SC_M_AnalyticsManager.Existing?.EventFirstInteraction(name);
        save.HasMadeFirstVoluntaryInteraction = true;
        SC_SaveManager.Existing?.SaveGameData(EGameSaveType.FirstInteraction, null);
    }

    /// <summary>The font of the first font package of that type; none when no package matches.</summary>
    public static Font? GetFontAssetFromType(EFont font)
    {
        var data = UIGlobalData;
        var reference = data?.GetFont(font);
        if (reference == null || !reference.RuntimeKeyIsValid())
            return data == null ? Fonts.Get(font == EFont.Dyslexia ? Fonts.DyslexicName : Fonts.DefaultName) : null;
        var file = Path.GetFileNameWithoutExtension(reference.RuntimeKey);
        return Fonts.Get(file);
    }

    public static float GetBaseShipStatForUI(EStat stat, string shipID) =>
        ToDisplay(stat, SC_AppInstance.Existing?.GetBaseShipStatValue(stat, shipID) ?? 0f);

    public static float GetCurrentShipStatForUI(EStat stat, string shipID) =>
        ToDisplay(stat, SC_AppInstance.Existing?.GetCurrentShipStatValue(stat, shipID) ?? 0f);

    /// <summary>How a ship statistic reads on screen.</summary>
    public static float ToDisplay(EStat stat, float value) => stat switch
    {
        EStat.EngineMaxSpeedVertical => value / SC_SO_ShipData.EngineMaxSpeedVerticalStatMax * 100f,
        EStat.EngineMaxSpeedHorizontal => value / SC_SO_ShipData.EngineMaxSpeedHorizontalStatMax * 100f,
        EStat.EngineAcclerationVertical => value / SC_SO_ShipData.EngineAcclerationVerticalStatMax * 100f,
        EStat.EngineAcclerationHorizontal => value / SC_SO_ShipData.EngineAcclerationHorizontalStatMax * 100f,
        EStat.EngineFuelUse or EStat.ReactorEnergyRechargeRate => value * 60f,
        EStat.SpawnHeight or EStat.MothershipHeight or EStat.ResourceFactor or EStat.GravityForce or EStat.Hazards or EStat.None => -1f,
        _ => value,
    };

    public static float GetBaseLevelStatForUI(SC_SO_LevelData level, EStat stat) => stat switch
    {
        EStat.SpawnHeight => level.ShipSpawnHeight,
        EStat.MothershipHeight => level.MothershipHeight,
        EStat.GravityForce => level.LevelBands.Count > 0 ? level.LevelBands[0].BlackholeForce : 0f,
        EStat.Hazards => level.ObstaclePatterns.Count,
        _ => -1f,
    };

    /// <summary>Plays a UI sound through the audio manager (or the mixer when no manager is open).</summary>
    public static void PlaySound(string eventPath)
    {
        var manager = SC_M_AudioManager.Existing;
        if (manager != null) { manager.Play(eventPath); return; }
        if (AudioSystem.Current != null) Audio.PlayOneShot(eventPath);
    }
}

/// <summary>The store shortcut: the front-end manager's, or over a paused run the header's on screen.</summary>
public interface SC_I_UIStoreHost
{
    void ShowStore(bool show);
}

/// <summary>Interface pictures loaded from the content folder once each.</summary>
public static class SC_UI_SpriteCache
{
    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);

    public static Sprite? Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var path = Path.Combine(Application.ContentPath, key.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? key : key + ".png");
            var tex = File.Exists(path) ? Texture2D.FromFile(path) : null;
            if (tex == null) Log.Warning("SC_UI_SpriteCache: no picture " + key);
            s = tex == null ? null : new Sprite(tex, name: Path.GetFileNameWithoutExtension(path));
            Cache[key] = s;
            return s;
        }
    }
}

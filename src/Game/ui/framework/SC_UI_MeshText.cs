/*
 * Sets a label's font from the saved player choice on Awake, then again on each FONT_CHANGED
 * message until OnDestroy removes the listener.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>A rich-text label that uses the font the player chose (normal or dyslexia-friendly) and follows changes.</summary>
public class SC_UI_MeshText : Label
{
    [NonSerialized] private bool _subscribed;

    protected override void Awake()
    {
        base.Awake();
        SetFontFromSelection(SC_SettingsSaveFile.Instance.CurrentFontChoice);
        SC_U_Messenger<EFont>.AddListener(SC_U_MessengerEvents.FONT_CHANGED, SetFontFromSelection);
        _subscribed = true;
    }

    public void SetFontFromSelection(EFont font)
    {
        var asset = SC_UIHelpers.GetFontAssetFromType(font);
        // A font type with no asset leaves the current font in place.
        if (asset != null) Font = asset;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The flag skips removal if Awake never got as far as subscribing.
        if (_subscribed) SC_U_Messenger<EFont>.RemoveListener(SC_U_MessengerEvents.FONT_CHANGED, SetFontFromSelection);
        _subscribed = false;
    }
}

using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>One entry of the skin list: a toggle of the list's group, lit while chosen; switching it on chooses the skin.</summary>
public class SC_UI_W_SkinItem : SC_UI_W_Widget
{
    public Toggle? SkinToggle;
    public Color ToggleOnColour = Color.White;
    public Color ToggleOffColor = Color.White;
    [NonSerialized] public SC_UI_V_SkinItemViewModel? SkinViewModel;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        SkinViewModel = GetDataContext<SC_UI_V_SkinItemViewModel>();
        UpdateColour();
    }

    /// <summary>On every change of the toggle; a switch on is a choice.</summary>
    public void OnSkinToggled()
    {
        UpdateColour();
        if (SkinToggle == null || !SkinToggle.IsOn) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        SkinViewModel?.OnSkinClicked();
    }

    public void SetToggleGroup(ToggleGroup? group)
    {
        if (SkinToggle != null) SkinToggle.Group = group;
    }

    /// <summary>Switches the toggle on as a tap would, its change handler included.</summary>
    public void SetToggleOn()
    {
        if (SkinToggle != null) SkinToggle.IsOn = true;
        UpdateColour();
    }

    private void UpdateColour()
    {
        if (SkinToggle?.TargetGraphic is Image background) background.Color = SkinToggle.IsOn ? ToggleOnColour : ToggleOffColor;
    }
}

using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>One entry of the ability list: a toggle of the list's group, lit while chosen; switching it on chooses the ability.</summary>
public class SC_UI_W_AbilityItem : SC_UI_W_Widget
{
    public Toggle? AbilityToggle;
    public Color ToggleOnColour = Color.White;
    public Color ToggleOffColor = Color.White;
    [NonSerialized] public SC_UI_V_AbilityItemViewModel? AbilityViewModel;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        AbilityViewModel = GetDataContext<SC_UI_V_AbilityItemViewModel>();
        UpdateColour();
    }

    /// <summary>On every change of the toggle; a switch on is a choice.</summary>
    public void OnAbilityToggled()
    {
        UpdateColour();
        if (AbilityToggle == null || !AbilityToggle.IsOn) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
        AbilityViewModel?.OnAbilityClicked();
    }

    public void SetToggleGroup(ToggleGroup? group)
    {
        if (AbilityToggle != null) AbilityToggle.Group = group;
    }

    /// <summary>Switches the toggle on as a tap would, its change handler included.</summary>
    public void SetToggleOn()
    {
        if (AbilityToggle != null) AbilityToggle.IsOn = true;
        UpdateColour();
    }

    private void UpdateColour()
    {
        if (AbilityToggle?.TargetGraphic is Image background) background.Color = AbilityToggle.IsOn ? ToggleOnColour : ToggleOffColor;
    }
}

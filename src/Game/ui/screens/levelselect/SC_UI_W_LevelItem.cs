using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>One entry of the level list: a toggle of the list's group that chooses its level when switched on.</summary>
public class SC_UI_W_LevelItem : SC_UI_W_Widget
{
    public Toggle? LevelToggle;
    [NonSerialized] public SC_UI_V_LevelItemViewModel? LevelViewModel;
    [NonSerialized] public bool HasLevelBeenClickedAlready;

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        LevelViewModel = GetDataContext<SC_UI_V_LevelItemViewModel>();
    }

    /// <summary>On every change of the toggle: only its first switch on chooses the level.</summary>
    public void OnLevelClicked()
    {
        bool on = LevelToggle != null && LevelToggle.IsOn;
        if (on && !HasLevelBeenClickedAlready)
        {
            SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);
            LevelViewModel?.OnLevelClicked();
        }
        HasLevelBeenClickedAlready = on;
    }

    public void SetToggleGroup(ToggleGroup? group)
    {
        if (LevelToggle != null) LevelToggle.Group = group;
    }

    public void SetToggleActive() => LevelToggle?.SetIsOnWithoutNotify(true);
}

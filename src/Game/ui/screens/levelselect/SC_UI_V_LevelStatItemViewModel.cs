using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>One row of a level's statistics or of an asteroid's composition: name, value and icon.</summary>
public class SC_UI_V_LevelStatItemViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData LevelStatNameTextInternal;
    private SC_S_LocTextData LevelStatValueTextInternal;
    private Sprite? LevelStatIconInternal;
    private bool LevelStatVisibilityInternal;

    public SC_S_LocTextData LevelStatNameText { get => LevelStatNameTextInternal; set => SetValue(ref LevelStatNameTextInternal, value, "LevelStatNameText"); }
    public SC_S_LocTextData LevelStatValueText { get => LevelStatValueTextInternal; set => SetValue(ref LevelStatValueTextInternal, value, "LevelStatValueText"); }
    public Sprite? LevelStatIcon { get => LevelStatIconInternal; set => SetValue(ref LevelStatIconInternal, value, "LevelStatIcon"); }
    public bool LevelStatVisibility { get => LevelStatVisibilityInternal; set => SetValue(ref LevelStatVisibilityInternal, value, "LevelStatVisibility"); }

    /// <summary>A resource row: its name, its share of the asteroid as a percentage, its icon.</summary>
    public void Init(SC_S_MiningResourceOnAsteroid resource) => Init(resource.ResourceType, resource.PercentAvailability);

    public void Init(EMiningResource resourceType, float percentAvailability)
    {
        LevelStatNameText = SC_UIHelpers.GetResourceTextFromEnum(resourceType);
        LevelStatValueText = new SC_S_LocTextData("Global", "Global_PercentFormatter", percentAvailability * 100f);
        LevelStatIcon = SC_UIHelpers.GetResourceSprite(resourceType);
        LevelStatVisibility = true;
    }
}

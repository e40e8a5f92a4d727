namespace HorizonMiner.Game;

/// <summary>One statistic row of an ability's details: its name and its value in the row's format.</summary>
public class SC_UI_V_AbilityStatItemViewModel : SC_UI_V_ViewModel
{
    private SC_S_LocTextData AbilityStatNameTextInternal;
    private SC_S_LocTextData AbilityStatValueTextInternal;

    public SC_S_LocTextData AbilityStatNameText { get => AbilityStatNameTextInternal; set => SetValue(ref AbilityStatNameTextInternal, value, nameof(AbilityStatNameText)); }
    public SC_S_LocTextData AbilityStatValueText { get => AbilityStatValueTextInternal; set => SetValue(ref AbilityStatValueTextInternal, value, nameof(AbilityStatValueText)); }

    public void Init(SC_S_AbilityStat statData)
    {
        AbilityStatNameText = new SC_S_LocTextData(statData.StatName ?? new HorizonMiner.Engine.Localization.LocalizedString());
        var key = ValueFormatKey(statData.Type);
        if (key == null) return;
        AbilityStatValueText = new SC_S_LocTextData("Meta", key, ShownValue(statData));
    }

    /// <summary>The "Meta" key that formats a value of the type, or null for a type the game does not know.</summary>
    public static string? ValueFormatKey(EAbilityStatType type) => type switch
    {
        EAbilityStatType.Value => "Ability_Stat_ValueFormat",
        EAbilityStatType.PerSecond => "Ability_Stat_ValueFormatPerSecond",
        EAbilityStatType.Percent => "Ability_Stat_ValueFormatPercent",
        EAbilityStatType.Increase => "Ability_Stat_ValueFormatIncrease",
        EAbilityStatType.Degrees => "Ability_Stat_ValueFormatDegrees",
        EAbilityStatType.Seconds => "Ability_Stat_ValueFormatSeconds",
        _ => null,
    };

    /// <summary>Fractions are stored for percentages (0.25) and shown as hundredths (25).</summary>
    public static float ShownValue(SC_S_AbilityStat stat) => stat.Type == EAbilityStatType.Percent ? stat.StatValue * 100f : stat.StatValue;
}

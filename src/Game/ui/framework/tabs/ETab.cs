/*
 * Identifiers that link a tab button to its panel and selection.
 */
namespace HorizonMiner.Game;

public enum ETab
{
    None = 0,
    Meta_Hanger = 1,
    Meta_Shop = 2,
    Settings_General = 3,
    Settings_Audio = 4,
    Settings_Accessibility = 5,
    Settings_Graphics = 6,
}

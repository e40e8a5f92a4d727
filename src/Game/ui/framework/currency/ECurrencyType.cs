/*
 * Currency kinds; SC_UI_V_CurrencyViewModel follows balance messages only for Credits.
 */
namespace HorizonMiner.Game;

public enum ECurrencyType
{
    None = 0,
    Credits = 1,
    Gems = 2,
}

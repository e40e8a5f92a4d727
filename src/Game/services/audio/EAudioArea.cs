/*
 * Picks the bank LoadLocArea swaps in; Global changes nothing there.
 */
namespace HorizonMiner.Game;

public enum EAudioArea
{
    Meta = 0,
    Game = 1,
    Global = 2,
}

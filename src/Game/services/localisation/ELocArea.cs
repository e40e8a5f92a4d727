namespace HorizonMiner.Game;

/// <summary>Which string table an area of the game needs besides "Global".</summary>
public enum ELocArea
{
    Meta = 0,
    Game = 1,
    Global = 2,
}

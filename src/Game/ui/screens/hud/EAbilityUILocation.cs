namespace HorizonMiner.Game;

/// <summary>The bottom corner the HUD's ability button sits in; the index of the ability container rectangles.</summary>
public enum EAbilityUILocation
{
    BottomLeft = 0,
    BottomRight = 1,
}

namespace HorizonMiner.Game;

/// <summary>Tutorial sections, in the order the linear tutorial walks them.</summary>
public enum ETutorialSection
{
    None = 0,
    Meta_First = 1,
    Game = 2,
    Meta_Second = 3,
    Meta_NonLinear = 4,
    Game_NonLinear = 5,
}

/// <summary>Which part of the tutorial is running.</summary>
public enum ETutorialStage
{
    None = 0,
    Linear = 1,
    NonLinear = 2,
}

namespace HorizonMiner.Game;

/// <summary>The mining band the HUD's efficiency marker sits in; the asteroid scales its yield by it.</summary>
public enum EMiningEfficiency
{
    None = 0,
    Normal = 1,
    Good = 2,
    Best = 3,
}

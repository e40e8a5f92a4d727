namespace HorizonMiner.Game;

/// <summary>Marker for the game's own code.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}

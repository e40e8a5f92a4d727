namespace HorizonMiner.Game;

/// <summary>A satellite: the base obstacle's sinking, spin, contact damage and death.</summary>
public class SC_Satellite : SC_Obstacle
{
}

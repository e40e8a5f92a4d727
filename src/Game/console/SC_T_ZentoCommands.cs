namespace HorizonMiner.Game;

/// <summary>Where the authors put console commands of the game's own code.</summary>
public sealed class SC_T_ZentoCommands : Behaviour
{
}

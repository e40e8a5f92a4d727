namespace HorizonMiner.Game.Tests;

/// <summary>Tests that boot the game or touch its statics run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }

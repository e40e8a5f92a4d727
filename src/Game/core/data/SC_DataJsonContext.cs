using System.Text.Json.Serialization;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Input;
using HorizonMiner.Engine.Localization;
using ZentoVisualCommands;

namespace HorizonMiner.Game;

/// <summary>
/// Compiled JSON metadata for every value the shipped definitions hold (the definitions' own fields are
/// set by the reader; their values are read through this), so start-up reads the data without building
/// reflection metadata for each type. A test checks every definition field's type is here.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(byte))]
[JsonSerializable(typeof(sbyte))]
[JsonSerializable(typeof(short))]
[JsonSerializable(typeof(ushort))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(uint))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(ulong))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(Vector2))]
[JsonSerializable(typeof(Vector3))]
[JsonSerializable(typeof(Color))]
[JsonSerializable(typeof(Key))]
[JsonSerializable(typeof(AssetReference))]
[JsonSerializable(typeof(LocalizedString))]
[JsonSerializable(typeof(ELevelDifficulty))]
[JsonSerializable(typeof(EMiningResource))]
[JsonSerializable(typeof(EObstacle))]
[JsonSerializable(typeof(EObstacleSpawnPosition))]
[JsonSerializable(typeof(EStat))]
[JsonSerializable(typeof(ETutorialAnchor))]
[JsonSerializable(typeof(ETutorialMessageCloseType))]
[JsonSerializable(typeof(EVCAnchorPosition))]
[JsonSerializable(typeof(EVCItemSize))]
[JsonSerializable(typeof(EVCParameterDisplayType))]
[JsonSerializable(typeof(SC_S_AbilityStat))]
[JsonSerializable(typeof(SC_S_ObstacleDropItem[]))]
[JsonSerializable(typeof(SC_S_ParticleSystemData))]
[JsonSerializable(typeof(SC_S_TutorialTrigger))]
[JsonSerializable(typeof(List<GameCatalogue.TutorialSectionEntry>))]
[JsonSerializable(typeof(List<SC_S_AbilityStat>))]
[JsonSerializable(typeof(List<SC_S_FontPackage>))]
[JsonSerializable(typeof(List<SC_S_LevelBand>))]
[JsonSerializable(typeof(List<SC_S_MetaStatItem>))]
[JsonSerializable(typeof(List<SC_S_MiningResourceInfo>))]
[JsonSerializable(typeof(List<SC_S_MiningResourceRound>))]
[JsonSerializable(typeof(List<SC_S_ObstaclePattern>))]
[JsonSerializable(typeof(List<SC_S_TutorialTrigger>))]
[JsonSerializable(typeof(List<SC_S_VoxelDataGroup>))]
[JsonSerializable(typeof(List<SC_UpgradeData>))]
[JsonSerializable(typeof(List<List<EObstacle>>))]
[JsonSerializable(typeof(List<SC_SO_Ability>))]
[JsonSerializable(typeof(List<SC_SO_LevelData>))]
[JsonSerializable(typeof(List<SC_SO_ObstacleData>))]
[JsonSerializable(typeof(List<SC_SO_ShipData>))]
[JsonSerializable(typeof(List<SC_SO_Skin>))]
[JsonSerializable(typeof(List<SC_SO_TutorialStepData>))]
internal partial class SC_DataJsonContext : JsonSerializerContext
{
}

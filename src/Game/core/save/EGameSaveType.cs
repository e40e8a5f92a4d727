namespace HorizonMiner.Game;

/// <summary>Why the game is being saved; only some reasons also upload the cloud copy.</summary>
public enum EGameSaveType
{
    LevelBought = 0,
    ShipBought = 1,
    UpgradeBought = 2,
    ResourcesGained = 3,
    SkinBought = 4,
    SkinChanged = 5,
    AbilityBought = 6,
    AbilityChanged = 7,
    ShipHealthSet = 8,
    ShipRepaired = 9,
    MetaHangerActiveShipChanged = 10,
    MetaActiveLevelChanged = 11,
    ShipFuelSet = 12,
    FirstInteraction = 13,
    PlayAgainWarningSeen = 14,
    SectionComplete = 15,
    StepTriggers = 16,
    SkipLinearTutorialSave = 17,
    SkipNonLinearTutorialSave = 18,
    HangerWarningSeen = 19,
}

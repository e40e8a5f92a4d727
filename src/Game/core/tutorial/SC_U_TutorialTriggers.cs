/*
 * Supplies the tutorial trigger values that other code broadcasts and compares, such as the
 * front-end manager when it enters the hangar. The properties are expression bodies, so a read
 * builds a new struct and nothing is stored or shared here. The id string is what makes two
 * triggers equal; the flag beside it is carried along but ignored by equality and hashing. Ids
 * compare ordinally, so changing one letter or its case breaks the match with anything that holds
 * the old spelling.
 */
namespace HorizonMiner.Game;

/// <summary>Every tutorial trigger the game raises or compares. Each read returns a fresh record.</summary>
public static class SC_U_TutorialTriggers
{
    /// <summary>
    /// A real id, not an absent one: None differs from default(SC_S_TutorialTrigger), whose id is
    /// null, so a test against None does not catch an unset trigger.
    /// </summary>
    public static SC_S_TutorialTrigger None => new("none", true);
    public static SC_S_TutorialTrigger Step_Meta_HangerIntroToShip => new("step_meta_hangerintrotoship", true);
    /// <summary>
    /// The id says hangershiptoselectship where the property says HangerRepairToSelectShip.
    /// Matching uses the id, so search for and compare that spelling.
    /// </summary>
    public static SC_S_TutorialTrigger Step_Meta_HangerRepairToSelectShip => new("step_meta_hangershiptoselectship", true);
    public static SC_S_TutorialTrigger Step_Meta_ShipSelectToLevelSelect => new("step_meta_shipselecttolevelselect", true);
    public static SC_S_TutorialTrigger Step_Meta_HangerRepair => new("step_meta_hangerrepair", true);
    public static SC_S_TutorialTrigger Step_Meta_Upgrades => new("step_meta_upgrades", true);
    public static SC_S_TutorialTrigger Step_Meta_Outro => new("step_meta_outro", true);
    public static SC_S_TutorialTrigger Step_Game_ComeBack => new("step_game_comeback", true);
    public static SC_S_TutorialTrigger Step_Game_Ability => new("step_game_ability", true);
    public static SC_S_TutorialTrigger Step_Game_GameStats => new("step_game_gamestats", true);
    /// <summary>
    /// The capital E is part of the id. Equality is case-sensitive, so step_game_miningefficiency
    /// would not match it.
    /// </summary>
    public static SC_S_TutorialTrigger Step_Game_MiningEfficiency => new("step_game_miningEfficiency", true);
    public static SC_S_TutorialTrigger Event_Meta_Intro => new("event_meta_intro", true);
    public static SC_S_TutorialTrigger Event_Meta_ShipSelected => new("event_meta_shipselected", true);
    public static SC_S_TutorialTrigger Event_Meta_LevelSelected => new("event_meta_levelselected", true);
    public static SC_S_TutorialTrigger Event_Meta_Hanger => new("event_meta_hanger", true);
    public static SC_S_TutorialTrigger Event_Meta_RepairShip => new("event_meta_repairship", true);
    public static SC_S_TutorialTrigger Event_Game_Intro => new("event_game_intro", true);
    public static SC_S_TutorialTrigger Event_Game_Mining => new("event_game_mining", true);
    public static SC_S_TutorialTrigger Event_Game_LaunchWarning => new("event_game_launchwarning", true);
    public static SC_S_TutorialTrigger Event_Game_ForceLaunched => new("event_game_forcelaunched", true);
    public static SC_S_TutorialTrigger Event_Game_Restart => new("event_game_restart", true);
    public static SC_S_TutorialTrigger Event_Game_Launched => new("event_game_launched", true);
    public static SC_S_TutorialTrigger Event_Game_Victory => new("event_game_victory", true);
    public static SC_S_TutorialTrigger Event_Game_Defeat => new("event_game_defeat", true);
    public static SC_S_TutorialTrigger Event_Game_Movement => new("event_game_movement", true);
    public static SC_S_TutorialTrigger Event_Game_Outro => new("event_game_outro", true);
    public static SC_S_TutorialTrigger Command_Game_LaunchShip => new("command_game_launchship", true);
    /// <summary>
    /// From here down the flag is false, so GetIsLinear tells these apart from the triggers above,
    /// although == does not look at it.
    /// </summary>
    public static SC_S_TutorialTrigger Event_Meta_Settings => new("event_meta_settings", false);
    public static SC_S_TutorialTrigger Event_Meta_Store => new("event_meta_store", false);
    public static SC_S_TutorialTrigger Event_Meta_RepairSoftLock => new("event_meta_repairsoftlock", false);
    public static SC_S_TutorialTrigger Event_Meta_AbilityOverlayOpened => new("event_meta_abilityoverlayopened", false);
    public static SC_S_TutorialTrigger Event_Meta_SkinOverlayOpened => new("event_meta_skinoverlayopened", false);
    public static SC_S_TutorialTrigger Event_Meta_ShopOpened => new("event_meta_shopopened", false);
    public static SC_S_TutorialTrigger Event_Meta_Level => new("event_meta_level", false);
    public static SC_S_TutorialTrigger Event_Meta_NeverFire => new("event_meta_never_fire", false);
    public static SC_S_TutorialTrigger Event_Game_Gems => new("event_game_gems", false);
    public static SC_S_TutorialTrigger Event_Game_Energy => new("event_game_energy", false);
    public static SC_S_TutorialTrigger Event_Game_Success => new("event_game_success", false);
    /// <summary>
    /// The id begins with event_post_game, unlike the event_game ids above it.
    /// </summary>
    public static SC_S_TutorialTrigger Event_Game_NeverFire => new("event_post_game_never_fire", false);
}

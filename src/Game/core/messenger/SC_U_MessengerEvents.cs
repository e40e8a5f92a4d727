namespace HorizonMiner.Game;

/// <summary>
/// Every event name the game passes through the messenger. Each constant notes its listeners' arguments
/// and the mode its raisers use (R: listener required, D: none required).
/// </summary>
public static class SC_U_MessengerEvents
{
    /// <summary>No arguments. D.</summary>
    public const string GAME_RESUMED_FROM_AD = "game_resumed_from_ad";
    /// <summary>Not used.</summary>
    public const string LOCALE_CHANGED = "locale_changed";
    /// <summary>Not used.</summary>
    public const string CHANGE_LOCALE = "change_locale";
    /// <summary>(EFont fontType). R.</summary>
    public const string FONT_CHANGED = "font_changed";
    /// <summary>(EGameSaveType changeType). D.</summary>
    public const string GAME_SAVE_UPDATED = "game_save_updated";
    /// <summary>(float currentValue, float maxValue). D.</summary>
    public const string HEALTH_CHANGED = "health_changed";
    /// <summary>(float currentValue, float maxValue). D.</summary>
    public const string FUEL_CHANGED = "fuel_changed";
    /// <summary>(float currentValue, float maxValue). D.</summary>
    public const string ENERGY_CHANGED = "energy_changed";
    /// <summary>No arguments. R.</summary>
    public const string UI_ACTIVATE_ABILITY = "ui_activate_ability";
    /// <summary>(bool active). R.</summary>
    public const string ACTIVATE_ABILITY = "active_ability";
    /// <summary>(int creditAmount, bool jumpToNumber). D.</summary>
    public const string CREDITS_CHANGED = "credits_changed";
    /// <summary>(EMiningResource resourceType, int resourceAmount, bool JumpToNumber). D.</summary>
    public const string MINING_RESOURCE_CHANGED = "mining_resource_changed";
    /// <summary>No arguments. R.</summary>
    public const string LAUNCH_SHIP = "launch_ship";
    /// <summary>(float currentValue, float maxValue). D.</summary>
    public const string CARGO_SPACE_CHANGED = "cargo_space_changed";
    /// <summary>(EMiningResource resource, float amount). D.</summary>
    public const string RESOURCE_PICKUP = "resource_pickup";
    /// <summary>(EMiningEfficiency miningEfficiency). D.</summary>
    public const string MINING_EFFICIENCY_CHANGED = "mining_efficieny_changed";
    /// <summary>(EAbilityUILocation abilityUILocation). D.</summary>
    public const string ABILITY_UI_LOCATION_CHANGED = "ability_ui_location_changed";
    /// <summary>(int carouselID, SC_I_Carousel carouselItem). D.</summary>
    public const string CAROUSEL_START_MOVE = "carousel_start_move";
    /// <summary>(int carouselID, int itemIndex, SC_I_Carousel carouselItem). D.</summary>
    public const string CAROUSEL_MOVED = "carousel_moved";
    /// <summary>(int currentCarouselIndex, int totalCarouselItems). D.</summary>
    public const string CAROUSEL_REFRESH_SCROLLBAR = "carousel_refresh_scrollbar";
    /// <summary>(bool showHeader). R.</summary>
    public const string TABHEADER_SHOW = "tabheader_show";
    /// <summary>(int oldId, SC_I_Carousel carouselItem). R.</summary>
    public const string CAROUSEL_ITEM_SWAP = "carousel_item_swap";
    /// <summary>(EMetaState state). R.</summary>
    public const string NON_UI_META_STATE_CHANGE = "non_ui_meta_state_changed";
    /// <summary>(bool up). R.</summary>
    public const string CAROUSEL_UI_CLICKED = "carousel_ui_clicked";
    /// <summary>(SC_S_TutorialTrigger trigger). D; R from the tutorial controller's completion triggers.</summary>
    public const string TUTORIAL_TRIGGER = "tutorial_trigger";
    /// <summary>(SC_SO_TutorialStepData stepData, bool isSkipped). R.</summary>
    public const string TUTORIAL_STEP_COMPLETE = "tutorial_step_complete";
    /// <summary>(SC_SO_TutorialStepData stepData). R.</summary>
    public const string TUTORIAL_STEP_STARTED = "tutorial_step_started";
    /// <summary>(SC_SO_TutorialStepData stepData, bool IsSkip). R.</summary>
    public const string TUTORIAL_REQUEST_FINISH = "tutorial_request_finish";
    /// <summary>No arguments. R.</summary>
    public const string TUTORIAL_RESTART = "tutorial_restart";
    /// <summary>(SC_SO_TutorialStepData stepData). D.</summary>
    public const string TUTORIAL_AUDIO_FINISHED = "tutorial_audio_finished";
    /// <summary>(Transform element, Transform formerParent). D.</summary>
    public const string TUTORIAL_HIGHLIGHT_UI = "tutorial_highlight_UI";
    /// <summary>(GameObject obstacle). D.</summary>
    public const string TUTORIAL_HIGHLIGHT_OBSTACLE = "tutorial_highlight_obstacle";
    /// <summary>(EStarFieldState state). R.</summary>
    public const string SET_STAR_FIELD_STATE = "set_star_field_state";
    /// <summary>(EParticleAmount changedTo). D.</summary>
    public const string PARTICLE_SETTING_CHANGED = "particle_setting_changed";
    /// <summary>(bool useRenderTexture). D.</summary>
    public const string RENDER_TEXTURES_SETTING_CHANGED = "render_textures_setting_changed";
    /// <summary>(string levelID). R.</summary>
    public const string ASTEROID_CAPTURE_TARGET_REQUEST = "asteroid_capture_target_request";
    /// <summary>No arguments. D.</summary>
    public const string ASTEROID_CAPTURE_TARGET_CHANGED = "asteroid_capture_target_changed";
    /// <summary>(bool internetAvailable). R.</summary>
    public const string INTERNET_REACHABILITY = "internet_reachability";
}

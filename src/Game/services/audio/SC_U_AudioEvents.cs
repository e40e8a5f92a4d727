namespace HorizonMiner.Game;

/// <summary>
/// Every sound event the shipped banks hold, by bank: code names a sound through these constants, never
/// through a literal path, and the bank test checks each one against the banks (a sound missing from its
/// bank plays as silence). Paths that data files name (obstacle hits, pickups, the mining loop) are listed
/// too, so the catalogue is the banks' whole table of contents.
/// </summary>
public static class SC_U_AudioEvents
{
    /// <summary>Loaded at start and kept: the interface, the ship's own sounds and the tutorial's voice.</summary>
    public static class Global
    {
        public const string Bank = "Global";

        public const string Click = "event:/UI/Click";
        public const string Toggle = "event:/UI/Toggle";
        public const string CarouselSwap = "event:/UI/Carousel_Swap";
        public const string MessageInfo = "event:/UI/Message_Info";
        public const string MessageError = "event:/UI/Message_Error";
        public const string PauseOpen = "event:/UI/Pause_Open";
        public const string PauseClose = "event:/UI/Pause_Close";
        public const string SettingsSlideIn = "event:/UI/Settings_SlideIn";
        public const string SettingsSlideOut = "event:/UI/Settings_SlideOut";
        public const string StoreSlideIn = "event:/UI/Store_SlideIn";
        public const string StoreSlideOut = "event:/UI/Store_SlideOut";
        public const string SkinSlideIn = "event:/UI/Skin_SlideIn";
        public const string SkinSlideOut = "event:/UI/Skin_SlideOut";
        public const string AbilitySlideIn = "event:/UI/Ability_SlideIn";
        public const string AbilitySlideOut = "event:/UI/Ability_SlideOut";
        public const string LevelSlideIn = "event:/UI/Level_SlideIn";
        public const string LevelSlideOut = "event:/UI/Level_SlideOut";
        /// <summary>The tutorial message's slide sounds; named by the tutorial's data.</summary>
        public const string TutorialSlideIn = "event:/UI/Tutorial_SlideIn";
        public const string TutorialSlideOut = "event:/UI/Tutorial_SlideOut";
        public const string StatMoveIn = "event:/UI/Stat_Move_In";
        public const string StatMoveOut = "event:/UI/Stat_Move_Out";
        public const string EndOfGameVictory = "event:/UI/EndOfGame_Victory";
        public const string EndOfGameDefeat = "event:/UI/EndOfGame_Defeat";
        public const string EndOfGameAsteroidSlideOut = "event:/UI/EOG_AsteroidSlideOut";
        public const string Tick = "event:/UI/Tick";
        public const string TextWriterTick = "event:/UI/TextWriterTick";
        public const string Warning = "event:/UI/Warning";

        public const string Thruster = "event:/SFX/Thruster";
        public const string Lazer = "event:/SFX/Lazer";
        public const string LazerHit = "event:/SFX/LazerHit";
        public const string MissileEngine = "event:/SFX/MissileEngine";
        public const string MissileExplode = "event:/SFX/MissileExplode";
        public const string ShieldOn = "event:/SFX/Shield_On";
        public const string ShieldOff = "event:/SFX/Shield_Off";
        /// <summary>Named by the gravity shield's data.</summary>
        public const string GravShield = "event:/SFX/GravShield";

        /// <summary>Lowers the music under a voice line; named by the tutorial's data.</summary>
        public const string Duck = "event:/VO/Duck";
    }

    /// <summary>Loaded with the front end.</summary>
    public static class Meta
    {
        public const string Bank = "Meta";

        public const string Music = "event:/Music/Meta";
        public const string Ambience = "event:/Ambience/Meta";
        public const string RepairShip = "event:/SFX/Repair_Ship";
        public const string RepairShipNonZero = "event:/SFX/Repair_ShipNonZero";
    }

    /// <summary>Loaded with a run.</summary>
    public static class Game
    {
        public const string Bank = "Game";

        public const string Music = "event:/Music/Game";
        public const string Ambience = "event:/Ambience/Game";
        public const string ObstacleLazer = "event:/SFX/ObstacleLazer";
        public const string ObstacleLazerHit = "event:/SFX/ObstacleLazerHit";

        // Named by the asteroid and obstacle data.
        public const string Mining = "event:/SFX/Mining";
        public const string AsteroidDestroyed = "event:/SFX/Asteroid_Destroyed";
        public const string ObstacleHit = "event:/SFX/Obstacle_Hit";
        public const string ObstacleMetalHit = "event:/SFX/Obstacle_MetalHit";
        public const string ObstacleExplode = "event:/SFX/Obstacle_Explode";
        public const string ObstacleExplodeLarge = "event:/SFX/Obstacle_ExplodeLarge";
        public const string SatelliteExplode = "event:/SFX/Satellite_Explode";
        public const string PickupFuel = "event:/SFX/Pickup_Fuel";
        public const string PickupEnergy = "event:/SFX/Pickup_Energy";
        public const string PickupGem = "event:/SFX/Pickup_Gem";
    }

}

/*
 * Follows the front end's main manager through a player's visit: loading ships into hangar and
 * shop, entering a state, switching, buying, repairing, starting a run and leaving. The
 * constructor prepares the save, the app instance and four ships before creating the manager with
 * two carousels. Most tests go through a helper that loads, starts as if returning from a run and
 * empties both logs. One log holds the manager's broadcasts, the inherited one the carousel
 * events, so tests can check that each action raises the right messages, or none.
 */
using HorizonMiner.Engine.Assets;
using HorizonMiner.Game.Tests.UI.EndOfGame;

namespace HorizonMiner.Game.Tests.Frontend;

/// <summary>
/// The front-end manager over a profile with two owned ships ("a", "b") and two for sale ("c" at 300,
/// "d" at 5000 credits), with 1000 credits, plain carousel templates and a recording state machine.
/// </summary>
[Collection("Game")]
public class MetaManagerTests : FrontendFixture
{
    private readonly SC_AppInstance _app;
    private readonly SC_M_MetaManager _meta;
    /// <summary>
    /// Collects the application states asked for, so that starting a run can be checked without
    /// entering one.
    /// </summary>
    private readonly RecordingStateMachine _machine;
    private readonly List<string> _broadcasts = new();

    public MetaManagerTests()
    {
        // Defaults come first, then the profile is cut down to no ships and 1000 credits. This
        // must precede the AddShip calls, which write owned ships into the same profile.
        SC_SettingsSaveFile.Instance.SetDefaultValues();
        SC_GameSaveFile.Instance.SetDefaultValues();
        SC_GameSaveFile.Instance.PlayerProfile.ShipData.Clear();
        SC_GameSaveFile.Instance.PlayerProfile.CreditAmount = 1000;
        new GameObject("Assets").AddComponent<SC_AssetManager>();
        _machine = new GameObject("Machine").AddComponent<RecordingStateMachine>();
        _app = new GameObject("App").AddComponent<SC_AppInstance>();
        _app.BaseUpgradeData = new SC_SO_UpgradeData();
        // Adds one upgrade entry for each ship stat, so a lookup by any of these stats finds a
        // base entry.
        foreach (var stat in SC_SO_ShipData.ShipStats) _app.BaseUpgradeData.Upgrades.Add(new SC_UpgradeData { ShipStat = stat });
        AddShip("a", 0, owned: true);
        AddShip("b", 0, owned: true);
        AddShip("c", 300, owned: false);
        AddShip("d", 5000, owned: false);

        _meta = new GameObject("Meta").AddComponent<SC_M_MetaManager>();
        // The manager gets its carousels before any test loads it. Loading gives the hangar id 0
        // and the shop id 1, the first number in a "moved" line.
        _meta.HangerCarousel = NewCarousel("Hangar", Vector3.Zero);
        _meta.ShopCarousel = NewCarousel("Shop", new Vector3(40f, 0f, 0f));

        // The three kinds of message share one list, so their order relative to each other can be
        // checked. Tutorial triggers are logged by their bare id.
        SC_U_Messenger<bool>.AddListener(SC_U_MessengerEvents.TABHEADER_SHOW, b => _broadcasts.Add("tabheader " + b));
        SC_U_Messenger<EMetaState>.AddListener(SC_U_MessengerEvents.NON_UI_META_STATE_CHANGE, s => _broadcasts.Add("state " + s));
        SC_U_Messenger<SC_S_TutorialTrigger>.AddListener(SC_U_MessengerEvents.TUTORIAL_TRIGGER, t => _broadcasts.Add(t.Get()));
    }

    /// <summary>
    /// Every ship goes into the app's list; only an entry in the saved profile makes it owned, and
    /// loading sorts ships into hangar or shop by that. An owned ship starts with full health.
    /// Health 100 at 2 credits a point sets the repair prices used below.
    /// </summary>
    private void AddShip(string id, int cost, bool owned)
    {
        var ship = new SC_SO_ShipData { ID = id, CostToBuy = cost, Health = 100f, CostToRepairPerHealthPoint = 2f,
            ShipPrefabAssRef = new AssetReference("test/frontend/" + id) };
        AssetLoader.Current.RegisterTemplate("test/frontend/" + id, () =>
        {
            var template = GameObject.CreateTemplate("Ship_" + id);
            HorizonMiner.Content.Templates.FrontendTemplates.AddCameras(template, template.AddComponent<SC_CarouselObject>());
            return template;
        });
        _app.Ships.Add(ship);
        if (owned) SC_GameSaveFile.Instance.PlayerProfile.ShipData.Add(new SC_ShipSaveData(id, ship.Health, ship.EngineFuel));
    }

    private static List<string> Ids(List<SC_I_Carousel> items) => items.Select(i => i.GetData()!.ID).ToList();

    /// <summary>
    /// Starting as if from a run enters the hangar directly, with no intro. The move is finished
    /// before both logs are cleared, so its late "moved" event can't leak into a test.
    /// </summary>
    private void LoadAndStart(bool fromRun = true)
    {
        Await(_meta, _meta.LoadFromRoot());
        _meta.OnMetaStart(null, fromRun);
        FinishMove();
        _broadcasts.Clear();
        Events.Clear();
    }

    [Fact]
    public void Load_PutsOwnedShipsInHangar_OthersInShop_AndHandsBothToProfile()
    {
        // Chooses the second ship before loading, so the hangar must open at index 1 rather than
        // at its default.
        SC_GameSaveFile.Instance.PlayerProfile.CurrentlySelectedShipInHanger = "b";
        Await(_meta, _meta.LoadFromRoot());

        Assert.Equal(new[] { "a", "b" }, Ids(_meta.ShipHangerCarouselData));
        Assert.Equal(new[] { "c", "d" }, Ids(_meta.ShipShopCarouselData));
        Assert.All(_meta.ShipHangerCarouselData, i => Assert.True(((SC_ShipCarouselData)i).IsHanger));
        Assert.All(_meta.ShipShopCarouselData, i => Assert.False(((SC_ShipCarouselData)i).IsHanger));
        Assert.Equal(0, _meta.HangerCarousel!.CarouselID);
        Assert.Equal(1, _meta.ShopCarousel!.CarouselID);
        Assert.Equal(2, _meta.ShopCarousel.CarouselComponents.Count);
        Assert.Equal(1, _meta.HangerCarousel.CurrentCarouselItemIndex);
        // Loading only prepares: there is no state and no active carousel until the manager is
        // started.
        Assert.Equal(EMetaState.None, _meta.GetMetaState());
        Assert.False(_meta.HangerCarousel.IsCarouselActive || _meta.ShopCarousel.IsCarouselActive);

        Assert.True(_app.IsMetaDataValid());
        var data = _app.GetMetaData()!;
        Assert.Same(_meta, data.MetaManager);
        Assert.Equal(new[] { EMetaState.Hanger, EMetaState.Shop }, data.CarouselData.Select(c => c.MetaState));
        // The app must hold the manager's own lists, not copies, so that a ship moved by a
        // purchase shows in both.
        Assert.Same(_meta.ShipHangerCarouselData, data.CarouselData[0].CarouselData);
        Assert.Same(_meta.ShipShopCarouselData, data.CarouselData[1].CarouselData);
        _app.ClearMetaData();
        Assert.False(_app.IsMetaDataValid());
        Assert.Null(_app.GetMetaData());
    }

    /// <summary>
    /// Ids 0 and 1 are the hangar and the shop; any id that belongs to neither carousel gives None
    /// instead of failing.
    /// </summary>
    [Theory]
    [InlineData(0, EMetaState.Hanger)]
    [InlineData(1, EMetaState.Shop)]
    [InlineData(5, EMetaState.None)]
    public void StateFromCarouselId(int id, EMetaState expected)
    {
        Await(_meta, _meta.LoadFromRoot());
        Assert.Equal(expected, _meta.GetMetaStateFromCarouselID(id));
    }

    [Fact]
    public void StartFromRun_EntersHangerAtOnce_AndRepeatingHangerDoesNothing()
    {
        Await(_meta, _meta.LoadFromRoot());
        // No frame is stepped before the checks, so entering the hangar has to be complete when
        // the call returns. The tab header is shown before the tutorial trigger goes out.
        _meta.OnMetaStart(null, true);

        Assert.Equal(EMetaState.Hanger, _meta.GetMetaState());
        Assert.Same(_meta.HangerCarousel, _meta.CurrentActiveCarousel);
        Assert.True(_meta.HangerCarousel!.IsCarouselActive);
        Assert.Equal(new[] { "tabheader True", "event_meta_hanger" }, _broadcasts);

        // Setting the state it is already in must be silent, or the hangar's tutorial trigger
        // would fire again.
        _broadcasts.Clear();
        _meta.SetMetaState(EMetaState.Hanger);
        Assert.Empty(_broadcasts);
    }

    [Fact]
    public void SwitchToShop_KeepsTheInspectView_AndLeavesHangarInactive()
    {
        LoadAndStart();
        // The inspect view belongs to the manager's sub-state, not to a carousel. It is chosen in
        // the hangar here, and the shop must open with it.
        _meta.SetMetaSubState(EMetaSubState.SkinInspect);
        Assert.Equal(ECarouselInspectMode.AbilitySkin, _meta.HangerCarousel!.GetInspectMode());

        _meta.SetMetaState(EMetaState.Shop);
        FinishMove();

        Assert.Same(_meta.ShopCarousel, _meta.CurrentActiveCarousel);
        Assert.False(_meta.HangerCarousel.IsCarouselActive);
        Assert.Equal(ECarouselInspectMode.AbilitySkin, _meta.ShopCarousel!.GetInspectMode());
        Assert.Equal(EMetaSubState.SkinInspect, _meta.CurrentMetaSubState);
        Assert.Contains("event_meta_shopopened", _broadcasts);
        Assert.Equal("c", _meta.GetActiveShipID());
        // Reads as carousel 1, index 0, ship c: the shop opens on its first ship.
        Assert.Equal("moved 1 0 c", Events[^1]);
    }

    /// <summary>
    /// Two sub-states share the AbilitySkin view, so the mapping can't be reversed to find the
    /// sub-state.
    /// </summary>
    [Theory]
    [InlineData(EMetaSubState.None, ECarouselInspectMode.None)]
    [InlineData(EMetaSubState.SkinInspect, ECarouselInspectMode.AbilitySkin)]
    [InlineData(EMetaSubState.AbilityInspect, ECarouselInspectMode.AbilitySkin)]
    [InlineData(EMetaSubState.LevelInspect, ECarouselInspectMode.Level)]
    public void SubStates_MapToInspectModes(EMetaSubState sub, ECarouselInspectMode mode) =>
        Assert.Equal(mode, SC_M_MetaManager.InspectModeOf(sub));

    [Fact]
    public void BuyingInShop_PaysAndMovesTheShipIntoHangar_AsItsCurrentLastItem()
    {
        LoadAndStart();
        _meta.SetMetaState(EMetaState.Shop);
        FinishMove();
        _broadcasts.Clear();
        Events.Clear();

        // Everything up to the next FinishMove is checked without stepping a frame, so payment,
        // the change of owner and the move between lists happen within the call; only the camera
        // needs time. The price of 300 leaves 700 credits. "swap 1 c" carries the ship's old
        // number in the shop, and it arrives at index 2, after a and b.
        _meta.BuyActiveShip();

        Assert.True(_app.IsShipOwned("c"));
        Assert.Equal(700, _app.GetCreditAmount());
        Assert.Equal(EMetaState.Hanger, _meta.GetMetaState());
        Assert.Equal(new[] { "a", "b", "c" }, Ids(_meta.ShipHangerCarouselData));
        Assert.Equal(new[] { "d" }, Ids(_meta.ShipShopCarouselData));
        Assert.Equal(2, _meta.HangerCarousel!.CurrentCarouselItemIndex);
        Assert.Equal("swap 1 c", Events[0]);
        // The state message is the last one sent, when the ship is already in the hangar and the
        // state has changed, so a listener that reads the manager sees the finished purchase.
        Assert.Equal("state Hanger", _broadcasts[^1]);
        FinishMove();
        Assert.Equal("c", _meta.GetActiveShipID());
        Assert.Equal("moved 0 2 c", Events[^1]);
    }

    [Fact]
    public void BuyingAShipThePlayerCannotPayFor_LeavesItInTheShop()
    {
        LoadAndStart();
        _meta.SetMetaState(EMetaState.Shop);
        FinishMove();
        // Moves from c to d, which costs 5000 against the 1000 credits in the profile.
        _meta.ShopCarousel!.MoveCarouselUp();
        FinishMove();
        Assert.Equal("d", _meta.GetActiveShipID());
        _broadcasts.Clear();
        Events.Clear();

        _meta.BuyActiveShip();

        // A refused purchase must leave ownership, credits, state and both lists as they were and
        // send no message at all.
        Assert.False(_app.IsShipOwned("d"));
        Assert.Equal(1000, _app.GetCreditAmount());
        Assert.Equal(EMetaState.Shop, _meta.GetMetaState());
        Assert.Equal(new[] { "a", "b" }, Ids(_meta.ShipHangerCarouselData));
        Assert.Equal(new[] { "c", "d" }, Ids(_meta.ShipShopCarouselData));
        Assert.Empty(Events);
        Assert.Empty(_broadcasts);
    }

    [Fact]
    public void RepairActiveShip_PaysForTheMissingHealth_OrNothingWhenCostIgnored()
    {
        LoadAndStart();
        var id = _meta.GetActiveShipID()!;
        // 60 points are missing at 2 credits each, so the repair costs 120 and leaves 880. The
        // second repair would cost 200, but with cost ignored the credits stay at 880 while health
        // is still filled up.
        _app.SetShipHealth(id, 40f);

        _meta.RepairActiveShip(false);
        Assert.Equal(100f, _app.GetShipHealth(id));
        Assert.Equal(1000 - 120, _app.GetCreditAmount());

        _app.SetShipHealth(id, 0f);
        _meta.RepairActiveShip(true);
        Assert.Equal(100f, _app.GetShipHealth(id));
        Assert.Equal(880, _app.GetCreditAmount());
    }

    [Fact]
    public void RepairSoftLockTrigger_FiresOncePerRaisedFlag()
    {
        // The flag is raised before the start, so the first entry into the hangar fires the
        // trigger and lowers it. Going to the shop and back enters the hangar a second time, which
        // must not fire it again.
        _app.SetShouldShowRepairSoftLockTutorial(true);
        Await(_meta, _meta.LoadFromRoot());
        _meta.OnMetaStart(null, true);
        _meta.SetMetaState(EMetaState.Shop);
        _meta.SetMetaState(EMetaState.Hanger);

        Assert.Equal(1, _broadcasts.Count(b => b == "event_meta_repairsoftlock"));
        Assert.False(_app.GetShouldShowRepairSoftLockTutorial());
    }

    [Fact]
    public void StartGame_WithCinematicsSkipped_StoresShipAndLevel_AndEntersRunAtOnce()
    {
        // With cinematics skipped, the run is requested inside StartGame, without a frame in
        // between.
        SC_SettingsSaveFile.Instance.ShouldSkipCinematics = true;
        LoadAndStart();
        // Ship and level are chosen before the start, because StartGame only passes them on. The
        // app keeps the level both as an id and as the same object.
        _meta.SelectActiveShip();
        var level = new SC_SO_LevelData { ID = "lvl" };
        _meta.SetActiveLevel(level);

        _meta.StartGame();

        Assert.Equal(new[] { EApplicationState.GAME_INIT }, _machine.Requested);
        Assert.Equal(_meta.GetActiveShipID(), _app.GetActiveMetaHangerShipID());
        Assert.Equal("lvl", _app.GetActiveMetaLevelID());
        Assert.Same(level, _app.GetCurrentLevel());
    }

    [Fact]
    public void LevelSelect_HidesTabHeader_AndKeepsTheCarousel()
    {
        LoadAndStart();
        // Level select has no carousel of its own. The hangar's stays current and active behind
        // it, and only the tab header goes away.
        _meta.SetMetaState(EMetaState.LevelSelect);

        Assert.Equal(new[] { "tabheader False" }, _broadcasts);
        Assert.Same(_meta.HangerCarousel, _meta.CurrentActiveCarousel);
        Assert.True(_meta.HangerCarousel!.IsCarouselActive);
    }

    [Fact]
    public void End_ReleasesAndEmptiesBothCarousels()
    {
        LoadAndStart();
        // Ending must empty the manager's lists as well as the carousels' own data and components.
        _meta.OnMetaEnd();

        Assert.Empty(_meta.ShipHangerCarouselData);
        Assert.Empty(_meta.ShipShopCarouselData);
        Assert.Empty(_meta.HangerCarousel!.CarouselComponents);
        Assert.Empty(_meta.ShopCarousel!.CarouselData);
    }

    [Fact]
    public void FirstStart_WithTutorialIncomplete_PlaysIntro_AndEntersHangarOnlyWhenItEnds()
    {
        // Loads and starts by hand, because LoadAndStart would begin as if from a run and clear
        // the broadcasts checked here. The default save counts as a first visit with the tutorial
        // unfinished.
        _meta.IntroCinematic = HorizonMiner.Content.Templates.FrontendCinematics.Intro(_meta.Transform);
        Await(_meta, _meta.LoadFromRoot());

        _meta.OnMetaStart(null, false);
        Assert.Equal(new[] { "event_meta_intro" }, _broadcasts);
        Assert.Equal(EMetaState.None, _meta.GetMetaState());
        // The intro's camera must follow a ship that exists only after loading, so it is bound at
        // the start and not when the cinematic is built.
        Assert.Same(_meta.HangerCarousel!.CarouselComponents[0].Transform, ((SC_Cinematic_MetaIntro)_meta.IntroCinematic).FirstShipVirtualCamera!.Follow);

        // Checks both sides of the end: half a second before it there is still no state, and one
        // more second passes it and enters the hangar. An early entry would show the hangar in the
        // middle of the intro.
        Host.StepSeconds(HorizonMiner.Content.Templates.FrontendCinematics.IntroLength - 0.5f);
        Assert.Equal(EMetaState.None, _meta.GetMetaState());
        Host.StepSeconds(1f);
        Assert.Equal(EMetaState.Hanger, _meta.GetMetaState());
        Assert.Contains("event_meta_hanger", _broadcasts);
    }

    [Fact]
    public void StartGame_WithCinematics_PlaysOutro_StraighteningTheShip_ThenEntersRunFromItsSignal()
    {
        _meta.OutroCinematic = HorizonMiner.Content.Templates.FrontendCinematics.Outro(_meta.Transform, _meta);
        LoadAndStart();
        var ship = _meta.HangerCarousel!.CarouselComponents[_meta.HangerCarousel.CurrentCarouselItemIndex];
        // Turns the ship by 40 degrees, as a player's drag would, so that the outro has something
        // to straighten; the check after it makes sure the turn really happened.
        _meta.HangerCarousel.RotateCurrent(40f);
        Assert.NotEqual(Quaternion.Identity, ship.Transform.LocalRotation);
        _meta.SelectActiveShip();

        _meta.StartGame();

        // On starting, the carousel is put in its cinematic state, the ship is straightened and
        // the outro's camera follows it, all before a frame runs. The run isn't requested yet.
        Assert.True(_meta.HangerCarousel.InCinematic);
        Assert.Equal(Quaternion.Identity, ship.Transform.LocalRotation);
        Assert.Same(ship.Transform, ((SC_Cinematic_MetaOutro)_meta.OutroCinematic).SelectedShipVirtualCamera!.Follow);
        Assert.Empty(_machine.Requested);
        // The request comes from a signal inside the outro, so the wait is measured from that
        // signal's time plus a small margin. The single entry also shows that the run is asked for
        // just once by then.
        Host.StepSeconds(HorizonMiner.Content.Templates.FrontendCinematics.OutroAlmostFinishedTime + 0.2f);
        Assert.Equal(new[] { EApplicationState.GAME_INIT }, _machine.Requested);
        Assert.Equal(_meta.GetActiveShipID(), _app.GetActiveMetaHangerShipID());
    }
}

/*
 * Checks three HUD parts on objects built by hand: the mining efficiency bar, the altitude strip
 * and the band vignette. The bar and the vignette are initialised and put in the mining layer by
 * their constructors, then driven by direct Tick calls, so a test decides exactly how much time
 * passes. The altitude strip is read after whole host frames instead. xUnit builds a new instance
 * of the class for each test, so markers, recorded announcements and pulse phases start afresh,
 * and the shared "Game" collection keeps these classes from running in parallel with one another.
 */
using HorizonMiner.Engine.UI;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.UI.Hud;

/// <summary>
/// The marker runs on a scale where 1 is the top stop. With both rates at 1 per second, a tick of
/// 0.1 moves it by 0.1, up while the button is held and down otherwise.
/// </summary>
[Collection("Game")]
public class MiningEfficiencyBarTests : GameFixture
{
    private readonly SC_UI_MiningEfficiency _bar;
    /// <summary>
    /// Efficiency changes in the order they were broadcast; a test reads the list to see both which
    /// changes came and that nothing else did.
    /// </summary>
    private readonly List<EMiningEfficiency> _announced = new();

    /// <summary>
    /// Leaves the bar initialised, in the mining layer and with the button released. The range's
    /// minimum and maximum are equal, which pins the band centre and makes the edges predictable:
    /// 0.5 minus half of 0.2 gives a best start of 0.4.
    /// </summary>
    public MiningEfficiencyBarTests()
    {
        _bar = new GameObject("Bar").AddComponent<SC_UI_MiningEfficiency>();
        // Best band 0.4..0.6 inside good band 0.3..0.7, centre fixed at 0.5.
        var level = new SC_SO_LevelData
        {
            MiningEfficiencyBestSpawnRangeMin = 0.5f,
            MiningEfficiencyBestSpawnRangeMax = 0.5f,
            BestMiningEfficiencyArea = 0.2f,
            GoodMiningEfficiencyArea = 0.4f,
            MiningEfficiencyPercentToLoosePerSecond = 1f,
            MiningEfficiencyToAddEachSecond = 1f,
        };
        // Subscribed before Init, so that an announcement made during Init would land in the list
        // and fail the test that expects none.
        SC_U_Messenger<EMiningEfficiency>.AddListener(SC_U_MessengerEvents.MINING_EFFICIENCY_CHANGED, _announced.Add);
        _bar.Init(level);
        _bar.CurrentLayerState = EHUDLayer.Mining;
    }

    [Fact]
    public void Init_PutsTheMarkerInTheBestBandsCentre_WithoutAnnouncing()
    {
        Assert.Equal(0.5f, _bar.CurrentMiningMarkerLocation, 5);
        Assert.Equal(EMiningEfficiency.Best, _bar.CurrentMiningEfficiency);
        Assert.Empty(_announced);
    }

    /// <summary>
    /// Five ticks of 0.3 would carry the marker from 0.5 to 2.0. It passes 1 on the second tick and
    /// must be held there, which is why the comparison has no tolerance.
    /// </summary>
    [Fact]
    public void HeldButton_StopsTheMarkerAtExactlyOne()
    {
        _bar.OnMiningButtonClicked();
        for (int i = 0; i < 5; i++) _bar.Tick(0.3f);
        Assert.Equal(1f, _bar.CurrentMiningMarkerLocation);
    }

    /// <summary>
    /// The lower end is not clamped like the upper one: 0.001 minus 0.1 leaves about -0.099, and
    /// the next tick must not move it further. Code that reads the marker has to accept a value
    /// slightly under zero.
    /// </summary>
    [Fact]
    public void ReleasedButton_LeavesTheMarkerJustBelowZero_WhereItRestsAsNormal()
    {
        _bar.CurrentMiningMarkerLocation = 0.001f;
        _bar.Tick(0.1f);
        float below = _bar.CurrentMiningMarkerLocation;
        Assert.True(below < 0f);
        _bar.Tick(0.1f);
        Assert.Equal(below, _bar.CurrentMiningMarkerLocation);
        Assert.Equal(EMiningEfficiency.Normal, _bar.CurrentMiningEfficiency);
    }

    /// <summary>
    /// Rows name an edge instead of giving a number, because the test must use the exact floats the
    /// bar computed; a literal such as 0.7 could differ in the last bit and fall on the other side.
    /// </summary>
    public static TheoryData<string, EMiningEfficiency> Bounds => new()
    {
        { "best start", EMiningEfficiency.Best },
        { "best end", EMiningEfficiency.Best },
        { "good start", EMiningEfficiency.Good },
        { "good end", EMiningEfficiency.Good },
        { "just above good", EMiningEfficiency.Normal },
        { "just below good", EMiningEfficiency.Normal },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Classify_CountsBothEndsOfEachBand(string where, EMiningEfficiency expected)
    {
        // BitIncrement and BitDecrement give the nearest float outside the good band, so the
        // smallest possible step past an inclusive edge already has to count as Normal.
        float m = where switch
        {
            "best start" => _bar.BestEfficiencyStart,
            "best end" => _bar.BestEfficiencyEnd,
            "good start" => _bar.GoodEfficiencyStart,
            "good end" => _bar.GoodEfficiencyEnd,
            "just above good" => MathF.BitIncrement(_bar.GoodEfficiencyEnd),
            _ => MathF.BitDecrement(_bar.GoodEfficiencyStart),
        };
        Assert.Equal(expected, _bar.Classify(m));
    }

    /// <summary>
    /// The last row contains every mining layer plus the ship layer and still must not move the
    /// marker, so the bar has to compare the whole set and not test for a flag.
    /// </summary>
    [Theory]
    [InlineData(EHUDLayer.Flying)]
    [InlineData(EHUDLayer.None)]
    [InlineData(EHUDLayer.Mining | EHUDLayer.Ship)]
    public void Marker_StandsStill_OutsideTheMiningSet(EHUDLayer layers)
    {
        _bar.CurrentLayerState = layers;
        _bar.OnMiningButtonClicked();
        _bar.Tick(0.2f);
        _bar.OnMiningButtonReleased();
        _bar.Tick(0.2f);
        Assert.Equal(0.5f, _bar.CurrentMiningMarkerLocation, 5);
        // Up 0.2 and down 0.2 would cancel out and end at 0.5 anyway. The empty list is what shows
        // the marker never moved, since a visit to 0.7 would have left the best band and been
        // announced.
        Assert.Empty(_announced);
    }

    /// <summary>
    /// Ten ticks of 0.05 take the marker from 0.5 to 1, leaving the best band above 0.6 and the
    /// good band above 0.7. Several ticks fall inside each band, yet only the two crossings may be
    /// announced.
    /// </summary>
    [Fact]
    public void CrossingBands_AnnouncesEachChangeOnce_AndSoftRestartAnnouncesBest()
    {
        _bar.OnMiningButtonClicked();
        for (int i = 0; i < 10; i++) _bar.Tick(0.05f); // 0.5 -> 1 through good and out
        Assert.Equal(new[] { EMiningEfficiency.Good, EMiningEfficiency.Normal }, _announced);

        _bar.OnGameSoftRestart();
        Assert.Equal(EMiningEfficiency.Best, _announced[^1]);
        Assert.Equal(0.5f, _bar.CurrentMiningMarkerLocation, 5);
        Assert.Equal(0.4f, _bar.BestEfficiencyStart, 5); // the bands stay where they were drawn
    }

    /// <summary>
    /// The centre is drawn from 0.3 to 0.7, so the call is repeated 50 times to cover different
    /// draws. Each call returns the good band first and the best band second, and must agree with
    /// the edges the bar itself keeps.
    /// </summary>
    [Fact]
    public void Bands_AreDrawnAroundACentreFromTheInclusiveRange()
    {
        var level = new SC_SO_LevelData { MiningEfficiencyBestSpawnRangeMin = 0.3f, MiningEfficiencyBestSpawnRangeMax = 0.7f, BestMiningEfficiencyArea = 0.1f, GoodMiningEfficiencyArea = 0.3f };
        _bar.MaxContainerHeight = 600f;
        for (int i = 0; i < 50; i++)
        {
            var bands = _bar.GetMiningEfficiencyBands(level);
            // Half of the best area of 0.1 turns the band's start back into its centre; the 1e-5
            // slack below absorbs float rounding at the ends of the range.
            float centre = _bar.BestEfficiencyStart + 0.05f;
            Assert.InRange(centre, 0.3f - 1e-5f, 0.7f + 1e-5f);
            // Sizes are fractions of the container: 600 times 0.3 is 180 for the good band, and
            // 600 times 0.1 is 60 for the best one. Each position is the band's lower edge scaled
            // the same way.
            Assert.Equal(600f * 0.3f, bands[0].Height, 3);
            Assert.Equal(600f * _bar.GoodEfficiencyStart, bands[0].YPos, 3);
            Assert.Equal(600f * 0.1f, bands[1].Height, 3);
            Assert.Equal(600f * _bar.BestEfficiencyStart, bands[1].YPos, 3);
        }
    }
}

[Collection("Game")]
public class AltitudeTrackerTests : GameFixture
{
    /// <summary>
    /// Builds a level whose bands can be told apart by colour, since red is the start height over
    /// 1000. Starts must be given lowest first; the mothership height closes the last band.
    /// </summary>
    private static SC_SO_LevelData Level(float mothership, params float[] starts)
    {
        var level = new SC_SO_LevelData { ID = "test", MothershipHeight = mothership };
        foreach (var s in starts) level.LevelBands.Add(new SC_S_LevelBand { StartHeight = s, BandColor = new Color(s / 1000f, 0, 0, 1) });
        return level;
    }

    /// <summary>
    /// Mothership height, band starts, expected weights. In the first row the spans are 100, 200
    /// and 400 - 300 = 100; divided by the smallest they give 1, 2, 1.
    /// </summary>
    public static TheoryData<float, float[], float[]> Weights => new()
    {
        { 400f, new[] { 0f, 100f, 300f }, new[] { 1f, 2f, 1f } },
        { 200f, new[] { 0f, 50f }, new[] { 1f, 3f } },
        { 100f, new[] { 0f }, new[] { 1f } },
        { 1000f, new[] { 0f, 400f, 500f }, new[] { 4f, 1f, 5f } },
    };

    [Theory]
    [MemberData(nameof(Weights))]
    public void BandWeights_AreSpansOverTheSmallestSpan(float mothership, float[] starts, float[] expected)
    {
        Assert.Equal(expected, SC_UI_HUDLevelLocation.GetBandsLayoutHeight(Level(mothership, starts)));
    }

    /// <summary>
    /// The second band starts at the mothership height, so its span is 0 and cannot serve as
    /// divisor. The weights fall back to 1 each, and a warning names the level by its ID.
    /// </summary>
    [Fact]
    public void BandWeights_AreEqual_WhenABandHasNoHeight()
    {
        Assert.Equal(new[] { 1f, 1f }, SC_UI_HUDLevelLocation.GetBandsLayoutHeight(Level(100f, 0f, 100f)));
        Assert.Contains(LogSink.Messages(LogLevel.Warning), m => m.StartsWith("SC_UI_HUDLevelLocation: level test has a band without height"));
    }

    [Fact]
    public void Init_BuildsTheStripHighestFirst_AndMarksHazards_AndShowsTheDistance()
    {
        var level = Level(400f, 0f, 100f, 300f);
        // The offset stretches the scale past the mothership: 400 + 100 = 500 is the full length
        // used for the hazard marker, the arrow and the distance.
        level.MothershipHeightOffsetInLocationTracker = 100f;
        level.ObstaclePatterns.Add(new SC_S_ObstaclePattern { Height = 250f, ShowHazardIcon = true });
        level.ObstaclePatterns.Add(new SC_S_ObstaclePattern { Height = 150f, ShowHazardIcon = false });

        var tracker = GameObject.Create<RectTransform>("Tracker").AddComponent<SC_UI_HUDLevelLocation>();
        var strip = (RectTransform)GameObject.Create<RectTransform>("Strip", tracker.Transform).Transform;
        tracker.ImageContainerTransform = strip;
        var bandItem = GameObject.CreateTemplate<RectTransform>("Band");
        bandItem.AddComponent<Image>();
        bandItem.AddComponent<LayoutElement>();
        tracker.ImageItemPrefab = bandItem;
        var hazard = GameObject.CreateTemplate<RectTransform>("Hazard");
        hazard.AddComponent<Slider>();
        tracker.WarningItemPrefab = hazard;
        tracker.ArrowSlider = GameObject.Create<RectTransform>("Arrow", tracker.Transform).AddComponent<Slider>();
        tracker.DistanceText = GameObject.Create<RectTransform>("Distance", tracker.Transform).AddComponent<Label>();
        var ship = new GameObject("Ship");
        ship.Transform.Position = new Vector3(0, 125.4f, 0);

        tracker.Init(ship, level);
        Host.Step();

        // Child order is the layout order, so the highest band has to come first: red 0.3, 0.1, 0
        // stands for starts 300, 100, 0.
        var items = strip.ChildList.Select(c => c.GameObject).ToList();
        Assert.Equal(new[] { 0.3f, 0.1f, 0f }, items.Select(i => i.GetComponent<Image>()!.Color.R).ToArray());
        Assert.Equal(new[] { 1f, 2f, 1f }, items.Select(i => i.GetComponent<LayoutElement>()!.FlexibleHeight).ToArray());
        // The arrow is a Slider under the tracker too and has to be left out. What remains is the
        // one hazard that asked for an icon, at 250 / 500 = 0.5.
        var markers = tracker.GetComponentsInChildren<Slider>(includeInactive: true).Where(s => s != tracker.ArrowSlider).ToList();
        Assert.Single(markers);
        Assert.Equal(0.5f, markers[0].Value, 4);
        Assert.Equal(125.4f / 500f, tracker.ArrowSlider.Value, 4);
        // 500 - 125.4 = 374.6, shown rounded to a whole number.
        Assert.Equal("375", tracker.DistanceText.Text);

        // Only a frame passes here, with no second Init, so the tracker must follow the ship
        // itself. Above the end of the scale the distance goes negative, 500 - 612 = -112, while
        // the arrow stops at 1.
        ship.Transform.Position = new Vector3(0, 612f, 0);
        Host.Step();
        Assert.Equal("-112", tracker.DistanceText.Text);
        Assert.Equal(1f, tracker.ArrowSlider.Value);
    }
}

/// <summary>
/// Uses three bands: a plain one from 0, a red danger band from 100 that pulses between 0.3 and 0.8
/// in legs of one second, and a red band from 200 without danger marks. A test picks a band by
/// moving the ship, then lets time pass with Run.
/// </summary>
[Collection("Game")]
public class BandVignetteTests : GameFixture
{
    private readonly SC_UI_HUDWarning _vignette;
    private readonly Image _image;
    private readonly CanvasGroup _text;
    private readonly GameObject _ship;
    private readonly SC_SO_LevelData _level = new();
    private static readonly Color Red = new(1, 0, 0, 1);

    public BandVignetteTests()
    {
        _ship = new GameObject("Ship");
        var go = GameObject.Create<RectTransform>("Vignette");
        _vignette = go.AddComponent<SC_UI_HUDWarning>();
        _image = GameObject.Create<RectTransform>("Edge", go.Transform).AddComponent<Image>();
        _text = GameObject.Create<RectTransform>("Text", go.Transform).AddComponent<CanvasGroup>();
        _vignette.VignetteImages = new[] { _image };
        _vignette.WarningCanvasGroup = _text;
        _level.LevelBands.Add(new SC_S_LevelBand { StartHeight = 0f });
        _level.LevelBands.Add(new SC_S_LevelBand
        {
            StartHeight = 100f, BandColor = Red, UseBandColorForVignette = true, VignetteAlphaMin = 0.3f, VignetteAlphaMax = 0.8f,
            VignetteAnimatetime = 1f, ShouldShowWarningMessageOnIntensityPulse = true, ShouldPlayWarningToneOnIntensityPulse = true,
        });
        _level.LevelBands.Add(new SC_S_LevelBand { StartHeight = 200f, BandColor = Red, UseBandColorForVignette = true, VignetteAlphaMin = 0.5f, VignetteAlphaMax = -1f, VignetteAnimatetime = 0.5f });
        _vignette.Init(_ship, _level);
        _vignette.SetLayerState(EHUDLayer.Mining);
    }

    /// <summary>
    /// Ticks only the vignette. The small margin keeps rounding in the summed time from adding a
    /// tick, so one second at 0.05 is 20 ticks and ends right on a pulse leg's end.
    /// </summary>
    private void Run(float seconds, float dt = 0.05f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt) _vignette.Tick(dt);
    }

    /// <summary>
    /// No Tick has run yet, so the clear colour comes from Init alone. The start height of -1
    /// matches none of the level's bands and shows that no band has been chosen.
    /// </summary>
    [Fact]
    public void Init_ClearsTheImagesAtOnce()
    {
        Assert.Equal(new Color(0, 0, 0, 0), _image.Color);
        Assert.Equal(-1f, _vignette.CurrentLevelBand.StartHeight);
    }

    /// <summary>
    /// The first leg ends at 0, the second rises to 0.2 and the third returns to 0, each in one
    /// second.
    /// </summary>
    [Fact]
    public void OutsideColouredBands_BreathesInBlackBetweenZeroAndTheDefault()
    {
        Run(1f);
        Assert.Equal(0f, _vignette.CurrentVignetteIntensity, 4);
        Run(1f);
        Assert.Equal(0.2f, _vignette.CurrentVignetteIntensity, 4);
        Run(1f);
        Assert.Equal(0f, _vignette.CurrentVignetteIntensity, 4);
        Assert.Equal(0f, _image.Color.R);
        Assert.Equal(0, _vignette.WarningTonesPlayed);
    }

    [Fact]
    public void ColouredBand_PulsesBetweenItsLimits_WithTextAndATonePerFallingLeg()
    {
        _ship.Transform.Position = new Vector3(0, 150, 0);
        Run(1f);
        Assert.Equal(0.8f, _vignette.CurrentVignetteIntensity, 4);
        Assert.Equal(Red.R, _image.Color.R, 4);
        Assert.Equal(0.8f, _image.Color.A, 4);
        Assert.Equal(0, _vignette.WarningTonesPlayed);
        // Half a second into the falling leg, the text is midway between 0.75 and 0.25; the range
        // allows for one tick more or less.
        Run(0.5f);
        Assert.InRange(_text.Alpha, 0.45f, 0.55f); // half-way down 0.75 -> 0.25
        Run(0.5f);
        Assert.Equal(0.3f, _vignette.CurrentVignetteIntensity, 4);
        Assert.Equal(1, _vignette.WarningTonesPlayed);
        // Two more seconds are one rising and one falling leg, so exactly one tone is added.
        Run(2f);
        Assert.Equal(2, _vignette.WarningTonesPlayed);
    }

    /// <summary>
    /// After 1.5 seconds the pulse is midway through its falling leg and no tone has counted yet.
    /// Leaving at that moment must cancel the pending tone, hence the count of 0 at the end.
    /// </summary>
    [Fact]
    public void LeavingAColouredBand_StopsTextAndTone_AndFadesBackToBlack()
    {
        _ship.Transform.Position = new Vector3(0, 150, 0);
        Run(1.5f);
        _ship.Transform.Position = new Vector3(0, 50, 0);
        Run(1f);
        Assert.False(_vignette.IsAnimatingWarningMessage);
        Assert.False(_vignette.ShouldPlayWarningSound);
        Assert.Equal(0f, _image.Color.R, 4);
        Assert.Equal(0f, _vignette.CurrentVignetteIntensity, 4);
        Run(3f);
        Assert.Equal(0, _vignette.WarningTonesPlayed);
        Assert.Equal(0f, _text.Alpha, 3);
    }

    /// <summary>
    /// Colour and danger are separate marks: the band at 200 keeps the vignette red but must end
    /// text and tone. The tone count is taken after the change, so the next three seconds are
    /// compared with it.
    /// </summary>
    [Fact]
    public void ClimbingIntoAColouredBandThatMarksNoDanger_EndsTextAndTone()
    {
        _ship.Transform.Position = new Vector3(0, 150, 0);
        Run(1.5f);
        Assert.True(_vignette.IsAnimatingWarningMessage && _vignette.ShouldPlayWarningSound);
        _ship.Transform.Position = new Vector3(0, 250, 0);
        Run(0.1f);
        Assert.False(_vignette.IsAnimatingWarningMessage);
        Assert.False(_vignette.ShouldPlayWarningSound);
        Assert.Equal(Red.R, _vignette.NewVignetteColor.R);
        int tones = _vignette.WarningTonesPlayed;
        Run(3f);
        Assert.Equal(tones, _vignette.WarningTonesPlayed);
        Assert.Equal(0f, _text.Alpha, 3);
    }

    /// <summary>
    /// A maximum of -1 turns the pulse into a single leg: after the band's 0.5 seconds the
    /// intensity is -1, the animation has ended, and it does not swing back to the minimum of 0.5.
    /// </summary>
    [Fact]
    public void BandWithMaximumMinusOne_AnimatesOnceToMinusOne_AndStops()
    {
        _ship.Transform.Position = new Vector3(0, 250, 0);
        Run(0.5f);
        Assert.False(_vignette.IsAnimatingVignetteIntensity);
        Assert.Equal(-1f, _vignette.CurrentVignetteIntensity, 4);
        Run(2f);
        Assert.Equal(-1f, _vignette.CurrentVignetteIntensity, 4);
    }

    /// <summary>
    /// The ship is at 0 and the only band starts at 10. The band in use must then start at 0 with
    /// no colour and a maximum of 0, not borrow the red band's 0.9.
    /// </summary>
    [Fact]
    public void ShipBelowTheFirstBand_GetsTheZeroBand()
    {
        var level = new SC_SO_LevelData();
        level.LevelBands.Add(new SC_S_LevelBand { StartHeight = 10f, BandColor = Red, UseBandColorForVignette = true, VignetteAlphaMax = 0.9f, VignetteAnimatetime = 1f });
        _vignette.Init(_ship, level);
        _vignette.Tick(0.1f);
        Assert.Equal(0f, _vignette.CurrentLevelBand.StartHeight);
        Assert.False(_vignette.CurrentLevelBand.UseBandColorForVignette);
        Assert.Equal(0f, _vignette.NewVignetteMaxIntensity);
    }

    /// <summary>
    /// The text drops to 0 on the first tick after the change, without a fade. The intensity is
    /// frozen mid-leg and compared exactly, so even one further animation step would fail.
    /// </summary>
    [Fact]
    public void NoneLayer_HidesTheWarningTextAtOnce_AndHoldsEverythingElse()
    {
        _ship.Transform.Position = new Vector3(0, 150, 0);
        Run(0.5f);
        float intensity = _vignette.CurrentVignetteIntensity;
        Assert.True(_text.Alpha > 0f);
        _vignette.SetLayerState(EHUDLayer.None);
        _vignette.Tick(0.1f);
        Assert.Equal(0f, _text.Alpha);
        Run(1f);
        Assert.Equal(intensity, _vignette.CurrentVignetteIntensity);
    }
}

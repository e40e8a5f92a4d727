/*
 * Checks how obstacles are loaded, pooled and placed, from single rules to the whole manager. Most
 * tests build a small level, load it through the fixture and then drive the manager's random or
 * pattern controller by passing heights directly, so that limits can be met exactly without flying
 * a ship. Rules that need no level, such as the weighted pick, the column offset and the spawn
 * point's lock, are called on their own. The last tests cover the tutorial check and the clean-up
 * when a run resumes.
 */
using HorizonMiner.Engine.Physics;
using HorizonMiner.Game.Tests.Core;

namespace HorizonMiner.Game.Tests.Gameplay.Obstacles;

/// <summary>
/// The obstacle tests share static state such as the save file instance. xUnit does not run tests
/// of one collection in parallel, so they cannot disturb each other.
/// </summary>
[Collection("Game")]
public class ObstacleSpawningTests : ObstacleFixture
{
    // ---- loading --------------------------------------------------------------------------------

    [Fact]
    public void Load_KindNamedByTwoBandsAndADropList_IsLoadedAndPooledOnce()
    {
        // Large asteroids drop small ones; small ones are also named by both bands.
        // A start 30 below the row's offset: no initial layers take objects out of the pools.
        var level = Level(-30f, 6f, (0f, new[] { EObstacle.AsteroidSmall, EObstacle.AsteroidLarge }), (100f, new[] { EObstacle.AsteroidSmall, EObstacle.None }));
        LoadManager(level);
        // Both sides are sorted because the order of the dictionary's keys is not part of the
        // rule. None appears in the second band but must not become a key.
        Assert.Equal(new[] { EObstacle.AsteroidSmall, EObstacle.AsteroidLarge }.OrderBy(k => k), Manager.ObstaclePrefabAssetHandleDict.Keys.OrderBy(k => k));
        Assert.Equal(2, Manager.ObstacleObjectPoolDict.Count);
        Assert.Equal(2, Assets.TemplateLibrary.AssetHandles.Count);
        // Three is the pool size that Level sets. It is met exactly because the row starts at -30
        // + 30 = 0, so nothing has been spawned from the pools yet.
        Assert.All(Manager.ObstacleObjectPoolDict.Values, p => Assert.Equal(3, p.Pool.Count));
        Assert.All(Manager.ObstacleObjectPoolDict.Values.SelectMany(p => p.Pool), o => Assert.True(o.GetComponent<SC_Obstacle>()!.GetIsLoaded()));
        Assert.Empty(LogSink.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The kinds appear only in the pattern, as the sole band holds None. With a pool size of 0 the
    /// pool exists but is empty, and the first request adds the one object that is then counted.
    /// </summary>
    [Fact]
    public void Load_PatternKinds_AreLoadedToo_AndAZeroPoolStillGetsAPool()
    {
        var level = Level(0f, 6f, (0f, new[] { EObstacle.None }));
        level.InitialPoolSizePerObstacle = 0;
        level.ObstaclePatterns.Add(new SC_S_ObstaclePattern { Height = 50f, ChanceToSpawn = 1f, ObstaclePattenData = Grid(new[] { EObstacle.Satellite, EObstacle.Gem }) });
        LoadManager(level);
        Assert.Empty(Manager.ObstacleObjectPoolDict[EObstacle.Satellite].Pool);
        Assert.NotNull(Manager.SpawnObstacleFromData(Definition(EObstacle.Satellite)));
        Assert.Single(Manager.ObstacleObjectPoolDict[EObstacle.Satellite].Pool);
        Assert.True(Manager.ObstacleObjectPoolDict.ContainsKey(EObstacle.Gem));
    }

    [Fact]
    public void Load_PatternWiderThanTheSpawnRow_IsLoggedAndNeverSpawned()
    {
        // Declared ahead of the load, because the load itself logs this error.
        LogSink.AllowErrors("wider than the 10 spawn points; it is never spawned");
        var level = Level(0f, 6f, (0f, new[] { EObstacle.None }));
        // Eleven columns are one more than the ten spawn points. Height 10 and a chance of 1 would
        // otherwise let the pattern start at 100, so only its width can be what stops it.
        level.ObstaclePatterns.Add(new SC_S_ObstaclePattern { Height = 10f, ChanceToSpawn = 1f, ObstaclePattenData = Grid(Enumerable.Repeat(EObstacle.Satellite, 11).ToArray()) });
        LoadManager(level);
        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.StartsWith("SC_ObstaclePatternController: Level level_test: the pattern", StringComparison.Ordinal));
        Assert.False(Manager.PatternController!.TrySpawnPattern(100f));
    }

    [Fact]
    public void InitialSpawn_FillsLayersFromTheBlackHoleUpToAboveTheShip()
    {
        // The row sits at 30 + 30 = 60. With a step of 6 the layers lie at 0, 6 and so on up to
        // 54, which makes ten; 60 itself gets none.
        var level = Level(30f, 6f, (0f, new[] { EObstacle.Satellite }));
        LoadManager(level);
        var heights = ActiveObstacles().Select(o => MathF.Round(o.Transform.Position.Y, 3)).Distinct().OrderBy(h => h).ToArray();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 6f).ToArray(), heights);
        // No locks are set by the initial spawn.
        Assert.All(Manager.ObstacleSpawns, p => Assert.False(p.OccupiedOverride));
    }

    // ---- random spawning ------------------------------------------------------------------------

    [Theory]
    [InlineData(2.5f, EObstacle.Satellite)]
    [InlineData(2f, EObstacle.Gem)]
    [InlineData(0f, EObstacle.AsteroidSmall)]
    [InlineData(4.01f, EObstacle.None)]
    public void WeightedPick_TakesTheFirstEntryWhoseRunningSumReachesTheDraw(float r, EObstacle expected)
    {
        // The running sums are 1, 2 and 4. A draw of 2 equals the second sum and takes the Gem,
        // 2.5 goes on to the Satellite, 0 is already reached by the first entry, and 4.01 lies
        // beyond the total and gives None.
        var band = new List<SC_S_ObstacleInBand>
        {
            new() { ObstacleType = EObstacle.AsteroidSmall, ChanceToSpawn = 1f },
            new() { ObstacleType = EObstacle.Gem, ChanceToSpawn = 1f },
            new() { ObstacleType = EObstacle.Satellite, ChanceToSpawn = 2f },
        };
        Assert.Equal(expected, SC_ObstacleRandomController.PickWeighted(band, r));
        // Checks both directions: the warning is logged when no entry is reached, and is absent
        // when one is.
        Assert.Equal(expected == EObstacle.None, LogSink.Contains("SC_ObstancleRandomController: Unable to get obstacle to spawn", LogLevel.Warning));
    }

    [Fact]
    public void WeightedPick_WithNoWeight_TakesTheFirstEntry()
    {
        // ChanceToSpawn is left unset on both entries, so there is no weight to draw by and the
        // first entry is the expected fallback.
        var band = new List<SC_S_ObstacleInBand> { new() { ObstacleType = EObstacle.Gem }, new() { ObstacleType = EObstacle.Satellite } };
        var random = new GameObject("R").AddComponent<SC_ObstacleRandomController>();
        Assert.Equal(EObstacle.Gem, random.GetObstacleToSpawn(band));
    }

    [Theory]
    [InlineData(-1f, null)]
    [InlineData(0f, EObstacle.Gem)]
    [InlineData(99.9f, EObstacle.Gem)]
    [InlineData(100f, EObstacle.Satellite)]
    public void BandChoice_HeightAtABandsStartBelongsToThatBand(float height, EObstacle? first)
    {
        // A height below the first band's start, such as -1, gives no band at all. At 99.9 the
        // first band still applies, and at exactly 100 the second takes over.
        var random = new GameObject("R").AddComponent<SC_ObstacleRandomController>();
        random.CurrentLevelData = Level(30f, 6f, (0f, new[] { EObstacle.Gem }), (100f, new[] { EObstacle.Satellite }));
        var band = random.GetObstacleBandsFromHeight(height);
        Assert.Equal(first, band?[0].ObstacleType);
    }

    [Fact]
    public void SpawnPoint_StaysLockedUntilItHasMovedFurtherThanItsDistance_EitherWay()
    {
        var point = new GameObject("P").AddComponent<SC_ObstacleSpawnPoint>();
        // The lock is measured from where the point stands at this call. It opens only when the
        // distance moved is greater than 5: at 5 it holds, at 5.01 it is gone.
        point.SetOccupiedDistance(5f);
        Assert.True(point.GetIsOccupied());
        point.Transform.Position = new Vector3(0f, 5f, 0f);
        point.UpdateLock();
        Assert.True(point.GetIsOccupied());
        point.Transform.Position = new Vector3(0f, 5.01f, 0f);
        point.UpdateLock();
        Assert.False(point.GetIsOccupied());

        // Locks again from height 5.01. Going down to 2.99 is a move of 2.02, more than 2, so
        // travel in either direction opens the lock.
        point.SetOccupiedDistance(2f);
        point.Transform.Position = new Vector3(0f, 2.99f, 0f);
        point.UpdateLock();
        Assert.False(point.GetIsOccupied());
    }

    [Fact]
    public void SpawnPoint_IsBusyWhileABodyOfItsMaskOverlapsIt()
    {
        var point = new GameObject("P").AddComponent<SC_ObstacleSpawnPoint>();
        // The mask has one bit per layer, so 1 << 8 selects layer 8 alone. The sphere's near side
        // is 1 - 0.6 = 0.4 units from the point's centre, so the point has to notice bodies a
        // little way around itself.
        point.OccupiedByLayerMask = 1 << 8;
        var rock = new GameObject("Rock");
        rock.Layer = 8;
        rock.Transform.Position = new Vector3(1f, 0f, 0f);
        rock.AddComponent<SphereCollider>().Radius = 0.6f;
        Host.Step(0.02f);
        Assert.True(point.GetIsOccupied());
        // The rock stays where it is and only leaves the masked layer. A further step is run so
        // that the check is made against the new layer.
        rock.Layer = 0;
        Host.Step(0.02f);
        Assert.False(point.GetIsOccupied());
    }

    [Fact]
    public void RandomSpawning_LocksEveryServedPoint_AndSkipsItUntilTheRowHasMoved()
    {
        var level = Level(0f, 6f, (0f, new[] { EObstacle.Satellite }));
        LoadManager(level);
        var random = Manager.RandomController!;
        // Puts the row above a ship at height 100, away from the layers that the load placed low
        // down.
        Manager.UpdateSpawnPositions(new Vector3(0f, 100f, 0f), false, true);
        // Loading may already have listed obstacles, so the test compares the growth of the list
        // and not its length.
        int before = random.ActiveObstacles.Count;
        random.TrySpawnObstacle(100f, true);
        var locked = Manager.ObstacleSpawns.Where(p => p.OccupiedOverride).ToList();
        Assert.NotEmpty(locked);
        Assert.Equal(locked.Count, random.ActiveObstacles.Count - before);     // every free point served, and only those

        // The row rises from its place for ship height 100 to that for 110, exactly the lock
        // distance of 10. As the lock needs a larger move, the points stay busy until the extra
        // 0.01 below.
        Manager.UpdateSpawnPositions(new Vector3(0f, 110f, 0f), false, true);
        // No frames are stepped here, so each point's lock has to be updated by hand.
        foreach (var p in Manager.ObstacleSpawns) p.UpdateLock();
        Assert.All(locked, p => Assert.True(p.GetIsOccupied()));              // moved exactly the lock distance
        Manager.UpdateSpawnPositions(new Vector3(0f, 110.01f, 0f), false, true);
        foreach (var p in Manager.ObstacleSpawns) p.UpdateLock();
        Assert.All(Manager.ObstacleSpawns, p => Assert.False(p.OccupiedOverride));
    }

    // ---- patterns -------------------------------------------------------------------------------

    private static SC_SO_ObstaclePatternData Grid(params EObstacle[][] rows) =>
        new() { ID = "pattern_test", ObstaclePattern = rows.Select(r => r.ToList()).ToList() };

    /// <summary>
    /// The offset is the index of the spawn point that takes the first column. Nine columns
    /// starting at 1 fill points 1 to 9, six starting at 3 fill points 3 to 8, and a single column
    /// lands on point 5.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 0)]
    [InlineData(9, 10, 1)]
    [InlineData(6, 10, 3)]
    [InlineData(1, 10, 5)]
    public void PatternColumns_AreCentredOnTheRow(int columns, int points, int offset) =>
        Assert.Equal(offset, SC_ObstaclePatternController.ColumnOffset(columns, points));

    /// <summary>
    /// Follows one pattern by height. It may start above 100 - 8 = 92 and is started at 92.5. The
    /// first row is due after buffer and gap at 92.5 + 8 + 3 = 103.5, the second a gap later at
    /// 106.5, and the row slot after that, at 109.5, finds nothing left. Buffer and gap then pass
    /// once more, so control returns at 120.5.
    /// </summary>
    [Fact]
    public void Pattern_DropsItsLastRowFirst_OneGapOfClimbApart_ThenHandsBackAfterBufferAndGap()
    {
        var level = Level(0f, 6f, (0f, new[] { EObstacle.None }));
        // Each row holds one obstacle, of a different kind and in a different column, so the kind
        // and X position of a spawned obstacle show which row it came from.
        var top = new[] { EObstacle.Satellite, EObstacle.None, EObstacle.None, EObstacle.None, EObstacle.None, EObstacle.None };
        var bottom = new[] { EObstacle.None, EObstacle.None, EObstacle.None, EObstacle.None, EObstacle.None, EObstacle.Gem };
        level.ObstaclePatterns.Add(new SC_S_ObstaclePattern { Height = 100f, BufferHeight = 8f, ChanceToSpawn = 1f, ObstaclePattenData = Grid(top, bottom) });
        LoadManager(level);
        var pattern = Manager.PatternController!;
        var xs = Manager.ObstacleSpawns.Select(p => p.Transform.Position.X).ToArray();

        Assert.False(pattern.TrySpawnPattern(92f));                 // at Height - BufferHeight: not yet
        Assert.True(pattern.TrySpawnPattern(92.5f));
        Assert.False(pattern.TrySpawnPattern(200f));                 // offered once per run

        pattern.UpdateRunningPattern(92.5f + 8f + 3f - 0.01f);
        Assert.Empty(pattern.ActiveObstacles);
        pattern.UpdateRunningPattern(103.5f);
        var first = Assert.Single(pattern.ActiveObstacles);
        Assert.Equal(EObstacle.Gem, first.GetObstacleType());
        // The Gem is in column 5 of the bottom row, so it belongs at point 3 + 5 = 8.
        Assert.Equal(xs[3 + 5], first.Transform.Position.X, 3);     // 6 columns on 10 points start at point 3

        pattern.UpdateRunningPattern(106.49f);
        Assert.Single(pattern.ActiveObstacles);
        pattern.UpdateRunningPattern(106.5f);
        Assert.Equal(2, pattern.ActiveObstacles.Count);
        Assert.Equal(xs[3], pattern.ActiveObstacles[1].Transform.Position.X, 3);
        Assert.True(pattern.ActiveObstacles.All(o => o.IsInPattern));

        // By this height both rows are out, yet the pattern still counts as running, which keeps a
        // free stretch behind it.
        pattern.UpdateRunningPattern(109.5f);                         // no third row: still running until buffer and gap
        Assert.True(pattern.IsPatternRunning);
        pattern.UpdateRunningPattern(109.5f + 3f + 8f);
        Assert.False(pattern.IsPatternRunning);

        pattern.Restart();
        Assert.True(pattern.TrySpawnPattern(92.5f));                 // a new mining round offers it again
    }

    /// <summary>
    /// The same call is made twice with a pattern that is due and has a chance of 1. Only
    /// SetFlyingState lies between them, so the state alone decides whether patterns are asked for.
    /// </summary>
    [Fact]
    public void Patterns_AreAskedForOnlyAfterLaunch()
    {
        var level = Level(0f, 6f, (0f, new[] { EObstacle.None }));
        level.ObstaclePatterns.Add(new SC_S_ObstaclePattern { Height = 10f, ChanceToSpawn = 1f, ObstaclePattenData = Grid(new[] { EObstacle.Satellite }) });
        LoadManager(level);
        Manager.TrySpawnObstacles(new Vector3(0f, 50f, 0f), true, false);
        Assert.False(Manager.PatternController!.IsPatternRunning);
        Manager.SetFlyingState();
        Manager.TrySpawnObstacles(new Vector3(0f, 50f, 0f), true, false);
        Assert.True(Manager.PatternController.IsPatternRunning);
    }

    // ---- tutorial highlight and resume ----------------------------------------------------------

    [Theory]
    [InlineData(0.5f, 0.8f, false)]
    [InlineData(0.5f, 0.79f, true)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.25f, 0.6f, false)]
    [InlineData(0.26f, 0.6f, true)]
    [InlineData(0.75f, 0.6f, false)]
    public void GoodSpot_IsTheMiddleHalfAcross_BetweenHalfAndFourFifthsUp(float x, float y, bool good) =>
        Assert.Equal(good, SC_ObstacleManager.IsInGoodSpot(new Vector3(x, y, 10f)));

    [Fact]
    public void TutorialCheck_SendsOnlyTheGemsEvent_WhenAGemAsteroidComesFirst()
    {
        // Written before the load, because the loaded manager is then expected to want obstacles
        // for the tutorial check.
        SC_GameSaveFile.Instance.GetTutorialData().CompletedTutorialSections.Add(ETutorialSection.Game);
        // The band at 1000 gets the two kinds loaded and pooled, while the None band below keeps
        // the initial layers empty. The two obstacles spawned by hand are thus the only ones in
        // view.
        var level = Level(0f, 6f, (0f, new[] { EObstacle.None }), (1000f, new[] { EObstacle.AsteroidSmallGem, EObstacle.DebrisSmall }));
        LoadManager(level);
        Assert.True(Manager.NeedsToCacheTutorialObstacles);
        Assert.Equal(4f, Manager.TutorialObstacleCheckCooldown);
        var triggers = new List<string>();
        SC_U_Messenger<SC_S_TutorialTrigger>.AddListener(SC_U_MessengerEvents.TUTORIAL_TRIGGER, t => triggers.Add(t.StringValue));
        // Both in a good spot: a quarter of the view above the middle.
        var gem = Manager.RandomController!.SpawnObstacleFromData(Definition(EObstacle.AsteroidSmallGem), new Vector3(0f, 5f, 0f), false)!;
        var debris = Manager.RandomController.SpawnObstacleFromData(Definition(EObstacle.DebrisSmall), new Vector3(1f, 5f, 0f), false)!;
        // The check is made only once both are visible, so that a missing debris event cannot be
        // explained by debris that was not yet seen.
        Assert.True(Host.StepUntil(() => gem.IsVisible() && debris.IsVisible(), 10));
        Manager.CheckForNonLinearTutorialEvents();
        // The sequence must match exactly, so a second event for the debris would fail the test.
        // The message adds the gem's viewport position and whether it is listed, to show which
        // condition was not met.
        Assert.True(triggers.SequenceEqual(new[] { "event_game_gems" }), string.Join(",", triggers) + " viewport " + MainCamera.WorldToViewportPoint(gem.Transform.Position) + " listed " + Manager.ObstaclesToCheckForTutorial.Contains(gem));
    }

    [Fact]
    public void ResumeAfterAdvert_LeavesNoStaleObstacles()
    {
        var level = Level(30f, 6f, (0f, new[] { EObstacle.Satellite }));
        LoadManager(level);
        Manager.RandomController!.Init();
        // The initial layers start at height 0, so an obstacle at that height is there to be
        // picked. It is moved to the origin, which the camera looks at.
        var dying = ActiveObstacles().First(o => o.Transform.Position.Y == 0f);
        dying.Transform.Position = Vector3.Zero;
        // The obstacle must be visible and have particles switched on before it is hit, so that it
        // is caught in the middle of dying with its voxel effect still to be updated.
        Assert.True(Host.StepUntil(() => dying.ObstacleRenderer!.IsVisible, 10));
        dying.OnParticleSettingChanged(EParticleAmount.All);
        dying.TakeDamage(1000f, Vector3.Zero, "Missile");
        Assert.True(dying.IsDying);
        Assert.NotEmpty(Manager.RandomController.ActiveObstacles);

        // The resume has to take back obstacles of both sorts: those still active and the one that
        // is part way through dying. The dying flag and the particle update must end as well, or
        // the pooled object would carry them into its next use.
        Manager.OnResumeFromAd();

        Assert.Empty(ActiveObstacles());
        Assert.Empty(Manager.RandomController.ActiveObstacles);
        Assert.False(dying.IsDying);
        Assert.False(dying.VoxelParticleSystem!.NeedsUpdate);
        // The next spawn hands out pooled objects that are listed once each.
        Manager.RandomController.TrySpawnObstacle(10f, false);
        // An obstacle handed back twice could be given out twice and be listed twice. Comparing
        // with the distinct count would show that.
        Assert.Equal(Manager.RandomController.ActiveObstacles.Count, Manager.RandomController.ActiveObstacles.Distinct().Count());
    }
}

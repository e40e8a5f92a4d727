/*
 * Loads the JSON data files of a content folder through the asset loader and cross-checks the
 * resulting definitions, collecting problems as text lines instead of stopping at the first.
 * Validate is the entry point: it fills _all, loads the catalogue, and then runs the checks for
 * IDs, catalogue, ships, levels, obstacles, patterns and tutorial, with references and texts last.
 * The checks share _all and report through Problem, which appends to _problems. Neither list is
 * cleared, so use one instance for one validation.
 */
using System.Reflection;
using System.Text.Json;
using HorizonMiner.Engine.Assets;
using HorizonMiner.Engine.Localization;

namespace HorizonMiner.Game.Tests.Content;

/// <summary>
/// Checks a content folder the way the game will use it: every data file loads, references resolve,
/// IDs are unique, the catalogue holds what the profile, level select and run rely on, and the tuning
/// leaves a playable game. Returns one line per problem.
/// </summary>
public sealed class ContentValidator
{
    // Playability targets for the free starting ship.
    private const float MiningPhaseMinSeconds = 15f, MiningPhaseMaxSeconds = 60f;
    /// <summary>
    /// Limits for the time ClimbSeconds estimates; a climb that can never finish comes out as
    /// infinity and so breaks the upper one.
    /// </summary>
    private const float ClimbMinSeconds = 55f, ClimbMaxSeconds = 180f;
    /// <summary>
    /// The strongest pull of a level may reach this share of the slowest ship's climb speed: with a
    /// speed of 10, a pull of 4 is the limit.
    /// </summary>
    private const float PullShareOfClimbSpeed = 0.4f;

    private readonly string _root;
    private readonly AssetLoader _loader;
    private readonly List<string> _problems = new();
    /// <summary>
    /// Holds the assets that loaded, without the catalogue. Files that failed are missing here and
    /// appear as problem lines instead.
    /// </summary>
    private readonly List<DataAsset> _all = new();

    public ContentValidator(string contentRoot, AssetLoader loader)
    {
        _root = contentRoot;
        _loader = loader;
        // Redirects the caller's loader, so it must happen before the first load. The override
        // stays in place after validation.
        _loader.ContentRootOverride = contentRoot;
    }

    /// <summary>
    /// Stays null until Validate has loaded the catalogue, and also when that load fails.
    /// </summary>
    public GameCatalogue? Catalogue { get; private set; }

    public List<string> Validate()
    {
        // Must come first: the ID, pattern and reference checks read the list it fills.
        LoadEveryDataFile();
        var handle = _loader.LoadNow<GameCatalogue>(GameCatalogue.ShippedKey);
        if (handle.Status != AsyncOperationStatus.Succeeded)
        {
            Problem("catalogue: " + handle.OperationException?.Message);
            // The remaining checks need the catalogue, so the result here holds just the file
            // problems and this one.
            return _problems;
        }
        Catalogue = handle.Result!;
        // Gathers the objects that hang off the catalogue, so that assets without a data file of
        // their own also get their references checked.
        var reachable = Reachable(Catalogue);
        CheckIds();
        CheckCatalogue(Catalogue);
        foreach (var ship in Catalogue.Ships) CheckShip(ship, Catalogue);
        // The tutorial level has to meet the same rules as the listed ones. The filter drops it
        // when the catalogue has none, which CheckCatalogue reports.
        foreach (var level in Catalogue.Levels.Append(Catalogue.TutorialLevel!).Where(l => l != null)) CheckLevel(level, Catalogue);
        CheckObstacles(Catalogue);
        CheckPatterns();
        CheckTutorial(Catalogue);
        CheckReferencesAndTexts(reachable);
        return _problems;
    }

    private void Problem(string line) => _problems.Add(line);

    private void LoadEveryDataFile()
    {
        var dataDir = Path.Combine(_root, "data");
        // Enumerating a missing folder would throw, so it becomes a problem line and validation
        // goes on to the catalogue.
        if (!Directory.Exists(dataDir)) { Problem("no data folder"); return; }
        // Ordinal sorting keeps the report in the same order whatever order the file system
        // returns.
        foreach (var file in Directory.EnumerateFiles(dataDir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            // The key is the path below the root, without extension and with forward slashes:
            // data/skins/red.json becomes data/skins/red.
            var key = Path.ChangeExtension(Path.GetRelativePath(_root, file), null).Replace('\\', '/');
            var h = _loader.LoadNow<DataAsset>(key);
            if (h.Status != AsyncOperationStatus.Succeeded) Problem(h.OperationException?.Message ?? key);
            else if (h.Result is not GameCatalogue) _all.Add(h.Result!);
        }
    }

    private void CheckIds()
    {
        // IDs are compared across all definition types, so a ship and a level with the same ID
        // clash too.
        foreach (var group in _all.OfType<SC_SO_Data>().GroupBy(d => d.ID))
        {
            // A blank ID is reported even when a single definition has it, while a real ID is
            // reported from the second use on.
            if (string.IsNullOrWhiteSpace(group.Key)) Problem("definitions without an ID: " + string.Join(", ", group.Select(d => d.Key)));
            else if (group.Count() > 1) Problem($"ID '{group.Key}' is used by " + string.Join(", ", group.Select(d => d.Key)));
        }
    }

    private void CheckCatalogue(GameCatalogue c)
    {
        if (c.Ships.Count == 0) Problem("catalogue: no ships");
        if (c.DefaultShip == null || !c.Ships.Contains(c.DefaultShip)) Problem("catalogue: the default ship is not in the ship list");
        if (!c.Ships.Any(s => s.IsAlwaysAvailable)) Problem("catalogue: no ship is always available");
        if (c.DefaultLevel == null || !c.Levels.Contains(c.DefaultLevel)) Problem("catalogue: the default level is not in the level list");
        // The type test also fails for null, so a missing tutorial level is reported here and the
        // next check can skip it.
        if (c.TutorialLevel is not SC_SO_TutorialLevelData) Problem("catalogue: the tutorial level is not a tutorial level definition");
        if (c.TutorialLevel != null && c.Levels.Contains(c.TutorialLevel)) Problem("catalogue: the tutorial level is also in the level list");
        if (c.MinLevelsPerDifficultToDisplay < 1 || c.MaxLevelsPerDifficultToDisplay < c.MinLevelsPerDifficultToDisplay)
            Problem("catalogue: level display bounds are not 1 <= min <= max");
        foreach (ELevelDifficulty d in Enum.GetValues<ELevelDifficulty>())
        {
            int n = c.Levels.Count(l => l.LevelDifficulty == d);
            // There must be enough levels for the largest draw: with a maximum of 3, a difficulty
            // that has 2 levels is reported.
            if (n < c.MaxLevelsPerDifficultToDisplay) Problem($"catalogue: {n} {d} levels, the level select may draw {c.MaxLevelsPerDifficultToDisplay}");
        }
        if (c.BaseUpgradeData == null) Problem("catalogue: no upgrade tables");
        else
            foreach (var stat in SC_SO_ShipData.ShipStats)
                if (!c.BaseUpgradeData.Upgrades.Any(u => u.ShipStat == stat)) Problem($"upgrades: no table for {stat}");
        if (c.MiningResourceValues == null) Problem("catalogue: no mining resource values");
        else
            foreach (var r in Enum.GetValues<EMiningResource>())
            {
                // Exactly one entry per resource is required, so both a missing and a duplicate
                // one are reported. The factors are looked at when the entry is unique.
                var info = c.MiningResourceValues.MiningResourceValues.Where(i => i.ResourceType == r).ToList();
                if (info.Count != 1) Problem($"mining resources: {info.Count} entries for {r}");
                else if (info[0].ResourceToCreditFactor <= 0 || info[0].ResourceToCargoSpaceFactor <= 0) Problem($"mining resources: {r} needs positive factors");
            }
        if (c.BlackholeData == null) Problem("catalogue: no black hole data");
        // In the font test below, the pattern catches a null reference before its key is examined.
        if (c.UIGlobalData == null) Problem("catalogue: no interface data");
        else
            foreach (var font in Enum.GetValues<EFont>())
                if (c.UIGlobalData.GetFont(font) is not { } f || !f.RuntimeKeyIsValid()) Problem($"interface data: no font for {font}");
    }

    private void CheckShip(SC_SO_ShipData ship, GameCatalogue c)
    {
        // The ship's own rules write to a separate list, so that each line can be prefixed with
        // the ship's key.
        var problems = new List<string>();
        ship.Validate(problems);
        foreach (var p in problems) Problem($"{ship.Key}: {p}");
        if (ship.IsAlwaysAvailable && ship.CostToBuy != 0) Problem($"{ship.Key}: always available but costs {ship.CostToBuy}");
        // An always available first skin that has a price breaks this rule and the next one, so it
        // gives two lines.
        if (ship.ShipSkins.Count > 0 && (!ship.ShipSkins[0].IsAlwaysAvailable || ship.ShipSkins[0].CostToBuy != 0))
            Problem($"{ship.Key}: its first skin must be free and always available");
        foreach (var skin in ship.ShipSkins.Where(s => s != null && s.IsAlwaysAvailable && s.CostToBuy != 0))
            Problem($"{skin.Key}: always available but costs {skin.CostToBuy}");
        if (ship.UpgradeCostModifier <= 0) Problem($"{ship.Key}: upgrade cost modifier must be positive");
        if (c.BaseUpgradeData != null)
            foreach (var table in c.BaseUpgradeData.Upgrades)
            {
                // A stat without bounds or a table without upgrades has no top value to compare.
                if (!SC_SO_ShipData.TryGetStatBounds(table.ShipStat, out _, out var max) || table.Upgrades.Count == 0) continue;
                // The last upgrade's increase is applied to the base value on its own, not added
                // to the earlier ones: a base of 10 with a last increase of 0.5 gives 15.
                float top = ship.GetBaseStat(table.ShipStat) * (1f + table.Upgrades[^1].PercentIncrease);
                // The small margin keeps float rounding from reporting a ship that lands exactly
                // on the limit.
                if (top > max + 0.001f) Problem($"{ship.Key}: {table.ShipStat} fully upgraded is {top}, above {max}");
            }
        foreach (var ability in ship.ShipAbilities.Where(a => a != null))
        {
            if (ability.EnergyActivationStat.StatValue <= 0) Problem($"{ability.Key}: activation costs no energy");
            // Such an ability could not be paid for even from a full reactor. A cost equal to the
            // reactor's energy passes.
            if (ability.EnergyActivationStat.StatValue > ship.ReactorEnergy) Problem($"{ability.Key}: costs more than {ship.Key}'s reactor holds");
        }
    }

    private void CheckLevel(SC_SO_LevelData level, GameCatalogue c)
    {
        var problems = new List<string>();
        level.Validate(problems);
        foreach (var p in problems) Problem($"{level.Key}: {p}");
        // The checks below read the asteroid's rounds and take the maximum over the bands, which
        // throws on an empty list.
        if (level.LevelBands.Count == 0 || level.MiningAsteroidData == null) return;

        int rounds = level.MiningAsteroidData.AsteroidResources.Count;
        if (rounds is < 2 or > 3) Problem($"{level.Key}: the mining asteroid has {rounds} rounds, not 2 or 3");
        foreach (var round in level.MiningAsteroidData.AsteroidResources)
        {
            float sum = round.MiningResourceRoundData.Sum(r => r.PercentAvailability);
            // Shares are fractions of 1. A sum below 1 is accepted, and the margin above 1 allows
            // for float rounding.
            if (sum <= 0f || sum > 1.0001f) Problem($"{level.Key}: a mining round's shares add up to {sum}");
        }
        if (level.MinObstacleSpawnDistanceWait <= 0 || level.MaxObstacleSpawnDistanceWait < level.MinObstacleSpawnDistanceWait)
            Problem($"{level.Key}: spawn lock distances must be positive with min <= max");
        if (level.InitialObstacleSpawnStep <= 0) Problem($"{level.Key}: the initial spawn step must be positive");
        if (level.GapBetweenPatternRows <= 0) Problem($"{level.Key}: the gap between pattern rows must be positive");
        foreach (var b in level.LevelBands)
            if (b.Obstacles.Count == 0) Problem($"{level.Key}: band at {b.StartHeight} has no obstacle list");
        foreach (var p in level.ObstaclePatterns)
            if (p.Height <= level.ShipSpawnHeight || p.Height >= level.MothershipHeight) Problem($"{level.Key}: pattern at {p.Height} is outside the climb");

        float c0 = level.MiningEfficiencyBestSpawnRangeMin, c1 = level.MiningEfficiencyBestSpawnRangeMax;
        float best = level.BestMiningEfficiencyArea, good = level.GoodMiningEfficiencyArea;
        if (best <= 0 || good < best) Problem($"{level.Key}: mining efficiency areas need 0 < best <= good");
        // The good band reaches half its width to either side of its centre, which lies between c0
        // and c1. With a range of 0.2 to 0.8, a width of 0.3 spans 0.05 to 0.95 and fits; a width
        // of 0.5 would start at -0.05. The best band needs no test of its own, since it must not
        // be wider than the good one.
        if (c0 > c1 || c0 - good / 2 < 0 || c1 + good / 2 > 1) Problem($"{level.Key}: the mining efficiency bands can leave the bar");
        if (level.MiningEfficiencyPercentToLoosePerSecond <= 0 || level.MiningEfficiencyToAddEachSecond <= 0)
            Problem($"{level.Key}: the mining efficiency marker must rise and fall");

        // Pull against the slowest ship, and the mining and climbing times of the free ship.
        float maxPull = level.LevelBands.Max(b => b.BlackholeForce);
        // Min throws on an empty list. The substitute 0 makes any positive pull a problem when
        // there are no ships.
        float slowest = c.Ships.Count == 0 ? 0 : c.Ships.Min(s => s.EngineMaxSpeedVertical);
        if (maxPull > slowest * PullShareOfClimbSpeed) Problem($"{level.Key}: pull {maxPull} is not well below the slowest climb speed {slowest}");
        float spawnPull = PullAt(level, level.ShipSpawnHeight);
        // Estimates the fall with the pull at spawn height held constant: a height of 60 and a
        // pull of 2 give 30 seconds. Without pull the time is infinite, which breaks the upper
        // limit.
        float mining = spawnPull > 0 ? level.ShipSpawnHeight / spawnPull : float.PositiveInfinity;
        if (mining < MiningPhaseMinSeconds || mining > MiningPhaseMaxSeconds) Problem($"{level.Key}: the asteroid reaches the black hole after {mining:0} s");
        // Takes the first always available ship in list order. When there is none, CheckCatalogue
        // has already said so.
        var starter = c.Ships.FirstOrDefault(s => s.IsAlwaysAvailable);
        if (starter != null)
        {
            float climb = ClimbSeconds(level, starter.EngineMaxSpeedVertical);
            if (climb < ClimbMinSeconds || climb > ClimbMaxSeconds) Problem($"{level.Key}: the climb takes {climb:0} s for {starter.Key}");
        }
    }

    /// <summary>
    /// Gives the pull at a height, fading into the next band over the last stretch of the current
    /// one. With force 2 and fade 10 from height 0, and force 4 from height 100, the fade starts at
    /// 90: height 95 gives 3 and height 100 gives 4, so there is no jump at the border.
    /// </summary>
    private static float PullAt(SC_SO_LevelData level, float h)
    {
        var bands = level.LevelBands;
        int i = -1;
        // Keeps the last band that starts below h, which relies on the bands being sorted by
        // rising start height. The comparison is strict, so a height exactly on a border still
        // belongs to the lower band.
        for (int k = 0; k < bands.Count; k++) if (bands[k].StartHeight < h) i = k;
        // The topmost band has no next one to fade into, so its force holds from there up. When no
        // band starts below h, the last band's force is used as well.
        if (i < 0 || i == bands.Count - 1) return bands[i < 0 ? ^1 : i].BlackholeForce;
        float b = bands[i + 1].StartHeight - bands[i].BlackholeForceFade;
        // Testing the fade length also keeps the division below from a zero or negative divisor.
        if (h <= b || bands[i].BlackholeForceFade <= 0) return bands[i].BlackholeForce;
        float t = Math.Clamp((h - b) / bands[i].BlackholeForceFade, 0f, 1f);
        return bands[i].BlackholeForce + (bands[i + 1].BlackholeForce - bands[i].BlackholeForce) * t;
    }

    /// <summary>Seconds of full upward thrust from half the spawn height (a typical launch) to the mothership.</summary>
    private static float ClimbSeconds(SC_SO_LevelData level, float speed)
    {
        float t = 0f;
        // Adds up the time in steps of one height unit, each taking 1 / net seconds: a speed of 12
        // against a pull of 2 costs 0.1 seconds per unit. The pull is sampled again at each step
        // because it changes with height.
        for (float h = level.ShipSpawnHeight * 0.5f; h < level.MothershipHeight; h += 1f)
        {
            float net = speed - PullAt(level, h);
            // Pull as strong as the thrust stops the ship, so the climb never ends; the caller
            // reports infinity as too long.
            if (net <= 0) return float.PositiveInfinity;
            t += 1f / net;
        }
        return t;
    }

    private void CheckObstacles(GameCatalogue c)
    {
        foreach (EObstacle kind in Enum.GetValues<EObstacle>())
        {
            // None stands for no obstacle, so it needs no definition. Each other kind needs
            // exactly one.
            if (kind == EObstacle.None) continue;
            int n = c.Obstacles.Count(o => o.ObstacleType == kind);
            if (n != 1) Problem($"obstacles: {n} definitions of {kind}");
        }
        foreach (var o in c.Obstacles)
        {
            if (o.Health <= 0) Problem($"{o.Key}: needs health");
            if (o.SpawnPosition == 0) Problem($"{o.Key}: spawns nowhere");
            // A pickup passes if it boosts a stat or carries a resource amount; it need not do
            // both.
            if (o is SC_SO_ObstaclePickupData p && p.StatToGiveBoost == EStat.None && p.ResourceAmount == 0) Problem($"{o.Key}: a pickup that gives nothing");
            if (o is SC_SO_ObstacleAsteroidData a && (a.MaxAppliedForce < a.MinAppliedForce || a.MinAppliedForce <= 0)) Problem($"{o.Key}: needs a positive force range");
            // The chance is a fraction: 1 passes, while 0 and 1.5 are reported.
            foreach (var d in o.ItemsToDrop)
                if (d.ObstacleToDrop == EObstacle.None || d.DropChance <= 0 || d.DropChance > 1) Problem($"{o.Key}: drop of {d.ObstacleToDrop} with chance {d.DropChance}");
            if (o.ParticleData.Scale <= 0 || o.ParticleData.Lifetime <= 0) Problem($"{o.Key}: its voxel effect needs a scale and a lifetime");
        }
    }

    private void CheckPatterns()
    {
        foreach (var p in _all.OfType<SC_SO_ObstaclePatternData>())
        {
            // CheckFits returns null when the pattern fits the row width, and otherwise the
            // reason.
            var why = p.CheckFits(SC_SO_LevelData.SpawnRowWidth);
            if (why != null) Problem($"{p.Key}: {why}");
            // Builds the grid again from the text in a fresh object, so the loaded asset stays
            // untouched and its own grid can be compared.
            var copy = new SC_SO_ObstaclePatternData { StringData = p.StringData };
            copy.GeneratDataFromString();
            // The row counts are compared first because Zip stops at the shorter list and would
            // miss extra rows.
            bool same = copy.ObstaclePattern.Count == p.ObstaclePattern.Count
                && copy.ObstaclePattern.Zip(p.ObstaclePattern).All(x => x.First.SequenceEqual(x.Second));
            if (!same) Problem($"{p.Key}: its pattern grid differs from its text");
        }
    }

    private void CheckTutorial(GameCatalogue c)
    {
        foreach (var section in new[] { ETutorialSection.Meta_First, ETutorialSection.Game, ETutorialSection.Meta_Second, ETutorialSection.Meta_NonLinear, ETutorialSection.Game_NonLinear })
        {
            var entries = c.TutorialSections.Where(e => e.Section == section).ToList();
            // Without exactly one entry it is unclear which section to load, so the deeper checks
            // are skipped.
            if (entries.Count != 1) { Problem($"tutorial: {entries.Count} entries for {section}"); continue; }
            var h = _loader.LoadNow<SC_SO_Data>(entries[0].TutorialSectionAssRef.RuntimeKey);
            // The type test covers both a null result and an asset of another type.
            if (h.Result is not SC_SO_TutorialSectionData data) { Problem($"tutorial: {section} is not a tutorial section"); continue; }
            bool linear = section is ETutorialSection.Meta_First or ETutorialSection.Game or ETutorialSection.Meta_Second;
            // An empty entry would make the loop below fail on a null step, so the section is left
            // here.
            if (data.TutorialSteps.Count == 0 || data.TutorialSteps.Contains(null!)) { Problem($"{data.Key}: has no steps or an empty entry"); continue; }
            var own = new HashSet<SC_S_TutorialTrigger>();
            for (int i = 0; i < data.TutorialSteps.Count; i++)
            {
                var s = data.TutorialSteps[i];
                if (s.TutorialTrigger.IsLinearTrigger != linear) Problem($"{s.Key}: a {(linear ? "non-linear" : "linear")} trigger in a {(linear ? "linear" : "non-linear")} section");
                // Add returns false for a trigger already in the set. The linear test comes first,
                // so linear sections may repeat a trigger.
                if (!linear && !own.Add(s.TutorialTrigger)) Problem($"{s.Key}: shares its trigger with another hint");
                if (s.MessageCloseType == ETutorialMessageCloseType.UserInteraction && s.TutorialUserInteractionTrigger == SC_U_TutorialTriggers.None)
                    Problem($"{s.Key}: waits for an interaction but names none");
                if (s.MessageCloseType == ETutorialMessageCloseType.WaitForTime && s.WaitForTime <= 0) Problem($"{s.Key}: waits for no time");
                // A step started by a step trigger must be fired by the step before it.
                if (s.TutorialTrigger.StringValue.StartsWith("step_", StringComparison.Ordinal)
                    && (i == 0 || data.TutorialSteps[i - 1].TutorialTriggerToFireOnCompletion != s.TutorialTrigger))
                    Problem($"{s.Key}: nothing before it fires {s.TutorialTrigger}");
            }
            if (section == ETutorialSection.Meta_Second && !data.TutorialSteps.Any(s => s.TutorialTrigger == SC_U_TutorialTriggers.Step_Meta_Outro))
                Problem($"{data.Key}: no step starts on Step_Meta_Outro, so the menu never becomes interactive");
        }
    }

    // ---- references, texts, sounds ----------------------------------------------------------------

    private static HashSet<object> Reachable(object root)
    {
        // Comparing by identity ends cycles, and still visits two separate objects that count as
        // equal.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<object>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // Strings are skipped before the list test, since a string can also be enumerated as
            // characters.
            if (o is string || !seen.Add(o)) continue;
            if (o is IEnumerable list)
            {
                foreach (var item in list) if (item != null && !item.GetType().IsPrimitive && !item.GetType().IsEnum) stack.Push(item);
                continue;
            }
            // These two are recorded but not opened, so an asset named just by key is not followed
            // from here.
            if (o is LocalizedString or AssetReference) continue;
            // Public instance fields are followed; properties and private fields are not.
            foreach (var f in o.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var v = f.GetValue(o);
                if (v != null && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum) stack.Push(v);
            }
        }
        return seen;
    }

    private void CheckReferencesAndTexts(HashSet<object> reachable)
    {
        var tables = new Dictionary<string, HashSet<string>>();
        var events = AudioEvents();
        // An asset can be both in the file list and reachable from the catalogue. Removing
        // duplicates by identity checks it once.
        var owners = _all.Cast<object>().Concat(reachable.OfType<DataAsset>()).Distinct(ReferenceEqualityComparer.Instance).Cast<DataAsset>();
        foreach (var asset in owners)
        {
            foreach (var (path, value) in Values(asset, asset.GetType().Name))
            {
                switch (value)
                {
                    // An empty text and, below, an invalid key pass without a report: the check
                    // covers references that are set, not fields left unset.
                    case LocalizedString ls when !ls.IsEmpty:
                        if (!TableKeys(tables, ls.TableReference).Contains(ls.TableEntryReference))
                            Problem($"{asset.Key}: {path} names '{ls}', which no English string table holds");
                        break;
                    case AssetReference ar when ar.RuntimeKeyIsValid():
                        var key = ar.RuntimeKey;
                        if (key.StartsWith("templates/", StringComparison.Ordinal)) break; // built in code
                        // Looks for a matching file without loading it, so a file that exists but
                        // is broken passes here.
                        if (_loader.Content.FindFiles(key).Count == 0) Problem($"{asset.Key}: {path} refers to '{key}', which is not in the content folder");
                        break;
                    // A text counts as a sound event when its field path ends in Event, so
                    // renaming such a field takes it out of this check.
                    case string s when path.EndsWith("Event", StringComparison.Ordinal) && s.Length > 0:
                        if (!events.Contains(s)) Problem($"{asset.Key}: {path} plays '{s}', which no audio bank defines");
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Yields the texts and references inside an asset, each with the field path used in the
    /// report, such as SC_SO_Skin.ID.
    /// </summary>
    private static IEnumerable<(string Path, object? Value)> Values(object o, string path, int depth = 0)
    {
        // There is no set of visited objects here, so the depth limit is what stops objects that
        // refer back to each other.
        if (depth > 6) yield break;
        foreach (var f in o.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var v = f.GetValue(o);
            var p = path + "." + f.Name;
            // Nested assets are not entered, so that their problems are reported under their own
            // key and not their holder's.
            if (v is null || v is DataAsset) continue;
            // This must come before the list test, because a string is enumerable and would be
            // split into characters.
            if (v is string or LocalizedString or AssetReference) { yield return (p, v); continue; }
            if (f.FieldType.IsPrimitive || f.FieldType.IsEnum) continue;
            if (v is IEnumerable list)
            {
                int i = 0;
                foreach (var item in list)
                {
                    // Skipped items still raise the index, so the number in the path is the item's
                    // real position: after a leading null, the next item is [1].
                    if (item is null || item is DataAsset || item.GetType().IsPrimitive || item.GetType().IsEnum) { i++; continue; }
                    if (item is string or LocalizedString or AssetReference) yield return ($"{p}[{i}]", item);
                    else foreach (var x in Values(item, $"{p}[{i}]", depth + 1)) yield return x;
                    i++;
                }
                continue;
            }
            if (f.FieldType.IsValueType || f.FieldType.IsClass)
                foreach (var x in Values(v, p, depth + 1)) yield return x;
        }
    }

    private HashSet<string> TableKeys(Dictionary<string, HashSet<string>> cache, string table)
    {
        // Each table is read once per validation. A missing file is cached as an empty set, so
        // every text that names it is reported.
        if (cache.TryGetValue(table, out var keys)) return keys;
        keys = new HashSet<string>(StringComparer.Ordinal);
        var path = Path.Combine(_root, "strings", "en", table + ".json");
        if (File.Exists(path))
        {
            // Comments and trailing commas are accepted, which the parser would otherwise reject
            // by throwing.
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.EnumerateObject()) keys.Add(p.Name);
        }
        cache[table] = keys;
        return keys;
    }

    private HashSet<string> AudioEvents()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        var dir = Path.Combine(_root, "audio");
        // Without an audio folder the set is empty, so each sound event named in the data is
        // reported.
        if (!Directory.Exists(dir)) return set;
        // Scans the raw text instead of parsing it, so an event is found at any depth of the file.
        // The captured group leaves out the quotes: "event:/ui/tap" is stored as event:/ui/tap.
        foreach (var file in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"(event:/[^\"]+)\""))
                set.Add(m.Groups[1].Value);
        return set;
    }
}

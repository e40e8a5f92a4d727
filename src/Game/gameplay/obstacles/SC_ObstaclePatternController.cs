/*
 * Runs authored obstacle grids against the ship's height, one grid at a time. Load checks the
 * level's grids against the spawn row and lists the misfits; TrySpawnPattern then picks a pattern
 * that is due and sets up the row counter, and UpdateRunningPattern drops one row per gap through
 * SpawnPatternRow until the grid is used up. IsPatternRunning tells callers which of the two
 * height methods applies. CompletedPatterns holds what was offered in this run, and its last entry
 * is the pattern that is running.
 */
namespace HorizonMiner.Game;

/// <summary>
/// Drops authored grids row by row as the ship climbs: each pattern is offered once per run when the
/// ship passes its height, and starts with its chance. The last row of a grid comes first.
/// </summary>
public class SC_ObstaclePatternController : SC_ObstacleController
{
    [NonSerialized] public float GapBetweenPatternRows;
    [NonSerialized] public bool IsPatternRunning;
    [NonSerialized] public int CurrentObstaclePatternRowIndex;
    /// <summary>
    /// Height the next gap is measured from: the ship's height at the last dropped row or, before
    /// the first row, the start height plus the buffer.
    /// </summary>
    [NonSerialized] public float CurrentPatternRowHeight;
    [NonSerialized] public SC_SO_ObstaclePatternData? CurrentRunningObstaclePattern;
    [NonSerialized] public List<SC_S_ObstaclePattern> CompletedPatterns = new();
    /// <summary>Grids of this level that cannot be dropped on the spawn row; never offered.</summary>
    [NonSerialized] public List<SC_SO_ObstaclePatternData?> RejectedPatterns = new();

    public override void Load(SC_SO_LevelData currentLevelData, SC_I_RunBlackHole? blackhole, SC_ObstacleManager obstacleManager)
    {
        base.Load(currentLevelData, blackhole, obstacleManager);
        GapBetweenPatternRows = currentLevelData.GapBetweenPatternRows;
        // Cleared before the early return, so a level without patterns keeps no rejects from the
        // level before.
        RejectedPatterns.Clear();
        var patterns = currentLevelData.ObstaclePatterns;
        if (patterns == null) return;
        int points = obstacleManager.GetSpawnPoints().Length;
        foreach (var pattern in patterns)
        {
            string? why = pattern.ObstaclePattenData == null ? "has no grid" : pattern.ObstaclePattenData.CheckFits(points);
            if (why == null) continue;
            Log.Error("SC_ObstaclePatternController: Level " + currentLevelData.ID + ": the pattern " + (pattern.ObstaclePattenData?.ID ?? "(none)") +
                      " at height " + pattern.Height + " " + why + "; it is never spawned");
            // Kept by grid, not by pattern, so a rejected grid is skipped at every height that
            // uses it. The entry is null for a pattern without a grid, and Contains(null) then
            // matches such patterns.
            RejectedPatterns.Add(pattern.ObstaclePattenData);
        }
    }

    public override void Restart()
    {
        CompletedPatterns.Clear();
        IsPatternRunning = false;
    }

    public override void OnResumeFromAd()
    {
        base.OnResumeFromAd();
        // The interrupted grid is dropped, not continued. It stays in CompletedPatterns, so this
        // run does not offer it again.
        IsPatternRunning = false;
    }

    public bool GetPatternRunning() => IsPatternRunning;

    public bool TrySpawnPattern(float currentHeight)
    {
        var patterns = CurrentLevelData?.ObstaclePatterns;
        if (patterns == null) return false;
        for (int i = 0; i < patterns.Count; i++)
        {
            var pattern = patterns[i];
            // With Height 500 and BufferHeight 50 the pattern becomes due just above 450.
            if (IsCompleted(pattern) || currentHeight <= pattern.Height - pattern.BufferHeight) continue;
            if (RejectedPatterns.Count > 0 && RejectedPatterns.Contains(pattern.ObstaclePattenData)) continue;
            // Recorded before the roll, so a failed roll uses up the pattern's one offer instead
            // of being repeated on the next call.
            CompletedPatterns.Add(pattern);
            float r = Rng.Range(0f, 1f);
            if (r > pattern.ChanceToSpawn) continue;
            CurrentRunningObstaclePattern = pattern.ObstaclePattenData;
            IsPatternRunning = true;
            CurrentObstaclePatternRowIndex = 0;
            // Started at 451 with a buffer of 50 this gives 501; with a gap of 10 the first row
            // drops at 511.
            CurrentPatternRowHeight = currentHeight + pattern.BufferHeight;
            return true;
        }
        return false;
    }

    /// <summary>Offered already: a record with every field equal counts as the same pattern.</summary>
    private bool IsCompleted(in SC_S_ObstaclePattern pattern)
    {
        for (int i = 0; i < CompletedPatterns.Count; i++)
        {
            var c = CompletedPatterns[i];
            if (c.Height == pattern.Height && c.BufferHeight == pattern.BufferHeight && c.ChanceToSpawn == pattern.ChanceToSpawn &&
                c.ShowHazardIcon == pattern.ShowHazardIcon && ReferenceEquals(c.ObstaclePattenData, pattern.ObstaclePattenData))
                return true;
        }
        return false;
    }

    public void UpdateRunningPattern(float currentHeight)
    {
        if (currentHeight < CurrentPatternRowHeight + GapBetweenPatternRows) return;
        // False means no row is left. The row height then stays at the last drop, and the pattern
        // runs on for one gap plus the buffer, which keeps some clear climb behind it.
        bool spawned = SpawnPatternRow(CurrentObstaclePatternRowIndex);
        CurrentObstaclePatternRowIndex++;
        if (spawned)
        {
            CurrentPatternRowHeight = currentHeight;
            return;
        }
        float buffer = CompletedPatterns.Count > 0 ? CompletedPatterns[CompletedPatterns.Count - 1].BufferHeight : 0f;
        if (currentHeight >= CurrentPatternRowHeight + GapBetweenPatternRows + buffer) IsPatternRunning = false;
    }

    /// <summary>The first column's spawn point: centred, as the row of points is wider than the grid.</summary>
    public static int ColumnOffset(int columns, int points) => columns == points ? 0 : (points - columns) / 2 + 1;

    public bool SpawnPatternRow(int row)
    {
        var grid = CurrentRunningObstaclePattern?.ObstaclePattern;
        if (grid == null || ObstacleManager == null) return false;
        int index = grid.Count - 1 - row;
        // A grid of three rows gives indexes 2, 1, 0 for rows 0 to 2; row 3 gives -1 and reports
        // the end.
        if (index < 0) return false;
        int columns = grid[0]?.Count ?? 0;
        var cells = grid[index];
        var points = ObstacleManager.GetSpawnPointsFromFlag(EObstacleSpawnPosition.All);
        // A missing row counts as dropped, so it leaves an empty stretch and the grid goes on.
        if (points == null || cells == null) return true;
        int n = points.Count;
        // A grid wider than the row can give a negative offset: 9 columns on 5 points give -1,
        // raised to 0 here.
        int a = Math.Max(0, ColumnOffset(columns, n));
        var profile = SC_AppInstance.Existing;
        for (int i = 0; i < columns; i++)
        {
            // A grid that does not fit the row is a data error, logged at load; never index past either.
            if (i >= cells.Count || a + i >= n) break;
            var kind = cells[i];
            if (kind == EObstacle.None) continue;
            var data = profile?.GetObstacleDataFromType(kind);
            if (data == null) { Log.Error("SC_ObstaclePatternController: No definition for the pattern cell " + kind); continue; }
            SpawnObstacleFromData(data, points[a + i], true);
        }
        return true;
    }
}

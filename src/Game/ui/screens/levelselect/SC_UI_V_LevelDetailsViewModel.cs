/*
 * Builds the rows the level select shows for one level: one per meta statistic, and one per
 * resource in the first round of its asteroid. Init does all the work and can be called again for
 * another level, since it empties both lists before filling them.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>What the level select shows of the chosen level: its statistics, its first asteroid's resources and the fallback picture.</summary>
public class SC_UI_V_LevelDetailsViewModel : SC_UI_V_ViewModel
{
    private Sprite? FallbackSpriteInternal;
    public SC_SO_LevelData? LevelData;
    public List<SC_UI_V_LevelStatItemViewModel> LevelStatViewModels;
    public List<SC_UI_V_LevelStatItemViewModel> LevelResourceStatViewModels;

    public Sprite? FallbackSprite { get => FallbackSpriteInternal; set => SetValue(ref FallbackSpriteInternal, value, nameof(FallbackSprite)); }

    public SC_UI_V_LevelDetailsViewModel()
    {
        LevelStatViewModels = new List<SC_UI_V_LevelStatItemViewModel>();
        LevelResourceStatViewModels = new List<SC_UI_V_LevelStatItemViewModel>();
    }

    public void Init(SC_SO_LevelData levelData)
    {
        LevelData = levelData;
        var asteroid = levelData.MiningAsteroidData;
        // A level without an asteroid gets no fallback picture, which also clears one left by an
        // earlier Init.
        FallbackSprite = asteroid == null ? null : SC_UI_SpriteCache.Get(asteroid.FallbackAsteroidSprite.RuntimeKey);
        LevelStatViewModels.Clear();
        LevelResourceStatViewModels.Clear();
        foreach (var stat in levelData.MetaStats)
        {
            var row = new SC_UI_V_LevelStatItemViewModel();
            row.Init(stat, levelData);
            LevelStatViewModels.Add(row);
        }
        // The statistic rows are already built at this point, so such a level still shows them and
        // only its resource list stays empty.
        if (asteroid == null || asteroid.AsteroidResources.Count == 0)
        {
            Log.Warning("SC_UI_V_LevelDetailsViewModel: level " + levelData.ID + " has no mining round to show");
            return;
        }
        // Only the first entry is shown; later rounds do not appear in the details.
        foreach (var resource in asteroid.AsteroidResources[0].MiningResourceRoundData)
        {
            var row = new SC_UI_V_LevelStatItemViewModel();
            row.Init(resource);
            LevelResourceStatViewModels.Add(row);
        }
    }

    public List<SC_UI_V_LevelStatItemViewModel> GetLevelStatViewModels() => LevelStatViewModels;
    public List<SC_UI_V_LevelStatItemViewModel> GetLevelResourceStatViewModels() => LevelResourceStatViewModels;
}

/*
 * Connects the end-of-run view model to the scene's objects. OnFirstEnabled creates and
 * initialises the view model, then SetDataContext builds the composition rows and sets the panel
 * height from it. After that, Update drives its counters, and the button and animation handlers
 * pass their calls on to it. Without a run manager the view model stays null and these calls do
 * nothing beyond the click sound.
 */
using HorizonMiner.Engine.Animation;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>
/// The end-of-run screen, opened over the stopped run. It builds its view model from the run manager,
/// lays out the composition rows and sizes the next-asteroid panel to them, forwards the results
/// animation's events and the buttons. Without a run manager it stays inert.
/// </summary>
public class SC_UI_S_EndOfGameScene : SC_UI_S_Base
{
    public const string NewAsteroidTrigger = "AnimateNewAsteroid";

    public GameObject? CompositionPrefab;
    public Transform? CurrentCompositionTransform;
    public Transform? NextCompositionTransform;
    public RectTransform? NewAsteroidContainer;
    public Animator? EndOfGameAnimator;
    public float SizeOfNewAsteroidAt2 = 410f;
    public float SizeOfNewAsteroidAt3 = 500f;
    [NonSerialized] public SC_UI_V_EndOfGameViewModel? EndOfGameViewModel;

    /// <summary>Makes the view model; tests give their own.</summary>
    [NonSerialized] public Func<SC_UI_V_EndOfGameViewModel>? ViewModelFactory;

    protected override void OnFirstEnabled()
    {
        base.OnFirstEnabled();
        var gameManager = SC_AppStateMachine.Existing?.GameManager as SC_M_GameManager;
        if (gameManager == null)
        {
            Log.Warning("SC_UI_S_EndOfGameScene: no run manager; the screen stays inert");
            return;
        }
        // The order matters: Initialise fills the composition lists, and SetDataContext reads them
        // through this field, not through its argument. Binding first would give no rows and the
        // smaller panel.
        EndOfGameViewModel = ViewModelFactory?.Invoke() ?? new SC_UI_V_EndOfGameViewModel();
        EndOfGameViewModel.Initialise(gameManager);
        SetDataContext(EndOfGameViewModel);
    }

    protected override void Update() => EndOfGameViewModel?.OnUpdate(Time.UnscaledDeltaTime);

    public override void SetDataContext(SC_UI_V_ViewModel? viewModel)
    {
        base.SetDataContext(viewModel);
        CreateCompositionItems();
        if (NewAsteroidContainer != null && EndOfGameViewModel != null)
        {
            // The longer of the two compositions decides the height: 2 rows now and 3 next count
            // as 3 and give SizeOfNewAsteroidAt3, while 2 and 2 give SizeOfNewAsteroidAt2. On a
            // defeat the lists stay empty, the count is 0 and the smaller size is used.
            float height = EndOfGameViewModel.GetMaxResourcesNewAsteroidContainer() < 3 ? SizeOfNewAsteroidAt2 : SizeOfNewAsteroidAt3;
            NewAsteroidContainer.SizeDelta = new Vector2(NewAsteroidContainer.SizeDelta.X, height);
        }
    }

    /// <summary>
    /// Adds rows without removing earlier ones, so it relies on the data context being set once per
    /// scene.
    /// </summary>
    public void CreateCompositionItems()
    {
        if (EndOfGameViewModel == null) return;
        AddRows(EndOfGameViewModel.GetCurrentCompositionStatViewModels(), CurrentCompositionTransform);
        AddRows(EndOfGameViewModel.GetNextCompositionStatViewModels(), NextCompositionTransform);
    }

    private void AddRows(List<SC_UI_V_LevelStatItemViewModel> rows, Transform? parent)
    {
        // Checked before the template, so a defeat, which has no rows, does not log a missing
        // template.
        if (rows.Count == 0) return;
        if (CompositionPrefab == null)
        {
            Log.Error("SC_UI_S_EndOfGameScene: no composition row template");
            return;
        }
        for (int i = 0; i < rows.Count; i++)
        {
            var copy = GameObject.Instantiate(CompositionPrefab, parent ?? Transform, false);
            var widget = copy.GetComponent<SC_UI_W_LevelStatItem>();
            // The copy stays in the scene without data; the remaining rows are still built.
            if (widget == null)
            {
                Log.Error("SC_UI_S_EndOfGameScene: the composition row has no SC_UI_W_LevelStatItem");
                continue;
            }
            widget.SetDataContext(rows[i]);
        }
    }

    // ---- buttons -----------------------------------------------------------------------------------

    private static void Click() => SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.Click);

    /// <summary>
    /// The click sounds on each press, even when the view model then refuses the action because the
    /// player has already left.
    /// </summary>
    public void OnTutorialButtonPressed() { Click(); EndOfGameViewModel?.OnTutorialButtonPressed(); }
    public void OnPlayAgainButtonClicked() { Click(); EndOfGameViewModel?.PlayAgain(); }
    public void OnExitButtonClicked() { Click(); EndOfGameViewModel?.Exit(); }
    public void OnAdMutiplyResourcesClicked() { Click(); EndOfGameViewModel?.MultiplyResourceWithAd(); }
    public void OnAdResumeButtonClicked() { Click(); EndOfGameViewModel?.ResumeWithAd(); }

    // ---- results animation events --------------------------------------------------------------------

    public void OnIronResourceStartAnim(float time) => EndOfGameViewModel?.OnIronResourceStartAnim(time);
    public void OnNickelResourceStartAnim(float time) => EndOfGameViewModel?.OnNickelResourceStartAnim(time);
    public void OnPlatinumResourceStartAnim(float time) => EndOfGameViewModel?.OnPlatinumResourceStartAnim(time);

    public void OnResourceAnimComplete()
    {
        // Called when the resource count-up ends. The slide-out sound and the animator trigger go
        // together, and only when the view model offers a next asteroid; after a defeat, the last
        // round or an unfinished tutorial section the sequence stops here.
        if (EndOfGameViewModel == null) return;
        EndOfGameViewModel.OnResourceAnimComplete();
        if (!EndOfGameViewModel.ShouldShowNextAsteroid()) return;
        SC_UIHelpers.PlaySound(SC_U_AudioEvents.Global.EndOfGameAsteroidSlideOut);
        EndOfGameAnimator?.SetTrigger(NewAsteroidTrigger);
    }

    public void OnNewAsteroidAnimComplete() => EndOfGameViewModel?.OnNewAsteroidAnimComplete();
}

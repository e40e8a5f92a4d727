/*
 * Turns star field announcements into a set of live star spheres. The first OnEnable builds the
 * object pool and starts listening; each announcement then empties the current set and, for Normal
 * or Cinematic, takes one pooled object per record and initialises it. starSpheres holds the
 * spheres in use, and Update drives exactly those. Without a template there is no pool, and a
 * rebuild leaves the list empty.
 */
namespace HorizonMiner.Game;

/// <summary>
/// Keeps the star spheres around the main camera: rebuilt from the sphere records whenever a star field
/// state is announced, cleared on None, updated every frame.
/// </summary>
public class SC_StartSphereController : Behaviour, SC_I_AppStarSphereController
{
    public const int InitialPoolSize = 3;

    public List<SC_S_StarSphereData> SphereDatas = new();
    public List<SC_S_StarSphereData> CinematicSphereDatas = new();
    public GameObject? SpherePrefab;
    public SC_ObjectPool? SphereObjectPool;
    public List<SC_StarSphere> starSpheres = new();
    public EStarFieldState CurrentState;

    [NonSerialized] private bool _listening;
    [NonSerialized] private bool _initialised;
    [NonSerialized] private Callback<EStarFieldState>? _onState;

    protected override void OnEnable()
    {
        // Enabling again must not build a second pool or add the handler twice; listening goes on
        // through a disable until OnDestroy.
        if (_initialised) return;
        _initialised = true;
        if (SpherePrefab != null) SphereObjectPool = new SC_ObjectPool(SpherePrefab, Transform, InitialPoolSize);
        else Log.Error("SC_StartSphereController: No sphere template set");
        Listen();
    }

    private void Listen()
    {
        // The delegate is kept so that removal passes the same instance that was added.
        _onState ??= OnStarFieldStateChanged;
        SC_U_Messenger<EStarFieldState>.AddListener(SC_U_MessengerEvents.SET_STAR_FIELD_STATE, _onState);
        _listening = true;
    }

    private void StopListening()
    {
        if (!_listening || _onState == null) return;
        SC_U_Messenger<EStarFieldState>.RemoveListener(SC_U_MessengerEvents.SET_STAR_FIELD_STATE, _onState);
        _listening = false;
    }

    /// <summary>After the application restarts itself: listen again (once).</summary>
    public void OnAppRestart()
    {
        // Removing first keeps the handler from being registered twice, which would rebuild the
        // spheres twice per announcement.
        StopListening();
        Listen();
    }

    protected override void OnDestroy() => StopListening();

    protected override void Update()
    {
        for (int i = 0; i < starSpheres.Count; i++) starSpheres[i].DoUpdate();
    }

    /// <summary>
    /// A repeated state is not skipped: announcing Normal twice rebuilds with newly drawn stars.
    /// </summary>
    public void OnStarFieldStateChanged(EStarFieldState state)
    {
        CurrentState = state;
        switch (state)
        {
            case EStarFieldState.None: ClearSpheres(); break;
            case EStarFieldState.Normal: Rebuild(SphereDatas); break;
            case EStarFieldState.Cinematic: Rebuild(CinematicSphereDatas); break;
        }
    }

    private void ClearSpheres()
    {
        // Spheres drop their stars before going back to the pool, and the list is emptied so that
        // Update no longer drives them.
        for (int i = 0; i < starSpheres.Count; i++) starSpheres[i].Clear();
        starSpheres.Clear();
        SphereObjectPool?.ReturnAllObjectsToPool();
    }

    private void Rebuild(List<SC_S_StarSphereData> records)
    {
        ClearSpheres();
        if (SphereObjectPool == null) return;
        for (int i = 0; i < records.Count; i++)
        {
            var obj = SphereObjectPool.GetNextObject();
            var sphere = obj.GetComponent<SC_StarSphere>();
            if (sphere == null)
            {
                Log.Error("SC_StartSphereController: The sphere template has no SC_StarSphere");
                // The object stays out of starSpheres but goes back to the pool with the rest at
                // the next clear.
                continue;
            }
            starSpheres.Add(sphere);
            sphere.Init(records[i]);
        }
    }
}

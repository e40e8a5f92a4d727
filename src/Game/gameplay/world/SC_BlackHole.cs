using HorizonMiner.Engine.Physics;

namespace HorizonMiner.Game;

/// <summary>
/// The black hole below the run: its pull by height (blended between the level's bands) drags the ship,
/// the asteroid and the obstacles down; it keeps under the ship sideways and destroys what touches it.
/// </summary>
public class SC_BlackHole : Behaviour, SC_I_Damageable, SC_I_RunBlackHole, ICollisionEnterHandler
{
    public bool IsEnabled = true;
    public float DamageOnHit = 1_000_000f;
    public bool IsInitialised;
    public Transform? ShipTransform;
    public List<SC_S_LevelBand> BlackholeForceAreas = new();

    public IEnumerator Load() { yield break; }

    public void Init(SC_SO_LevelData levelData, Transform shipTransform)
    {
        BlackholeForceAreas = levelData.LevelBands ?? new();
        if (BlackholeForceAreas.Count == 0) Log.Error("SC_BlackHole: Level " + levelData.ID + " has no bands; the black hole pulls nothing");
        ShipTransform = shipTransform;
        IsInitialised = true;
    }

    public void Restart() { }

    public void OnReachedMothership() => IsInitialised = false;
    void SC_I_RunBlackHole.ClearInitialised() => OnReachedMothership();

    public bool GetIsInitialised() => IsInitialised;

    public float GetForceForHeight(float height) => IsEnabled ? ForceForHeight(BlackholeForceAreas, height) : 0f;

    /// <summary>The pull at a height: the band below it, blending into the next band over the band's fade.</summary>
    public static float ForceForHeight(List<SC_S_LevelBand> bands, float h)
    {
        int n = bands.Count;
        if (n == 0) return 0f;
        int i = -1;
        for (int k = n - 1; k >= 0; k--)
            if (bands[k].StartHeight < h) { i = k; break; }
        if (i < 0 || i == n - 1) return bands[i < 0 ? n - 1 : i].BlackholeForce;

        float fade = bands[i].BlackholeForceFade;
        float b = bands[i + 1].StartHeight - fade;
        if (h > b)
        {
            float t = fade > 0f ? Math.Clamp((h - b) / fade, 0f, 1f) : 1f;
            return bands[i].BlackholeForce + (bands[i + 1].BlackholeForce - bands[i].BlackholeForce) * t;
        }
        return bands[i].BlackholeForce;
    }

    protected override void Update()
    {
        if (!IsInitialised || ShipTransform == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(ShipTransform.Position.X, p.Y, p.Z);
    }

    public void OnCollisionEnter(Collision collision)
    {
        var target = SC_U_Contact.Damageable(collision);
        target?.TakeDamage(DamageOnHit, collision.FirstContact.Point, Tag);
    }

    // Nothing harms the black hole.
    public void TakeDamage(float amount, Vector3 point, string tag) { }
}

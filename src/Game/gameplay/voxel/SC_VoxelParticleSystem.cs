using HorizonMiner.Engine.Particles;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Game;

/// <summary>
/// Breaks a voxel model apart and flies it back together. One particle per voxel, placed and coloured so
/// the particles look like the model; an explosion releases the model's groups as a wave spreading from
/// the impact, and a repair scatters the groups and sends them home. The particle array is written in bulk
/// when an effect starts and read and written once per late step.
/// </summary>
public class SC_VoxelParticleSystem : Behaviour
{
    public const int PaletteSize = 8;

    public ParticleSystem? MyParticleSystem;
    public float ParticleLifetime = 5f;
    public float ExplosionSpeed = 100f;
    public float ParticleSystemScale = 0.1f;
    public Vector3 RotationOffset = Vector3.Zero;
    public Particle[] VoxelParticles = Array.Empty<Particle>();
    public Color[] Colours = new Color[PaletteSize];
    public SC_S_AssetHandle<object> TextureIDHandle;
    public SC_S_AssetHandle<SC_SO_Data> VoxelDataHandle;
    public SC_SO_VoxelData? VoxelData;
    public float CurrentTime;
    public Vector3 CollisionPoint = Vector3.Zero;
    public bool NeedsUpdate;
    public bool IsAwayFromCollisionPoint;
    public bool IsRepair;
    public List<SC_S_VoxelGroupUpdateData> VoxelGroupUpdateDatas = new();

    // Turns the effect's own directions into the particle system's simulation space (set as an effect starts).
    [NonSerialized] private Quaternion _toSimulation = Quaternion.Identity;

    // ---- loading ---------------------------------------------------------------------

    /// <summary>Loads the palette texture and the voxel model, then builds the particles.</summary>
    public IEnumerator Load(SC_S_ParticleSystemData data, SC_SO_Skin? optionalSkin)
    {
        ParticleLifetime = data.Lifetime;
        ExplosionSpeed = data.ExplosionSpeedModifier;
        ParticleSystemScale = data.Scale;
        RotationOffset = data.RotationOffset;
        var assets = SC_AssetManager.Existing;
        if (assets == null) yield break;
        PngTextures.EnsureRegistered();
        TextureIDHandle = assets.LoadTexture(data.TextureAssRef);
        yield return TextureIDHandle.AsyncHandle;
        VoxelDataHandle = assets.LoadData(data.VoxelDataAssRef);
        yield return VoxelDataHandle.AsyncHandle;
        CreateColorArray(TextureIDHandle.Get() as Texture2D, optionalSkin);
        UseModel(VoxelDataHandle.Get());
    }

    /// <summary>The same at once from data whose handles are loaded; the handles are only read.</summary>
    public void LoadSync(SC_S_ParticleSystemSyncData data, SC_SO_Skin? optionalSkin)
    {
        ParticleLifetime = data.Lifetime;
        ExplosionSpeed = data.ExplosionSpeedModifier;
        ParticleSystemScale = data.Scale;
        RotationOffset = data.RotationOffset;
        CreateColorArray(data.IDTextureHandle.Get() as Texture2D, optionalSkin);
        UseModel(data.VoxelDataHandle.Get());
    }

    private void UseModel(SC_SO_Data? loaded)
    {
        if (loaded is not SC_SO_VoxelData model)
        {
            Log.Error("SC_VoxelParticleSystem: " + Name + " was given " + (loaded == null ? "no voxel model" : loaded.GetType().Name + " instead of a voxel model"));
            return;
        }
        VoxelData = model;
        CreateParticleData(model);
    }

    // ---- effects ---------------------------------------------------------------------

    public void PlayExplosion(Vector3 collisionPoint, bool awayFromCollision)
    {
        if (MyParticleSystem == null) { Log.Error("SC_VoxelParticleSystem: " + Name + " has no particle system"); return; }
        CollisionPoint = Transform.InverseTransformPoint(collisionPoint);
        IsAwayFromCollisionPoint = awayFromCollision;
        StartEffect(repair: false);
    }

    public void PlayRepair()
    {
        if (MyParticleSystem == null) { Log.Error("SC_VoxelParticleSystem: " + Name + " has no particle system"); return; }
        StartEffect(repair: true);
    }

    private void StartEffect(bool repair)
    {
        var euler = Transform.EulerAngles;
        for (int i = 0; i < VoxelParticles.Length; i++) VoxelParticles[i].Rotation3D = euler;
        PlaceInSimulationSpace();
        EnsureCapacity();
        MyParticleSystem!.SetParticles(VoxelParticles, VoxelParticles.Length);
        IsRepair = repair;
        NeedsUpdate = true;
        MyParticleSystem.Play();
    }

    /// <summary>
    /// The particles are built in the effect's own space; a system that simulates in world space (the pieces
    /// stay where the object died while it moves on) or in another object's space keeps them there, so they
    /// are written where it keeps them, and the explosion's directions are turned the same way.
    /// </summary>
    private void PlaceInSimulationSpace()
    {
        var simulation = MyParticleSystem!.SimulationTransform;
        if (simulation == Transform)
        {
            _toSimulation = Quaternion.Identity;
            return;
        }
        _toSimulation = simulation == null ? Transform.Rotation : Quaternion.Inverse(simulation.Rotation) * Transform.Rotation;
        float size = Transform.LossyScale.X / (simulation == null ? 1f : simulation.LossyScale.X);
        for (int i = 0; i < VoxelParticles.Length; i++)
        {
            ref var p = ref VoxelParticles[i];
            var world = Transform.TransformPoint(p.Position);
            p.Position = simulation == null ? world : simulation.InverseTransformPoint(world);
            p.StartSize *= size;
        }
    }

    private void EnsureCapacity()
    {
        if (MyParticleSystem != null && MyParticleSystem.Main.MaxParticles < VoxelParticles.Length)
            MyParticleSystem.Main.MaxParticles = VoxelParticles.Length;
    }

    /// <summary>Ends any effect at once and rebuilds the model, ready to play again.</summary>
    public void Stop()
    {
        NeedsUpdate = false;
        CurrentTime = 0;
        MyParticleSystem?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        if (VoxelData != null) CreateParticleData(VoxelData);
    }

    public void Reset()
    {
        if (VoxelData != null) CreateParticleData(VoxelData);
    }

    protected override void LateUpdate()
    {
        if (!NeedsUpdate || MyParticleSystem == null) return;
        if (IsRepair) RepairStep();
        else ExplosionStep();
    }

    private void ExplosionStep()
    {
        CurrentTime += Time.DeltaTime;
        float radius = CurrentTime * ExplosionSpeed;
        int live = MyParticleSystem!.GetParticles(VoxelParticles);
        bool allReleasedBefore = true;
        for (int g = 0; g < VoxelGroupUpdateDatas.Count; g++)
        {
            var group = VoxelGroupUpdateDatas[g];
            if (group.HasHadVelocitiesSet) continue;
            allReleasedBefore = false;
            if (Vector3.Distance(CollisionPoint, group.CentroidPoint) > radius) continue;
            var dir = IsAwayFromCollisionPoint ? group.CentroidPoint - CollisionPoint : CollisionPoint - group.CentroidPoint;
            dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Vector3.Zero;
            float spread = IsAwayFromCollisionPoint ? 45f : 5f;
            float x = Rng.Range(-spread, spread);
            float y = Rng.Range(-spread, spread);
            float z = Rng.Range(-spread, spread);
            var velocity = Vector3.Transform(Vector3.Transform(dir, MathUtil.Euler(x, y, z)), _toSimulation) * ExplosionSpeed;
            var indices = group.ParticleIndices;
            for (int i = 0; i < indices.Count; i++)
            {
                int p = indices[i];
                if (p < live) VoxelParticles[p].Velocity = velocity;
            }
            group.HasHadVelocitiesSet = true;
        }
        MyParticleSystem.SetParticles(VoxelParticles, live);
        if (allReleasedBefore) NeedsUpdate = false;
    }

    private void RepairStep()
    {
        int live = MyParticleSystem!.GetParticles(VoxelParticles);
        float travel = ExplosionSpeed * ParticleLifetime;
        for (int g = 0; g < VoxelGroupUpdateDatas.Count; g++)
        {
            float x = Rng.Range(-90f, 90f);
            float y = Rng.Range(0f, 365f);
            float z = Rng.Range(-90f, 90f);
            var d = Vector3.Transform(Vector3.One, MathUtil.Euler(x, y, z));
            var indices = VoxelGroupUpdateDatas[g].ParticleIndices;
            for (int i = 0; i < indices.Count; i++)
            {
                int p = indices[i];
                if (p >= live) continue;
                VoxelParticles[p].Position += d * travel;
                VoxelParticles[p].Velocity = -d * ExplosionSpeed;
            }
        }
        MyParticleSystem.SetParticles(VoxelParticles, live);
        NeedsUpdate = false;
    }

    // ---- building --------------------------------------------------------------------

    /// <summary>The palette: a skin's eight colours win; else the first eight pixels of the texture's bottom row.</summary>
    public void CreateColorArray(Texture2D? texture, SC_SO_Skin? skin)
    {
        if (skin != null)
        {
            Colours = skin.GetColours();
            return;
        }
        if (texture == null) return;
        var colours = new Color[PaletteSize];
        for (int x = 0; x < PaletteSize; x++) colours[x] = texture.GetPixel(x, 0);
        Colours = colours;
    }

    /// <summary>One particle per voxel, grouped as the model's groups, around the middle of the model's bounds.</summary>
    [NonSerialized] private readonly List<SC_S_VoxelGroupUpdateData> _spareGroups = new();
    [NonSerialized] private readonly List<Vector3> _positions = new();
    [NonSerialized] private readonly Dictionary<int, Particle[]> _arraysBySize = new();

    public void CreateParticleData(SC_SO_VoxelData data)
    {
        int count = Math.Max(0, data.VoxelCount);
        if (VoxelParticles.Length != count)
        {
            // An obstacle given models of other sizes in turn keeps an array for each.
            if (VoxelParticles.Length > 0) _arraysBySize[VoxelParticles.Length] = VoxelParticles;
            if (_arraysBySize.Remove(count, out var kept)) { Array.Clear(kept); VoxelParticles = kept; }
            else VoxelParticles = new Particle[count];
        }
        else Array.Clear(VoxelParticles);
        // The group records and their lists are reused in order: an obstacle rebuilds the same model each
        // time it comes back, so each record takes the same group again and its list is already big enough.
        var middle = data.MinSize + (data.MaxSize - data.MinSize) * 0.5f;
        int index = 0;
        int used = 0;
        bool overflow = false;
        var positions = _positions;
        for (int g = 0; g < data.VoxelDataGroups.Count; g++)
        {
            var items = data.VoxelDataGroups[g].DataItems;
            if (items == null || items.Count == 0)
            {
                Log.Error($"SC_VoxelParticleSystem: voxel model {data.ID} has an empty group {g}");
                continue;
            }
            bool listed = used < VoxelGroupUpdateDatas.Count;
            SC_S_VoxelGroupUpdateData record;
            if (listed) record = VoxelGroupUpdateDatas[used];
            else if (_spareGroups.Count > 0)
            {
                record = _spareGroups[^1];
                _spareGroups.RemoveAt(_spareGroups.Count - 1);
            }
            else record = new SC_S_VoxelGroupUpdateData();
            record.ParticleIndices.Clear();
            record.CentroidPoint = default;
            record.HasHadVelocitiesSet = false;
            positions.Clear();
            for (int v = 0; v < items.Count; v++)
            {
                if (index >= count) { overflow = true; break; }
                var voxel = items[v];
                var p = RotatePointAroundPivot(new Vector3(voxel.X, voxel.Z, voxel.Y), data.CentoidPoint, RotationOffset);
                var position = (p - middle) * ParticleSystemScale;
                VoxelParticles[index] = new Particle
                {
                    Position = position,
                    StartSize = ParticleSystemScale,
                    StartLifetime = ParticleLifetime,
                    RemainingLifetime = ParticleLifetime,
                    StartColor = GetColourFromIndex(voxel.ColourIndex, data),
                };
                record.ParticleIndices.Add(index);
                positions.Add(position);
                index++;
            }
            if (positions.Count == 0)
            {
                if (!listed) _spareGroups.Add(record);
                break;
            }
            record.CentroidPoint = GetCentroidPoint(positions);
            if (!listed) VoxelGroupUpdateDatas.Add(record);
            used++;
            if (overflow) break;
        }
        // Records beyond this model's groups wait for a model with more.
        for (int i = VoxelGroupUpdateDatas.Count - 1; i >= used; i--)
        {
            _spareGroups.Add(VoxelGroupUpdateDatas[i]);
            VoxelGroupUpdateDatas.RemoveAt(i);
        }
        if (overflow) Log.Error($"SC_VoxelParticleSystem: voxel model {data.ID} holds more voxels than its VoxelCount {count}; the rest are left out");
        else if (index < count) Log.Warning($"SC_VoxelParticleSystem: voxel model {data.ID} holds {index} voxels, fewer than its VoxelCount {count}");
    }

    public static Vector3 GetCentroidPoint(List<Vector3> points)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < points.Count; i++) sum += points[i];
        return sum / points.Count;
    }

    public static Vector3 RotatePointAroundPivot(Vector3 point, Vector3 pivot, Vector3 angle) =>
        pivot + Vector3.Transform(point - pivot, MathUtil.Euler(angle));

    public Color GetColourFromIndex(int index) => Colours[index - 1];

    private Color32 GetColourFromIndex(byte index, SC_SO_VoxelData data)
    {
        if (index < 1 || index > PaletteSize || index > Colours.Length)
        {
            Log.Error($"SC_VoxelParticleSystem: voxel model {data.ID} uses colour index {index}, outside 1 to {PaletteSize}");
            return Color32.Clear;
        }
        return GetColourFromIndex(index);
    }

    protected override void OnDestroy()
    {
        if (!TextureIDHandle.IsValid() && !VoxelDataHandle.IsValid()) return;
        var assets = SC_AssetManager.Existing;
        if (assets == null) return;
        if (TextureIDHandle.IsValid()) assets.UnloadTexture(TextureIDHandle);
        if (VoxelDataHandle.IsValid()) assets.UnloadData(VoxelDataHandle);
    }
}

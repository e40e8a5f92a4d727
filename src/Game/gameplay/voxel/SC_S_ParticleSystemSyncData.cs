namespace HorizonMiner.Game;

/// <summary>Voxel effect data whose assets are already loaded, shared by every object of one obstacle kind.</summary>
public struct SC_S_ParticleSystemSyncData
{
    public SC_S_AssetHandle<SC_SO_Data> VoxelDataHandle;
    public SC_S_AssetHandle<object> IDTextureHandle;
    public float Lifetime;
    public float ExplosionSpeedModifier;
    public float Scale;
    public Vector3 RotationOffset;

    /// <summary>Copies the numbers; the owner fills both handles once their loads complete.</summary>
    public SC_S_ParticleSystemSyncData(HorizonMiner.Engine.Assets.AssetReference voxelDataAssRef, HorizonMiner.Engine.Assets.AssetReference textureAssRef,
        float lifetime, float explosionSpeedModifier, float scale, Vector3 rotationOffset)
    {
        VoxelDataHandle = default;
        IDTextureHandle = default;
        Lifetime = lifetime;
        ExplosionSpeedModifier = explosionSpeedModifier;
        Scale = scale;
        RotationOffset = rotationOffset;
    }

    public SC_S_ParticleSystemSyncData(in SC_S_ParticleSystemData data)
        : this(data.VoxelDataAssRef, data.TextureAssRef, data.Lifetime, data.ExplosionSpeedModifier, data.Scale, data.RotationOffset) { }
}

/// <summary>One voxel group's particles and whether the current explosion has released it.</summary>
[Serializable]
public class SC_S_VoxelGroupUpdateData
{
    public List<int> ParticleIndices = new();
    public Vector3 CentroidPoint;
    public bool HasHadVelocitiesSet;
}

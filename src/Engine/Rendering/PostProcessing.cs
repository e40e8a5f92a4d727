using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Rendering;

/// <summary>One effect of a post-processing profile, found by its <see cref="Name"/> and switched by <see cref="Active"/>.</summary>
[Serializable]
public abstract class PostEffect
{
    public bool Active = true;
    public abstract string Name { get; }
}

[Serializable]
public sealed class Bloom : PostEffect
{
    public float Threshold = 0.9f;
    public float Intensity = 0.8f;
    public override string Name => "Bloom";
}

[Serializable]
public sealed class ChromaticAberration : PostEffect
{
    public float Intensity = 0.5f;
    public override string Name => "ChromaticAberration";
}

[Serializable]
public sealed class DepthOfField : PostEffect
{
    /// <summary>Distance from the camera that stays sharp.</summary>
    public float FocusDistance = 10f;
    /// <summary>Distance over which blur grows to its full strength either side of the focus.</summary>
    public float FocusRange = 8f;
    public float MaxBlurPixels = 4f;
    public override string Name => "DepthOfField";
}

[Serializable]
public sealed class Vignette : PostEffect
{
    public float Intensity = 0.35f;
    public float Smoothness = 0.4f;
    public Color Color = Color.Black;
    public override string Name => "Vignette";
}

/// <summary>A set of post effects (an authored asset, shared by the volumes that use it).</summary>
public sealed class PostProcessProfile
{
    public string Name;
    public readonly List<PostEffect> Components = new();

    public PostProcessProfile(string name = "Profile") { Name = name; }

    public T Add<T>(T effect) where T : PostEffect
    {
        Components.Add(effect);
        return effect;
    }

    public bool TryGet(string name, out PostEffect effect)
    {
        for (int i = 0; i < Components.Count; i++)
        {
            if (Components[i].Name == name) { effect = Components[i]; return true; }
        }
        effect = null!;
        return false;
    }

    public T? Get<T>() where T : PostEffect
    {
        for (int i = 0; i < Components.Count; i++) if (Components[i] is T t) return t;
        return null;
    }

    /// <summary>The usual profile: bloom, chromatic aberration, depth of field and vignette.</summary>
    public static PostProcessProfile CreateDefault(string name)
    {
        var p = new PostProcessProfile(name);
        p.Add(new Bloom());
        p.Add(new ChromaticAberration());
        p.Add(new DepthOfField());
        p.Add(new Vignette());
        return p;
    }
}

/// <summary>Applies a profile to every camera while enabled; the highest <see cref="Priority"/> wins.</summary>
public sealed class PostProcessVolume : Behaviour
{
    public PostProcessProfile? Profile;
    public float Priority;

    protected override void OnEnable() => RenderingSystem.For(World.Require()).Add(this);
    protected override void OnDisable() => RenderingSystem.For(World.Require()).Remove(this);
}

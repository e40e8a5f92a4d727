using HorizonMiner.Engine.Core;

namespace HorizonMiner.Engine.Animation;

public enum Ease
{
    Linear, Step,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InBack, OutBack,
    InSine, OutSine, InOutSine,
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        const float back = 1.70158f;
        switch (ease)
        {
            case Ease.Step: return t >= 1 ? 1 : 0;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InBack: return (back + 1) * t * t * t - back * t * t;
            case Ease.OutBack: return 1 + (back + 1) * MathF.Pow(t - 1, 3) + back * MathF.Pow(t - 1, 2);
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: return t;
        }
    }
}

/// <summary>
/// What a track drives on its target object. Position is the anchored position on UI objects and the
/// local position elsewhere; Alpha is the object's canvas group alpha, else its graphic's alpha.
/// </summary>
public enum AnimatedProperty { Position, Scale, Rotation, Color, Alpha, Active }

/// <summary>A value at a time; <see cref="Ease"/> shapes the way from this key to the next.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value, Ease Ease = Ease.Linear);

/// <summary>Keys of one property of one object, addressed by a path of child names from the animator ("" is itself).</summary>
public sealed class AnimationTrack
{
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public List<Keyframe> Keys { get; } = new();

    public AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public Vector4 Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (time > b.Time) continue;
            float span = b.Time - a.Time;
            float t = span <= 0 ? 1 : (time - a.Time) / span;
            return Vector4.Lerp(a.Value, b.Value, Easing.Evaluate(a.Ease, t));
        }
        return keys[^1].Value;
    }
}

/// <summary>
/// A call made when playback passes a time: a method by name (with an optional argument) on every
/// component of the animator's object that has it, or a delegate.
/// </summary>
public sealed class AnimationEvent
{
    public float Time { get; }
    public string? FunctionName { get; }
    public object? Parameter { get; }
    public Action<Animator>? Callback { get; }

    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        Time = time;
        FunctionName = functionName;
        Parameter = parameter;
    }

    public AnimationEvent(float time, Action<Animator> callback)
    {
        Time = time;
        Callback = callback;
    }
}

/// <summary>An animation built in code: tracks of keyed values and events over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public float Length { get; set; }
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>The track for a path and property, made on first use.</summary>
    public AnimationTrack Track(string path, AnimatedProperty property)
    {
        foreach (var t in Tracks) if (t.Path == path && t.Property == property) return t;
        var track = new AnimationTrack(path, property);
        Tracks.Add(track);
        return track;
    }

    public AnimationClip Key(string path, AnimatedProperty property, float time, Vector4 value, Ease ease = Ease.Linear)
    {
        var track = Track(path, property);
        var keys = track.Keys;
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, new Keyframe(time, value, ease));
        if (time > Length) Length = time;
        return this;
    }

    /// <summary>A tween from one value to another between two times.</summary>
    public AnimationClip Tween(string path, AnimatedProperty property, Vector4 from, Vector4 to, float start, float duration, Ease ease = Ease.Linear)
    {
        Key(path, property, start, from, ease);
        return Key(path, property, start + duration, to);
    }

    public AnimationClip Position(string path, Vector2 from, Vector2 to, float start, float duration, Ease ease = Ease.Linear) =>
        Tween(path, AnimatedProperty.Position, new Vector4(from, 0, 0), new Vector4(to, 0, 0), start, duration, ease);

    public AnimationClip Position(string path, Vector3 from, Vector3 to, float start, float duration, Ease ease = Ease.Linear) =>
        Tween(path, AnimatedProperty.Position, new Vector4(from, 0), new Vector4(to, 0), start, duration, ease);

    public AnimationClip Scale(string path, Vector3 from, Vector3 to, float start, float duration, Ease ease = Ease.Linear) =>
        Tween(path, AnimatedProperty.Scale, new Vector4(from, 0), new Vector4(to, 0), start, duration, ease);

    public AnimationClip Rotation(string path, Vector3 fromEuler, Vector3 toEuler, float start, float duration, Ease ease = Ease.Linear) =>
        Tween(path, AnimatedProperty.Rotation, new Vector4(fromEuler, 0), new Vector4(toEuler, 0), start, duration, ease);

    public AnimationClip Colour(string path, Color from, Color to, float start, float duration, Ease ease = Ease.Linear) =>
        Tween(path, AnimatedProperty.Color, new Vector4(from.R, from.G, from.B, from.A), new Vector4(to.R, to.G, to.B, to.A), start, duration, ease);

    public AnimationClip Alpha(string path, float from, float to, float start, float duration, Ease ease = Ease.Linear) =>
        Tween(path, AnimatedProperty.Alpha, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), start, duration, ease);

    public AnimationClip Active(string path, float time, bool active) =>
        Key(path, AnimatedProperty.Active, time, new Vector4(active ? 1 : 0, 0, 0, 0), Ease.Step);

    public AnimationClip Event(float time, string functionName, object? parameter = null)
    {
        return AddEvent(new AnimationEvent(time, functionName, parameter));
    }

    public AnimationClip Event(float time, Action<Animator> callback)
    {
        return AddEvent(new AnimationEvent(time, callback));
    }

    // Kept in time order; events at the same time fire in the order they were added.
    private AnimationClip AddEvent(AnimationEvent e)
    {
        int i = Events.Count;
        while (i > 0 && Events[i - 1].Time > e.Time) i--;
        Events.Insert(i, e);
        return this;
    }

    public override string ToString() => Name;
}

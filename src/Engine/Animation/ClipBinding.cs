/*
 * Resolves each track of an animation clip to the object it drives, then writes the clip's sampled
 * values onto those objects. Bind does the lookups and fills a target list parallel to the clip's
 * tracks; Apply walks both by index. Bind must therefore run first, with the same clip that Apply
 * is later given.
 */
using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Engine.Animation;

/// <summary>
/// A clip's tracks resolved against one object tree (paths below a root), so the clip can be applied at
/// any time without looking anything up again. Shared by animators and timeline animation tracks.
/// </summary>
public sealed class ClipBinding
{
    /// <summary>
    /// One entry per track, in track order; null marks a track with nothing to drive and keeps
    /// later indexes aligned.
    /// </summary>
    private readonly List<object?> _targets = new();

    public AnimationClip? Clip { get; private set; }
    public Transform? Root { get; private set; }

    /// <summary>
    /// Replaces any earlier binding; a null clip leaves no targets. Children or components added
    /// afterwards are not picked up until the next call.
    /// </summary>
    public void Bind(Transform root, AnimationClip? clip, string ownerName)
    {
        Clip = clip;
        Root = root;
        _targets.Clear();
        if (clip == null) return;
        foreach (var track in clip.Tracks)
        {
            var t = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (t == null)
            {
                Log.Warning("Animator: " + ownerName + " has no child '" + track.Path + "' for clip " + clip.Name + ".");
                _targets.Add(null);
                continue;
            }
            // The type picked here must match the casts in Apply. A missing component stores null
            // without a warning.
            object? target = track.Property switch
            {
                AnimatedProperty.Color => t.GameObject.GetComponent<Graphic>(),
                AnimatedProperty.Alpha => (object?)t.GameObject.GetComponent<CanvasGroup>() ?? t.GameObject.GetComponent<Graphic>(),
                _ => t,
            };
            _targets.Add(target);
        }
    }

    /// <summary>Sets every bound property to the clip's value at <paramref name="time"/> seconds.</summary>
    public void Apply(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        // The second bound makes this a no-op before Bind and skips tracks added since.
        for (int i = 0; i < tracks.Count && i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (target == null) continue;
            var v = tracks[i].Evaluate(time);
            switch (tracks[i].Property)
            {
                case AnimatedProperty.Position:
                    // UI objects move by anchored position, so Z is ignored.
                    if (target is RectTransform rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                    else ((Transform)target).LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case AnimatedProperty.Scale: ((Transform)target).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Rotation: ((Transform)target).LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
                case AnimatedProperty.Color: ((Graphic)target).Color = new Color(v.X, v.Y, v.Z, v.W); break;
                case AnimatedProperty.Alpha:
                    if (target is CanvasGroup g) g.Alpha = v.X;
                    else if (target is Graphic gr) gr.Color = gr.Color.WithAlpha(v.X);
                    break;
                case AnimatedProperty.Active:
                    var go = ((Transform)target).GameObject;
                    // Samples are floats, so 0.5 means off and 0.6 on.
                    bool on = v.X > 0.5f;
                    if (go.ActiveSelf != on) go.SetActive(on);
                    break;
            }
        }
    }
}

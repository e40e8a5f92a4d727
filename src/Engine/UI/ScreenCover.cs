using HorizonMiner.Engine.Core;
using HorizonMiner.Engine.Rendering;

namespace HorizonMiner.Engine.UI;

/// <summary>
/// Marks a full-screen panel that hides every camera's picture while it shows opaque (a loading screen):
/// the window then skips the 3D pass, so the frames spent loading scenes behind it cost only the interface.
/// Put it on the stretched graphic of a screen-space canvas; it covers only while that graphic is shown
/// with a fully opaque colour under fully opaque groups.
/// </summary>
public sealed class ScreenCover : Behaviour
{
    protected override void OnEnable() => RenderingSystem.For(World.Require()).Add(this);
    protected override void OnDisable() => RenderingSystem.For(World.Require()).Remove(this);

    /// <summary>Whether the panel is drawn this frame with nothing of what lies under it showing through.</summary>
    public bool IsOpaque
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var graphic = GetComponent<Graphic>();
            if (graphic == null || !graphic.IsActiveAndEnabled || graphic.Color.A < 1f) return false;
            var canvas = graphic.Canvas;
            if (canvas == null || !canvas.IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var group = t.GameObject.GetComponent<CanvasGroup>();
                if (group == null || !group.IsActiveAndEnabled) continue;
                if (group.Alpha < 1f) return false;
                if (group.IgnoreParentGroups) break;
            }
            return true;
        }
    }
}

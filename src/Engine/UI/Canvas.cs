using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree: how it is placed on screen, its scale factor and the size of its
/// rectangle. Only what screen conversions need exists so far; drawing, sorting and the rect
/// transforms come with the UI canvas.
/// </summary>
public class Canvas : Component
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera { get; set; }
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The size of the canvas rectangle in its own units.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The top-most canvas above this one, or this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } above) root = above;
            return root;
        }
    }
}

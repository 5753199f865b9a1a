using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A loop and a clean canvas system at the reference screen of 720x1280.</summary>
public abstract class UIFixture : IDisposable
{
    protected readonly GameLoop Loop = new();

    protected UIFixture()
    {
        Screen.SetResolution(720, 1280);
        UISystem.Reset();
    }

    public virtual void Dispose()
    {
        UISystem.Reset();
        Loop.Dispose();
    }

    protected static Canvas MakeCanvas(string name = "canvas", int order = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A rectangle under a parent: anchors, pivot, position and size as given.</summary>
    protected static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = UIObjects.Create(name, parent);
        rt.Set(anchorMin, anchorMax, pivot, position, size);
        return rt;
    }

    protected static Image Box(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var rt = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), center, size);
        return rt.GameObject.AddComponent<Image>();
    }

    protected static void Frame() => UISystem.Update();

    /// <summary>Screen point of a canvas-centre offset (the canvas is the screen at scale 1).</summary>
    protected static Vector2 At(float x, float y) => new(360 + x, 640 + y);
}

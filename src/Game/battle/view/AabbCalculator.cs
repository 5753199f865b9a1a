using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Battle.View;

/// <summary>
/// The drawn extent of one visual as a world rectangle, from a fixed list of its renderers; and the
/// merge of any number of such rectangles, for framing a camera on what is drawn.
/// </summary>
public sealed class AabbCalculator : Component, IAabbCalculator
{
    private readonly List<Renderer> m_renderers = new();
    private bool m_considerParticleSystems;
    private bool m_considerTrails;

    protected override bool WantsLoop => false;

    public IReadOnlyList<Renderer> renderers => m_renderers;
    public bool considerParticleSystems { get => m_considerParticleSystems; set => m_considerParticleSystems = value; }
    public bool considerTrails { get => m_considerTrails; set => m_considerTrails = value; }

    public Rect? aabb => CalculateAabb(aabbs);

    /// <summary>
    /// One box per listed renderer that still exists and stands in a live part of the tree, in list
    /// order. A renderer's own enabled flag is not asked, so one blinking on and off leaves the frame
    /// steady; a switched-off object (an area shown only in a fight, a bubble before its emotion) is
    /// not drawn anywhere and gives no box.
    /// </summary>
    public IEnumerable<Rect?> aabbs
    {
        get
        {
            foreach (var renderer in m_renderers)
            {
                if (renderer.IsDestroyed || renderer.GameObject.IsDestroyed || !renderer.GameObject.ActiveInHierarchy) continue;
                if (renderer.Bounds is not { } b) continue;
                yield return Rect.MinMaxRect(b.Min, b.Max);
            }
        }
    }

    /// <summary>Lists the renderers of the object and its children switched on below it, in hierarchy order.</summary>
    public void FindAllElements()
    {
        m_renderers.Clear();
        Collect(Transform);
    }

    private void Collect(Transform transform)
    {
        // Active within the visual's own tree: a template is often built where no scene is live yet.
        if (transform != Transform && !transform.GameObject.ActiveSelf) return;
        foreach (var renderer in transform.GameObject.GetComponents<Renderer>())
        {
            if (renderer is ParticleSystem && !m_considerParticleSystems) continue;
            if (renderer is TrailRenderer && !m_considerTrails) continue;
            m_renderers.Add(renderer);
        }
        foreach (var child in transform.Children) Collect(child);
    }

    /// <summary>The rectangle covering every box given; none when no box is given.</summary>
    public static Rect? CalculateAabb(IEnumerable<Rect?> boxes)
    {
        bool any = false;
        System.Numerics.Vector2 min = default, max = default;
        foreach (var entry in boxes)
        {
            if (entry is not { } box) continue;
            if (!any)
            {
                min = box.Min;
                max = box.Max;
                any = true;
                continue;
            }
            min = System.Numerics.Vector2.Min(min, box.Min);
            max = System.Numerics.Vector2.Max(max, box.Max);
        }
        return any ? Rect.MinMaxRect(min, max) : null;
    }

    public static IEnumerable<Rect?> GetAabbs(IEnumerable<IAabbCalculator> calculators)
    {
        foreach (var calculator in calculators) yield return calculator.aabb;
    }

    public static Rect? CalculateAabb(IEnumerable<IAabbCalculator> calculators) => CalculateAabb(GetAabbs(calculators));
}

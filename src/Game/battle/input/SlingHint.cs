using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using UIComponents;

namespace Game.Battle;

/// <summary>
/// The aiming hint of a waiting sling: a ring round the charged weapon that grows in and then
/// breathes, asking to be pulled. It keeps real time, since the battle runs slowed meanwhile.
/// </summary>
public sealed class SlingHint : AShowHideController
{
    private const int Segments = 32;
    private const float Radius = 0.9f;
    private const float ShowSeconds = 0.25f;
    private const float PulsePeriod = 0.9f;

    private GameObject? m_ring;
    // 0 hidden, 1 shown; between them while the hint grows in.
    private float m_shown;
    private bool m_showing;
    private float m_time;

    public static SlingHint Create(Transform parent)
    {
        var go = new GameObject("SlingHint", parent);
        var ring = new GameObject("SlingHintRing", go.Transform);
        var line = ring.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.StartWidth = line.EndWidth = 0.14f;
        line.StartColor = line.EndColor = new Color(1f, 0.796f, 0.239f, 1f);
        line.SortingOrder = 199;
        var points = new Vector2[Segments];
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius;
        }
        line.SetPositions(points);
        var hint = go.AddComponent<SlingHint>();
        hint.m_ring = ring;
        hint.Apply();
        return hint;
    }

    public override void Show()
    {
        m_showing = true;
        m_time = 0f;
    }

    public override void ShowNow()
    {
        Show();
        m_shown = 1f;
        Finish();
    }

    public override void Hide()
    {
        // Leaving needs no animation: the finger is already on the weapon or the charge is gone.
        HideNow();
    }

    public override void HideNow()
    {
        m_showing = false;
        m_shown = 0f;
        Finish();
    }

    public override Task ShowAsync()
    {
        ShowNow();
        return Task.CompletedTask;
    }

    public override Task HideAsync()
    {
        HideNow();
        return Task.CompletedTask;
    }

    protected override void Update() => Step(Engine.Loop.Time.UnscaledDeltaTime);

    /// <summary>One frame of real time.</summary>
    public void Step(float unscaledDt)
    {
        if (!m_showing) return;
        m_time += unscaledDt;
        if (m_shown < 1f)
        {
            m_shown = Math.Min(1f, m_shown + unscaledDt / ShowSeconds);
            if (m_shown >= 1f) Finish();
        }
        Apply();
    }

    private void Finish()
    {
        bool was = m_isShown;
        m_isShown = m_shown >= 1f;
        Apply();
        if (m_isShown && !was) m_onShown.Invoke();
        if (!m_isShown && was) m_onHidden.Invoke();
    }

    private void Apply()
    {
        if (m_ring == null) return;
        bool visible = m_showing || m_shown > 0f;
        if (m_ring.ActiveSelf != visible) m_ring.SetActive(visible);
        float breath = 1f + 0.12f * MathF.Sin(m_time * MathF.Tau / PulsePeriod);
        float scale = m_shown * breath;
        m_ring.Transform.LocalScale = new Vector2(scale, scale);
    }
}

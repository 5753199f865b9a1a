using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Battle.View;

namespace Game.Battle;

/// <summary>
/// A weapon's small ultimate-charge indicator: a bar that fills while the weapon charges and a mark
/// once it is charged. Shown only in the live battle, for a weapon that supports ultimates.
/// </summary>
public sealed class UltimateVisual : Component
{
    // Sized to read at a glance on a phone held upright: about a castle block wide, over the weapon.
    private const float BarWidth = 2f;
    private GameObject? m_visual;
    private GameObject? m_readyMark;
    private GameObject? m_progressBar;
    private Renderer? m_progressBarRenderer;
    private float m_readyPercent;

    /// <summary>The charge bar's material parameter: how much of the bar, from its left end, is filled.</summary>
    public const string PercentParameter = "Percent";
    public const string BarShader = "Effects/ChargeBar";
    private static readonly Color s_fill = new(0.635f, 0.357f, 0.859f, 1f);

    /// <summary>The drawn weapon it belongs to.</summary>
    public VisualWeapon? visualWeapon;

    public float readyPercent => m_readyPercent;
    public bool visualShown => m_visual?.ActiveSelf ?? false;
    public bool readyMarkShown => m_readyMark?.ActiveSelf ?? false;
    public bool progressBarShown => m_progressBar?.ActiveSelf ?? false;
    public float barPercent => m_progressBarRenderer?.SharedMaterial?.GetFloat(PercentParameter) ?? 0f;

    /// <summary>An indicator over a drawn weapon.</summary>
    public static UltimateVisual Create(VisualWeapon weapon)
    {
        var root = new GameObject("UltimateVisual", weapon.Transform);
        var visual = new GameObject("Visual", root.Transform);
        visual.Transform.LocalPosition = new Vector2(0f, 1.5f);
        var bar = new GameObject("Bar", visual.Transform);
        // The dark frame belongs to the bar: a weapon that does not charge shows neither.
        var back = new GameObject("Back", bar.Transform).AddComponent<LineRenderer>();
        back.StartWidth = back.EndWidth = 0.46f;
        back.StartColor = back.EndColor = new Color(0.169f, 0.129f, 0.208f, 1f);
        back.UseWorldSpace = false;
        back.SortingOrder = 150;
        back.SetPositions([new Vector2(-BarWidth / 2 - 0.08f, 0f), new Vector2(BarWidth / 2 + 0.08f, 0f)]);
        bar.AddComponent<MeshFilter>().SharedMesh = BarMesh();
        var fill = bar.AddComponent<MeshRenderer>();
        fill.SharedMaterial = new Material(BarShader) { Name = "UltimateChargeBar" };
        fill.SortingOrder = 151;
        var ready = new GameObject("Ready", visual.Transform);
        var mark = ready.AddComponent<SpriteRenderer>();
        mark.Sprite = SpriteLibrary.Get("BadgeAttention");
        mark.SortingOrder = 152;
        ready.Transform.LocalPosition = new Vector2(0f, 0.75f);
        ready.Transform.LocalScale = new Vector2(0.9f, 0.9f);
        var ultimate = root.AddComponent<UltimateVisual>();
        ultimate.m_visual = visual;
        ultimate.m_readyMark = ready;
        ultimate.m_progressBar = bar;
        ultimate.m_progressBarRenderer = fill;
        ultimate.visualWeapon = weapon;
        visual.SetActive(false);
        ready.SetActive(false);
        bar.SetActive(false);
        return ultimate;
    }

    protected override void OnEnable() => m_visual?.SetActive(false);

    protected override void OnDisable() => m_visual?.SetActive(false);

    protected override void Update()
    {
        // Upright over the weapon however it lies, so the bar of a fallen weapon still reads as a bar.
        if (Transform.Rotation != 0f) Transform.Rotation = 0f;
        var weapon = visualWeapon?.physicalEntity;
        var view = visualWeapon?.gameplayView;
        Apply(weapon?.supportsUltimates ?? false, view?.isPhysicalVisualization ?? false, view?.simulation?.isFinished ?? true,
            weapon?.ultimateChargingPercent ?? 0f);
    }

    /// <summary>One frame of the indicator from its weapon's state.</summary>
    public void Apply(bool supportsUltimates, bool physicalVisualization, bool finished, float charge)
    {
        bool show = supportsUltimates && physicalVisualization && !finished;
        if (!show)
        {
            if (m_visual != null && m_visual.ActiveSelf) m_visual.SetActive(false);
            return;
        }
        if (m_visual != null && !m_visual.ActiveSelf) m_visual.SetActive(true);
        m_readyPercent = charge;
        bool ready = charge >= 1f;
        bool charging = charge > 0f;
        if (m_readyMark != null && m_readyMark.ActiveSelf != ready) m_readyMark.SetActive(ready);
        if (m_progressBar != null && m_progressBar.ActiveSelf != charging) m_progressBar.SetActive(charging);
        m_progressBarRenderer?.SharedMaterial?.SetFloat(PercentParameter, charge);
    }

    // The whole bar; its material draws only the charged part of it.
    private static Mesh BarMesh()
    {
        const float half = 0.15f, left = -BarWidth / 2, right = BarWidth / 2;
        var mesh = new Mesh { Name = "UltimateChargeBar" };
        mesh.SetVertices(new[] { new Vector2(left, -half), new Vector2(right, -half), new Vector2(right, half), new Vector2(left, half) });
        mesh.SetUVs(0, new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) });
        mesh.SetColors(new[] { s_fill, s_fill, s_fill, s_fill });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.RecalculateBounds();
        return mesh;
    }
}

/// <summary>Gives every drawn weapon of a battle view its ultimate indicator as the weapon appears.</summary>
public sealed class UltimateVisuals : Component
{
    private GameplayView? m_view;
    private int m_seen = -1;

    public GameplayView? view => m_view;

    public void Init(GameplayView? view)
    {
        m_view = view;
        m_seen = -1;
    }

    protected override void Update()
    {
        var root = m_view?.weaponsView?.GameObject;
        if (root == null) return;
        int count = CountDescendants(root.Transform);
        if (count == m_seen) return;
        foreach (var weapon in root.GetComponentsInChildren<VisualWeapon>())
            if (weapon.GameObject.GetComponentInChildren<UltimateVisual>(includeInactive: true) == null) UltimateVisual.Create(weapon);
        m_seen = CountDescendants(root.Transform);
    }

    private static int CountDescendants(Transform t)
    {
        int n = t.Children.Count;
        foreach (var c in t.Children) n += c.Children.Count;
        return n;
    }
}

using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Game.App.Managers;
using Gameplay.Simulation;
using Helpers;

namespace Game.Battle.View;

/// <summary>
/// A development build's debug drawing over a battle, turned on and off by its key: the game area's
/// outline, the trumpeters' reach, the manual target, the flights the parabolic weapons would give a
/// shot now, the aim lines they leave for a second, the damage piercing balls still carry, and every
/// other debug line and label the game draws. A production build never shows it, and while it is off
/// nothing is collected.
/// </summary>
public sealed class BattleDebugOverlay : Component
{
    private const float LineWidth = 0.035f;
    private const float LabelSize = 0.22f;

    private Func<GameplaySimulation?> m_simulation = () => null;
    private readonly List<LineRenderer> m_lines = new();
    private readonly List<(TextRenderer text, TextRenderer outline)> m_labels = new();
    private int m_linesShown, m_labelsShown;

    /// <summary>Whether the drawing shows; it stays so for the battles that follow in the run.</summary>
    public static bool shown { get; set; }

    public int linesShown => m_linesShown;
    public int labelsShown => m_labelsShown;
    public IEnumerable<LineRenderer> lines => m_lines.Take(m_linesShown);
    public IEnumerable<string> labels => m_labels.Take(m_labelsShown).Select(l => l.text.Text);

    public static BattleDebugOverlay Attach(Transform parent, Func<GameplaySimulation?> simulation)
    {
        var overlay = new GameObject("DebugDrawing", parent).AddComponent<BattleDebugOverlay>();
        overlay.m_simulation = simulation;
        return overlay;
    }

    protected override void OnEnable() => Shapes.ShapeDebugDraw.LineDrawn += OnShapeLine;

    protected override void OnDisable()
    {
        Shapes.ShapeDebugDraw.LineDrawn -= OnShapeLine;
        DebugLines.enabled = false;
        DebugLines.Clear();
        DebugLabels.Clear();
    }

    private static void OnShapeLine(Shapes.ShapeDebugDraw.Kind kind, Vector2 from, Vector2 to, Color color, float duration) =>
        DebugLines.Add(from, to, color, kind == Shapes.ShapeDebugDraw.Kind.Gizmo ? 0f : duration);

    protected override void Update()
    {
        if (DevelopmentKeys.Pressed(DevelopmentKeys.DebugDrawing))
        {
            shown = !shown;
            Log.Info(shown ? "Debug drawing on." : "Debug drawing off.");
        }
    }

    protected override void LateUpdate() => Draw();

    /// <summary>Collects this frame's gizmos and draws every live debug line and label.</summary>
    public void Draw()
    {
        bool on = shown && Application.IsDevelopmentBuild;
        DebugLines.enabled = on;
        if (!on)
        {
            DebugLines.Clear();
            DebugLabels.Clear();
            Show(0, 0);
            return;
        }
        if (m_simulation() is { } simulation) CollectGizmos(simulation);
        var current = DebugLines.Current;
        while (m_lines.Count < current.Count) m_lines.Add(NewLine());
        for (int i = 0; i < current.Count; i++)
        {
            var line = m_lines[i];
            line.StartColor = line.EndColor = current[i].Color;
            line.SetPosition(0, current[i].Start);
            line.SetPosition(1, current[i].End);
        }
        var labels = DebugLabels.Current;
        while (m_labels.Count < labels.Count) m_labels.Add((NewText(5), NewText(4)));
        for (int i = 0; i < labels.Count; i++)
        {
            var (text, outline) = m_labels[i];
            text.Text = outline.Text = labels[i].Text;
            text.Color = labels[i].Color;
            outline.Color = labels[i].OutlineColor;
            text.Transform.Position = labels[i].Position + new Vector2(0f, 0.35f);
            outline.Transform.Position = text.Transform.Position + new Vector2(0.02f, -0.02f);
        }
        Show(current.Count, labels.Count);
        // A label lasts one frame, as a gizmo does.
        DebugLabels.Clear();
    }

    private static void CollectGizmos(GameplaySimulation simulation)
    {
        simulation.gameAreaChecker.DrawGizmos();
        simulation.manualTrajectoryDesignator.DrawGizmos();
        foreach (var gadget in simulation.gadgetsSystem.entities)
            if (gadget is PhysicalTrumpeter trumpeter) trumpeter.DrawGizmos();
        foreach (var weapon in simulation.weaponsSystem.entities)
            if (weapon is PhysicalParabolicWeapon parabolic) parabolic.DrawGizmos();
        foreach (var bullet in simulation.bulletsSystem.entities)
            if (bullet is PhysicalSelfCalculatedBullet piercing) piercing.DrawGizmos();
    }

    private void Show(int lines, int labels)
    {
        for (int i = 0; i < m_lines.Count; i++)
            if (m_lines[i].GameObject.ActiveSelf != i < lines) m_lines[i].GameObject.SetActive(i < lines);
        for (int i = 0; i < m_labels.Count; i++)
        {
            bool active = i < labels;
            if (m_labels[i].text.GameObject.ActiveSelf == active) continue;
            m_labels[i].text.GameObject.SetActive(active);
            m_labels[i].outline.GameObject.SetActive(active);
        }
        (m_linesShown, m_labelsShown) = (lines, labels);
    }

    private LineRenderer NewLine()
    {
        var line = new GameObject("DebugLine", Transform).AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.StartWidth = line.EndWidth = LineWidth;
        line.PositionCount = 2;
        line.SortingLayerID = SortingLayers.Id(SortingLayers.EFFECTS);
        line.SortingOrder = 100;
        return line;
    }

    private TextRenderer NewText(int order)
    {
        var text = new GameObject("DebugLabel", Transform).AddComponent<TextRenderer>();
        text.FontSize = LabelSize;
        text.SortingLayerID = SortingLayers.Id(SortingLayers.EFFECTS);
        text.SortingOrder = 100 + order;
        return text;
    }
}

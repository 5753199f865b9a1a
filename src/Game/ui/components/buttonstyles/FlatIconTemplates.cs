/*
 * Registers three icon builders under fixed names, so that a style can ask for an icon by name and
 * get a new object tree. EnsureRegistered stores the builders, and nothing is built until one is
 * invoked. Each builder passes its corner lists to Build, which makes one polygon child per list
 * and a FlatButtonIcon on the root to colour them together.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using VModules.ProceduralPolygons;

namespace UIComponents;

/// <summary>The flat icon templates the button styles name: a cross and two arrowheads, all polygons.</summary>
public static class FlatIconTemplates
{
    public const string Cross = "FlatButtonIcon/Cross";
    public const string Expand = "FlatButtonIcon/Expand";
    public const string Collapse = "FlatButtonIcon/Collapse";

    /// <summary>
    /// Measured along the icon's edge from a corner: the first bar starts at (0, 0.14) and (0.14,
    /// 0) and ends at (0.86, 1) and (1, 0.86).
    /// </summary>
    private const float BarHalfWidth = 0.14f;

    public static void EnsureRegistered()
    {
        // Cross stands for the whole set, so it must be registered together with the others;
        // repeated calls stop here.
        if (Templates.Exists(Cross)) return;
        Templates.Register(Cross, parent => Build(Cross, parent,
            // Two bars from corner to corner, each listed clockwise.
            [Corner(0, 0, 0, BarHalfWidth), Corner(1, 1, -BarHalfWidth, 0), Corner(1, 1, 0, -BarHalfWidth), Corner(0, 0, BarHalfWidth, 0)],
            [Corner(0, 1, BarHalfWidth, 0), Corner(1, 0, 0, BarHalfWidth), Corner(1, 0, -BarHalfWidth, 0), Corner(0, 1, 0, -BarHalfWidth)]));
        // With y running upwards, the third corner is the tip: Expand points down and Collapse
        // points up.
        Templates.Register(Expand, parent => Build(Expand, parent, [Corner(0.1f, 0.78f), Corner(0.9f, 0.78f), Corner(0.5f, 0.22f)]));
        Templates.Register(Collapse, parent => Build(Collapse, parent, [Corner(0.1f, 0.22f), Corner(0.5f, 0.78f), Corner(0.9f, 0.22f)]));
    }

    // Offsets are fractions of the icon's size, so they are written as anchor shifts.
    private static ShapeGenerator.Corner Corner(float ax, float ay, float dx = 0, float dy = 0) =>
        ShapeGenerator.Corner.Create(Vector2.Zero, new Vector2(ax + dx, ay + dy), 4, false, Color.White);

    private static GameObject Build(string name, Transform? parent, params List<ShapeGenerator.Corner>[] shapes)
    {
        var root = UIObjects.Create(name, parent);
        var icon = root.GameObject.AddComponent<FlatButtonIcon>();
        foreach (var corners in shapes)
        {
            var part = UIObjects.Create("Part", root.Transform);
            part.Stretch();
            var polygon = part.GameObject.AddComponent<ProceduralPolygon>();
            polygon.SetStrokeSettings(StrokeSettings.WithoutStroke);
            polygon.SetCorners(corners);
        }
        // Must follow the loop, because it gathers the polygons from the children that exist at
        // this moment; a part added later would not be coloured.
        icon.CollectPolygons();
        return root.GameObject;
    }
}

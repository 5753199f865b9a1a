using Engine.Rendering;

namespace Game.Battle.View;

/// <summary>
/// The battle's drawing layers, back to front: the sky and the arena, secondary parts (backing walls)
/// behind main ones, units standing in front of the walls, selections above both, the ground's face in
/// front of whatever sinks into it, then bullets and effects; what
/// a scene draws on the default layer (captions, hints) stays in front of the battle.
/// </summary>
public static class SortingLayers
{
    public const string ARENA = "Arena";
    public const string UNITS = "Units";
    public const string SECONDARY_PARTS = "SecondaryParts";
    public const string MAIN_PARTS = "MainParts";
    public const string SELECTION_SECONDARY_PARTS = "SelectionSecondaryParts";
    public const string SELECTION_MAIN_PARTS = "SelectionMainParts";
    public const string GROUND = "Ground";
    public const string BULLETS = "Bullets";
    public const string EFFECTS = "Effects";

    private static readonly string[] s_order =
        [ARENA, SECONDARY_PARTS, MAIN_PARTS, UNITS, SELECTION_SECONDARY_PARTS, SELECTION_MAIN_PARTS, GROUND, BULLETS, EFFECTS, SortingLayer.DefaultName];

    /// <summary>Puts the battle's layers in their draw order (again is harmless).</summary>
    public static void Setup() => SortingLayer.SetOrder(s_order);

    public static int Id(string name)
    {
        int id = SortingLayer.NameToID(name);
        return id >= 0 ? id : SortingLayer.Add(name);
    }
}

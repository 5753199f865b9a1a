using System.Numerics;
using Engine.Rendering;

namespace Game.IslandsMap.Areas;

/// <summary>The two colours of one territory kind: at the top of the island and at its bottom.</summary>
public readonly record struct AreaColors(Color top, Color bottom)
{
    public Color this[bool isTop] => isTop ? top : bottom;
}

/// <summary>What the territory fill reads of an island's style: the colours per kind and the surface texturing.</summary>
public sealed record TerritoryStyle(AreaColors playerArea, AreaColors nearOpponentArea, AreaColors farOpponentArea,
    Vector2 textureScale, float textureForce, Sprite? textureSprite = null)
{
    public AreaColors GetArea(AreaType kind) => kind switch
    {
        AreaType.Player => playerArea,
        AreaType.NearOpponent => nearOpponentArea,
        _ => farOpponentArea,
    };
}

/// <summary>
/// A drawn line (a frontier or a road): <c>size.x</c> is the length after which its texture repeats,
/// <c>size.y</c> its width, <c>antialiasing</c> the soft fringe on each side.
/// </summary>
public sealed record LineStyle(Color color, Vector2 size, float antialiasing, Sprite? sprite = null);

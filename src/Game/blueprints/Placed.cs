using System.Numerics;
using Engine.Objects;

namespace Gameplay.Blueprints;

/// <summary>The mark of every blueprint element: parts, joints, anchors, units, bullets, arenas, blocks, castles.</summary>
public interface IBlueprint
{
}

/// <summary>
/// A blueprint element with the local-to-world matrix at which it stands in the space of the building
/// that holds it, and the id of the placed block it belongs to (-1 for none).
/// </summary>
public readonly struct Placed<T> where T : class
{
    public readonly T? blueprint;
    public readonly Matrix4x4 matrix;
    public readonly int blockId;

    public Placed(T? blueprint, int blockId) : this(blueprint, Matrix4x4.Identity, blockId) { }

    public Placed(T? blueprint, Matrix4x4 matrix, int blockId)
    {
        this.blueprint = blueprint;
        this.matrix = matrix;
        this.blockId = blockId;
    }

    /// <summary>An authored scene component standing where its object stands.</summary>
    public static Placed<T> Create(Component component, int blockId)
    {
        ArgumentNullException.ThrowIfNull(component);
        var blueprint = (T)(object)component;
        return new Placed<T>(blueprint, component.Transform.LocalToWorldMatrix, blockId);
    }

    /// <summary>The same placement seen through another blueprint interface; a null blueprint when the element lacks it.</summary>
    public Placed<U> Cast<U>() where U : class => new(blueprint as U, matrix, blockId);
}

namespace Shapes;

/// <summary>Whether points are taken in the world or in the local space of the engine object involved.</summary>
public enum SpaceType
{
    World = 0,
    Local = 1,
}

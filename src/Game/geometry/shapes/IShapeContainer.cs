namespace Shapes;

/// <summary>A component that reacts when the shape of a holder it follows has been edited.</summary>
public interface IShapeContainer
{
    void ShapeUpdated();
}

using Engine.Objects;

namespace Helpers;

public static class Destroyer
{
    public static void RemoveAllChildren(Transform transform)
    {
        foreach (var child in transform.Children.ToArray())
            if (!child.GameObject.IsDestroyed) GameObject.Destroy(child.GameObject);
    }

    public static void Destroy(GameObject? obj) => GameObject.Destroy(obj);

    public static void Destroy(Component? component) => GameObject.Destroy(component);
}

public static class SceneObjectHelper
{
    /// <summary>Sets the layer of the object and all its descendants; the old layers come back in visiting order.</summary>
    public static Queue<int> ReplaceLayers(GameObject obj, int layer)
    {
        var previous = new Queue<int>();
        Visit(obj, o =>
        {
            previous.Enqueue(o.Layer);
            o.Layer = layer;
        });
        return previous;
    }

    /// <summary>Takes the layers back, visiting in the same order; right only while the hierarchy is unchanged.</summary>
    public static void RestoreLayers(GameObject obj, Queue<int> layers) =>
        Visit(obj, o =>
        {
            if (layers.Count > 0) o.Layer = layers.Dequeue();
        });

    public static void SetObjectsActive(IEnumerable<GameObject> objects, bool isActive)
    {
        foreach (var o in objects) o.SetActive(isActive);
    }

    /// <summary>True for an object that belongs to no loaded scene: a template rather than a placed instance.</summary>
    public static bool CheckIsTemplateInAssets(GameObject obj) => obj.IsDestroyed || !obj.Scene.IsLoaded;

    // Depth first, pre-order: the object, then each child subtree in child order.
    private static void Visit(GameObject obj, Action<GameObject> action)
    {
        action(obj);
        foreach (var child in obj.Transform.Children.ToArray()) Visit(child.GameObject, action);
    }
}

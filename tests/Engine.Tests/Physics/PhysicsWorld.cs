/*
 * Gives physics tests a world to build in and a way to record what happens in it. PhysicsWorld
 * starts a game loop, takes the active scene's physics and advances it through Step, which calls
 * Simulate directly instead of running the loop. The static helpers take no world argument, so a
 * test makes its PhysicsWorld before calling them and disposes it at the end. EventRecorder is a
 * component that turns collision and trigger callbacks into text entries for a test to count.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>A fresh engine world with one physics scene and helpers to build tiny test worlds.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Seconds per step, so 50 steps make one second.
    /// </summary>
    public const float Dt = 0.02f;

    /// <summary>
    /// The scene is read once, after the loop is made; a null matrix leaves the scene's own
    /// collision matrix in place.
    /// </summary>
    public PhysicsWorld(CollisionMatrix? matrix = null)
    {
        Loop = new GameLoop();
        Scene = SceneManager.ActiveScene;
        Physics = Scene.Physics2D;
        if (matrix != null) Physics.CollisionMatrix = matrix;
    }

    public GameLoop Loop { get; }
    public Scene Scene { get; }
    public PhysicsScene2D Physics { get; }

    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Physics.Simulate(Dt);
    }

    public static GameObject Object(string name, Vector2 position, int layer = 0, float rotation = 0f)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        return go;
    }

    public static Rigidbody2D Body(GameObject go, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        return rb;
    }

    public static BoxCollider2D Box(GameObject go, Vector2 size, bool trigger = false)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static CircleCollider2D Circle(GameObject go, float radius, bool trigger = false)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static PolygonCollider2D Polygon(GameObject go, params Vector2[][] paths)
    {
        var p = go.AddComponent<PolygonCollider2D>();
        // The count is set first so that each index passed to SetPath is within range.
        p.PathCount = paths.Length;
        for (int i = 0; i < paths.Length; i++) p.SetPath(i, paths[i]);
        return p;
    }

    /// <summary>An L of three unit squares: (0,0)-(2,1) plus (0,1)-(1,2); area 3, hull area 3.5.</summary>
    public static Vector2[] LShape(float scale = 1f) =>
    [
        new(0, 0), new(2 * scale, 0), new(2 * scale, scale), new(scale, scale), new(scale, 2 * scale), new(0, 2 * scale),
    ];

    /// <summary>
    /// Corners run counter-clockwise as long as x0 &lt; x1 and y0 &lt; y1.
    /// </summary>
    public static Vector2[] Rect(float x0, float y0, float x1, float y1) => [new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)];

    public void Dispose() => Loop.Dispose();
}

/// <summary>Records every physics message its object receives.</summary>
internal sealed class EventRecorder : Component, ICollisionEnter2DHandler, ITriggerEnter2DHandler, ITriggerStay2DHandler, ITriggerExit2DHandler
{
    public readonly List<string> Log = new();
    public readonly List<(Vector2 Point, Vector2 RelativeVelocity, int Points, string Other)> Collisions = new();

    /// <summary>
    /// The colon ends the kind, so a kind matches whole and not as the start of a longer one.
    /// </summary>
    public int Count(string kind) => Log.Count(l => l.StartsWith(kind + ":", StringComparison.Ordinal));

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Log.Add("collision:" + collision.OtherCollider.GameObject.Name);
        // Trigger callbacks write to Log alone, so positions in Log and Collisions need not match.
        Collisions.Add((collision.MeanContactPoint, collision.RelativeVelocity, collision.ContactCount, collision.OtherRigidbody?.GameObject.Name ?? "no body"));
    }

    public void OnTriggerEnter2D(Collider2D other) => Log.Add("enter:" + other.GameObject.Name);
    public void OnTriggerStay2D(Collider2D other) => Log.Add("stay:" + other.GameObject.Name);
    public void OnTriggerExit2D(Collider2D other) => Log.Add("exit:" + other.GameObject.Name);
}

using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Engine.Serialization;
using VModules.GameConfiguration;

namespace Gameplay.Blueprints;

/// <summary>
/// The ground on which two castles fight, as the designers author it: its physical content, the
/// playing field, where the castles stand and where the death wall rises. The anchors are points in
/// the arena's own coordinates.
/// </summary>
public class BlueprintArena : IIdentifiable, IBlueprint
{
    /// <summary>One static box collider of the arena's physical content.</summary>
    public sealed class ColliderBox
    {
        public string name = "Ground";
        public Vector2 position;
        public Vector2 size = Vector2.One;
        /// <summary>Degrees, counter-clockwise.</summary>
        public float rotation;
        public int layer;
    }

    /// <summary>The arena's physical content; each instantiation builds a fresh object tree.</summary>
    public sealed class SimulationPart
    {
        public string name = "SimulationPart";
        public List<ColliderBox> boxes = new();

        public GameObject Instantiate(Transform? parent)
        {
            var root = new GameObject(name, parent);
            foreach (var box in boxes)
            {
                var child = new GameObject(box.name, root.Transform);
                child.Transform.SetLocal(box.position, box.rotation, Vector2.One);
                child.Layer = box.layer;
                child.AddComponent<BoxCollider2D>().Size = box.size;
            }
            return root;
        }
    }

    /// <summary>The stored form of a rectangle: minimum corner and size.</summary>
    public struct Area
    {
        public float x;
        public float y;
        public float width;
        public float height;

        public Area(float x, float y, float width, float height)
        {
            this.x = x;
            this.y = y;
            this.width = width;
            this.height = height;
        }
    }

    [SerializeField] private string m_id = "";
    [SerializeField] private SimulationPart m_simulationPart = new();
    [SerializeField] private Area m_gameArea;
    [SerializeField] private string m_visualPart = "";
    [SerializeField] private Vector2 m_centerAnchor;
    [SerializeField] private Vector2 m_deathWallAnchor;

    public BlueprintArena() { }

    public BlueprintArena(string id, SimulationPart simulationPart, Rect gameArea, Vector2 centerAnchor, Vector2 deathWallAnchor, string visualPart = "")
    {
        m_id = id;
        m_simulationPart = simulationPart;
        m_gameArea = new Area(gameArea.X, gameArea.Y, gameArea.Width, gameArea.Height);
        m_centerAnchor = centerAnchor;
        m_deathWallAnchor = deathWallAnchor;
        m_visualPart = visualPart;
    }

    public virtual string id => m_id;

    public SimulationPart simulationPart => m_simulationPart;

    /// <summary>The playing field in world units; entities leaving it are destroyed.</summary>
    public Rect gameArea => new(m_gameArea.x, m_gameArea.y, m_gameArea.width, m_gameArea.height);

    /// <summary>The template name of the arena's drawn content, for the battle view.</summary>
    public string visualPart => m_visualPart;

    /// <summary>The point around which the two castles are placed.</summary>
    public Vector2 centerAnchor => m_centerAnchor;

    /// <summary>Where the death wall rises.</summary>
    public Vector2 deathWallAnchor => m_deathWallAnchor;

    /// <summary>The arena's own placement; an authored arena stands at its origin.</summary>
    public Matrix4x4 localToWorldMatrix => Matrix4x4.Identity;
}

/// <summary>The blueprint type of a death wall; a wall is raised without an instance of it.</summary>
public class BlueprintDeathWall : IBlueprint
{
}

using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Physics;
using Engine.Platform;

namespace Gameplay.Simulation;

/// <summary>The authored shape of the battle's own templates.</summary>
public sealed class SimulationTemplatesSettings
{
    public const string AssetPath = "Simulation/Templates";

    /// <summary>The death wall's trigger box, in world units, centred on the wall's anchor plus the offset.</summary>
    public Vector2 deathWallSize = new(2f, 40f);
    public Vector2 deathWallOffset;
    public int deathWallLayer;

    /// <summary>The king's box, in world units; its bottom edge stands on the point the king is placed at.</summary>
    public Vector2 kingSize = new(0.5f, 0.7f);
    public float kingDensity = 1f;
}

/// <summary>
/// Builds the simulation's object tree: the simulation component on the root and one child object per
/// system, in system order, wired to the simulation; and the entity templates of the arena and the
/// death wall.
/// </summary>
public static class SimulationTemplates
{
    public const string Simulation = "GameplaySimulation";
    public const string Arena = "PhysicalArena";
    public const string DeathWall = "PhysicalDeathWall";
    public const string Part = "PhysicalPart";
    public const string Castle = "PhysicalCastle";
    public const string King = "King";
    public const string KingsSelector = "Simulation/KingsSelector";

    private static SimulationTemplatesSettings? s_settings;

    public static SimulationTemplatesSettings settings => AuthoredSettings.Load(ref s_settings, SimulationTemplatesSettings.AssetPath, "the battle's templates");

    /// <summary>Registers the battle's templates, its units', weapons' and gadgets' (again is harmless).</summary>
    public static void Register()
    {
        Templates.Register(Simulation, BuildSimulation);
        Templates.Register(Arena, parent => new GameObject(Arena, parent).GameObjectOf<PhysicalArena>());
        Templates.Register(DeathWall, BuildDeathWall);
        Templates.Register(Part, BuildPart);
        Templates.Register(Castle, parent => new GameObject(Castle, parent).GameObjectOf<PhysicalCastle>());
        UnitTemplates.Register<PhysicalKing>(King, BuildKing);
        WeaponTemplates.Register();
        GadgetTemplates.Register();
    }

    /// <summary>A new simulation, in Physical mode unless told otherwise, not yet initialised.</summary>
    public static GameplaySimulation Instantiate(Transform? parent = null, GameplaySimulationMode mode = GameplaySimulationMode.Physical, bool outerPhysicsUpdater = false)
    {
        Register();
        var simulation = Templates.Instantiate<GameplaySimulation>(Simulation, parent);
        simulation.SetMode(mode, outerPhysicsUpdater);
        return simulation;
    }

    private static GameObject GameObjectOf<T>(this GameObject go) where T : Component, new()
    {
        go.AddComponent<T>();
        return go;
    }

    private static T AddSystem<T>(GameObject root) where T : Component, new() =>
        new GameObject(typeof(T).Name, root.Transform).AddComponent<T>();

    private static GameObject BuildSimulation(Transform? parent)
    {
        var root = new GameObject(Simulation, parent);
        var simulation = root.AddComponent<GameplaySimulation>();
        // Children in system order, so the tree reads like the step.
        var relationships = AddSystem<PlayerRelationships>(root);
        var arenas = AddSystem<ArenasSystem>(root);
        arenas.SetTemplate(Arena);
        var parts = AddSystem<PartsSystem>(root);
        parts.SetTemplate(Part);
        var joints = AddSystem<JointsSystem>(root);
        var weapons = AddSystem<WeaponsSystem>(root);
        weapons.SetTemplates(WeaponTemplates.LoadWeaponsSelector());
        var gadgets = AddSystem<GadgetsSystem>(root);
        gadgets.SetTemplates(Selector(GadgetTemplates.Selector));
        var castles = AddSystem<CastlesSystem>(root);
        castles.SetTemplate(Castle);
        var bullets = AddSystem<BulletsSystem>(root);
        bullets.SetTemplates(WeaponTemplates.LoadBulletsSelector());
        var kings = AddSystem<KingsSystem>(root);
        kings.SetTemplates(Selector(KingsSelector));
        var deathWalls = AddSystem<DeathWallsSystem>(root);
        deathWalls.SetTemplate(DeathWall);
        var trajectory = AddSystem<TrajectoryFinder>(root);
        var designator = AddSystem<ManualTargetDesignator>(root);
        var destructor = AddSystem<PartsDestructor>(root);
        var timer = AddSystem<TimerSystem>(root);
        var prioritizer = AddSystem<TargetPrioritizer>(root);
        var checker = AddSystem<GameAreaChecker>(root);
        simulation.SetSystems(relationships, arenas, parts, joints, weapons, gadgets, castles, bullets, kings, deathWalls,
            trajectory, designator, destructor, timer, prioritizer, checker);
        return root;
    }

    private static PhysicalUnitSelector Selector(string path)
    {
        var selector = Resources.Load<PhysicalUnitSelector>(path);
        if (selector != null) return selector;
        Log.Warning($"'{path}' is missing; its system can make no units.");
        return new PhysicalUnitSelector();
    }

    private static GameObject BuildPart(Transform? parent)
    {
        var go = new GameObject(Part, parent);
        var body = go.AddComponent<Rigidbody2D>();
        var collider = go.AddComponent<PolygonCollider2D>();
        go.AddComponent<PhysicalPart>().SetPhysics(body, collider);
        return go;
    }

    private static GameObject BuildKing(Transform? parent)
    {
        var s = settings;
        var go = new GameObject(King, parent) { Tag = "King" };
        var (body, collider) = UnitTemplates.AddStandingBody(go, s.kingSize, s.kingDensity);
        go.AddComponent<PhysicalKing>().SetPhysics(body, collider);
        return go;
    }

    private static GameObject BuildDeathWall(Transform? parent)
    {
        var s = settings;
        var go = new GameObject(DeathWall, parent) { Layer = s.deathWallLayer };
        var collider = go.AddComponent<BoxCollider2D>();
        collider.Size = s.deathWallSize;
        collider.Offset = s.deathWallOffset;
        collider.IsTrigger = true;
        go.AddComponent<PhysicalDeathWall>().SetCollider(collider);
        return go;
    }
}

/*
 * Turns template names into ready-made object trees for the battle view. Register ties each name
 * to a builder method, and Instantiate registers and then asks Templates for the view itself,
 * whose BuildView creates the sub-views and hands them to GameplayView.SetViews. The sub-views
 * later refer to their visuals by those same names. Visual builders share one pattern: drawn
 * children first, then the VisualEntity component, and last the box calculator and, for bullets,
 * effects and the death wall, the updater. That order matters because both helpers look through
 * the tree as it stands when they are called.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Simulation;

namespace Game.Battle.View;

/// <summary>
/// The battle view's object tree and the templates of its visuals: parts, shards, bullets by kind and
/// side, the arena's decoration, the death wall and the one-shot effects.
/// </summary>
public static class BattleViewTemplates
{
    /// <summary>
    /// These strings are lookup keys. The same constant is registered below, stored in the bullet
    /// selector or in a bullet's destruction effect, and used as the name of the built object, so a
    /// name changed through its constant stays consistent everywhere.
    /// </summary>
    public const string View = "GameplayView";
    public const string CannonBlue = "VisualBullet/CannonBlue";
    public const string CannonRed = "VisualBullet/CannonRed";
    public const string GhostBlue = "VisualBullet/GhostCannonBlue";
    public const string GhostRed = "VisualBullet/GhostCannonRed";
    public const string MortarBlue = "VisualBullet/MortarBlue";
    public const string MortarRed = "VisualBullet/MortarRed";
    public const string Explosion = "Effect/Explosion";
    public const string Hit = "Effect/Hit";
    public const string GhostHit = "Effect/GhostHit";
    public const string UltimateHit = "Effect/UltimateHit";
    public const string Meadow = "ArenaVisual/Meadow";

    private static readonly Color s_blue = Hex(0x3F8FE6), s_red = Hex(0xE8473F), s_gold = Hex(0xFFCB3D), s_goldShade = Hex(0xE38B1C);
    private static readonly Color s_ghost = Hex(0x9FF0DC), s_ghostShade = Hex(0x4FBFA8), s_cream = Hex(0xFFF6E0);
    private static readonly Color s_sand = Hex(0xF3D58E), s_sandShade = Hex(0xCFA55E), s_ink = Hex(0x2B2135);
    private static readonly Color s_grass = Hex(0x7FCB4A), s_grassShade = Hex(0x4F9A34), s_stoneShade = Hex(0x727D8C);

    /// <summary>
    /// Unpacks 0xRRGGBB into channels from 0 to 1 with full alpha; bits above the lowest 24 are
    /// masked away. For 0x3F8FE6 the bytes are 63, 143 and 230, which gives about (0.25, 0.56,
    /// 0.90, 1). Translucent tints come from WithAlpha where they are used.
    /// </summary>
    public static Color Hex(int rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);

    /// <summary>
    /// Builds a new selector on each read, so a caller that changes the one it received does not
    /// alter what the next reader gets. Every name in it must also be registered in Register.
    /// </summary>
    public static VisualBulletSelector Bullets => new()
    {
        m_cannonBulletTemplateBlue = CannonBlue,
        m_cannonBulletTemplateRed = CannonRed,
        m_ghostCannonBulletTemplateBlue = GhostBlue,
        m_ghostCannonBulletTemplateRed = GhostRed,
        m_mortarBullerTemplateBlue = MortarBlue,
        m_mortarBullerTemplateRed = MortarRed,
    };

    /// <summary>Registers every template of the view and puts the battle's sorting layers in order (again is harmless).</summary>
    public static void Register()
    {
        // The sorting layers are set up before anything can be built, because the builders ask
        // SortingLayers for ids while they run.
        SortingLayers.Setup();
        Templates.Register(View, BuildView);
        Templates.Register(PartsView.Template, BuildPart);
        Templates.Register(ShardsView.Template, BuildShard);
        // An arena visual starts as a bare object with no drawn children; the scenery has a
        // template of its own, registered at the end under Meadow.
        Templates.Register(ArenasView.Template, p => WithAabb(new GameObject(ArenasView.Template, p), typeof(VisualArena)));
        Templates.Register(DeathWallsView.Template, BuildDeathWall);
        UnitVisualTemplates.Register();
        // Both sides of a bullet kind share one sprite and one destruction effect; the side's
        // colour reaches only the trail. The last argument decides whether a ghost halo is built
        // at all.
        Templates.Register(CannonBlue, p => BuildBullet(p, CannonBlue, "CannonBullet", s_blue, Hit, false));
        Templates.Register(CannonRed, p => BuildBullet(p, CannonRed, "CannonBullet", s_red, Hit, false));
        Templates.Register(GhostBlue, p => BuildBullet(p, GhostBlue, "GhostCannonBullet", s_blue, GhostHit, true));
        Templates.Register(GhostRed, p => BuildBullet(p, GhostRed, "GhostCannonBullet", s_red, GhostHit, true));
        Templates.Register(MortarBlue, p => BuildBullet(p, MortarBlue, "MortarBullet", s_blue, Explosion, false));
        Templates.Register(MortarRed, p => BuildBullet(p, MortarRed, "MortarBullet", s_red, Explosion, false));
        // The number is the burst's size factor, with the explosion as the unit. A hit at 0.45
        // therefore throws its puffs at 0.54 to 1.89 units a second, where an explosion throws
        // them at 1.2 to 4.2.
        Templates.Register(Explosion, p => BuildEffect(p, Explosion, 1f, s_gold, s_red, s_cream));
        Templates.Register(Hit, p => BuildEffect(p, Hit, 0.45f, s_sand, s_sandShade, s_cream));
        Templates.Register(GhostHit, p => BuildEffect(p, GhostHit, 0.55f, s_ghost, s_ghostShade, s_cream));
        // An ultimate's strike: a burst three times an explosion's, gold on gold, with its own flash.
        Templates.Register(UltimateHit, p => BuildEffect(p, UltimateHit, 1.8f, s_gold, s_goldShade, s_cream));
        Templates.Register(Meadow, BuildMeadow);
    }

    /// <summary>A battle view with its sub-views, pools on and in the fight's mode.</summary>
    public static GameplayView Instantiate(Transform? parent = null)
    {
        // Registering here lets a caller ask for a view without any earlier setup, at the cost of
        // repeating the registration for each view made.
        Register();
        return Templates.Instantiate<GameplayView>(View, parent);
    }

    private static GameObject BuildView(Transform? parent)
    {
        var root = new GameObject(View, parent);
        var view = root.AddComponent<GameplayView>();
        // Each sub-view gets its own child object named after its type, so its visuals can be
        // grouped and found apart from those of its siblings.
        T Sub<T>() where T : Component, new() => new GameObject(typeof(T).Name, root.Transform).AddComponent<T>();
        var arenas = Sub<ArenasView>();
        var parts = Sub<PartsView>();
        var shards = Sub<ShardsView>();
        var bullets = Sub<BulletsView>();
        bullets.templates = Bullets;
        var kings = Sub<KingsView>();
        kings.templates = UnitVisualTemplates.Selector(Gameplay.Blueprints.UnitGroup.King);
        var gadgets = Sub<GadgetsView>();
        gadgets.templates = UnitVisualTemplates.Selector(Gameplay.Blueprints.UnitGroup.Gadget);
        var weapons = Sub<WeaponsView>();
        weapons.templates = UnitVisualTemplates.Selector(Gameplay.Blueprints.UnitGroup.Weapon);
        var deathWalls = Sub<DeathWallsView>();
        var effects = Sub<EffectsView>();
        var attention = Sub<AttentionToFinishEffect>();
        attention.attentionToKingEffectTemplate = UnitVisualTemplates.AttentionToKing;
        var pointer = Sub<ManualTargetDesignatorEffect>();
        pointer.pointerTemplate = UnitVisualTemplates.ManualTargetPointer;
        var emotions = Sub<EmotionsEffect>();
        // SetViews takes the sub-views by position and builds its own walking order, in which
        // effects come before death walls. The order of creation above therefore does not decide
        // the order of updates.
        view.SetViews(arenas, parts, shards, bullets, kings, gadgets, weapons, deathWalls, effects, attention, pointer, emotions);
        return root;
    }

    private static GameObject WithAabb(GameObject go, Type entity)
    {
        // The cast holds only for types derived from VisualEntity; any other type throws here.
        // FindAllElements runs at once, so children that should count towards the box have to
        // exist before this helper is called.
        var visual = (VisualEntity)go.AddComponent(entity);
        var aabb = go.AddComponent<AabbCalculator>();
        aabb.FindAllElements();
        visual.aabbCalculator = aabb;
        return go;
    }

    /// <summary>Gives a visual with effects its updater over every effect below it, and its box.</summary>
    private static void WithUpdater(GameObject go, VisualEntity visual)
    {
        // Called last by the builders: Refresh gathers the effects already below the object, and a
        // trail, halo or particle system added afterwards would need another Refresh to be driven.
        var updater = go.AddComponent<VisualEffectsUpdater>();
        updater.Refresh();
        visual.visualEffectsUpdater = updater;
        var aabb = go.AddComponent<AabbCalculator>();
        aabb.FindAllElements();
        visual.aabbCalculator = aabb;
    }

    private static GameObject BuildPart(Transform? parent)
    {
        var go = new GameObject(PartsView.Template, parent);
        // Both meshes are made empty here. VisualPart.Init fills them and sets their sorting,
        // since the material and shape are known only when a part is bound to the visual.
        var outline = VisualPartMesh.Create("Outline", go.Transform);
        var main = VisualPartMesh.Create("Main", go.Transform);
        WithAabb(go, typeof(VisualPart));
        // The component is certain to be there, because WithAabb has just added it. The meshes
        // must be handed over before the first Init, which skips drawing any mesh it does not
        // have.
        go.GetComponent<VisualPart>()!.SetMeshes(outline, main);
        return go;
    }

    private static GameObject BuildShard(Transform? parent)
    {
        var go = new GameObject(ShardsView.Template, parent);
        // The group sorts the shard as one item among the parts. VisualShard.Init changes only the
        // group's order and layer, so the outline's -1 keeps it behind the main mesh inside the
        // group for the visual's whole life.
        var group = go.AddComponent<SortingGroup>();
        var outline = VisualPartMesh.Create("Outline", go.Transform);
        outline.sortingOrder = -1;
        var main = VisualPartMesh.Create("Main", go.Transform);
        WithAabb(go, typeof(VisualShard));
        go.GetComponent<VisualShard>()!.SetMeshes(outline, main, group);
        return go;
    }


    private static GameObject BuildBullet(Transform? parent, string name, string sprite, Color side, string effect, bool ghost)
    {
        var go = new GameObject(name, parent);
        var trail = new GameObject("Trail", go.Transform).AddComponent<TrailRenderer>();
        trail.Time = 0.22f;
        trail.StartWidth = 0.55f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.08f;
        // The trail narrows to nothing and fades from three quarters opaque to clear in the side's
        // colour, which is what tells the two sides' shots apart.
        trail.ColorGradient = new Gradient(side.WithAlpha(0.75f), side.WithAlpha(0f));
        trail.SortingLayerID = SortingLayers.Id(SortingLayers.BULLETS);
        var picture = new GameObject("Picture", go.Transform);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = SpriteLibrary.Get(sprite);
        renderer.SortingLayerID = SortingLayers.Id(SortingLayers.BULLETS);
        // Raised above the trail and the halos, which share the layer and set no order of their
        // own.
        renderer.SortingOrder = 1;
        // The bullet's scale is its diameter: the picture is one unit across, its ink ring a little more.
        float size = renderer.Sprite?.WorldSize.X ?? 1f;
        // Dividing by the sprite's width makes the picture 1.35 units across whatever the image
        // size: a sprite 2.7 units wide gets a scale of 0.5. Without a sprite the width counts as
        // 1, and the floor of 0.01 keeps a zero width from dividing by zero.
        picture.Transform.LocalScale = Vector2.One * (1.35f / Math.Max(size, 0.01f));
        // A ghostly shot shimmers, an ultimate one burns gold around the ball; each shows while it is so.
        var ghostGlow = ghost ? Glow(go.Transform, "GhostGlow", renderer, s_ghost.WithAlpha(0.45f), 1.6f) : null;
        // Halos are made only after the picture has its sprite and scale, because Glow copies
        // both. With the picture at 1.35 units, the ghost halo comes out at 2.16 and this one at
        // about 2.57.
        var ultimateGlow = Glow(go.Transform, "UltimateGlow", renderer, s_gold.WithAlpha(0.6f), 1.9f);
        var bullet = (VisualBullet)go.AddComponent(typeof(VisualBullet));
        bullet.destructionEffectTemplate = effect;
        // Stays null for bullets that are not ghosts, so code that switches this halo has to
        // accept a missing one.
        bullet.ghostEffect = ghostGlow;
        bullet.ultimateEffect = ultimateGlow;
        WithUpdater(go, bullet);
        return go;
    }

    /// <summary>A switched-off halo of the ball's own picture, larger and tinted.</summary>
    private static GameObject Glow(Transform parent, string name, SpriteRenderer ball, Color color, float scale)
    {
        var go = new GameObject(name, parent);
        var glow = go.AddComponent<SpriteRenderer>();
        glow.Sprite = ball.Sprite;
        glow.Color = color;
        glow.SortingLayerID = ball.SortingLayerID;
        // The factor multiplies the ball's own scale, so the halo keeps its proportion to the ball
        // for any sprite size.
        go.Transform.LocalScale = ball.Transform.LocalScale * scale;
        go.SetActive(false);
        return go;
    }

    private static ParticleSystem Particles(Transform parent, string name, uint seed)
    {
        // The common base of every emitter here: no start on its own, no loop and no steady rate,
        // so a system emits nothing until its caller adds a burst or a rate. Size over lifetime is
        // switched on, but its curve is left to the caller. The fixed seed gives each emitter its
        // own repeatable pattern.
        var system = new GameObject(name, parent).AddComponent<ParticleSystem>();
        system.Main.PlayOnAwake = false;
        system.Main.Loop = false;
        system.Main.SimulationSpace = ParticleSystemSimulationSpace.Local;
        system.Emission.RateOverTime = 0;
        system.SizeOverLifetime.Enabled = true;
        system.SortingLayerID = SortingLayers.Id(SortingLayers.EFFECTS);
        system.RandomSeed = seed;
        return system;
    }

    /// <summary>A burst of flame-coloured puffs, bright sparks and a little smoke; its size scales everything.</summary>
    private static GameObject BuildEffect(Transform? parent, string name, float size, Color light, Color dark, Color spark)
    {
        // The size factor stretches the puffs and most of the smoke, but leaves particle counts,
        // lifetimes, the sparks' own size and radius and the smoke's slowest speed as they are. A
        // larger burst therefore spreads wider without costing more particles.
        var go = new GameObject(name, parent);
        var puffs = Particles(go.Transform, "Puffs", 7);
        puffs.Main.Duration = 0.2f;
        puffs.Main.StartLifetime = new MinMaxFloat(0.35f, 0.7f);
        puffs.Main.StartSpeed = new MinMaxFloat(1.2f * size, 4.2f * size);
        puffs.Main.StartSize = new MinMaxFloat(0.45f * size, 1.1f * size);
        puffs.Main.StartColor = new MinMaxColor(light, dark);
        // Negative gravity lets the puffs drift upwards, while the sparks below have a positive
        // value and fall.
        puffs.Main.GravityModifier = -0.05f;
        puffs.Shape.ShapeType = ParticleSystemShapeType.Circle;
        puffs.Shape.Radius = 0.25f * size;
        puffs.Emission.Bursts.Add(new ParticleBurst(0, new MinMaxFloat(14, 20)));
        puffs.SizeOverLifetime.Size = AnimationCurve.Linear(0, 1, 1, 0.2f);

        var sparks = Particles(go.Transform, "Sparks", 13);
        sparks.Main.Duration = 0.1f;
        sparks.Main.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
        sparks.Main.StartSpeed = new MinMaxFloat(4f * size, 8f * size);
        sparks.Main.StartSize = new MinMaxFloat(0.1f, 0.2f);
        sparks.Main.StartColor = new MinMaxColor(spark, light);
        sparks.Main.GravityModifier = 0.6f;
        sparks.Shape.ShapeType = ParticleSystemShapeType.Circle;
        sparks.Shape.Radius = 0.1f;
        sparks.Emission.Bursts.Add(new ParticleBurst(0, new MinMaxFloat(8, 14)));
        sparks.SortingOrder = 1;

        var smoke = Particles(go.Transform, "Smoke", 21);
        smoke.Main.Duration = 0.3f;
        smoke.Main.StartLifetime = new MinMaxFloat(0.6f, 1.1f);
        smoke.Main.StartSpeed = new MinMaxFloat(0.4f, 1.2f * size);
        smoke.Main.StartSize = new MinMaxFloat(0.5f * size, 1.2f * size);
        smoke.Main.StartColor = new MinMaxColor(s_stoneShade.WithAlpha(0.7f), s_ink.WithAlpha(0.45f));
        smoke.Main.GravityModifier = -0.12f;
        smoke.Shape.ShapeType = ParticleSystemShapeType.Circle;
        smoke.Shape.Radius = 0.3f * size;
        // The smoke starts 0.05 seconds after the flash and sits behind the puffs, so it shows as
        // they shrink. The delay has to stay inside the system's duration of 0.3.
        smoke.Emission.Bursts.Add(new ParticleBurst(0.05f, new MinMaxFloat(4, 7)));
        smoke.SizeOverLifetime.Size = AnimationCurve.Linear(0, 0.6f, 1, 1.2f);
        smoke.SortingOrder = -1;

        var effect = (VisualEffect)go.AddComponent(typeof(VisualEffect));
        // Ending by finished particles works because all three systems have only bursts and do not
        // loop; a looping emitter added here would keep the effect alive.
        effect.destructionCondition = VisualEffect.DestructionCondition.ParticlesFinished;
        WithUpdater(go, effect);
        return go;
    }

    /// <summary>A looping emitter along a line, shooting up from it.</summary>
    private static ParticleSystem FireLine(Transform parent, string name, uint seed, Vector2 at, float width, float rate, int maxParticles)
    {
        // Reuses the burst setup and then turns looping back on with a steady rate. The cap has to
        // exceed rate times lifetime, or emission stalls and the line shows gaps.
        var system = Particles(parent, name, seed);
        system.Transform.LocalPosition = at;
        system.Main.Loop = true;
        system.Main.Duration = 1f;
        system.Main.MaxParticles = maxParticles;
        system.Shape.ShapeType = ParticleSystemShapeType.Edge;
        system.Shape.EdgeLength = width;
        system.Emission.RateOverTime = rate;
        return system;
    }

    /// <summary>Flames licking up along the whole ground and embers rising from them.</summary>
    private static GameObject BuildDeathWall(Transform? parent)
    {
        // The size and offset come from the simulation's settings when the template is built, so
        // the fire matches the wall the simulation uses.
        var size = SimulationTemplates.settings.deathWallSize;
        var offset = SimulationTemplates.settings.deathWallOffset;
        var go = new GameObject(DeathWallsView.Template, parent);
        // The wall's trigger rises from below the ground; the fire starts at the ground's face.
        var ground = offset + new Vector2(0f, -size.Y / 2f + 1f);
        // Shared by the glow and the flames, which fade out in place of vanishing at full colour;
        // the embers do without it.
        var fade = new Gradient(Color.White, Color.White.WithAlpha(0f));
        var glow = FireLine(go.Transform, "Glow", 37, ground, size.X, size.X * 4f, 400);
        glow.Main.StartLifetime = new MinMaxFloat(0.6f, 1.1f);
        glow.Main.StartSpeed = new MinMaxFloat(0.6f, 1.6f);
        glow.Main.StartSize = new MinMaxFloat(1.4f, 2.6f);
        glow.Main.StartColor = new MinMaxColor(s_goldShade.WithAlpha(0.55f), s_red.WithAlpha(0.45f));
        glow.Main.GravityModifier = -0.05f;
        glow.ColorOverLifetime.Enabled = true;
        glow.ColorOverLifetime.Color = fade;
        glow.SizeOverLifetime.Size = AnimationCurve.Linear(0, 0.8f, 1, 1.2f);
        glow.SortingOrder = -1;

        // The rate grows with the width, so the fire is equally dense on any arena. At a width of
        // 40 this gives 480 flames a second, and with a mean life of 0.675 seconds about 324
        // alive, well under the cap of 900.
        var flames = FireLine(go.Transform, "Flames", 31, ground, size.X, size.X * 12f, 900);
        flames.Main.StartLifetime = new MinMaxFloat(0.45f, 0.9f);
        flames.Main.StartSpeed = new MinMaxFloat(1.5f, 3.8f);
        flames.Main.StartSize = new MinMaxFloat(0.6f, 1.3f);
        flames.Main.StartColor = new MinMaxColor(s_gold, s_red);
        flames.Main.GravityModifier = -0.2f;
        flames.ColorOverLifetime.Enabled = true;
        flames.ColorOverLifetime.Color = fade;
        flames.SizeOverLifetime.Size = AnimationCurve.Linear(0, 1, 1, 0.15f);

        var embers = FireLine(go.Transform, "Embers", 41, ground, size.X, size.X * 1.5f, 300);
        embers.Main.StartLifetime = new MinMaxFloat(1.2f, 2.4f);
        embers.Main.StartSpeed = new MinMaxFloat(2.5f, 5f);
        embers.Main.StartSize = new MinMaxFloat(0.08f, 0.18f);
        embers.Main.StartColor = new MinMaxColor(s_cream, s_gold);
        embers.Main.GravityModifier = -0.1f;
        embers.SortingOrder = 1;

        var wall = (VisualDeathWall)go.AddComponent(typeof(VisualDeathWall));
        WithUpdater(go, wall);
        return go;
    }

    /// <summary>The meadow: sky, a far sea, and the grassy ground between its two cliffs.</summary>
    private static GameObject BuildMeadow(Transform? parent)
    {
        // Two sorting layers split the scene: sky and sea use the arena's layer, and the ground
        // strips use their own. Within a layer the lower order is drawn first, so the sea at -20
        // covers the sky at -30.
        var go = new GameObject(Meadow, parent);
        int layer = SortingLayers.Id(SortingLayers.ARENA);
        // Sky: a tall band, pale at the horizon.
        Quad(go.Transform, "Sky", new Vector2(-80f, -2f), new Vector2(80f, 90f), Hex(0x9FE0F5), Hex(0x4FA8E0), layer, -30);
        var sea = new GameObject("Sea", go.Transform).AddComponent<SpriteRenderer>();
        sea.Sprite = SpriteLibrary.Get("Sea");
        sea.SortingLayerID = layer;
        sea.SortingOrder = -20;
        // The sprite is stretched to 120 by 2.2 units whatever its own size. If it is missing, the
        // object stays with no picture and the scale is left alone, which avoids reading a size
        // that is not there.
        if (sea.Sprite is { } seaSprite)
        {
            float w = seaSprite.WorldSize.X, h = seaSprite.WorldSize.Y;
            sea.Transform.LocalPosition = new Vector2(0f, 0.2f);
            sea.Transform.LocalScale = new Vector2(120f / w, 2.2f / h);
        }
        // Ground: earth under a grass top, drawn in front of the castles, so pieces falling into it vanish.
        int ground = SortingLayers.Id(SortingLayers.GROUND);
        // Deep and wide enough for the camera framing castles far apart on an upright screen.
        Quad(go.Transform, "Earth", new Vector2(-80f, -90f), new Vector2(80f, -0.15f), s_sand, s_sandShade, ground, -10);
        // Height 0 is the ground's face. The grass runs from there down to -0.35 and overlaps the
        // earth, which starts at -0.15, so no gap can open between them; order -9 over -10 puts
        // the grass on top. The shade and the ink line then continue downwards edge to edge.
        Quad(go.Transform, "Grass", new Vector2(-80f, -0.35f), new Vector2(80f, 0f), s_grass, s_grass, ground, -9);
        Quad(go.Transform, "GrassShade", new Vector2(-80f, -0.55f), new Vector2(80f, -0.35f), s_grassShade, s_grassShade, ground, -9);
        Quad(go.Transform, "GrassLine", new Vector2(-80f, -0.6f), new Vector2(80f, -0.55f), s_ink, s_ink, ground, -9);
        Quad(go.Transform, "Horizon", new Vector2(-80f, -0.04f), new Vector2(80f, 0f), s_ink, s_ink, ground, -9);
        return go;
    }

    /// <summary>
    /// Draws a rectangle between two corners with a vertical blend. Passing the same colour twice
    /// gives a flat strip.
    /// </summary>
    private static void Quad(Transform parent, string name, Vector2 min, Vector2 max, Color top, Color bottom, int layer, int order)
    {
        var go = new GameObject(name, parent);
        var renderer = go.AddComponent<MeshRenderer>();
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(new[] { new Vector3(min.X, min.Y, 0), new Vector3(max.X, min.Y, 0), new Vector3(max.X, max.Y, 0), new Vector3(min.X, max.Y, 0) });
        // Colours follow the vertex order: the first two corners are the lower edge and the last
        // two the upper one. Reordering the vertices means reordering these and the triangle
        // indices as well.
        mesh.SetColors(new[] { bottom, bottom, top, top });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.RecalculateBounds();
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        renderer.SortingLayerID = layer;
        renderer.SortingOrder = order;
    }
}

/*
 * Builds in code the object trees that draw units in battle, along with the mark over a king and
 * the manual-target pointer. Register comes first: it hands Templates a builder per template name
 * and, for units, notes the component type that Produces later reads. A unit's builder starts from
 * Body, adds its own parts and components, and calls Finish to attach the effects updater and
 * bounds calculator. The clips find their targets by path, such as "Body/Fear", so object names in
 * the builders and paths in the clips must change together.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;

namespace Game.Battle.View;

/// <summary>
/// The templates of the units' visuals (per type and side), their animators, the attention mark and
/// the manual-target pointer.
/// </summary>
public static class UnitVisualTemplates
{
    /// <summary>
    /// Serves both as the key Register stores the builder under and as the name Marker gives the
    /// built object and its controller.
    /// </summary>
    public const string AttentionToKing = "Effect/AttentionToKing";
    public const string ManualTargetPointer = "Effect/ManualTargetPointer";

    /// <summary>How tall a unit's picture stands, in world units.</summary>
    public const float Height = 0.85f;

    /// <summary>
    /// Filled by Character and Weapon while Register runs. The attention mark and the pointer are
    /// not entered, so Produces answers false for them, as it does before Register has run.
    /// </summary>
    private static readonly Dictionary<string, Type> s_visualTypes = new();
    private static readonly Color s_opponentTint = new(1f, 0.88f, 0.86f);
    private static readonly Color s_purple = BattleViewTemplates.Hex(0xA25BDB), s_cream = BattleViewTemplates.Hex(0xFFF6E0);
    private static readonly Color s_blue = BattleViewTemplates.Hex(0x3F8FE6), s_red = BattleViewTemplates.Hex(0xE8473F);
    private static readonly Color s_gold = BattleViewTemplates.Hex(0xFFCB3D);
    /// <summary>
    /// Made by the first character or weapon built and shared by those built later, so a change to
    /// one of these controllers reaches all units that use it.
    /// </summary>
    private static AnimatorController? s_character, s_barrel;

    /// <summary>Whether the named template makes a visual of that type (or one derived from it).</summary>
    public static bool Produces(string template, Type visualType) =>
        s_visualTypes.TryGetValue(template, out var type) && visualType.IsAssignableFrom(type);

    /// <summary>
    /// King for the player gives "VisualUnit/KingBlue"; a side that is not the player gives "Red".
    /// Register and Selector both come through here, which keeps their keys equal.
    /// </summary>
    public static string Name(UnitType type, PlayerId side) => $"VisualUnit/{type}{(side.Equals(PlayerId.Player) ? "Blue" : "Red")}";

    /// <summary>
    /// Lists a blue and a red template name for each unit type of the group, in the order of
    /// GetUnits, with the gadgets' UnitType.None entry last. The names are composed, not looked up,
    /// so an entry may name a template that was not registered; Produces tells the two apart.
    /// </summary>
    public static VisualUnitSelector Selector(UnitGroup group)
    {
        var selector = new VisualUnitSelector();
        foreach (var type in UnitTypeExtensions.GetUnits())
        {
            if (type.GetGroup() != group) continue;
            selector.templates.Add(new VisualUnitSelector.Templates
            {
                unitType = type, blueTemplate = Name(type, PlayerId.Player), redTemplate = Name(type, PlayerId.Opponent),
            });
        }
        // Gadgets without a look of their own stand as a plain character.
        if (group == UnitGroup.Gadget)
            selector.templates.Add(new VisualUnitSelector.Templates
            {
                unitType = UnitType.None, blueTemplate = "VisualUnit/DummyBlue", redTemplate = "VisualUnit/DummyRed",
            });
        return selector;
    }

    /// <summary>
    /// Nine unit templates for each of two sides make 18, plus the two markers. The second argument
    /// is a picture name, kept apart from the key. A new unit needs its line inside the loop to get
    /// both colours.
    /// </summary>
    public static void Register()
    {
        foreach (var side in new[] { PlayerId.Player, PlayerId.Opponent })
        {
            Character<VisualKing>(Name(UnitType.King, side), "King", side, area: false);
            Character<VisualShield>(Name(UnitType.Shield, side), "Shield", side, area: true);
            Character<VisualTelekinetic>(Name(UnitType.Telecinetic, side), "Telecinetic", side, area: true);
            Character<VisualTrumpeter>(Name(UnitType.Trumpeter, side), "Trumpeter", side, area: true);
            // Borrows the king's picture. The keys are spelled out because Name would give
            // "VisualUnit/NoneBlue" for UnitType.None; they must match the pair written in
            // Selector.
            Character<VisualDummyCharacter>(side.Equals(PlayerId.Player) ? "VisualUnit/DummyBlue" : "VisualUnit/DummyRed", "King", side, area: false);
            Weapon<VisualBarrelWeapon>(Name(UnitType.Cannon, side), "Cannon", side);
            Weapon<VisualBarrelWeapon>(Name(UnitType.Mortar, side), "Mortar", side);
            Weapon<VisualBarrelWeapon>(Name(UnitType.GhostCannon, side), "GhostCannon", side);
            Weapon<VisualLaser>(Name(UnitType.Laser, side), "Laser", side);
        }
        Templates.Register(AttentionToKing, BuildAttentionMark);
        Templates.Register(ManualTargetPointer, BuildPointer);
    }

    /// <summary>
    /// Nothing is built here: the lambda keeps the arguments, and pictures and controllers are
    /// fetched when the template is made. T is bound just to Component, but BuildCharacter casts it
    /// to VisualEntity, so another kind of component compiles and then throws when built.
    /// </summary>
    private static void Character<T>(string name, string sprite, PlayerId side, bool area) where T : Component
    {
        s_visualTypes[name] = typeof(T);
        Templates.Register(name, parent => BuildCharacter<T>(parent, name, sprite, side, area));
    }

    /// <summary>
    /// The sprite argument is a stem: BuildWeapon adds "Body" and "Barrel" to it for the two
    /// pictures and passes it bare to BarrelOf.
    /// </summary>
    private static void Weapon<T>(string name, string sprite, PlayerId side) where T : VisualBarrelWeapon
    {
        s_visualTypes[name] = typeof(T);
        Templates.Register(name, parent => BuildWeapon<T>(parent, name, sprite, side));
    }

    /// <summary>The unit's picture under a "Body" its animator moves; the other side faces left, a little redder.</summary>
    private static (Transform body, SpriteRenderer picture) Body(GameObject go, string sprite, PlayerId side)
    {
        // Two levels are needed because the clips write the scale of "Body". The scale that fits
        // the picture sits on "Picture" below it, where an animation cannot overwrite it.
        var body = new GameObject("Body", go.Transform);
        var picture = new GameObject("Picture", body.Transform).AddComponent<SpriteRenderer>();
        picture.Sprite = SpriteLibrary.Get(sprite);
        picture.SortingLayerID = SortingLayers.Id(SortingLayers.UNITS);
        // Scales width and height alike so the picture stands Height tall: a sprite 1.7 units high
        // gets 0.85 / 1.7 = 0.5. With no sprite the height counts as 1, and a height of zero or
        // less leaves the scale at 1, avoiding a division by zero.
        float h = picture.Sprite?.WorldSize.Y ?? 1f;
        picture.Transform.LocalScale = Vector2.One * (h > 0f ? Height / h : 1f);
        // The pictures have their pivot at the feet, and a unit stands on the point it is placed at
        // (its body's box rises from there): the picture sits on that point, inside its cell.
        picture.Transform.LocalPosition = Vector2.Zero;
        bool opponent = !side.Equals(PlayerId.Player);
        // Mirrors the picture alone, not its transform, so parts placed beside it must be mirrored
        // by hand, as BuildWeapon does with its facing sign.
        picture.FlipX = opponent;
        picture.Color = opponent ? s_opponentTint : Color.White;
        return (body.Transform, picture);
    }

    private static GameObject BuildCharacter<T>(Transform? parent, string name, string sprite, PlayerId side, bool area) where T : Component
    {
        var go = new GameObject(name, parent);
        var (body, _) = Body(go, sprite, side);
        Bubble(body, "Fear", "EmotionFear");
        Bubble(body, "Joy", "EmotionJoy");
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = s_character ??= CharacterAnimator();
        var controller = go.AddComponent<CharacterController>();
        controller.animator = animator;
        var effects = new List<AUnitEffect>();
        // Stays null for a unit without an area; the gadget visuals test for that before they
        // touch it.
        AreaUnitEffect? areaEffect = null;
        if (area)
        {
            areaEffect = Area(go, sprite == "Shield" ? s_blue : sprite == "Trumpeter" ? s_gold : s_purple);
            effects.Add(areaEffect);
        }
        var visual = (Component)go.AddComponent(typeof(T));
        // Runs before the switch below fills in the visual's fields, so Finish must not depend on
        // them.
        Finish(go, (VisualEntity)visual);
        // VisualKing and VisualGadget close VisualCharacter over different unit types and so share
        // no base class through which these fields could be set once. Shield, telekinetic,
        // trumpeter and dummy derive from VisualGadget and take its case.
        switch (visual)
        {
            case VisualKing king:
                king.animations = controller;
                king.destructionEffectTemplate = BattleViewTemplates.Hit;
                king.unitEffects = effects.ToArray();
                break;
            case VisualGadget gadget:
                gadget.animations = controller;
                gadget.destructionEffectTemplate = BattleViewTemplates.Hit;
                // The same object also sits in unitEffects: the array gets it initialised and
                // updated with the unit, while this reference lets the gadget set its radius and
                // show it.
                gadget.areaEffect = areaEffect;
                gadget.unitEffects = effects.ToArray();
                break;
        }
        return go;
    }

    /// <summary>
    /// Where each weapon's barrel turns in its body's picture (pixels from the picture's top left), the
    /// turn its picture was drawn at (degrees from straight up, counter-clockwise, for the side facing
    /// right) and whether it stands in front of the body.
    /// </summary>
    private static (Vector2 pivot, float restAngle, bool inFront) BarrelOf(string sprite) => sprite switch
    {
        "Cannon" => (new Vector2(38, 74), -66f, true),
        "Mortar" => (new Vector2(64, 64), -28f, false),
        "GhostCannon" => (new Vector2(62, 66), -68f, false),
        _ => (new Vector2(64, 36), 0f, true),
    };

    private static GameObject BuildWeapon<T>(Transform? parent, string name, string sprite, PlayerId side) where T : VisualBarrelWeapon
    {
        var go = new GameObject(name, parent);
        var (body, picture) = Body(go, sprite + "Body", side);
        var weapon = (T)go.AddComponent(typeof(T));
        // The body kicks back on a shot; the barrel, drawn apart, turns with the physical one.
        var (pivot, restAngle, inFront) = BarrelOf(sprite);
        // Mirrors sideways offsets and angles for the opponent, to match the flipped picture.
        float facing = side.Equals(PlayerId.Player) ? 1f : -1f;
        // World units covered by one picture pixel after fitting: a scale of 0.5 at 100 pixels per
        // unit gives 0.005.
        float pixel = picture.Transform.LocalScale.X / (picture.Sprite?.PixelsPerUnit ?? 100f);
        // Hangs under the body, so the squash of a shot carries the barrel along.
        var barrel = new GameObject("Barrel", body);
        // Turns a pixel counted from the top left into an offset from the feet, at column 64 and
        // row 128, with y pointing up. The cannon's (38, 74) becomes (-26, 54) pixels, or (-0.13,
        // 0.27) at 0.005 per pixel; for the opponent x becomes +0.13.
        barrel.Transform.LocalPosition = picture.Transform.LocalPosition + new Vector2((pivot.X - 64f) * facing, 128f - pivot.Y) * pixel;
        var barrelPicture = new GameObject("BarrelPicture", barrel.Transform).AddComponent<SpriteRenderer>();
        barrelPicture.Sprite = SpriteLibrary.Get(sprite + "Barrel");
        barrelPicture.SortingLayerID = picture.SortingLayerID;
        barrelPicture.SortingOrder = picture.SortingOrder + (inFront ? 1 : -1);
        // Copied from the body, not worked out from the barrel's own height, so that pixels of
        // both pictures stay the same size and the pivot still fits.
        barrelPicture.Transform.LocalScale = picture.Transform.LocalScale;
        barrelPicture.FlipX = picture.FlipX;
        barrelPicture.Color = picture.Color;
        weapon.@base = go.Transform;
        weapon.barrel = barrel.Transform;
        weapon.hasRotation = true;
        // A flipped picture leans the other way: the cannon's -66 degrees becomes +66 for the
        // opponent. SyncBarrelAngle returns to this value whenever no fight aims the weapon.
        weapon.restAngle = restAngle * facing;
        barrel.Transform.LocalRotation = weapon.restAngle;
        // Attached to the root so that the kick of the body does not distort it. It stays hidden
        // until VisualWeapon.CustomUpdate finds the turn-by-turn experiment on and this weapon's
        // turn come.
        var selection = new GameObject("TurnByTurnSelection", go.Transform);
        Ring(selection.Transform, "Ring", 0.55f, 0.07f, s_gold);
        selection.SetActive(false);
        weapon.turnByTurnSelection = selection;
        var animator = go.AddComponent<Animator>();
        // VisualBarrelWeapon.OnStartShoot fires this controller's "Shot" trigger. VisualLaser
        // overrides that method without calling the base, so its shot shows the ray in place of
        // the kick.
        animator.RuntimeAnimatorController = s_barrel ??= BarrelAnimator();
        weapon.barrelAnimator = animator;
        weapon.destructionEffectTemplate = BattleViewTemplates.Explosion;
        weapon.unitEffects = [Speedup(go)];
        if (weapon is VisualLaser laser)
        {
            // Left active, so the charge glows from the start; VisualLaser hides it when a shot
            // starts and shows it again when the shot ends.
            var charge = Disc(body, "ChargeFx", 0.16f, s_purple.WithAlpha(0.85f), 2);
            charge.Transform.LocalPosition = new Vector2(0.28f * facing, 0.18f + Height * 0.5f);
            laser.chargeFx = charge;
            laser.ray = Ray(go);
        }
        Finish(go, weapon);
        return go;
    }

    /// <summary>
    /// Call it once the child objects are attached, since Refresh and FindAllElements run here, and
    /// a part added later does not exist yet when they do.
    /// </summary>
    private static void Finish(GameObject go, VisualEntity visual)
    {
        var updater = go.AddComponent<VisualEffectsUpdater>();
        updater.Refresh();
        visual.visualEffectsUpdater = updater;
        var aabb = go.AddComponent<AabbCalculator>();
        aabb.FindAllElements();
        visual.aabbCalculator = aabb;
    }

    /// <summary>
    /// The name must be the last step of the clip path, "Body/Fear" or "Body/Joy", through which
    /// Pose switches the bubble on and off.
    /// </summary>
    private static void Bubble(Transform body, string name, string sprite)
    {
        var bubble = new GameObject(name, body).AddComponent<SpriteRenderer>();
        bubble.Sprite = SpriteLibrary.Get(sprite);
        bubble.SortingLayerID = SortingLayers.Id(SortingLayers.EFFECTS);
        bubble.SortingOrder = 5;
        float w = bubble.Sprite?.WorldSize.X ?? 1f;
        // Makes the bubble 0.8 units wide whatever its sprite: a width of 2 gives a scale of 0.4.
        // The floor of 0.01 prevents a division by zero.
        bubble.Transform.LocalScale = Vector2.One * (0.8f / Math.Max(0.01f, w));
        bubble.Transform.LocalPosition = new Vector2(0.3f, Height * 0.95f);
        bubble.GameObject.SetActive(false);
    }

    /// <summary>
    /// The glow's visibility belongs to SpeedupUnitEffect, which hides it in Init and decides it
    /// anew on each update.
    /// </summary>
    private static SpeedupUnitEffect Speedup(GameObject go)
    {
        var glow = Disc(go.Transform, "Speedup", 0.55f, s_gold.WithAlpha(0.35f), -1);
        var effect = go.AddComponent<SpeedupUnitEffect>();
        effect.effect = glow;
        return effect;
    }

    /// <summary>
    /// The shapes have radius 0.5, a diameter of 1, because AreaUnitEffect.SetRadius scales "Area"
    /// by twice the reach: a reach of 3 gives scale 6 and 0.5 * 6 = 3. The gameplay look has its
    /// own object below, so its pop-in scale multiplies the reach without replacing it.
    /// </summary>
    private static AreaUnitEffect Area(GameObject go, Color colour)
    {
        var area = new GameObject("Area", go.Transform);
        var gameplay = new GameObject("GameplayArea", area.Transform);
        Disc(gameplay.Transform, "Fill", 0.5f, colour.WithAlpha(0.1f), -3, SortingLayers.EFFECTS);
        Ring(gameplay.Transform, "Edge", 0.5f, 0.045f, colour.WithAlpha(0.6f));
        var workshop = new GameObject("WorkshopArea", area.Transform);
        Ring(workshop.Transform, "Edge", 0.5f, 0.05f, colour.WithAlpha(0.5f));
        var effect = go.AddComponent<AreaUnitEffect>();
        effect.area = area.Transform;
        effect.gameplayArea = gameplay;
        effect.workshopArea = workshop;
        return effect;
    }

    private static VisualRay Ray(GameObject go)
    {
        var rayObject = new GameObject("Ray", go.Transform);
        int layer = SortingLayers.Id(SortingLayers.EFFECTS);
        LineRenderer Line(string name, float width, Color colour, int order)
        {
            var line = new GameObject(name, rayObject.Transform).AddComponent<LineRenderer>();
            // VisualRay.SetPoints passes world points, so the weapon's own position and turn must
            // not be applied to them again.
            line.UseWorldSpace = true;
            line.StartWidth = line.EndWidth = width;
            line.StartColor = line.EndColor = colour;
            line.SortingLayerID = layer;
            line.SortingOrder = order;
            line.PositionCount = 2;
            return line;
        }
        var glow = Line("Glow", 0.42f, s_purple.WithAlpha(0.55f), 10);
        var core = Line("Core", 0.14f, s_cream, 11);
        var start = Disc(rayObject.Transform, "StartFx", 0.2f, s_cream, 12, SortingLayers.EFFECTS);
        var end = Disc(rayObject.Transform, "EndFx", 0.32f, s_purple.WithAlpha(0.8f), 12, SortingLayers.EFFECTS);
        var ray = rayObject.AddComponent<VisualRay>();
        ray.startFx = start.Transform;
        ray.endFx = end.Transform;
        // Assign this after the line widths are set: the setter records each StartWidth, and
        // SetPoints multiplies those records by the ray's scale to widen a shot.
        ray.rays = [glow, core];
        // Comes after the end glows and lines are assigned, because SetEnabled hides the parts the
        // ray already knows.
        ray.SetEnabled(false);
        return ray;
    }

    /// <summary>
    /// Builds a flat disc as a fan of 32 triangles around a centre vertex, with a new mesh on each
    /// call. The radius is in the parent's units, so scaling a parent scales the disc.
    /// </summary>
    private static GameObject Disc(Transform parent, string name, float radius, Color colour, int order, string layer = SortingLayers.UNITS)
    {
        const int segments = 32;
        var go = new GameObject(name, parent);
        // One more than the rim needs: index 0 is the centre and keeps its default of (0, 0, 0),
        // while rim points take 1 to 32.
        var vertices = new Vector3[segments + 1];
        var colours = new Color[segments + 1];
        var triangles = new int[segments * 3];
        colours[0] = colour;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            vertices[i + 1] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
            colours[i + 1] = colour;
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            // The last triangle closes the circle: i = 0 gives (0, 1, 2), and i = 31 gives (0, 32,
            // 1), since vertex 33 does not exist.
            triangles[i * 3 + 2] = i + 1 == segments ? 1 : i + 2;
        }
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(vertices);
        mesh.SetColors(colours);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SortingLayerID = SortingLayers.Id(layer);
        renderer.SortingOrder = order;
        return go;
    }

    /// <summary>
    /// Draws a circle of 48 points, 7.5 degrees apart. Loop joins the last to the first, so the
    /// first is not repeated. Local space lets the circle grow with its parent, which the area's
    /// reach relies on.
    /// </summary>
    private static void Ring(Transform parent, string name, float radius, float width, Color colour)
    {
        const int segments = 48;
        var line = new GameObject(name, parent).AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Loop = true;
        line.StartWidth = line.EndWidth = width;
        line.StartColor = line.EndColor = colour;
        line.SortingLayerID = SortingLayers.Id(SortingLayers.EFFECTS);
        // One above the area's fill at -3 in the same layer, so the edge is drawn over it.
        line.SortingOrder = -2;
        line.PositionCount = segments;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            line.SetPosition(i, new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }

    private static AnimationCurve Keys(params (float t, float v)[] keys) =>
        new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());

    /// <summary>A clip of the body's pose and which bubble shows.</summary>
    private static AnimationClip Pose(string name, bool loop, AnimationCurve y, AnimationCurve rotation, AnimationCurve scaleX,
        AnimationCurve scaleY, bool fear, bool joy)
    {
        // Each pose writes the same six properties, even those it leaves at rest, so entering a
        // state clears what the last one set; Idle, for instance, switches both bubbles off.
        var clip = new AnimationClip(name) { WrapMode = loop ? WrapMode.Loop : WrapMode.ClampForever };
        clip.SetCurve("Body", "Transform", "LocalPosition.y", y);
        clip.SetCurve("Body", "Transform", "LocalRotation", rotation);
        clip.SetCurve("Body", "Transform", "LocalScale.x", scaleX);
        clip.SetCurve("Body", "Transform", "LocalScale.y", scaleY);
        // A flag becomes a flat curve, 1 for shown and 0 for hidden, with equal keys at both ends
        // so that no value in between appears.
        clip.SetCurve("Body/Fear", "GameObject", "IsActive", Keys((0f, fear ? 1f : 0f), (1f, fear ? 1f : 0f)));
        clip.SetCurve("Body/Joy", "GameObject", "IsActive", Keys((0f, joy ? 1f : 0f), (1f, joy ? 1f : 0f)));
        return clip;
    }

    /// <summary>Idle breathing; fear trembles; joy hops; the ability pose swells.</summary>
    private static AnimatorController CharacterAnimator()
    {
        var c = new AnimatorController("Character");
        foreach (var p in new[] { "EmotionFear", "EmotionJoy", "Ability0", nameof(CharacterController.Ability.Ability1) })
            c.AddParameter(p, AnimatorControllerParameterType.Bool);
        var zero = Keys((0f, 0f), (1f, 0f));
        c.AddState("Idle", Pose("Idle", true, zero, zero, Keys((0f, 1f), (1f, 1f)), Keys((0f, 1f), (0.8f, 1.04f), (1.6f, 1f)), false, false));
        c.AddState("Fear", Pose("Fear", true, zero, Keys((0f, -7f), (0.06f, 7f), (0.12f, -7f)), Keys((0f, 0.96f), (0.12f, 0.96f)),
            Keys((0f, 0.94f), (0.12f, 0.94f)), true, false));
        c.AddState("Joy", Pose("Joy", true, Keys((0f, 0f), (0.18f, 0.22f), (0.36f, 0f), (0.5f, 0f)), zero,
            Keys((0f, 1.06f), (0.18f, 0.96f), (0.36f, 1.06f), (0.5f, 1f)), Keys((0f, 0.92f), (0.18f, 1.06f), (0.36f, 0.92f), (0.5f, 1f)), false, true));
        c.AddState("Ability", Pose("Ability", true, zero, zero, Keys((0f, 1.08f), (0.4f, 1.14f), (0.8f, 1.08f)),
            Keys((0f, 1.08f), (0.4f, 1.14f), (0.8f, 1.08f)), false, false));
        // The parameters are bools that stay set while a mood lasts. Without this setting the
        // transition could enter its own state again and again, restarting the clip.
        void To(string state, params AnimatorCondition[] conditions) =>
            c.AddAnyStateTransition(state, conditions).CanTransitionToSelf = false;
        // Two separate transitions to one state mean "either ability". Fear and Joy do not test
        // for an ability, so where several conditions hold, the order of these lines matters.
        To("Ability", new AnimatorCondition(AnimatorConditionMode.If, "Ability0"));
        To("Ability", new AnimatorCondition(AnimatorConditionMode.If, nameof(CharacterController.Ability.Ability1)));
        To("Fear", new AnimatorCondition(AnimatorConditionMode.If, "EmotionFear"));
        To("Joy", new AnimatorCondition(AnimatorConditionMode.If, "EmotionJoy"));
        // Conditions within one transition must hold together: Idle returns once both moods and
        // both abilities are off. A new parameter with its own state needs a condition here too,
        // or Idle would compete with it.
        To("Idle", new AnimatorCondition(AnimatorConditionMode.IfNot, "EmotionFear"), new AnimatorCondition(AnimatorConditionMode.IfNot, "EmotionJoy"),
            new AnimatorCondition(AnimatorConditionMode.IfNot, "Ability0"), new AnimatorCondition(AnimatorConditionMode.IfNot, nameof(CharacterController.Ability.Ability1)));
        return c;
    }

    /// <summary>The body kicks back and squashes on "Shot", then settles.</summary>
    private static AnimatorController BarrelAnimator()
    {
        var c = new AnimatorController("Barrel");
        // A trigger is used up by the transition it causes, so one shot gives one kick; a bool
        // would have to be reset.
        c.AddParameter("Shot", AnimatorControllerParameterType.Trigger);
        var rest = new AnimationClip("Rest") { WrapMode = WrapMode.Loop };
        rest.SetCurve("Body", "Transform", "LocalScale.x", Keys((0f, 1f), (1f, 1f)));
        rest.SetCurve("Body", "Transform", "LocalScale.y", Keys((0f, 1f), (1f, 1f)));
        var shot = new AnimationClip("Shot") { WrapMode = WrapMode.ClampForever };
        shot.SetCurve("Body", "Transform", "LocalScale.x", Keys((0f, 1f), (0.05f, 1.14f), (0.3f, 1f)));
        // The height shrinks to 0.88 while the width swells to 1.14 at 0.05 seconds, and both are
        // back at 1 by 0.3, where "Rest" holds them, so the return shows no jump.
        shot.SetCurve("Body", "Transform", "LocalScale.y", Keys((0f, 1f), (0.05f, 0.88f), (0.3f, 1f)));
        c.AddState("Rest", rest);
        c.AddState("Shot", shot).AddExitTransition("Rest");
        c.AddAnyStateTransition("Shot", new AnimatorCondition(AnimatorConditionMode.If, "Shot"));
        return c;
    }

    /// <summary>
    /// The fitted size sits on "Picture" and the clip scales the root, so the two multiply: a size
    /// of 0.9 at a clip scale of 1.3 shows 1.17 units wide. Each marker gets its own controller,
    /// since the clips differ.
    /// </summary>
    private static GameObject Marker(Transform? parent, string name, string sprite, float size, AnimationClip clip, VisualEffect.DestructionCondition condition)
    {
        var go = new GameObject(name, parent);
        var picture = new GameObject("Picture", go.Transform).AddComponent<SpriteRenderer>();
        picture.Sprite = SpriteLibrary.Get(sprite);
        picture.SortingLayerID = SortingLayers.Id(SortingLayers.EFFECTS);
        picture.SortingOrder = 20;
        float w = picture.Sprite?.WorldSize.X ?? 1f;
        picture.Transform.LocalScale = Vector2.One * (size / Math.Max(0.01f, w));
        var controller = new AnimatorController(name);
        controller.AddState("Play", clip);
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        var effect = (VisualEffect)go.AddComponent(typeof(VisualEffect));
        effect.destructionCondition = condition;
        var updater = go.AddComponent<VisualEffectsUpdater>();
        updater.Refresh();
        effect.visualEffectsUpdater = updater;
        return go;
    }

    /// <summary>A mark that pops up over a fallen king, throbs and goes; it runs on unscaled time, as the fight stands still meanwhile.</summary>
    private static GameObject BuildAttentionMark(Transform? parent)
    {
        // The clip must not loop: the mark is set to go when its animations finish, at 1.7
        // seconds, by which time its scale is back to 0.
        var clip = new AnimationClip("AttentionToKing") { WrapMode = WrapMode.ClampForever };
        var scale = Keys((0f, 0f), (0.2f, 1.3f), (0.35f, 1f), (0.7f, 1.15f), (1.05f, 1f), (1.4f, 1.15f), (1.7f, 0f));
        clip.SetCurve("", "Transform", "LocalScale.x", scale);
        clip.SetCurve("", "Transform", "LocalScale.y", scale);
        clip.SetCurve("Picture", "Transform", "LocalPosition.y", Keys((0f, 0.5f), (0.35f, 1.1f), (1.7f, 1.1f)));
        var go = Marker(parent, AttentionToKing, "AttentionMark", 0.9f, clip, VisualEffect.DestructionCondition.AnimationsFinished);
        go.GetComponent<VisualEffectsUpdater>()!.time = VisualEffectsUpdater.Time.InnerUnscaledDeltaTime;
        return go;
    }

    /// <summary>The manual target's pointer: it throbs until it is taken away.</summary>
    private static GameObject BuildPointer(Transform? parent)
    {
        // A loop has no end, hence the CustomEvent condition in place of AnimationsFinished. The
        // scale is 1 at both 0 and 0.8 seconds, so the repeat shows no jump.
        var clip = new AnimationClip("ManualTargetPointer") { WrapMode = WrapMode.Loop };
        var scale = Keys((0f, 1f), (0.4f, 1.2f), (0.8f, 1f));
        clip.SetCurve("", "Transform", "LocalScale.x", scale);
        clip.SetCurve("", "Transform", "LocalScale.y", scale);
        clip.SetCurve("Picture", "Transform", "LocalRotation", Keys((0f, 0f), (0.8f, 0f)));
        return Marker(parent, ManualTargetPointer, "TargetMarker", 0.8f, clip, VisualEffect.DestructionCondition.CustomEvent);
    }
}

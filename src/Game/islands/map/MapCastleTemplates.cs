using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using UIComponents;

namespace Game.IslandsMap.Map;

/// <summary>
/// The map castle's animator: it rests hidden until "Show" (a pop) or "ShowNow"; its "State" picks
/// the far, near or conquered picture; a change of state plays the change's clip, and "Bounce" hops
/// the castle once when its island is finished.
/// </summary>
public static class MapCastleClips
{
    public const string ControllerName = "MapCastleOpponent";
    public const float ShowSeconds = 0.35f;
    public const float FarToNearSeconds = 0.6f;
    public const float NearToPlayerSeconds = 0.8f;
    public const float BounceSeconds = 0.45f;
    private static readonly string[] s_states = ["Far", "Near", "Player"];

    static MapCastleClips() => Register();

    private static bool s_registered;

    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        AnimatableProperties.RegisterFloat<MapCastleVisual>("m_kind", v => v.m_kind, (v, x) => v.m_kind = x);
        AnimationLibrary.RegisterController(ControllerName, Controller);
    }

    private static AnimationClip Hold(string name, float kind, float scale)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        clip.SetCurve("", nameof(MapCastleVisual), "m_kind", AnimationCurve.Constant(0, 0.1f, kind));
        clip.SetCurve("Body", "Transform", "LocalScale.x", AnimationCurve.Constant(0, 0.1f, scale));
        clip.SetCurve("Body", "Transform", "LocalScale.y", AnimationCurve.Constant(0, 0.1f, scale));
        return clip;
    }

    private static AnimationClip Change(string name, float from, float to, float seconds)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        // The picture changes at the top of a hop, so the swap reads as the castle changing hands.
        clip.SetCurve("", nameof(MapCastleVisual), "m_kind", new AnimationCurve(new Keyframe(0, from), new Keyframe(seconds * 0.45f, from), new Keyframe(seconds * 0.5f, to), new Keyframe(seconds, to)));
        var hop = new AnimationCurve(new Keyframe(0, 1f), new Keyframe(seconds * 0.5f, 1.25f), new Keyframe(seconds * 0.8f, 0.94f), new Keyframe(seconds, 1f));
        clip.SetCurve("Body", "Transform", "LocalScale.x", hop);
        clip.SetCurve("Body", "Transform", "LocalScale.y", hop);
        return clip;
    }

    private static AnimationClip Scale(string name, float seconds, params (float t, float v)[] keys)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
        var curve = new AnimationCurve(keys.Select(k => new Keyframe(k.t * seconds, k.v)).ToArray());
        clip.SetCurve("Body", "Transform", "LocalScale.x", curve);
        clip.SetCurve("Body", "Transform", "LocalScale.y", curve);
        return clip;
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController(ControllerName);
        c.AddParameter("State", AnimatorControllerParameterType.Int);
        c.AddParameter("Show", AnimatorControllerParameterType.Trigger);
        c.AddParameter("ShowNow", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Bounce", AnimatorControllerParameterType.Trigger);
        c.AddState("Hidden", Hold("MapCastleHidden", 0, 0));
        c.DefaultState = "Hidden";
        for (int i = 0; i < s_states.Length; i++) c.AddState(s_states[i], Hold("MapCastle" + s_states[i], i, 1));
        c.AddState("Show", Scale("MapCastleShow", ShowSeconds, (0, 0), (0.7f, 1.15f), (1, 1)));
        c.AddState("Bounce", Scale("MapCastleBounce", BounceSeconds, (0, 1), (0.35f, 1.2f), (0.7f, 0.92f), (1, 1)));
        c.AddState("FarToNear", Change("MapCastleFarToNear", 0, 1, FarToNearSeconds));
        c.AddState("NearToPlayer", Change("MapCastleNearToPlayer", 1, 2, NearToPlayerSeconds));
        c.FindState("Hidden")!.AddTransition("Show", new AnimatorCondition(AnimatorConditionMode.If, "Show"));
        for (int i = 0; i < s_states.Length; i++)
        {
            c.AddAnyStateTransition(s_states[i], new AnimatorCondition(AnimatorConditionMode.If, "ShowNow"), new AnimatorCondition(AnimatorConditionMode.Equals, "State", i));
            c.FindState("Show")!.AddExitTransition(s_states[i], 1f, new AnimatorCondition(AnimatorConditionMode.Equals, "State", i));
            c.FindState("Bounce")!.AddExitTransition(s_states[i], 1f, new AnimatorCondition(AnimatorConditionMode.Equals, "State", i));
            c.FindState(s_states[i])!.AddTransition("Bounce", new AnimatorCondition(AnimatorConditionMode.If, "Bounce"));
        }
        c.FindState("Far")!.AddTransition("FarToNear", new AnimatorCondition(AnimatorConditionMode.Equals, "State", 1));
        c.FindState("Near")!.AddTransition("NearToPlayer", new AnimatorCondition(AnimatorConditionMode.Equals, "State", 2));
        c.FindState("FarToNear")!.AddExitTransition("Near", 1f);
        c.FindState("NearToPlayer")!.AddExitTransition("Player", 1f);
        // A kind that jumps further than one step (a rebuilt map) goes straight to its picture.
        c.FindState("Far")!.AddTransition("Player", new AnimatorCondition(AnimatorConditionMode.Equals, "State", 2));
        c.FindState("Near")!.AddTransition("Far", new AnimatorCondition(AnimatorConditionMode.Equals, "State", 0));
        c.FindState("Player")!.AddTransition("Near", new AnimatorCondition(AnimatorConditionMode.Equals, "State", 1));
        c.FindState("Player")!.AddTransition("Far", new AnimatorCondition(AnimatorConditionMode.Equals, "State", 0));
        return c;
    }
}

/// <summary>Shows the picture of the kind the animator's "m_kind" stands at.</summary>
public sealed class MapCastleVisual : Component
{
    internal float m_kind;
    internal Image? m_picture;
    internal string[] m_sprites = [MapCastleTemplates.FarSprite, MapCastleTemplates.NearSprite, MapCastleTemplates.ConqueredSprite];
    private int m_shown = -1;

    public int shownKind => m_shown;

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        int kind = Math.Clamp((int)MathF.Round(m_kind), 0, m_sprites.Length - 1);
        if (kind == m_shown || m_picture == null) return;
        m_shown = kind;
        m_picture.Sprite = SpriteLibrary.Get(m_sprites[kind]);
    }
}

/// <summary>The castle templates of the map: a picture on its ground, a name plate under an opponent's, one button.</summary>
public static class MapCastleTemplates
{
    public const string HomeSprite = "MapCastleHome";
    public const string FarSprite = "MapCastleFar";
    public const string NearSprite = "MapCastleNear";
    public const string ConqueredSprite = "MapCastleConquered";
    public static readonly Vector2 Size = new(124, 124);

    /// <summary>
    /// The ground a castle takes round its node, kept free of decor: its foot, its walls up to their
    /// middle and the name plate under it. Decor may stand behind the upper half, where its top still shows.
    /// </summary>
    public static readonly Rect OccupiedPlace = new(-72, -92, 144, 122);

    public static readonly Vector2 NamePlateSize = new(150, 38);
    public const float NameFontSize = 20;
    public const float MinNameFontSize = 12;

    public static MapCastlePlayer Player(Transform parent)
    {
        var root = Root("PlayerCastle", parent, out var body);
        var picture = Picture(body, HomeSprite);
        picture.RectTransform.SizeDelta = Size * 1.15f;
        var castle = root.GameObject.AddComponent<MapCastlePlayer>();
        castle.occupiedPlaceRect = Occupied(root);
        Wire(root, castle);
        return castle;
    }

    public static MapCastleOpponent Opponent(Transform parent)
    {
        MapCastleClips.Register();
        var root = Root("OpponentCastle", parent, out var body);
        // Made inactive, the castle's animator starts from the hidden state once it is set up.
        root.GameObject.SetActive(false);
        var visual = root.GameObject.AddComponent<MapCastleVisual>();
        visual.m_picture = Picture(body, FarSprite);
        var animator = root.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController(MapCastleClips.ControllerName);
        var castle = root.GameObject.AddComponent<MapCastleOpponent>();
        castle.animator = animator;
        castle.occupiedPlaceRect = Occupied(root);

        var plate = ScreenKit.Plate("NamePlate", body);
        plate.RaycastTarget = false;
        plate.PixelsPerUnitMultiplier = 4f;
        plate.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0, -Size.Y * 0.42f), NamePlateSize);
        var name = ScreenKit.Label("PlayerName", plate.Transform, NameFontSize, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        name.RectTransform.Stretch(8, 2, 8, 2);
        // A name keeps to one line on its plate: a long one is set smaller rather than wrapped over the plate's edge.
        name.EnableWordWrapping = false;
        TextResizer.Fit(name, MinNameFontSize, NameFontSize);
        castle.m_playerName = name;
        Wire(root, castle);
        root.GameObject.SetActive(true);
        return castle;
    }

    private static RectTransform Root(string name, Transform parent, out Transform body)
    {
        var root = UIObjects.Create(name, parent);
        root.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Size);
        var bodyRect = UIObjects.Create("Body", root.Transform);
        bodyRect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.15f), new Vector2(0, -Size.Y * 0.35f), Size);
        body = bodyRect.Transform;
        return root;
    }

    private static Image Picture(Transform body, string sprite)
    {
        var picture = ScreenKit.Box("Picture", body, Color.White);
        picture.Sprite = SpriteLibrary.Get(sprite);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0, -Size.Y * 0.5f), Size);
        return picture;
    }

    private static RectTransform Occupied(RectTransform root)
    {
        var occupied = UIObjects.Create("OccupiedPlace", root.Transform);
        occupied.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), OccupiedPlace.Center, OccupiedPlace.Size);
        return occupied;
    }

    /// <summary>The castle's button: the bridge hands it the presses near the castle.</summary>
    private static void Wire(RectTransform root, BaseMapCastle castle)
    {
        var hit = root.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        // The bridge finds the nearest castle; the castle's own picture takes no rays, so it cannot hide the bridge.
        hit.RaycastTarget = false;
        var button = root.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(castle.OnButton);
    }
}

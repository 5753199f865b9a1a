/*
 * Builds one castle per valid topology node of an island, animates the castles together and turns
 * pointer events into scene reactions. The controller's Init creates and initialises the castles,
 * then hands the finished list to the event bridge. A pointer event goes from the bridge to the
 * nearest castle's own handler; a button press there raises onPressed, and the controller's Route
 * picks the reaction from the node's type. An opponent castle decides at Init whether a recent win
 * is still to be shown, and holds the old picture until its change is played. Appearance has to
 * come before the conquering change, because the animator's hidden state reacts only to the show
 * triggers.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Battle.Modes;

namespace Game.IslandsMap.Map;

/// <summary>Where a press on a map castle goes: the scene's reactions by the castle's kind.</summary>
public interface ICastlesEventHandler
{
    /// <summary>
    /// Called for the home castle and also for a castle won from an opponent, since both nodes have
    /// the Player type.
    /// </summary>
    void OnPlayerCastlePressed();
    void OnFarOpponentCastlePressed(IslandOpponent opponent);
    void OnOpponentCastlePressed(IslandOpponent opponent);
}

/// <summary>A castle standing on one topology node of the map: its ground, its press and its animations.</summary>
public abstract class BaseMapCastle : Component
{
    public delegate void OnPressed(LiveTopology.INode node);

    internal RectTransform? m_occupiedPlaceRect;
    protected Island? m_island;
    protected LiveTopology.INode? m_node;

    public event OnPressed? onPressed;

    public RectTransform? occupiedPlaceRect { get => m_occupiedPlaceRect; set => m_occupiedPlaceRect = value; }
    public LiveTopology.INode? node => m_node;

    /// <summary>
    /// Binds the castle to its node; before this OnButton does nothing. The opponent's override
    /// calls it first because displayedType reads m_node.
    /// </summary>
    public virtual void Init(Island island, LiveTopology.INode node)
    {
        m_island = island;
        m_node = node;
    }

    public abstract bool hasUnplayedConqueringAnimation { get; }

    /// <summary>
    /// The three animations default to a finished task, so the controller can await a whole list of
    /// castles without singling out the home castle, which overrides none of them.
    /// </summary>
    public virtual Task PlayAppearanceAnimation(bool immediately, float delay) => Task.CompletedTask;

    public virtual Task PlayConqueringAnimation() => Task.CompletedTask;

    public virtual Task PlayFinalAnimation(float delay) => Task.CompletedTask;

    public void OnButton()
    {
        if (m_node != null) onPressed?.Invoke(m_node);
    }

    /// <summary>The ground the castle covers, in world space; decor keeps off it.</summary>
    public Rect GetWorldOccupiedPlace()
    {
        // Without a separate ground rectangle the castle's own rectangle counts as its ground.
        var rect = m_occupiedPlaceRect ?? GameObject.RectTransform();
        var local = rect.Rect;
        // Only two opposite corners are transformed, so the result relies on the castle being
        // neither rotated nor mirrored. Under a world scale of 2, a ground of 144 by 122 gives a
        // world rectangle of 288 by 244.
        var min = rect.Transform.TransformPoint(new Vector2(local.XMin, local.YMin));
        var max = rect.Transform.TransformPoint(new Vector2(local.XMax, local.YMax));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

/// <summary>The player's home castle on the topology's root.</summary>
public sealed class MapCastlePlayer : BaseMapCastle
{
    public override bool hasUnplayedConqueringAnimation => false;
}

/// <summary>
/// An opponent's castle. Its animator shows the node's kind ("State" 0 far, 1 near, 2 the player's);
/// after a win the castle first shows the kind it had before and then plays the change.
/// </summary>
public sealed class MapCastleOpponent : BaseMapCastle
{
    public enum TemporaryState { None = 0, FarToNear = 1, NearToPlayer = 2 }

    /// <summary>
    /// These names must match the parameters that MapCastleClips adds to its controller.
    /// </summary>
    public static readonly int StateId = Animator.StringToHash("State");
    public static readonly int ShowId = Animator.StringToHash("Show");
    public static readonly int ShowNowId = Animator.StringToHash("ShowNow");
    public static readonly int BounceId = Animator.StringToHash("Bounce");

    internal Animator? m_animator;
    internal TextLabel? m_playerName;
    /// <summary>
    /// The four durations only set how long the tasks wait; the clips take their length from the
    /// MapCastleClips constants. Changing one here alone makes the task end before or after its
    /// clip.
    /// </summary>
    internal float m_farToNearAnimation = MapCastleClips.FarToNearSeconds;
    internal float m_nearToPlayerAnimation = MapCastleClips.NearToPlayerSeconds;
    internal float m_showAnimation = MapCastleClips.ShowSeconds;
    internal float m_bounceAnimation = MapCastleClips.BounceSeconds;
    private IslandOpponent? m_opponent;
    /// <summary>
    /// Worked out once in Init and cleared by PlayConqueringAnimation, so a neighbour that marks
    /// its own win as shown in the meantime does not cancel this castle's change.
    /// </summary>
    private TemporaryState m_temporaryState;

    public Animator? animator { get => m_animator; set => m_animator = value; }
    public TemporaryState temporaryState => m_temporaryState;
    public IslandOpponent? opponent => m_opponent;
    public override bool hasUnplayedConqueringAnimation => m_temporaryState != TemporaryState.None;

    /// <summary>
    /// The number is the animator's "State" value, and also the index of the picture in
    /// MapCastleVisual.m_sprites. A type other than Player or NearOpponent falls back to 0, the far
    /// picture.
    /// </summary>
    public static int AreaToState(AreaType type) => type switch { AreaType.Player => 2, AreaType.NearOpponent => 1, _ => 0 };

    public override void Init(Island island, LiveTopology.INode node)
    {
        base.Init(island, node);
        m_opponent = node.opponent;
        if (m_playerName != null) m_playerName.Text = m_opponent?.name ?? "";
        // Must be set before ChangeArea, which picks the picture through displayedType. A node
        // that is near now but was far before the win starts with State 0, not 1.
        m_temporaryState = GetTemporaryState(node);
        ChangeArea();
    }

    /// <summary>The change of kind the last win brought to <paramref name="node"/> and the map has not shown yet.</summary>
    public static TemporaryState GetTemporaryState(LiveTopology.INode node)
    {
        // A castle turned near carries no mark of its own; the change is inferred from its
        // neighbours, whose wins have not been shown.
        if (node.type == AreaType.NearOpponent && HasOnlyConqueringPlayerNeightbours(node)) return TemporaryState.FarToNear;
        if (node.type == AreaType.Player && node.opponent is { isConquered: true, isConqueringShown: false }) return TemporaryState.NearToPlayer;
        return TemporaryState.None;
    }

    /// <summary>True when every player neighbour of <paramref name="node"/> is a win still waiting to be shown, so the node was far before it.</summary>
    public static bool HasOnlyConqueringPlayerNeightbours(LiveTopology.INode node)
    {
        // Stays false when no neighbour belongs to the player, so such a node has no change to
        // play.
        bool any = false;
        foreach (var neighbour in node.neighbours)
        {
            if (neighbour.type != AreaType.Player) continue;
            // One settled player neighbour is enough to say no: the home castle, or a win already
            // shown, had made this node near before. With one unshown and one shown win beside it,
            // the result is false.
            if (neighbour.isPlayerRoot || neighbour.opponent is not { isConqueringShown: false }) return false;
            any = true;
        }
        return any;
    }

    /// <summary>The kind shown now: the kind before the win while its change waits.</summary>
    public AreaType displayedType => m_temporaryState switch
    {
        TemporaryState.FarToNear => AreaType.FarOpponent,
        TemporaryState.NearToPlayer => AreaType.NearOpponent,
        _ => m_node?.type ?? AreaType.FarOpponent,
    };

    private void ChangeArea() => m_animator?.SetInteger(StateId, AreaToState(displayedType));

    public override async Task PlayAppearanceAnimation(bool immediately, float delay)
    {
        if (immediately)
        {
            // The trigger skips the pop and the delay is ignored; the task completes at once,
            // before the animator has necessarily acted on the trigger.
            m_animator?.SetTrigger(ShowNowId);
            return;
        }
        if (delay > 0) await Awaitable.WaitForSecondsAsync(delay);
        // The pop's exit chooses its picture by "State", so "State" should keep its value until
        // this task ends; a change during the pop would lead straight to the new picture without
        // the change clip.
        m_animator?.SetTrigger(ShowId);
        await Awaitable.WaitForSecondsAsync(m_showAnimation);
    }

    public override async Task PlayConqueringAnimation()
    {
        if (m_temporaryState == TemporaryState.None) return;
        float duration;
        if (m_temporaryState == TemporaryState.FarToNear) duration = m_farToNearAnimation;
        else
        {
            duration = m_nearToPlayerAnimation;
            // The win is marked as the change starts, not after the wait. FarToNear has nothing to
            // mark, as it depends on the neighbours' wins.
            m_opponent?.SetСonqueringAsShown();
        }
        // Lets the animator take in a pending "ShowNow" while "State" still holds the old kind.
        // Otherwise a castle going from 0 to 1 right after an immediate appearance would enter
        // Near directly, and the FarToNear clip would not play.
        m_animator?.Update(0f);
        // Cleared before ChangeArea so displayedType returns the node's real type, and before the
        // wait so a second call returns at once.
        m_temporaryState = TemporaryState.None;
        ChangeArea();
        await Awaitable.WaitForSecondsAsync(duration);
    }

    public override async Task PlayFinalAnimation(float delay)
    {
        if (delay > 0) await Awaitable.WaitForSecondsAsync(delay);
        // The controller takes this trigger only from the three resting pictures, so appearance
        // and change should be over by now.
        m_animator?.SetTrigger(BounceId);
        await Awaitable.WaitForSecondsAsync(m_bounceAnimation);
    }
}

/// <summary>Makes the castles of one island, plays their animations side by side and routes their presses by kind.</summary>
public sealed class MapCastleOpponentsController : Component
{
    internal Func<Transform, MapCastleOpponent>? m_opponentTemplate;
    internal Func<Transform, MapCastlePlayer>? m_playerTemplate;
    internal RectTransform? m_castlesParent;
    internal MapCastleEventBridge? m_eventBridge;
    /// <summary>
    /// Measured in the local units of castlesParent, not in screen pixels.
    /// </summary>
    internal float m_maxTouchDistance = 110f;
    internal float m_delayBetweenCastlesAppearance = 0.12f;
    internal float m_delayBetweenCastlesBounce = 0.1f;
    private Island? m_island;
    private readonly List<BaseMapCastle> m_castles = new();
    private ICastlesEventHandler? m_eventHandler;
    private MapCastlePlayer? m_playerCastle;
    /// <summary>
    /// Keyed by opponent id; nodes without an opponent are left out.
    /// </summary>
    private readonly Dictionary<string, BaseMapCastle> m_opponentCastles = new();

    public IReadOnlyList<BaseMapCastle> castles => m_castles;
    public MapCastlePlayer? playerCastle => m_playerCastle;
    /// <summary>
    /// Falls back to this object's own rectangle and remembers it.
    /// </summary>
    public RectTransform castlesParent => m_castlesParent ??= GameObject.RectTransform();

    /// <summary>
    /// Meant to run once per controller, since castles are added to the list without clearing it.
    /// </summary>
    public void Init(Island island, ICastlesEventHandler? handler)
    {
        m_island = island;
        // Sorting by id fixes the order of the staggered animations and which castle wins a tie in
        // the bridge. m_island is set beforehand because CreateCastle passes it on.
        foreach (var node in island.topology.validNodes.OrderBy(n => n.id)) m_castles.Add(CreateCastle(node));
        // Comes after the loop because the bridge copies the castles' positions.
        m_eventBridge?.Init(m_castles, castlesParent.Transform, m_maxTouchDistance);
        m_eventHandler = handler;
    }

    public BaseMapCastle CreateCastle(LiveTopology.INode node)
    {
        BaseMapCastle castle = node.isPlayerRoot
            ? (m_playerTemplate ?? MapCastleTemplates.Player)(castlesParent.Transform)
            : (m_opponentTemplate ?? MapCastleTemplates.Opponent)(castlesParent.Transform);
        // The position is local to castlesParent, the same space in which the bridge measures
        // distances.
        castle.Transform.LocalPosition = node.position;
        castle.GameObject.Name = node.isPlayerRoot ? "PlayerCastle" : "OpponentCastle" + node.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        castle.Init(m_island!, node);
        castle.onPressed += OnCastlePressed;
        if (castle is MapCastlePlayer player) m_playerCastle = player;
        else if (node.opponent != null) m_opponentCastles[node.opponent.id] = castle;
        return castle;
    }

    public Vector2? GetCastleWorldPosition(IslandOpponent opponent)
    {
        // The island is compared as well as the id, so an opponent of another island gives null
        // even if its id is found here.
        if (opponent.island != m_island || !m_opponentCastles.TryGetValue(opponent.id, out var castle)) return null;
        return castle.Transform.Position;
    }

    public Vector2 GetPlayerCastleWorldPosition()
    {
        // Gives zero when no root castle has been created.
        return m_playerCastle?.Transform.Position ?? Vector2.Zero;
    }

    /// <summary>
    /// Evaluated lazily: each rectangle is computed when the caller reaches it, from the castle's
    /// transform at that moment.
    /// </summary>
    public IEnumerable<Rect> GetWorldOccupiedPlaces()
    {
        foreach (var castle in m_castles) yield return castle.GetWorldOccupiedPlace();
    }

    public bool hasUplayedInitialAnimations => m_castles.Any(c => c.hasUnplayedConqueringAnimation);

    /// <summary>
    /// The delay follows the place in the list, and the home castle uses up a place too. The castle
    /// at index 3 starts after 0.36 s and is done at about 0.71 s.
    /// </summary>
    public Task PlayAppearanceAnimations(bool immediately) =>
        Task.WhenAll(m_castles.Select((c, i) => c.PlayAppearanceAnimation(immediately, i * m_delayBetweenCastlesAppearance)));

    public Task PlayFinalAnimations() => Task.WhenAll(m_castles.Select((c, i) => c.PlayFinalAnimation(i * m_delayBetweenCastlesBounce)));

    /// <summary>
    /// All changes start in the same call and run side by side, so the task lasts as long as the
    /// longest one.
    /// </summary>
    public Task PlayConqueringAnimations() =>
        !hasUplayedInitialAnimations ? Task.CompletedTask : Task.WhenAll(m_castles.Select(c => c.PlayConqueringAnimation()));

    /// <summary>A press goes by the node's kind now, so a castle whose change still waits answers as its new kind.</summary>
    public void OnCastlePressed(LiveTopology.INode node) => Route(node, m_eventHandler);

    public static void Route(LiveTopology.INode node, ICastlesEventHandler? handler)
    {
        // Without a handler the press is dropped, as it is for a near or far node that has no
        // opponent.
        if (handler == null) return;
        switch (node.type)
        {
            case AreaType.Player:
                handler.OnPlayerCastlePressed();
                break;
            case AreaType.NearOpponent when node.opponent != null:
                handler.OnOpponentCastlePressed(node.opponent);
                break;
            case AreaType.FarOpponent when node.opponent != null:
                handler.OnFarOpponentCastlePressed(node.opponent);
                break;
        }
    }
}

/// <summary>
/// Takes the pointer events over the whole castles area and gives each to the nearest castle, so a
/// small castle is easy to hit; a point farther than the maximum distance from every castle goes nowhere.
/// </summary>
public sealed class MapCastleEventBridge : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public readonly record struct Node(Transform transform, Vector2 localPosition, GameObject gameObject);

    private readonly List<Node> m_nodes = new();
    private Canvas? m_canvas;
    private Transform? m_castlesParent;
    private float m_maxDistance;

    public IReadOnlyList<Node> nodes => m_nodes;

    public void Init(IReadOnlyList<BaseMapCastle> castles, Transform castlesParent, float maxDistance)
    {
        m_nodes.Clear();
        foreach (var castle in castles)
        {
            // The local position is a snapshot; a castle moved later is still hit at its old place
            // until Init runs again.
            m_nodes.Add(new Node(castle.Transform, castle.Transform.LocalPosition, castle.GameObject));
        }
        m_castlesParent = castlesParent;
        m_maxDistance = maxDistance;
        // Forgets the cached canvas, so the next pointer event looks it up again.
        m_canvas = null;
    }

    /// <summary>The index of the nearest of <paramref name="positions"/> to <paramref name="point"/>, the earlier on a tie; −1 beyond <paramref name="maxDistance"/>.</summary>
    public static int FindNearest(IReadOnlyList<Vector2> positions, Vector2 point, float maxDistance)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < positions.Count; i++)
        {
            float d = Vector2.DistanceSquared(positions[i], point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        // Squared lengths are compared to avoid a root, and the limit itself still counts: an
        // offset of (66, 88) gives 4356 + 7744 = 12100 = 110², a hit at a maximum of 110. An empty
        // list gives −1.
        return best >= 0 && bestDistance <= maxDistance * maxDistance ? best : -1;
    }

    /// <summary>The castle object nearest to a point in the castles parent's local space, or none.</summary>
    public GameObject? FindNearest(Vector2 localPoint)
    {
        int i = FindNearest(m_nodes.Select(n => n.localPosition).ToList(), localPoint, m_maxDistance);
        return i < 0 ? null : m_nodes[i].gameObject;
    }

    private GameObject? Target(PointerEventData data)
    {
        if (m_castlesParent == null) return null;
        m_canvas ??= GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (m_canvas == null) return null;
        var world = Helpers.TransformHelper.ScreenToWorldPosition(data.Position, m_canvas.WorldCamera, m_canvas);
        // Brings the point into the parent's local space, where the stored castle positions lie.
        return FindNearest(m_castlesParent.InverseTransformPoint(world));
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Target(eventData) is { } target) Handler<IPointerClickHandler>(target)?.OnPointerClick(eventData);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Target(eventData) is { } target) Handler<IPointerDownHandler>(target)?.OnPointerDown(eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Target(eventData) is { } target) Handler<IPointerUpHandler>(target)?.OnPointerUp(eventData);
    }

    private static T? Handler<T>(GameObject target) where T : class
    {
        // Starts at the castle itself and climbs its parents until a handler of the wanted kind
        // turns up; with none, the event is dropped.
        for (Transform? t = target.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } handler) return handler;
        return null;
    }
}

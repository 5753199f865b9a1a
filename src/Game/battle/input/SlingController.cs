/*
 * Turns a press, drag and release into a call to Sling on one of the player's weapons. The down
 * handler picks a weapon near the finger, Frame then redraws the marks, writes the pull to the
 * weapon and counts its duration, and the up handler measures the pull once more and fires if it
 * passes the limits. The selected link and its flag carry the pull between these steps. A separate
 * link, set by EnableSling, drives only the hint and the marker object; it does not limit which
 * weapon can be pulled. Init must come before presses have any effect.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.App.Config;
using Game.App.Managers;
using UIComponents;
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace Game.Battle;

/// <summary>
/// Aims a charged ultimate like a sling: the finger goes down on one of the player's own weapons,
/// pulls back, and lets go; the pull's direction is handed to the weapon. The battle runs slowed while
/// an ultimate waits, so every timing here is real time.
/// </summary>
public sealed class SlingController : Component
{
    private GameplaySingleTouchInput? m_touch;
    private GameObject? m_slingPoint;
    private LineRenderer? m_slingLine;
    private GameObject? m_slingArrow;
    /// <summary>
    /// Arrow scale at no pull and, in the next field, at a full pull; Frame interpolates between
    /// them.
    /// </summary>
    private float m_slingArrowVisualMinScale = 0.6f;
    private float m_slingArrowVisualMaxScale = 1.2f;
    /// <summary>
    /// A fraction of a full pull despite the name: with the defaults, 0.2 of 3 world units means
    /// the finger must end at least 0.6 units from the pivot.
    /// </summary>
    private float m_minDeltaPercent = 0.2f;
    private float m_maxWorldVisualDistance = 3f;
    private float m_minSlingDuration = 0.1f;
    private AShowHideController? m_helperController;
    private ConfigManager? m_configManager;
    private GameplaySimulation? m_simulation;
    private Link<ISimulationEntity> m_selectedWeapon = Link<ISimulationEntity>.empty;
    private Link<ISimulationEntity> m_enabledSlingObject = Link<ISimulationEntity>.empty;
    /// <summary>
    /// Kept apart from the link because it outlives it: a release empties the link at once, while
    /// this stays true until the next Frame finds no weapon and clears it. In between,
    /// hasSelectedWeapon can be true with selectedWeapon null.
    /// </summary>
    private bool m_hasSelectedWeapon;
    /// <summary>
    /// Real seconds the enabled weapon has waited without being pulled; it decides when the hint
    /// appears.
    /// </summary>
    private float m_realtimeSlingEnabled;
    private bool m_slingEnabled;
    private float m_slingDuration;
    /// <summary>
    /// Keeps subscribing and unsubscribing paired, so the handlers are never added twice when both
    /// Configure and OnEnable ask for it.
    /// </summary>
    private bool m_subscribed;
    private GameObject? m_chargedWeaponMark;
    private readonly LazyManagers m_managers = new();

    /// <summary>Screen pixels of a world point; the touch's camera unless a test sets its own.</summary>
    public Func<Vector2, Vector2>? worldToScreen;

    public bool slingEnabled => m_slingEnabled;
    public bool hasSelectedWeapon => m_hasSelectedWeapon;
    public PhysicalWeapon? selectedWeapon => m_selectedWeapon.Get<PhysicalWeapon>();
    public GameObject? slingPoint => m_slingPoint;
    public GameObject? slingArrow => m_slingArrow;
    public AShowHideController? helper => m_helperController;

    /// <summary>An empty object at the pivot of the weapon the sling waits for, active only while it waits.</summary>
    public GameObject? chargedWeaponMark => m_chargedWeaponMark;

    /// <summary>What the battle scene sets in place of the editor's references.</summary>
    public void Configure(GameplaySingleTouchInput touch, GameObject? point = null, LineRenderer? line = null, GameObject? arrow = null,
        AShowHideController? helper = null, float? maxWorldVisualDistance = null, float? minDeltaPercent = null, float? minSlingDuration = null)
    {
        // The handlers must leave the old touch before the field is replaced, or that touch would
        // keep calling this sling. Arguments left null keep their earlier values.
        if (m_subscribed) Unsubscribe();
        m_touch = touch;
        m_slingPoint = point ?? m_slingPoint;
        m_slingLine = line ?? m_slingLine;
        m_slingArrow = arrow ?? m_slingArrow;
        m_helperController = helper ?? m_helperController;
        if (maxWorldVisualDistance is { } d) m_maxWorldVisualDistance = d;
        if (minDeltaPercent is { } p) m_minDeltaPercent = p;
        if (minSlingDuration is { } s) m_minSlingDuration = s;
        if (Enabled) Subscribe();
    }

    /// <summary>A sling with its marks in the world: the pulled point, the band and the arrow of the shot.</summary>
    public static SlingController Create(Transform? parent, GameplaySingleTouchInput touch)
    {
        var go = new GameObject("Sling", parent);
        var cream = new Color(1f, 0.965f, 0.878f, 1f);
        var ink = new Color(0.169f, 0.129f, 0.208f, 1f);
        var band = new GameObject("SlingLine", go.Transform).AddComponent<LineRenderer>();
        band.StartWidth = 0.22f;
        band.EndWidth = 0.12f;
        band.StartColor = band.EndColor = ink;
        band.SortingOrder = 200;
        var point = new GameObject("SlingPoint", go.Transform);
        var dot = point.AddComponent<SpriteRenderer>();
        dot.Sprite = SpriteLibrary.Get("BadgeDot");
        dot.SortingOrder = 201;
        point.Transform.LocalScale = new Vector2(0.6f, 0.6f);
        var arrow = new GameObject("SlingArrow", go.Transform);
        var shaft = new GameObject("Shaft", arrow.Transform).AddComponent<LineRenderer>();
        // Local space lets the shaft and head follow the arrow object's position, rotation and
        // scale. Both are drawn along +X, the direction that Frame's angle assumes.
        shaft.UseWorldSpace = false;
        shaft.StartWidth = shaft.EndWidth = 0.2f;
        shaft.StartColor = shaft.EndColor = cream;
        shaft.SortingOrder = 201;
        shaft.SetPositions([new Vector2(0f, 0f), new Vector2(1f, 0f)]);
        var head = new GameObject("Head", arrow.Transform).AddComponent<LineRenderer>();
        head.UseWorldSpace = false;
        head.StartWidth = 0.7f;
        head.EndWidth = 0f;
        head.StartColor = head.EndColor = cream;
        head.SortingOrder = 201;
        // Starts at 0.95, slightly inside the shaft's end at 1, so no gap shows; narrowing from
        // 0.7 to 0 makes the line a triangle.
        head.SetPositions([new Vector2(0.95f, 0f), new Vector2(1.75f, 0f)]);
        var sling = go.AddComponent<SlingController>();
        sling.Configure(touch, point, band, arrow, SlingHint.Create(go.Transform));
        // Scripted players and tests find the weapon to pull by this name.
        sling.m_chargedWeaponMark = new GameObject("ChargedWeapon", go.Transform);
        sling.m_chargedWeaponMark.SetActive(false);
        return sling;
    }

    public void Init(GameplaySimulation simulation)
    {
        m_configManager = m_managers.configs;
        m_simulation = simulation;
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        // Without a touch there is nothing to listen to yet; Configure calls this again once it
        // has one.
        if (m_touch == null || m_subscribed) return;
        m_touch.onDown += OnPointerDown;
        m_touch.onUp += OnPointerUp;
        m_subscribed = true;
        SetVisualsActive(false);
    }

    private void Unsubscribe()
    {
        if (m_touch == null || !m_subscribed) return;
        m_touch.onDown -= OnPointerDown;
        m_touch.onUp -= OnPointerUp;
        m_subscribed = false;
    }

    public void EnableSling(Link<ISimulationEntity> enabledSlingObject)
    {
        // Repeated calls with the same link must not restart the hint's wait. DisableSling empties
        // the link, so the same weapon can be enabled again afterwards.
        if (ReferenceEquals(enabledSlingObject, m_enabledSlingObject)) return;
        m_slingEnabled = true;
        m_realtimeSlingEnabled = 0f;
        m_enabledSlingObject = enabledSlingObject;
    }

    public void DisableSling()
    {
        // The marker object is not touched here; the next Frame sees that nothing waits and
        // deactivates it. A pull already under way continues.
        m_slingEnabled = false;
        m_helperController?.Hide();
        m_enabledSlingObject = Link<ISimulationEntity>.empty;
    }

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        if (worldToScreen != null) return worldToScreen(world);
        var camera = m_touch?.gameplayCamera;
        // With no camera the world point is returned unchanged, as ScreenToWorldPoint does in the
        // other direction. The worldToScreen override affects only this direction.
        return camera != null ? camera.WorldToScreenPoint(world) : world;
    }

    /// <summary>
    /// Where on the screen a finger let go to fire this pull from the weapon: the pull's direction at
    /// <paramref name="fraction"/> of a full pull, seen through the touch's camera as it is now.
    /// </summary>
    public Vector2 ScreenPointOfPull(PhysicalWeapon weapon, Vector2 pull, float fraction)
    {
        // Reverses Delta: only the direction of the pull counts, its length comes from the
        // fraction. With a full pull of 3 units, a fraction of 0.5 lands 1.5 units from the pivot;
        // a zero pull gives the pivot itself, avoiding normalizing a zero vector.
        var direction = pull.LengthSquared() > 0f ? Vector2.Normalize(pull) : Vector2.Zero;
        return WorldToScreenPoint(weapon.axisWorldPosition + direction * (Math.Clamp(fraction, 0f, 1f) * m_maxWorldVisualDistance));
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var camera = m_touch?.gameplayCamera;
        return camera != null ? camera.ScreenToWorldPoint(screen) : screen;
    }

    /// <summary>
    /// The candidate nearest to the touch among those that may be pulled and lie within the radius;
    /// on a tie the earlier one stays. -1 when none does.
    /// </summary>
    public static int Pick(IReadOnlyList<(Vector2 screen, bool canPull)> candidates, Vector2 touch, float radius)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        // Squared distances spare a square root. With radius 50 the limit is 2500: a weapon 30
        // pixels away that cannot be pulled is skipped, and one at 40 (1600) wins.
        float radiusSquared = radius * radius;
        for (int i = 0; i < candidates.Count; i++)
        {
            float distance = Vector2.DistanceSquared(candidates[i].screen, touch);
            if (distance > radiusSquared || !candidates[i].canPull) continue;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }

    /// <summary>Whether a released pull fires: long enough in time and in length, and the weapon still charged.</summary>
    public static bool Fires(float slingDuration, float minSlingDuration, Vector2 delta, float minDeltaPercent, bool canSling) =>
        slingDuration >= minSlingDuration && delta.Length() >= minDeltaPercent && canSling;

    /// <summary>The pull as a fraction of a full pull: from the pivot to the finger, at most one long.</summary>
    public static Vector2 Delta(Vector2 touchWorld, Vector2 pivot, float maxWorldVisualDistance)
    {
        // The maximum must be above zero, as it is the divisor. With 3, a finger 6 units away is
        // cut back to 3 and gives length 1, while 1.5 units gives 0.5.
        var d = touchWorld - pivot;
        float length = d.Length();
        if (length > maxWorldVisualDistance) d *= maxWorldVisualDistance / length;
        return d / maxWorldVisualDistance;
    }

    /// <summary>
    /// Parallel lists, refilled on each press: an index returned by Pick is valid in both, so they
    /// must be filled together.
    /// </summary>
    private readonly List<(Vector2 screen, bool canPull)> m_candidates = new();
    private readonly List<PhysicalWeapon> m_candidateWeapons = new();

    private void OnPointerDown(GameplaySingleTouchInput touch)
    {
        if (m_simulation == null || m_simulation.isFinished) return;
        // Cleared before picking, so a press that hits nothing leaves no earlier weapon selected.
        m_selectedWeapon = Link<ISimulationEntity>.empty;
        m_hasSelectedWeapon = false;
        // Without a config the radius is 0, and only a touch exactly on a pivot would pick.
        float radius = m_configManager?.config.Experiments.slingPixelsRadius ?? 0f;
        m_candidates.Clear();
        m_candidateWeapons.Clear();
        foreach (var weapon in m_simulation.weaponsSystem.entities)
        {
            if (weapon.isDestroyed) continue;
            m_candidateWeapons.Add(weapon);
            // Weapons of the other side are listed but marked as not pullable, so they never win
            // over a player's weapon farther off.
            m_candidates.Add((WorldToScreenPoint(weapon.axisWorldPosition), weapon.playerId == PlayerId.Player && weapon.canSling));
        }
        int picked = Pick(m_candidates, touch.screenPosition, radius);
        if (picked < 0 || m_candidateWeapons[picked].link is not { } link) return;
        m_helperController?.Hide();
        m_slingDuration = 0f;
        m_selectedWeapon = link;
        m_hasSelectedWeapon = true;
        SetVisualsActive(true);
    }

    protected override void Update() => Frame(Engine.Loop.Time.UnscaledDeltaTime);

    /// <summary>One frame with the real time that passed.</summary>
    public void Frame(float unscaledDt)
    {
        var waiting = m_slingEnabled ? m_enabledSlingObject.Get<PhysicalWeapon>() : null;
        if (m_chargedWeaponMark != null)
        {
            // Moved before it is activated, so it never appears at the previous weapon's place.
            if (waiting != null) m_chargedWeaponMark.Transform.Position = waiting.axisWorldPosition;
            if (m_chargedWeaponMark.ActiveSelf != (waiting != null)) m_chargedWeaponMark.SetActive(waiting != null);
        }
        if (waiting is { } enabled)
        {
            m_realtimeSlingEnabled += unscaledDt;
            if (m_helperController != null)
            {
                m_helperController.Transform.Position = enabled.axisWorldPosition;
                float wait = m_configManager?.config.Experiments.slingRealtimeHelperDuration.secondsValue ?? 0f;
                if (m_realtimeSlingEnabled >= wait && !m_hasSelectedWeapon && !m_helperController.isShown) m_helperController.Show();
            }
        }
        if (!m_hasSelectedWeapon) return;
        // Reached when the weapon vanished during the pull, and also on the first Frame after a
        // release, which emptied the link.
        if (m_selectedWeapon.Get<PhysicalWeapon>() is not { } weapon)
        {
            m_hasSelectedWeapon = false;
            SetVisualsActive(false);
            return;
        }
        // Pulling restarts the wait, so after a release that leaves the weapon waiting the hint
        // needs its full delay again.
        m_realtimeSlingEnabled = 0f;
        var pivot = weapon.axisWorldPosition;
        var delta = Delta(m_touch?.world2DPosition ?? pivot, pivot, m_maxWorldVisualDistance);
        var pulled = pivot + delta * m_maxWorldVisualDistance;
        if (m_slingPoint != null) m_slingPoint.Transform.Position = pulled;
        if (m_slingLine != null)
        {
            m_slingLine.PositionCount = 2;
            m_slingLine.SetPosition(0, pivot);
            m_slingLine.SetPosition(1, pulled);
        }
        if (m_slingArrow != null)
        {
            // The half turn points the arrow against the pull: pulling straight down gives -90 +
            // 180 = 90 degrees, straight up.
            float angle = 180f + MathF.Atan2(delta.Y, delta.X) * 180f / MathF.PI;
            m_slingArrow.Transform.Rotation = angle;
            var away = delta.LengthSquared() > 0f ? Vector2.Normalize(delta) : Vector2.Zero;
            // Half a unit from the pivot on the side opposite the finger; with no pull it sits on
            // the pivot.
            m_slingArrow.Transform.Position = pivot - away * 0.5f;
            // With the default scales, a half pull gives 0.6 + 0.6 * 0.5 = 0.9.
            float scale = m_slingArrowVisualMinScale + (m_slingArrowVisualMaxScale - m_slingArrowVisualMinScale) * delta.Length();
            m_slingArrow.Transform.LocalScale = new Vector2(scale, scale);
        }
        weapon.slingDelta = delta;
        // Only Frame adds time, so a press and release with no frame between them counts as 0
        // seconds and fails the default minimum.
        m_slingDuration += unscaledDt;
    }

    private void OnPointerUp(GameplaySingleTouchInput touch)
    {
        if (!m_hasSelectedWeapon) return;
        SetVisualsActive(false);
        if (m_selectedWeapon.Get<PhysicalWeapon>() is not { } weapon) return;
        m_selectedWeapon = Link<ISimulationEntity>.empty;
        // Reset before the firing check, so an abandoned pull does not leave its aim on the
        // weapon.
        weapon.slingDelta = null;
        // Measured from the finger's position at release, which may have moved since the last
        // Frame.
        var delta = Delta(touch.world2DPosition, weapon.axisWorldPosition, m_maxWorldVisualDistance);
        // canSling is asked again because the charge seen at the press may be gone by now. Both
        // minimums are inclusive.
        if (!Fires(m_slingDuration, m_minSlingDuration, delta, m_minDeltaPercent, weapon.canSling)) return;
        weapon.Sling(delta);
    }

    private void SetVisualsActive(bool active)
    {
        m_slingPoint?.SetActive(active);
        m_slingArrow?.SetActive(active);
        m_slingLine?.GameObject.SetActive(active);
    }
}

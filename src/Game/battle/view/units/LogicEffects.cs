/*
 * Adds three battle effects that belong to no single entity: the pause over fallen kings, the
 * characters' emotions and the manual target pointer. The first works hand in hand with the kings
 * view: that view raises needToHandleLastKing, and the effect clears it when its marks are over.
 * The emotions effect collects dangerous areas from events and from the simulation, tests kings
 * and gadgets against them in CustomUpdate and sets moods through their CharacterController. The
 * pointer is driven by ManualTargetChanged events and keeps one visual effect at a time.
 */
using System.Numerics;
using Engine.Rendering;
using Game.App.Config;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;


namespace Game.Battle.View;

/// <summary>
/// When a side loses its last king, marks each fallen king and holds the fight still (the simulation
/// paused, the view's time stopped) until the marks have played on unscaled time.
/// </summary>
public sealed class AttentionToFinishEffect : LogicView
{
    private string? m_attentionToKingEffectTemplate;
    /// <summary>
    /// Doubles as the state of the effect: while it holds anything, the fight is frozen and
    /// CustomUpdate waits.
    /// </summary>
    private readonly List<VisualEffect> m_activeAttentionEffects = new();

    public string? attentionToKingEffectTemplate { get => m_attentionToKingEffectTemplate; set => m_attentionToKingEffectTemplate = value; }
    public IReadOnlyList<VisualEffect> activeAttentionEffects => m_activeAttentionEffects;
    public override bool usePool { get; set; } = true;

    public override Rect? GetGroupAabb(int groupId) => null;
    public override Rect? GetAabbByMask(IdentificatorMask mask) => null;

    /// <summary>
    /// Has two phases. With no marks it looks for fallen kings; with marks it waits, frame after
    /// frame, until the last has ended, then releases the fight.
    /// </summary>
    public override void CustomUpdate(float dt, float unscaledDt)
    {
        if (m_activeAttentionEffects.Count == 0)
        {
            UpdateKings();
            return;
        }
        if (!TryClearFinishedEffects()) return;
        if (m_gameplayView?.simulation is { } simulation) simulation.paused = false;
        m_gameplayView?.SetTimeScale(1f);
        // Has to be cleared with the release: were it still set, the next update would find the
        // list empty, mark the same kings again and freeze the fight once more.
        if (m_gameplayView?.kingsView is { } kings) kings.needToHandleLastKing = false;
    }

    public void UpdateKings()
    {
        if (m_gameplayView?.kingsView is not { needToHandleLastKing: true } kings) return;
        foreach (var king in kings.entities)
        {
            // A king whose physical entity still exists is not marked. Without a template none is,
            // and the method falls through to clearing the flag.
            if (PhysicalEntity.Exists(king.physicalEntity) || m_attentionToKingEffectTemplate == null) continue;
            if (m_gameplayView.effectsView?.AddEffect(m_attentionToKingEffectTemplate, king.identificator, king.Transform.Position) is { } effect)
                m_activeAttentionEffects.Add(effect);
        }
        // Counts the effects really created, since AddEffect may return null; freezing with no
        // mark to wait for would leave nothing to end the pause.
        if (m_activeAttentionEffects.Count > 0)
        {
            if (m_gameplayView.simulation is { } simulation) simulation.paused = true;
            m_gameplayView.SetTimeScale(0f);
            return;
        }
        // Nothing fell that could be marked (the kings' visuals were gone already): let the kings
        // view go on at once rather than stay frozen for the rest of the battle.
        kings.needToHandleLastKing = false;
    }

    public bool TryClearFinishedEffects()
    {
        // Runs backwards because RemoveAt shifts the later items down; going forwards would skip
        // the one after each removal.
        for (int i = m_activeAttentionEffects.Count - 1; i >= 0; i--)
            if (!VisualEntity.Exists(m_activeAttentionEffects[i]) || m_activeAttentionEffects[i].isDestroyed) m_activeAttentionEffects.RemoveAt(i);
        return m_activeAttentionEffects.Count == 0;
    }
}

/// <summary>
/// Fear while a character stands in a dangerous area (an explosion, an ultimate bullet or ray, the
/// lava band) or flies too fast; joy for everyone once the fight is over.
/// </summary>
public sealed class EmotionsEffect : LogicView
{
    /// <summary>
    /// An area carries the side it belongs to, and characters of that side are not frightened by
    /// it.
    /// </summary>
    public interface IDangerousArea
    {
        PlayerId playerId { get; }
        bool Contains(Vector2 position);
    }

    public readonly struct CircleDangerousArea : IDangerousArea
    {
        private readonly PlayerId m_playerId;
        private readonly Vector2 m_position;
        private readonly float m_radius;
        private readonly float m_sqrRadius;

        public CircleDangerousArea(PlayerId playerId, Vector2 position, float radius)
        {
            m_playerId = playerId;
            m_position = position;
            m_radius = radius;
            m_sqrRadius = radius * radius;
        }

        public PlayerId playerId => m_playerId;
        public float radius => m_radius;
        /// <summary>
        /// Compares squares to spare a square root, with the edge counted as inside. For radius 3
        /// the limit is 9, so an offset of (2, 2), squared length 8, is in danger.
        /// </summary>
        public bool Contains(Vector2 position) => Vector2.DistanceSquared(position, m_position) <= m_sqrRadius;
    }

    /// <summary>
    /// A band around a segment with rounded ends: the distance is measured to the segment, not to
    /// the endless line through it.
    /// </summary>
    public readonly struct SegmentDangerousArea : IDangerousArea
    {
        private readonly PlayerId m_playerId;
        private readonly Vector2 m_a;
        private readonly Vector2 m_b;
        private readonly float m_distance;
        private readonly float m_sqrDistance;

        public SegmentDangerousArea(PlayerId playerId, Vector2 a, Vector2 b, float distance)
        {
            m_playerId = playerId;
            m_a = a;
            m_b = b;
            m_distance = distance;
            m_sqrDistance = distance * distance;
        }

        public PlayerId playerId => m_playerId;
        public float distance => m_distance;
        public bool Contains(Vector2 position) => Shapes.MathHelper.SquaredDistanceBetweenPointsAndSegment(position, m_a, m_b) <= m_sqrDistance;
    }

    public readonly struct RectDangerousArea : IDangerousArea
    {
        private readonly PlayerId m_playerId;
        private readonly Rect m_rect;

        public RectDangerousArea(PlayerId playerId, Rect rect)
        {
            m_playerId = playerId;
            m_rect = rect;
        }

        public PlayerId playerId => m_playerId;
        public bool Contains(Vector2 position) => m_rect.Contains(position);
    }

    /// <summary>
    /// Shared by OnExploded, which adds between updates, and CustomUpdate, which adds the current
    /// bullets, rays and lava, uses them all and empties the list. An explosion therefore counts
    /// for one pass.
    /// </summary>
    private readonly List<IDangerousArea> m_dangerousAreas = new();
    private Fight? m_config;
    private bool m_wasFinished;

    public override bool usePool { get; set; } = true;
    public IReadOnlyList<IDangerousArea> dangerousAreas => m_dangerousAreas;

    /// <summary>The settings used here; the configuration's own unless a caller sets others.</summary>
    public Fight? config { get => m_config; set => m_config = value; }

    public override Rect? GetGroupAabb(int groupId) => null;
    public override Rect? GetAabbByMask(IdentificatorMask mask) => null;

    public override void Init(GameplayView gameplayView)
    {
        base.Init(gameplayView);
        // The managers' settings win when present; a value set earlier through config stays just
        // as the fallback. To override them, set config after Init.
        m_config = gameplayView.managers?.configs.config.Fight ?? m_config;
        m_wasFinished = false;
        m_dangerousAreas.Clear();
        m_eventsToken?.Add<Exploded>(OnExploded);
    }

    /// <summary>
    /// The danger reaches beyond the blast itself by the configured margin, or by nothing when
    /// there are no settings.
    /// </summary>
    public void OnExploded(Exploded e) =>
        m_dangerousAreas.Add(new CircleDangerousArea(e.playerId, e.position, e.radius + (m_config?.emotionsExplosionAdditionalDangerousRadius ?? 0f)));

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        if (m_gameplayView?.simulation is not { } simulation || m_config is not { } config) return;
        if (simulation.isFinished)
        {
            // Joy is given once. From then on this branch returns before the fear checks, so a
            // fast or endangered character cannot lose its joy to fear here.
            if (m_wasFinished) return;
            m_wasFinished = true;
            ApplyEmotion(new IdentificatorMask(), CharacterController.Emotion.Joy, CharacterController.EmotionReason.Other);
            return;
        }
        foreach (var bullet in simulation.bulletsSystem.entities)
            if (PhysicalEntity.Exists(bullet) && bullet.blueprint.isUltimate)
                m_dangerousAreas.Add(new CircleDangerousArea(bullet.playerId, bullet.position, config.emotionsBulletDangerousRadius));
        foreach (var weapon in simulation.weaponsSystem.entities)
            if (weapon is PhysicalLaser { ray: { isUltimate: true } ray } laser && PhysicalEntity.Exists(laser))
                m_dangerousAreas.Add(new SegmentDangerousArea(laser.playerId, ray.start, ray.end, config.emotionsLaserRayDangerousRadius));
        if (simulation.deathWallsSystem.hasDeathWall)
            m_dangerousAreas.Add(new RectDangerousArea(PlayerId.None, new Rect(-1000f, 0f, 2000f, config.emotionsDeathWallDangerousHeight)));

        if (m_gameplayView.kingsView is { } kings)
            foreach (var king in kings.entities) Frighten(king.physicalEntity, king.animations, config);
        if (m_gameplayView.gadgetsView is { } gadgets)
            foreach (var gadget in gadgets.entities) Frighten(gadget.physicalEntity, gadget.animations, config);
        // Cleared after both loops, as kings and gadgets are tested against the same list.
        m_dangerousAreas.Clear();
    }

    private void Frighten(PhysicalUnit? unit, CharacterController? character, Fight config)
    {
        if (unit == null || character == null) return;
        var position = unit.position;
        var side = unit.playerId;
        // One foreign area containing the unit is enough, so the search ends at the first and the
        // speed is not looked at.
        foreach (var area in m_dangerousAreas)
        {
            if (area.playerId.Equals(side) || !area.Contains(position)) continue;
            character.SetEmotion(CharacterController.Emotion.Fear, CharacterController.EmotionReason.DangerousArea);
            return;
        }
        // Speed is the length of the velocity and the limit itself counts: with a limit of 5, (3,
        // 4) frightens. Below it fear alone is withdrawn, so calm returns in the first pass
        // without danger while other emotions stay.
        if (unit.velocity.Length() >= config.emotionsDangerousSpeed)
            character.SetEmotion(CharacterController.Emotion.Fear, CharacterController.EmotionReason.DangerousSpeed);
        else character.ResetEmotion(CharacterController.Emotion.Fear);
    }

    /// <summary>
    /// The mask narrows who is addressed, but the character still decides: it refuses an emotion
    /// whose reason it does not support.
    /// </summary>
    public void ApplyEmotion(IdentificatorMask mask, CharacterController.Emotion emotion, CharacterController.EmotionReason reason)
    {
        if (m_gameplayView?.kingsView is { } kings)
            foreach (var king in kings.entities)
                if (mask.IsSuitable(king.identificator)) king.animations?.SetEmotion(emotion, reason);
        if (m_gameplayView?.gadgetsView is { } gadgets)
            foreach (var gadget in gadgets.entities)
                if (mask.IsSuitable(gadget.identificator)) gadget.animations?.SetEmotion(emotion, reason);
    }
}

/// <summary>A pointer over the spot the player picked as the manual target.</summary>
public sealed class ManualTargetDesignatorEffect : LogicView
{
    private string? m_pointerTemplate;
    private VisualEffect? m_currentEffect;

    public string? pointerTemplate { get => m_pointerTemplate; set => m_pointerTemplate = value; }
    public VisualEffect? currentEffect => m_currentEffect;
    public override bool usePool { get; set; } = true;

    public override Rect? GetGroupAabb(int groupId) => null;
    public override Rect? GetAabbByMask(IdentificatorMask mask) => null;

    public override void Init(GameplayView gameplayView)
    {
        base.Init(gameplayView);
        m_eventsToken?.Add<ManualTargetChanged>(OnManualTargetChanged);
    }

    public void OnManualTargetChanged(ManualTargetChanged e)
    {
        // False both before the first pointer and after one has ended by itself, so a new position
        // then creates a pointer instead of moving a dead one.
        bool shown = VisualEntity.Exists(m_currentEffect) && !m_currentEffect!.isDestroyed;
        // A position shows or moves the pointer, null removes it. Picking A, then B, then nothing
        // creates it at A, moves the same effect to B and marks it destroyed.
        if (e.worldPosition is { } position)
        {
            if (shown) m_currentEffect!.Transform.Position = position;
            else CreateEffect(position);
        }
        else if (shown)
        {
            m_currentEffect!.MarkDestroyed();
            m_currentEffect = null;
        }
    }

    private void CreateEffect(Vector2 position)
    {
        if (m_pointerTemplate == null) return;
        // If there is no effects view or it returns null, the field becomes null and the next
        // position tries again.
        m_currentEffect = m_gameplayView?.effectsView?.AddEffect(m_pointerTemplate, new Identificator(PlayerId.Player, 0, 0), position);
    }
}

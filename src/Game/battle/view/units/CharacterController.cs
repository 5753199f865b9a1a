/*
 * Keeps a character's ability and emotion as one small state and pushes it to the animator, and
 * separately picks the template that draws a unit. Every setter of the controller replaces one
 * half of the state and then rewrites the animator's bools. The selector indexes its rows by unit
 * type on first use and answers later requests from that index.
 */
using Engine.Animation;
using Engine.Objects;
using Gameplay.Blueprints;

namespace Game.Battle.View;

/// <summary>
/// The pose and mood of a character (a king or a gadget): an ability pose hides every emotion, and a
/// character only takes the emotions whose reasons it supports. It writes four bools to its animator.
/// </summary>
public sealed class CharacterController : Component
{
    public enum Ability { None = 0, Ability0 = 1, Ability1 = 2 }

    public enum Emotion { None = 0, Fear = 1, Joy = 2 }

    [Flags]
    public enum EmotionReason { Other = 1, DangerousArea = 2, DangerousSpeed = 4, All = 7 }

    public readonly record struct State(Ability ability, Emotion emotion);

    public static readonly int EmotionFearHash = Animator.StringToHash("EmotionFear");
    public static readonly int EmotionJoyHash = Animator.StringToHash("EmotionJoy");
    public static readonly int Ability0Hash = Animator.StringToHash("Ability0");
    /// <summary>
    /// The animator parameter shares the enum member's name, so renaming the member also changes
    /// the parameter looked up.
    /// </summary>
    public static readonly int Ability1Hash = Animator.StringToHash(nameof(Ability.Ability1));

    private Animator? m_animator;
    private EmotionReason m_supportedEmotionReasons = EmotionReason.All;
    private State m_state;

    protected override bool WantsLoop => false;

    public Animator? animator { get => m_animator; set => m_animator = value; }
    public EmotionReason supportedEmotionReasons { get => m_supportedEmotionReasons; set => m_supportedEmotionReasons = value; }
    public State state => m_state;

    public void Init()
    {
        m_state = m_state with { ability = Ability.None };
        UpdateAnimator();
        SetEmotion(Emotion.None, EmotionReason.Other);
    }

    public void SetAbility(Ability ability)
    {
        m_state = m_state with { ability = ability };
        UpdateAnimator();
    }

    public void ResetAbility() => SetAbility(Ability.None);

    public void SetEmotion(Emotion emotion, EmotionReason reason)
    {
        // All bits of the reason must be supported. With Other and DangerousArea supported (3),
        // DangerousSpeed (4) is refused since 4 & 3 is 0, and a combined 6 is refused since 6 & 3
        // is 2. Clearing to None is exempt, so an emotion can be dropped whatever the reason.
        if (emotion != Emotion.None && (reason & m_supportedEmotionReasons) != reason) return;
        m_state = m_state with { emotion = emotion };
        UpdateAnimator();
    }

    public void ResetEmotion(Emotion emotion)
    {
        // Clears the emotion if it is the current one, so a caller that withdraws fear does not
        // wipe out joy.
        if (m_state.emotion == emotion) SetEmotion(Emotion.None, EmotionReason.Other);
    }

    public void ResetEmotions() => SetEmotion(Emotion.None, EmotionReason.Other);

    private void UpdateAnimator()
    {
        // The state is already stored by now, so without a usable animator it is kept and written
        // at the next change.
        if (m_animator == null || !m_animator.HasController) return;
        m_animator.SetBool(Ability0Hash, m_state.ability == Ability.Ability0);
        m_animator.SetBool(Ability1Hash, m_state.ability == Ability.Ability1);
        // An ability masks the emotion but does not erase it: fear set during Ability0 shows once
        // ResetAbility runs.
        m_animator.SetBool(EmotionFearHash, m_state.ability == Ability.None && m_state.emotion == Emotion.Fear);
        m_animator.SetBool(EmotionJoyHash, m_state.ability == Ability.None && m_state.emotion == Emotion.Joy);
    }
}

/// <summary>
/// Which visual template draws each unit type, blue for the player's side and red for the other;
/// the row of type None serves every type without a row of its own.
/// </summary>
public sealed class VisualUnitSelector
{
    public sealed class Templates
    {
        public UnitType unitType = UnitType.None;
        public string? blueTemplate;
        public string? redTemplate;

        public string? this[PlayerId playerId] => playerId.Equals(PlayerId.Player) ? blueTemplate : redTemplate;
    }

    private readonly List<Templates> m_templates = new();
    private Dictionary<UnitType, Templates>? m_cache;
    private Templates? m_fallback;

    public List<Templates> templates => m_templates;

    public string? GetTemplate(IBlueprintUnit? blueprint, PlayerId playerId)
    {
        // Built once, at the first request, so the rows have to be in place before it; later
        // additions are not seen. Of two rows for the same type, the later one wins.
        if (m_cache == null)
        {
            m_cache = new Dictionary<UnitType, Templates>();
            foreach (var row in m_templates)
            {
                if (row.unitType == UnitType.None) m_fallback = row;
                else m_cache[row.unitType] = row;
            }
        }
        return GetTemplateInner(blueprint?.unitType ?? UnitType.None, playerId);
    }

    private string? GetTemplateInner(UnitType unitType, PlayerId playerId)
    {
        // The index holds no None key, so a null blueprint lands on the fallback row. A row of its
        // own that lacks a colour returns null rather than trying the fallback.
        var row = m_cache!.TryGetValue(unitType, out var own) ? own : m_fallback;
        return row?[playerId];
    }
}

using Engine.Animation;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace UIComponents;

/// <summary>Operations over a clip player's current clip: set it, show or play it from either end.</summary>
public static class AnimationHelper
{
    public enum Direction { Straight = 0, Inversed = 1 }

    /// <summary>Makes <paramref name="clip"/> the player's current clip; the player is returned for chaining.</summary>
    public static AnimationPlayer SetClip(AnimationPlayer animation, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(animation);
        ArgumentNullException.ThrowIfNull(clip);
        if (animation.GetClip(clip.Name) != clip) animation.AddClip(clip);
        animation.Clip = clip;
        return animation;
    }

    /// <summary>Shows the first frame of the current clip in that direction (the last frame for <see cref="Direction.Inversed"/>); nothing plays after.</summary>
    public static AnimationPlayer MoveToFirstFrame(AnimationPlayer animation, Direction direction)
    {
        if (animation.Clip is not { } clip) return animation;
        animation.Stop();
        PlayFrom(animation, clip, direction);
        animation.Sample();
        animation.Stop();
        return animation;
    }

    /// <summary>Plays the current clip from the first frame of that direction.</summary>
    public static AnimationPlayer PlayFromFirstFrame(AnimationPlayer animation, Direction direction)
    {
        if (animation.Clip is { } clip) PlayFrom(animation, clip, direction);
        return animation;
    }

    public static float DirectionToSign(Direction direction) => direction == Direction.Straight ? 1f : -1f;

    public static float DirectionToTime(Direction direction) => direction == Direction.Straight ? 0f : 1f;

    public static Direction ChangeDirection(Direction direction) => direction == Direction.Straight ? Direction.Inversed : Direction.Straight;

    private static AnimationState PlayFrom(AnimationPlayer animation, AnimationClip clip, Direction direction)
    {
        if (animation[clip.Name] is not { } state || state.Clip != clip) { animation.AddClip(clip); state = animation[clip.Name]!; }
        // Playing starts a clip at its beginning, so the place is set after.
        animation.Play(clip.Name);
        state.Speed = DirectionToSign(direction);
        state.NormalizedTime = DirectionToTime(direction);
        return state;
    }
}

/// <summary>
/// Drives a two-state animation (a pause, then the animation) at speeds that make each last the
/// configured time: the machine's states run one second at speed 1.
/// </summary>
public class AsyncSingleAnimationController : Component
{
    private const float m_maxSpeed = 1000;
    private static readonly int s_pauseSpeed = Animator.StringToHash("PauseSpeed");
    private static readonly int s_animationSpeed = Animator.StringToHash("AnimationSpeed");

    [SerializeField] internal Animator? m_animator;
    [SerializeField] internal float m_pauseDuration = 1;
    [SerializeField] internal float m_animationDuration = 1;

    public Animator? animator { get => m_animator; set => m_animator = value; }
    public float pauseDuration { get => m_pauseDuration; set => m_pauseDuration = Math.Max(0, value); }
    public float animationDuration { get => m_animationDuration; set => m_animationDuration = Math.Max(0, value); }

    /// <summary>The speed at which one second of a state lasts <paramref name="duration"/> seconds, capped for tiny ones.</summary>
    public static float SpeedFor(float duration) => duration > 0 ? Math.Min(1 / duration, m_maxSpeed) : m_maxSpeed;

    protected override void Start()
    {
        var a = m_animator ??= GameObject.GetComponent<Animator>();
        if (a == null) return;
        a.Enabled = true;
        a.SetFloat(s_pauseSpeed, SpeedFor(m_pauseDuration));
        a.SetFloat(s_animationSpeed, SpeedFor(m_animationDuration));
    }
}

/// <summary>Passes the animation event "OnEvent0" on to its bound listeners.</summary>
public class AnimationEventHandler : Component
{
    [SerializeField] internal UIEvent m_onEvent0 = new();

    public UIEvent onEvent0 => m_onEvent0;

    public void OnEvent0() => m_onEvent0?.Invoke();
}

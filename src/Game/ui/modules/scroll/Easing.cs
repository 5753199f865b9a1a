/*
 * Turns elapsed time into eased progress, and moves numbers and vectors from a start to a target
 * with it. The owner calls Start, then Update with each time step; Update asks
 * EaseManager.Evaluate for the progress and hands it to the subclass's Lerp, until the duration is
 * used up and Finish returns the target. The owner applies the returned value itself and watches
 * isAnimating to know when to cease stepping. The two effector components stand apart from the
 * curves: they turn a distance into an alpha or a scale by a straight linear fall-off.
 */
using System.Numerics;

namespace VModules.BetterScrollRect.Animation
{
    /// <summary>
    /// The numbers index the delegate table in EaseManager, so they must stay contiguous from 0. A
    /// new member also needs the table's range and the bound in Function raised, or Function treats
    /// it as OutQuad.
    /// </summary>
    public enum Ease
    {
        Linear = 0, InSine = 1, OutSine = 2, InOutSine = 3, InQuad = 4, OutQuad = 5, InOutQuad = 6,
        InCubic = 7, OutCubic = 8, InOutCubic = 9, InQuart = 10, OutQuart = 11, InOutQuart = 12,
        InQuint = 13, OutQuint = 14, InOutQuint = 15, InExpo = 16, OutExpo = 17, InOutExpo = 18,
        InCirc = 19, OutCirc = 20, InOutCirc = 21, InElastic = 22, OutElastic = 23, InOutElastic = 24,
        InBack = 25, OutBack = 26, InOutBack = 27, InBounce = 28, OutBounce = 29, InOutBounce = 30,
    }

    /// <summary>
    /// The game's one table of easing curves (Penner's equations). Scroll animations evaluate it with
    /// a time and a duration; the engine's tweens take <see cref="Function"/>, the same curve over a
    /// progress of 0 to 1.
    /// </summary>
    public static class EaseManager
    {
        /// <summary>
        /// Serves both as the pull-back strength of the Back curves and as the amplitude of the
        /// Elastic ones. It must not fall below 1, because ElasticShift takes the arc sine of its
        /// inverse, which would then be NaN.
        /// </summary>
        public const float Overshoot = 1.70158f;
        private const float HalfPi = MathF.PI / 2;
        private const float TwoPi = MathF.PI * 2;

        /// <summary>
        /// Each delegate evaluates with a duration of 1, so its argument is already the progress.
        /// The table is built once, which lets Function hand out shared delegates instead of
        /// allocating one per call.
        /// </summary>
        private static readonly Func<float, float>[] s_functions = Enumerable.Range(0, 31)
            .Select(i => (Func<float, float>)(p => Evaluate((Ease)i, p, 1))).ToArray();

        /// <summary>The curve as a function of progress, for the engine's tweens.</summary>
        public static Func<float, float> Function(Ease ease) =>
            (int)ease is >= 0 and <= 30 ? s_functions[(int)ease] : s_functions[(int)Ease.OutQuad];

        /// <summary>The eased progress at <paramref name="time"/> of <paramref name="duration"/>; an unknown ease acts as OutQuad.</summary>
        public static float Evaluate(Ease ease, float time, float duration)
        {
            // Negating the comparison catches NaN as well as zero and negative durations; all of
            // them count as finished, and no division by them takes place.
            if (!(duration > 0)) return 1;
            float t = time, d = duration;
            switch (ease)
            {
                case Ease.Linear: return t / d;
                case Ease.InSine: return -MathF.Cos(t / d * HalfPi) + 1;
                case Ease.OutSine: return MathF.Sin(t / d * HalfPi);
                case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t / d) - 1);
                case Ease.InQuad: t /= d; return t * t;
                case Ease.InOutQuad:
                    // Dividing by half the duration makes t run from 0 to 2, with the halves
                    // joining at 1. At a quarter of the time t is 0.5 and the result 0.125; at
                    // three quarters t is 1.5, shifted to 0.5, and the result 0.875. The other
                    // InOut curves split the same way.
                    t /= d * 0.5f;
                    if (t < 1) return 0.5f * t * t;
                    t -= 1;
                    return -0.5f * (t * (t - 2) - 1);
                case Ease.InCubic: t /= d; return t * t * t;
                // Shifting t to the range -1 to 0 plays the In curve backwards from the end:
                // halfway, t is -0.5 and the result is -0.125 + 1 = 0.875.
                case Ease.OutCubic: t = t / d - 1; return t * t * t + 1;
                case Ease.InOutCubic:
                    t /= d * 0.5f;
                    if (t < 1) return 0.5f * t * t * t;
                    t -= 2;
                    return 0.5f * (t * t * t + 2);
                case Ease.InQuart: t /= d; return t * t * t * t;
                // An even power loses the sign of the shifted t, hence the negation here where the
                // cubic and quintic forms add: halfway gives 1 - 0.0625 = 0.9375.
                case Ease.OutQuart: t = t / d - 1; return -(t * t * t * t - 1);
                case Ease.InOutQuart:
                    t /= d * 0.5f;
                    if (t < 1) return 0.5f * t * t * t * t;
                    t -= 2;
                    return -0.5f * (t * t * t * t - 2);
                case Ease.InQuint: t /= d; return t * t * t * t * t;
                case Ease.OutQuint: t = t / d - 1; return t * t * t * t * t + 1;
                case Ease.InOutQuint:
                    t /= d * 0.5f;
                    if (t < 1) return 0.5f * t * t * t * t * t;
                    t -= 2;
                    return 0.5f * (t * t * t * t * t + 2);
                // The power never reaches 0: at the start it would still give 2^-10, about 0.001,
                // so the start is answered explicitly. OutExpo has the same gap at its end.
                case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2, 10 * (t / d - 1));
                case Ease.OutExpo: return t >= d ? 1 : -MathF.Pow(2, -10 * t / d) + 1;
                case Ease.InOutExpo:
                    if (t == 0) return 0;
                    if (t >= d) return 1;
                    t /= d * 0.5f;
                    if (t < 1) return 0.5f * MathF.Pow(2, 10 * (t - 1));
                    return 0.5f * (-MathF.Pow(2, -10 * (t - 1)) + 2);
                // Progress must not exceed 1, since the root of a negative number is NaN.
                // AnimationData.Update keeps to this by returning the target once the time is up.
                case Ease.InCirc: t /= d; return -(MathF.Sqrt(1 - t * t) - 1);
                case Ease.OutCirc: t = t / d - 1; return MathF.Sqrt(1 - t * t);
                case Ease.InOutCirc:
                    t /= d * 0.5f;
                    if (t < 1) return -0.5f * (MathF.Sqrt(1 - t * t) - 1);
                    t -= 2;
                    return 0.5f * (MathF.Sqrt(1 - t * t) + 1);
                case Ease.InElastic:
                {
                    if (t == 0) return 0;
                    t /= d;
                    if (t >= 1) return 1;
                    // The period is a share of the duration, so the wave keeps its shape at any
                    // length. The shift s makes the sine term equal 1 at the end, where it meets
                    // the explicit return of 1 without a jump.
                    float period = d * 0.3f, s = ElasticShift(period);
                    t -= 1;
                    return -(Overshoot * MathF.Pow(2, 10 * t) * MathF.Sin((t * d - s) * TwoPi / period));
                }
                case Ease.OutElastic:
                {
                    if (t == 0) return 0;
                    t /= d;
                    if (t >= 1) return 1;
                    float period = d * 0.3f, s = ElasticShift(period);
                    // t was divided by d above, so t * d is time again, the unit of s and period.
                    // At the start the sine is -1 / Overshoot, which cancels the + 1 and gives 0.
                    return Overshoot * MathF.Pow(2, -10 * t) * MathF.Sin((t * d - s) * TwoPi / period) + 1;
                }
                case Ease.InOutElastic:
                {
                    if (t == 0) return 0;
                    t /= d * 0.5f;
                    if (t >= 2) return 1;
                    float period = d * 0.45f, s = ElasticShift(period);
                    // Moves the midpoint to 0, so the sign of t picks the growing or the decaying
                    // half; both give 0.5 there.
                    t -= 1;
                    if (t < 0) return -0.5f * (Overshoot * MathF.Pow(2, 10 * t) * MathF.Sin((t * d - s) * TwoPi / period));
                    return Overshoot * MathF.Pow(2, -10 * t) * MathF.Sin((t * d - s) * TwoPi / period) * 0.5f + 1;
                }
                // Dips below 0 until t passes Overshoot / (Overshoot + 1), about 0.63; halfway the
                // result is about -0.088.
                case Ease.InBack: t /= d; return t * t * ((Overshoot + 1) * t - Overshoot);
                case Ease.OutBack: t = t / d - 1; return t * t * ((Overshoot + 1) * t + Overshoot) + 1;
                case Ease.InOutBack:
                {
                    float s = Overshoot * 1.525f;
                    t /= d * 0.5f;
                    if (t < 1) return 0.5f * (t * t * ((s + 1) * t - s));
                    t -= 2;
                    return 0.5f * (t * t * ((s + 1) * t + s) + 2);
                }
                // The bounce run backwards and upside down: at a quarter of the time it is 1 minus
                // OutBounce at three quarters, about 0.027.
                case Ease.InBounce: return 1 - OutBounce(d - t, d);
                case Ease.OutBounce: return OutBounce(t, d);
                case Ease.InOutBounce:
                    // Each half plays a whole bounce at double speed and half height, and the two
                    // join at 0.5.
                    return t < d * 0.5f ? (1 - OutBounce(d - t * 2, d)) * 0.5f : OutBounce(t * 2 - d, d) * 0.5f + 0.5f;
                default: // OutQuad, and any value outside the table
                    t /= d;
                    return -t * (t - 2);
            }
        }

        // The amplitude is at least 1, so the phase shift comes from the arc sine of its inverse.
        private static float ElasticShift(float period) => period / TwoPi * MathF.Asin(1 / Overshoot);

        /// <summary>
        /// Four parabolas of equal steepness, each shifted to its own low point: 0, 0.75, 0.9375
        /// and 0.984375. They meet at 1 where the branches change, and the last ends at 1. Evaluate
        /// has already ruled out a d that is not positive.
        /// </summary>
        private static float OutBounce(float t, float d)
        {
            t /= d;
            if (t < 1 / 2.75f) return 7.5625f * t * t;
            if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
            if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
            t -= 2.625f / 2.75f;
            return 7.5625f * t * t + 0.984375f;
        }
    }

    /// <summary>A value moved from a start to a target over a time along an easing curve; stepped by its owner.</summary>
    public abstract class AnimationData<T>
    {
        protected float m_currentTime;
        protected float m_totalTime;
        protected Ease m_ease;
        protected T m_from = default!;
        protected T m_to = default!;

        /// <summary>
        /// Update does not read this flag, so the owner must test it before stepping; otherwise a
        /// stopped animation's time keeps advancing.
        /// </summary>
        public bool isAnimating { get; private set; }

        /// <summary>
        /// Replaces whatever was running, with the clock back at zero. Nothing is returned here;
        /// the first value to apply comes from Update.
        /// </summary>
        public void Start(T from, T to, float duration, Ease ease)
        {
            m_currentTime = 0;
            m_totalTime = duration;
            m_ease = ease;
            m_from = from;
            m_to = to;
            isAnimating = true;
        }

        /// <summary>
        /// Moving from 0 to 100 over 2 seconds with OutQuad, a first step of 0.5 gives a progress
        /// of 0.4375 and returns 43.75. Reaching the duration returns the target itself, so the
        /// last value carries no rounding from the curve.
        /// </summary>
        public T Update(float dt)
        {
            m_currentTime += dt;
            if (m_currentTime >= m_totalTime) return Finish();
            return Lerp(m_from, m_to, EaseManager.Evaluate(m_ease, m_currentTime, m_totalTime));
        }

        /// <summary>Ends the animation; the target.</summary>
        public T Finish()
        {
            isAnimating = false;
            return m_to;
        }

        /// <summary>Ends the animation where it stands, without jumping to the target.</summary>
        public void Stop() => isAnimating = false;

        /// <summary>
        /// The progress arrives as the curve gave it, below 0 or above 1 for the Back and Elastic
        /// curves; limiting it is up to the implementation.
        /// </summary>
        protected abstract T Lerp(T from, T to, float progress);
    }

    /// <summary>
    /// Clamps as the vector versions do: from 10 to 20, a progress of 1.1 yields 20, not 21.
    /// </summary>
    public sealed class AnimationDataFloat : AnimationData<float>
    {
        protected override float Lerp(float from, float to, float progress) => from + (to - from) * Math.Clamp(progress, 0, 1);
    }

    /// <summary>Progress is clamped to 0..1, so an overshooting curve stops at the ends instead of passing them.</summary>
    public sealed class AnimationDataVector2 : AnimationData<Vector2>
    {
        protected override Vector2 Lerp(Vector2 from, Vector2 to, float progress) => Vector2.Lerp(from, to, Math.Clamp(progress, 0, 1));
    }

    public sealed class AnimationDataVector3 : AnimationData<Vector3>
    {
        protected override Vector3 Lerp(Vector3 from, Vector3 to, float progress) => Vector3.Lerp(from, to, Math.Clamp(progress, 0, 1));
    }
}

namespace VModules.BetterScrollRect.Effector
{
    using Engine.Objects;
    using Engine.Platform;
    using Engine.UI;

    /// <summary>Fades a list item towards its list's edges, from its distance to the viewport's centre.</summary>
    public sealed class AlphaEffector : Component
    {
        public CanvasGroup? m_target;
        public float maxAlpha = 1f;
        public float minAlpha = 0.4f;

        protected override void Start()
        {
            if (m_target == null) Log.Warning($"{Name}: the alpha effector has no target canvas group.", this);
        }

        /// <summary>
        /// The sign is ignored. Distance 0 gives maxAlpha, 1 or more gives minAlpha, and 0.5 with
        /// the default limits gives 0.4 + 0.6 * 0.5 = 0.7.
        /// </summary>
        public void UpdateDistance(float distance)
        {
            if (m_target != null) m_target.Alpha = minAlpha + (maxAlpha - minAlpha) * Math.Clamp(1 - MathF.Abs(distance), 0, 1);
        }
    }

    /// <summary>Shrinks a list item towards its list's edges, from its distance to the viewport's centre.</summary>
    public sealed class ScaleEffector : Component
    {
        public RectTransform? m_target;
        public float maxScale = 1f;
        public float minScale = 0.7f;

        protected override void Start()
        {
            if (m_target == null) Log.Warning($"{Name}: the scale effector has no target rectangle.", this);
        }

        public void UpdateDistance(float distance)
        {
            if (m_target == null) return;
            // With the default limits a distance of 0.5 gives 0.7 + 0.3 * 0.5 = 0.85; from 1
            // outwards the scale stays at minScale.
            float s = minScale + (maxScale - minScale) * Math.Clamp(1 - MathF.Abs(distance), 0, 1);
            m_target.Transform.LocalScale = new Vector2(s, s);
        }
    }
}

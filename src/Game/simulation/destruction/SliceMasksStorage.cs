using System.Numerics;
using Clipper2Lib;
using Engine.Rendering;
using Randomization;
using Shapes;

namespace Gameplay.Simulation;

/// <summary>
/// Large squares cut by a few nearly parallel lines into strips, one per number of cuts. A cannonball
/// hit intersects the struck part with the mask of its slice count, turned along the shot, so the part
/// falls apart into strips. Drawn once from a fixed seed, so every battle slices alike.
/// </summary>
public sealed class SliceMasksStorage
{
    public const int m_seed = 0;
    public const int m_maxSlices = 15;
    public const int m_maskVariants = 1;
    public const float m_maskSize = 100f;
    // Opens a thin gap along every cut, so the strips come out as separate polygons.
    private const float Shrink = 0.001f;

    private readonly float m_sliceAngleDeviation;
    private readonly Shape[,] m_masks = new Shape[m_maxSlices + 1, m_maskVariants];

    public SliceMasksStorage(float sliceAngleDeviation)
    {
        m_sliceAngleDeviation = sliceAngleDeviation;
        var random = new DeterministicRandom(m_seed);
        for (int k = 0; k <= m_maxSlices; k++)
            for (int v = 0; v < m_maskVariants; v++)
                m_masks[k, v] = GenerateMask(random, k);
    }

    public float sliceAngleDeviation => m_sliceAngleDeviation;

    // Masks being made on the thread pool, and the deviation they are made for.
    private static Task<SliceMasksStorage>? s_prepared;
    private static float s_preparedDeviation;

    /// <summary>
    /// Starts making the masks of <paramref name="sliceAngleDeviation"/> on the thread pool: they take
    /// a long frame to cut, and nothing but the seed and the deviation goes into them.
    /// </summary>
    public static void Prepare(float sliceAngleDeviation)
    {
        if (s_prepared != null && s_preparedDeviation.Equals(sliceAngleDeviation)) return;
        s_preparedDeviation = sliceAngleDeviation;
        s_prepared = Task.Run(() => new SliceMasksStorage(sliceAngleDeviation));
    }

    /// <summary>The masks of <paramref name="sliceAngleDeviation"/>: the prepared ones when they are of it (waited for if need be), otherwise made now.</summary>
    public static SliceMasksStorage For(float sliceAngleDeviation)
    {
        var prepared = s_prepared;
        s_prepared = null;
        if (prepared != null && s_preparedDeviation.Equals(sliceAngleDeviation)) return prepared.GetAwaiter().GetResult();
        return new SliceMasksStorage(sliceAngleDeviation);
    }

    public Shape GenerateMask(DeterministicRandom random, int slicesCount)
    {
        var mask = Shape.CreateFromRect(new Rect(-m_maskSize / 2f, -m_maskSize / 2f, m_maskSize, m_maskSize));
        for (int i = 0; i < slicesCount; i++)
        {
            float y = random.Range(-0.5f, 0.5f);
            float angle = random.Range(-m_sliceAngleDeviation, m_sliceAngleDeviation) * (MathF.PI / 180f);
            mask.SplitByRay(new Vector2(0f, y), new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
        mask.Outline(-Shrink, JoinType.Square);
        return mask;
    }

    /// <summary>
    /// The shared mask of the clamped slice count; one draw of the caller's generator picks the
    /// variant. Callers place it with a transformed copy and never change it.
    /// </summary>
    public Shape GetSlicesMask(DeterministicRandom random, int slicesCount)
    {
        int k = Math.Clamp(slicesCount, 0, m_maxSlices);
        int variant = random.Range(0, m_maskVariants);
        return m_masks[k, variant];
    }
}

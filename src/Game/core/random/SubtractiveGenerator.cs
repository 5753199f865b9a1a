namespace Randomization;

/// <summary>
/// Knuth's subtractive generator in its seeded ran3 form, with the modulus 2^31 − 1, the lag index
/// starting at 21 and a difference equal to the modulus lowered by one. Stored seeds replay through
/// it, so every step here is part of the meaning of stored data.
/// </summary>
internal sealed class SubtractiveGenerator
{
    private const int Modulus = int.MaxValue;
    private const int SeedConstant = 161803398;

    private readonly int[] stateTable = new int[56];
    private int writeIndex;
    private int lagIndex;

    public SubtractiveGenerator(int seed)
    {
        unchecked
        {
            int a = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
            int mj = SeedConstant - a;
            stateTable[55] = mj;
            int mk = 1;
            for (int i = 1; i < 55; i++)
            {
                int ii = 21 * i % 55;
                stateTable[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += Modulus;
                mj = stateTable[ii];
            }
            for (int round = 0; round < 4; round++)
            {
                for (int i = 1; i < 56; i++)
                {
                    stateTable[i] -= stateTable[1 + (i + 30) % 55];
                    if (stateTable[i] < 0) stateTable[i] += Modulus;
                }
            }
        }
        writeIndex = 0;
        lagIndex = 21;
    }

    /// <summary>One step of the sequence: an integer in [0, 2147483646].</summary>
    public int Advance()
    {
        unchecked
        {
            if (++writeIndex >= 56) writeIndex = 1;
            if (++lagIndex >= 56) lagIndex = 1;
            int r = stateTable[writeIndex] - stateTable[lagIndex];
            if (r == Modulus) r--;
            if (r < 0) r += Modulus;
            stateTable[writeIndex] = r;
            return r;
        }
    }

    /// <summary>A double in [0, 1): one step times the nearest double to 1 / (2^31 − 1).</summary>
    public double UnitSample() => Advance() * (1.0 / Modulus);

    /// <summary>A double in [0, 1) made of two steps, for ranges wider than 2^31 − 1.</summary>
    public double WideSample()
    {
        int a = Advance();
        if (Advance() % 2 == 0) a = -a;
        return (a + (double)(Modulus - 1)) / (2.0 * Modulus - 1);
    }
}

namespace Tofu.Engine;

/// <summary>
/// A seeded generator whose state can be copied out and put back, so a recorded round can start
/// its random sources exactly where they stood. It draws the same numbers as a
/// <see cref="System.Random"/> made with the same seed (the subtractive generator .NET uses for
/// seeded instances), so seeded runs stay as they were.
/// </summary>
public sealed class SeededRandom : System.Random
{
    /// <summary>Numbers in a state: the 55-entry table (with its unused first slot) and the two cursors.</summary>
    public const int StateLength = 58;
    const int Big = int.MaxValue;
    const int Seed = 161803398;

    readonly int[] table = new int[56];
    int next;
    int nextPrime;

    public SeededRandom(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = Seed - subtraction;
        table[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = table[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                table[i] -= table[1 + n];
                if (table[i] < 0) table[i] += Big;
            }
        }
        next = 0;
        nextPrime = 21;
    }

    /// <summary>Copies the state out (into <see cref="StateLength"/> numbers); allocates nothing.</summary>
    public void CopyStateTo(Span<int> state)
    {
        table.CopyTo(state);
        state[56] = next;
        state[57] = nextPrime;
    }

    /// <summary>Puts a copied state back; false (and nothing changes) for numbers no generator can be in.</summary>
    public bool TryRestoreState(ReadOnlySpan<int> state)
    {
        if (state.Length != StateLength) return false;
        if ((uint)(state[56] - 0) > 55u || (uint)(state[57] - 0) > 55u) return false;
        for (int i = 1; i < 56; i++)
            if (state[i] < 0) return false;
        state[..56].CopyTo(table);
        next = state[56];
        nextPrime = state[57];
        return true;
    }

    int InternalSample()
    {
        int a = next + 1;
        if (a >= 56) a = 1;
        int b = nextPrime + 1;
        if (b >= 56) b = 1;
        int value = table[a] - table[b];
        if (value == Big) value--;
        if (value < 0) value += Big;
        table[a] = value;
        next = a;
        nextPrime = b;
        return value;
    }

    protected override double Sample() => InternalSample() * (1.0 / Big);

    public override int Next() => InternalSample();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        long range = (long)maxValue - minValue;
        return range <= int.MaxValue ? (int)(Sample() * range) + minValue : (int)((long)(LargeRangeSample() * range) + minValue);
    }

    double LargeRangeSample()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2 * (uint)int.MaxValue - 1;
        return d;
    }

    public override double NextDouble() => Sample();

    public override float NextSingle() => (float)Sample();
}

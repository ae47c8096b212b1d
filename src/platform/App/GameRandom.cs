namespace VoskarGame.Platform;

/// <summary>
/// The simulation's shared random generator (xoshiro128**). Seedable, so a run can be repeated exactly;
/// everything that changes what happens in the game draws from it, and nothing else does.
/// </summary>
public class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom() : this(unchecked((ulong)DateTime.UtcNow.Ticks ^ (ulong)Environment.ProcessId << 32)) { }

    public GameRandom(ulong seed) => Reseed(seed);

    public ulong Seed { get; private set; }

    public void Reseed(ulong seed)
    {
        Seed = seed;
        ulong x = seed;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>
    /// An integer drawn uniformly from [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum
    /// when the range is empty.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        // Lemire's method with rejection: no modulo bias.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)(-span) % span;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 32));
    }

    /// <summary>A float drawn uniformly from [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * (NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>
    /// The generator's whole state folded into one number: equal states give equal values (for replay checks).
    /// </summary>
    public ulong StateFingerprint => ((ulong)_s0 << 32 | _s1) ^ ((ulong)_s2 << 32 | _s3) * 0x9E3779B97F4A7C15UL;

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

/// <summary>
/// Randomness for looks and sounds only (flicker, dust, sway). Never feeds the simulation, so it cannot change a seeded
/// run.
/// </summary>
public sealed class CosmeticRandom : GameRandom
{
    public CosmeticRandom() : base(0xC05_3E71CUL) { }
}

using System.Numerics;
using System.Text;

namespace PrimalArena.Platform;

/// <summary>The world's random source; every draw of the game goes through it.</summary>
public interface IRandom
{
    /// <summary>Integer draw from [min, max): the upper bound is excluded. Returns min when max &lt;= min.</summary>
    int Range(int min, int max);
    /// <summary>Float draw from [min, max]: both ends included.</summary>
    float Range(float min, float max);
}

/// <summary>A seedable source (xoshiro128**), repeatable across platforms.</summary>
public sealed class SeededRandom : IRandom
{
    uint _s0, _s1, _s2, _s3;

    public SeededRandom(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z); _s1 = (uint)SplitMix(ref z); _s2 = (uint)SplitMix(ref z); _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    /// <summary>The four words of the generator's state, to carry a stream over to another world.</summary>
    public (uint, uint, uint, uint) State
    {
        get => (_s0, _s1, _s2, _s3);
        set
        {
            (_s0, _s1, _s2, _s3) = value;
            if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
        }
    }

    static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong r = z;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    public float Range(float min, float max) => FloatFromBits(NextUInt(), min, max);

    /// <summary>The float draw for 32 raw bits: the top 24 over 2^24 - 1 steps reach both ends.</summary>
    internal static float FloatFromBits(uint bits, float min, float max)
    {
        uint top = bits >> 8;
        if (top == 0xFFFFFFu) return max; // min + (max - min) can round off max
        float v = min + (max - min) * (top / 16777215f);
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }
}

/// <summary>A scripted source for tests: returns queued values, then falls back to a seeded source.</summary>
public sealed class ScriptedRandom : IRandom
{
    public readonly Queue<int> Ints = new();
    public readonly Queue<float> Floats = new();
    readonly SeededRandom _fallback = new(1);
    public int IntDraws { get; private set; }
    public int FloatDraws { get; private set; }

    public int Range(int min, int max)
    {
        IntDraws++;
        return Ints.Count > 0 ? Ints.Dequeue() : _fallback.Range(min, max);
    }

    public float Range(float min, float max)
    {
        FloatDraws++;
        return Floats.Count > 0 ? Floats.Dequeue() : _fallback.Range(min, max);
    }
}

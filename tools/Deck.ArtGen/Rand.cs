namespace Deck.ArtGen;

/// <summary>
/// Small deterministic random source (SplitMix64) seeded from a text, so that every picture
/// drawn for the same name comes out the same on every run and every machine.
/// </summary>
public sealed class Rand
{
    private ulong _state;

    public Rand(string seed)
    {
        // FNV-1a over the UTF-16 code units: stable, unlike string.GetHashCode.
        var h = 14695981039346656037UL;
        foreach (var ch in seed)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }
        _state = h;
        Next();
    }

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float F() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float low, float high) => low + (high - low) * F();

    /// <summary>Uniform integer in [low, high).</summary>
    public int Int(int low, int high) => low + (int)(Next() % (ulong)(high - low));

    public bool Chance(float p) => F() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];
}

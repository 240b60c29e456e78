namespace Deck.Engine.Platform;

/// <summary>The game's random numbers; tests replace it with a scripted or seeded one.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>A uniform float in [min, max].</summary>
    float Range(float min, float max);
}

public sealed class SeededRandom : IRandomSource
{
    private readonly Random _random;

    public SeededRandom(int? seed = null)
    {
        _random = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}

/// <summary>Plays back given values in order (then repeats the last), for tests that fix every draw.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<double> _values;
    private double _last;

    public ScriptedRandom(params double[] values)
    {
        _values = new Queue<double>(values);
    }

    public void Enqueue(params double[] values)
    {
        foreach (var v in values)
        {
            _values.Enqueue(v);
        }
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        var v = Next();
        return maxExclusive <= minInclusive ? minInclusive : Math.Clamp((int)v, minInclusive, maxExclusive - 1);
    }

    public float Range(float min, float max) => Math.Clamp((float)Next(), min, max);

    private double Next()
    {
        if (_values.Count > 0)
        {
            _last = _values.Dequeue();
        }

        return _last;
    }
}

namespace Deck.SoundGen;

/// <summary>Mono sample buffer with the few building blocks the sounds are made of.</summary>
public sealed class Track
{
    public const int Rate = 22050;

    public Track(double seconds, bool loop = false)
    {
        Samples = new double[(int)Math.Round(seconds * Rate)];
        Loop = loop;
    }

    public double[] Samples { get; }

    /// <summary>When set, anything written past the end wraps round to the start, so the track loops without a seam.</summary>
    public bool Loop { get; }

    public int Length => Samples.Length;

    public void Add(int index, double value)
    {
        if (Loop)
        {
            index %= Samples.Length;
            if (index < 0)
            {
                index += Samples.Length;
            }
        }
        else if (index < 0 || index >= Samples.Length)
        {
            return;
        }
        Samples[index] += value;
    }

    /// <summary>Scales the whole track so that its loudest sample reaches <paramref name="peak"/>.</summary>
    public void Normalize(double peak)
    {
        var max = Samples.Max(Math.Abs);
        if (max <= 0)
        {
            return;
        }
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= peak / max;
        }
    }

    /// <summary>Short fades at both ends of a one-shot sound, so it starts and stops without a click.</summary>
    public void Edges(double fadeIn = 0.002, double fadeOut = 0.01)
    {
        var a = (int)(fadeIn * Rate);
        var b = (int)(fadeOut * Rate);
        for (var i = 0; i < a && i < Length; i++)
        {
            Samples[i] *= (double)i / a;
        }
        for (var i = 0; i < b && i < Length; i++)
        {
            Samples[Length - 1 - i] *= (double)i / b;
        }
    }

    /// <summary>A feedback echo; on a looping track the repeats wrap round too.</summary>
    public void Echo(double delay, double feedback, double mix)
    {
        var d = (int)(delay * Rate);
        var wet = new double[Length];
        var passes = Loop ? 6 : 1;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < Length; i++)
            {
                var j = i - d;
                double src;
                if (j >= 0)
                {
                    src = Samples[j] + wet[j] * feedback;
                }
                else if (Loop)
                {
                    var k = j + Length;
                    src = Samples[k] + wet[k] * feedback;
                }
                else
                {
                    src = 0;
                }
                wet[i] = src;
            }
        }
        for (var i = 0; i < Length; i++)
        {
            Samples[i] += wet[i] * mix;
        }
    }

    public void Mix(Track other, double gain)
    {
        for (var i = 0; i < Math.Min(Length, other.Length); i++)
        {
            Samples[i] += other.Samples[i] * gain;
        }
    }
}

/// <summary>Deterministic noise (xorshift), the same on every run.</summary>
public sealed class Noise(uint seed)
{
    private uint _state = seed == 0 ? 2463534242u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}

/// <summary>State-variable filter with a cutoff that may change every sample.</summary>
public sealed class Filter
{
    private double _low;
    private double _band;

    public (double Low, double Band, double High) Step(double input, double cutoff, double q)
    {
        var f = 2 * Math.Sin(Math.PI * Math.Min(cutoff, Track.Rate / 6.0) / Track.Rate);
        var damp = 1 / q;
        _low += f * _band;
        var high = input - _low - damp * _band;
        _band += f * high;
        return (_low, _band, high);
    }
}

public static class Notes
{
    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}

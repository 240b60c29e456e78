namespace Deck.SoundGen;

/// <summary>The game's sound effects.</summary>
public static class Sounds
{
    /// <summary>A short paper swish: a noise burst whose band sweeps down, ending in a soft snap.</summary>
    public static Track CardFlip()
    {
        var t = new Track(0.22);
        var noise = new Noise(11);
        var filter = new Filter();
        for (var i = 0; i < t.Length; i++)
        {
            var x = (double)i / Track.Rate;
            var env = x < 0.03 ? x / 0.03 : Math.Exp(-(x - 0.03) * 22);
            var cutoff = 5200 - 3600 * Math.Min(1, x / 0.16);
            var (_, band, high) = filter.Step(noise.Next(), cutoff, 1.4);
            t.Add(i, (band * 0.8 + high * 0.25) * env);
        }
        // The snap as the card lands.
        var snapAt = (int)(0.15 * Track.Rate);
        for (var i = 0; i < (int)(0.025 * Track.Rate); i++)
        {
            var x = (double)i / Track.Rate;
            t.Add(snapAt + i, Math.Sin(2 * Math.PI * 190 * x) * Math.Exp(-x * 160) * 0.6 + noise.Next() * Math.Exp(-x * 400) * 0.3);
        }
        t.Normalize(0.7);
        t.Edges();
        return t;
    }

    /// <summary>A bell partial stack: fundamental with two inharmonic overtones, struck and decaying.</summary>
    public static void Bell(Track t, double start, double hz, double decay, double gain, double shimmer = 0.35)
    {
        var s = (int)(start * Track.Rate);
        var n = (int)(Math.Min(4 / decay, 2.5) * Track.Rate);
        // Overtones above the highest frequency the sample rate can hold would fold back as noise: leave them out.
        var limit = Track.Rate * 0.45;
        var second = hz * 2.01 < limit ? shimmer : 0;
        var third = hz * 3.02 < limit ? shimmer * 0.5 : 0;
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / Track.Rate;
            var attack = Math.Min(1, x / 0.002);
            var v = Math.Sin(2 * Math.PI * hz * x) * Math.Exp(-x * decay)
                + Math.Sin(2 * Math.PI * hz * 2.01 * x) * Math.Exp(-x * decay * 1.8) * second
                + Math.Sin(2 * Math.PI * hz * 3.02 * x) * Math.Exp(-x * decay * 3) * third;
            t.Add(s + i, v * attack * gain);
        }
    }

    /// <summary>A bright two-tone ding, like a coin dropping into the purse.</summary>
    public static Track Coin()
    {
        var t = new Track(0.6);
        Bell(t, 0.0, Notes.Hz(83), 14, 0.7);
        Bell(t, 0.075, Notes.Hz(88), 7, 1.0);
        t.Normalize(0.75);
        t.Edges(0.001, 0.05);
        return t;
    }

    /// <summary>A rising sparkle arpeggio with a glittering tail.</summary>
    public static Track Gift()
    {
        var t = new Track(1.4);
        int[] notes = [72, 76, 79, 84, 88, 91, 96];
        for (var k = 0; k < notes.Length; k++)
        {
            Bell(t, k * 0.07, Notes.Hz(notes[k]), k == notes.Length - 1 ? 3.2 : 7, 0.55 + k * 0.05);
        }
        // Glitter: tiny high pings scattered over the tail.
        var noise = new Noise(29);
        for (var k = 0; k < 14; k++)
        {
            var at = 0.3 + (noise.Next() * 0.5 + 0.5) * 0.8;
            var note = 96 + (int)((noise.Next() * 0.5 + 0.5) * 12);
            Bell(t, at, Notes.Hz(note), 18, 0.12, 0.1);
        }
        t.Echo(0.11, 0.35, 0.3);
        t.Normalize(0.75);
        t.Edges(0.001, 0.08);
        return t;
    }

    /// <summary>A soft, short click.</summary>
    public static Track ButtonPress()
    {
        var t = new Track(0.09);
        var noise = new Noise(5);
        var filter = new Filter();
        var phase = 0.0;
        for (var i = 0; i < t.Length; i++)
        {
            var x = (double)i / Track.Rate;
            var hz = 900 * Math.Exp(-x * 30) + 260;
            phase += 2 * Math.PI * hz / Track.Rate;
            var body = Math.Sin(phase) * Math.Exp(-x * 55);
            var (low, _, _) = filter.Step(noise.Next(), 3000, 0.8);
            var tick = low * Math.Exp(-x * 500);
            t.Add(i, body * 0.8 + tick * 0.6);
        }
        t.Normalize(0.6);
        t.Edges(0.0005, 0.01);
        return t;
    }
}

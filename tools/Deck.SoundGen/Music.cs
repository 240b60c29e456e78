namespace Deck.SoundGen;

/// <summary>
/// The background loop: eight bars of a calm I–vi–ii–V progression at 90 beats a minute, with an
/// electric-piano comp, a round bass, a soft pulse-wave tune and brushed drums. Every voice is
/// written onto looping tracks, so tails and echoes that run past the end wrap round to the start
/// and the loop has no seam.
/// </summary>
public static class Music
{
    public const double Bpm = 90;
    public const int Bars = 8;
    public static double Beat => 60 / Bpm;
    public static double Seconds => Bars * 4 * Beat;

    private static readonly int[][] Chords =
    [
        [60, 64, 67, 71], // C major seventh
        [57, 60, 64, 67], // A minor seventh
        [62, 65, 69, 72], // D minor seventh
        [59, 62, 65, 67], // G seventh
    ];

    private static readonly int[] Roots = [48, 45, 50, 43];

    // (bar, beat, length in beats, note)
    private static readonly (int Bar, double Beat, double Len, int Note)[] Tune =
    [
        (0, 0, 1.5, 76), (0, 1.5, 0.5, 74), (0, 2, 1, 72), (0, 3, 1, 67),
        (1, 0, 1.5, 69), (1, 1.5, 0.5, 72), (1, 2, 1.5, 76), (1, 3.5, 0.5, 74),
        (2, 0, 1, 77), (2, 1, 0.5, 76), (2, 1.5, 1.5, 74), (2, 3, 1, 69),
        (3, 0, 2, 71), (3, 2, 1, 74), (3, 3, 1, 79),
        (4, 0, 1.5, 79), (4, 1.5, 0.5, 76), (4, 2, 1, 72), (4, 3, 1, 76),
        (5, 0, 1, 72), (5, 1, 1, 69), (5, 2, 1.5, 67), (5, 3.5, 0.5, 69),
        (6, 0, 1, 65), (6, 1, 1, 69), (6, 2, 1, 72), (6, 3, 1, 74),
        (7, 0, 1.5, 71), (7, 1.5, 0.5, 74), (7, 2, 1, 77), (7, 3, 1, 71),
    ];

    public static Track Render()
    {
        var len = Seconds;
        var keys = new Track(len, loop: true);
        var bass = new Track(len, loop: true);
        var lead = new Track(len, loop: true);
        var arp = new Track(len, loop: true);
        var drums = new Track(len, loop: true);
        var noise = new Noise(77);
        var b = Beat;

        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar % 4];
            var t0 = bar * 4 * b;
            // Comp: on the one and on the "and" of two.
            foreach (var n in chord)
            {
                EPiano(keys, t0, 1.4 * b, n, 0.22);
                EPiano(keys, t0 + 1.5 * b, 2.2 * b, n, 0.16);
            }
            // Bass: root, fifth, and a step leading to the next bar.
            var root = Roots[bar % 4];
            var next = Roots[(bar + 1) % 4];
            Bass(bass, t0, 1.4 * b, root, 0.8);
            Bass(bass, t0 + 2 * b, 0.9 * b, root + 7, 0.6);
            Bass(bass, t0 + 3 * b, 0.45 * b, root + 12, 0.45);
            Bass(bass, t0 + 3.5 * b, 0.45 * b, next + (next > root ? -1 : 1), 0.5);
            // Sparkling arpeggio in the second half of the loop.
            if (bar >= 4)
            {
                for (var k = 0; k < 16; k++)
                {
                    var n = chord[k % 4] + 12 + (k / 4 % 2 == 1 && k % 4 == 0 ? 12 : 0);
                    Pulse(arp, t0 + k * b / 4, b / 4 * 0.8, n, 0.09 * (k % 4 == 0 ? 1.2 : 1), 0.125, 2600);
                }
            }
            // Drums.
            Kick(drums, t0, 0.9);
            Kick(drums, t0 + 2 * b, 0.7);
            Kick(drums, t0 + 2.5 * b, 0.35);
            Brush(drums, t0 + b, 0.55, noise);
            Brush(drums, t0 + 3 * b, 0.6, noise);
            for (var k = 0; k < 8; k++)
            {
                // A light swing: off-beats come a little late.
                var at = t0 + k * b / 2 + (k % 2 == 1 ? b * 0.08 : 0);
                Hat(drums, at, k % 2 == 0 ? 0.22 : 0.14, noise);
            }
        }
        foreach (var (bar, beat, l, note) in Tune)
        {
            Pulse(lead, (bar * 4 + beat) * b, l * b * 0.92, note, 0.3, 0.25, 1800);
        }
        lead.Echo(0.75 * b, 0.35, 0.35);
        arp.Echo(0.5 * b, 0.3, 0.4);
        keys.Echo(1.5 * b, 0.2, 0.15);

        var mix = new Track(len, loop: true);
        mix.Mix(keys, 1.0);
        mix.Mix(bass, 0.55);
        mix.Mix(lead, 0.75);
        mix.Mix(arp, 0.6);
        mix.Mix(drums, 0.5);
        // Gentle saturation glues the mix, then the level is set.
        for (var i = 0; i < mix.Length; i++)
        {
            mix.Samples[i] = Math.Tanh(mix.Samples[i] * 1.2);
        }
        mix.Normalize(0.62);
        return mix;
    }

    /// <summary>Electric piano: a two-operator FM tone with a bright attack that mellows.</summary>
    private static void EPiano(Track t, double start, double dur, int midi, double vel)
    {
        var hz = Notes.Hz(midi);
        var s = (int)(start * Track.Rate);
        var n = (int)((dur + 0.6) * Track.Rate);
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / Track.Rate;
            var release = x > dur ? Math.Exp(-(x - dur) * 8) : 1;
            var env = Math.Min(1, x / 0.004) * Math.Exp(-x * 1.6) * release;
            var index = 1.6 * Math.Exp(-x * 5);
            var v = Math.Sin(2 * Math.PI * hz * x + index * Math.Sin(2 * Math.PI * hz * x))
                + 0.25 * Math.Sin(2 * Math.PI * hz * 2 * x) * Math.Exp(-x * 4);
            t.Add(s + i, v * env * vel);
        }
    }

    /// <summary>Round bass: a sine with a little of its octave and a soft pluck.</summary>
    private static void Bass(Track t, double start, double dur, int midi, double vel)
    {
        var hz = Notes.Hz(midi);
        var s = (int)(start * Track.Rate);
        var n = (int)((dur + 0.15) * Track.Rate);
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / Track.Rate;
            var release = x > dur ? Math.Exp(-(x - dur) * 30) : 1;
            var env = Math.Min(1, x / 0.006) * (0.7 + 0.3 * Math.Exp(-x * 6)) * release;
            var v = Math.Sin(2 * Math.PI * hz * x) + 0.35 * Math.Sin(4 * Math.PI * hz * x) + 0.12 * Math.Sin(6 * Math.PI * hz * x) * Math.Exp(-x * 10);
            t.Add(s + i, v * env * vel);
        }
    }

    /// <summary>Pulse wave through a low-pass filter with a slow vibrato: the soft chiptune voice.</summary>
    private static void Pulse(Track t, double start, double dur, int midi, double vel, double duty, double cutoff)
    {
        var hz = Notes.Hz(midi);
        var s = (int)(start * Track.Rate);
        var n = (int)((dur + 0.12) * Track.Rate);
        var filter = new Filter();
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / Track.Rate;
            var vib = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.2 * x) * Math.Min(1, x / 0.25);
            phase += hz * vib / Track.Rate;
            phase -= Math.Floor(phase);
            // Band-limited edges (polyBLEP) keep the high notes free of aliasing.
            var dt = hz * vib / Track.Rate;
            var raw = (phase < duty ? 1.0 : -1.0) + Blep(phase, dt) - Blep((phase - duty + 1) % 1, dt);
            var (low, _, _) = filter.Step(raw, cutoff, 0.9);
            var release = x > dur ? Math.Exp(-(x - dur) * 40) : 1;
            var env = Math.Min(1, x / 0.01) * (0.75 + 0.25 * Math.Exp(-x * 4)) * release;
            t.Add(s + i, low * env * vel);
        }
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    private static void Kick(Track t, double start, double vel)
    {
        var s = (int)(start * Track.Rate);
        var n = (int)(0.3 * Track.Rate);
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / Track.Rate;
            var hz = 48 + 90 * Math.Exp(-x * 30);
            phase += 2 * Math.PI * hz / Track.Rate;
            t.Add(s + i, Math.Sin(phase) * Math.Exp(-x * 12) * vel);
        }
    }

    private static void Brush(Track t, double start, double vel, Noise noise)
    {
        var s = (int)(start * Track.Rate);
        var n = (int)(0.22 * Track.Rate);
        var filter = new Filter();
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / Track.Rate;
            var (_, band, _) = filter.Step(noise.Next(), 2400, 0.9);
            var env = Math.Min(1, x / 0.008) * Math.Exp(-x * 16);
            t.Add(s + i, band * env * vel);
        }
    }

    private static void Hat(Track t, double start, double vel, Noise noise)
    {
        var s = (int)(start * Track.Rate);
        var n = (int)(0.05 * Track.Rate);
        var filter = new Filter();
        for (var i = 0; i < n; i++)
        {
            var x = (double)i / Track.Rate;
            var (_, _, high) = filter.Step(noise.Next(), 6500, 0.8);
            t.Add(s + i, high * Math.Exp(-x * 70) * vel);
        }
    }
}

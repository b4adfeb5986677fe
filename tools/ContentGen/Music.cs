namespace Skyburst.ContentGen;

/// <summary>
/// The two music loops. Every note is written into a buffer exactly one loop long and whatever rings past the end
/// wraps round to the start, so the loop joins without a seam however long the tails are. Beats are a whole number
/// of samples, so the bars never drift.
/// </summary>
internal static class Music
{
    private const int Rate = Wav.SampleRate;

    /// <summary>The menus, 100 BPM, four bars of C, A minor, F, G: a soft pad, a walking bass and a bell arpeggio.</summary>
    public static float[] Menu()
    {
        const int beat = Rate * 60 / 100;
        var x = new double[16 * beat];
        double[][] chords = [[261.6, 329.6, 392.0], [220.0, 261.6, 329.6], [174.6, 220.0, 261.6], [196.0, 246.9, 293.7]];
        double[] roots = [130.8, 110.0, 87.3, 98.0];
        var rng = new Rng(0x3E7UL);
        for (int bar = 0; bar < 4; bar++)
        {
            int at = bar * 4 * beat;
            foreach (var hz in chords[bar]) Pad(x, at, 4 * beat, hz, 0.09, rng);
            for (int b = 0; b < 4; b++)
            {
                var bass = b % 2 == 0 ? roots[bar] : roots[bar] * 1.5;
                Pluck(x, at + b * beat, bass / 2, 0.35, 0.5, harmonics: 3);
            }

            for (int s = 0; s < 8; s++)
            {
                var hz = chords[bar][s % 3] * (s >= 4 ? 4 : 2);
                Pluck(x, at + s * beat / 2, hz, 0.09, 0.45, harmonics: 2);
            }
        }

        return Sounds.FinishLoop(x);
    }

    /// <summary>A run, 132 BPM, four bars of A minor, F, C, G: driving eighth-note bass, kick and hats, a quick lead.</summary>
    public static float[] Flight()
    {
        const int beat = 20000;
        var x = new double[16 * beat];
        double[][] chords = [[440.0, 523.3, 659.3], [349.2, 440.0, 523.3], [261.6, 329.6, 392.0], [392.0, 493.9, 587.3]];
        double[] roots = [110.0, 87.3, 130.8, 98.0];
        var rng = new Rng(0xF1175UL);
        for (int bar = 0; bar < 4; bar++)
        {
            int at = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                Pluck(x, at + e * beat / 2, roots[bar] * (e % 4 == 3 ? 2 : 1), 0.3, 0.16, harmonics: 6);
            }

            for (int b = 0; b < 4; b++)
            {
                Kick(x, at + b * beat, 0.55);
                Hat(x, at + b * beat + beat / 2, 0.08, rng);
                if (b % 2 == 1) Snare(x, at + b * beat, 0.22, rng);
            }

            int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
            for (int s = 0; s < 8; s++)
            {
                if (bar % 2 == 1 && s >= 6) continue;
                Pluck(x, at + s * beat / 2, chords[bar][pattern[s]] * (s == 4 ? 2 : 1), 0.1, 0.18, harmonics: 4);
            }
        }

        return Sounds.FinishLoop(x);
    }

    private static void Add(double[] x, int at, int j, double v) => x[(at + j) % x.Length] += v;

    /// <summary>A plucked note with a few harmonics that fade faster than the fundamental.</summary>
    private static void Pluck(double[] x, int at, double hz, double level, double decay, int harmonics)
    {
        int len = (int)(decay * 6 * Rate);
        for (int j = 0; j < len; j++)
        {
            double t = (double)j / Rate;
            double env = (1 - Math.Exp(-t / 0.004)) * Math.Exp(-t / decay);
            double v = 0;
            for (int k = 1; k <= harmonics; k++)
            {
                v += Math.Sin(2 * Math.PI * hz * k * t) / k * Math.Exp(-t * (k - 1) / decay);
            }

            Add(x, at, j, level * env * v);
        }
    }

    /// <summary>A slow pad: two slightly detuned voices swelling in and out over the length.</summary>
    private static void Pad(double[] x, int at, int length, double hz, double level, Rng rng)
    {
        double ph1 = rng.Next() * 6.28, ph2 = rng.Next() * 6.28;
        int tail = Rate / 2;
        for (int j = 0; j < length + tail; j++)
        {
            double t = (double)j / Rate;
            double lenS = (double)length / Rate;
            double env = Math.Min(1, t / 0.4) * (t < lenS ? 1 : Math.Exp(-(t - lenS) / 0.15));
            double v = Math.Sin(2 * Math.PI * hz * t + ph1) + Math.Sin(2 * Math.PI * hz * 1.004 * t + ph2) + 0.3 * Math.Sin(4 * Math.PI * hz * t);
            Add(x, at, j, level * env * v);
        }
    }

    private static void Kick(double[] x, int at, double level)
    {
        int len = (int)(0.25 * Rate);
        double phase = 0;
        for (int j = 0; j < len; j++)
        {
            double t = (double)j / Rate;
            phase += 2 * Math.PI * (45 + 90 * Math.Exp(-t / 0.03)) / Rate;
            Add(x, at, j, level * Math.Sin(phase) * Math.Exp(-t / 0.08) * (1 - Math.Exp(-t / 0.001)));
        }
    }

    private static void Hat(double[] x, int at, double level, Rng rng)
    {
        int len = (int)(0.05 * Rate);
        double prev = 0;
        for (int j = 0; j < len; j++)
        {
            double t = (double)j / Rate;
            double n = rng.Next() * 2 - 1;
            double high = n - prev;
            prev = n;
            Add(x, at, j, level * high * Math.Exp(-t / 0.012));
        }
    }

    private static void Snare(double[] x, int at, double level, Rng rng)
    {
        int len = (int)(0.2 * Rate);
        var lp = new Sounds.OnePole(5000);
        for (int j = 0; j < len; j++)
        {
            double t = (double)j / Rate;
            double noise = lp.Low(rng.Next() * 2 - 1) * Math.Exp(-t / 0.05);
            double body = Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t / 0.04) * 0.5;
            Add(x, at, j, level * (noise + body));
        }
    }
}

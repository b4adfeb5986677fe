namespace Skyburst.ContentGen;

internal sealed record Sound(string Name, float[] Samples);

/// <summary>
/// All sound effects, synthesised. The two engine loops are built only from partials that complete a
/// whole number of cycles in the loop length, so the last sample runs straight into the first. One-shots
/// are noise and oscillators under envelopes, fading in and out so they never click. Everything is
/// normalised to a -3 dBFS peak.
/// </summary>
internal static class Sounds
{
    private const int Rate = Wav.SampleRate;
    private const float PeakDb = -3f;

    public static IEnumerable<Sound> All() =>
    [
        new("engine_loop", EngineLoop()),
        new("enemy_engine", EnemyEngine()),
        new("click", Click()),
        new("explosion_enemy", ExplosionEnemy()),
        new("explosion_player", ExplosionPlayer()),
        new("pickup", Pickup()),
    ];

    // ---- loops ---------------------------------------------------------------------------------

    /// <summary>
    /// The player's engine, 1.0 s: a warm 30 Hz-based hum whose harmonics peak in the low mids, a soft
    /// propeller "whup" at 15 Hz, and a breath of airflow on top. Every partial is a whole number of Hz.
    /// </summary>
    public static float[] EngineLoop()
    {
        const int n = Rate; // 1.0 s
        var rng = new Rng(0xE4617E01UL);
        var x = new double[n];

        // Engine hum: harmonics of 30 Hz shaped by a broad resonance around 160 Hz.
        for (int k = 1; k <= 70; k++)
        {
            double f = 30.0 * k;
            double lf = Math.Log(f / 160.0);
            double amp = Math.Exp(-lf * lf / 0.9) + 0.25 * Math.Exp(-f / 500.0);
            amp *= k % 2 == 0 ? 1.0 : 0.8; // a slightly uneven firing order sounds more mechanical
            AddPartial(x, f, amp / Math.Sqrt(k), rng.Next() * 2 * Math.PI);
        }

        // Airflow: dense partials every 1 Hz between 250 Hz and 2.6 kHz, pinkish, quiet.
        var air = new double[n];
        for (int f = 250; f <= 2600; f++)
        {
            double amp = 0.018 / Math.Sqrt(f / 250.0);
            AddPartial(air, f, amp, rng.Next() * 2 * Math.PI);
        }

        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double blade = 1.0 + 0.22 * Math.Sin(2 * Math.PI * 15 * t) + 0.08 * Math.Sin(2 * Math.PI * 30 * t + 1.1);
            double whoosh = 0.55 + 0.45 * Math.Sin(2 * Math.PI * 15 * t - 0.6);
            x[i] = x[i] * blade + air[i] * whoosh * 1.6;
        }

        return FinishLoop(x);
    }

    /// <summary>
    /// The enemy drone, 0.5 s: two buzzy saw tones 2 Hz apart (a slow menacing beat), a thin turbine
    /// whine and hiss. Every partial is a multiple of 2 Hz, so 0.5 s holds whole cycles of all of them.
    /// </summary>
    public static float[] EnemyEngine()
    {
        const int n = Rate / 2;
        var rng = new Rng(0xE4E417UL);
        var x = new double[n];
        foreach (var (f0, level) in new[] { (118.0, 1.0), (120.0, 0.8), (236.0, 0.25) })
        {
            for (int k = 1; f0 * k < 6000; k++)
            {
                double f = f0 * k;
                double amp = level / k / (1 + Math.Pow(f / 2500.0, 2));
                AddPartial(x, f, amp, rng.Next() * 2 * Math.PI);
            }
        }

        AddPartial(x, 1770, 0.05, 0.3);
        AddPartial(x, 3540, 0.02, 1.7);
        for (int f = 1600; f <= 7000; f += 2)
        {
            AddPartial(x, f, 0.006 / Math.Sqrt(f / 1600.0), rng.Next() * 2 * Math.PI);
        }

        // Gentle clipping roughens the buzz; a memoryless shaper keeps the loop seamless.
        double peak = x.Max(Math.Abs);
        for (int i = 0; i < n; i++)
        {
            x[i] = Math.Tanh(x[i] / peak * 1.4);
        }

        return FinishLoop(x);
    }

    private static void AddPartial(double[] x, double freq, double amp, double phase)
    {
        double w = 2 * Math.PI * freq / Rate;
        // Rotating phasor: fast and, since freq * length is whole, exactly periodic up to rounding.
        double c = Math.Cos(w), s = Math.Sin(w);
        double re = Math.Cos(phase), im = Math.Sin(phase);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] += amp * im;
            double nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
            if ((i & 1023) == 1023)
            {
                // Renormalise so rounding cannot drift the amplitude over a long buffer.
                double mag = Math.Sqrt(re * re + im * im);
                re /= mag;
                im /= mag;
            }
        }
    }

    /// <summary>
    /// Normalises a periodic buffer and rotates it to start at a quiet zero crossing, so even the first
    /// play starts cleanly while the wrap from the last sample to the first stays seamless.
    /// </summary>
    private static float[] FinishLoop(double[] x)
    {
        int n = x.Length;
        double mean = x.Average();
        for (int i = 0; i < n; i++)
        {
            x[i] -= mean;
        }

        int best = 0;
        double bestScore = double.MaxValue;
        for (int i = 0; i < n; i++)
        {
            double a = x[i], b = x[(i + 1) % n];
            if (a <= 0 && b > 0)
            {
                double score = Math.Abs(a) + Math.Abs(b - a) * 0.5;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = (i + 1) % n;
                }
            }
        }

        var rotated = new double[n];
        for (int i = 0; i < n; i++)
        {
            rotated[i] = x[(best + i) % n];
        }

        return Normalize(rotated);
    }

    // ---- one-shots -----------------------------------------------------------------------------

    /// <summary>A soft UI pop, 60 ms: a quick downward blip with a tiny tick of noise.</summary>
    public static float[] Click()
    {
        int n = (int)(0.06 * Rate);
        var rng = new Rng(0xC11C4UL);
        var x = new double[n];
        double phase = 0;
        var lp = new OnePole(4000);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = 520 + 900 * Math.Exp(-t / 0.008);
            phase += 2 * Math.PI * f / Rate;
            double tone = Math.Sin(phase) * Math.Exp(-t / 0.012);
            double tick = lp.Low(rng.Next() * 2 - 1) * Math.Exp(-t / 0.002) * 0.5;
            x[i] = tone + tick;
        }

        Fade(x, 0.0008, 0.02);
        return Normalize(x);
    }

    /// <summary>The enemy going down, 0.8 s: a sharp crack, a low thump and debris crackle.</summary>
    public static float[] ExplosionEnemy()
    {
        int n = (int)(0.8 * Rate);
        var rng = new Rng(0xB00A1UL);
        var x = new double[n];
        AddBlast(x, rng, 0, 1.0, cutoffStart: 6500, cutoffEnd: 260, decay: 0.16, thumpHz: 120, thumpEndHz: 42, thumpDecay: 0.11);
        AddCrackle(x, rng, 0.02, 0.45, 55, 0.18);
        Saturate(x, 1.6);
        HighPass(x, 30);
        Fade(x, 0.002, 0.08);
        return Normalize(x);
    }

    /// <summary>The player's plane exploding, 2 s: a heavy blast, two follow-up bursts and a long rumble.</summary>
    public static float[] ExplosionPlayer()
    {
        int n = 2 * Rate;
        var rng = new Rng(0xB00A2UL);
        var x = new double[n];
        AddBlast(x, rng, 0, 1.0, cutoffStart: 7000, cutoffEnd: 140, decay: 0.34, thumpHz: 95, thumpEndHz: 30, thumpDecay: 0.3);
        AddBlast(x, rng, 0.23, 0.5, cutoffStart: 4000, cutoffEnd: 200, decay: 0.2, thumpHz: 80, thumpEndHz: 35, thumpDecay: 0.15);
        AddBlast(x, rng, 0.52, 0.32, cutoffStart: 3000, cutoffEnd: 180, decay: 0.22, thumpHz: 70, thumpEndHz: 32, thumpDecay: 0.15);

        // Rumble tail: brown noise, kept below 140 Hz, swelling in and dying slowly.
        var lp1 = new OnePole(140);
        var lp2 = new OnePole(140);
        double brown = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            brown = brown * 0.995 + (rng.Next() * 2 - 1) * 0.1;
            double r = lp2.Low(lp1.Low(brown));
            double env = (1 - Math.Exp(-t / 0.05)) * Math.Exp(-t / 0.75);
            x[i] += r * env * 5.0;
        }

        AddCrackle(x, rng, 0.05, 1.5, 90, 0.14);
        Saturate(x, 1.4);
        HighPass(x, 25);
        Fade(x, 0.002, 0.35);
        return Normalize(x);
    }

    /// <summary>Collecting something, 0.3 s: three bell notes rising a major arpeggio, quickly.</summary>
    public static float[] Pickup()
    {
        int n = (int)(0.3 * Rate);
        var x = new double[n];
        var notes = new[] { (Start: 0.0, Hz: 1318.5), (Start: 0.05, Hz: 1661.2), (Start: 0.1, Hz: 1975.5), (Start: 0.15, Hz: 2637.0) };
        foreach (var (start, hz) in notes)
        {
            int i0 = (int)(start * Rate);
            for (int i = i0; i < n; i++)
            {
                double t = (double)(i - i0) / Rate;
                double attack = 1 - Math.Exp(-t / 0.004);
                double env = attack * Math.Exp(-t / 0.075);
                double glide = 1 + 0.012 * (1 - Math.Exp(-t / 0.02));
                double p = 2 * Math.PI * hz * glide * t;
                x[i] += env * (Math.Sin(p) + 0.3 * Math.Sin(2 * p + 0.4) + 0.1 * Math.Sin(3.01 * p));
            }
        }

        Fade(x, 0.0005, 0.06);
        return Normalize(x);
    }

    // ---- building blocks -----------------------------------------------------------------------

    /// <summary>Noise through a falling low-pass, plus a sine thump dropping in pitch.</summary>
    private static void AddBlast(double[] x, Rng rng, double at, double gain, double cutoffStart, double cutoffEnd, double decay, double thumpHz, double thumpEndHz, double thumpDecay)
    {
        int i0 = (int)(at * Rate);
        var svf = new Svf();
        double phase = 0;
        for (int i = i0; i < x.Length; i++)
        {
            double t = (double)(i - i0) / Rate;
            double cutoff = cutoffEnd + (cutoffStart - cutoffEnd) * Math.Exp(-t / (decay * 0.6));
            double noise = svf.Low(rng.Next() * 2 - 1, cutoff, 0.7);
            double env = (1 - Math.Exp(-t / 0.002)) * (0.75 * Math.Exp(-t / decay) + 0.25 * Math.Exp(-t / (decay * 3)));
            double f = thumpEndHz + (thumpHz - thumpEndHz) * Math.Exp(-t / (thumpDecay * 0.5));
            phase += 2 * Math.PI * f / Rate;
            double thump = Math.Sin(phase) * (1 - Math.Exp(-t / 0.003)) * Math.Exp(-t / thumpDecay);
            x[i] += gain * (noise * env * 2.2 + thump * 0.9);
        }
    }

    /// <summary>Sparse, short filtered pops: debris and burning fragments.</summary>
    private static void AddCrackle(double[] x, Rng rng, double from, double to, int count, double level)
    {
        for (int k = 0; k < count; k++)
        {
            // Denser early on: squaring the uniform position crowds pops toward the start.
            double u = rng.Next();
            double at = from + (to - from) * u * u;
            int i0 = (int)(at * Rate);
            double amp = level * (0.4 + 0.6 * rng.Next()) * (1 - 0.7 * u);
            double hz = 500 + 1500 * rng.Next();
            int len = (int)(0.008 * Rate + rng.Next() * 0.012 * Rate);
            var svf = new Svf();
            for (int j = 0; j < len && i0 + j < x.Length; j++)
            {
                // Rounded onset: a pop, not a digital click.
                double env = (1 - Math.Exp(-(double)j / (0.0006 * Rate))) * Math.Exp(-(double)j / (len * 0.3));
                x[i0 + j] += amp * env * svf.Band(rng.Next() * 2 - 1, hz, 2.0) * 3;
            }
        }
    }

    private static void Saturate(double[] x, double drive)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = Math.Tanh(x[i] * drive) / Math.Tanh(drive);
        }
    }

    private static void HighPass(double[] x, double hz)
    {
        var f = new OnePole(hz);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] -= f.Low(x[i]);
        }
    }

    /// <summary>Raised-cosine fade in and out, so one-shots start and end at silence.</summary>
    private static void Fade(double[] x, double inSeconds, double outSeconds)
    {
        int fi = Math.Max(1, (int)(inSeconds * Rate)), fo = Math.Max(1, (int)(outSeconds * Rate));
        for (int i = 0; i < fi && i < x.Length; i++)
        {
            x[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fi);
        }

        for (int i = 0; i < fo && i < x.Length; i++)
        {
            x[x.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fo);
        }
    }

    private static float[] Normalize(double[] x)
    {
        double peak = x.Max(Math.Abs);
        double target = Math.Pow(10, PeakDb / 20.0);
        double g = peak > 0 ? target / peak : 0;
        return x.Select(v => (float)(v * g)).ToArray();
    }

    private sealed class OnePole(double hz)
    {
        private readonly double _a = 1 - Math.Exp(-2 * Math.PI * hz / Rate);
        private double _y;

        public double Low(double x) => _y += _a * (x - _y);
    }

    /// <summary>Chamberlin state-variable filter; cutoff may change every sample.</summary>
    private sealed class Svf
    {
        private double _low, _band;

        public double Low(double x, double hz, double q)
        {
            Step(x, hz, q);
            return _low;
        }

        public double Band(double x, double hz, double q)
        {
            Step(x, hz, q);
            return _band;
        }

        private void Step(double x, double hz, double q)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(hz, Rate / 6.0) / Rate);
            double high = x - _low - _band / q;
            _band += f * high;
            _low += f * _band;
        }
    }
}

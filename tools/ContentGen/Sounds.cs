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
        new("gun", Gun()),
        new("missile_launch", MissileLaunch()),
        new("mine_drop", MineDrop()),
        new("hit", Hit()),
        new("shield_hit", ShieldHit()),
        new("powerup", PowerUp()),
        new("purchase", Purchase()),
        new("refused", Refused()),
        new("new_best", NewBest()),
        new("game_over", GameOver()),
        new("music_menu", Music.Menu()),
        new("music_flight", Music.Flight()),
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
    internal static float[] FinishLoop(double[] x)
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

    /// <summary>One shot of the gun, 90 ms: a tight filtered crack over a short low knock; it repeats five times a second, so it stays small.</summary>
    public static float[] Gun()
    {
        int n = (int)(0.09 * Rate);
        var rng = new Rng(0x6C0A1UL);
        var x = new double[n];
        var svf = new Svf();
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double crack = svf.Band(rng.Next() * 2 - 1, 2600 - 1800 * (t / 0.09), 1.4) * Math.Exp(-t / 0.012);
            double f = 180 + 260 * Math.Exp(-t / 0.01);
            phase += 2 * Math.PI * f / Rate;
            double knock = Math.Sin(phase) * Math.Exp(-t / 0.022);
            x[i] = crack * 1.6 + knock * 0.8;
        }

        Saturate(x, 1.8);
        Fade(x, 0.0005, 0.02);
        return Normalize(x);
    }

    /// <summary>A missile leaving, 0.7 s: an ignition pop, then a rising hiss of rocket exhaust that moves away.</summary>
    public static float[] MissileLaunch()
    {
        int n = (int)(0.7 * Rate);
        var rng = new Rng(0x5A11EUL);
        var x = new double[n];
        var svf = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double cutoff = 900 + 4200 * (1 - Math.Exp(-t / 0.12)) * Math.Exp(-t / 0.9);
            double hiss = svf.Low(rng.Next() * 2 - 1, cutoff, 0.9);
            double env = (1 - Math.Exp(-t / 0.03)) * Math.Exp(-t / 0.28);
            x[i] = hiss * env * 2.0;
        }

        AddBlast(x, rng, 0, 0.5, cutoffStart: 5000, cutoffEnd: 400, decay: 0.04, thumpHz: 150, thumpEndHz: 70, thumpDecay: 0.05);
        HighPass(x, 60);
        Fade(x, 0.001, 0.15);
        return Normalize(x);
    }

    /// <summary>A mine let go, 0.4 s: a metallic clunk and, after it, the mine's two-note arming beep.</summary>
    public static float[] MineDrop()
    {
        int n = (int)(0.4 * Rate);
        var x = new double[n];
        foreach (var (hz, amp) in new[] { (310.0, 1.0), (523.0, 0.6), (797.0, 0.4), (1210.0, 0.25) })
        {
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Rate;
                x[i] += amp * Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t / 0.05);
            }
        }

        foreach (var (start, hz) in new[] { (0.16, 1760.0), (0.26, 2349.0) })
        {
            int i0 = (int)(start * Rate);
            for (int i = i0; i < n; i++)
            {
                double t = (double)(i - i0) / Rate;
                double env = (1 - Math.Exp(-t / 0.002)) * Math.Exp(-t / 0.03);
                x[i] += 0.35 * env * Math.Sign(Math.Sin(2 * Math.PI * hz * t)) * 0.6;
            }
        }

        Fade(x, 0.0005, 0.05);
        return Normalize(x);
    }

    /// <summary>A bullet striking the player, 0.3 s: a hard metallic crunch with a dull body thud, unmistakably bad news.</summary>
    public static float[] Hit()
    {
        int n = (int)(0.3 * Rate);
        var rng = new Rng(0x417UL);
        var x = new double[n];
        AddBlast(x, rng, 0, 0.8, cutoffStart: 4500, cutoffEnd: 500, decay: 0.05, thumpHz: 110, thumpEndHz: 55, thumpDecay: 0.09);
        foreach (var hz in new[] { 890.0, 1337.0, 2011.0 })
        {
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Rate;
                x[i] += 0.18 * Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t / 0.04);
            }
        }

        Saturate(x, 2.4);
        Fade(x, 0.0005, 0.06);
        return Normalize(x);
    }

    /// <summary>The shield taking a hit, 0.5 s: a bright electric zap that falls away in a shimmering ring.</summary>
    public static float[] ShieldHit()
    {
        int n = (int)(0.5 * Rate);
        var rng = new Rng(0x5E1DUL);
        var x = new double[n];
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = 600 + 2400 * Math.Exp(-t / 0.06);
            p1 += 2 * Math.PI * f / Rate;
            p2 += 2 * Math.PI * (f * 1.5 + 37) / Rate;
            double ring = Math.Sin(p1) * Math.Sin(p2);
            double buzz = (rng.Next() * 2 - 1) * Math.Exp(-t / 0.015) * 0.6;
            double trem = 0.7 + 0.3 * Math.Sin(2 * Math.PI * 28 * t);
            x[i] = (ring * trem + buzz) * Math.Exp(-t / 0.14);
        }

        Fade(x, 0.0005, 0.1);
        return Normalize(x);
    }

    /// <summary>A power-up taken, 0.6 s: an upward sweep under a quick major chord, bigger than a star.</summary>
    public static float[] PowerUp()
    {
        int n = (int)(0.6 * Rate);
        var x = new double[n];
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double f = 330 * Math.Pow(2, t / 0.25);
            ph += 2 * Math.PI * Math.Min(f, 2600) / Rate;
            x[i] += 0.35 * Math.Sin(ph) * Math.Exp(-t / 0.2);
        }

        AddNotes(x, [(0.05, 784.0), (0.11, 987.8), (0.17, 1174.7), (0.23, 1568.0)], decay: 0.16, level: 0.6);
        Fade(x, 0.0005, 0.12);
        return Normalize(x);
    }

    /// <summary>A plane bought, 1.0 s: a cascade of coin chimes landing on a bright chord.</summary>
    public static float[] Purchase()
    {
        int n = (int)(1.0 * Rate);
        var x = new double[n];
        AddNotes(x, [(0.0, 1568.0), (0.06, 2093.0), (0.12, 1568.0), (0.18, 2093.0), (0.24, 2637.0)], decay: 0.08, level: 0.5);
        AddNotes(x, [(0.32, 523.3), (0.32, 659.3), (0.32, 784.0), (0.32, 1046.5)], decay: 0.35, level: 0.45);
        Fade(x, 0.0005, 0.2);
        return Normalize(x);
    }

    /// <summary>Not enough stars, 0.32 s: two low, buzzy notes going down.</summary>
    public static float[] Refused()
    {
        int n = (int)(0.32 * Rate);
        var x = new double[n];
        foreach (var (start, hz) in new[] { (0.0, 233.1), (0.14, 174.6) })
        {
            int i0 = (int)(start * Rate);
            var lp = new OnePole(1400);
            for (int i = i0; i < n; i++)
            {
                double t = (double)(i - i0) / Rate;
                double env = (1 - Math.Exp(-t / 0.003)) * Math.Exp(-t / 0.06);
                double saw = 2 * (hz * t - Math.Floor(hz * t + 0.5));
                x[i] += env * lp.Low(saw);
            }
        }

        Fade(x, 0.0005, 0.05);
        return Normalize(x);
    }

    /// <summary>A new best score, 1.3 s: a short brass-like fanfare rising to a held chord.</summary>
    public static float[] NewBest()
    {
        int n = (int)(1.3 * Rate);
        var x = new double[n];
        AddBrass(x, [(0.0, 0.12, 523.3), (0.13, 0.12, 659.3), (0.26, 0.12, 784.0), (0.39, 0.85, 1046.5), (0.39, 0.85, 784.0), (0.39, 0.85, 659.3)]);
        AddNotes(x, [(0.39, 2093.0), (0.47, 2637.0), (0.55, 3136.0)], decay: 0.2, level: 0.2);
        Fade(x, 0.001, 0.3);
        return Normalize(x);
    }

    /// <summary>The run is over, 1.4 s: three soft notes falling into a minor chord.</summary>
    public static float[] GameOver()
    {
        int n = (int)(1.4 * Rate);
        var x = new double[n];
        AddBrass(x, [(0.0, 0.22, 392.0), (0.24, 0.22, 349.2), (0.48, 0.9, 311.1), (0.48, 0.9, 261.6), (0.48, 0.9, 196.0)]);
        Fade(x, 0.001, 0.35);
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

    /// <summary>Bell-like notes: a sine with a little octave and fifth, struck and decaying.</summary>
    internal static void AddNotes(double[] x, (double Start, double Hz)[] notes, double decay, double level)
    {
        foreach (var (start, hz) in notes)
        {
            int i0 = (int)(start * Rate);
            for (int i = i0; i < x.Length; i++)
            {
                double t = (double)(i - i0) / Rate;
                double env = (1 - Math.Exp(-t / 0.003)) * Math.Exp(-t / decay);
                if (env < 1e-4 && t > 0.01) break;
                double p = 2 * Math.PI * hz * t;
                x[i] += level * env * (Math.Sin(p) + 0.25 * Math.Sin(2 * p) + 0.08 * Math.Sin(3 * p));
            }
        }
    }

    /// <summary>Held notes with a brassy, slightly buzzing tone: harmonics that open up with the attack.</summary>
    private static void AddBrass(double[] x, (double Start, double Length, double Hz)[] notes)
    {
        foreach (var (start, length, hz) in notes)
        {
            int i0 = (int)(start * Rate);
            int len = (int)(length * Rate);
            for (int j = 0; j < len && i0 + j < x.Length; j++)
            {
                double t = (double)j / Rate;
                double env = (1 - Math.Exp(-t / 0.02)) * Math.Min(1, (length - t) / 0.06) * (0.8 + 0.2 * Math.Exp(-t / 0.1));
                double bright = 0.4 + 0.6 * Math.Exp(-t / 0.25);
                double v = 0;
                for (int k = 1; k <= 6; k++)
                {
                    v += Math.Sin(2 * Math.PI * hz * k * t + k) / k * Math.Pow(bright, k - 1);
                }

                x[i0 + j] += 0.4 * env * v * (1 + 0.01 * Math.Sin(2 * Math.PI * 5 * t));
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

    internal static void HighPass(double[] x, double hz)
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

    internal static float[] Normalize(double[] x)
    {
        double peak = x.Max(Math.Abs);
        double target = Math.Pow(10, PeakDb / 20.0);
        double g = peak > 0 ? target / peak : 0;
        return x.Select(v => (float)(v * g)).ToArray();
    }

    internal sealed class OnePole(double hz)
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

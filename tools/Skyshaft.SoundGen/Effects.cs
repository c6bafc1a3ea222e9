using static Skyshaft.SoundGen.Synth;

namespace Skyshaft.SoundGen;

/// <summary>
/// The 29 effect clips, one method each. Each is built from a few layers (tones, FM, filtered noise)
/// so that no two events sound alike; repeated events (the four hurts, the hits) share a recipe with
/// different numbers.
/// </summary>
internal static class Effects
{
    // Interface ------------------------------------------------------------------------------

    /// <summary>Two quick rising pulse blips: yes.</summary>
    public static float[] ButtonConfirm()
    {
        float[] o = Buffer(0.2);
        Mix(o, Blip(880, 0.075, 0.035), 0, 0.8);
        Mix(o, Blip(1318.5, 0.13, 0.05), 0.06, 1.0);
        return o;
    }

    /// <summary>Two low buzzes falling a tritone: no.</summary>
    public static float[] ButtonDeny()
    {
        float[] o = Buffer(0.3);
        Mix(o, Buzz(233, 0.11), 0, 1.0);
        Mix(o, Buzz(165, 0.15), 0.13, 1.0);
        return o;
    }

    /// <summary>A short swish with a tick: the carousel slides.</summary>
    public static float[] SuitMove()
    {
        const double len = 0.22;
        float[] o = Buffer(len);
        float[] swish = BandPass(Noise(len, 301, t => Hump(t, len)), t => ExpGlide(700, 3200, t / len), 2.2);
        Mix(o, swish, 0, 1.4);
        Mix(o, Tone(0.03, _ => 2200, t => Perc(t, 0.001, 0.006), SineWave), 0.005, 0.5);
        return o;
    }

    /// <summary>A bright bell arpeggio with sparkles: bought.</summary>
    public static float[] SuitPurchase()
    {
        float[] o = Buffer(0.95);
        double[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = DetMath.MidiToHz(notes[i]);
            double tau = i == notes.Length - 1 ? 0.28 : 0.12;
            Mix(o, Fm(0.7, _ => f, 2.0, t => 2.2 * DetMath.Exp(-t / 0.08), t => Perc(t, 0.002, tau)), 0.07 * i, 0.55);
        }
        Rng rng = new(404);
        for (int i = 0; i < 9; i++)
        {
            double f = rng.Range(3000, 6000);
            double at = 0.2 + 0.06 * i + rng.Range(0, 0.03);
            Mix(o, Tone(0.06, _ => f, t => Perc(t, 0.001, 0.015), SineWave), at, 0.22 * (1 - i / 11.0));
        }
        return o;
    }

    /// <summary>A plain, clean high beep: the count is done.</summary>
    public static float[] Beep()
    {
        const double len = 0.2;
        return Tone(len, _ => 1760, t => Gate(t, len, 0.004, 0.05),
            (p, _) => Osc.Sine(p) + 0.18 * Osc.Sine(3 * p - Math.Floor(3 * p)));
    }

    // Wheel and avatar ---------------------------------------------------------------------

    /// <summary>The wheel clamps onto the ring with a clank, then spins up with a rising whir and buckets clacking, ending in a whoosh.</summary>
    public static float[] WheelLaunch()
    {
        const double len = 2.85;
        const double spin = 2.55;
        float[] o = Buffer(len);

        // clank of metal on metal
        Mix(o, Fm(0.5, _ => 420, 1.41, t => 3.0 * DetMath.Exp(-t / 0.06), t => Perc(t, 0.001, 0.12)), 0, 0.9);
        Mix(o, HighPass(Noise(0.05, 601, t => Perc(t, 0.0005, 0.01)), _ => 2500), 0, 0.7);

        // motor whir: the pitch and the filter rise together as the wheel gathers speed
        Func<double, double> rise = t => DetMath.Clamp01(t / spin);
        Func<double, double> whirAmp = t => (0.15 + 0.85 * rise(t) * rise(t)) * Gate(t, len, 0.08, 0.3);
        float[] whir = Tone(len, t => ExpGlide(55, 230, rise(t)), whirAmp,
            (p, dt) => Osc.Saw(p, dt) * 0.6 + Osc.Pulse(p, dt, 0.3) * 0.4);
        LowPass(whir, t => ExpGlide(350, 3600, rise(t)), 2.0);
        Mix(o, whir, 0, 0.8);

        // the buckets: clicks whose rate follows the spin
        double clickTime = 0.12;
        Rng rng = new(602);
        while (clickTime < spin + 0.1)
        {
            double rate = ExpGlide(7, 34, rise(clickTime));
            float[] click = BandPass(Noise(0.02, rng.Next(), t => Perc(t, 0.0005, 0.004)), _ => rng.Range(2600, 3400), 3);
            Mix(o, click, clickTime, 0.9 * (0.35 + 0.65 * rise(clickTime)));
            clickTime += 1 / rate;
        }

        // the release: a falling whoosh
        const double wl = 0.3;
        float[] whoosh = BandPass(Noise(wl, 603, t => Perc(t, 0.02, 0.08)), t => ExpGlide(4500, 500, t / wl), 1.2);
        Mix(o, whoosh, spin - 0.02, 1.6);
        return o;
    }

    /// <summary>A falling whoosh with the chain rattling out.</summary>
    public static float[] WheelThrow()
    {
        const double len = 0.36;
        float[] o = Buffer(len);
        float[] air = BandPass(Noise(len, 701, t => Perc(t, 0.025, 0.09)), t => ExpGlide(2600, 550, t / len), 1.5);
        Mix(o, air, 0, 1.5);
        Rng rng = new(702);
        for (int i = 0; i < 7; i++)
        {
            double f = rng.Range(3000, 4800);
            Mix(o, Fm(0.04, _ => f, 1.73, _ => 1.5, t => Perc(t, 0.0005, 0.006)), 0.018 + 0.032 * i + rng.Range(0, 0.01), 0.45 * (1 - i / 8.0));
        }
        return o;
    }

    /// <summary>The avatar kicks off a wall: a woody tock and a springy rising swoop.</summary>
    public static float[] WallJump()
    {
        const double len = 0.32;
        float[] o = Buffer(len);
        Mix(o, Tone(0.05, t => ExpGlide(900, 600, t / 0.05), t => Perc(t, 0.0008, 0.012), SineWave), 0, 0.9);
        float[] spring = Tone(len, t => ExpGlide(190, 760, DetMath.Clamp01(t / 0.2)) * (1 + 0.04 * Osc.Sine(30 * t)),
            t => Perc(t, 0.006, 0.1), (p, _) => Osc.Sine(p) + 0.25 * Osc.Sine(2 * p - Math.Floor(2 * p)));
        Mix(o, spring, 0.01, 0.9);
        float[] air = BandPass(Noise(len, 1001, t => Hump(t, 0.25)), t => ExpGlide(900, 2600, t / len), 1.4);
        Mix(o, air, 0.02, 0.6);
        return o;
    }

    /// <summary>An "oof": a vowel-like grunt through two formants over a body thump.</summary>
    public static float[] Hurt(double pitch, double formant1, double formant2, double len, ulong seed)
    {
        float[] o = Buffer(len);
        Rng rng = new(seed);
        double wobble = rng.Range(5, 9);
        Func<double, double> f0 = t => pitch * ExpGlide(1.12, 0.78, t / len) * (1 + 0.02 * Osc.Sine(wobble * t));
        Func<double, double> amp = t => Perc(t, 0.008, len * 0.3);
        float[] voiceA = Tone(len, f0, amp, Osc.Saw);
        float[] voiceB = (float[])voiceA.Clone();
        BandPass(voiceA, _ => formant1, 5);
        BandPass(voiceB, _ => formant2, 7);
        Mix(o, voiceA, 0, 1.6);
        Mix(o, voiceB, 0, 0.9);
        Mix(o, LowPass(Noise(len, rng.Next(), t => Perc(t, 0.004, 0.04)), _ => 2500), 0, 0.35);
        Mix(o, Tone(0.12, t => ExpGlide(pitch, pitch * 0.5, t / 0.12), t => Perc(t, 0.001, 0.03), SineWave), 0, 0.35);
        return Drive(o, 1.4);
    }

    // Combat -------------------------------------------------------------------------------

    /// <summary>A punchy thud with a crunch: an enemy takes damage.</summary>
    public static float[] Hit()
    {
        const double len = 0.22;
        float[] o = Buffer(len);
        Mix(o, Tone(len, t => 55 + 115 * DetMath.Exp(-t / 0.035), t => Perc(t, 0.001, 0.07), SineWave), 0, 1.0);
        Mix(o, LowPass(Noise(len, 801, t => Perc(t, 0.0005, 0.025)), t => ExpGlide(5000, 1200, t / 0.1)), 0, 0.8);
        Mix(o, HighPass(Noise(0.01, 802, t => Perc(t, 0.0002, 0.0015)), _ => 3000), 0, 0.6);
        return Drive(o, 2.0);
    }

    /// <summary>A burst: low boom, a popping drop and noise that darkens away.</summary>
    public static float[] Kill()
    {
        const double len = 0.5;
        float[] o = Buffer(len);
        Mix(o, Tone(len, t => 35 + 60 * DetMath.Exp(-t / 0.06), t => Perc(t, 0.002, 0.14), SineWave), 0, 1.0);
        Mix(o, LowPass(Noise(len, 901, t => Perc(t, 0.001, 0.12)), t => ExpGlide(6000, 300, DetMath.Clamp01(t / 0.35)), 1.0), 0, 1.1);
        Mix(o, Tone(0.14, t => ExpGlide(650, 110, t / 0.14), t => Perc(t, 0.001, 0.05), SquareWave), 0, 0.3);
        return Drive(o, 2.2);
    }

    /// <summary>A zap diving into a wavering buzz: the Puke's lasers fire.</summary>
    public static float[] Laser()
    {
        const double len = 0.7;
        Func<double, double> freq = t => t < 0.15 ? ExpGlide(1900, 320, t / 0.15) : 320;
        float[] zap = Fm(len, freq, 0.5, t => 1.2 + 1.8 * DetMath.Clamp01(t / 0.15),
            t => Gate(t, len, 0.003, 0.12) * (0.75 + 0.25 * Osc.Sine(25 * t)));
        Drive(zap, 2.5);
        return LowPass(zap, _ => 5000);
    }

    /// <summary>A rising whine with a quickening warble: the Puke gathers itself to hop.</summary>
    public static float[] LaserCharge()
    {
        const double len = 0.6;
        float[] o = Buffer(len);
        double warble = 0;
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double u = t / len;
            double f = ExpGlide(240, 1400, u);
            warble += ExpGlide(7, 32, u) / Rate;
            double trem = 0.6 + 0.4 * Osc.Sine(warble - Math.Floor(warble));
            double amp = (0.25 + 0.75 * u) * Gate(t, len, 0.01, 0.025) * trem;
            o[i] = (float)((Osc.Sine(phase) * 0.7 + Osc.Pulse(phase, f / Rate, 0.5) * 0.3) * amp);
            phase = Osc.Step(phase, f);
        }
        return LowPass(o, _ => 4500);
    }

    /// <summary>A wet blorp sinking with bubbles: a Puke dies.</summary>
    public static float[] PukeDie()
    {
        const double len = 0.6;
        float[] o = Buffer(len);
        float[] blorp = Tone(len, t => ExpGlide(520, 85, t / len) * (1 + 0.15 * Osc.Sine(12 * t)), t => Perc(t, 0.005, 0.2),
            (p, dt) => Osc.Pulse(p, dt, 0.35));
        LowPass(blorp, t => ExpGlide(2400, 400, t / len), 4);
        Mix(o, blorp, 0, 1.0);
        Rng rng = new(1301);
        for (int i = 0; i < 7; i++)
        {
            double f = rng.Range(250, 650) * (1 - i * 0.07);
            double at = 0.08 + i * 0.06 + rng.Range(0, 0.02);
            Mix(o, Tone(0.05, t => f * (1 + 8 * t), t => Perc(t, 0.002, 0.012), SineWave), at, 0.45);
        }
        Mix(o, LowPass(Noise(0.15, 1302, t => Perc(t, 0.001, 0.04)), _ => 1800), 0, 0.6);
        return o;
    }

    /// <summary>A metallic bonk: the wheel bounces off a Squirm's hard head.</summary>
    public static float[] SquirmHit()
    {
        const double len = 0.3;
        float[] o = Buffer(len);
        Mix(o, Fm(len, _ => 700, 2.76, t => 4.0 * DetMath.Exp(-t / 0.02), t => Perc(t, 0.0008, 0.08)), 0, 0.9);
        Mix(o, Tone(len, t => 90 + 60 * DetMath.Exp(-t / 0.03), t => Perc(t, 0.001, 0.05), SineWave), 0, 0.8);
        Mix(o, Tone(0.18, t => ExpGlide(1200, 1500, t / 0.18), t => Perc(t, 0.002, 0.05), SineWave), 0.01, 0.3);
        return Drive(o, 1.5);
    }

    /// <summary>A growl rising as the filter opens: a Squirm winds up.</summary>
    public static float[] SquirmCharge()
    {
        const double len = 0.7;
        float[] o = Buffer(len);
        float[] growl = Tone(len, t => ExpGlide(70, 150, t / len) * (1 + 0.05 * Osc.Sine(ExpGlide(6, 14, t / len) * t)),
            t => (0.3 + 0.7 * t / len) * Gate(t, len, 0.02, 0.06), Osc.Saw);
        LowPass(growl, t => ExpGlide(300, 2600, t / len), 3);
        Mix(o, growl, 0, 1.0);
        Mix(o, LowPass(Noise(len, 1501, t => 0.5 * t / len * Gate(t, len, 0.05, 0.06)), _ => 220), 0, 1.2);
        return Drive(o, 1.6);
    }

    /// <summary>A fast zip past.</summary>
    public static float[] SquirmDash()
    {
        const double len = 0.28;
        float[] o = Buffer(len);
        Mix(o, BandPass(Noise(len, 1601, t => Perc(t, 0.01, 0.07)), t => ExpGlide(4200, 800, t / len), 2.5), 0, 1.4);
        Mix(o, Tone(len, t => ExpGlide(950, 200, t / len), t => Perc(t, 0.004, 0.06), SineWave), 0, 0.5);
        return o;
    }

    /// <summary>A falling squeal over a squish: a Squirm dies.</summary>
    public static float[] SquirmDie()
    {
        const double len = 0.55;
        float[] o = Buffer(len);
        float[] squeal = Tone(len, t => ExpGlide(1250, 240, t / len) * (1 + 0.06 * Osc.Sine(9 * t)), t => Perc(t, 0.01, 0.16),
            (p, dt) => Osc.Pulse(p, dt, 0.2));
        BandPass(squeal, t => ExpGlide(2500, 700, t / len), 1.5);
        Mix(o, squeal, 0, 1.2);
        Mix(o, LowPass(Noise(0.2, 1701, t => Perc(t, 0.002, 0.06)), _ => 1500, 2), 0, 0.8);
        return o;
    }

    /// <summary>A rattling snore breathed in, a whistle breathed out: a Snuff dozes off.</summary>
    public static float[] SnuffSleep()
    {
        const double len = 0.95;
        float[] o = Buffer(len);
        Func<double, double> breathIn = t => Hump(t, 0.55) * (0.55 + 0.45 * Osc.Sine(24 * t));
        Mix(o, LowPass(Noise(0.55, 1801, breathIn), _ => 700, 1.5), 0, 1.3);
        float[] rattle = Tone(0.55, _ => 85, breathIn, Osc.Saw);
        LowPass(rattle, _ => 420, 2);
        Mix(o, rattle, 0, 0.9);
        float[] whistle = Tone(0.35, t => ExpGlide(950, 620, t / 0.35), t => Hump(t, 0.35), SineWave);
        Mix(o, whistle, 0.58, 0.35);
        Mix(o, BandPass(Noise(0.35, 1802, t => Hump(t, 0.35)), _ => 1200, 1.5), 0.58, 0.3);
        return o;
    }

    /// <summary>A deep falling groan on a heavy thump: a Snuff dies.</summary>
    public static float[] SnuffDie()
    {
        const double len = 0.7;
        float[] o = Buffer(len);
        float[] groan = Tone(len, t => ExpGlide(150, 45, t / len) * (1 + 0.03 * Osc.Sine(7 * t)), t => Perc(t, 0.015, 0.26), Osc.Saw);
        LowPass(groan, t => ExpGlide(1100, 300, t / len), 2.5);
        Mix(o, groan, 0, 1.2);
        Mix(o, Tone(0.3, t => 40 + 45 * DetMath.Exp(-t / 0.05), t => Perc(t, 0.001, 0.08), SineWave), 0, 1.0);
        Mix(o, LowPass(Noise(0.12, 1901, t => Perc(t, 0.001, 0.03)), _ => 2500), 0, 0.6);
        return Drive(o, 1.8);
    }

    // Loops --------------------------------------------------------------------------------

    /// <summary>
    /// Grinding while the wheel bites a wall: a 1 s loop. Everything in it repeats a whole number of
    /// times per loop (noise table, scrape rate, squeal), and the filters run one loop ahead so the
    /// kept loop starts in their steady state.
    /// </summary>
    public static float[] WheelAgainstWall()
    {
        const int n = Rate; // exactly one second
        Rng rng = new(2401);
        float[] table = new float[n];
        for (int i = 0; i < n; i++)
        {
            table[i] = (float)rng.Bipolar();
        }

        float[] o = new float[n];
        Svf grind = new(2300, 1.3);
        Svf grit = new(5200, 1.0);
        OnePole rumble = new(160);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / n; // loop position, 0..1
                double noise = table[i];
                double scrape = 0.55 + 0.45 * Osc.Sine(16 * t - Math.Floor(16 * t)); // 16 bites per loop
                double chatter = 0.7 + 0.3 * Osc.Sine(46 * t - Math.Floor(46 * t));
                grind.Process(noise);
                grit.Process(table[(i * 7 + 13) % n]);
                double low = rumble.Low(noise);
                double squealF = 3100 * t + 0.6 * Osc.Sine(4 * t - Math.Floor(4 * t)); // 3100 Hz, wobbling 4 times per loop
                double squeal = Osc.Sine(squealF - Math.Floor(squealF)) * (0.5 + 0.5 * Osc.Sine(2 * t - Math.Floor(2 * t)));
                double hum = Osc.Sine(55 * t - Math.Floor(55 * t));
                double v = grind.Band * 1.4 * scrape * chatter + grit.Band * 0.5 * scrape + low * 2.0 + squeal * 0.12 + hum * 0.18 * scrape;
                if (pass == 1)
                {
                    o[i] = (float)v;
                }
            }
        }
        return o;
    }

    /// <summary>Coins ticking over while the money counts up: 8 ticks in a 0.6 s loop, tails wrapped round.</summary>
    public static float[] MoneyLoop()
    {
        const double len = 0.6;
        const int ticks = 8;
        float[] o = Buffer(len);
        for (int i = 0; i < ticks; i++)
        {
            double f = i % 2 == 0 ? 2093 : 2637;
            double accent = i % 4 == 0 ? 1.0 : 0.75;
            float[] coin = Fm(0.12, _ => f, 3.5, t => 1.6 * DetMath.Exp(-t / 0.015), t => Perc(t, 0.0008, 0.03));
            Mix(o, coin, len * i / ticks, accent, wrap: true);
            Mix(o, HighPass(Noise(0.01, 2501UL + (ulong)i, t => Perc(t, 0.0003, 0.002)), _ => 4000), len * i / ticks, 0.3 * accent, wrap: true);
        }
        return o;
    }

    // The run's story ------------------------------------------------------------------------

    /// <summary>Three quick notes climbing a fifth and an octave, bright and short: the record is behind you.</summary>
    public static float[] BestPassed()
    {
        float[] o = Buffer(0.42);
        double[] notes = [79, 86, 91];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = DetMath.MidiToHz(notes[i]);
            Mix(o, Tone(0.2, _ => f, t => Perc(t, 0.002, i == notes.Length - 1 ? 0.09 : 0.04), (p, dt) => Osc.Pulse(p, dt, 0.125)), 0.055 * i, 0.7);
            Mix(o, Tone(0.2, _ => 2 * f, t => Perc(t, 0.002, 0.03), SineWave), 0.055 * i, 0.25);
        }
        return LowPass(o, _ => 6000);
    }

    /// <summary>A soft, low wooden tick: the tank is nearly dry.</summary>
    public static float[] LowFuel()
    {
        const double len = 0.09;
        float[] o = Buffer(len);
        Mix(o, Tone(len, t => ExpGlide(520, 380, t / len), t => Perc(t, 0.001, 0.018), TriangleWave), 0, 1.0);
        Mix(o, BandPass(Noise(0.02, 1301, t => Perc(t, 0.0005, 0.004)), _ => 1400, 2), 0, 0.4);
        return LowPass(o, _ => 2400);
    }

    /// <summary>A dull, muffled double click: that tap did nothing, the wheel is still out.</summary>
    public static float[] TapIgnored()
    {
        float[] o = Buffer(0.12);
        float[] click = BandPass(Noise(0.025, 1401, t => Perc(t, 0.0005, 0.006)), _ => 700, 1.5);
        Mix(o, click, 0, 1.0);
        Mix(o, click, 0.045, 0.6);
        Mix(o, Tone(0.05, _ => 140, t => Perc(t, 0.001, 0.012), SineWave), 0, 0.8);
        return LowPass(o, _ => 1200);
    }

    /// <summary>A fanfare: a rising major arpeggio on bells over a held chord, with sparkles at the top.</summary>
    public static float[] NewBest()
    {
        float[] o = Buffer(1.3);
        double[] notes = [67, 72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = DetMath.MidiToHz(notes[i]);
            double tau = i == notes.Length - 1 ? 0.4 : 0.1;
            Mix(o, Fm(0.9, _ => f, 3.0, t => 1.6 * DetMath.Exp(-t / 0.1), t => Perc(t, 0.002, tau)), 0.08 * i, 0.5);
            Mix(o, Tone(0.3, _ => f, t => Perc(t, 0.003, tau * 0.6), (p, dt) => Osc.Pulse(p, dt, 0.25)), 0.08 * i, 0.18);
        }
        foreach (double n in new double[] { 60, 64, 67 })
        {
            double f = DetMath.MidiToHz(n);
            Mix(o, Tone(0.9, _ => f, t => Gate(t, 0.9, 0.05, 0.5) * 0.5, TriangleWave), 0.32, 0.3);
        }
        Rng rng = new(1501);
        for (int i = 0; i < 8; i++)
        {
            double f = rng.Range(3500, 6500);
            Mix(o, Tone(0.05, _ => f, t => Perc(t, 0.001, 0.012), SineWave), 0.4 + 0.07 * i + rng.Range(0, 0.03), 0.2);
        }
        return LowPass(o, _ => 7000);
    }

    /// <summary>A new level: a rising swell of air into a bright open fifth on bells, a moment, not a fanfare.</summary>
    public static float[] LevelArrive()
    {
        float[] o = Buffer(1.0);
        // The swell: filtered noise climbing in pitch for a third of a second.
        float[] air = Noise(0.36, 1601, t => Gate(t, 0.36, 0.25, 0.05) * 0.5);
        Mix(o, BandPass(air, t => ExpGlide(500, 3200, t / 0.36), 1.2), 0, 0.6);
        double[] notes = [62, 69, 74];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = DetMath.MidiToHz(notes[i]);
            Mix(o, Fm(0.64, _ => f, 2.0, t => 1.2 * DetMath.Exp(-t / 0.15), t => Perc(t, 0.003, 0.3)), 0.3 + 0.04 * i, 0.42);
            Mix(o, Tone(0.6, _ => f, t => Gate(t, 0.6, 0.01, 0.35) * 0.5, TriangleWave), 0.3, 0.2);
        }
        return LowPass(o, _ => 6500);
    }

    /// <summary>A mission done: a coin's double ping over a short plucked rise, lighter than a new best, bright enough to hear mid-climb.</summary>
    public static float[] MissionComplete()
    {
        float[] o = Buffer(0.8);
        double[] notes = [72, 76, 79];
        for (int i = 0; i < notes.Length; i++)
        {
            double f = DetMath.MidiToHz(notes[i]);
            Mix(o, Tone(0.3, _ => f, t => Perc(t, 0.002, 0.12), (p, dt) => Osc.Pulse(p, dt, 0.5)), 0.06 * i, 0.22);
        }
        foreach (var (at, midi) in new[] { (0.2, 88.0), (0.29, 91.0) })
        {
            double f = DetMath.MidiToHz(midi);
            Mix(o, Fm(0.45, _ => f, 3.5, t => 1.4 * DetMath.Exp(-t / 0.06), t => Perc(t, 0.001, 0.22)), at, 0.5);
        }
        return LowPass(o, _ => 7500);
    }

    /// <summary>A heartbeat: a soft lub and a quieter dub, low and muffled, with a breath of noise on each: one hit from the end.</summary>
    public static float[] LowHealth()
    {
        float[] o = Buffer(0.5);
        foreach (var (at, gain, hz) in new[] { (0.0, 1.0, 70.0), (0.22, 0.65, 58.0) })
        {
            Mix(o, Tone(0.2, t => ExpGlide(hz, hz * 0.7, t / 0.2), t => Gate(t, 0.2, 0.02, 0.12), TriangleWave), at, gain);
            Mix(o, LowPass(Noise(0.12, 1701, t => Gate(t, 0.12, 0.01, 0.08)), _ => 400), at, gain * 0.5);
        }
        return LowPass(o, _ => 700);
    }

    // Shared pieces ------------------------------------------------------------------------

    private static float[] Blip(double freq, double len, double tau)
    {
        float[] b = Tone(len, _ => freq, t => Perc(t, 0.002, tau) * Gate(t, len, 0, 0.01), (p, dt) => Osc.Pulse(p, dt, 0.25));
        return LowPass(b, _ => 4500);
    }

    private static float[] Buzz(double freq, double len)
    {
        float[] b = Tone(len, _ => freq, t => Gate(t, len, 0.004, 0.03), Osc.Saw);
        Mix(b, Tone(len, _ => freq * 1.012, t => Gate(t, len, 0.004, 0.03), Osc.Saw), 0, 0.7);
        return LowPass(b, _ => 1700, 1.2);
    }

    public static double ExpGlide(double from, double to, double u) => DetMath.ExpLerp(from, to, DetMath.Clamp01(u));
}

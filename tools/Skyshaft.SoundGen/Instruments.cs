/*
 * Turns a single note into a waveform for the drums, basses, leads and chords that a Track can
 * play. Song.Render calls Render once per note, tapers the end of the returned array in place and
 * adds it to the track at the onset, so Render must hand back a new array. Tones, noise or FM are
 * layered with Mix, often filtered, and scaled by velocity. The classes hold only their
 * constructor settings, so notes do not affect one another. The drums ignore gate and pitch;
 * PluckArp and Harp ignore only the gate.
 */
using static Skyshaft.SoundGen.Synth;

namespace Skyshaft.SoundGen;

// Drums -------------------------------------------------------------------------------------------

/// <summary>Sine with a fast pitch drop and a click on top.</summary>
internal sealed class Kick(double high = 150, double low = 48, double decay = 0.25, double click = 0.4) : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double len = 0.7;
        // The pitch falls exponentially from high to low: by default 150 Hz at the start, about 86
        // Hz after 30 ms, then settling at 48 Hz.
        float[] o = Tone(len, t => low + (high - low) * DetMath.Exp(-t / 0.03), t => Perc(t, 0.001, decay), SineWave);
        Mix(o, HighPass(Noise(0.02, seed, t => Perc(t, 0.0003, 0.003)), _ => 1500), 0, click);
        // Drive works on the full-level mix and velocity comes after it, so a soft hit has the
        // same waveform as a hard one, only quieter.
        Drive(o, 1.5);
        return Mul(o, _ => velocity);
    }
}

/// <summary>Tuned body plus a burst of band-limited noise.</summary>
internal sealed class Snare(double tone = 190, double noiseDecay = 0.13, double brightness = 3800) : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double len = 0.4;
        float[] o = Tone(len, t => tone * (1 + 0.3 * DetMath.Exp(-t / 0.01)), t => Perc(t, 0.001, 0.05), SineWave);
        Mix(o, BandPass(Noise(len, seed, t => Perc(t, 0.001, noiseDecay)), _ => brightness, 0.7), 0, 1.3);
        return Mul(o, _ => velocity);
    }
}

/// <summary>A cross-stick: a woody click.</summary>
internal sealed class Rim : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double len = 0.12;
        float[] o = Tone(len, _ => 820, t => Perc(t, 0.0005, 0.012), TriangleWave);
        Mix(o, BandPass(Noise(len, seed, t => Perc(t, 0.0005, 0.015)), _ => 1900, 2), 0, 1.2);
        return Mul(o, _ => velocity);
    }
}

/// <summary>High-passed noise; a short decay closes it, a long one opens it.</summary>
internal sealed class HiHat(double decay, double cutoff = 7000) : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        // A longer decay gets a longer buffer to fade in: 0.03 gives 0.2 s. From about 0.163 on,
        // the 1 s cap applies and cuts the tail.
        double len = Math.Min(1.0, decay * 6 + 0.02);
        float[] o = HighPass(Noise(len, seed, t => Perc(t, 0.0005, decay)), _ => cutoff, 0.9);
        return Mul(o, _ => velocity);
    }
}

/// <summary>
/// The 12 ms attack, against 2 ms or less in the other drums, makes the noise swell in rather than
/// strike.
/// </summary>
internal sealed class Shaker : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double len = 0.18;
        float[] o = BandPass(Noise(len, seed, t => Perc(t, 0.012, 0.035)), _ => 6200, 1.4);
        return Mul(o, _ => velocity);
    }
}

internal sealed class Crash : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double len = 2.2;
        float[] o = HighPass(Noise(len, seed, t => Perc(t, 0.002, 0.6)), _ => 4200, 0.8);
        // The changed seed gives this layer its own noise; with the plain seed both filters would
        // shape the same random signal.
        Mix(o, BandPass(Noise(len, seed ^ 0x5555, t => Perc(t, 0.002, 0.35)), _ => 3000, 1.5), 0, 0.5);
        return Mul(o, _ => velocity);
    }
}

// Basses ------------------------------------------------------------------------------------------

/// <summary>Saw and sub through a low-pass whose envelope plucks each note.</summary>
internal sealed class PluckBass(double cutoff = 260, double envelope = 1800, double decay = 0.09) : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        // The 0.04 s added here is also the release handed to Gate below, so the fade falls after
        // the gate. Change them together.
        double len = gateSeconds + 0.04;
        float[] o = Tone(len, _ => freq, t => Gate(t, len, 0.003, 0.04) * (0.65 + 0.35 * DetMath.Exp(-t / 0.2)), Osc.Saw);
        // Velocity sets brightness as well as level: the default cutoff starts at 2060 Hz for
        // velocity 1 but 1160 Hz for 0.5, and both fall towards 260 Hz.
        LowPass(o, t => cutoff + envelope * velocity * DetMath.Exp(-t / decay), 1.6);
        Mix(o, Tone(len, _ => freq / 2, t => Gate(t, len, 0.003, 0.04), SineWave), 0, 0.45);
        return Mul(o, _ => velocity);
    }
}

/// <summary>A round, woody bass: triangle and sine, softly filtered.</summary>
internal sealed class RoundBass : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        double len = gateSeconds + 0.06;
        Func<double, double> amp = t => Gate(t, len, 0.004, 0.06) * (0.6 + 0.4 * DetMath.Exp(-t / 0.25));
        float[] o = Tone(len, _ => freq, amp, TriangleWave);
        Mix(o, Tone(len, _ => freq, amp, SineWave), 0, 0.7);
        LowPass(o, t => 500 + 900 * DetMath.Exp(-t / 0.05));
        return Mul(o, _ => velocity);
    }
}

/// <summary>A soft sine bass that swells in and fades out slowly.</summary>
internal sealed class SoftBass : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double release = 0.6;
        double len = gateSeconds + release;
        // Phase counts cycles, so 2 * p is the octave above, and subtracting the floor wraps it: p
        // = 0.7 gives 1.4, then 0.4.
        return Tone(len, _ => freq, t => Gate(t, len, 0.12, release) * velocity,
            (p, _) => Osc.Sine(p) + 0.15 * Osc.Sine(2 * p - Math.Floor(2 * p)));
    }
}

// Leads and chords --------------------------------------------------------------------------------

/// <summary>Two slightly detuned pulses with a delayed vibrato: the climb's melody.</summary>
internal sealed class PulseLead(double duty = 0.3, double cutoff = 4200) : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double release = 0.09;
        double len = gateSeconds + release;
        // Vibrato stays off for 0.12 s, then deepens linearly to 1.2 % at 0.32 s, so short notes
        // hold steady. At 440 Hz the full swing is about 5.3 Hz either way.
        Func<double, double> f = t => freq * (1 + 0.012 * DetMath.Clamp01((t - 0.12) / 0.2) * Osc.Sine(5.5 * t - Math.Floor(5.5 * t)));
        Func<double, double> amp = t => Gate(t, len, 0.006, release) * (0.8 + 0.2 * DetMath.Exp(-t / 0.1));
        float[] o = Tone(len, f, amp, (p, dt) => Osc.Pulse(p, dt, duty));
        // Going through f keeps both pulses on the same vibrato, so their ratio stays at 1.004.
        Mix(o, Tone(len, t => f(t) * 1.004, amp, (p, dt) => Osc.Pulse(p, dt, duty + 0.1)), 0, 0.6);
        LowPass(o, t => cutoff + 2000 * DetMath.Exp(-t / 0.08), 1.0);
        return Mul(o, _ => velocity);
    }
}

/// <summary>A short square pluck for sixteenth-note arpeggios.</summary>
internal sealed class PluckArp : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double len = 0.25;
        float[] o = Tone(len, _ => freq, t => Perc(t, 0.002, 0.07), Synth.SquareWave);
        LowPass(o, t => 900 + 3500 * DetMath.Exp(-t / 0.04), 1.2);
        return Mul(o, _ => velocity);
    }
}

/// <summary>Three detuned saws under a gentle low-pass with slow attack and release.</summary>
internal sealed class SawPad(double cutoff = 1600, double attack = 0.3, double release = 0.7) : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        double len = gateSeconds + release;
        Func<double, double> amp = t => Gate(t, len, attack, release) * velocity;
        float[] o = Tone(len, _ => freq, amp, Osc.Saw);
        // The copies are detuned unequally, 0.6 % up here and 0.55 % down below, so their beats
        // against the centre saw drift: 1.32 and 1.21 per second at 220 Hz.
        Mix(o, Tone(len, _ => freq * 1.006, amp, Osc.Saw), 0, 0.8);
        Mix(o, Tone(len, _ => freq * 0.9945, amp, Osc.Saw), 0, 0.8);
        return LowPass(o, _ => cutoff, 0.8);
    }
}

/// <summary>An electric piano: FM at ratio 1 with a decaying index, plus a bright tine.</summary>
internal sealed class EPiano : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double release = 0.25;
        double len = gateSeconds + release;
        // Perc lets the note die away even while held, and Gate damps it once the gate ends.
        // Gate's attack is 0 because Perc already shapes the onset.
        Func<double, double> amp = t => Perc(t, 0.002, 1.1) * Gate(t, len, 0, release) * velocity;
        float[] o = Fm(len, _ => freq, 1.0, t => 0.3 + 1.6 * DetMath.Exp(-t / 0.25), amp);
        Mix(o, Fm(Math.Min(len, 0.3), _ => freq * 4, 3.0, _ => 0.8, t => Perc(t, 0.001, 0.03) * velocity), 0, 0.18);
        return o;
    }
}

/// <summary>A vibraphone-like mallet: fundamental, a quickly fading fourth partial, gentle tremolo.</summary>
internal sealed class Vibes : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double release = 0.35;
        double len = gateSeconds + release;
        // Tremolo only lowers the level: the factor moves between 0.82 and 1, and starts at 0.91
        // because the sine starts at zero.
        Func<double, double> trem = t => 1 - 0.18 * (0.5 - 0.5 * Osc.Sine(5 * t - Math.Floor(5 * t)));
        float[] o = Tone(len, _ => freq, t => Perc(t, 0.002, 0.6) * Gate(t, len, 0, release) * trem(t), SineWave);
        Mix(o, Tone(len, _ => freq * 4, t => Perc(t, 0.001, 0.05), SineWave), 0, 0.35);
        Mix(o, Tone(len, _ => freq * 2, t => Perc(t, 0.001, 0.2), SineWave), 0, 0.15);
        return Mul(o, _ => velocity);
    }
}

/// <summary>An inharmonic FM bell with a long ring.</summary>
internal sealed class Bell(double ring = 1.4) : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        // The end of the gate does not damp a bell: it rings on for two ring times, 2.8 s by
        // default, and Gate fades only the last 0.2 s.
        double len = gateSeconds + ring * 2;
        float[] o = Fm(len, _ => freq, 3.5, t => 1.4 * DetMath.Exp(-t / 0.5), t => Perc(t, 0.003, ring) * Gate(t, len, 0, 0.2));
        Mix(o, Tone(len, _ => freq, t => Perc(t, 0.005, ring * 1.3) * Gate(t, len, 0, 0.2), SineWave), 0, 0.6);
        return Mul(o, _ => velocity);
    }
}

/// <summary>A plucked string made additively: upper harmonics fade faster than the low ones.</summary>
internal sealed class Harp : Instrument
{
    public override float[] Render(double gateSeconds, double freq, double velocity, ulong seed)
    {
        const double len = 1.6;
        float[] o = Buffer(len);
        // Keeps partials within 0.42 of the sample rate, below the half where they would alias. At
        // 22050 Hz a 2000 Hz note gets 4, notes up to about 1157 Hz get 8, and above 9261 Hz none
        // are added.
        int harmonics = Math.Min(8, (int)(Rate * 0.42 / freq));
        for (int k = 1; k <= harmonics; k++)
        {
            double f = freq * k;
            // This is k to the power -1.3: 1 for the fundamental, about 0.41 for k = 2 and 0.07
            // for k = 8. Meanwhile tau shrinks from 0.71 s to 0.15 s.
            double a = DetMath.Pow2(-1.3 * DetMath.Log2(k));
            double tau = 1.2 / (0.8 + 0.9 * k);
            Mix(o, Tone(len, _ => f, t => a * Perc(t, 0.002, tau) * Gate(t, len, 0, 0.05), SineWave), 0, velocity);
        }
        return o;
    }
}

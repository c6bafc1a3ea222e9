using static Skyshaft.SoundGen.Synth;

namespace Skyshaft.SoundGen;

/// <summary>One note of a score: onset and length in beats, pitch as a MIDI note number.</summary>
internal readonly record struct Note(double Beat, double Length, double Pitch, double Velocity);

/// <summary>Renders one note, release tail included, into a fresh buffer that starts at the onset.</summary>
internal abstract class Instrument
{
    public abstract float[] Render(double gateSeconds, double freq, double velocity, ulong seed);
}

internal sealed class Track(Instrument instrument, double gain, double reverbSend)
{
    public Instrument Instrument { get; } = instrument;
    public double Gain { get; } = gain;
    public double ReverbSend { get; } = reverbSend;
    public List<Note> Notes { get; } = [];

    /// <summary>Optional echo on this track alone: delay in beats, feedback, wet level.</summary>
    public (double Beats, double Feedback, double Wet)? EchoSettings { get; init; }

    public Track Add(double beat, double length, double pitch, double velocity = 1)
    {
        Notes.Add(new Note(beat, length, pitch, velocity));
        return this;
    }
}

/// <summary>
/// A looped score: tracks of notes over a whole number of bars. Rendering plays the score twice and
/// keeps the second pass, so every release, echo and reverb tail of the end has already run into the
/// start: the loop is seamless by construction.
/// </summary>
internal sealed class Song(double bpm, int bars)
{
    public double Bpm { get; } = bpm;
    public int Bars { get; } = bars;
    public int BeatsPerBar { get; init; } = 4;

    /// <summary>Where the off-beat eighth falls within the beat: 0.5 straight, about 0.6 swung.</summary>
    public double Swing { get; init; } = 0.5;

    public double ReverbSize { get; init; } = 0.5;
    public double ReverbDamping { get; init; } = 0.4;
    public List<Track> Tracks { get; } = [];

    public double BeatSeconds => 60.0 / Bpm;
    public int TotalBeats => Bars * BeatsPerBar;
    public int LoopSamples => (int)Math.Round(TotalBeats * BeatSeconds * Rate);

    public Track AddTrack(Track track)
    {
        Tracks.Add(track);
        return track;
    }

    public double TimeOf(double beat)
    {
        double whole = Math.Floor(beat);
        double frac = beat - whole;
        double swung = frac < 0.5 ? frac / 0.5 * Swing : Swing + (frac - 0.5) / 0.5 * (1 - Swing);
        return (whole + swung) * BeatSeconds;
    }

    public float[] Render()
    {
        int loop = LoopSamples;
        int total = 2 * loop;
        double[] dry = new double[total];
        double[] send = new double[total];
        for (int ti = 0; ti < Tracks.Count; ti++)
        {
            Track track = Tracks[ti];
            float[] buf = new float[total];
            for (int ni = 0; ni < track.Notes.Count; ni++)
            {
                Note n = track.Notes[ni];
                double start = TimeOf(n.Beat);
                double gate = TimeOf(n.Beat + n.Length) - start;
                ulong seed = Rng.Mix((ulong)ti + 1, (ulong)ni);
                float[] layer = track.Instrument.Render(gate, DetMath.MidiToHz(n.Pitch), n.Velocity, seed);
                int taper = Math.Min(layer.Length, Rate * 3 / 1000); // no click where a note's buffer ends
                for (int i = 0; i < taper; i++)
                {
                    layer[layer.Length - 1 - i] *= (float)((i + 1) / (taper + 1.0));
                }
                int at = (int)Math.Round(start * Rate);
                for (int pass = 0; pass < 2; pass++)
                {
                    int offset = at + pass * loop;
                    int count = Math.Min(layer.Length, total - offset);
                    for (int i = 0; i < count; i++)
                    {
                        buf[offset + i] += layer[i];
                    }
                }
            }
            if (track.EchoSettings is { } e)
            {
                Echo echo = new((int)Math.Round(e.Beats * BeatSeconds * Rate), e.Feedback);
                for (int i = 0; i < total; i++)
                {
                    buf[i] += (float)(echo.Process(buf[i]) * e.Wet);
                }
            }
            for (int i = 0; i < total; i++)
            {
                double v = buf[i] * track.Gain;
                dry[i] += v;
                send[i] += v * track.ReverbSend;
            }
        }

        Reverb reverb = new(ReverbSize, ReverbDamping);
        float[] o = new float[loop];
        for (int i = 0; i < total; i++)
        {
            double wet = reverb.Process(send[i]);
            if (i >= loop)
            {
                o[i - loop] = (float)(dry[i] + wet);
            }
        }
        return o;
    }

    /// <summary>MIDI number of a note name such as "C4", "F#5", "Bb3".</summary>
    public static int Pitch(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int semitone = steps[char.ToUpperInvariant(name[0]) - 'A'];
        int i = 1;
        if (name[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (name[i] == 'b')
        {
            semitone--;
            i++;
        }
        int octave = int.Parse(name.AsSpan(i), System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + semitone;
    }

    public static int[] Chord(string names) => names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Pitch).ToArray();

    /// <summary>
    /// Adds a line written as "note:beats" tokens ("F#5:1 A5:.5 r:1", "r" a rest) from startBeat on;
    /// returns the beat after the last token.
    /// </summary>
    public static double Line(Track track, double startBeat, string line, double velocity = 1, double legato = 0.95)
    {
        double beat = startBeat;
        foreach (string token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':', StringComparison.Ordinal);
            string name = token[..colon];
            double length = double.Parse(token.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            if (name != "r")
            {
                track.Add(beat, length * legato, Pitch(name), velocity);
            }
            beat += length;
        }
        return beat;
    }
}

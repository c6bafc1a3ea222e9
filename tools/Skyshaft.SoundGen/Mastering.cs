using System.Buffers.Binary;

namespace Skyshaft.SoundGen;

internal enum SoundKind
{
    /// <summary>Played once; starts and ends in silence.</summary>
    OneShot,

    /// <summary>A looping effect; its last sample flows into its first.</summary>
    Loop,

    /// <summary>A scene's music loop.</summary>
    Music,
}

/// <summary>Levels a rendered signal and encodes it as the agreed WAV: PCM 16-bit, mono, 22050 Hz.</summary>
internal static class Mastering
{
    /// <summary>Nothing leaves louder than -1 dBFS.</summary>
    public const double Ceiling = 0.891;

    // Where the soft limiter starts to bend; below it the signal passes untouched.
    private const double Knee = 0.6;

    // Effects are judged by their loudest 50 ms (a short hit and a long whine should feel alike);
    // loops and music by their whole length.
    private const double OneShotTarget = 0.24; // about -12.4 dBFS
    private const double LoopTarget = 0.17; // about -15.4 dBFS
    private const double MusicTarget = 0.15; // about -16.5 dBFS

    // At most this much of the peak may be pushed into the limiter (about +4 dB over the ceiling).
    private const double MaxDrive = 1.6;

    public static short[] Master(float[] signal, SoundKind kind)
    {
        double[] x = new double[signal.Length];
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = signal[i];
        }

        if (kind == SoundKind.OneShot)
        {
            FadeEdges(x);
        }
        else
        {
            // Removing the mean keeps a loop periodic, where a running high-pass would not.
            double mean = 0;
            for (int i = 0; i < x.Length; i++)
            {
                mean += x[i];
            }
            mean /= x.Length;
            for (int i = 0; i < x.Length; i++)
            {
                x[i] -= mean;
            }
        }

        double peak = 0;
        for (int i = 0; i < x.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(x[i]));
        }
        if (peak == 0)
        {
            throw new InvalidOperationException("rendered silence");
        }

        double level = kind == SoundKind.OneShot ? LoudestWindowRms(x) : Rms(x);
        double target = kind switch
        {
            SoundKind.OneShot => OneShotTarget,
            SoundKind.Loop => LoopTarget,
            _ => MusicTarget,
        };
        double gain = Math.Min(target / level, Ceiling * MaxDrive / peak);

        short[] pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            double y = SoftLimit(x[i] * gain);
            pcm[i] = (short)Math.Round(y * 32767);
        }
        return pcm;
    }

    public static byte[] EncodeWav(short[] pcm)
    {
        const int rate = Synth.Rate;
        int dataBytes = pcm.Length * 2;
        byte[] b = new byte[44 + dataBytes];
        Span<byte> s = b;
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], pcm[i]);
        }
        return b;
    }

    private static double SoftLimit(double x)
    {
        double a = Math.Abs(x);
        if (a <= Knee)
        {
            return x;
        }
        double room = Ceiling - Knee;
        double y = Knee + room * DetMath.Tanh((a - Knee) / room);
        return x < 0 ? -y : y;
    }

    // Short raised-cosine ramps so a one-shot never starts or stops with a click.
    private static void FadeEdges(double[] x)
    {
        int fadeIn = Math.Min(x.Length / 4, Synth.Rate * 2 / 1000);
        int fadeOut = Math.Min(x.Length / 4, Synth.Rate * 15 / 1000);
        for (int i = 0; i < fadeIn; i++)
        {
            x[i] *= 0.5 - 0.5 * DetMath.Cos(Math.PI * i / fadeIn);
        }
        for (int i = 0; i < fadeOut; i++)
        {
            x[x.Length - 1 - i] *= 0.5 - 0.5 * DetMath.Cos(Math.PI * i / fadeOut);
        }
    }

    private static double Rms(double[] x)
    {
        double sum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
        }
        return Math.Sqrt(sum / x.Length);
    }

    private static double LoudestWindowRms(double[] x)
    {
        int window = Math.Min(x.Length, Synth.Rate / 20);
        double best = 0;
        for (int start = 0; start + window <= x.Length; start += 128)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++)
            {
                sum += x[i] * x[i];
            }
            best = Math.Max(best, sum);
        }
        return Math.Sqrt(best / window);
    }
}

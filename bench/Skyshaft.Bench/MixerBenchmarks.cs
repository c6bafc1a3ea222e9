using BenchmarkDotNet.Attributes;
using Skyshaft.Platform;
using Skyshaft.Platform.Audio;

namespace Skyshaft.Bench;

/// <summary>
/// What the sound device's thread pays for a frame's sound (735 samples, 1/30 s at 22050 Hz) of a
/// busy moment: a music loop under a loop and four one-shots, as the device pulls it. <c>Mastered</c>
/// is how the game plays (3 dB down and the look-ahead limiter); <c>RawSum</c> is the sum alone, so
/// the two side by side show the limiter's cost. Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int Samples = 735;
    private GameHost host = null!;
    private AudioSource shots = null!;
    private AudioClip shot = null!;
    private readonly float[] output = new float[Samples];
    private string dir = null!;

    [Params(true, false)]
    public bool Mastered { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "skyshaft-bench-mixer-" + Environment.ProcessId);
        host = new GameHost(new HostOptions { DataDirectory = dir, AssetRoot = dir, AudioDevicePulls = true });
        host.Audio.Mastering = Mastered;
        float[] Tone(float hz, float amplitude, int length) =>
            [.. Enumerable.Range(0, length).Select(i => amplitude * MathF.Sin(2 * MathF.PI * hz * i / AudioMixer.SampleRate))];
        foreach (var (hz, amplitude) in new[] { (110f, 0.5f), (330f, 0.4f) })
        {
            var loop = host.CreateObject("loop").AddComponent<AudioSource>();
            loop.clip = new AudioClip("loop" + hz, Tone(hz, amplitude, AudioMixer.SampleRate * 4));
            loop.loop = true;
            loop.Play();
        }
        shots = host.CreateObject("shots").AddComponent<AudioSource>();
        shot = new AudioClip("shot", Tone(880, 0.6f, AudioMixer.SampleRate / 2));
        Pull();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Pull()
    {
        while (shots.OneShotCount < 4) shots.PlayOneShot(shot);
        host.Audio.Read(output);
    }
}

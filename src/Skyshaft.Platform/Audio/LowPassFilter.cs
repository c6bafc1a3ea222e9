namespace Skyshaft.Platform.Audio;

/// <summary>
/// A low-pass filter (NAudio's biquad, Butterworth) on the output of every <see cref="AudioSource"/>
/// of its object, one-shots included, while <see cref="Component.enabled"/> is true. Switching it
/// off passes the sound unchanged at once; switching it on again starts from a clean history.
/// </summary>
public sealed class LowPassFilter : Component
{
    public const float DefaultCutoff = 800f;
    public const float MinCutoff = 10f;
    /// <summary>Just under the mixer's Nyquist frequency, where the biquad stays stable.</summary>
    public const float MaxCutoff = AudioMixer.SampleRate * 0.45f;
    /// <summary>Butterworth: flat pass band, no resonant bump at the cut-off.</summary>
    internal const float Q = 0.70710677f;

    private volatile float cutoff = DefaultCutoff;
    private readonly List<AudioSource> sourcesHere = new(2);

    /// <summary>Cut-off in Hz, kept from <see cref="MinCutoff"/> to <see cref="MaxCutoff"/>.</summary>
    public float cutoffFrequency
    {
        get => cutoff;
        set => cutoff = float.IsNaN(value) ? DefaultCutoff : Math.Clamp(value, MinCutoff, MaxCutoff);
    }

    internal override void OnAttached() => Relink(this);

    internal override void OnDetached() => Relink(null);

    private void Relink(LowPassFilter? to)
    {
        sourcesHere.Clear();
        gameObject.GetComponents(sourcesHere);
        lock (Host.Audio.Gate)
        {
            foreach (var s in sourcesHere)
            {
                if (to != null || s.HasFilter(this)) s.LinkFilterLocked(to);
            }
        }
        sourcesHere.Clear();
    }
}

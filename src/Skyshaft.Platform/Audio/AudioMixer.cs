namespace Skyshaft.Platform.Audio;

/// <summary>
/// The one mixer of a host: every playing source is summed here, on the mixer's own clock. The
/// desktop's device pulls <see cref="Read"/>; a headless host calls <see cref="AdvanceBy"/> each frame.
/// </summary>
public sealed partial class AudioMixer
{
    public const int SampleRate = 22050;
}

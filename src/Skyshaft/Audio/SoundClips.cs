using System.Collections;
using Skyshaft.Platform.Audio;
using Skyshaft.Platform.Rendering;

namespace Skyshaft.Audio;

/// <summary>
/// A sound manager's loaded clips, one slot for each row of <see cref="SoundTable"/>: loading fills
/// the rows the manager plays, lookup goes by name and kind, and a manager of a new host starts
/// from an empty bank. Enumerating gives the slots in table order.
/// </summary>
public sealed class SoundClips : IEnumerable<AudioClip?>
{
    private readonly AudioClip?[] clips = new AudioClip?[SoundTable.All.Count];

    /// <summary>Loads, in table order, every row <paramref name="plays"/> picks.</summary>
    public void Load(AssetStore assets, Func<Sound, bool> plays)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(plays);
        for (var i = 0; i < clips.Length; i++)
        {
            if (plays(SoundTable.All[i])) clips[i] = assets.Clip(SoundTable.All[i].Path);
        }
    }

    /// <summary>The loaded clip of a name of that kind; null for another kind, an unknown name or a row not loaded.</summary>
    public AudioClip? Get(string soundName, SoundKind kind)
    {
        var row = SoundTable.IndexOf(soundName);
        return row >= 0 && SoundTable.All[row].Kind == kind ? clips[row] : null;
    }

    public IEnumerator<AudioClip?> GetEnumerator() => ((IEnumerable<AudioClip?>)clips).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

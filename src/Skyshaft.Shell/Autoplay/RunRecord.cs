namespace Skyshaft.Shell.Autoplay;

/// <summary>One finished run as the player saw it: the HUD's last height, the results page's money and cause of death, and its throws.</summary>
internal readonly record struct RunRecord(int Run, int Frame, float Height, long Money, string DeathText, bool SaveReadable, ThrowTally Throws = default);

/// <summary>
/// A run's throws as a watcher of the player's hand counts them: how many, how many came less
/// than a quarter of a second (<see cref="Autoplayer.TapGapFrames"/>) after the one before, and the
/// most in any one second.
/// </summary>
internal struct ThrowTally
{
    private const int FramesASecond = 60;
    // The last throws' frames, oldest overwritten: more than a second's worth at any pace a tally can see.
    private Last throwFrames;
    private int kept;

    public int Count { get; private set; }
    public int Quick { get; private set; }
    public int MostInASecond { get; private set; }

    public void Add(int frame)
    {
        if (kept > 0 && frame - throwFrames[(kept - 1) % Last.Length] < Autoplayer.TapGapFrames) Quick++;
        throwFrames[kept % Last.Length] = frame;
        kept++;
        Count++;
        var inSecond = 0;
        for (var i = 0; i < Math.Min(kept, Last.Length); i++)
        {
            if (frame - throwFrames[i] < FramesASecond) inSecond++;
        }
        MostInASecond = Math.Max(MostInASecond, inSecond);
    }

    [System.Runtime.CompilerServices.InlineArray(Length)]
    private struct Last
    {
        public const int Length = 16;
        private int first;
    }
}

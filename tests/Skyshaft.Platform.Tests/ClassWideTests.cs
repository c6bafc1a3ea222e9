namespace Skyshaft.Platform.Tests;

/// <summary>Class-wide fields start afresh for each host and come back whole to a host that stood aside.</summary>
public sealed class ClassWideTests
{
    private static readonly ClassWide<List<int>> Numbers = new(static () => []);
    private static readonly ClassWide<int> Count = new(static () => 3);

    [Fact]
    public void A_new_host_starts_every_field_afresh_and_a_kept_state_comes_back_whole()
    {
        ClassWideState.ResetAll();
        Numbers.Value.Add(1);
        Count.Value = 9;
        var kept = ClassWideState.Keep();

        // Another host plays: its own fresh list, which it fills, and its own count.
        ClassWideState.ResetAll();
        Assert.Equal((0, 3), (Numbers.Value.Count, Count.Value));
        Numbers.Value.Add(2);
        Count.Value = 4;
        // A class first used while the first host stood aside.
        var late = new ClassWide<string>(static () => "fresh") { Value = "the other host's" };

        kept.Restore();
        Assert.Equal([1], Numbers.Value);
        Assert.Equal(9, Count.Value);
        Assert.Equal("fresh", late.Value);
    }
}

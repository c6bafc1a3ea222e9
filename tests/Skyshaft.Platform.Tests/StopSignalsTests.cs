namespace Skyshaft.Platform.Tests;

public class StopSignalsTests
{
    [Fact]
    public void A_listening_loop_is_asked_to_stop_by_the_first_signal_and_a_second_one_cleans_up_and_ends()
    {
        var signals = new StopSignals();
        var cleaned = 0;
        using var cleanUp = signals.AtKill(() => cleaned++);

        using (signals.Listen())
        {
            Assert.True(signals.Raise()); // the program goes on, to stop as its close button stops it
            Assert.True(signals.StopRequested);
            Assert.Equal(0, cleaned);

            Assert.False(signals.Raise()); // the loop did not stop: the signal ends the program
            Assert.Equal(1, cleaned);
        }

        // No loop listening: every signal ends the program, after the clean-ups.
        Assert.False(signals.Raise());
        Assert.Equal(2, cleaned);
    }

    [Fact]
    public void A_signal_that_cannot_be_held_off_cleans_up_though_a_loop_listens_and_a_finished_clean_up_is_not_run()
    {
        var signals = new StopSignals();
        var first = 0;
        var second = 0;
        var done = signals.AtKill(() => first++);
        using var kept = signals.AtKill(() => second++);
        using var loop = signals.Listen();
        done.Dispose();

        Assert.False(signals.Raise(cancellable: false));
        Assert.False(signals.StopRequested);
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_new_listener_starts_with_no_stop_asked()
    {
        var signals = new StopSignals();
        using (signals.Listen()) signals.Raise();
        using var again = signals.Listen();
        Assert.False(signals.StopRequested);
    }
}

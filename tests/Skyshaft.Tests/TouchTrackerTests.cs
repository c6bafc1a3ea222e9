/*
 * Feeds TouchTracker window events through Down, Move, Up and Cancel, then reads the touches of
 * each game frame with TakeFrame. Events sent between two reads belong to the next one, but a
 * finger reports one phase a frame, so whatever does not fit waits for a later read.
 */
using System.Numerics;
using Skyshaft.Platform;
using Skyshaft.Shell.Input;
using Skyshaft.Shell.View;

namespace Skyshaft.Tests;

/// <summary>A touch screen's fingers as the window hands them to the game, frame by frame.</summary>
[Collection(ClassWideStateFree.Name)]
public class TouchTrackerTests
{
    // A 1280x1024 window: the 540x960 view shown 1:1 between bars, from x 370.
    private static readonly ViewPlacement View = Letterbox.Place(1280, 1024, 540, 960);
    /// <summary>
    /// The window's centre is also the view's: 640 − 370 = 270 across and, with bars of 32 above
    /// and below, 512 − 32 = 480 up.
    /// </summary>
    private static readonly Vector2 Middle = new(640, 512);

    /// <summary>
    /// Each call uses up a frame, so the order and number of calls are part of a test.
    /// </summary>
    private static List<Touch> Frame(TouchTracker touches)
    {
        var list = new List<Touch>();
        touches.TakeFrame(list, View);
        return list;
    }

    private static TouchPhase[] Phases(List<Touch> touches) => touches.Select(t => t.Phase).ToArray();

    [Fact]
    public void A_tap_inside_one_frame_begins_in_it_ends_in_the_next_and_is_then_gone()
    {
        var touches = new TouchTracker();
        touches.Down(7, Middle);
        touches.Up(7, Middle + new Vector2(2, 0));
        var first = Frame(touches);
        Assert.Equal([TouchPhase.Began], Phases(first));
        Assert.Equal(new Vector2(270, 480), first[0].Position); // view pixels, origin bottom left
        var second = Frame(touches);
        Assert.Equal([TouchPhase.Ended], Phases(second));
        // The lift's own position is kept for the later frame: 642 − 370 = 272.
        Assert.Equal(272, second[0].Position.X);
        Assert.Equal(first[0].FingerId, second[0].FingerId);
        Assert.Empty(Frame(touches));
    }

    [Fact]
    public void Fingers_keep_their_own_phases_moved_resting_and_lifted_in_the_order_they_landed()
    {
        var touches = new TouchTracker();
        touches.Down(1, Middle);
        touches.Down(2, Middle + new Vector2(100, 0));
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], Phases(Frame(touches)));
        touches.Move(2, Middle + new Vector2(120, 0));
        var moved = Frame(touches);
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Moved], Phases(moved));
        Assert.Equal(390, moved[1].Position.X);
        touches.Up(1, Middle);
        Assert.Equal([TouchPhase.Ended, TouchPhase.Stationary], Phases(Frame(touches)));
        // Finger 1 has already had its Ended frame, so only the cancelled finger is reported.
        touches.Cancel(2, Middle);
        Assert.Equal([TouchPhase.Canceled], Phases(Frame(touches)));
        Assert.Empty(Frame(touches));
    }

    [Fact]
    public void A_finger_that_lands_in_the_bars_is_not_the_games_and_the_same_id_counts_again_after_its_lift()
    {
        var touches = new TouchTracker();
        touches.Down(3, new Vector2(100, 512)); // left bar
        // Sliding into the view does not hand the finger over; where it landed decides until it
        // lifts.
        touches.Move(3, Middle);
        touches.Up(3, Middle);
        Assert.Empty(Frame(touches));
        touches.Down(3, Middle);
        Assert.Equal([TouchPhase.Began], Phases(Frame(touches)));
    }

    [Fact]
    public void A_finger_lifted_and_landing_again_in_one_frame_waits_with_everything_after_it()
    {
        var touches = new TouchTracker();
        touches.Down(1, Middle);
        // Takes the Began frame out of the way, so the lift below can be reported at once.
        Frame(touches);
        touches.Up(1, Middle);
        touches.Down(1, Middle);
        // This finger could begin straight away, but it waits behind finger 1's second landing,
        // which keeps the order of events.
        touches.Down(2, Middle);
        Assert.Equal([TouchPhase.Ended], Phases(Frame(touches)));
        Assert.Equal([TouchPhase.Began, TouchPhase.Began], Phases(Frame(touches)));
    }
}

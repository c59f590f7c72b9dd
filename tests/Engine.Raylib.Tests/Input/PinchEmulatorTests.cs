/*
 * Drives a PinchEmulator frame by frame and checks the phases, span, centre, deltas and ids of its
 * two touches. Tests call Step, which writes into the shared _touches array, and read the result
 * there or through Span and Centre. A value to compare across frames must therefore be saved
 * before the next Step.
 */
using System.Numerics;
using Tessamoor.Engine.Input;
using Tessamoor.Engine.Raylib.Input;

namespace Tessamoor.Engine.Raylib.Tests.Input;

public sealed class PinchEmulatorTests
{
    private readonly PinchEmulator _pinch = new();
    private readonly Touch[] _touches = new Touch[2];

    /// <summary>
    /// Returns the number of touches, 0 or 2; Span and Centre describe the current frame only when
    /// it is 2.
    /// </summary>
    private int Step(Vector2 pointer, bool right = false, float wheel = 0f) => _pinch.Update(pointer, right, wheel, _touches);

    private float Span => Vector2.Distance(_touches[0].Position, _touches[1].Position);

    private Vector2 Centre => (_touches[0].Position + _touches[1].Position) / 2f;

    [Fact]
    public void No_wheel_and_no_right_button_means_no_fingers()
    {
        Assert.Equal(0, Step(new Vector2(100, 100)));
        Assert.False(_pinch.IsActive);
    }

    [Fact]
    public void Wheel_up_spreads_two_fingers_about_the_cursor_and_wheel_down_closes_them()
    {
        var cursor = new Vector2(300, 900);

        Assert.Equal(2, Step(cursor, wheel: 1f));
        Assert.All(_touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(cursor, Centre);
        var start = Span;

        // The first notch moves the fingers one frame after they began, together with the notches of that frame.
        Step(cursor, wheel: 2f);
        Assert.All(_touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        // The first frame's single notch is still pending and joins this frame's two, so the span
        // grows by the factor to the power 1 + 2 = 3, compared to two decimals.
        Assert.Equal(start * MathF.Pow(PinchEmulator.SpreadPerNotch, 3), Span, 2);
        Assert.Equal(cursor, Centre);

        var spread = Span;
        // Copied out because the next Step overwrites the array, and the delta is measured from
        // the previous frame's position.
        var before = _touches[1].Position;
        Step(cursor, wheel: -1f);
        Assert.True(Span < spread);
        Assert.Equal(_touches[1].Position - before, _touches[1].DeltaPosition);
    }

    [Fact]
    public void A_wheel_pinch_lifts_its_fingers_after_the_wheel_rests()
    {
        var cursor = new Vector2(500, 500);
        Step(cursor, wheel: 1f);
        Step(cursor);
        Assert.Equal(TouchPhase.Moved, _touches[0].Phase);

        // Counting starts at 1 because only WheelIdleFrames - 1 frames are stationary; the idle
        // frame after them cancels the touches.
        for (var i = 1; i < PinchEmulator.WheelIdleFrames; i++)
        {
            Assert.Equal(2, Step(cursor));
            Assert.Equal(TouchPhase.Stationary, _touches[0].Phase);
        }

        // The cancelling frame still reports two touches, so their end can be seen; the count
        // drops to 0 one frame later.
        Assert.Equal(2, Step(cursor));
        Assert.All(_touches, t => Assert.Equal(TouchPhase.Canceled, t.Phase));
        Assert.Equal(0, Step(cursor));
    }

    [Fact]
    public void Right_drag_away_from_its_start_spreads_the_fingers_about_the_start()
    {
        var start = new Vector2(400, 1000);
        Step(start, right: true);
        var initial = Span;
        Assert.True(initial > 0f, "The fingers must start apart, or the first move has no span to compare.");

        Step(start + new Vector2(60, 0), right: true);

        // Moving the pointer 60 to the right pushes finger 1 right by 60 and finger 0 left by 60,
        // so the span grows by 120 while the centre stays.
        Assert.Equal(initial + 120f, Span, 2);
        Assert.Equal(start, Centre);
        Assert.Equal(new Vector2(60, 0), _touches[1].DeltaPosition);
        Assert.Equal(new Vector2(-60, 0), _touches[0].DeltaPosition);

        Step(start + new Vector2(60, 0), right: false);
        Assert.All(_touches, t => Assert.Equal(TouchPhase.Canceled, t.Phase));
        Assert.Equal(0, Step(start));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void One_wheel_notch_alone_moves_the_fingers_after_they_began(float notch)
    {
        var cursor = new Vector2(540, 960);
        Step(cursor, wheel: notch);
        var began = Span;

        Step(cursor);

        Assert.All(_touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        // A notch of -1 gives a power of -1, which divides the starting span by the factor.
        Assert.Equal(began * MathF.Pow(PinchEmulator.SpreadPerNotch, notch), Span, 2);
    }

    [Fact]
    public void Fingers_keep_their_ids_through_a_gesture()
    {
        Step(Vector2.Zero, wheel: 1f);
        Step(Vector2.Zero, wheel: 1f);

        Assert.Equal(0, _touches[0].FingerId);
        Assert.Equal(1, _touches[1].FingerId);
    }
}

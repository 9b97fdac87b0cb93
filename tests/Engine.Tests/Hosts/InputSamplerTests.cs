namespace Quillmere.Engine.Tests.Hosts;

public class InputSamplerTests
{
    // One frame as the window saw it: button down now, a press seen since the last frame, keys down, keys queued.
    private static (bool, List<Key>) Frame(InputSampler s, bool down, bool pressed = false, Key[]? keys = null, Key[]? queued = null) =>
        s.Frame(down, pressed, keys ?? Array.Empty<Key>(), queued ?? Array.Empty<Key>());

    [Fact]
    public void A_click_let_go_before_the_frame_is_held_for_one_frame_and_let_go_the_next()
    {
        var s = new InputSampler();
        Assert.Equal(new[] { true, false, false }, new[]
        {
            Frame(s, down: false, pressed: true).Item1,
            Frame(s, down: false).Item1,
            Frame(s, down: false).Item1,
        });
    }

    [Fact]
    public void An_ordinary_press_and_two_quick_clicks_in_a_row_are_each_seen()
    {
        var s = new InputSampler();
        var downs = new List<bool>
        {
            Frame(s, down: true, pressed: true).Item1, // held across frames
            Frame(s, down: true).Item1,
            Frame(s, down: false).Item1,
            Frame(s, down: false, pressed: true).Item1, // a quick click
            Frame(s, down: false, pressed: true).Item1, // the next one, while the first is let go: it waits
            Frame(s, down: false).Item1,
            Frame(s, down: false).Item1,
        };
        Assert.Equal(new[] { true, true, false, true, false, true, false }, downs);
    }

    [Fact]
    public void A_key_tapped_within_the_frame_is_down_for_that_frame_only()
    {
        var s = new InputSampler();
        Assert.Contains(Key.Escape, Frame(s, false, queued: new[] { Key.Escape }).Item2);
        Assert.DoesNotContain(Key.Escape, Frame(s, false).Item2);

        // A key really held stays down; its queued press adds nothing twice.
        Assert.Equal(new[] { Key.Enter }, Frame(s, false, keys: new[] { Key.Enter }, queued: new[] { Key.Enter }).Item2);
        Assert.Equal(new[] { Key.Enter }, Frame(s, false, keys: new[] { Key.Enter }).Item2);
    }
}

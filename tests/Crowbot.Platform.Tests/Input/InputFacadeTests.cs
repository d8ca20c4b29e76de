/*
 * Checks the static input facade for keys, mouse, text, focus and logging, as game code sees it. A
 * test queues events on the fixture's script, and each frame turns them into one snapshot with
 * down, held and up states that last until the next frame. Down and held are true together in the
 * first frame, while up comes in the first frame that is no longer held. The facade itself is
 * static, so the last test checks which world it answers for.
 */
using System.Numerics;
using Crowbot.Platform.Core;
using Crowbot.Platform.Input;
using Xunit;
using InputApi = Crowbot.Platform.Input.Input;

namespace Crowbot.Platform.Tests.Input;

public class InputFacadeTests
{
    [Fact]
    public void A_tapped_key_is_down_in_exactly_one_update_and_up_in_the_next()
    {
        using var f = new InputFixture();
        // The probe reads from inside Update, which shows that game code sees the edges during the
        // frame and not just after it.
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        f.Frame(2);
        f.Script.Tap(Key.Space);
        f.Frame(4);
        Assert.Equal(new[] { "-", "-", "DH", "U", "-", "-" }, probe.seen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    public void A_key_held_for_n_frames_reads_held_in_n_frames_with_one_down_and_one_up(int frames)
    {
        using var f = new InputFixture();
        f.Script.Hold(Key.E, frames);
        int held = 0, downs = 0, ups = 0;
        // The three extra frames cover the one with the up edge and two idle ones, so a repeated
        // edge would be counted too.
        for (int i = 0; i < frames + 3; i++)
        {
            f.Frame();
            if (InputApi.GetKey(Key.E)) held++;
            if (InputApi.GetKeyDown(Key.E)) downs++;
            if (InputApi.GetKeyUp(Key.E)) ups++;
        }
        Assert.Equal((frames, 1, 1), (held, downs, ups));
    }

    [Fact]
    public void Press_lasts_until_release()
    {
        using var f = new InputFixture();
        f.Script.Press(Key.LeftShift);
        f.Frame(30);
        Assert.True(InputApi.GetKey(Key.LeftShift));
        Assert.False(InputApi.GetKeyDown(Key.LeftShift));
        Assert.True(InputApi.anyKey);
        f.Script.Release(Key.LeftShift);
        f.Frame();
        Assert.True(InputApi.GetKeyUp(Key.LeftShift));
        Assert.False(InputApi.anyKey);
    }

    [Fact]
    public void Mouse_buttons_have_the_same_edges_and_the_position_is_top_left_layout_pixels()
    {
        using var f = new InputFixture();
        f.Script.Click(new Vector2(100, 50));
        f.Frame();
        Assert.True(InputApi.GetMouseButtonDown(0));
        Assert.True(InputApi.GetMouseButton(0));
        Assert.True(PointerInput.IsPrimaryHeld);
        Assert.True(InputApi.anyKeyDown);
        Assert.Equal(new Vector2(100, 50), InputApi.mousePosition);
        f.Frame();
        Assert.True(InputApi.GetMouseButtonUp(0));
        Assert.False(PointerInput.IsPrimaryHeld);
        Assert.False(InputApi.GetMouseButton(1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(99)]
    public void Out_of_range_mouse_buttons_read_released(int button)
    {
        using var f = new InputFixture();
        // Button 0 is held so that an index wrongly clamped or wrapped to it would read true.
        f.Script.PressMouse(0);
        f.Frame();
        Assert.False(InputApi.GetMouseButton(button));
        Assert.False(InputApi.GetMouseButtonDown(button));
    }

    [Fact]
    public void Mouse_delta_follows_the_pointer_and_the_first_move_after_capture_is_dropped()
    {
        using var f = new InputFixture();
        f.Script.MoveMouse(10, 10);
        // Two frames let the pointer come to rest at (10, 10), so the next delta is measured from
        // there and not from its starting position.
        f.Frame(2);
        f.Script.MoveMouse(15, 7);
        f.Frame();
        Assert.Equal(new Vector2(5, -3), InputApi.mouseDelta);
        Assert.Equal(0.5f, InputApi.GetAxis("Mouse X"), 5);
        // Pixels grow downwards but the axis grows upwards, so the delta of -3 becomes +3 x 0.1 =
        // 0.3.
        Assert.Equal(0.3f, InputApi.GetAxis("Mouse Y"), 5);

        Cursor.lockState = CursorLockMode.Locked;
        Assert.Equal(CursorLockMode.Locked, f.Script.lockState);
        f.Script.MoveMouse(400, 300);   // the capture warps the pointer
        f.Frame();
        // Without the drop, the warp would count as a movement of (385, 293) and swing the view.
        Assert.Equal(Vector2.Zero, InputApi.mouseDelta);
        f.Script.MoveMouse(402, 300);
        f.Frame();
        Assert.Equal(new Vector2(2, 0), InputApi.mouseDelta);

        Cursor.lockState = CursorLockMode.None;
        Cursor.visible = false;
        Assert.Equal(CursorLockMode.None, f.Script.lockState);
        Assert.False(f.Script.cursorVisible);
    }

    [Fact]
    public void Scroll_and_typed_text_last_one_frame()
    {
        using var f = new InputFixture();
        f.Script.Scroll(new Vector2(0, 2));
        f.Script.Type("ab");
        f.Frame();
        Assert.Equal(new Vector2(0, 2), InputApi.mouseScrollDelta);
        Assert.Equal("ab", InputApi.inputString);
        // Two reads in one frame must return the same string object, so reading the text doesn't
        // build it anew.
        Assert.Same(InputApi.inputString, InputApi.inputString);
        f.Frame();
        Assert.Equal(Vector2.Zero, InputApi.mouseScrollDelta);
        Assert.Equal("", InputApi.inputString);
    }

    [Fact]
    public void An_unfocused_window_reads_as_idle_and_held_keys_go_up_once()
    {
        using var f = new InputFixture();
        f.Script.Press(Key.W);
        f.Script.PressMouse(0);
        f.Script.MoveMouse(50, 50);
        f.Frame(2);
        Assert.True(InputApi.GetKey(Key.W));

        // The script still holds W and the button. Losing focus alone makes them read as released,
        // with a normal up edge so that game code can end what it began.
        Application.isFocused = false;
        f.Frame();
        Assert.True(InputApi.GetKeyUp(Key.W));
        Assert.True(InputApi.GetMouseButtonUp(0));
        f.Script.MoveMouse(90, 90);
        f.Script.Tap(Key.Space);
        f.Frame();
        Assert.False(InputApi.GetKey(Key.W));
        Assert.False(InputApi.GetKeyDown(Key.Space));
        // The position stays frozen at its last focused value, although the script has moved the
        // pointer to (90, 90).
        Assert.Equal(new Vector2(50, 50), InputApi.mousePosition);
        Assert.Equal(0f, InputApi.GetAxisRaw("Vertical"));

        Application.isFocused = true;
        f.Frame();
        // W was never released in the script, so regaining focus counts as a new press.
        Assert.True(InputApi.GetKeyDown(Key.W));
        Assert.Equal(Vector2.Zero, InputApi.mouseDelta);   // the jump across the unfocused time is not movement
        Assert.Equal(new Vector2(90, 90), InputApi.mousePosition);
    }

    [Fact]
    public void Unknown_axis_reads_zero_and_is_logged_once()
    {
        using var f = new InputFixture();
        using var log = new LogCapture();
        f.Frame();
        Assert.Equal(0f, InputApi.GetAxis("Jump"));
        Assert.Equal(0f, InputApi.GetAxis("Jump"));
        // The name is read twice but reported once, so a bad axis name polled in every Update
        // can't flood the log.
        Assert.Equal(1, log.Count("'Jump'"));
    }

    [Fact]
    public void Input_systems_of_different_worlds_do_not_share_state()
    {
        using var a = new InputFixture();
        a.Script.Press(Key.Q);
        a.Frame();
        using var b = new InputFixture();
        b.Frame();
        // The facade answers for the world that ran a frame last: b here, where Q was never
        // pressed, and a again after its next frame.
        Assert.False(InputApi.GetKey(Key.Q));
        a.Frame();
        Assert.True(InputApi.GetKey(Key.Q));
    }
}

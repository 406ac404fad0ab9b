/*
 * Drives DesktopInput with a fake raw source and reads the outcome from InputState. Each test
 * fills the fake with what happened since the last frame, then calls Frame, which polls, begins
 * the game's frame and gathers events, in that order. The poll and the input state must live
 * through the whole test, because releases and pointer motion depend on the frame before.
 */
using System.Numerics;
using Raylib_cs;
using Tidewire.Platform.Desktop.Hosting;
using Tidewire.Platform.Input;

namespace Tidewire.Desktop.Tests;

/// <summary>The window's input poll against a scripted keyboard and mouse: no window needed.</summary>
public class DesktopInputTests
{
    /// <summary>What the window library would report between two frames.</summary>
    sealed class FakeRaw : IRawInput
    {
        /// <summary>
        /// Presses holds key events in order, while Down holds the keys that are down at the moment
        /// of the poll. A key in Presses but not in Down was tapped and let go in between.
        /// </summary>
        public readonly Queue<KeyboardKey> Presses = new();
        public readonly HashSet<KeyboardKey> Down = [];
        public readonly Queue<int> Chars = new();

        public bool PointerPressed { get; set; }

        public bool PointerReleased { get; set; }

        public Vector2 PointerPosition { get; set; }

        /// <summary>As raylib does on gathering: a button change is news for one read only.</summary>
        public void PollEvents()
        {
            PointerPressed = false;
            PointerReleased = false;
        }

        /// <summary>
        /// Null marks the end of the queue, as 0 does for characters, so a caller can read until it
        /// is empty.
        /// </summary>
        public KeyboardKey NextKeyPressed() => Presses.Count > 0 ? Presses.Dequeue() : KeyboardKey.Null;

        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);

        public int NextCharPressed() => Chars.Count > 0 ? Chars.Dequeue() : 0;
    }

    // A 1280×720 window showing the game at the same size: y turns over.
    static Vector2 ToGame(Vector2 p) => new(p.X, 720 - p.Y);

    /// <summary>
    /// The poll comes before BeginFrame so that its events count for this frame. Gathering comes
    /// last because it clears the button flags, which would otherwise be lost before anyone read
    /// them.
    /// </summary>
    static void Frame(DesktopInput poll, InputState input, FakeRaw raw)
    {
        poll.Poll(input, raw, ToGame);
        input.BeginFrame();
        raw.PollEvents();
    }

    [Fact]
    public void Keys_pressed_and_let_go_between_two_frames_are_all_seen()
    {
        var poll = new DesktopInput();
        var input = new InputState();
        var raw = new FakeRaw();

        // Space and A tapped and released, Z pressed and still held, all before the frame.
        raw.Presses.Enqueue(KeyboardKey.Space);
        raw.Presses.Enqueue(KeyboardKey.A);
        raw.Presses.Enqueue(KeyboardKey.Z);
        raw.Down.Add(KeyboardKey.Z);
        Frame(poll, input, raw);
        Assert.True(input.GetKeyDown(KeyCode.Space));
        Assert.True(input.GetKeyDown(KeyCode.A));
        Assert.True(input.GetKeyDown(KeyCode.Z));

        // Nothing new is queued. The two tapped keys show their release one frame after their
        // press, so the game sees both, while Z is still in Down and is held without a second
        // press.
        Frame(poll, input, raw);
        Assert.True(input.GetKeyUp(KeyCode.Space));
        Assert.True(input.GetKeyUp(KeyCode.A));
        Assert.False(input.GetKeyDown(KeyCode.Z));
        Assert.True(input.GetKey(KeyCode.Z));

        raw.Down.Clear();
        Frame(poll, input, raw);
        Assert.True(input.GetKeyUp(KeyCode.Z));
        Assert.False(input.GetKey(KeyCode.Z));
    }

    [Theory]
    [InlineData(KeyboardKey.F11, KeyboardKey.Null, true, KeyCode.F11)]
    [InlineData(KeyboardKey.Enter, KeyboardKey.LeftAlt, true, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyboardKey.RightAlt, true, KeyCode.Return)]
    [InlineData(KeyboardKey.Enter, KeyboardKey.Null, false, KeyCode.Return)]
    public void F11_and_Alt_Return_ask_for_full_screen_and_still_reach_the_game(KeyboardKey key, KeyboardKey modifier, bool toggles, KeyCode seen)
    {
        var poll = new DesktopInput();
        int toggled = 0;
        poll.FullScreenToggleRequested += () => toggled++;
        var input = new InputState();
        var raw = new FakeRaw();
        // In the cases without a modifier this adds Null, which stands for no key.
        raw.Down.Add(modifier);
        raw.Presses.Enqueue(key);
        Frame(poll, input, raw);
        // Return alone must not toggle, and a toggle must be asked for just once per press.
        Assert.Equal(toggles ? 1 : 0, toggled);
        Assert.True(input.GetKeyDown(seen));
    }

    [Fact]
    public void Pointer_motion_gives_the_mouse_axes_in_game_pixels_over_ten_with_y_up()
    {
        var poll = new DesktopInput();
        var input = new InputState();
        var raw = new FakeRaw { PointerPosition = new Vector2(100, 100) };
        Frame(poll, input, raw);
        // The first poll has no earlier position to compare with, so it must not report a jump
        // from the origin to the pointer.
        Assert.Equal(Vector2.Zero, input.Motion);
        Assert.Equal(new Vector2(100, 620), input.PointerPosition);

        // 30 pixels right and 20 down on the window.
        raw.PointerPosition = new Vector2(130, 120);
        Frame(poll, input, raw);
        // The window moved by (30, 20). With y turned over the game position goes from (100, 620)
        // to (130, 600), a change of (30, -20), and a tenth of that is (3, -2).
        Assert.Equal(new Vector2(3, -2), input.Motion);
        Assert.Equal(new Vector2(130, 600), input.PointerPosition);

        // The pointer has not moved since the last frame, so the motion falls back to zero rather
        // than keeping its old value.
        Frame(poll, input, raw);
        Assert.Equal(Vector2.Zero, input.Motion);
    }

    [Fact]
    public void A_click_and_typed_characters_arrive_in_order()
    {
        var poll = new DesktopInput();
        var input = new InputState();
        var raw = new FakeRaw { PointerPressed = true };
        raw.Chars.Enqueue('a');
        raw.Chars.Enqueue(0x901A); // 通
        Frame(poll, input, raw);
        Assert.True(input.PointerDown);
        Assert.Equal("a通", input.TypedText);

        // The press flag was already cleared by the gathering at the end of the first Frame, so
        // this poll sees a release only.
        raw.PointerReleased = true;
        Frame(poll, input, raw);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
    }
}

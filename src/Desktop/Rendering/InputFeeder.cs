using System.Numerics;
using Raylib_cs;

namespace Lanes.Desktop.Rendering;

/// <summary>Passes one frame of raylib's mouse and keyboard state to the scene's event system.</summary>
public sealed class InputFeeder
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    {
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.A, Key.A), (KeyboardKey.C, Key.C),
        (KeyboardKey.V, Key.V), (KeyboardKey.X, Key.X), (KeyboardKey.D, Key.D), (KeyboardKey.F, Key.F), (KeyboardKey.Q, Key.Q),
        (KeyboardKey.S, Key.S), (KeyboardKey.Z, Key.Z), (KeyboardKey.Space, Key.Space), (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3), (KeyboardKey.Four, Key.Digit4), (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3), (KeyboardKey.Kp4, Key.Digit4), (KeyboardKey.Slash, Key.Slash),
        (KeyboardKey.F1, Key.F1),
    };

    private static readonly (MouseButton From, PointerButton To)[] Buttons =
    {
        (MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right), (MouseButton.Middle, PointerButton.Middle),
    };

    private static readonly Dictionary<KeyboardKey, Key> KeyMap = Keys.ToDictionary(k => k.From, k => k.To);

    private readonly HashSet<KeyboardKey> held = new();
    private Vector2? last;

    private static bool Held(KeyboardKey k) => Raylib.IsKeyDown(k) || Raylib.IsKeyReleased(k);

    /// <summary>Feeds pointer moves, buttons, the wheel, typed characters and keys, in that order.</summary>
    public void Feed(EventSystem events, int windowHeight)
    {
        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, windowHeight - m.Y);
        if (last != p)
        {
            events.PointerMove(p);
            last = p;
        }
        foreach (var (from, to) in Buttons)
        {
            if (Raylib.IsMouseButtonPressed(from)) events.PointerDown(to);
            if (Raylib.IsMouseButtonReleased(from)) events.PointerUp(to);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) events.PointerScroll(wheel);

        // A modifier let go during this frame was still held for the keys pressed before it went up.
        var control = Held(KeyboardKey.LeftControl) || Held(KeyboardKey.RightControl);
        var shift = Held(KeyboardKey.LeftShift) || Held(KeyboardKey.RightShift);
        // raylib queues characters and keys apart, so their order within one frame is lost. Characters go
        // first: a key that ends typing (Enter, Backspace) must not act before text typed just ahead of it
        // when a slow frame gathers both.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            foreach (var ch in char.ConvertFromUtf32(c)) events.Text(ch);
        }
        // Presses come from raylib's queue: a tap that goes down and up between two frames is still seen.
        // A modifier pressed earlier in the same queue counts as held for what follows it, so a quick
        // Ctrl+C is a copy even when Ctrl is already up again by the time the frame runs.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)k;
            if (pressed is KeyboardKey.LeftControl or KeyboardKey.RightControl) control = true;
            if (pressed is KeyboardKey.LeftShift or KeyboardKey.RightShift) shift = true;
            if (!KeyMap.TryGetValue(pressed, out var key)) continue;
            events.KeyDown(key, control, shift);
            held.Add(pressed);
        }
        foreach (var (from, to) in Keys)
            if (Raylib.IsKeyPressedRepeat(from)) events.KeyDown(to, control, shift, repeat: true);
        foreach (var from in held.ToArray())
        {
            if (Raylib.IsKeyDown(from)) continue;
            events.KeyUp(KeyMap[from]);
            held.Remove(from);
        }
    }
}

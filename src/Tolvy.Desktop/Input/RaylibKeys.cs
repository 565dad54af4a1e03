/*
 * Translates engine keys into window-library key codes through one stateless lookup.
 * RaylibInputSource runs it over its key list once, in its constructor, and keeps the answers, so
 * no lookup happens per frame. Those answers feed both its held-key polling and its reverse table
 * from key code to slot for queued presses.
 */
using Raylib_cs;
using Tolvy.Input;

namespace Tolvy.Desktop.Input;

/// <summary>Which window-library key stands for each engine <see cref="Key"/>.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// Letters, digits and function keys map by offset, so both enums must keep each run contiguous
    /// and in the same order: a key two places after Key.A gives KeyboardKey.A + 2, which is C. A
    /// key with no arm gives Null, which the input source reports as not pressed instead of
    /// failing.
    /// </summary>
    public static KeyboardKey Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Tab => KeyboardKey.Tab,
        Key.Escape => KeyboardKey.Escape,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Insert => KeyboardKey.Insert,
        Key.Delete => KeyboardKey.Delete,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.LeftArrow => KeyboardKey.Left,
        Key.RightArrow => KeyboardKey.Right,
        Key.UpArrow => KeyboardKey.Up,
        Key.DownArrow => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftCtrl => KeyboardKey.LeftControl,
        Key.RightCtrl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        Key.LeftBracket => KeyboardKey.LeftBracket,
        Key.RightBracket => KeyboardKey.RightBracket,
        Key.Backslash => KeyboardKey.Backslash,
        Key.Semicolon => KeyboardKey.Semicolon,
        Key.Quote => KeyboardKey.Apostrophe,
        Key.Comma => KeyboardKey.Comma,
        Key.Period => KeyboardKey.Period,
        Key.Slash => KeyboardKey.Slash,
        Key.Backquote => KeyboardKey.Grave,
        Key.CapsLock => KeyboardKey.CapsLock,
        _ => KeyboardKey.Null,
    };
}

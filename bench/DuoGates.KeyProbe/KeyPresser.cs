/*
 * Looks up the display's keycode for a key name once, then sends its press and release as separate
 * XTest events, which the caller must pair.
 */
namespace DuoGates.KeyProbe;

/// <summary>One key pressed and released through XTest, as a real keyboard's would arrive.</summary>
internal sealed class KeyPresser
{
    private readonly IntPtr _display;
    private readonly uint _keycode;

    public KeyPresser(IntPtr display, string key)
    {
        _display = display;
        _keycode = Xlib.XKeysymToKeycode(display, Xlib.XStringToKeysym(key));
        if (_keycode == 0)
        {
            throw new ArgumentException($"no key {key} on this display", nameof(key));
        }
    }

    public void Press() => Send(true);

    public void Release() => Send(false);

    private void Send(bool down)
    {
        Xlib.XTestFakeKeyEvent(_display, _keycode, down ? 1 : 0, 0);
        // Xlib buffers requests: without the flush the event could wait here while the caller
        // already times it.
        Xlib.XFlush(_display);
    }
}

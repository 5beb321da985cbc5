using System.Runtime.InteropServices;

namespace DuoGates.KeyProbe;

/// <summary>
/// A window's pixels read from the X server, 32 bits each, row by row, through shared memory: a read of a
/// whole window costs a copy on the server's side and nothing on the wire, so the probe reads often.
/// </summary>
internal sealed unsafe class WindowPixels : IDisposable
{
    private const int IpcPrivate = 0;
    private const int IpcCreate = 0x200;
    private const int IpcRemove = 0;

    private readonly ulong _window;
    private readonly Xlib.XImage* _image;
    private readonly Xlib.XShmSegmentInfo* _segment;

    public WindowPixels(ulong window)
    {
        Display = Xlib.XOpenDisplay(IntPtr.Zero);
        if (Display == IntPtr.Zero)
        {
            throw new InvalidOperationException("no X display (DISPLAY not set?)");
        }

        _window = window;
        if (Xlib.XGetGeometry(Display, window, out _, out _, out _, out uint width, out uint height, out _, out uint depth) == 0)
        {
            throw new InvalidOperationException($"no window 0x{window:x} on the display");
        }

        if (Xlib.XShmQueryExtension(Display) == 0)
        {
            throw new InvalidOperationException("the X server has no shared memory extension");
        }

        Width = (int)width;
        Height = (int)height;
        _segment = (Xlib.XShmSegmentInfo*)NativeMemory.AllocZeroed((nuint)sizeof(Xlib.XShmSegmentInfo));
        _image = Xlib.XShmCreateImage(Display, Xlib.XDefaultVisual(Display, Xlib.XDefaultScreen(Display)), depth, Xlib.ZPixmap, null, _segment, width, height);
        if (_image == null || _image->BitsPerPixel != 32)
        {
            throw new InvalidOperationException("the window's pixels are not 32 bits each; the probe reads only those");
        }

        _segment->ShmId = Xlib.shmget(IpcPrivate, (nuint)(_image->BytesPerLine * Height), IpcCreate | 0x180);
        _segment->ShmAddr = (byte*)Xlib.shmat(_segment->ShmId, null, 0);
        _image->Data = _segment->ShmAddr;
        Xlib.XShmAttach(Display, _segment);
        Xlib.XSync(Display, 0);

        // Gone as soon as both sides let go of it, whatever way the probe ends.
        Xlib.shmctl(_segment->ShmId, IpcRemove, null);
    }

    public IntPtr Display { get; }

    public int Width { get; }

    public int Height { get; }

    public uint[] NewFrame() => new uint[Width * Height];

    /// <summary>Reads the window's pixels as they are now into the frame.</summary>
    public void Capture(uint[] into)
    {
        if (Xlib.XShmGetImage(Display, _window, _image, 0, 0, Xlib.AllPlanes) == 0)
        {
            throw new InvalidOperationException("the window's pixels could not be read");
        }

        for (int y = 0; y < Height; y++)
        {
            new ReadOnlySpan<uint>(_image->Data + (y * _image->BytesPerLine), Width).CopyTo(into.AsSpan(y * Width, Width));
        }
    }

    public static void MarkChanged(uint[] before, uint[] after, bool[] changed)
    {
        for (int i = 0; i < before.Length; i++)
        {
            changed[i] |= before[i] != after[i];
        }
    }

    public static bool Differs(uint[] before, uint[] after, bool[] ignored)
    {
        for (int i = 0; i < before.Length; i++)
        {
            if (before[i] != after[i] && !ignored[i])
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        Xlib.XShmDetach(Display, _segment);
        Xlib.shmdt(_segment->ShmAddr);
        _image->Data = null;
        Xlib.XFree(_image);
        NativeMemory.Free(_segment);
        Xlib.XCloseDisplay(Display);
    }
}

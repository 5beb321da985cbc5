/*
 * Binds native X11, shared-memory, XTest and libc functions through source-generated P/Invoke,
 * with the constants and two record layouts they need. WindowPixels opens a display, creates an
 * image header, backs it with a shared segment, attaches the server to it and then reads pixels
 * repeatedly. Window ids, keysyms and masks are C unsigned longs, declared as ulong, which fits
 * 64-bit Linux.
 */
using System.Runtime.InteropServices;

namespace DuoGates.KeyProbe;

/// <summary>The few calls of libX11, its shared-memory and XTest extensions and libc the probe makes.</summary>
internal static unsafe partial class Xlib
{
    public const int ZPixmap = 2;
    /// <summary>
    /// All 64 bits are set, so no bit of a pixel is masked out of a read.
    /// </summary>
    public const ulong AllPlanes = ulong.MaxValue;

    [LibraryImport("libX11.so.6")]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial ulong XStringToKeysym(string name);

    /// <summary>
    /// Returns 0 when no key of the current keyboard mapping yields the keysym.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libX11.so.6")]
    public static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    public static partial int XGetGeometry(IntPtr display, ulong drawable, out ulong root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    /// <summary>
    /// Waits until the server has handled every request sent so far. WindowPixels needs this
    /// between XShmAttach and shmctl, so that the server holds the segment before it is marked for
    /// removal. A discard of 0 keeps queued events.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    public static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    public static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial IntPtr XDefaultVisual(IntPtr display, int screen);

    [LibraryImport("libXext.so.6")]
    public static partial int XShmQueryExtension(IntPtr display);

    /// <summary>
    /// Allocates the header but no pixels, so the caller sizes the segment from BytesPerLine times
    /// height and then sets Data.
    /// </summary>
    [LibraryImport("libXext.so.6")]
    public static partial XImage* XShmCreateImage(IntPtr display, IntPtr visual, uint depth, int format, byte* data, XShmSegmentInfo* info, uint width, uint height);

    [LibraryImport("libXext.so.6")]
    public static partial int XShmAttach(IntPtr display, XShmSegmentInfo* info);

    [LibraryImport("libXext.so.6")]
    public static partial int XShmDetach(IntPtr display, XShmSegmentInfo* info);

    [LibraryImport("libXext.so.6")]
    public static partial int XShmGetImage(IntPtr display, ulong drawable, XImage* image, int x, int y, ulong planes);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int shmget(int key, nuint size, int flags);

    [LibraryImport("libc", SetLastError = true)]
    public static partial void* shmat(int id, void* address, int flags);

    [LibraryImport("libc")]
    public static partial int shmdt(void* address);

    [LibraryImport("libc")]
    public static partial int shmctl(int id, int command, void* buffer);

    /// <summary>
    /// A nonzero isPress presses the key and 0 releases it; the request may stay buffered until
    /// XFlush or XSync.
    /// </summary>
    [LibraryImport("libXtst.so.6")]
    public static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    /// <summary>A shared memory segment as the X server knows it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XShmSegmentInfo
    {
        /// <summary>
        /// Filled in by XShmAttach, unlike ShmId and ShmAddr, which the caller sets beforehand.
        /// </summary>
        public ulong ShmSeg;
        public int ShmId;
        public byte* ShmAddr;
        public int ReadOnly;
    }

    /// <summary>The head of Xlib's image record, as far as the probe reads it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XImage
    {
        /// <summary>
        /// Order and types must match the C record: Data sits at offset 16 and BitsPerPixel at 48.
        /// The native record continues past these fields, so use it through Xlib's pointer only.
        /// </summary>
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }
}

using System.Runtime.InteropServices;

namespace DuoGates.Window.Tests.Game;

/// <summary>
/// Pixels of the X screen as it is shown, read from the root window: what the player sees, the timings box
/// that the game's own screenshots leave out included. Read from the root, which is always there, so a
/// window that goes away meanwhile cannot make the read fail.
/// </summary>
internal static unsafe partial class ScreenPixels
{
    private const int ZPixmap = 2;

    /// <summary>The pixel at the screen point; null when the screen cannot be read.</summary>
    public static (byte R, byte G, byte B)? At(int x, int y)
    {
        var display = XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? ":0");
        if (display == 0)
        {
            return null;
        }

        try
        {
            var image = (Image*)XGetImage(display, XDefaultRootWindow(display), x, y, 1, 1, ~(nuint)0, ZPixmap);
            if (image == null)
            {
                return null;
            }

            try
            {
                if (image->BitsPerPixel != 32)
                {
                    return null;
                }

                // Little-endian 24-bit colour: blue, green, red, unused.
                var pixel = (byte*)image->Data;
                return (pixel[2], pixel[1], pixel[0]);
            }
            finally
            {
                _ = XFree(image->Data);
                _ = XFree((nint)image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Image
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public nint Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}

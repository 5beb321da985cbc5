using DuoGates.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>Gives the window (and so its task bar entry) a picture of its own.</summary>
internal static class WindowIcon
{
    public static unsafe void Set(Texture icon)
    {
        if (icon.Format != TextureFormat.Rgba32)
        {
            throw new ArgumentException("the window icon must be RGBA", nameof(icon));
        }

        var image = GenImageColor(icon.Width, icon.Height, new Raylib_cs.Color(0, 0, 0, 0));
        try
        {
            icon.Data.CopyTo(new Span<byte>(image.Data, icon.Width * icon.Height * 4));
            SetWindowIcon(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}

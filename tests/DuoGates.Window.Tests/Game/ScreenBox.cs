namespace DuoGates.Window.Tests.Game;

/// <summary>A box of image pixels [Left, Right) x [Top, Bottom).</summary>
internal readonly record struct ScreenBox(int Left, int Top, int Right, int Bottom)
{
    public int Count(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        ShotPixels.Count(image, Left, Top, Right, Bottom, test);
}

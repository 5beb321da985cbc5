using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Scene;

/// The pictures of the final stretch, drawn at the first load and kept: the paint splash of a hit and the
/// chequered finish line. Every level's scene shows the same ones, so a restart neither paints nor uploads them again.
internal static class FinalStretchSprites
{
    private static readonly Dictionary<int, Sprite> Chequers = [];
    private static Sprite? _splash;

    /// A white blot with drops around it; the hit tints it with the thrower's colour.
    public static Sprite Splash() => _splash ??= PaintSplash();

    /// Black and white squares, `columns` across and two rows deep.
    public static Sprite Chequer(int columns)
    {
        if (!Chequers.TryGetValue(columns, out var sprite))
        {
            sprite = PaintChequer(columns);
            Chequers.Add(columns, sprite);
        }

        return sprite;
    }

    private static Sprite PaintSplash()
    {
        const int size = 128;
        var canvas = new PixelCanvas(size, size);
        canvas.Fill(Color.Clear);
        var c = size / 2f;
        canvas.FillCircle(c, c, 34, Color.White);
        Span<Vector2> points = stackalloc Vector2[16];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = i * MathF.Tau / points.Length;
            var r = i % 2 == 0 ? 50f : 30f;
            points[i] = new Vector2(c + MathF.Cos(angle) * r, c + MathF.Sin(angle) * r);
        }

        canvas.FillPolygon(points, Color.White);
        for (var i = 0; i < 7; i++)
        {
            var angle = 0.4f + i * MathF.Tau / 7f;
            var r = 54f + (i % 3) * 3f;
            canvas.FillCircle(c + MathF.Cos(angle) * r, c + MathF.Sin(angle) * r, 4f + (i % 2) * 2f, Color.White);
        }

        return canvas.ToSprite("splash");
    }

    private static Sprite PaintChequer(int columns)
    {
        const int cell = 16;
        var canvas = new PixelCanvas(columns * cell, 2 * cell);
        canvas.Fill(Color.White);
        var dark = Color.FromBytes(33, 33, 33);
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < columns; col++)
            {
                if ((row + col) % 2 == 0)
                {
                    canvas.FillRect(col * cell, row * cell, cell, cell, dark);
                }
            }
        }

        return canvas.ToSprite("finish line");
    }
}

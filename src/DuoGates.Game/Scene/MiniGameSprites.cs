using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Scene;

/// The pictures of the wheel, the reward window and the offer panel, drawn in code once per process.
public static class MiniGameSprites
{
    public const int WheelSectors = 8;

    public static readonly Color Wine = Color.FromBytes(150, 36, 70);
    public static readonly Color Cream = Color.FromBytes(255, 244, 214);

    private static readonly Color[] SectorColors =
    [
        Color.FromBytes(255, 112, 67), Color.FromBytes(255, 202, 40), Color.FromBytes(102, 187, 106), Color.FromBytes(41, 182, 246),
        Color.FromBytes(171, 71, 188), Color.FromBytes(255, 167, 38), Color.FromBytes(38, 198, 160), Color.FromBytes(236, 64, 122),
    ];

    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// The wheel face: sector i spans i x 45 to (i + 1) x 45 degrees clockwise from the top, as the
    /// items are laid out on it.
    public static Sprite WheelFace => Get("wheel face", () =>
    {
        const int size = 512;
        const float centre = size / 2f;
        const float radius = 250f;
        var c = new PixelCanvas(size, size);
        Span<Vector2> wedge = stackalloc Vector2[10];
        for (var i = 0; i < WheelSectors; i++)
        {
            wedge[0] = new Vector2(centre, centre);
            for (var k = 0; k <= 8; k++)
            {
                var degrees = (i * 45f) + (k * 45f / 8f);
                wedge[k + 1] = OnCircle(centre, radius, degrees);
            }

            c.FillPolygon(wedge, SectorColors[i]);
        }

        for (var i = 0; i < WheelSectors; i++)
        {
            var edge = OnCircle(centre, radius, i * 45f);
            c.Line(centre, centre, edge.X, edge.Y, 5f, Cream);
        }

        c.Ring(centre, centre, radius - 3f, 8f, Cream);
        return c;
    });

    /// A heavy outer rim with a darker edge, drawn behind the face.
    public static Sprite WheelRim => Get("wheel rim", () =>
    {
        var c = new PixelCanvas(256, 256);
        c.FillCircle(128, 128, 127, Color.FromBytes(110, 24, 52));
        c.FillCircle(128, 128, 118, Wine);
        return c;
    });

    /// The fixed pointer above the wheel, tip down.
    public static Sprite Pointer => Get("pointer", () =>
    {
        var c = new PixelCanvas(96, 120);
        Span<Vector2> arrow = [new(8, 10), new(88, 10), new(48, 116)];
        c.FillPolygon(arrow, Color.FromBytes(110, 24, 52));
        Span<Vector2> inner = [new(20, 18), new(76, 18), new(48, 100)];
        c.FillPolygon(inner, InterfaceSprites.Gold);
        c.FillCircle(48, 30, 12, Cream);
        return c;
    });

    /// A soft round light, tinted by the lantern animation.
    public static Sprite Lantern => Get("lantern", () =>
    {
        var c = new PixelCanvas(48, 48);
        c.FillCircle(24, 24, 23, Color.White.WithAlpha(0.35f));
        c.FillCircle(24, 24, 14, Color.White);
        return c;
    });

    /// A pile of coins; bigger piles for bigger amounts (1 to 4 coins).
    public static Sprite CoinPile(int coins) =>
        Get("coin pile " + coins.ToString(CultureInfo.InvariantCulture), () =>
        {
            var c = new PixelCanvas(128, 128);
            for (var i = 0; i < coins; i++)
            {
                var x = 64f + ((i - ((coins - 1) / 2f)) * 22f);
                var y = 78f - ((i % 2) * 14f);
                c.FillCircle(x, y, 34, InterfaceSprites.GoldDark);
                c.FillCircle(x, y - 3, 31, InterfaceSprites.Gold);
                c.Ring(x, y - 3, 22, 4, InterfaceSprites.GoldDark.WithAlpha(0.7f));
            }

            return c;
        });

    /// The round button that opens the wheel: a small wheel face on a white disc.
    public static Sprite WheelButton => Get("wheel button", () =>
    {
        const float centre = 64f;
        var c = new PixelCanvas(128, 128);
        c.FillCircle(centre, centre, 63, Color.White);
        Span<Vector2> wedge = stackalloc Vector2[6];
        for (var i = 0; i < WheelSectors; i++)
        {
            wedge[0] = new Vector2(centre, centre);
            for (var k = 0; k <= 4; k++)
            {
                wedge[k + 1] = OnCircle(centre, 52f, (i * 45f) + (k * 45f / 4f));
            }

            c.FillPolygon(wedge, SectorColors[i]);
        }

        c.FillCircle(centre, centre, 12, Cream);
        Span<Vector2> tip = [new(52, 2), new(76, 2), new(64, 24)];
        c.FillPolygon(tip, Wine);
        return c;
    });

    /// The round button that opens the offer panel: a gift box on a white disc.
    public static Sprite GiftButton => Get("gift button", () =>
    {
        var c = new PixelCanvas(128, 128);
        c.FillCircle(64, 64, 63, Color.White);
        c.FillRoundedRect(28, 56, 72, 48, 6, InterfaceSprites.Bad);
        c.FillRoundedRect(22, 42, 84, 20, 6, Color.FromBytes(200, 60, 60));
        c.FillRect(58, 42, 12, 62, InterfaceSprites.Gold);
        c.Ring(50, 34, 10, 5, InterfaceSprites.Gold);
        c.Ring(78, 34, 10, 5, InterfaceSprites.Gold);
        return c;
    });

    /// A four-pointed twinkle.
    public static Sprite Sparkle => Get("sparkle", () =>
    {
        var c = new PixelCanvas(64, 64);
        Span<Vector2> star = [new(32, 0), new(38, 26), new(64, 32), new(38, 38), new(32, 64), new(26, 38), new(0, 32), new(26, 26)];
        c.FillPolygon(star, Color.White);
        c.FillCircle(32, 32, 7, Color.White);
        return c;
    });

    /// A soft puff of smoke, white so the gradient can tint it.
    public static Sprite Puff => Get("puff", () =>
    {
        var c = new PixelCanvas(64, 64);
        for (var r = 31; r > 0; r -= 3)
        {
            c.FillCircle(32, 32, r, Color.White.WithAlpha(0.2f));
        }

        return c;
    });

    /// A banner-shaped ribbon under the reward's amount.
    public static Sprite Ribbon => Get("ribbon", () =>
    {
        var c = new PixelCanvas(256, 64);
        Span<Vector2> band = [new(0, 8), new(256, 8), new(236, 32), new(256, 56), new(0, 56), new(20, 32)];
        c.FillPolygon(band, Wine);
        c.FillRect(20, 14, 216, 36, Color.FromBytes(190, 50, 88));
        return c;
    });

    private static Vector2 OnCircle(float centre, float radius, float degreesClockwiseFromTop)
    {
        var a = degreesClockwiseFromTop * MathUtil.Deg2Rad;

        // Canvas y runs down: the top of the circle is centre - radius.
        return new Vector2(centre + (radius * MathF.Sin(a)), centre - (radius * MathF.Cos(a)));
    }

    private static Sprite Get(string key, Func<PixelCanvas> draw)
    {
        if (!Cache.TryGetValue(key, out var sprite))
        {
            // Pictures are also painted ahead on a worker: every caller gets the one stored first.
            sprite = Cache.GetOrAdd(key, draw().ToSprite(key));
        }

        return sprite;
    }

    /// Paints the fixed pictures (not the sized or counted ones) into the cache.
    internal static Sprite[] PaintAhead() => [WheelFace, WheelRim, Pointer, Lantern, WheelButton, GiftButton, Sparkle, Puff, Ribbon];
}

using System.Numerics;
using System.Runtime.CompilerServices;

namespace DuoGates.Engine.Rendering;

/// <summary>
/// Draws procedural pictures (icons, badges, soft dots) into RGBA pixels with anti-aliased edges, for the
/// sprites the game makes at load instead of shipping image files. Coordinates are pixels, x right and y
/// down from the top-left corner; pixel (x, y) covers [x, x + 1) x [y, y + 1). Each shape is blended over
/// what is already there. The per-pixel code is compiled optimised from its first call: it runs while the
/// first scene loads, long before tiered compilation would get to it, and is most of that load's time.
/// </summary>
public sealed class PixelCanvas
{
    private readonly Vector4[] _pixels;

    public PixelCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        _pixels = new Vector4[checked(width * height)];
    }

    public int Width { get; }

    public int Height { get; }

    public Color GetPixel(int x, int y)
    {
        var p = _pixels[Index(x, y)];
        return new Color(p.X, p.Y, p.Z, p.W);
    }

    /// <summary>Sets every pixel to the colour (no blending).</summary>
    public void Fill(Color color)
    {
        Array.Fill(_pixels, ToVector(color));
    }

    public void FillRect(float x, float y, float width, float height, Color color) =>
        FillRoundedRect(x, y, width, height, 0f, color);

    /// <summary>A rectangle with corners rounded by the radius (clamped to half the shorter side).</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var centre = new Vector2(x + (width / 2f), y + (height / 2f));
        var half = new Vector2(width / 2f, height / 2f);
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));

        // Pixels a pixel and more inside the straight edges (the two bands between the corners) are
        // covered whole by the formula: they skip it, which is most of a panel's pixels.
        var upright = PixelBox.Within(centre, half.X - r - 1f, half.Y - 1.5f);
        var across = PixelBox.Within(centre, half.X - 1.5f, half.Y - r - 1f);
        Shade(x, y, x + width, y + height, color, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            var q = Vector2.Abs(p - centre) - half + new Vector2(r, r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, upright, across);
    }

    public void FillCircle(float centreX, float centreY, float radius, Color color)
    {
        var c = new Vector2(centreX, centreY);
        Shade(centreX - radius, centreY - radius, centreX + radius, centreY + radius, color,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => Vector2.Distance(p, c) - radius);
    }

    /// <summary>A ring whose middle line has the given radius.</summary>
    public void Ring(float centreX, float centreY, float radius, float thickness, Color color)
    {
        var c = new Vector2(centreX, centreY);
        float outer = radius + (thickness / 2f);
        Shade(centreX - outer, centreY - outer, centreX + outer, centreY + outer, color,
            [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => MathF.Abs(Vector2.Distance(p, c) - radius) - (thickness / 2f));
    }

    /// <summary>A line of the given width with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float h = width / 2f;
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        Shade(MathF.Min(x0, x1) - h, MathF.Min(y0, y1) - h, MathF.Max(x0, x1) + h, MathF.Max(y0, y1) + h, color, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) =>
        {
            float t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + (ab * t)) - h;
        });
    }

    /// <summary>A filled polygon (even-odd rule), given by its corners in order.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        var corners = points.ToArray();
        var min = corners[0];
        var max = corners[0];
        for (int i = 1; i < corners.Length; i++)
        {
            min = Vector2.Min(min, corners[i]);
            max = Vector2.Max(max, corners[i]);
        }

        Shade(min.X, min.Y, max.X, max.Y, color, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (p) => PolygonDistance(corners, p));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture ToTexture()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (int i = 0; i < _pixels.Length; i++)
        {
            var p = _pixels[i];
            bytes[(i * 4) + 0] = ToByte(p.X);
            bytes[(i * 4) + 1] = ToByte(p.Y);
            bytes[(i * 4) + 2] = ToByte(p.Z);
            bytes[(i * 4) + 3] = ToByte(p.W);
        }

        return new Texture(Width, Height, TextureFormat.Rgba32, bytes);
    }

    public Sprite ToSprite(string name) => new(name, ToTexture());

    /// <summary>Signed distance to the polygon's outline: negative inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float PolygonDistance(Vector2[] corners, Vector2 p)
    {
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            var a = corners[j];
            var b = corners[i];
            var ab = b - a;
            float lengthSquared = ab.LengthSquared();
            float t = lengthSquared > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + (ab * t)));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
            {
                inside = !inside;
            }
        }

        return inside ? -best : best;
    }

    private void Shade(float minX, float minY, float maxX, float maxY, Color color, Func<Vector2, float> distance) =>
        Shade(minX, minY, maxX, maxY, color, distance, PixelBox.None, PixelBox.None);

    /// <summary>
    /// Blends the colour over every pixel of the box, weighted by coverage: a pixel whose centre lies on the
    /// edge is half covered, one a pixel or more inside fully. Pixels in either of the two boxes are known
    /// to be covered whole and skip the distance.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Shade(float minX, float minY, float maxX, float maxY, Color color, Func<Vector2, float> distance, PixelBox covered, PixelBox alsoCovered)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + 1));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + 1));
        var source = ToVector(color);

        // A large shape blends the same colour over the same pixel value again and again: the last blend
        // is kept and reused while its inputs repeat.
        var lastDestination = Vector4.Zero;
        var lastCoverage = -1f;
        var lastResult = Vector4.Zero;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float coverage = covered.Contains(x, y) || alsoCovered.Contains(x, y)
                    ? 1f
                    : MathUtil.Clamp01(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)));
                if (coverage <= 0f)
                {
                    continue;
                }

                ref var pixel = ref _pixels[(y * Width) + x];
                if (coverage == lastCoverage && pixel == lastDestination)
                {
                    pixel = lastResult;
                    continue;
                }

                lastDestination = pixel;
                lastCoverage = coverage;
                Blend(ref pixel, source, coverage);
                lastResult = pixel;
            }
        }
    }

    /// <summary>Source over destination with straight alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Blend(ref Vector4 destination, Vector4 source, float coverage)
    {
        float sa = source.W * coverage;
        float da = destination.W;
        float outAlpha = sa + (da * (1f - sa));
        if (outAlpha <= 0f)
        {
            destination = Vector4.Zero;
            return;
        }

        var rgb = ((new Vector3(source.X, source.Y, source.Z) * sa)
            + (new Vector3(destination.X, destination.Y, destination.Z) * da * (1f - sa))) / outAlpha;
        destination = new Vector4(rgb, outAlpha);
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width} x {Height}");
        }

        return (y * Width) + x;
    }

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    /// <summary>Whole pixels whose centres lie within a box; empty when a reach is negative.</summary>
    private readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
    {
        public static PixelBox None => new(0, 0, -1, -1);

        /// The pixels whose centre is within the reaches of the centre on each axis.
        public static PixelBox Within(Vector2 centre, float reachX, float reachY) =>
            reachX < 0f || reachY < 0f
                ? None
                : new((int)MathF.Ceiling(centre.X - reachX - 0.5f), (int)MathF.Ceiling(centre.Y - reachY - 0.5f),
                    (int)MathF.Floor(centre.X + reachX - 0.5f), (int)MathF.Floor(centre.Y + reachY - 0.5f));

        public bool Contains(int x, int y) => x >= X0 && x <= X1 && y >= Y0 && y <= Y1;
    }
}

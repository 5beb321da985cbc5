using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Progress;

namespace DuoGates.Game.Scene;

/// The interface's pictures, drawn in code once per process and shared by every load of the scene.
/// Shapes meant to be tinted (panels, discs, rays) are white; icons carry their own colours.
public static class InterfaceSprites
{
    public static readonly Color Ink = Color.FromBytes(38, 50, 72);
    public static readonly Color Gold = Color.FromBytes(255, 196, 42);
    public static readonly Color GoldDark = Color.FromBytes(214, 140, 20);
    /// <summary>
    /// Good and Bad serve twice: InterfaceBuilder tints white shapes with them, and the tick, close
    /// and muted icons have them painted in. A change here recolours both.
    /// </summary>
    public static readonly Color Good = Color.FromBytes(76, 195, 110);
    public static readonly Color Bad = Color.FromBytes(236, 84, 84);

    /// <summary>
    /// Side of the square icons in pixels. Their coordinates are written out for 128, with 64 as
    /// the centre, so changing this alone would leave the shapes off-centre.
    /// </summary>
    private const int Icon = 128;

    /// <summary>
    /// Entries are not removed, so each distinct panel size or skin name keeps its sprite until the
    /// process ends. Keys compare ordinally: case and spacing count.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// A plain white square, stretched for backdrops and bars.
    public static Sprite Solid => Get("solid", () =>
    {
        var c = new PixelCanvas(4, 4);
        c.Fill(Color.White);
        return c;
    });

    /// White at the edges fading to nothing a quarter of the way in: the hazard flash round the screen.
    public static Sprite EdgeGlow => Get("edge glow", () =>
    {
        const int size = 64;
        const float reach = 16f;
        var c = new PixelCanvas(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance in pixels to the nearest of the four sides, 0 on the outermost row or
                // column. Taking the minimum makes the glow follow the corners as a rectangular
                // frame.
                var d = Math.Min(Math.Min(x, size - 1 - x), Math.Min(y, size - 1 - y));
                var a = Math.Max(0f, 1f - (d / reach));
                if (a > 0f)
                {
                    // Squaring the linear fade keeps the rim strong and lets the inner part thin
                    // out quickly: at d = 0 the alpha is 1, at d = 8 it is 0.5 squared, 0.25, and
                    // from d = 16 nothing is painted.
                    c.FillRect(x, y, 1, 1, Color.White.WithAlpha(a * a));
                }
            }
        }

        return c;
    });

    /// <summary>
    /// A white rounded rectangle painted at the requested size, so a caller that asks for its box's
    /// own size gets corners that are not stretched. Colour is left out of the key because callers
    /// tint the sprite: two 168 x 58 panels with radius 29 share one picture whatever their tints.
    /// </summary>
    public static Sprite Panel(int width, int height, int radius) =>
        Get("panel " + Key(width, height, radius), () =>
        {
            var c = new PixelCanvas(width, height);
            c.FillRoundedRect(0, 0, width, height, radius, Color.White);
            return c;
        });

    // The cards of the skin menu, the settings and the offer: the biggest pictures, about 15-30 ms each to
    // paint, so each is painted ahead on a worker of its own (CardsAhead) instead of in the scene's build.
    public static Sprite SkinMenuCard => Panel(470, 760, 36);

    public static Sprite SettingsCard => Panel(420, 800, 36);

    public static Sprite OfferCard => Panel(480, 760, 36);

    internal static Func<Sprite>[] CardsAhead => [() => SkinMenuCard, () => SettingsCard, () => OfferCard];

    public static Sprite Disc => Get("disc", () =>
    {
        var c = new PixelCanvas(Icon, Icon);
        c.FillCircle(64, 64, 63, Color.White);
        return c;
    });

    /// A thick white ring, the frame laid over a round picture.
    public static Sprite Ring => Get("ring", () =>
    {
        // Twice the icon size, so the coordinates below are in a 256-pixel square with its centre
        // at 128.
        var c = new PixelCanvas(Icon * 2, Icon * 2);
        c.Ring(128, 128, 118, 16, Color.White);
        c.Ring(128, 128, 105, 4, Color.White.WithAlpha(0.6f));
        return c;
    });

    /// Light rays fanning out from the centre, for the back of an unlocked skin.
    public static Sprite Rays => Get("rays", () =>
    {
        const int size = 256;
        var c = new PixelCanvas(size, size);
        Span<Vector2> wedge = stackalloc Vector2[3];
        for (var i = 0; i < 12; i++)
        {
            // Twelve wedges, 30 degrees apart. Each spans 0.11 radians to either side of its
            // angle, about 12.6 degrees in all, which leaves gaps of about 17.4 degrees. The
            // radius of 127 keeps the tips inside the canvas.
            var a = i * MathF.Tau / 12f;
            wedge[0] = new Vector2(128, 128);
            wedge[1] = new Vector2(128 + (127 * MathF.Cos(a - 0.11f)), 128 + (127 * MathF.Sin(a - 0.11f)));
            wedge[2] = new Vector2(128 + (127 * MathF.Cos(a + 0.11f)), 128 + (127 * MathF.Sin(a + 0.11f)));
            c.FillPolygon(wedge, Color.White.WithAlpha(0.8f));
        }

        // Painted last, so this half-transparent disc lies over the point where the wedges meet.
        c.FillCircle(128, 128, 70, Color.White.WithAlpha(0.5f));
        return c;
    });

    public static Sprite SoundOn => Get("sound on", () => Speaker(on: true));

    public static Sprite SoundOff => Get("sound off", () => Speaker(on: false));

    public static Sprite VibrationOn => Get("vibration on", () => Phone(on: true));

    public static Sprite VibrationOff => Get("vibration off", () => Phone(on: false));

    /// A pointing hand, finger up, for the hold-and-drag hint.
    public static Sprite Hand => Get("hand", () =>
    {
        var c = new PixelCanvas(96, 128);
        var skin = Color.FromBytes(255, 224, 189);
        // The larger ink hand goes first and the skin-coloured one over it, which leaves a 5-pixel
        // rim. Each pass paints the whole hand in one colour, so no outline shows where finger,
        // palm and thumb overlap.
        DrawHand(c, Ink, 5f);
        DrawHand(c, skin, 0f);
        return c;
    });

    /// A fat arrow pointing right, white on a dark rim: the drag hint's way to drag (drawn flipped for left).
    public static Sprite Arrow => Get("arrow", () =>
    {
        var c = new PixelCanvas(128, 96);
        c.Line(14, 48, 98, 48, 26, Ink);
        c.Line(68, 16, 106, 48, 26, Ink);
        c.Line(68, 80, 106, 48, 26, Ink);
        c.Line(14, 48, 98, 48, 14, Color.White);
        c.Line(68, 16, 106, 48, 14, Color.White);
        c.Line(68, 80, 106, 48, 14, Color.White);
        return c;
    });

    public static Sprite Tick => Get("tick", () =>
    {
        var c = new PixelCanvas(Icon, Icon);
        c.FillCircle(64, 64, 62, Good);
        // Both strokes share the point (56, 88), which joins them into one mark.
        c.Line(34, 66, 56, 88, 14, Color.White);
        c.Line(56, 88, 96, 42, 14, Color.White);
        return c;
    });

    public static Sprite Coin => Get("coin", () =>
    {
        var c = new PixelCanvas(Icon, Icon);
        c.FillCircle(64, 64, 62, GoldDark);
        // The gold face is 4 pixels smaller and 4 higher than the dark disc. Both reach y = 2 at
        // the top, but the dark one ends at 126 and the gold at 118, so an 8-pixel edge shows
        // below and the coin looks thick.
        c.FillCircle(64, 60, 58, Gold);
        c.Ring(64, 60, 44, 6, GoldDark.WithAlpha(0.7f));
        c.FillRoundedRect(56, 34, 16, 52, 8, Color.FromBytes(255, 236, 150));
        return c;
    });

    /// White disc with a circular arrow: the restart control.
    public static Sprite Restart => Get("restart", () =>
    {
        var c = new PixelCanvas(Icon, Icon);
        c.FillCircle(64, 64, 63, Color.White);
        const int steps = 40;
        for (var i = 0; i < steps; i++)
        {
            // Angles are in half-turns until multiplied by pi. The arc runs from -0.35 to 1.25,
            // which is 288 degrees, and leaves a 72-degree opening. Each segment ends where the
            // next begins, so the 40 short lines read as one curve.
            var a0 = (-0.35f + (i * 1.6f / steps)) * MathF.PI;
            var a1 = (-0.35f + ((i + 1) * 1.6f / steps)) * MathF.PI;
            c.Line(64 + (34 * MathF.Cos(a0)), 64 + (34 * MathF.Sin(a0)), 64 + (34 * MathF.Cos(a1)), 64 + (34 * MathF.Sin(a1)), 12, Ink);
        }

        // The same angle as the arc's first point; the two have to change together or the arrow
        // head comes away from the arc. It puts the tip at about (79, 34).
        var end = -0.35f * MathF.PI;
        var tip = new Vector2(64 + (34 * MathF.Cos(end)), 64 + (34 * MathF.Sin(end)));
        Span<Vector2> head = [tip + new Vector2(-16, -6), tip + new Vector2(18, -10), tip + new Vector2(2, 20)];
        c.FillPolygon(head, Ink);
        return c;
    });

    /// White disc with a gear: opens the settings.
    public static Sprite Gear => Get("gear", () =>
    {
        var c = new PixelCanvas(Icon, Icon);
        c.FillCircle(64, 64, 63, Color.White);
        Span<Vector2> tooth = stackalloc Vector2[4];
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var across = new Vector2(-along.Y, along.X);
            var centre = new Vector2(64, 64);
            // Each tooth narrows from 18 pixels at radius 22 to 14 at radius 44. Its root lies
            // inside the body disc of radius 32 painted afterwards, so only the outer 12 pixels
            // stand out and no seam shows.
            tooth[0] = centre + (along * 22) - (across * 9);
            tooth[1] = centre + (along * 44) - (across * 7);
            tooth[2] = centre + (along * 44) + (across * 7);
            tooth[3] = centre + (along * 22) + (across * 9);
            c.FillPolygon(tooth, Ink);
        }

        c.FillCircle(64, 64, 32, Ink);
        // The hole is white paint over the body, matching the disc behind, and so has to come
        // after it.
        c.FillCircle(64, 64, 13, Color.White);
        return c;
    });

    /// White disc with a shirt: opens the skin menu.
    public static Sprite ShirtButton => Get("shirt button", () =>
    {
        var c = new PixelCanvas(Icon, Icon);
        c.FillCircle(64, 64, 63, Color.White);
        DrawShape(c, SkinShape.Shirt, new Vector2(22, 24), 84, Color.FromBytes(66, 165, 245));
        return c;
    });

    /// Red disc with a white cross: closes a panel.
    public static Sprite Close => Get("close", () =>
    {
        var c = new PixelCanvas(Icon, Icon);
        c.FillCircle(64, 64, 62, Bad);
        c.Line(42, 42, 86, 86, 14, Color.White);
        c.Line(86, 42, 42, 86, 14, Color.White);
        return c;
    });

    /// White padlock, for skins that are not available yet.
    public static Sprite Lock => Get("lock", () =>
    {
        var c = new PixelCanvas(Icon, Icon);
        c.Ring(64, 50, 24, 12, Color.White);
        // The body covers the lower part of the ring, leaving its top as the shackle.
        c.FillRoundedRect(28, 56, 72, 56, 12, Color.White);
        c.FillCircle(64, 80, 9, Ink.WithAlpha(0.6f));
        return c;
    });

    /// The picture of a skin: its shape in its colour, outlined.
    public static Sprite SkinPicture(SkinDefinition skin) =>
        Get("skin " + skin.Name, () =>
        {
            const int size = 192;
            var c = new PixelCanvas(size, size);
            // A 16-pixel margin on each side leaves a 160-pixel square for the shape. The cache
            // key holds just the skin's name, so skins with equal names would share the picture
            // painted first.
            DrawShape(c, skin.PictureShape, new Vector2(16, 16), size - 32, skin.PictureColor);
            return c;
        });

    /// <summary>
    /// The key also becomes the sprite's name. Painting happens before GetOrAdd and outside any
    /// lock, so two threads that miss together may both paint, and one result is dropped. If a
    /// painter throws, nothing is stored and the next request paints again.
    /// </summary>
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
    internal static Sprite[] PaintAhead() => [Solid, Disc, Ring, Rays, SoundOn, SoundOff, VibrationOn, VibrationOff, Hand, Tick, Coin, Restart, Gear, ShirtButton, Close, Lock];

    /// <summary>
    /// The separators keep different sizes apart: 168, 58 and 29 give "168x58r29". The invariant
    /// culture keeps the text the same on every machine.
    /// </summary>
    private static string Key(int a, int b, int c) =>
        string.Create(CultureInfo.InvariantCulture, $"{a}x{b}r{c}");

    private static PixelCanvas Speaker(bool on)
    {
        var c = new PixelCanvas(Icon, Icon);
        c.FillRoundedRect(22, 48, 24, 32, 4, Ink);
        Span<Vector2> cone = [new(40, 50), new(68, 26), new(68, 102), new(40, 78)];
        c.FillPolygon(cone, Ink);
        if (on)
        {
            // Two arcs around one centre. The larger reaches x = 104 before its line width is
            // added, which still fits the 128-pixel canvas.
            SoundWave(c, 18);
            SoundWave(c, 34);
        }
        else
        {
            c.Line(80, 48, 108, 80, 9, Bad);
            c.Line(108, 48, 80, 80, 9, Bad);
        }

        return c;
    }

    private static PixelCanvas Phone(bool on)
    {
        var c = new PixelCanvas(Icon, Icon);
        c.FillRoundedRect(42, 20, 44, 88, 10, Ink);
        c.FillRoundedRect(48, 30, 32, 62, 4, Color.White);
        c.FillCircle(64, 100, 3.5f, Color.White);
        if (on)
        {
            // A zigzag of three strokes on each side of the phone. The right one mirrors the left
            // about x = 64, so the x values of each pair add up to 128.
            c.Line(30, 44, 24, 54, 6, Ink);
            c.Line(24, 54, 30, 64, 6, Ink);
            c.Line(30, 64, 24, 74, 6, Ink);
            c.Line(98, 44, 104, 54, 6, Ink);
            c.Line(104, 54, 98, 64, 6, Ink);
            c.Line(98, 64, 104, 74, 6, Ink);
        }
        else
        {
            // The slash is drawn after the phone so that it crosses over it.
            c.Line(26, 26, 102, 102, 9, Bad);
        }

        return c;
    }

    // A wave in front of the speaker: an arc of round-ended segments, angles in half-turns (0 points right).
    private static void SoundWave(PixelCanvas c, float radius)
    {
        const float cx = 70;
        const float cy = 64;
        const float from = -0.3f;
        const float to = 0.3f;
        const int steps = 16;
        for (var i = 0; i < steps; i++)
        {
            // The arc covers -54 to 54 degrees in 16 steps of 6.75. The float bounds make the
            // division fractional; a step's a1 equals the next step's a0, so no gap opens.
            var a0 = (from + ((to - from) * i / steps)) * MathF.PI;
            var a1 = (from + ((to - from) * (i + 1) / steps)) * MathF.PI;
            c.Line(cx + (radius * MathF.Cos(a0)), cy + (radius * MathF.Sin(a0)), cx + (radius * MathF.Cos(a1)), cy + (radius * MathF.Sin(a1)), 8, Ink);
        }
    }

    /// <summary>
    /// Grow pushes every side of the three rectangles outwards by that many pixels and adds the
    /// same to the corner radius, so the rim keeps an even width round the curves. With 5 the
    /// finger spans x 31 to 63 instead of 36 to 58, and the whole hand still fits the 96 x 128
    /// canvas.
    /// </summary>
    private static void DrawHand(PixelCanvas c, Color color, float grow)
    {
        c.FillRoundedRect(36 - grow, 6 - grow, 22 + (2 * grow), 70 + (2 * grow), 11 + grow, color);
        c.FillRoundedRect(18 - grow, 52 - grow, 66 + (2 * grow), 68 + (2 * grow), 20 + grow, color);
        c.FillRoundedRect(6 - grow, 60 - grow, 22 + (2 * grow), 40 + (2 * grow), 11 + grow, color);
    }

    /// Draws a skin shape in the square of the given size from its top-left corner, with a dark outline.
    private static void DrawShape(PixelCanvas c, SkinShape shape, Vector2 corner, float size, Color color)
    {
        var (x, y) = (corner.X, corner.Y);
        var outline = Color.Lerp(color, Ink, 0.65f);
        // Shapes are designed on a 100 x 100 grid and scaled here. For a skin picture the size is
        // 160 and the corner (16, 16), so s is 1.6 and P(50, 14) lands on (96, 38.4). Line widths
        // and radii are multiplied by s too, to keep their proportions.
        var s = size / 100f;
        Vector2 P(float px, float py) => new(x + (px * s), y + (py * s));
        switch (shape)
        {
            case SkinShape.Shirt:
            {
                Span<Vector2> shirt = [P(30, 8), P(42, 14), P(58, 14), P(70, 8), P(98, 26), P(86, 46), P(76, 40), P(76, 96), P(24, 96), P(24, 40), P(14, 46), P(2, 26)];
                Outlined(c, shirt, color, outline, 4 * s);
                c.FillCircle(x + (50 * s), y + (16 * s), 8 * s, outline);
                break;
            }

            case SkinShape.Hat:
            {
                // Rounded parts cannot go through Outlined, so each is painted twice: the outline
                // colour first, then a smaller rectangle in the skin's colour. The tall part comes
                // after the brim, so its lower outline stays visible across it.
                c.FillRoundedRect(x + (2 * s), y + (70 * s), 96 * s, 18 * s, 9 * s, outline);
                c.FillRoundedRect(x + (6 * s), y + (73 * s), 88 * s, 12 * s, 6 * s, color);
                c.FillRoundedRect(x + (22 * s), y + (8 * s), 56 * s, 68 * s, 6 * s, outline);
                c.FillRoundedRect(x + (26 * s), y + (12 * s), 48 * s, 60 * s, 4 * s, color);
                c.FillRect(x + (26 * s), y + (54 * s), 48 * s, 10 * s, Gold);
                break;
            }

            case SkinShape.Cape:
            {
                Span<Vector2> cape = [P(34, 10), P(66, 10), P(92, 94), P(70, 86), P(50, 96), P(30, 86), P(8, 94)];
                Outlined(c, cape, color, outline, 4 * s);
                // The collar is painted last and covers the cape's top edge at y = 10.
                c.FillRoundedRect(x + (30 * s), y + (4 * s), 40 * s, 12 * s, 6 * s, Gold);
                break;
            }

            case SkinShape.Crown:
            {
                Span<Vector2> crown = [P(6, 84), P(6, 28), P(28, 52), P(50, 14), P(72, 52), P(94, 28), P(94, 84)];
                Outlined(c, crown, color, outline, 4 * s);
                c.FillCircle(x + (50 * s), y + (66 * s), 8 * s, Bad);
                c.FillCircle(x + (26 * s), y + (70 * s), 6 * s, Color.FromBytes(66, 165, 245));
                c.FillCircle(x + (74 * s), y + (70 * s), 6 * s, Good);
                break;
            }

            default:
                // A new SkinShape value needs its own case above: InterfaceBuilder asks for the
                // picture of each loaded skin, so an unhandled shape stops the interface from
                // being built.
                throw new ArgumentOutOfRangeException(nameof(shape), shape, "no picture for this shape");
        }
    }

    /// <summary>
    /// Points have to follow the shape's edge in order. The fill goes first so that the lines cover
    /// its border.
    /// </summary>
    private static void Outlined(PixelCanvas c, ReadOnlySpan<Vector2> points, Color fill, Color outline, float width)
    {
        c.FillPolygon(points, fill);
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            // The remainder wraps the last point back to the first, which closes the outline: with
            // 7 points, index 6 connects to index 0.
            var b = points[(i + 1) % points.Length];
            c.Line(a.X, a.Y, b.X, b.Y, width, outline);
        }
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using DuoGates.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Draws a canvas subtree in hierarchy order (a node's picture and text, then its children on top).
/// Canvas space is in canvas units, bottom-left, y up; Raylib's is window points, top-left, y down, so
/// every point is scaled and its y turned here. A node's world z rotation turns its rectangle about the
/// pivot; group alphas multiply down the tree.
/// </summary>
internal sealed class UiPainter
{
    private readonly GameFont _font;
    private readonly TextureCache _textures;
    private float _screenHeight;
    private float _scale = 1f;
    private float _pixelsPerPoint = 1f;
    private uint _lastTexture;

    /// <summary>Batches flushed (one per switch of texture) since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
        _lastTexture = uint.MaxValue;
    }
    private readonly ConditionalWeakTable<UIText, Utf8Text> _texts = [];
    // Sixteen directions round a circle: every other one is enough for a ring a pixel or two thick.
    private static readonly Vector2[] RingDirections = Ring(16);
    private static readonly Vector2[] FocusRingSegments = Ring(48);
    private readonly Vector2[] _rim = new Vector2[RadialFill.MaxRimPoints];

    public UiPainter(GameFont font, TextureCache textures)
    {
        _font = font;
        _textures = textures;
    }

    /// <summary>Draws the canvas at this many window points per canvas unit into a window this tall.</summary>
    public void Paint(Node canvas, float pointsPerUnit, float windowHeight, float pixelsPerPoint)
    {
        _scale = pointsPerUnit;
        _screenHeight = windowHeight;
        _pixelsPerPoint = pixelsPerPoint;
        Visit(canvas, 1f);
    }

    /// <summary>
    /// The keyboard focus ring around a button: a bright band with a dark rim outside it, so it reads on
    /// light panels and on the dark level alike.
    /// </summary>
    public void PaintFocusRing(UIButton button)
    {
        var rect = button.FocusFrame ?? button.Node.GetComponent<RectTransform>();
        var frame = new UiFrame(rect?.Node ?? button.Node, rect);
        if (frame.Extent.X == 0 || frame.Extent.Y == 0)
        {
            return;
        }

        if (button.IsRound)
        {
            Circle(frame, FocusRing.Gap + FocusRing.Band, FocusRing.Rim, FocusRing.RimColor);
            Circle(frame, FocusRing.Gap, FocusRing.Band, FocusRing.BandColor);
            return;
        }

        Outline(frame, FocusRing.Gap + FocusRing.Band, FocusRing.Rim, FocusRing.RimColor);
        Outline(frame, FocusRing.Gap, FocusRing.Band, FocusRing.BandColor);
    }

    /// <summary>A ring round the frame's inscribed circle, from this far outside it, this wide (canvas units).</summary>
    private void Circle(in UiFrame frame, float distance, float width, RColor color)
    {
        var extent = Vector2.Abs(frame.Extent);
        float radius = MathF.Min(extent.X, extent.Y) / 2f;
        var inner = new Vector2((radius + distance) / extent.X, (radius + distance) / extent.Y);
        var outer = inner + new Vector2(width / extent.X, width / extent.Y);
        var centre = new Vector2(0.5f, 0.5f);
        var texture = _textures.White;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Count(texture.Id, 2 * FocusRingSegments.Length);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        for (int i = 0; i < FocusRingSegments.Length; i++)
        {
            var a = FocusRingSegments[i];
            var b = FocusRingSegments[(i + 1) % FocusRingSegments.Length];

            // Counter-clockwise, as the rectangles' quads are.
            Corner(frame, centre + (a * inner));
            Corner(frame, centre + (a * outer));
            Corner(frame, centre + (b * outer));
            Corner(frame, centre + (b * inner));
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Visit(Node node, float alpha)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        var components = node.Components;
        RectTransform? rect = null;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIGroup { Enabled: true } group:
                    alpha *= group.Alpha;
                    break;
                case RectTransform r when rect is null:
                    rect = r;
                    break;
                default:
                    break;
            }
        }

        if (alpha <= 0)
        {
            return;
        }

        var frame = new UiFrame(node, rect);
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIImage { Enabled: true } image:
                    DrawImage(image, frame, alpha);
                    break;
                case UIText { Enabled: true } text when text.Chars.Length > 0:
                    DrawText(text, frame, alpha);
                    break;
                default:
                    break;
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Visit(node.GetChild(i), alpha);
        }
    }

    private void DrawImage(UIImage image, in UiFrame frame, float alpha)
    {
        var color = RaylibRenderer.ToRaylib(image.Color, alpha);
        if (color.A == 0 || frame.Extent.X == 0 || frame.Extent.Y == 0)
        {
            return;
        }

        var source = image.Texture ?? image.Sprite?.Texture;
        var texture = source is null ? _textures.White : _textures.Get(source);
        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                if (image.FillOrigin == 1)
                {
                    Quad(texture, frame, new Vector2(1 - fill, 0), Vector2.One, color);
                }
                else
                {
                    Quad(texture, frame, Vector2.Zero, new Vector2(fill, 1), color);
                }

                break;
            case FillMethod.Vertical:
                if (image.FillOrigin == 1)
                {
                    Quad(texture, frame, new Vector2(0, 1 - fill), Vector2.One, color);
                }
                else
                {
                    Quad(texture, frame, Vector2.Zero, new Vector2(1, fill), color);
                }

                break;
            case FillMethod.Radial360:
                Radial(texture, frame, fill, image.FillOrigin, color);
                break;
            default:
                Quad(texture, frame, Vector2.Zero, Vector2.One, color);
                break;
        }
    }

    /// <summary>A band of the given width, the given distance outside the rectangle (game pixels).</summary>
    private void Outline(in UiFrame frame, float distance, float width, RColor color)
    {
        var extent = Vector2.Abs(frame.Extent);
        var inner = new Vector2(distance / extent.X, distance / extent.Y);
        var outer = inner + new Vector2(width / extent.X, width / extent.Y);
        var texture = _textures.White;
        Quad(texture, frame, new Vector2(-outer.X, 1 + inner.Y), new Vector2(1 + outer.X, 1 + outer.Y), color);
        Quad(texture, frame, new Vector2(-outer.X, -outer.Y), new Vector2(1 + outer.X, -inner.Y), color);
        Quad(texture, frame, new Vector2(-outer.X, -inner.Y), new Vector2(-inner.X, 1 + inner.Y), color);
        Quad(texture, frame, new Vector2(1 + inner.X, -inner.Y), new Vector2(1 + outer.X, 1 + inner.Y), color);
    }

    /// <summary>The part of the rectangle from <paramref name="from"/> to <paramref name="to"/> (0..1, y up).</summary>
    private void Quad(Texture2D texture, in UiFrame frame, Vector2 from, Vector2 to, RColor color)
    {
        if (to.X <= from.X || to.Y <= from.Y)
        {
            return;
        }

        // Begin before SetTexture: a Begin that changes the draw mode starts over with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture.Id);
        Count(texture.Id, 2);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Corner(frame, new Vector2(from.X, to.Y));
        Corner(frame, from);
        Corner(frame, new Vector2(to.X, from.Y));
        Corner(frame, to);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Radial(Texture2D texture, in UiFrame frame, float fill, int origin, RColor color)
    {
        int count = RadialFill.Rim(fill, origin, _rim);
        if (count < 2)
        {
            return;
        }

        var centre = new Vector2(0.5f, 0.5f);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Count(texture.Id, count - 1);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        for (int i = 0; i + 1 < count; i++)
        {
            Corner(frame, centre);
            Corner(frame, _rim[i + 1]);
            Corner(frame, _rim[i]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Emits one vertex at a point of the rectangle given in 0..1 (y up), texture rows top-down.</summary>
    private void Corner(in UiFrame frame, Vector2 unit)
    {
        var at = frame.ToScreen(unit) * _scale;
        Rlgl.TexCoord2f(unit.X, 1 - unit.Y);
        Rlgl.Vertex2f(at.X, _screenHeight - at.Y);
    }

    /// <summary>Glyph quads of a line: its UTF-8 bytes that start a character and are not spaces.</summary>
    private static unsafe int Glyphs(sbyte* line)
    {
        int count = 0;
        for (var at = (byte*)line; *at != 0; at++)
        {
            if (*at != (byte)' ' && (*at & 0xC0) != 0x80)
            {
                count++;
            }
        }

        return count;
    }

    private void Count(uint texture, int triangles)
    {
        if (texture != _lastTexture)
        {
            DrawCalls++;
            _lastTexture = texture;
        }

        Triangles += triangles;
    }

    private static Vector2[] Ring(int count)
    {
        var directions = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count;
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return directions;
    }

    private Vector2 Snap(Vector2 points) =>
        new(MathF.Round(points.X * _pixelsPerPoint) / _pixelsPerPoint, MathF.Round(points.Y * _pixelsPerPoint) / _pixelsPerPoint);

    private unsafe void DrawText(UIText text, in UiFrame frame, float alpha)
    {
        var color = RaylibRenderer.ToRaylib(text.Color, alpha);
        float size = text.FontSize * MathF.Abs(frame.Scale.Y) * _scale;
        if (color.A == 0 || size < 1)
        {
            return;
        }

        var utf8 = _texts.GetValue(text, static _ => new Utf8Text());
        utf8.Set(text.Chars);
        float spacing = size * TextLayout.LetterSpacing;
        float advance = size * TextLayout.LineAdvance;
        int lines = utf8.LineCount;

        // Lines are stacked and centred vertically in the rectangle, each aligned on its own.
        var extent = Vector2.Abs(frame.Extent) * _scale;
        var low = -frame.Pivot * extent;
        float top = low.Y + (extent.Y * 0.5f) + (lines * advance * 0.5f);
        float degrees = -MathF.Atan2(frame.Axis.Y, frame.Axis.X) * (180f / MathF.PI);
        var pivot = frame.Origin * _scale;
        var screenPivot = new Vector2(pivot.X, _screenHeight - pivot.Y);
        var font = _font.At(size * _pixelsPerPoint);
        float ring = text.HasOutline ? text.OutlineWidth * MathF.Abs(frame.Scale.Y) * _scale : 0f;
        var ringColor = RaylibRenderer.ToRaylib(text.OutlineColor, alpha * UIText.OutlineAlphaFor(text.Color.A));
        int ringStep = ring * _pixelsPerPoint > 2.5f ? 1 : 2;
        fixed (byte* bytes = utf8.Bytes)
        {
            for (int i = 0; i < lines; i++)
            {
                var line = (sbyte*)(bytes + utf8.LineStart(i));
                float width = MeasureTextEx(font, line, size, spacing).X;
                float left = text.Alignment switch
                {
                    TextAlignment.Left => low.X,
                    TextAlignment.Right => low.X + extent.X - width,
                    _ => low.X + ((extent.X - width) * 0.5f),
                };
                float lineTop = top - (i * advance) - ((advance - size) * 0.5f);

                // DrawTextPro turns about the position, with the origin as the offset to the text's corner.
                // Upright text starts on a whole pixel, so its glyphs are not smeared over two.
                var origin = new Vector2(-left, lineTop);
                if (degrees == 0)
                {
                    origin = screenPivot - Snap(screenPivot - origin);
                }

                int glyphs = Glyphs(line);
                if (ring > 0f && ringColor.A > 0)
                {
                    // The outline: the line stamped in the ring's colour at offsets round a circle, under the fill.
                    for (int d = 0; d < RingDirections.Length; d += ringStep)
                    {
                        var offset = RingDirections[d] * ring;
                        if (degrees == 0)
                        {
                            offset = Snap(offset);
                        }

                        DrawTextPro(font, line, screenPivot + offset, origin, degrees, size, spacing, ringColor);
                        Count(font.Texture.Id, 2 * glyphs);
                    }
                }

                DrawTextPro(font, line, screenPivot, origin, degrees, size, spacing, color);
                Count(font.Texture.Id, 2 * glyphs);
            }
        }
    }
}

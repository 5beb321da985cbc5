using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// One render texture per distinct 3D label text and raster size, white on clear, tinted when drawn. The
/// raster size follows the window's scale, so labels stay crisp in a big window. A label whose text
/// changes simply looks up the new text; textures no label has shown for a while are freed. Textures are
/// rendered before the frame's own render pass starts (render passes do not nest).
/// </summary>
internal sealed class LabelTextures : IDisposable
{
    private const long UnusedFramesBeforeUnload = 600;
    private const int Padding = 6;

    // Records for the texts of a first level (sizes over heads, gate numbers, popups) before any is freed.
    private const int SparesAhead = 128;

    private readonly GameFont _font;
    // Sized for the texts a level shows (sizes over heads, gates, popups), so their coming and going
    // allocates nothing in play; freed ones wait in the spares for the next text.
    private readonly Dictionary<(string Text, int Size), LabelTexture> _byText = new(256);
    private readonly List<(string, int)> _stale = new(256);
    private readonly Stack<LabelTexture> _spares = new(256);
    private readonly Utf8Text _scratch = new();
    private readonly List<LabelTexture> _withoutMipmaps = [];
    private long _frame;

    public LabelTextures(GameFont font)
    {
        _font = font;
        for (int i = 0; i < SparesAhead; i++)
        {
            _spares.Push(new LabelTexture());
        }
    }

    public int Count => _byText.Count;

    /// <summary>
    /// The texture for this text in a window of this scale (pixels per reference pixel), rendering it now
    /// if it is new. Sizes go in half steps of the scale, so a window being resized makes few of them.
    /// </summary>
    public LabelTexture Get(string text, float scale)
    {
        float steps = MathF.Ceiling(MathF.Max(scale, 1f) * 2f) / 2f;
        int size = Math.Min(GameFont.LargestSize, (int)(GameFont.BaseSize * steps));
        if (_frame > 0 && _withoutMipmaps.Count > 0)
        {
            for (int i = 0; i < _withoutMipmaps.Count; i++)
            {
                AddMipmaps(_withoutMipmaps[i]);
            }

            _withoutMipmaps.Clear();
        }

        if (!_byText.TryGetValue((text, size), out var label))
        {
            label = Render(text, size);
            _byText.Add((text, size), label);
        }

        label.LastUsed = _frame;
        return label;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
        {
            return;
        }

        foreach (var pair in _byText)
        {
            if (_frame - pair.Value.LastUsed > UnusedFramesBeforeUnload)
            {
                _stale.Add(pair.Key);
            }
        }

        for (int i = 0; i < _stale.Count; i++)
        {
            var label = _byText[_stale[i]];
            UnloadRenderTexture(label.Target);
            _byText.Remove(_stale[i]);
            _spares.Push(label);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var label in _byText.Values)
        {
            UnloadRenderTexture(label.Target);
        }

        _byText.Clear();
    }

    private unsafe LabelTexture Render(string text, int pixelSize)
    {
        _scratch.Set(text);
        var font = _font.At(pixelSize);
        float size = pixelSize;
        float spacing = size * TextLayout.LetterSpacing;
        float lineHeight = size * TextLayout.LineAdvance;
        int lines = _scratch.LineCount;
        float widest = 1;
        fixed (byte* bytes = _scratch.Bytes)
        {
            for (int i = 0; i < lines; i++)
            {
                widest = MathF.Max(widest, MeasureTextEx(font, (sbyte*)(bytes + _scratch.LineStart(i)), size, spacing).X);
            }

            int width = (int)MathF.Ceiling(widest) + (2 * Padding);
            int height = (int)MathF.Ceiling(lineHeight * lines) + (2 * Padding);
            var target = LoadRenderTexture(width, height);
            BeginTextureMode(target);
            ClearBackground(new RColor(255, 255, 255, 0));

            // Keep the coverage as alpha: plain alpha blending would square it into the clear texture.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            BeginBlendMode(BlendMode.CustomSeparate);
            for (int i = 0; i < lines; i++)
            {
                var line = (sbyte*)(bytes + _scratch.LineStart(i));
                float lineWidth = MeasureTextEx(font, line, size, spacing).X;
                var at = new Vector2((width - lineWidth) * 0.5f, Padding + (i * lineHeight) + ((lineHeight - size) * 0.5f));
                DrawTextEx(font, line, at, size, spacing, RColor.White);
            }

            EndBlendMode();
            EndTextureMode();

            var label = _spares.Count > 0 ? _spares.Pop() : new LabelTexture();
            label.Target = target;
            label.LineHeightPixels = lineHeight;

            // The renderer's first mipmap generation costs about 130 ms under llvmpipe: the first frame's
            // labels are drawn without and get theirs on the next frame, so the first picture comes sooner.
            if (_frame == 0)
            {
                SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                _withoutMipmaps.Add(label);
            }
            else
            {
                AddMipmaps(label);
            }

            return label;
        }
    }

    // Mipmaps keep distant labels smooth, and llvmpipe samples them faster than the full-size level.
    private static void AddMipmaps(LabelTexture label)
    {
        var target = label.Target;
        var texture = target.Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
        label.Target = target;
    }
}

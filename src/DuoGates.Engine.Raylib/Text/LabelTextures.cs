using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DuoGates.Engine.Raylib;

/// <summary>
/// Every distinct 3D label text at its raster size, white on clear, tinted when drawn, packed into
/// pages (<see cref="LabelPage"/>) so the frame draws them in a call per page. The raster size follows
/// the window's scale, so labels stay crisp in a big window. A label whose text changes simply looks up
/// the new text; texts no label has shown for a while give their place back, a page all of whose
/// texts went starts empty again, and a full one most of whose texts went is packed again with those left. Texts are rendered before the frame's own render pass starts (render
/// passes do not nest); <see cref="FinishFrame"/> then brings the changed pages' mipmaps up to date.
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
    private readonly List<LabelPage> _pages = new(8);
    private readonly Utf8Text _scratch = new();

    // The texts of a page being packed again.
    private readonly List<(string Text, int Size, LabelTexture Label)> _moving = new(256);
    private bool _repacking;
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

    public int PageCount => _pages.Count;

    /// <summary>Pages holding texts, in the order the frame draws them.</summary>
    public IReadOnlyList<LabelPage> Pages => _pages;

    /// <summary>
    /// The place of this text in a window of this scale (pixels per reference pixel), rendering it now if
    /// it is new. Sizes go in half steps of the scale, so a window being resized makes few of them.
    /// </summary>
    public LabelTexture Get(string text, float scale)
    {
        float steps = MathF.Ceiling(MathF.Max(scale, 1f) * 2f) / 2f;
        int size = Math.Min(GameFont.LargestSize, (int)(GameFont.BaseSize * steps));
        if (!_byText.TryGetValue((text, size), out var label))
        {
            label = Render(text, size);
            _byText.Add((text, size), label);
        }

        label.LastUsed = _frame;
        return label;
    }

    /// <summary>
    /// Makes the mipmaps of the pages texts were drawn into, after this frame's <see cref="Get"/> calls. The
    /// renderer's first mipmap generation costs about 130 ms under llvmpipe: the first frame's labels are
    /// drawn without and get theirs on the next frame, so the first picture comes sooner.
    /// </summary>
    public void FinishFrame()
    {
        if (_frame == 0)
        {
            return;
        }

        for (int i = 0; i < _pages.Count; i++)
        {
            if (_pages[i].Changed)
            {
                _pages[i].MakeMipmaps();
            }
        }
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
            _byText.Remove(_stale[i]);
            label.Page.Live--;
            _spares.Push(label);
        }

        _stale.Clear();

        // Emptied pages are kept for texts of their size; those of a size no longer drawn are freed.
        for (int i = _pages.Count - 1; i >= 0; i--)
        {
            var page = _pages[i];
            if (page.Live == 0)
            {
                page.Empty();
                if (!SizeInUse(page.TextSize))
                {
                    page.Dispose();
                    _pages.RemoveAt(i);
                }
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            _pages[i].Dispose();
        }

        _pages.Clear();
        _byText.Clear();
    }

    private bool SizeInUse(int size)
    {
        foreach (var key in _byText.Keys)
        {
            if (key.Size == size)
            {
                return true;
            }
        }

        return false;
    }

    private (LabelPage Page, int X, int Y) Place(int textSize, int width, int height)
    {
        for (int i = 0; i < _pages.Count; i++)
        {
            var page = _pages[i];
            if (page.TextSize == textSize && page.TryPlace(width, height, out int x, out int y))
            {
                return (page, x, y);
            }
        }

        // Places come back only a whole page at a time, so a page that one long-lived text keeps would
        // stay full of gone texts and every filling-up would cost a new page (with its memory): a full
        // page with a quarter of its places or more gone is drawn again with the texts left (under a
        // millisecond, every minute or two of play), and takes the new one.
        for (int i = 0; i < _pages.Count && !_repacking; i++)
        {
            var page = _pages[i];
            if (page.TextSize == textSize && page.Live * 4 <= page.Placed * 3 && Repack(page) && page.TryPlace(width, height, out int x, out int y))
            {
                return (page, x, y);
            }
        }

        // About ten lines of a hundred labels; a label too big for that gets a page of its own size.
        int pageSize = Math.Max(textSize <= 108 ? 1024 : 2048, NextPowerOfTwo(Math.Max(width, height)));
        var fresh = new LabelPage(textSize, pageSize);
        _pages.Add(fresh);
        fresh.TryPlace(width, height, out int freshX, out int freshY);
        return (fresh, freshX, freshY);
    }

    /// <summary>Empties the page and draws its texts still kept into it again, packed from the top.</summary>
    private bool Repack(LabelPage page)
    {
        _moving.Clear();
        foreach (var pair in _byText)
        {
            if (pair.Value.Page == page)
            {
                _moving.Add((pair.Key.Text, pair.Key.Size, pair.Value));
            }
        }

        page.Empty();
        _repacking = true;
        for (int i = 0; i < _moving.Count; i++)
        {
            var (text, size, label) = _moving[i];
            Draw(label, text, size, page);
        }

        _repacking = false;
        _moving.Clear();
        return true;
    }

    private static int NextPowerOfTwo(int value)
    {
        int power = 1;
        while (power < value)
        {
            power *= 2;
        }

        return power;
    }

    private LabelTexture Render(string text, int pixelSize)
    {
        var label = _spares.Count > 0 ? _spares.Pop() : new LabelTexture();
        Draw(label, text, pixelSize, into: null);
        return label;
    }

    /// <summary>Draws the text into a place on the given page, or on any page of its size with room.</summary>
    private unsafe void Draw(LabelTexture label, string text, int pixelSize, LabelPage? into)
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
            var (page, left, top) = into is not null && into.TryPlace(width, height, out int intoX, out int intoY)
                ? (into, intoX, intoY)
                : Place(pixelSize, width, height);
            page.BeginDrawing();

            // Keep the coverage as alpha: plain alpha blending would square it into the clear texture.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            BeginBlendMode(BlendMode.CustomSeparate);
            for (int i = 0; i < lines; i++)
            {
                var line = (sbyte*)(bytes + _scratch.LineStart(i));
                float lineWidth = MeasureTextEx(font, line, size, spacing).X;
                var at = new Vector2(left + ((width - lineWidth) * 0.5f), top + Padding + (i * lineHeight) + ((lineHeight - size) * 0.5f));
                DrawTextEx(font, line, at, size, spacing, Raylib_cs.Color.White);
            }

            EndBlendMode();
            EndTextureMode();
            page.Live++;
            page.Changed = true;

            label.Page = page;
            label.X = left;
            label.Y = top;
            label.Width = width;
            label.Height = height;
            label.LineHeightPixels = lineHeight;
        }
    }
}

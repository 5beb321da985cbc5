using System.Globalization;
using System.Numerics;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.UI;

/// <summary>A line (or lines) of text in its node's rectangle.</summary>
public sealed class UIText : Component
{
    [EditorField]
    private string _text = "";

    [EditorField]
    private Color _color = Color.White;

    [EditorField]
    private float _fontSize = 32f;

    [EditorField]
    private TextAlignment _alignment;

    [EditorField]
    private Color _outlineColor;

    [EditorField]
    private float _outlineWidth;

    // A number set by SetNumber lives here until someone asks for the text as a string.
    private char[]? _number;
    private int _numberLength;
    private bool _showsNumber;

    public string Text
    {
        get
        {
            if (_showsNumber)
            {
                _text = new string(_number!, 0, _numberLength);
                _showsNumber = false;
            }

            return _text;
        }

        set
        {
            _text = value ?? "";
            _showsNumber = false;
        }
    }

    /// <summary>What is shown, as characters: a number set by <see cref="SetNumber"/> needs no string.</summary>
    public ReadOnlySpan<char> Chars => _showsNumber ? _number.AsSpan(0, _numberLength) : _text.AsSpan();

    /// <summary>
    /// Shows <paramref name="prefix"/> and then <paramref name="value"/> without making a string, for
    /// counters that change every frame (a count-up); <see cref="Text"/> makes the string when read.
    /// </summary>
    public void SetNumber(string prefix, int value)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        var room = prefix.Length + 11;
        if (_number is null || _number.Length < room)
        {
            _number = new char[room];
        }

        prefix.CopyTo(_number);
        value.TryFormat(_number.AsSpan(prefix.Length), out var digits, default, CultureInfo.InvariantCulture);
        _numberLength = prefix.Length + digits;
        _showsNumber = true;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Line height in pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value;
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    /// <summary>The ring drawn round every glyph, under the fill; clear for none.</summary>
    public Color OutlineColor
    {
        get => _outlineColor;
        set => _outlineColor = value;
    }

    /// <summary>How far the ring reaches out from the glyphs, in the same units as <see cref="FontSize"/>.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => _outlineWidth = MathF.Max(0f, value);
    }

    public bool HasOutline => _outlineWidth > 0f && _outlineColor.A > 0f;

    /// <summary>
    /// The ring's opacity for a fill of this opacity: whole until the fill is nearly gone, so fading words
    /// keep a dark shape that reads on a pale ground, and gone with it, so hidden text leaves no ring.
    /// </summary>
    public static float OutlineAlphaFor(float fillAlpha) => Math.Clamp(fillAlpha * 4f, 0f, 1f);

    /// <summary>Tweens the colour's alpha only.</summary>
    public TweenHandle TweenAlpha(float end, float duration) =>
        Node.World.Tweens.StartUITween(TweenKind.TextAlpha, this, new Vector4(end, 0, 0, 0), duration);
}

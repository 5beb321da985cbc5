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

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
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

    /// <summary>Tweens the colour's alpha only.</summary>
    public TweenHandle TweenAlpha(float end, float duration) =>
        Node.World.Tweens.StartUITween(TweenKind.TextAlpha, this, new Vector4(end, 0, 0, 0), duration);
}

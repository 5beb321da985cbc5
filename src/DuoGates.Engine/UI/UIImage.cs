using System.Numerics;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.UI;

/// <summary>A picture filling its node's rectangle, tinted by its colour, optionally only partly filled.</summary>
public sealed class UIImage : Component
{
    [EditorField]
    private Sprite? _sprite;

    [EditorField]
    private Texture? _texture;

    [EditorField]
    private Color _color = Color.White;

    [EditorField]
    private FillMethod _fillMethod;

    [EditorField]
    private int _fillOrigin;

    [EditorField]
    private float _fillAmount = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>A picture of its own (a downloaded one, say); drawn instead of the sprite when set.</summary>
    public Texture? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>Where the fill starts: 0 is left, bottom, or top for the radial fill.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    /// <summary>The shown part, 0..1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>Tweens the colour's alpha only.</summary>
    public TweenHandle TweenAlpha(float end, float duration) =>
        Node.World.Tweens.StartUITween(TweenKind.ImageAlpha, this, new Vector4(end, 0, 0, 0), duration);

    public TweenHandle TweenColor(Color end, float duration) =>
        Node.World.Tweens.StartUITween(TweenKind.ImageColor, this, Tween.FromColor(end), duration);
}

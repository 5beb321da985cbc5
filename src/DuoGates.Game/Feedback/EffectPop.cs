using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Tweens;

namespace DuoGates.Game.Feedback;

/// A gate effect: a burst that swells, floats up and fades out. It is see-through by `FadeEnd` and hidden
/// after, so a lost level's FAILED panel (1.5 s after the last gate at the earliest) finds no burst hanging
/// over an empty lane; at `Lifetime` it goes inactive and its pool plays it again at the next gate.
public sealed class EffectPop : Component
{
    public const float FadeStart = 0.45f;
    public const float FadeEnd = 1.1f;
    public const float Lifetime = 2f;

    [EditorField]
    public float rise = 1.5f;

    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Color> _colors = [];
    private Vector3 _scale;
    private float _age = Lifetime;

    /// Between a play and the end of its lifetime.
    public bool Playing => _age < Lifetime;

    /// Shows the burst at `at` from its first small frame on.
    public void Play(Vector3 at)
    {
        _age = 0f;
        for (var i = 0; i < _renderers.Count; i++)
        {
            _renderers[i].Enabled = true;
            _renderers[i].ClearColorOverride();
        }

        Node.Position = at;
        Node.LocalScale = _scale * 0.2f;
        Node.SetActive(true);
        Node.TweenLocalScale(_scale, 0.35f);
        Node.TweenPositionY(at.Y + rise, 1.6f);
    }

    protected override void OnCreate()
    {
        _scale = Node.LocalScale;
        Node.GetComponentsInChildren(_renderers);
        for (var i = 0; i < _renderers.Count; i++)
        {
            _colors.Add(_renderers[i].EffectiveColor);
        }
    }

    protected override void OnUpdate()
    {
        var hidden = _age >= FadeEnd;
        _age += Platform.Time.DeltaTime;
        if (_age >= Lifetime)
        {
            Node.SetActive(false);
            return;
        }

        if (hidden)
        {
            return;
        }

        var fade = _age >= FadeEnd ? 0f : 1f - MathUtil.Clamp01((_age - FadeStart) / (FadeEnd - FadeStart));
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (fade <= 0f)
            {
                _renderers[i].Enabled = false;
            }
            else if (fade < 1f)
            {
                _renderers[i].SetColorOverride(Material.BaseColorProperty, _colors[i].WithAlpha(_colors[i].A * fade));
            }
        }
    }
}

using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Tweens;

namespace DuoGates.Game.Feedback;

/// The gate effects: a burst that swells, floats up and fades out while it lives. Its clone is destroyed
/// after 2 s, but it is see-through by `FadeEnd` and hidden after: a lost level's FAILED panel comes 1.5 s
/// after the last gate at the earliest, and finds no burst hanging over an empty lane.
public sealed class EffectPop : Component
{
    public const float FadeStart = 0.45f;
    public const float FadeEnd = 1.1f;

    [EditorField]
    public float rise = 1.5f;

    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<Color> _colors = [];
    private float _age;

    protected override void OnStart()
    {
        var end = Node.LocalScale;
        Node.LocalScale = end * 0.2f;
        Node.TweenLocalScale(end, 0.35f);
        Node.TweenPositionY(Node.Position.Y + rise, 1.6f);
        Node.GetComponentsInChildren(_renderers);
        for (var i = 0; i < _renderers.Count; i++)
        {
            _colors.Add(_renderers[i].EffectiveColor);
        }
    }

    protected override void OnUpdate()
    {
        if (_age >= FadeEnd)
        {
            return;
        }

        _age += Platform.Time.DeltaTime;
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

using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.UI;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Level;

namespace DuoGates.Game.Feedback;

/// A saw or a blade hits hard: the camera shakes for a moment and the edges of the screen flash red.
/// The shake is only worked out here; `RunCamera` lays it on the camera with the run's own offsets.
public sealed class HazardShow : Component
{
    public const float Duration = 0.35f;

    [EditorField]
    public Node camera = null!;

    [EditorField]
    public UIImage edgeFlash = null!;

    [EditorField]
    public float sawShake = 0.22f;

    [EditorField]
    public float bladeShake = 0.1f;

    private float _left;
    private float _strength;
    private float _flash;

    /// The flash's strength right now, 0 when none shows.
    public float FlashAlpha => edgeFlash.Color.A;

    /// Where the shake puts the camera this frame, relative to where it stands; zero when none runs.
    public Vector3 Offset { get; private set; }

    protected override void OnCreate() => SetFlash(0f);

    protected override void OnEnable() => GameActions.NormalObstacleColl += GatePassed;

    protected override void OnDisable() => GameActions.NormalObstacleColl -= GatePassed;

    protected override void OnUpdate()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= Platform.Time.DeltaTime;
        var t = _left <= 0f ? 0f : _left / Duration;
        SetFlash(_flash * t);
        if (t <= 0f)
        {
            Offset = Vector3.Zero;
            return;
        }

        // Two unrelated sines: a shake, not a sway, and no random draws the game's own random would feel.
        var phase = (Duration - _left) * 60f;
        var amount = _strength * t;
        Offset = (camera.Right * (MathF.Sin(phase * 1.7f) * amount)) + (camera.Up * (MathF.Sin(phase * 2.3f + 1f) * amount * 0.7f));
    }

    private void GatePassed(NormalObstacleObject gate, CharController character)
    {
        switch (gate.Type)
        {
            case NormalObstacleType.Destroyer:
                Start(sawShake, 0.75f);
                break;
            case NormalObstacleType.PartRemover:
                Start(bladeShake, 0.45f);
                break;
            default:
                break;
        }
    }

    private void Start(float strength, float flash)
    {
        // A hit over a hit keeps the stronger of the new shake and what is left of the last.
        var remaining = _left > 0f ? _left / Duration : 0f;
        _strength = MathF.Max(strength, _strength * remaining);
        _flash = MathF.Max(flash, _flash * remaining);
        _left = Duration;
        SetFlash(flash);
    }

    private void SetFlash(float alpha)
    {
        edgeFlash.Color = edgeFlash.Color.WithAlpha(alpha);
        var shown = alpha > 0f;
        if (edgeFlash.Enabled != shown)
        {
            edgeFlash.Enabled = shown;
        }
    }
}

using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Tweens;

namespace DuoGates.Game.Core;

/// Frames the end-of-level side view for the window's shape. A tall window looks down the row from high
/// behind the thrower; a wide one comes lower and nearer, its extra width holding the lanes; between the
/// two the pose blends with the aspect. Both ends keep the runners, their stream, the thrower and the
/// whole row in the picture, also when the row has scrolled up to the thrower and while a hit pushes the
/// camera in (the renderer keeps the vertical angle for every window from 9:16 wider).
/// Once the end sequence's camera has arrived it follows this pose: a resize reframes the finale at once,
/// and the pose circles slowly, so the picture never stands still while the lanes gather or the payout waits.
public sealed class SideViewFraming : Component
{
    [EditorField]
    public Vector3 tallPosition = new(-19f, 9.5f, -1f);

    [EditorField]
    public Vector3 tallLookAt = new(2f, 0f, 0f);

    [EditorField]
    public Vector3 widePosition = new(-4f, 9f, -16f);

    [EditorField]
    public Vector3 wideLookAt = new(11f, 0f, 0f);

    [EditorField]
    public float tallAspect = 9f / 16f;

    [EditorField]
    public float wideAspect = 16f / 9f;

    /// The slow circle the followed pose makes in its own plane (right and up), starting where it stands.
    [EditorField]
    public float driftRadius = 0.35f;

    [EditorField]
    public float driftSeconds = 6f;

    /// Where the payout brings the paying sign: this far ahead of the camera, and this far up from the
    /// middle of the picture (1 is its top edge), between the score panel and what opens below it.
    [EditorField]
    public float focusDistance = 24f;

    [EditorField]
    public float focusHeight = 0.25f;

    private float _framedFor = -1f;
    private Vector3 _framed;
    private Node? _camera;
    private float _driftClock;
    private Vector3 _focus;
    private float _focusSeconds;
    private float _focusClock = -1f;
    private float _halfUpTangent = MathF.Tan(MathF.PI / 6f);

    /// The pose's offset from its framing right now; zero until the camera follows.
    public Vector3 Drift { get; private set; }

    /// From now on the camera stands where this pose stands (it is there already when its move has ended)
    /// and moves as the pose moves; offsets other components lay on the camera are kept.
    public void Follow(Node camera)
    {
        _camera = camera;
        var lens = camera.GetComponent<Camera>();
        if (lens is not null)
        {
            _halfUpTangent = MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        }

        _driftClock = 0f;
        Drift = Vector3.Zero;
        Node.Position = _framed;
        camera.Position = Node.Position;
        camera.Rotation = Node.Rotation;
    }

    /// Over the next `seconds` the pose glides, turning not at all, to where the point stands in the middle
    /// of the picture a little above its centre, and stays there (still circling).
    public void Focus(Vector3 point, float seconds)
    {
        _focus = point;
        _focusSeconds = seconds;
        _focusClock = 0f;
    }

    protected override void OnCreate() => Frame();

    protected override void OnUpdate()
    {
        var was = Node.Position;
        Frame();
        if (_camera is null)
        {
            return;
        }

        var dt = Platform.Time.DeltaTime;
        _driftClock += dt;
        var angle = _driftClock / driftSeconds * MathF.Tau;
        Drift = driftRadius * ((MathF.Sin(angle) * Node.Right) + ((1f - MathF.Cos(angle)) * Node.Up));
        Node.Position = _framed + Drift;
        if (_focusClock >= 0f)
        {
            _focusClock += dt;
            var w = Easing.Evaluate(Ease.InOutQuad, MathUtil.Clamp01(_focusClock / _focusSeconds));
            Node.Position = Vector3.Lerp(_framed, FocusedPosition(), w) + Drift;
        }

        // By the pose's own move, not to it, so a push laid on the camera comes off it as it went on.
        _camera.Position += Node.Position - was;
        _camera.Rotation = Node.Rotation;
    }

    // Of the lens's vertical angle, which the window keeps from the portrait shape wider.
    private Vector3 FocusedPosition() =>
        _focus - (focusDistance * (Node.Forward + (focusHeight * _halfUpTangent * Node.Up)));

    private void Frame()
    {
        var screen = Platform.Screen;
        var aspect = (float)screen.PixelWidth / screen.PixelHeight;
        if (aspect == _framedFor)
        {
            return;
        }

        _framedFor = aspect;
        var t = MathUtil.Clamp01((aspect - tallAspect) / (wideAspect - tallAspect));
        _framed = Vector3.Lerp(tallPosition, widePosition, t);
        Node.Position = _framed;
        Node.LookAt(Vector3.Lerp(tallLookAt, wideLookAt, t), Vector3.UnitY);
        Node.Position = _framed + Drift;
    }
}

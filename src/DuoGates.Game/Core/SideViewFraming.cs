using System.Numerics;
using DuoGates.Engine;

namespace DuoGates.Game.Core;

/// Frames the end-of-level side view for the window's shape. A tall window looks down the row from high
/// behind the thrower; a wide one comes lower and nearer, its extra width holding the lanes; between the
/// two the pose blends with the aspect. Both ends keep the runners, their stream, the thrower and the
/// whole row in the picture, also when the row has scrolled up to the thrower and while a hit pushes the
/// camera in (the renderer keeps the vertical angle for every window from 9:16 wider).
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

    private float _framedFor = -1f;

    protected override void OnCreate() => Frame();

    protected override void OnUpdate() => Frame();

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
        Node.Position = Vector3.Lerp(tallPosition, widePosition, t);
        Node.LookAt(Vector3.Lerp(tallLookAt, wideLookAt, t), Vector3.UnitY);
    }
}

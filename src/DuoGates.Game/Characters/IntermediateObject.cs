using System.Collections;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;

namespace DuoGates.Game.Characters;

/// A flying block. Flights between characters are tweens; a throw at a platform flies here, frame by
/// frame, because the platform keeps moving while the ball is in the air. A throw flies as a ball with a
/// short trail of smaller balls behind it; every other flight is a plain block.
public sealed class IntermediateObject : Component
{
    // Distance (in the block's own units) between one trail ball and the next, behind the flight.
    internal const float TrailSpacing = 0.9f;

    /// What to do when the current throw lands.
    public Action? Action;

    /// The block's own mesh: a cube for a transfer, a sphere for a throw.
    [EditorField] public MeshRenderer body = null!;

    /// Smaller balls shown behind a throw, nearest first; hidden on every other flight.
    [EditorField] public List<Node> trail = [];

    private ThrowRoutine _throw = null!;

    protected override void OnCreate() => _throw = new ThrowRoutine(this);

    /// Shows the block as a ball, its trail still folded in until the flight gives it a direction.
    public void ShowAsBall()
    {
        body.Mesh = PrimitiveMesh.Sphere;
        for (var i = 0; i < trail.Count; i++)
        {
            trail[i].LocalPosition = Vector3.Zero;
            trail[i].SetActive(true);
        }
    }

    public void ShowAsBlock()
    {
        body.Mesh = PrimitiveMesh.Cube;
        for (var i = 0; i < trail.Count; i++)
        {
            trail[i].SetActive(false);
        }
    }

    /// A straight, even flight towards where the target is in each frame; it lands one step after arriving.
    /// The routine is the block's own and flies its next throw too; one still flying gets a sibling.
    public IEnumerator<Wait> MoveToPosition(Node target1, float timeToMove)
    {
        if (_throw.Running)
        {
            _throw = new ThrowRoutine(this);
        }

        return _throw.Begin(target1, timeToMove);
    }

    // The trail lies back along the path, never behind the point it was thrown from.
    private void LayTrail(Vector3 path, float along)
    {
        var length = path.Length();
        if (length < 1e-4f)
        {
            return;
        }

        var back = -path / length;
        var flown = length * along / MathF.Max(Node.LocalScale.X, 1e-4f);
        for (var i = 0; i < trail.Count; i++)
        {
            trail[i].LocalPosition = back * MathF.Min(TrailSpacing * (i + 1), flown);
        }
    }

    /// The throw as a routine that can fly again: from where the block is when it starts, a share of the way
    /// to the target's place of the moment per frame, then the landing one step after arriving.
    private sealed class ThrowRoutine : IEnumerator<Wait>
    {
        private readonly IntermediateObject _owner;
        private Node? _target;
        private float _timeToMove;
        private Vector3 _start;
        private float _t;
        private bool _begun;

        public ThrowRoutine(IntermediateObject owner)
        {
            _owner = owner;
        }

        /// Handed to a task and not yet disposed by it.
        public bool Running { get; private set; }

        public Wait Current => Wait.NextFrame;

        object IEnumerator.Current => Current;

        public ThrowRoutine Begin(Node target, float timeToMove)
        {
            _target = target;
            _timeToMove = timeToMove;
            _t = 0f;
            _begun = false;
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            var node = _owner.Node;
            if (!_begun)
            {
                _begun = true;
                _start = node.Position;
            }

            if (!(_t < _timeToMove))
            {
                _owner.Action?.Invoke();
                return false;
            }

            _t += Platform.Time.DeltaTime;
            var c = Math.Clamp(_t / _timeToMove, 0f, 1f);
            var path = _target!.Position - _start;
            node.Position = _start + (path * c);
            _owner.LayTrail(path, c);
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
            _target = null;
            Running = false;
        }
    }
}

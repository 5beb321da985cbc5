using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Tweens;
using DuoGates.Game.Core;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;

namespace DuoGates.Game.Characters;

/// Launches the flying blocks from one pool, announces their landings, and recalls them all when the
/// end sequence starts. A block is either idle in the pool (inactive) or in flight, never both.
public sealed class IntermediateObjectController : Component
{
    [EditorField]
    public Node intermediateObject = null!;

    [EditorField]
    public Node poolObjectsParent = null!;

    private List<Node> _objectsInPool = null!;
    private List<TweenObjectAnims> _intermediateObjectsMoveAnims = null!;
    private List<Node> _activeObjects = null!;

    // The unit each flying block carries, index for index with _activeObjects.
    private List<Vector2> _activeUnits = null!;

    public static IntermediateObjectController Instance { get; private set; } = null!;

    /// Blocks made so far, idle or flying; the pool never shrinks.
    internal int PooledCount => _objectsInPool.Count + _activeObjects.Count;

    internal IReadOnlyList<Node> IdleBlocks => _objectsInPool;

    internal IReadOnlyList<Node> FlyingBlocks => _activeObjects;

    /// The size on its way somewhere: the sum of the units the flying blocks carry.
    internal Vector2 UnitsInFlight
    {
        get
        {
            var sum = Vector2.Zero;
            for (var i = 0; i < _activeUnits.Count; i++)
            {
                sum += _activeUnits[i];
            }

            return sum;
        }
    }

    /// A flight to a character: even in x and z, up to a peak above the higher end, then down onto the end height.
    public void MoveIntermediateObject(Vector3 startPos, Vector3 endPos, float duration, Side goingTo, Vector2 size)
    {
        var obj = TakeFromPool(startPos);

        var peak = MathF.Max(startPos.Y, endPos.Y) + GameController.Config.Amplitude;
        var half = duration * 0.5f;
        var animX = obj.TweenPositionX(endPos.X, duration).SetEase(Ease.Linear);
        var animYp1 = obj.TweenPositionY(peak, half).SetEase(Ease.OutCirc);
        var animYp2 = obj.TweenPositionY(endPos.Y, half).SetDelay(half).SetEase(Ease.InCirc);
        var animZ = obj.TweenPositionZ(endPos.Z, duration).SetEase(Ease.Linear);
        var record = new TweenObjectAnims(animX, animYp1, animYp2, animZ);

        VibrationManager.RaiseVibrationSpecific(HapticKind.LightImpact);
        _intermediateObjectsMoveAnims.Add(record);
        record.SetOnComplete(() =>
        {
            VibrationManager.RaiseVibrationSpecific(HapticKind.LightImpact);
            _intermediateObjectsMoveAnims.Remove(record);
            IntermediateObjectActions.RaiseIntermediateObjectArrivedSuccessfully(size, obj, goingTo);
        });
        ListAsFlying(obj, size);
    }

    /// A throw at a platform; the ball follows the platform's target node as it scrolls.
    public void MoveIntermediateObject(Vector3 startPos, Node endPos, float duration, FinalPlatform platform, Vector2 size)
    {
        var obj = TakeFromPool(startPos);
        var flying = obj.GetComponent<IntermediateObject>()
            ?? throw new InvalidOperationException($"block '{obj.Name}' carries no IntermediateObject");

        flying.ShowAsBall();
        _intermediateObjectsMoveAnims.Add(default);
        VibrationManager.RaiseVibrationSpecific(HapticKind.LightImpact);
        flying.Action = () =>
        {
            VibrationManager.RaiseVibrationSpecific(HapticKind.LightImpact);
            _intermediateObjectsMoveAnims.Remove(default);
            IntermediateObjectActions.RaiseIntermediateObjectFinalPlatformArrivedSuccessfully(size, obj, platform);
        };

        // Listed as flying before the task starts: a throw of no duration lands inside its first step.
        ListAsFlying(obj, size);
        StartTask(flying.MoveToPosition(endPos, duration));
    }

    public bool IsThereAnyIntermediateObjectMoving() => _intermediateObjectsMoveAnims.Count != 0;

    /// Hides every block at once; killed tweens do not complete, so the units in flight reach nobody.
    public void KillTheAnimations()
    {
        for (var i = 0; i < _activeObjects.Count; i++)
        {
            _activeObjects[i].SetActive(false);
            _objectsInPool.Add(_activeObjects[i]);
        }

        _activeObjects.Clear();
        _activeUnits.Clear();
        for (var i = 0; i < _intermediateObjectsMoveAnims.Count; i++)
        {
            _intermediateObjectsMoveAnims[i].KillAllAnims();
        }

        _intermediateObjectsMoveAnims.Clear();
    }

    protected override void OnCreate()
    {
        _objectsInPool = [];
        _intermediateObjectsMoveAnims = [];
        _activeObjects = [];
        _activeUnits = [];
        Instance = this;
    }

    protected override void OnEnable()
    {
        IntermediateObjectActions.IntermediateObjectArrivedSuccessfully += IntermediateObjectArrivedSuccessfully;
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += IntermediateObjectFinalPlatformArrivedSuccessfully;
        GameActions.GameFinishAnimationStarted += GameFinishAnimationStarted;
    }

    protected override void OnDisable()
    {
        IntermediateObjectActions.IntermediateObjectArrivedSuccessfully -= IntermediateObjectArrivedSuccessfully;
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= IntermediateObjectFinalPlatformArrivedSuccessfully;
        GameActions.GameFinishAnimationStarted -= GameFinishAnimationStarted;
    }

    private Node GetObject()
    {
        if (_objectsInPool.Count == 0)
        {
            CreatePoolObject();
        }

        return _objectsInPool[0];
    }

    /// An idle block, shown at the start of its flight.
    private Node TakeFromPool(Vector3 startPos)
    {
        var obj = GetObject();
        obj.Position = startPos;
        obj.GetComponent<IntermediateObject>()?.ShowAsBlock();
        obj.SetActive(true);
        return obj;
    }

    private void ListAsFlying(Node obj, Vector2 size)
    {
        _objectsInPool.Remove(obj);
        _activeObjects.Add(obj);
        _activeUnits.Add(size);
    }

    private void CreatePoolObject()
    {
        var clone = Node.Instantiate(intermediateObject, poolObjectsParent);
        clone.SetActive(false);
        _objectsInPool.Add(clone);
    }

    // An arrival for a node that is not flying (a recalled block, a stray raise) must not list it twice.
    private void ReturnToPool(Node obj)
    {
        var index = _activeObjects.IndexOf(obj);
        if (index < 0)
        {
            return;
        }

        _activeObjects.RemoveAt(index);
        _activeUnits.RemoveAt(index);

        obj.SetActive(false);
        _objectsInPool.Add(obj);
    }

    private void IntermediateObjectArrivedSuccessfully(Vector2 size, Node obj, Side side) => ReturnToPool(obj);

    private void IntermediateObjectFinalPlatformArrivedSuccessfully(Vector2 size, Node obj, FinalPlatform platform) => ReturnToPool(obj);

    private void GameFinishAnimationStarted() => KillTheAnimations();
}

using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Tweens;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;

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

    // Landing callbacks made once and handed out again: a flight that lands puts its own back.
    private readonly Stack<Flight> _spareFlights = new();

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
        record.SetOnComplete(TakeFlight().ToCharacter(obj, size, goingTo, record));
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
        flying.Action = TakeFlight().ToPlatform(obj, size, platform);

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

    // The blocks the busiest moment needs, made while the level loads: both lanes gathering into the middle
    // at the shortest delay, each with a flight's worth in the air. More are still made if ever needed.
    protected override void OnStart()
    {
        var config = GameController.Config;
        var perLane = (int)MathF.Ceiling(config.DurationOfAnimation / MathF.Max(config.DelayMin, 1e-3f)) + 1;
        var count = 2 * perLane;
        _objectsInPool.EnsureCapacity(count);
        _activeObjects.EnsureCapacity(count);
        _activeUnits.EnsureCapacity(count);
        _intermediateObjectsMoveAnims.EnsureCapacity(count);
        _spareFlights.EnsureCapacity(count);
        while (PooledCount < count)
        {
            CreatePoolObject();
            _spareFlights.Push(new Flight(this));
        }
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

    private Flight TakeFlight() => _spareFlights.Count > 0 ? _spareFlights.Pop() : new Flight(this);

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

    /// One flight's landing: what it carries and where to. Its callback is made once with the object, so a
    /// transfer allocates nothing once the first few flights have landed.
    private sealed class Flight
    {
        private readonly IntermediateObjectController _owner;
        private Node? _block;
        private Vector2 _size;
        private Side _goingTo;
        private TweenObjectAnims _anims;
        private FinalPlatform? _platform;

        public Flight(IntermediateObjectController owner)
        {
            _owner = owner;
            ToCharacterLanded = LandOnCharacter;
            ToPlatformLanded = LandOnPlatform;
        }

        private Action ToCharacterLanded { get; }

        private Action ToPlatformLanded { get; }

        public Action ToCharacter(Node block, Vector2 size, Side goingTo, TweenObjectAnims anims)
        {
            _block = block;
            _size = size;
            _goingTo = goingTo;
            _anims = anims;
            return ToCharacterLanded;
        }

        public Action ToPlatform(Node block, Vector2 size, FinalPlatform platform)
        {
            _block = block;
            _size = size;
            _platform = platform;
            return ToPlatformLanded;
        }

        private void LandOnCharacter()
        {
            var (block, size, goingTo) = (_block!, _size, _goingTo);
            VibrationManager.RaiseVibrationSpecific(HapticKind.LightImpact);
            _owner._intermediateObjectsMoveAnims.Remove(_anims);
            Release();
            IntermediateObjectActions.RaiseIntermediateObjectArrivedSuccessfully(size, block, goingTo);
        }

        private void LandOnPlatform()
        {
            var (block, size, platform) = (_block!, _size, _platform!);
            VibrationManager.RaiseVibrationSpecific(HapticKind.LightImpact);
            _owner._intermediateObjectsMoveAnims.Remove(default);
            Release();
            IntermediateObjectActions.RaiseIntermediateObjectFinalPlatformArrivedSuccessfully(size, block, platform);
        }

        // Back to the spares before the landing is announced: whatever the announcement starts may use it.
        private void Release()
        {
            _block = null;
            _platform = null;
            _anims = default;
            _owner._spareFlights.Push(this);
        }
    }
}

using System.Collections;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Animation;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Tweens;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;

namespace DuoGates.Game.Characters;

/// A character: its size (width points, height points), the body that shows it, the sending and receiving
/// of units, and what gates do to it. A character with nothing left is a ghost: hidden, and it gives nothing.
public sealed class CharController : Component
{
    /// Tolerance of the torso fitting, in world units.
    public const float ThresholdOfBodyFixing = 0.01f;

    /// The resource store's name of the good-gate effect.
    public const string GoodEffect = "1";

    /// The resource store's name of the bad-gate effect.
    public const string BadEffect = "0";

    // A size whose squared length is below this counts as (0, 0): a float's nearest to 1e-10.
    private const float EmptySizeSquared = 9.9999994e-11f;

    // A caught block squashes the body a little and back. It is laid on the node the parts hang from, which
    // nothing else scales (the collider on the root keeps its size), and it ends exactly where it started.
    internal const float CatchSquashSeconds = 0.16f;

    private const int FallingPartsAhead = 2;
    private static readonly Vector3 CatchSquash = new(1.1f, 0.88f, 1.1f);

    private static readonly Color GoodFlash = new(0f, 1f, 0f, 1f);
    private static readonly Color BadFlash = new(1f, 0f, 0f, 1f);

    [EditorField]
    public Side sideOfChar;

    [EditorField]
    public Node? handPosition;

    [EditorField]
    public Node lowerBodyPoint = null!;

    [EditorField]
    public Node upperBodyPoint = null!;

    [EditorField]
    public Node cylinderLowerPoint = null!;

    [EditorField]
    public Node cylinderUpPoint = null!;

    [EditorField]
    public Node upperBodyMovePoint = null!;

    [EditorField]
    public Vector3 upperBodyMoveVector;

    [EditorField]
    public Color charColor;

    /// The node the parts hang from; the catch squash scales it.
    [EditorField]
    public Node squashPoint = null!;

    [EditorField]
    public Node? bodyPartRef;

    [EditorField]
    public Node? bodyPartTemplate;

    private List<Node> _partOfChars = null!;
    private List<MeshRenderer> _meshRenderersOfParts = null!;
    private Dictionary<Node, ScaleMode> _transformsOfParts = null!;
    // Lower body minus the mover, in the frame the mover hangs in (the bobbing body), taken at creation.
    private Vector3 _diffVectorForMoveBodyPartAndLowerBody;
    private List<Animator> _animators = null!;
    private readonly List<MeshRenderer> _flashRenderers = [];

    // Renderers in the middle of a flash, with the look they had before it.
    private readonly Dictionary<MeshRenderer, ColorFlash> _flashing = [];
    private readonly Stack<ColorFlash> _spareFlashes = new();
    private readonly List<TweenHandle> _sizeTweens = [];
    private readonly List<FallingPart> _fallingParts = [];
    private TransferRoutine _transfer = null!;
    private Vector3 _restScale;
    private TweenHandle _squash;

    public static int Started { get; } = Animator.StringToHash("GameStarted");

    public Side SideOfChar => sideOfChar;

    public bool CanCharShrinkMore { get; private set; }

    public Vector2 PointOfChar { get; private set; }

    public bool IsCharacterGhostMode { get; private set; }

    internal IReadOnlyList<Node> PartNodes => _partOfChars;

    /// What draws the body: the meshes of its parts.
    internal IReadOnlyList<MeshRenderer> PartRenderers => _meshRenderersOfParts;

    private static GameController ControllerInstance => GameController.Instance;

    private static GameConfig Config => GameController.Config;

    private static float WidthScalingCoefficient => Config.WidthScalingCoefficient;

    private static float MinWidth => Config.MinWidth;

    public IReadOnlyList<TweenHandle> GetAnimCharToAPoint(Vector2 sizeVector, float duration) =>
        GetAnimCharToAPoint(sizeVector.X, sizeVector.Y, duration);

    /// Stretches the parts with the width and lifts the upper body with the height. The caps apply to the
    /// looks only; the size itself keeps the larger numbers. The handles are good until the next call.
    public IReadOnlyList<TweenHandle> GetAnimCharToAPoint(float width, float height, float duration)
    {
        // The targets below are worked out in the body's frame: a squash still running would skew them.
        EndSquash();
        var w = width > Config.MaxWidth ? Config.MaxWidth : width;
        var h = height > Config.MaxHeight ? Config.MaxHeight : height;
        var result = _sizeTweens;
        result.Clear();
        var s = MinWidth + ((w - 1f) * WidthScalingCoefficient);
        foreach (var (part, mode) in _transformsOfParts)
        {
            result.Add(part.TweenLocalScale(Utilities.ScaleModeToVector(mode, s), duration));
        }

        // Worked out and tweened in the frame the mover hangs in: the run bobs that frame, and a target
        // taken in world space at the start would land off by however far the bob moved meanwhile.
        var lift = Config.MinHeight + ((h - 1f) * Config.HeightScalingCoefficient);
        var rest = InMoverFrame(lowerBodyPoint.Position) - _diffVectorForMoveBodyPartAndLowerBody;
        var rise = InMoverFrame(upperBodyMoveVector * lift) - InMoverFrame(Vector3.Zero);
        result.Add(upperBodyMovePoint.TweenLocalPosition(rest + rise, duration));
        return result;
    }

    private Vector3 InMoverFrame(Vector3 world) => upperBodyMovePoint.Parent?.InverseTransformPoint(world) ?? world;

    /// Stops drawing the part meshes; every node stays active.
    public void SetCharToGhostMode()
    {
        for (var i = 0; i < _meshRenderersOfParts.Count; i++)
        {
            _meshRenderersOfParts[i].Enabled = false;
        }

        IsCharacterGhostMode = true;
        CanCharShrinkMore = false;
    }

    public void SetCharToVisibleMode()
    {
        for (var i = 0; i < _meshRenderersOfParts.Count; i++)
        {
            _meshRenderersOfParts[i].Enabled = true;
        }

        IsCharacterGhostMode = false;
        CanCharShrinkMore = false;
    }

    public void CalculateUpperBodyMoveVector() =>
        upperBodyMoveVector = Vector3.Normalize(upperBodyPoint.Position - lowerBodyPoint.Position);

    /// Keeps sending units to `goingTo`, faster the bigger this character is, until stopped or empty. The
    /// routine is this character's own and runs again for the next drag; one still running gets a sibling.
    public IEnumerator<Wait> StartTransfer(Side goingTo)
    {
        if (_transfer.Running)
        {
            _transfer = new TransferRoutine(this);
        }

        return _transfer.Begin(goingTo);
    }

    /// The wait before the next unit: from `DelayMax` for the smallest size down to `DelayMin` for the largest.
    private float TransferDelay()
    {
        var delayMin = Config.DelayMin;
        var delayMax = Config.DelayMax;
        var minScaleForDelay = Config.MinScaleForDelay;
        var maxScaleForDelay = Config.MaxScaleForDelay;
        var s = PointOfChar.X + PointOfChar.Y;
        if (s > maxScaleForDelay)
        {
            s = maxScaleForDelay;
        }
        else if (s < minScaleForDelay)
        {
            s = minScaleForDelay;
        }

        return delayMax - ((s - minScaleForDelay) * ((delayMax - delayMin) / (maxScaleForDelay - minScaleForDelay)));
    }

    /// Sends one unit: one point of each component that has at least one (a piece of a huge one).
    public void TransferOne(Side goingTo)
    {
        if (!CanCharShrinkMore)
        {
            return;
        }

        var start = StartPosition();
        var end = ControllerInstance.CharacterTransforms[goingTo].Position;
        var unit = new Vector2(UnitOf(PointOfChar.X), UnitOf(PointOfChar.Y));
        PlayEvents.RaiseUnitSent(SideOfChar, goingTo, unit, PointOfChar);
        IntermediateStartedToMove(unit, SideOfChar);
        IntermediateObjectController.Instance.MoveIntermediateObject(start, end, Config.DurationOfAnimation, goingTo, unit);
    }

    /// Past this many points a component sends a piece of a hundredth of itself instead of one point:
    /// a runner grown to millions would otherwise hand its size over one point at a time for days, and
    /// the end of the level with it. Below it, as in any ordinary level, a unit is one point.
    private const float HugeSize = 200f;

    private static float UnitOf(float points) =>
        points < 1f ? 0f : points < HugeSize ? 1f : MathF.Floor(points / (HugeSize / 2f));

    /// Throws one ball at a platform: at most `ballPower` of each component, or everything that is left.
    public void TransferOneToPos(FinalPlatform platform, float speed, int ballPower)
    {
        if (!CanCharShrinkMore)
        {
            return;
        }

        var start = StartPosition();
        var b = (float)ballPower;
        var x = PointOfChar.X;
        var y = PointOfChar.Y;
        var unit = x > b || y > b
            ? new Vector2(x > b ? b : 0f, y > b ? b : 0f)
            : new Vector2(MathF.Truncate(x), MathF.Truncate(y));
        PlayEvents.RaiseBallThrown(platform, unit);
        IntermediateStartedToMove(unit, SideOfChar);
        IntermediateObjectController.Instance.MoveIntermediateObject(start, platform.pos, speed, platform, unit);
    }

    protected override void OnCreate()
    {
        _transfer = new TransferRoutine(this);
        CanCharShrinkMore = sideOfChar != Side.Middle;
        _meshRenderersOfParts = [];
        var parts = Node.GetComponentsInChildren<CharPart>();
        _partOfChars = new List<Node>(parts.Count);
        _transformsOfParts = new Dictionary<Node, ScaleMode>(parts.Count);
        for (var i = 0; i < parts.Count; i++)
        {
            _partOfChars.Add(parts[i].Node);
        }

        for (var i = 0; i < _partOfChars.Count; i++)
        {
            _meshRenderersOfParts.AddRange(_partOfChars[i].GetComponentsInChildren<MeshRenderer>());
        }

        for (var i = 0; i < parts.Count; i++)
        {
            _transformsOfParts[parts[i].Node] = parts[i].Mode;
        }

        _diffVectorForMoveBodyPartAndLowerBody = InMoverFrame(lowerBodyPoint.Position) - upperBodyMovePoint.LocalPosition;
        _animators = Node.GetComponentsInChildren<Animator>();
        _restScale = squashPoint.LocalScale;
    }

    protected override void OnEnable()
    {
        GameActions.GameStarted += GameStarted;
        if (sideOfChar != Side.Boss)
        {
            IntermediateObjectActions.IntermediateObjectArrivedSuccessfully += IntermediateObjectArrivedSuccessfully;
            GameActions.NormalObstacleColl += NormalObstacleColl;
        }
    }

    protected override void OnDisable()
    {
        GameActions.GameStarted -= GameStarted;
        if (sideOfChar != Side.Boss)
        {
            IntermediateObjectActions.IntermediateObjectArrivedSuccessfully -= IntermediateObjectArrivedSuccessfully;
            GameActions.NormalObstacleColl -= NormalObstacleColl;
        }
    }

    protected override void OnStart()
    {
        if (sideOfChar == Side.Middle)
        {
            PointOfChar = Vector2.Zero;
            SetCharToGhostMode();
        }
        else
        {
            PointOfChar = Config.StartPoint;
        }

        var handles = GetAnimCharToAPoint(PointOfChar, 0.5f);
        for (var i = 0; i < handles.Count; i++)
        {
            handles[i].Complete();
        }

        MakeFlashesAhead();

        // Blades only meet the lane runners: two parts each, made while the level loads.
        if (sideOfChar is Side.Left or Side.Right && bodyPartTemplate is not null)
        {
            while (_fallingParts.Count < FallingPartsAhead)
            {
                MakeFallingPart();
            }
        }
    }

    // A flash per renderer, made while the level loads rather than at the first gate.
    private void MakeFlashesAhead()
    {
        _flashRenderers.Clear();
        Node.GetComponentsInChildren(_flashRenderers);
        var count = _flashRenderers.Count;
        _flashing.EnsureCapacity(count);
        _spareFlashes.EnsureCapacity(count);
        for (var i = _spareFlashes.Count; i < count; i++)
        {
            _spareFlashes.Push(new ColorFlash(this));
        }
    }

    /// Fits the torso cylinder between the lower and the upper body by its z scale.
    protected override void OnUpdate() =>
        new TorsoFitting(lowerBodyPoint, upperBodyPoint, cylinderLowerPoint, cylinderUpPoint).Fit(ThresholdOfBodyFixing);

    /// Turns the lower body to face the upper body, so that next frame's fitting stretches along that line.
    protected override void OnLateUpdate() => lowerBodyPoint.LookAt(upperBodyPoint.Position, Vector3.UnitY);

    private Vector3 StartPosition() => sideOfChar == Side.Middle && handPosition is not null
        ? handPosition.Position
        : ControllerInstance.CharacterTransforms[SideOfChar].Position;

    private void IntermediateStartedToMove(Vector2 unit, Side side)
    {
        if (side != SideOfChar)
        {
            return;
        }

        PointOfChar -= unit;
        if (PointOfChar.X < 0f || PointOfChar.Y < 0f || (PointOfChar.X == 0f && PointOfChar.Y == 0f))
        {
            GetAnimCharToAPoint(0f, 0f, Config.ScalingAnimationDuration);
            CanCharShrinkMore = false;
            SetCharToGhostMode();
            PlayEvents.RaiseGhostChanged(SideOfChar, true);
        }
        else
        {
            GetAnimCharToAPoint(PointOfChar, Config.ScalingAnimationDuration);
        }
    }

    private void IntermediateObjectArrivedSuccessfully(Vector2 size, Node obj, Side side)
    {
        if (side != SideOfChar)
        {
            return;
        }

        if (PointOfChar.LengthSquared() < EmptySizeSquared)
        {
            SetCharToVisibleMode();
            PlayEvents.RaiseGhostChanged(SideOfChar, false);
        }

        CanCharShrinkMore = true;
        PointOfChar += size;
        GetAnimCharToAPoint(PointOfChar, Config.ScalingAnimationDuration);

        // Started after the size tween, which ended any squash before it: a catch never stacks on one.
        _squash = squashPoint.TweenLocalScale(_restScale * CatchSquash, CatchSquashSeconds / 2f)
            .SetEase(Ease.OutQuad)
            .SetLoops(2, LoopType.Yoyo);
    }

    private void EndSquash()
    {
        if (_squash.IsPlaying)
        {
            _squash.Kill();
            squashPoint.LocalScale = _restScale;
        }
    }

    private void NormalObstacleColl(NormalObstacleObject obstacle, CharController character)
    {
        if (character != this)
        {
            return;
        }

        var before = PointOfChar;
        PointOfChar = Utilities.NormalObstacleToPoint(obstacle.Type, PointOfChar, obstacle.ObstaclePoint);
        var ghost = PointOfChar.X < 0f || PointOfChar.Y < 0f;
        if (ghost)
        {
            GetAnimCharToAPoint(0f, 0f, Config.ScalingAnimationDuration);
            PointOfChar = Vector2.Zero;
            SetCharToGhostMode();
        }
        else
        {
            if (obstacle.Type == NormalObstacleType.PartRemover)
            {
                DropPart();
            }

            GetAnimCharToAPoint(PointOfChar, Config.ScalingAnimationDuration);
        }

        var tag = obstacle.Node.Tag;
        if (tag == SceneTags.Good)
        {
            GateFeedback(SoundTypes.Good, GoodFlash, GoodEffect);
        }
        else if (tag == SceneTags.Bad)
        {
            GateFeedback(SoundTypes.Wrong, BadFlash, BadEffect);
        }

        PlayEvents.RaiseGatePassed(this, obstacle, before, PointOfChar);
        if (ghost)
        {
            PlayEvents.RaiseGhostChanged(SideOfChar, true);
        }
    }

    /// A half-height copy of the reference part is knocked off backwards and up, spinning.
    private void DropPart()
    {
        var reference = bodyPartRef ?? throw new InvalidOperationException($"character '{Node.Name}' has no bodyPartRef");
        var s = reference.LossyScale;
        TakeFallingPart().Drop(
            reference.Position,
            reference.Rotation,
            new Vector3(s.X, 0.5f * s.Y, s.Z),
            new Vector3(-400f, 200f, 0f),
            new Vector3(250f, 150f, 140f));
    }

    // A part that has fallen out of sight, or a new copy of the template when all are still falling.
    private FallingPart TakeFallingPart()
    {
        for (var i = 0; i < _fallingParts.Count; i++)
        {
            if (!_fallingParts[i].Falling)
            {
                return _fallingParts[i];
            }
        }

        return MakeFallingPart();
    }

    private FallingPart MakeFallingPart()
    {
        var template = bodyPartTemplate ?? throw new InvalidOperationException($"character '{Node.Name}' has no bodyPartTemplate");
        var part = Node.Instantiate(template).GetComponent<FallingPart>()
            ?? throw new InvalidOperationException($"falling part '{template.Name}' carries no FallingPart");
        part.Node.SetActive(false);
        _fallingParts.Add(part);
        return part;
    }

    private void GateFeedback(SoundTypes sound, Color flash, string effect)
    {
        SoundManager.RaisePlaySpecificSound(sound);
        VibrationManager.RaiseVibrationSpecific(HapticKind.MediumImpact);
        _flashRenderers.Clear();
        Node.GetComponentsInChildren(_flashRenderers);
        for (var i = 0; i < _flashRenderers.Count; i++)
        {
            Flash(_flashRenderers[i], flash);
        }

        EffectPool.Instance.Play(effect, upperBodyPoint.Position);
    }

    /// There and back: from the renderer's own colour to the flash colour and back, then the renderer's
    /// own look again. Starting from the character's colour on every renderer would leave the eyes, the
    /// head and a painted skin in the body colour for good.
    private void Flash(MeshRenderer renderer, Color flash)
    {
        // A flash over a flash starts again from the look before the first one.
        if (!_flashing.TryGetValue(renderer, out var running))
        {
            running = _spareFlashes.Count > 0 ? _spareFlashes.Pop() : new ColorFlash(this);
            running.Begin(renderer);
            _flashing[renderer] = running;
        }

        running.Tween.Kill();
        running.Current = running.Shown;
        running.Tween = Platform.Tweens.To(running.Get, running.Set, flash, Config.ColorChangeAnimDuration)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(running.Done);
    }

    private void GameStarted()
    {
        if (sideOfChar is not (Side.Left or Side.Right))
        {
            return;
        }

        for (var i = 0; i < _animators.Count; i++)
        {
            _animators[i].SetBool(Started, true);
        }
    }

    /// One renderer's flash: the look to go back to, and the tween's callbacks made once, so that gate
    /// hits allocate nothing once a few flashes have run.
    private sealed class ColorFlash
    {
        private readonly CharController _owner;
        private MeshRenderer? _renderer;
        private string? _property;
        private Color _override;

        public ColorFlash(CharController owner)
        {
            _owner = owner;
            Get = () => Current;
            Set = c =>
            {
                Current = c;
                _renderer?.SetColorOverride("_BaseColor", c);
            };
            Done = Finish;
        }

        public Func<Color> Get { get; }

        public Action<Color> Set { get; }

        public Action Done { get; }

        public Color Current { get; set; }

        public Color Shown { get; private set; }

        public TweenHandle Tween { get; set; }

        public void Begin(MeshRenderer renderer)
        {
            _renderer = renderer;
            _property = renderer.OverrideProperty;
            _override = renderer.OverrideColor;
            Shown = renderer.EffectiveColor;
            Tween = default;
        }

        private void Finish()
        {
            if (_renderer is not { } renderer)
            {
                return;
            }

            _owner._flashing.Remove(renderer);
            if (_property is null)
            {
                renderer.ClearColorOverride();
            }
            else
            {
                renderer.SetColorOverride(_property, _override);
            }

            _renderer = null;
            _owner._spareFlashes.Push(this);
        }
    }

    /// The sending loop as a routine that can run again: while the character can give, send one unit and
    /// wait. A compiler-made iterator is a new object per drag; this one is made once per character.
    private sealed class TransferRoutine : IEnumerator<Wait>
    {
        private readonly CharController _owner;
        private Side _goingTo;

        public TransferRoutine(CharController owner)
        {
            _owner = owner;
        }

        /// Handed to a task and not yet disposed by it.
        public bool Running { get; private set; }

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public TransferRoutine Begin(Side goingTo)
        {
            _goingTo = goingTo;
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            if (!_owner.CanCharShrinkMore)
            {
                return false;
            }

            _owner.TransferOne(_goingTo);
            Current = Wait.Seconds(_owner.TransferDelay());
            return true;
        }

        public void Reset() => throw new NotSupportedException();

        public void Dispose() => Running = false;
    }
}

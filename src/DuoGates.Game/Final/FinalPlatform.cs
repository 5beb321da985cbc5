using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.Tweens;
using DuoGates.Game.Core;
using DuoGates.Game.Events;
using DuoGates.Game.Feedback;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Final;

/// One multiplier platform of the final stretch. A ball landing on it marks it hit, splashes the
/// thrower's colour, fades its coloured parts to white then green and knocks its racket over.
public sealed class FinalPlatform : Component
{
    public const string ColorProperty = "_BaseColor";

    private static readonly Color HitGreen = new(0f, 1f, 0f, 1f);

    // Each hit swells the platform a little and back, so the one that will pay is the one seen growing last.
    internal const float HitPulseScale = 1.15f;
    internal const float HitPulseSeconds = 0.24f;

    // The paying platform's body rises and widens over its neighbours; its sign swells and turns gold.
    internal static readonly Vector3 PayingBodyScale = new(1.12f, 1.8f, 1.12f);
    internal const float PayingSignScale = 1.7f;
    internal const float PayingSeconds = 0.35f;
    internal static readonly Color PayingSignColor = Color.FromBytes(255, 214, 10);

    // The splash blooms from this fraction of its size.
    private const float SplashBloomFrom = 0.4f;
    private const float SplashBloomSeconds = 0.18f;

    public float multiplier;
    public bool gotHit;
    [EditorField] public Node racket = null!;

    /// The point balls fly to: the racket's first child, set by the layout.
    public Node pos = null!;

    private Vector3 _cachedRacketDiff;
    private Vector3 _restScale;
    private Vector3 _splashScale;
    private TweenHandle _hitPulse;
    private ColorChain[] _chains = [];

    [EditorField] public List<MeshRenderer> colorfulItems = [];
    public Color colorfulItemColor;
    [EditorField] public Node splash = null!;

    /// The slab, rails and splash: what grows on the paying platform.
    [EditorField] public Node body = null!;

    /// The multiplier sign, kept square to the screen.
    [EditorField] public OutlinedLabel? sign;

    public Node SelfPos => Node;

    protected override void OnCreate()
    {
        _cachedRacketDiff = racket.Position - Node.Position;
        _restScale = Node.LocalScale;
        _splashScale = splash.LocalScale;
        _chains = new ColorChain[colorfulItems.Count];
        for (var i = 0; i < _chains.Length; i++)
        {
            _chains[i] = new ColorChain(this, colorfulItems[i]);
        }
    }

    /// Ends a running hit pulse at the platform's own scale, so a pulse laid on after it starts from there.
    internal void StopHitPulse()
    {
        _hitPulse.Kill();
        Node.LocalScale = _restScale;
    }

    /// Marks this platform as the one that pays: its body rises over its neighbours and its sign grows gold.
    internal void ShowPaying()
    {
        body.TweenLocalScale(Vector3.Multiply(body.LocalScale, PayingBodyScale), PayingSeconds).SetEase(Ease.OutBack);
        if (sign is not null)
        {
            sign.Show(sign.Text, PayingSignColor, 1f);
            sign.Node.TweenLocalScale(sign.Node.LocalScale * PayingSignScale, PayingSeconds).SetEase(Ease.OutBack);
        }
    }

    protected override void OnLateUpdate() => sign?.FaceViewer();

    protected override void OnEnable()
    {
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully += IntermediateObjectFinalPlatformArrivedSuccessfully;
    }

    protected override void OnDisable()
    {
        IntermediateObjectActions.IntermediateObjectFinalPlatformArrivedSuccessfully -= IntermediateObjectFinalPlatformArrivedSuccessfully;
    }

    protected override void OnUpdate()
    {
        // Once knocked over, the racket has no parent; it follows the platform by hand.
        if (gotHit)
        {
            racket.Position = Node.Position + _cachedRacketDiff;
        }
    }

    private void IntermediateObjectFinalPlatformArrivedSuccessfully(Vector2 size, Node obj, FinalPlatform platform)
    {
        if (platform != this)
        {
            return;
        }

        gotHit = true;

        splash.SetActive(true);
        var sprite = splash.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.Color = GameController.Instance.CharacterControllers[Side.Middle].charColor;
        }

        splash.Rotate(Vector3.UnitZ, Platform.Random.Range(0, 90), Space.Self);
        splash.LocalScale = _splashScale * SplashBloomFrom;
        splash.TweenLocalScale(_splashScale, SplashBloomSeconds).SetEase(Ease.OutBack);

        // A second hit restarts the pulse from the rest scale rather than stacking on a swollen one.
        StopHitPulse();
        _hitPulse = Node.TweenLocalScale(_restScale * HitPulseScale, HitPulseSeconds / 2f)
            .SetEase(Ease.OutQuad)
            .SetLoops(2, LoopType.Yoyo);

        SoundManager.RaisePlaySpecificSound(SoundTypes.Tabela);

        var config = GameController.Config;
        for (var i = 0; i < _chains.Length; i++)
        {
            _chains[i].Start(colorfulItemColor, config.GoingWhiteAnimDuration, config.GoingGreenAnimDuration);
        }

        racket.SetParent(null, keepWorldPose: true);
        racket.TweenRotation(MathUtil.Euler(-90f, -90f, 0f), config.RacketAnimation).SetEase(Ease.OutBounce);
    }

    /// One coloured part's fade to white, then to green. Its tween callbacks are made with the platform, so
    /// a hit allocates nothing; a hit over a running fade starts it again from the part's own colour.
    private sealed class ColorChain
    {
        private readonly FinalPlatform _owner;
        private readonly Func<Color> _get;
        private readonly Action<Color> _set;
        private readonly Action _toGreen;
        private Color _current;
        private float _greenSeconds;
        private TweenHandle _tween;

        public ColorChain(FinalPlatform owner, MeshRenderer renderer)
        {
            _owner = owner;
            _get = () => _current;
            _set = c =>
            {
                _current = c;
                renderer.SetColorOverride(ColorProperty, c);
            };
            _toGreen = () => _tween = Platform.Tweens.To(_get, _set, HitGreen, _greenSeconds).SetTarget(_owner.Node);
        }

        public void Start(Color from, float whiteSeconds, float greenSeconds)
        {
            _tween.Kill();
            _current = from;
            _greenSeconds = greenSeconds;
            _tween = Platform.Tweens.To(_get, _set, Color.White, whiteSeconds).SetTarget(_owner.Node).OnComplete(_toGreen);
        }
    }
}

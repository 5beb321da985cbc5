using DuoGates.Engine;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.UI;

namespace DuoGates.Game.Scene;

/// What the scene builders hand to each other while the game scene is put together. The level builder
/// runs first and fills the nodes and components that the later builders hang their parts on; reading one
/// before it was set is a builder-order mistake and says which member it was.
public sealed class SceneContext
{
    private Node? camera;
    private Node? cameraSideView;
    private Node? leftSide;
    private Node? rightSide;
    private Node? middleSide;
    private CharController? left;
    private CharController? right;
    private CharController? middle;
    private CharController? boss;
    private GameController? gameController;
    private Node? startScreenExtras;
    private ScreenFlow? flow;
    private IReadOnlyList<Node>? startControls;

    public SceneContext(World world, GameAssets assets, Node level, Node canvas)
    {
        World = world;
        Assets = assets;
        Level = level;
        Canvas = canvas;
        Palette = new ScenePalette();
    }

    public World World { get; }

    /// The game's assets, read once per start.
    public GameAssets Assets { get; }

    public GameConfig Config => Assets.Config;

    /// Root of the 3D scene.
    public Node Level { get; }

    /// Root of the interface: a Canvas of 540 x 960 pixels, origin bottom-left.
    public Node Canvas { get; }

    public ScenePalette Palette { get; }

    public Node Camera { get => camera ?? throw NotBuilt(nameof(Camera)); set => camera = value; }

    /// Where the camera goes for the end of the level: beside the track, looking across it.
    public Node CameraSideView { get => cameraSideView ?? throw NotBuilt(nameof(CameraSideView)); set => cameraSideView = value; }

    public Node LeftSide { get => leftSide ?? throw NotBuilt(nameof(LeftSide)); set => leftSide = value; }

    public Node RightSide { get => rightSide ?? throw NotBuilt(nameof(RightSide)); set => rightSide = value; }

    public Node MiddleSide { get => middleSide ?? throw NotBuilt(nameof(MiddleSide)); set => middleSide = value; }

    public CharController Left { get => left ?? throw NotBuilt(nameof(Left)); set => left = value; }

    public CharController Right { get => right ?? throw NotBuilt(nameof(Right)); set => right = value; }

    public CharController Middle { get => middle ?? throw NotBuilt(nameof(Middle)); set => middle = value; }

    /// The boss character; the final-stretch builder places it at the wall.
    public CharController Boss { get => boss ?? throw NotBuilt(nameof(Boss)); set => boss = value; }

    public Node BossNode => Boss.Node;

    public GameController GameController { get => gameController ?? throw NotBuilt(nameof(GameController)); set => gameController = value; }

    /// A row on the start screen (top-left) where the mini-game buttons go; set by the interface builder.
    public Node StartScreenExtras { get => startScreenExtras ?? throw NotBuilt(nameof(StartScreenExtras)); set => startScreenExtras = value; }

    /// The stack of screens the later builders put theirs on; set by the interface builder.
    public ScreenFlow Flow { get => flow ?? throw NotBuilt(nameof(Flow)); set => flow = value; }

    /// What a screen opened over the start screen hides; set by the interface builder.
    public IReadOnlyList<Node> StartControls { get => startControls ?? throw NotBuilt(nameof(StartControls)); set => startControls = value; }

    private static InvalidOperationException NotBuilt(string member) =>
        new($"scene: '{member}' was read before the builder that makes it ran");
}

using DuoGates.Engine;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Progress;

namespace DuoGates.Game.Scene;

/// The one scene of the game, built in code: every builder adds its area, in an order where later
/// builders may hang their parts on what earlier ones made. Hooks run only after the whole build.
public sealed class GameScene : ISceneDefinition
{
    public const int Index = 0;

    public const float CanvasWidth = 540f;

    public const float CanvasHeight = 960f;

    /// Reads and checks every asset once; a bad one stops here, before any scene is built.
    public GameScene(string assetDirectory)
        : this(GameAssets.Load(assetDirectory))
    {
    }

    /// A scene over assets already read (tests and tools derive variants with `with`).
    public GameScene(GameAssets assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        Assets = assets;
    }

    public GameAssets Assets { get; }

    public GameConfig Config => Assets.Config;

    /// The Assets folder copied next to the program.
    public static string DefaultAssetDirectory => ShippedFiles.AssetFolder;

    /// Starts painting the interface's pictures on worker threads, so a window can open meanwhile: they
    /// are most of the first build's time. The build paints whatever is not ready yet itself.
    public void PaintPicturesAhead()
    {
        var skins = Assets.Skins;
        foreach (var card in InterfaceSprites.CardsAhead)
        {
            _ = Task.Run(() => _ = card());
        }

        _ = Task.Run(() => _ = InterfaceSprites.PaintAhead());
        _ = Task.Run(() => _ = MiniGameSprites.PaintAhead());
        _ = Task.Run(() =>
        {
            foreach (var skin in skins)
            {
                _ = InterfaceSprites.SkinPicture(skin);
            }
        });
    }

    public void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var level = world.CreateNode("Level");
        var canvas = world.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var rect = canvas.AddComponent<RectTransform>();
        rect.Size = new System.Numerics.Vector2(CanvasWidth, CanvasHeight);
        rect.Pivot = System.Numerics.Vector2.Zero;

        var ctx = new SceneContext(world, Assets, level, canvas);
        LevelBuilder.Build(ctx);
        GateFieldBuilder.Build(ctx);
        FinalStretchBuilder.Build(ctx);
        InterfaceBuilder.Build(ctx);
        MiniGameBuilder.Build(ctx);
    }
}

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

    /// Loads and checks the tuning once; a bad asset stops here, before any scene is built.
    public GameScene(string assetDirectory)
        : this(assetDirectory, GameConfigAsset.Load(Path.Combine(assetDirectory, GameConfigAsset.FileName)))
    {
    }

    /// A scene with a tuning of its own (tests, tools); the other assets still come from the folder.
    public GameScene(string assetDirectory, GameConfig config)
    {
        AssetDirectory = assetDirectory;
        Config = config;
    }

    public string AssetDirectory { get; }

    public GameConfig Config { get; }

    /// The Assets folder copied next to the program.
    public static string DefaultAssetDirectory => Path.Combine(AppContext.BaseDirectory, "Assets");

    /// Starts painting the interface's pictures on worker threads, so a window can open meanwhile: they
    /// are most of the first build's time. The build paints whatever is not ready yet itself.
    public void PaintPicturesAhead()
    {
        var skinsFile = Path.Combine(AssetDirectory, SkinsAsset.FileName);
        _ = Task.Run(() => _ = InterfaceSprites.PaintAhead());
        _ = Task.Run(() => _ = MiniGameSprites.PaintAhead());
        _ = Task.Run(() =>
        {
            try
            {
                foreach (var skin in SkinsAsset.Load(skinsFile))
                {
                    _ = InterfaceSprites.SkinPicture(skin);
                }
            }
            catch (AssetException)
            {
                // The build reads the same file and says what is wrong with it.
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

        var ctx = new SceneContext(world, AssetDirectory, Config, level, canvas);
        LevelBuilder.Build(ctx);
        GateFieldBuilder.Build(ctx);
        FinalStretchBuilder.Build(ctx);
        InterfaceBuilder.Build(ctx);
        MiniGameBuilder.Build(ctx);
    }
}

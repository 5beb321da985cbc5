using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Feedback;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Progress;

namespace DuoGates.Game.Scene;

/// The track, the camera, the four characters, the flying blocks and the level's controllers.
/// +x is the way of travel: gates come from +x towards the characters, and the camera looks along +x.
public static class LevelBuilder
{
    /// Lanes lie either side of the track's centre line: looking down +x, +z is on the left of the screen.
    public const float LaneOffset = 2f;

    public const float LaneWidth = 2.8f;

    /// How far the track runs ahead of the characters.
    public const float TrackLength = 400f;

    public static void Build(SceneContext ctx)
    {
        var world = ctx.World;
        var level = ctx.Level;
        var palette = ctx.Palette;

        BuildCamera(ctx);
        BuildTrack(ctx);

        // Templates sit under an inactive holder: their clones come out active, the originals never run.
        var templates = world.CreateNode("Templates", level);
        templates.SetActive(false);
        var fallingPart = Template(templates, new MeshPart("Falling part", PrimitiveMesh.Capsule, palette.FallingPart));
        fallingPart.AddComponent<Rigidbody>();
        fallingPart.AddComponent<FallingPart>();
        world.Services.Resources.Register(CharController.GoodEffect, Effect(templates, "Good effect", palette.GoodEffect));
        world.Services.Resources.Register(CharController.BadEffect, Effect(templates, "Bad effect", palette.BadEffect));

        // Looking down +x, world +z is on the screen's left: the left runner stands there.
        ctx.LeftSide = Anchor(world, level, "Left side", new Vector3(0f, 0f, LaneOffset));
        ctx.RightSide = Anchor(world, level, "Right side", new Vector3(0f, 0f, -LaneOffset));
        ctx.MiddleSide = Anchor(world, level, "Middle side", new Vector3(-1f, 0f, 0f));
        ctx.Left = CharacterBuilder.Build(ctx, Side.Left, ctx.LeftSide, fallingPart);
        ctx.Right = CharacterBuilder.Build(ctx, Side.Right, ctx.RightSide, fallingPart);
        ctx.Middle = CharacterBuilder.Build(ctx, Side.Middle, ctx.MiddleSide, fallingPart);
        ctx.Boss = CharacterBuilder.Build(ctx, Side.Boss, level, fallingPart);
        FeedbackBuilder.SizeLabelFor(ctx, ctx.Left, showsGhost: true);
        FeedbackBuilder.SizeLabelFor(ctx, ctx.Right, showsGhost: true);
        FeedbackBuilder.SizeLabelFor(ctx, ctx.Middle);
        FeedbackBuilder.GhostLookFor(ctx, ctx.Left, palette.LeftGhost);
        FeedbackBuilder.GhostLookFor(ctx, ctx.Right, palette.RightGhost);
        FeedbackBuilder.HitPush(ctx);

        var block = Template(templates, new MeshPart("Block", PrimitiveMesh.Cube, palette.Block) { Scale = new(0.45f, 0.45f, 0.45f) });
        var flyer = block.AddComponent<IntermediateObject>();
        flyer.body = block.GetComponent<MeshRenderer>()!;
        for (var i = 0; i < 3; i++)
        {
            var size = 0.7f - (0.18f * i);
            var ball = Shapes.Mesh(block, new MeshPart("Trail" + i, PrimitiveMesh.Sphere, palette.Block) { Scale = new(size, size, size) });
            ball.Node.SetActive(false);
            flyer.trail.Add(ball.Node);
        }
        var controllers = world.CreateNode("Controllers", level);
        var flights = controllers.AddComponent<IntermediateObjectController>();
        flights.intermediateObject = block;
        flights.poolObjectsParent = world.CreateNode("Blocks", level);

        var game = controllers.AddComponent<GameController>();
        game.config = ctx.Config;
        game.alongAxis = Axis.X;
        game.characters = [ctx.Left.Node, ctx.Right.Node, ctx.Middle.Node, ctx.Boss.Node];
        game.leftSide = ctx.LeftSide;
        game.rightSide = ctx.RightSide;
        game.middleSide = ctx.MiddleSide;
        game.cameraTransform = ctx.Camera;
        game.cameraSideView = ctx.CameraSideView;
        ctx.GameController = game;

        controllers.AddComponent<EffectPool>().effects = [CharController.GoodEffect, CharController.BadEffect];
        FeedbackBuilder.GatePopups(ctx, controllers);
        FeedbackBuilder.SawPieces(ctx, level);
        controllers.AddComponent<MoneySystem>();
        controllers.AddComponent<ScoreSystem>();
    }

    private static void BuildCamera(SceneContext ctx)
    {
        var world = ctx.World;
        var camera = world.CreateNode("Camera", ctx.Level);
        camera.Position = new Vector3(-9f, 6.5f, 0f);
        camera.LookAt(new Vector3(7f, 0f, 0f), Vector3.UnitY);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 60f;
        lens.Near = 0.1f;
        lens.Far = 300f;
        lens.ClearColor = ScenePalette.Sky;
        ctx.Camera = camera;

        // The end of the level is watched from behind the thrower, high and to one side, so the whole row of
        // platforms recedes up the screen towards the wall; how high and how near follows the window's shape.
        var side = world.CreateNode("Camera side view", ctx.Level);
        var framing = side.AddComponent<SideViewFraming>();

        // Placed now too: the final stretch stands its signs on the side away from this camera.
        side.Position = framing.tallPosition;
        ctx.CameraSideView = side;
    }

    private static void BuildTrack(SceneContext ctx)
    {
        var world = ctx.World;
        var palette = ctx.Palette;
        var track = world.CreateNode("Track", ctx.Level);
        var middle = (TrackLength * 0.5f) - 30f;

        // The plane mesh is 10 x 10: scale it to the track's length and a wide field either side.
        Shapes.Mesh(track, new MeshPart("Grass", PrimitiveMesh.Plane, palette.Grass) { At = new(middle, -0.02f, 0f), Scale = new(TrackLength / 10f, 1f, 8f) });
        Shapes.Mesh(track, new MeshPart("Ground", PrimitiveMesh.Plane, palette.Ground) { At = new(middle, -0.01f, 0f), Scale = new(TrackLength / 10f, 1f, 1.05f) });
        Shapes.Mesh(track, new MeshPart("Left lane", PrimitiveMesh.Cube, palette.LeftLane) { At = new(middle, 0f, LaneOffset), Scale = new(TrackLength, 0.02f, LaneWidth) });
        Shapes.Mesh(track, new MeshPart("Right lane", PrimitiveMesh.Cube, palette.RightLane) { At = new(middle, 0f, -LaneOffset), Scale = new(TrackLength, 0.02f, LaneWidth) });
        Shapes.Mesh(track, new MeshPart("Centre line", PrimitiveMesh.Cube, palette.Rail) { At = new(middle, 0.012f, 0f), Scale = new(TrackLength, 0.02f, 0.08f) });
        BuildDashes(world, track, palette);
        var edge = LaneOffset + (LaneWidth * 0.5f) + 0.1f;
        Shapes.Mesh(track, new MeshPart("Left rail", PrimitiveMesh.Cube, palette.Rail) { At = new(middle, 0.1f, edge), Scale = new(TrackLength, 0.2f, 0.2f) });
        Shapes.Mesh(track, new MeshPart("Right rail", PrimitiveMesh.Cube, palette.Rail) { At = new(middle, 0.1f, -edge), Scale = new(TrackLength, 0.2f, 0.2f) });
        SceneryBuilder.Build(ctx, track, edge + 1.9f);
    }

    /// White dashes on the centre line that scroll with the level.
    private static void BuildDashes(World world, Node track, ScenePalette palette)
    {
        const float spacing = 5f;
        const float behind = -15f;
        const int count = 40;
        var holder = world.CreateNode("Dashes", track);
        var scroller = holder.AddComponent<TrackDashes>();
        scroller.behindX = behind;
        scroller.loopLength = spacing * count;
        for (var i = 0; i < count; i++)
        {
            var dash = Shapes.Mesh(holder, new MeshPart("Dash", PrimitiveMesh.Cube, palette.LaneLine)
            {
                At = new(behind + (i * spacing), 0.02f, 0f),
                Scale = new(2f, 0.02f, 0.18f),
            });
            scroller.dashes.Add(dash.Node);
        }
    }

    private static Node Anchor(World world, Node parent, string name, Vector3 at)
    {
        var node = world.CreateNode(name, parent);
        node.Position = at;
        return node;
    }

    /// A template mesh: cloned at run time, so it throws its own shadow blob wherever the clone goes.
    private static Node Template(Node parent, MeshPart look) => Shapes.Mesh(parent, look with { CastsBlob = true }).Node;

    /// A small burst of four cubes around a sphere, in the effect's colour.
    private static Node Effect(Node parent, string name, Material material)
    {
        var root = parent.World.CreateNode(name, parent);
        root.AddComponent<EffectPop>();
        Template(root, new MeshPart("Core", PrimitiveMesh.Sphere, material) { Scale = new(0.5f, 0.5f, 0.5f) });
        for (var i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI * 0.5f;
            Template(root, new MeshPart("Bit", PrimitiveMesh.Cube, material)
            {
                At = new(0f, 0.6f * MathF.Sin(angle), 0.6f * MathF.Cos(angle)),
                Scale = new(0.2f, 0.2f, 0.2f),
                Euler = new(45f, 0f, 45f),
            });
        }

        return root;
    }
}

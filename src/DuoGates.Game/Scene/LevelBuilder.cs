using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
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
        var fallingPart = Template(world, templates, "Falling part", PrimitiveMesh.Capsule, palette.FallingPart, Vector3.One);
        fallingPart.AddComponent<Rigidbody>();
        world.Services.Resources.Register("1", Effect(world, templates, "Good effect", palette.GoodEffect));
        world.Services.Resources.Register("0", Effect(world, templates, "Bad effect", palette.BadEffect));

        // Looking down +x, world +z is on the screen's left: the left runner stands there.
        ctx.LeftSide = Anchor(world, level, "Left side", new Vector3(0f, 0f, LaneOffset));
        ctx.RightSide = Anchor(world, level, "Right side", new Vector3(0f, 0f, -LaneOffset));
        ctx.MiddleSide = Anchor(world, level, "Middle side", new Vector3(-1f, 0f, 0f));
        ctx.Left = CharacterBuilder.Build(ctx, Side.Left, ctx.LeftSide, fallingPart);
        ctx.Right = CharacterBuilder.Build(ctx, Side.Right, ctx.RightSide, fallingPart);
        ctx.Middle = CharacterBuilder.Build(ctx, Side.Middle, ctx.MiddleSide, fallingPart);
        ctx.Boss = CharacterBuilder.Build(ctx, Side.Boss, level, fallingPart);

        var block = Template(world, templates, "Block", PrimitiveMesh.Cube, palette.Block, new Vector3(0.45f, 0.45f, 0.45f));
        block.AddComponent<IntermediateObject>();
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
        // platforms recedes up the portrait screen towards the wall.
        var side = world.CreateNode("Camera side view", ctx.Level);
        side.Position = new Vector3(-8f, 11f, -9f);
        side.LookAt(new Vector3(10f, 0f, 0f), Vector3.UnitY);
        ctx.CameraSideView = side;
    }

    private static void BuildTrack(SceneContext ctx)
    {
        var world = ctx.World;
        var palette = ctx.Palette;
        var track = world.CreateNode("Track", ctx.Level);
        var middle = (TrackLength * 0.5f) - 30f;

        // The plane mesh is 10 x 10: scale it to the track's length and a wide field either side.
        Slab(world, track, "Grass", new Vector3(middle, -0.02f, 0f), new Vector3(TrackLength / 10f, 1f, 8f), PrimitiveMesh.Plane, palette.Grass);
        Slab(world, track, "Ground", new Vector3(middle, -0.01f, 0f), new Vector3(TrackLength / 10f, 1f, 1.05f), PrimitiveMesh.Plane, palette.Ground);
        Slab(world, track, "Left lane", new Vector3(middle, 0f, LaneOffset), new Vector3(TrackLength, 0.02f, LaneWidth), PrimitiveMesh.Cube, palette.LeftLane);
        Slab(world, track, "Right lane", new Vector3(middle, 0f, -LaneOffset), new Vector3(TrackLength, 0.02f, LaneWidth), PrimitiveMesh.Cube, palette.RightLane);
        Slab(world, track, "Centre line", new Vector3(middle, 0.012f, 0f), new Vector3(TrackLength, 0.02f, 0.08f), PrimitiveMesh.Cube, palette.Rail);
        BuildDashes(world, track, palette);
        var edge = LaneOffset + (LaneWidth * 0.5f) + 0.1f;
        Slab(world, track, "Left rail", new Vector3(middle, 0.1f, edge), new Vector3(TrackLength, 0.2f, 0.2f), PrimitiveMesh.Cube, palette.Rail);
        Slab(world, track, "Right rail", new Vector3(middle, 0.1f, -edge), new Vector3(TrackLength, 0.2f, 0.2f), PrimitiveMesh.Cube, palette.Rail);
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
            var dash = world.CreateNode("Dash", holder);
            dash.Position = new Vector3(behind + (i * spacing), 0.02f, 0f);
            dash.LocalScale = new Vector3(2f, 0.02f, 0.18f);
            var renderer = dash.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Cube;
            renderer.Material = palette.LaneLine;
            scroller.dashes.Add(dash);
        }
    }

    private static void Slab(World world, Node parent, string name, Vector3 at, Vector3 scale, PrimitiveMesh mesh, Material material)
    {
        var node = world.CreateNode(name, parent);
        node.Position = at;
        node.LocalScale = scale;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
    }

    private static Node Anchor(World world, Node parent, string name, Vector3 at)
    {
        var node = world.CreateNode(name, parent);
        node.Position = at;
        return node;
    }

    private static Node Template(World world, Node parent, string name, PrimitiveMesh mesh, Material material, Vector3 scale)
    {
        var node = world.CreateNode(name, parent);
        node.LocalScale = scale;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastsBlob = true;
        return node;
    }

    /// A small burst of four cubes around a sphere, in the effect's colour.
    private static Node Effect(World world, Node parent, string name, Material material)
    {
        var root = world.CreateNode(name, parent);
        root.AddComponent<EffectPop>();
        var core = Template(world, root, "Core", PrimitiveMesh.Sphere, material, new Vector3(0.5f, 0.5f, 0.5f));
        core.LocalPosition = Vector3.Zero;
        for (var i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI * 0.5f;
            var bit = Template(world, root, "Bit", PrimitiveMesh.Cube, material, new Vector3(0.2f, 0.2f, 0.2f));
            bit.LocalPosition = new Vector3(0f, 0.6f * MathF.Sin(angle), 0.6f * MathF.Cos(angle));
            bit.LocalRotation = MathUtil.Euler(45f, 0f, 45f);
        }

        return root;
    }
}

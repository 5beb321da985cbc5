using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Scene;

/// The final stretch: the row of multiplier platforms beyond the last gate, the finish line before it and
/// the boss wall after it, all under one parent that the controller places and scrolls. The boss waits
/// on top of the wall, facing the runners.
public static class FinalStretchBuilder
{
    public const int AmountOfPlatform = 8;
    public const float DiffBetweenMultiplier = 0.5f;

    /// Spacing of the platforms along the track, carried by the two distance markers.
    public const float PlatformSpacing = 4f;

    /// The wall stands this far beyond the last platform's centre, and this high; the boss waits on top of it.
    public const float WallBack = (PlatformSpacing / 2f) + 0.5f;

    public const float WallHeight = 3f;

    private const float SlabHeight = 0.3f;
    private const float SignSize = 1.4f;

    public static void Build(SceneContext ctx)
    {
        var world = ctx.World;
        var palette = new FinalStretchPalette();
        var span = GateFieldBuilder.LaneWidth(ctx) * 2f + 1f;

        var root = world.CreateNode("FinalPart", ctx.Level);
        var parent = world.CreateNode("FinalPlatforms", root);
        parent.Position = ctx.MiddleSide.Position + new Vector3(60f, 0, 0);

        var start = world.CreateNode("finalPlatformStart", parent);
        var element1 = Shapes.Group(parent, "distanceElement1", Vector3.Zero);
        var element2 = Shapes.Group(parent, "distanceElement2", new Vector3(PlatformSpacing, 0, 0));

        var templates = world.CreateNode("PlatformTemplates", root);
        templates.SetActive(false);
        var sideViewSign = ctx.CameraSideView.Position.Z >= ctx.MiddleSide.Position.Z ? 1f : -1f;
        var platform = BuildPlatformTemplate(ctx, templates, palette, span, sideViewSign);

        var finish = BuildFinishLine(parent, span);
        var wall = BuildWall(parent, palette, span);

        var controller = root.AddComponent<FinalPartController>();
        var layout = root.AddComponent<SignLayout>();
        layout.camera = ctx.Camera;
        layout.row = controller;
        controller.lastWall = wall;
        controller.finalPlatformParent = parent;
        controller.finalPlatformStart = start;
        controller.platformObj = platform;
        controller.amountOfPlatform = AmountOfPlatform;
        controller.distanceElement1 = element1;
        controller.distanceElement2 = element2;
        controller.diffBetweenMultiplier = DiffBetweenMultiplier;
        controller.finishLine = finish;

        // The lanes run right up to the finish line, so the end of the lane path is the start of the stretch
        // and the game controller's lane alignment has nothing to shift.
        ctx.GameController.finalPartStartPoint = start;
        ctx.GameController.pathLastPoint = Shapes.Group(parent, "pathLastPoint", Vector3.Zero);

        // The wall is moved onto the last platform at level start; the boss is placed on top of where it will be.
        var boss = ctx.BossNode;
        boss.SetParent(parent, keepWorldPose: false);
        boss.LocalPosition = new Vector3((PlatformSpacing * AmountOfPlatform) + WallBack, WallHeight + 0.2f, 0);
        boss.LocalRotation = MathUtil.Euler(0, 180, 0);
    }

    /// `sideViewSign` is the side of the track (sign of z) that the end-of-level camera watches from.
    internal static Node BuildPlatformTemplate(SceneContext ctx, Node parent, FinalStretchPalette palette, float span, float sideViewSign)
    {
        var node = parent.World.CreateNode("Platform", parent);
        var platform = node.AddComponent<FinalPlatform>();
        var depth = PlatformSpacing * 0.94f;

        // The slab and its splash sit on a body of their own, so the paying platform can rise and widen
        // over its neighbours on top of the whole platform's pulse.
        var body = Shapes.Group(node, "Body", Vector3.Zero);
        platform.body = body;

        var slab = Shapes.Mesh(body, new MeshPart("Slab", PrimitiveMesh.Cube, palette.PlatformColour)
        {
            At = new(0, SlabHeight / 2f, 0),
            Scale = new(depth, SlabHeight, span),
        });
        var railL = Shapes.Mesh(body, new MeshPart("RailL", PrimitiveMesh.Cube, palette.PlatformColour)
        {
            At = new(0, SlabHeight + 0.1f, -span / 2f),
            Scale = new(depth, 0.2f, 0.3f),
        });
        var railR = Shapes.Mesh(body, new MeshPart("RailR", PrimitiveMesh.Cube, palette.PlatformColour)
        {
            At = new(0, SlabHeight + 0.1f, span / 2f),
            Scale = new(depth, 0.2f, 0.3f),
        });
        Shapes.Mesh(body, new MeshPart("Base", PrimitiveMesh.Cube, palette.PlatformBase)
        {
            At = new(0, -0.05f, 0),
            Scale = new(depth + 0.1f, 0.1f, span + 0.1f),
        });

        // The racket stands at the platform's far side on the middle line; its first child is the ball target.
        var racket = Shapes.Group(node, "Racket", new Vector3(depth * 0.3f, SlabHeight, 0));
        Shapes.Group(racket, "BallTarget", new Vector3(0, 1.9f, 0));
        Shapes.Mesh(racket, new MeshPart("Handle", PrimitiveMesh.Cylinder, palette.RacketHandle)
        {
            At = new(0, 0.6f, 0),
            Scale = new(0.14f, 0.6f, 0.14f),
            CastsBlob = true,
        });
        Shapes.Mesh(racket, new MeshPart("Rim", PrimitiveMesh.Cylinder, palette.RacketRim)
        {
            At = new(0, 1.9f, 0),
            Scale = new(1.1f, 0.05f, 1.1f),
            Euler = new(0, 0, 90),
        });
        var face = Shapes.Mesh(racket, new MeshPart("Face", PrimitiveMesh.Cylinder, palette.PlatformColour)
        {
            At = new(0, 1.9f, 0),
            Scale = new(0.95f, 0.06f, 0.95f),
            Euler = new(0, 0, 90),
        });
        platform.racket = racket;
        platform.colorfulItems = [slab, railL, railR, face];

        var splash = Shapes.Group(body, "Splash", new Vector3(-depth * 0.15f, SlabHeight + 0.02f, 0), new Vector3(90, 0, 0));
        var sprite = splash.AddComponent<SpriteRenderer>();
        sprite.Sprite = FinalStretchSprites.Splash();
        sprite.Size = new Vector2(3.4f, 3.4f);
        splash.SetActive(false);
        platform.splash = splash;

        // The sign stands over the platform's edge on the end-of-level camera's side, where no racket stands
        // in front of it and a narrow screen still holds it whole, turned square to the screen every frame,
        // white on a dark outline: readable on the coloured slabs and the grass.
        // On a holder of its own: the row's sign layout lifts and grows the holder, the paying platform's
        // swell grows the sign on it.
        var holder = Shapes.Group(node, "Sign Holder", new Vector3(0, 1.1f, sideViewSign * ((span / 2f) - 1f)));
        var sign = FeedbackBuilder.Label(ctx, holder, "Sign", SignSize);
        sign.Show("", Color.White, 1f);
        platform.sign = sign;
        return node;
    }

    private static Node BuildFinishLine(Node parent, float span)
    {
        var line = Shapes.Group(parent, "FinishLine", new Vector3(0, 0.03f, 0), new Vector3(90, 90, 0));
        var sprite = line.AddComponent<SpriteRenderer>();
        sprite.Sprite = FinalStretchSprites.Chequer(16);
        sprite.Size = new Vector2(span, span / 8f);
        return line;
    }

    private static Node BuildWall(Node parent, FinalStretchPalette palette, float span)
    {
        var wall = parent.World.CreateNode("BossWall", parent);
        Shapes.Mesh(wall, new MeshPart("Wall", PrimitiveMesh.Cube, palette.Wall)
        {
            At = new(WallBack, WallHeight / 2f, 0),
            Scale = new(0.8f, WallHeight, span + 1f),
            CastsBlob = true,
        });
        Shapes.Mesh(wall, new MeshPart("Trim", PrimitiveMesh.Cube, palette.WallTrim)
        {
            At = new(WallBack, WallHeight + 0.1f, 0),
            Scale = new(1.1f, 0.2f, span + 1.2f),
        });

        // Below the top of the wall, so the boss standing on it never touches its own trigger.
        var trigger = Shapes.Group(wall, "WallTrigger", new Vector3(WallBack - 0.4f, 0, 0));
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, (WallHeight - 0.1f) / 2f, 0);
        box.Size = new Vector3(1f, WallHeight - 0.1f, span);
        trigger.AddComponent<BossWallTrigger>();
        return wall;
    }
}

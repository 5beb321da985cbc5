using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Final;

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

    public static void Build(SceneContext ctx)
    {
        var world = ctx.World;
        var palette = new FinalStretchPalette();
        var span = GateFieldBuilder.LaneWidth(ctx) * 2f + 1f;

        var root = world.CreateNode("FinalPart", ctx.Level);
        var parent = world.CreateNode("FinalPlatforms", root);
        parent.Position = ctx.MiddleSide.Position + new Vector3(60f, 0, 0);

        var start = world.CreateNode("finalPlatformStart", parent);
        var element1 = StretchShapes.Group(world, "distanceElement1", parent, Vector3.Zero);
        var element2 = StretchShapes.Group(world, "distanceElement2", parent, new Vector3(PlatformSpacing, 0, 0));

        var templates = world.CreateNode("PlatformTemplates", root);
        templates.SetActive(false);
        var sideViewSign = ctx.CameraSideView.Position.Z >= ctx.MiddleSide.Position.Z ? 1f : -1f;
        var platform = BuildPlatformTemplate(world, templates, palette, span, sideViewSign);

        var finish = BuildFinishLine(world, parent, span);
        var wall = BuildWall(world, parent, palette, span);

        var controller = root.AddComponent<FinalPartController>();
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
        ctx.GameController.pathLastPoint = StretchShapes.Group(world, "pathLastPoint", parent, Vector3.Zero);

        // The wall is moved onto the last platform at level start; the boss is placed on top of where it will be.
        var boss = ctx.BossNode;
        boss.SetParent(parent, keepWorldPose: false);
        boss.LocalPosition = new Vector3((PlatformSpacing * AmountOfPlatform) + WallBack, WallHeight + 0.2f, 0);
        boss.LocalRotation = MathUtil.Euler(0, 180, 0);
    }

    /// `sideViewSign` is the side of the track (sign of z) that the end-of-level camera watches from.
    internal static Node BuildPlatformTemplate(World world, Node parent, FinalStretchPalette palette, float span, float sideViewSign)
    {
        var node = world.CreateNode("Platform", parent);
        var platform = node.AddComponent<FinalPlatform>();
        var depth = PlatformSpacing * 0.94f;

        var slab = StretchShapes.Mesh(world, "Slab", node, PrimitiveMesh.Cube, palette.PlatformColour,
            new Vector3(0, SlabHeight / 2f, 0), new Vector3(depth, SlabHeight, span));
        var railL = StretchShapes.Mesh(world, "RailL", node, PrimitiveMesh.Cube, palette.PlatformColour,
            new Vector3(0, SlabHeight + 0.1f, -span / 2f), new Vector3(depth, 0.2f, 0.3f));
        var railR = StretchShapes.Mesh(world, "RailR", node, PrimitiveMesh.Cube, palette.PlatformColour,
            new Vector3(0, SlabHeight + 0.1f, span / 2f), new Vector3(depth, 0.2f, 0.3f));
        StretchShapes.Mesh(world, "Base", node, PrimitiveMesh.Cube, palette.PlatformBase,
            new Vector3(0, -0.05f, 0), new Vector3(depth + 0.1f, 0.1f, span + 0.1f));

        // The racket stands at the platform's far side on the middle line; its first child is the ball target.
        var racket = StretchShapes.Group(world, "Racket", node, new Vector3(depth * 0.3f, SlabHeight, 0));
        StretchShapes.Group(world, "BallTarget", racket, new Vector3(0, 1.9f, 0));
        StretchShapes.Mesh(world, "Handle", racket, PrimitiveMesh.Cylinder, palette.RacketHandle,
            new Vector3(0, 0.6f, 0), new Vector3(0.14f, 0.6f, 0.14f), castsBlob: true);
        StretchShapes.Mesh(world, "Rim", racket, PrimitiveMesh.Cylinder, palette.RacketRim,
            new Vector3(0, 1.9f, 0), new Vector3(1.1f, 0.05f, 1.1f), new Vector3(0, 0, 90));
        var face = StretchShapes.Mesh(world, "Face", racket, PrimitiveMesh.Cylinder, palette.PlatformColour,
            new Vector3(0, 1.9f, 0), new Vector3(0.95f, 0.06f, 0.95f), new Vector3(0, 0, 90));
        platform.racket = racket;
        platform.colorfulItems = [slab, railL, railR, face];

        var splash = StretchShapes.Group(world, "Splash", node, new Vector3(-depth * 0.15f, SlabHeight + 0.02f, 0), new Vector3(90, 0, 0));
        var sprite = splash.AddComponent<SpriteRenderer>();
        sprite.Sprite = FinalStretchSprites.Splash();
        sprite.Size = new Vector2(2.4f, 2.4f);
        splash.SetActive(false);
        platform.splash = splash;

        // Labels read looking along their forward axis. One lies on the slab for the camera behind the runners;
        // the other stands on the far edge, facing the side-view camera that watches the throws.
        var top = StretchShapes.Group(world, "LabelTop", node, new Vector3(-depth * 0.1f, SlabHeight + 0.03f, -span * 0.3f), new Vector3(90, 90, 0));
        AddLabel(top, 1.25f);
        var farSide = sideViewSign < 0 ? 1f : -1f;
        var side = StretchShapes.Group(world, "LabelSide", node, new Vector3(0, 1.1f, farSide * ((span / 2f) + 0.2f)), new Vector3(0, sideViewSign < 0 ? 0 : 180, 0));
        AddLabel(side, 1.2f);
        return node;
    }

    private static void AddLabel(Node node, float size)
    {
        var label = node.AddComponent<TextLabel3D>();
        label.Size = size;
        label.Color = Color.White;
    }

    private static Node BuildFinishLine(World world, Node parent, float span)
    {
        var line = StretchShapes.Group(world, "FinishLine", parent, new Vector3(0, 0.03f, 0), new Vector3(90, 90, 0));
        var sprite = line.AddComponent<SpriteRenderer>();
        sprite.Sprite = FinalStretchSprites.Chequer(16);
        sprite.Size = new Vector2(span, span / 8f);
        return line;
    }

    private static Node BuildWall(World world, Node parent, FinalStretchPalette palette, float span)
    {
        var wall = world.CreateNode("BossWall", parent);
        StretchShapes.Mesh(world, "Wall", wall, PrimitiveMesh.Cube, palette.Wall,
            new Vector3(WallBack, WallHeight / 2f, 0), new Vector3(0.8f, WallHeight, span + 1f), castsBlob: true);
        StretchShapes.Mesh(world, "Trim", wall, PrimitiveMesh.Cube, palette.WallTrim,
            new Vector3(WallBack, WallHeight + 0.1f, 0), new Vector3(1.1f, 0.2f, span + 1.2f));

        // Below the top of the wall, so the boss standing on it never touches its own trigger.
        var trigger = StretchShapes.Group(world, "WallTrigger", wall, new Vector3(WallBack - 0.4f, 0, 0));
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, (WallHeight - 0.1f) / 2f, 0);
        box.Size = new Vector3(1f, WallHeight - 0.1f, span);
        trigger.AddComponent<BossWallTrigger>();
        return wall;
    }
}

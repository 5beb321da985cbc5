using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Core;
using DuoGates.Game.Level;

namespace DuoGates.Game.Scene;

/// The gate field: the map holder with its pools, the obstacle controller, the gate template with all its
/// looks, the lane markers and the parent of the cloned gates.
/// Frames: +x is ahead (gates come from +x towards the characters near x = 0), y is up, z runs across the
/// lanes. A gate's "face" group is turned to look down the track like the camera does: its x is screen right,
/// y up and z away from the camera, which is how 3D labels read the right way round.
public static class GateFieldBuilder
{
    /// The first gate stands one spacing beyond these markers.
    public const float MarkerLead = 10f;

    private const float PanelBottom = 0.2f;
    private const float PanelHeight = 2.6f;
    private const float TriggerDepth = 0.6f;
    private const float TriggerHeight = 4f;

    public static void Build(SceneContext ctx)
    {
        var world = ctx.World;

        // A root, because the holder is kept alive across loads.
        var keeperNode = world.CreateNode("MapKeeper");
        var keeper = keeperNode.AddComponent<MapKeeper>();
        keeper.map = new MapConfig();
        keeper.SetPools(MapPoolsAsset.Load(Path.Combine(ctx.AssetDirectory, MapPoolsAsset.FileName)));

        var field = world.CreateNode("GateField", ctx.Level);
        var templates = world.CreateNode("GateTemplates", field);
        templates.SetActive(false);

        var laneWidth = LaneWidth(ctx);
        var palette = new GateFieldPalette();
        var gate = BuildGateTemplate(world, templates, ctx.Config, palette, laneWidth * 0.8f, laneWidth * 0.7f);

        var left = ctx.LeftSide.Position;
        var right = ctx.RightSide.Position;
        var leftMarker = world.CreateNode("leftFirstObstacle", field);
        leftMarker.Position = left + new Vector3(MarkerLead, 0, 0);
        var rightMarker = world.CreateNode("rightFirstObstacle", field);
        rightMarker.Position = right + new Vector3(MarkerLead, 0, 0);

        var controller = field.AddComponent<ObstacleController>();
        controller.obstacle = gate;
        controller.leftFirstObstacle = leftMarker;
        controller.rightFirstObstacle = rightMarker;
        controller.obstacleParent = world.CreateNode("Gates", field);
    }

    /// Distance between the two lanes, which is also how wide a gate may be.
    internal static float LaneWidth(SceneContext ctx)
    {
        var gap = MathF.Abs(ctx.RightSide.Position.Z - ctx.LeftSide.Position.Z);
        return gap > 1f ? gap : 4f;
    }

    /// `triggerWidth` stays inside the lane, so a character standing between the lanes never touches a gate.
    internal static Node BuildGateTemplate(World world, Node parent, GameConfig config, GateFieldPalette palette, float width, float triggerWidth)
    {
        var gate = world.CreateNode("Gate", parent);
        var obstacleObject = gate.AddComponent<NormalObstacleObject>();

        var stripe = StretchShapes.Mesh(world, "GroundStripe", gate, PrimitiveMesh.Cube, palette.Stripe,
            new Vector3(0, 0.015f, 0), new Vector3(0.5f, 0.03f, width));
        obstacleObject.quad = [stripe.Node];

        BuildArithmetic(world, gate, obstacleObject, config, palette, width);
        obstacleObject.destroyer = [BuildSpikedBar(world, gate, palette, width), BuildSaw(world, gate, palette, width)];
        obstacleObject.partRemover = [BuildSpinningBlade(world, gate, palette, width), BuildChopper(world, gate, palette, width)];
        AddTrigger(world, obstacleObject.normalObstacle, "Trigger", obstacleObject, triggerWidth, destroyer: false);
        AddTrigger(world, obstacleObject.destroyer[0], "DestroyerTrigger", obstacleObject, triggerWidth, destroyer: true);
        AddTrigger(world, obstacleObject.destroyer[1], "DestroyerTrigger", obstacleObject, triggerWidth, destroyer: true);
        AddTrigger(world, obstacleObject.partRemover[0], "Trigger", obstacleObject, triggerWidth, destroyer: false);
        AddTrigger(world, obstacleObject.partRemover[1], "Trigger", obstacleObject, triggerWidth, destroyer: false);
        return gate;
    }

    private static void BuildArithmetic(World world, Node gate, NormalObstacleObject obstacleObject, GameConfig config, GateFieldPalette palette, float width)
    {
        var group = world.CreateNode("NormalObstacle", gate);
        group.SetActive(false);
        obstacleObject.normalObstacle = group;

        var face = StretchShapes.Group(world, "Face", group, Vector3.Zero, new Vector3(0, 90, 0));
        var middleY = PanelBottom + (PanelHeight * 0.55f);
        obstacleObject.middlePanel = StretchShapes.Mesh(world, "Panel", face, PrimitiveMesh.Cube, config.BlueColor,
            new Vector3(0, PanelBottom + (PanelHeight / 2f), 0), new Vector3(width, PanelHeight, 0.06f));
        for (var i = 0; i < 2; i++)
        {
            StretchShapes.Mesh(world, "Sheen" + i, face, PrimitiveMesh.Cube, palette.Sheen,
                new Vector3((width * 0.1f) + (i * 0.36f), PanelBottom + (PanelHeight * 0.2f), -0.04f),
                new Vector3(0.14f + (i * 0.08f), PanelHeight * 0.32f, 0.01f), new Vector3(0, 0, -28));
        }

        StretchShapes.Mesh(world, "TopBar", face, PrimitiveMesh.Cube, palette.Frame,
            new Vector3(0, PanelBottom + PanelHeight + 0.06f, 0), new Vector3(width + 0.3f, 0.12f, 0.14f));

        var labelNode = StretchShapes.Group(world, "Label", face, new Vector3(0, middleY, -0.1f));
        var label = labelNode.AddComponent<TextLabel3D>();
        label.Size = 0.95f;
        label.Color = Color.White;
        obstacleObject.text = label;

        // Both arrows point outwards-left in the template; the gate's type turns them.
        obstacleObject.leftArrow = BuildArrow(world, face, "LeftArrow", new Vector3(-width * 0.36f, middleY, -0.08f), palette);
        obstacleObject.rightArrow = BuildArrow(world, face, "RightArrow", new Vector3(width * 0.36f, middleY, -0.08f), palette);

        obstacleObject.cylinders = [BuildPosts(world, face, "GoodPosts", palette.GoodPost, width), BuildPosts(world, face, "BadPosts", palette.BadPost, width)];

    }

    private static Node BuildArrow(World world, Node face, string name, Vector3 at, GateFieldPalette palette)
    {
        var arrow = StretchShapes.Group(world, name, face, at);
        StretchShapes.Mesh(world, "Shaft", arrow, PrimitiveMesh.Cube, palette.Arrow, new Vector3(0.12f, 0, 0), new Vector3(0.4f, 0.12f, 0.04f));
        StretchShapes.Mesh(world, "Head", arrow, PrimitiveMesh.Cone, palette.Arrow, new Vector3(-0.2f, 0, 0), new Vector3(0.34f, 0.3f, 0.1f), new Vector3(0, 0, 90));
        return arrow;
    }

    private static Node BuildPosts(World world, Node face, string name, Material material, float width)
    {
        var posts = world.CreateNode(name, face);
        posts.SetActive(false);
        var half = (PanelHeight + 0.4f) / 2f;
        for (var side = -1; side <= 1; side += 2)
        {
            StretchShapes.Mesh(world, side < 0 ? "PostL" : "PostR", posts, PrimitiveMesh.Cylinder, material,
                new Vector3(side * ((width / 2f) + 0.08f), half, 0), new Vector3(0.24f, half, 0.24f), castsBlob: true);
        }

        return posts;
    }

    private static Node BuildSpikedBar(World world, Node gate, GateFieldPalette palette, float width)
    {
        var variant = world.CreateNode("SpikedBar", gate);
        variant.SetActive(false);
        StretchShapes.Mesh(world, "Pole", variant, PrimitiveMesh.Cylinder, palette.DarkSteel, new Vector3(0, 0.5f, 0), new Vector3(0.3f, 0.5f, 0.3f), castsBlob: true);
        var arm = StretchShapes.Group(world, "Arm", variant, new Vector3(0, 1.05f, 0));
        StretchShapes.Mesh(world, "Bar", arm, PrimitiveMesh.Cylinder, palette.Steel, Vector3.Zero, new Vector3(0.22f, width / 2f, 0.22f), new Vector3(90, 0, 0));
        StretchShapes.Mesh(world, "Hub", arm, PrimitiveMesh.Sphere, palette.Hazard, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        const int spikes = 6;
        for (var i = 0; i < spikes; i++)
        {
            var z = -width * 0.42f + (i * width * 0.84f / (spikes - 1));
            var dir = i % 2 == 0 ? 1f : -1f;
            StretchShapes.Mesh(world, "Spike" + i, arm, PrimitiveMesh.Cone, palette.Spike,
                new Vector3(dir * 0.25f, 0, z), new Vector3(0.26f, 0.45f, 0.26f), new Vector3(0, 0, -90 * dir));
            StretchShapes.Mesh(world, "SpikeUp" + i, arm, PrimitiveMesh.Cone, palette.Spike,
                new Vector3(0, 0.25f, z), new Vector3(0.22f, 0.35f, 0.22f));
        }

        Spin(variant, arm, AnimObstacle.type0);
        return variant;
    }

    private static Node BuildSaw(World world, Node gate, GateFieldPalette palette, float width)
    {
        var variant = world.CreateNode("Saw", gate);
        variant.SetActive(false);
        BuildGantry(world, variant, palette.DarkSteel, palette.Hazard, width, 3.2f);
        const float hubY = 1.45f;
        StretchShapes.Mesh(world, "Arm", variant, PrimitiveMesh.Cylinder, palette.DarkSteel,
            new Vector3(0, (hubY + 3.2f) / 2f, 0), new Vector3(0.12f, (3.2f - hubY) / 2f, 0.12f));

        var spin = StretchShapes.Group(world, "SawSpin", variant, new Vector3(0, hubY, 0), new Vector3(0, -90, 0));
        var radius = MathF.Min(1.2f, width * 0.34f);
        StretchShapes.Mesh(world, "Disc", spin, PrimitiveMesh.Cylinder, palette.Blade, Vector3.Zero, new Vector3(radius * 2f, 0.06f, radius * 2f), new Vector3(90, 0, 0));
        StretchShapes.Mesh(world, "HubCap", spin, PrimitiveMesh.Cylinder, palette.DarkSteel, Vector3.Zero, new Vector3(0.5f, 0.1f, 0.5f), new Vector3(90, 0, 0));
        const int teeth = 12;
        for (var i = 0; i < teeth; i++)
        {
            var angle = i * 360f / teeth;
            var rad = angle * MathUtil.Deg2Rad;
            StretchShapes.Mesh(world, "Tooth" + i, spin, PrimitiveMesh.Cube, palette.Spike,
                new Vector3(MathF.Cos(rad) * radius, MathF.Sin(rad) * radius, 0), new Vector3(0.22f, 0.22f, 0.1f), new Vector3(0, 0, angle + 45));
        }

        Spin(variant, spin, AnimObstacle.type1);
        return variant;
    }

    private static Node BuildSpinningBlade(World world, Node gate, GateFieldPalette palette, float width)
    {
        var variant = world.CreateNode("SpinningBlade", gate);
        variant.SetActive(false);
        BuildGantry(world, variant, palette.Hazard, palette.DarkSteel, width, 3.4f);
        const float bladeY = 2.45f;
        StretchShapes.Mesh(world, "Rod", variant, PrimitiveMesh.Cylinder, palette.DarkSteel,
            new Vector3(0, (bladeY + 3.4f) / 2f, 0), new Vector3(0.1f, (3.4f - bladeY) / 2f, 0.1f));
        var spin = StretchShapes.Group(world, "BladeSpin", variant, new Vector3(0, bladeY, 0));
        StretchShapes.Mesh(world, "Blade", spin, PrimitiveMesh.Cube, palette.Blade, Vector3.Zero, new Vector3(0.28f, 0.05f, width * 0.92f));
        for (var side = -1; side <= 1; side += 2)
        {
            StretchShapes.Mesh(world, side < 0 ? "TipL" : "TipR", spin, PrimitiveMesh.Cube, palette.Spike,
                new Vector3(0, 0, side * width * 0.44f), new Vector3(0.34f, 0.07f, 0.3f));
        }

        Spin(variant, spin, AnimObstacle.type3);
        return variant;
    }

    private static Node BuildChopper(World world, Node gate, GateFieldPalette palette, float width)
    {
        var variant = world.CreateNode("Chopper", gate);
        variant.SetActive(false);
        BuildGantry(world, variant, palette.Hazard, palette.DarkSteel, width, 3.6f);
        var spin = StretchShapes.Group(world, "ChopSpin", variant, new Vector3(0, 3.0f, 0), new Vector3(0, -90, 0));
        StretchShapes.Mesh(world, "Hub", spin, PrimitiveMesh.Sphere, palette.DarkSteel, Vector3.Zero, new Vector3(0.35f, 0.35f, 0.35f));
        StretchShapes.Mesh(world, "Shaft", spin, PrimitiveMesh.Cube, palette.Steel, new Vector3(0, -0.55f, 0), new Vector3(0.14f, 1.1f, 0.08f));
        StretchShapes.Mesh(world, "AxeHead", spin, PrimitiveMesh.Cube, palette.Blade, new Vector3(0, -1.15f, 0), new Vector3(0.9f, 0.36f, 0.06f));
        StretchShapes.Mesh(world, "Edge", spin, PrimitiveMesh.Cube, palette.Spike, new Vector3(0, -1.36f, 0), new Vector3(0.95f, 0.06f, 0.07f));
        Spin(variant, spin, AnimObstacle.type1);
        return variant;
    }

    private static void BuildGantry(World world, Node variant, Material posts, Material beam, float width, float height)
    {
        for (var side = -1; side <= 1; side += 2)
        {
            StretchShapes.Mesh(world, side < 0 ? "PostL" : "PostR", variant, PrimitiveMesh.Cylinder, posts,
                new Vector3(0, height / 2f, side * width / 2f), new Vector3(0.2f, height / 2f, 0.2f), castsBlob: true);
        }

        StretchShapes.Mesh(world, "Beam", variant, PrimitiveMesh.Cube, beam, new Vector3(0, height, 0), new Vector3(0.25f, 0.25f, width + 0.25f));
    }

    private static void Spin(Node holder, Node turned, AnimObstacle type)
    {
        var rotater = holder.AddComponent<Rotater>();
        rotater.type = type;
        rotater.baseRotation = turned;
    }

    private static void AddTrigger(World world, Node parent, string name, NormalObstacleObject obstacleObject, float width, bool destroyer)
    {
        var node = world.CreateNode(name, parent);
        if (destroyer)
        {
            node.Tag = ObstacleTrigger.DestroyerTag;
        }

        var box = node.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, TriggerHeight / 2f, 0);
        box.Size = new Vector3(TriggerDepth, TriggerHeight, width);
        node.AddComponent<ObstacleTrigger>().obstacleObject = obstacleObject;
    }
}

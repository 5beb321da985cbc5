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
    /// How far ahead of the runners the first row stands: a little over a second of running, so a level
    /// asks for its first decision at once. The lane markers sit one spacing before it, since the first gate
    /// stands one spacing beyond them.
    public const float FirstRowAhead = 7f;

    private const float PanelBottom = 0.2f;
    /// <summary>
    /// Together with PanelBottom this puts the panel between y 0.2 and 2.8; the label, arrows, top
    /// bar and posts are all placed from these two values.
    /// </summary>
    private const float PanelHeight = 2.6f;
    /// <summary>
    /// Measured along the track and centred on the gate, so the trigger reaches 0.3 before and
    /// behind it.
    /// </summary>
    private const float TriggerDepth = 0.6f;
    private const float TriggerHeight = 4f;

    public static void Build(SceneContext ctx)
    {
        var world = ctx.World;

        // A root, because the holder is kept alive across loads.
        var keeperNode = world.CreateNode("MapKeeper");
        var keeper = keeperNode.AddComponent<MapKeeper>();
        keeper.map = new MapConfig();
        keeper.SetPools(ctx.Assets.Pools);

        var field = world.CreateNode("GateField", ctx.Level);
        var templates = world.CreateNode("GateTemplates", field);
        templates.SetActive(false);

        var laneWidth = LaneWidth(ctx);
        var palette = new GateFieldPalette();
        var gate = BuildGateTemplate(templates, new GateLook(ctx.Config, palette, laneWidth * 0.8f, laneWidth * 0.7f));

        var left = ctx.LeftSide.Position;
        var right = ctx.RightSide.Position;
        var leftMarker = world.CreateNode("leftFirstObstacle", field);
        var lead = FirstRowAhead - ctx.Config.DistanceBetweenObstacle;
        leftMarker.Position = left + new Vector3(lead, 0, 0);
        var rightMarker = world.CreateNode("rightFirstObstacle", field);
        rightMarker.Position = right + new Vector3(lead, 0, 0);

        var controller = field.AddComponent<ObstacleController>();
        controller.obstacle = gate;
        controller.leftFirstObstacle = leftMarker;
        controller.rightFirstObstacle = rightMarker;
        controller.obstacleParent = world.CreateNode("Gates", field);
    }

    /// Distance between the two lanes, which is also how wide a gate may be.
    internal static float LaneWidth(SceneContext ctx)
    {
        // Lanes at z -2 and 2 give 4. A gap of 1 or less, such as two sides on the same spot, is
        // taken as unusable and replaced by 4, so gates never shrink to nothing. The final stretch
        // derives its span from the same value.
        var gap = MathF.Abs(ctx.RightSide.Position.Z - ctx.LeftSide.Position.Z);
        return gap > 1f ? gap : 4f;
    }

    /// The gate template with every look a row can give it: the arithmetic panel, two destroyers and two
    /// part removers, each with its trigger.
    internal static Node BuildGateTemplate(Node parent, GateLook look)
    {
        // The looks have to be built before the triggers, since each trigger is hung under the
        // look it belongs to and is switched on and off with it.
        var gate = parent.World.CreateNode("Gate", parent);
        var obstacleObject = gate.AddComponent<NormalObstacleObject>();

        // Hangs on the gate itself, not on a look, so it does not depend on which look is active.
        // Its centre at half its thickness rests it on the ground.
        var stripe = Shapes.Mesh(gate, new MeshPart("GroundStripe", PrimitiveMesh.Cube, look.Palette.Stripe)
        {
            At = new(0, 0.015f, 0),
            Scale = new(0.5f, 0.03f, look.Width),
        });
        obstacleObject.quad = [stripe.Node];

        BuildArithmetic(gate, obstacleObject, look);
        // The position in these arrays identifies the look: destroyer 0 is the spiked bar and 1
        // the saw, part remover 0 is the spinning blade and 1 the chopper. Reordering them changes
        // what an index picks.
        obstacleObject.destroyer = [BuildSpikedBar(gate, look), BuildSaw(gate, look)];
        obstacleObject.partRemover = [BuildSpinningBlade(gate, look), BuildChopper(gate, look)];
        AddTrigger(obstacleObject.normalObstacle, "Trigger", obstacleObject, look.TriggerWidth, destroyer: false);
        AddTrigger(obstacleObject.destroyer[0], "DestroyerTrigger", obstacleObject, look.TriggerWidth, destroyer: true);
        AddTrigger(obstacleObject.destroyer[1], "DestroyerTrigger", obstacleObject, look.TriggerWidth, destroyer: true);
        AddTrigger(obstacleObject.partRemover[0], "Trigger", obstacleObject, look.TriggerWidth, destroyer: false);
        AddTrigger(obstacleObject.partRemover[1], "Trigger", obstacleObject, look.TriggerWidth, destroyer: false);
        return gate;
    }

    /// <summary>
    /// Everything is laid out in the turned face group, where negative z is nearer the camera. The
    /// panel's front is at -0.03, and the sheen, arrows and label follow at -0.04, -0.08 and -0.1,
    /// so none is buried in the one behind it.
    /// </summary>
    private static void BuildArithmetic(Node gate, NormalObstacleObject obstacleObject, GateLook look)
    {
        var palette = look.Palette;
        var width = look.Width;
        var group = gate.World.CreateNode("NormalObstacle", gate);
        group.SetActive(false);
        obstacleObject.normalObstacle = group;

        var face = Shapes.Group(group, "Face", Vector3.Zero, new Vector3(0, 90, 0));
        // Slightly above the panel's centre: 0.2 + 2.6 * 0.55 = 1.63, against a centre of 1.5. The
        // label and both arrows share this height.
        var middleY = PanelBottom + (PanelHeight * 0.55f);
        obstacleObject.middlePanel = Shapes.Mesh(face, new MeshPart("Panel", PrimitiveMesh.Cube, look.Config.BlueColor)
        {
            At = new(0, PanelBottom + (PanelHeight / 2f), 0),
            Scale = new(width, PanelHeight, 0.06f),
        });
        // Two slanted strips right of the middle, the second wider than the first: for a width of
        // 3.2 they are centred at x 0.32 and 0.68 and are 0.14 and 0.22 wide.
        for (var i = 0; i < 2; i++)
        {
            Shapes.Mesh(face, new MeshPart("Sheen" + i, PrimitiveMesh.Cube, palette.Sheen)
            {
                At = new((width * 0.1f) + (i * 0.36f), PanelBottom + (PanelHeight * 0.2f), -0.04f),
                Scale = new(0.14f + (i * 0.08f), PanelHeight * 0.32f, 0.01f),
                Euler = new(0, 0, -28),
            });
        }

        Shapes.Mesh(face, new MeshPart("TopBar", PrimitiveMesh.Cube, palette.Frame)
        {
            At = new(0, PanelBottom + PanelHeight + 0.06f, 0),
            Scale = new(width + 0.3f, 0.12f, 0.14f),
        });

        var label = Shapes.Group(face, "Label", new Vector3(0, middleY, -0.1f)).AddComponent<TextLabel3D>();
        label.Size = 0.95f;
        label.Color = Color.White;
        obstacleObject.text = label;

        // Both arrows point outwards-left in the template; the gate's type turns them.
        obstacleObject.leftArrow = BuildArrow(face, "LeftArrow", new Vector3(-width * 0.36f, middleY, -0.08f), palette);
        obstacleObject.rightArrow = BuildArrow(face, "RightArrow", new Vector3(width * 0.36f, middleY, -0.08f), palette);
        // Index 0 holds the good posts and index 1 the bad ones. Both sets occupy the same place
        // and start inactive, so only one should be shown at a time.
        obstacleObject.cylinders = [BuildPosts(face, "GoodPosts", palette.GoodPost, width), BuildPosts(face, "BadPosts", palette.BadPost, width)];
    }

    private static Node BuildArrow(Node face, string name, Vector3 at, GateFieldPalette palette)
    {
        var arrow = Shapes.Group(face, name, at);
        Shapes.Mesh(arrow, new MeshPart("Shaft", PrimitiveMesh.Cube, palette.Arrow) { At = new(0.12f, 0, 0), Scale = new(0.4f, 0.12f, 0.04f) });
        // The quarter turn about z lays the cone's upward tip towards negative x, which is screen
        // left in the face group.
        Shapes.Mesh(arrow, new MeshPart("Head", PrimitiveMesh.Cone, palette.Arrow)
        {
            At = new(-0.2f, 0, 0),
            Scale = new(0.34f, 0.3f, 0.1f),
            Euler = new(0, 0, 90),
        });
        return arrow;
    }

    private static Node BuildPosts(Node face, string name, Material material, float width)
    {
        var posts = face.World.CreateNode(name, face);
        posts.SetActive(false);
        // Serves as both the centre height and the y scale, because the cylinder mesh is two units
        // tall at scale 1. Here it is 1.5, so a post runs from the ground to y 3, a little above
        // the panel.
        var half = (PanelHeight + 0.4f) / 2f;
        // Steps from -1 to 1 and skips 0, giving one post per side; at a width of 3.2 they stand
        // at x -1.68 and 1.68, just outside the panel.
        for (var side = -1; side <= 1; side += 2)
        {
            Shapes.Mesh(posts, new MeshPart(side < 0 ? "PostL" : "PostR", PrimitiveMesh.Cylinder, material)
            {
                At = new(side * ((width / 2f) + 0.08f), half, 0),
                Scale = new(0.24f, half, 0.24f),
                CastsBlob = true,
            });
        }

        return posts;
    }

    private static Node BuildSpikedBar(Node gate, GateLook look)
    {
        var palette = look.Palette;
        var width = look.Width;
        var variant = gate.World.CreateNode("SpikedBar", gate);
        variant.SetActive(false);
        Shapes.Mesh(variant, new MeshPart("Pole", PrimitiveMesh.Cylinder, palette.DarkSteel)
        {
            At = new(0, 0.5f, 0),
            Scale = new(0.3f, 0.5f, 0.3f),
            CastsBlob = true,
        });
        // Only what hangs on this arm turns; the pole belongs to the variant and stays still.
        var arm = Shapes.Group(variant, "Arm", new Vector3(0, 1.05f, 0));
        // Turned about x so the cylinder lies across the lane; half the width as scale gives a bar
        // of the full width.
        Shapes.Mesh(arm, new MeshPart("Bar", PrimitiveMesh.Cylinder, palette.Steel) { Scale = new(0.22f, width / 2f, 0.22f), Euler = new(90, 0, 0) });
        Shapes.Mesh(arm, new MeshPart("Hub", PrimitiveMesh.Sphere, palette.Hazard) { Scale = new(0.5f, 0.5f, 0.5f) });
        const int spikes = 6;
        for (var i = 0; i < spikes; i++)
        {
            // Spreads the spikes evenly from -0.42 to 0.42 of the width: at 3.2 the first is at z
            // -1.344 and the last at 1.344. Dividing by spikes - 1 puts one on each end and needs
            // at least two spikes.
            var z = -width * 0.42f + (i * width * 0.84f / (spikes - 1));
            // Even spikes point ahead along x and odd ones back; the same sign sets both the
            // offset and the turn, so each tip faces outwards.
            var dir = i % 2 == 0 ? 1f : -1f;
            Shapes.Mesh(arm, new MeshPart("Spike" + i, PrimitiveMesh.Cone, palette.Spike)
            {
                At = new(dir * 0.25f, 0, z),
                Scale = new(0.26f, 0.45f, 0.26f),
                Euler = new(0, 0, -90 * dir),
            });
            Shapes.Mesh(arm, new MeshPart("SpikeUp" + i, PrimitiveMesh.Cone, palette.Spike) { At = new(0, 0.25f, z), Scale = new(0.22f, 0.35f, 0.22f) });
        }

        Spin(variant, arm, AnimObstacle.type0);
        return variant;
    }

    private static Node BuildSaw(Node gate, GateLook look)
    {
        var palette = look.Palette;
        // Follows the gate's width but stops at 1.2, so a gate 3.2 wide gets 1.088. With the hub
        // at 1.45, the cap keeps the disc and its teeth above the ground on wider lanes.
        var radius = MathF.Min(1.2f, look.Width * 0.34f);
        // The saw is modelled in its node's xy plane, and the quarter turn in SpinEuler sets that
        // plane across the lane, so the disc faces the runners.
        return BuildHangingSpinner(gate, look, new Hanger
        {
            Name = "Saw",
            Posts = palette.DarkSteel,
            Beam = palette.Hazard,
            Height = 3.2f,
            HubY = 1.45f,
            Rod = new Rod("Arm", 0.12f),
            SpinName = "SawSpin",
            SpinEuler = new(0, -90, 0),
            Type = AnimObstacle.type1,
        }, spin =>
        {
            Shapes.Mesh(spin, new MeshPart("Disc", PrimitiveMesh.Cylinder, palette.Blade)
            {
                Scale = new(radius * 2f, 0.06f, radius * 2f),
                Euler = new(90, 0, 0),
            });
            Shapes.Mesh(spin, new MeshPart("HubCap", PrimitiveMesh.Cylinder, palette.DarkSteel) { Scale = new(0.5f, 0.1f, 0.5f), Euler = new(90, 0, 0) });
            const int teeth = 12;
            for (var i = 0; i < teeth; i++)
            {
                // Twelve teeth stand 30 degrees apart with their centres on the rim; tooth 3, at
                // 90 degrees, sits at (0, radius). The extra 45 degrees in its rotation makes a
                // corner of the cube point outwards.
                var angle = i * 360f / teeth;
                var rad = angle * MathUtil.Deg2Rad;
                Shapes.Mesh(spin, new MeshPart("Tooth" + i, PrimitiveMesh.Cube, palette.Spike)
                {
                    At = new(MathF.Cos(rad) * radius, MathF.Sin(rad) * radius, 0),
                    Scale = new(0.22f, 0.22f, 0.1f),
                    Euler = new(0, 0, angle + 45),
                });
            }
        });
    }

    /// <summary>
    /// Has no SpinEuler, so the blade's length along z already lies across the lane. It is level
    /// and hangs at 2.45, and the tips are placed as fractions of the same width so they stay at
    /// its ends.
    /// </summary>
    private static Node BuildSpinningBlade(Node gate, GateLook look)
    {
        var palette = look.Palette;
        var width = look.Width;
        return BuildHangingSpinner(gate, look, new Hanger
        {
            Name = "SpinningBlade",
            Posts = palette.Hazard,
            Beam = palette.DarkSteel,
            Height = 3.4f,
            HubY = 2.45f,
            Rod = new Rod("Rod", 0.1f),
            SpinName = "BladeSpin",
            Type = AnimObstacle.type3,
        }, spin =>
        {
            Shapes.Mesh(spin, new MeshPart("Blade", PrimitiveMesh.Cube, palette.Blade) { Scale = new(0.28f, 0.05f, width * 0.92f) });
            for (var side = -1; side <= 1; side += 2)
            {
                Shapes.Mesh(spin, new MeshPart(side < 0 ? "TipL" : "TipR", PrimitiveMesh.Cube, palette.Spike)
                {
                    At = new(0, 0, side * width * 0.44f),
                    Scale = new(0.34f, 0.07f, 0.3f),
                });
            }
        });
    }

    /// <summary>
    /// The parts hang below the turning node's origin, so the axe swings about its hub instead of
    /// its own middle. At rest the edge reaches 1.39 below the hub at 3.0, about 1.61 above the
    /// ground.
    /// </summary>
    private static Node BuildChopper(Node gate, GateLook look)
    {
        var palette = look.Palette;
        return BuildHangingSpinner(gate, look, new Hanger
        {
            Name = "Chopper",
            Posts = palette.Hazard,
            Beam = palette.DarkSteel,
            Height = 3.6f,
            HubY = 3.0f,
            SpinName = "ChopSpin",
            SpinEuler = new(0, -90, 0),
            Type = AnimObstacle.type1,
        }, spin =>
        {
            Shapes.Mesh(spin, new MeshPart("Hub", PrimitiveMesh.Sphere, palette.DarkSteel) { Scale = new(0.35f, 0.35f, 0.35f) });
            Shapes.Mesh(spin, new MeshPart("Shaft", PrimitiveMesh.Cube, palette.Steel) { At = new(0, -0.55f, 0), Scale = new(0.14f, 1.1f, 0.08f) });
            Shapes.Mesh(spin, new MeshPart("AxeHead", PrimitiveMesh.Cube, palette.Blade) { At = new(0, -1.15f, 0), Scale = new(0.9f, 0.36f, 0.06f) });
            Shapes.Mesh(spin, new MeshPart("Edge", PrimitiveMesh.Cube, palette.Spike) { At = new(0, -1.36f, 0), Scale = new(0.95f, 0.06f, 0.07f) });
        });
    }

    /// A gantry across the lane with a spinning part hung from its beam (on a rod, if it has one); `addParts`
    /// puts the spinning part's meshes on its turning node.
    private static Node BuildHangingSpinner(Node gate, GateLook look, Hanger hanger, Action<Node> addParts)
    {
        var variant = gate.World.CreateNode(hanger.Name, gate);
        variant.SetActive(false);
        var width = look.Width;
        var height = hanger.Height;
        for (var side = -1; side <= 1; side += 2)
        {
            Shapes.Mesh(variant, new MeshPart(side < 0 ? "PostL" : "PostR", PrimitiveMesh.Cylinder, hanger.Posts)
            {
                At = new(0, height / 2f, side * width / 2f),
                Scale = new(0.2f, height / 2f, 0.2f),
                CastsBlob = true,
            });
        }

        Shapes.Mesh(variant, new MeshPart("Beam", PrimitiveMesh.Cube, hanger.Beam) { At = new(0, height, 0), Scale = new(0.25f, 0.25f, width + 0.25f) });
        // Spans exactly from hub to beam: for the saw, 1.45 to 3.2 gives a centre of 2.325 and a y
        // scale of 0.875, half the length. It hangs on the variant, so it does not turn with the
        // spinning part.
        if (hanger.Rod is { } rod)
        {
            Shapes.Mesh(variant, new MeshPart(rod.Name, PrimitiveMesh.Cylinder, look.Palette.DarkSteel)
            {
                At = new(0, (hanger.HubY + height) / 2f, 0),
                Scale = new(rod.Thickness, (height - hanger.HubY) / 2f, rod.Thickness),
            });
        }

        var spin = Shapes.Group(variant, hanger.SpinName, new Vector3(0, hanger.HubY, 0), hanger.SpinEuler);
        addParts(spin);
        Spin(variant, spin, hanger.Type);
        return variant;
    }

    /// <summary>
    /// The component sits on the look while the node to turn is passed separately, which keeps the
    /// posts, beam and rod out of the rotation.
    /// </summary>
    private static void Spin(Node holder, Node turned, AnimObstacle type)
    {
        var rotater = holder.AddComponent<Rotater>();
        rotater.type = type;
        rotater.baseRotation = turned;
    }

    /// <summary>
    /// The destroyer flag only adds the tag; the box is the same for every look. Its centre at half
    /// its height makes it start at the ground and reach y 4. All triggers of a gate refer to the
    /// same obstacle object.
    /// </summary>
    private static void AddTrigger(Node parent, string name, NormalObstacleObject obstacleObject, float width, bool destroyer)
    {
        var node = parent.World.CreateNode(name, parent);
        if (destroyer)
        {
            node.Tag = SceneTags.Destroyer;
        }

        var box = node.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, TriggerHeight / 2f, 0);
        box.Size = new Vector3(TriggerDepth, TriggerHeight, width);
        node.AddComponent<ObstacleTrigger>().obstacleObject = obstacleObject;
    }

    /// How a spinning hazard hangs: its gantry's materials and height, where its turning node sits and how it turns.
    private sealed record Hanger
    {
        public required string Name { get; init; }

        public required Material Posts { get; init; }

        public required Material Beam { get; init; }

        /// <summary>
        /// Sets both the length of the posts and the height of the beam's centre.
        /// </summary>
        public required float Height { get; init; }

        /// <summary>
        /// Must stay below Height when there is a rod, since the rod's length is the difference
        /// between them.
        /// </summary>
        public required float HubY { get; init; }

        /// A rod from the beam down to the hub; none for a part hung right under the beam.
        public Rod? Rod { get; init; }

        public required string SpinName { get; init; }

        /// <summary>
        /// Rotation of the turning node before it starts to spin; null gives it none of its own.
        /// </summary>
        public Vector3? SpinEuler { get; init; }

        public required AnimObstacle Type { get; init; }
    }

    /// <summary>
    /// Thickness is the rod's diameter; its length is worked out from the hub and beam heights.
    /// </summary>
    private sealed record Rod(string Name, float Thickness);
}

/// What a gate template is made of: the tuning (its colours), the materials, the gate's width across its
/// lane and the width of its triggers, which stays inside the lane so a character between lanes touches none.
internal sealed record GateLook(GameConfig Config, GateFieldPalette Palette, float Width, float TriggerWidth);

using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Animation;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Rendering;
using DuoGates.Game.Characters;
using DuoGates.Game.Core;
using DuoGates.Game.Final;
using DuoGates.Game.Flow;

namespace DuoGates.Game.Scene;

/// Builds one character: legs and arms that thicken with the width, a torso cylinder stretched between the
/// hips and the chest, a head, and an animator (idle before the start, a run once "GameStarted" is set; the
/// middle character instead winds up and throws, paced by "SpeedOfThrow").
public static class CharacterBuilder
{
    private const float HipHeight = 0.9f;
    private const float LegLength = 0.9f;
    private const float ArmLength = 0.75f;

    /// Parts hang from this; it is what the running bob moves.
    private const string BodyName = "Body";

    public static CharController Build(SceneContext ctx, Side side, Node parent, Node fallingPartTemplate)
    {
        var world = ctx.World;
        var bodyMaterial = ctx.Palette.BodyFor(side);
        var root = world.CreateNode(side + " character", parent);
        var body = world.CreateNode(BodyName, root);

        var legL = Limb(body, new LimbPart("Leg L", new(0f, HipHeight, -0.22f), LegLength, 0.3f), bodyMaterial).Pivot;
        var legR = Limb(body, new LimbPart("Leg R", new(0f, HipHeight, 0.22f), LegLength, 0.3f), bodyMaterial).Pivot;

        var lowerBodyPoint = world.CreateNode("Lower body", body);
        lowerBodyPoint.LocalPosition = new Vector3(0f, HipHeight, 0f);
        var cylinderLowerPoint = world.CreateNode("Torso stretch", lowerBodyPoint);
        var torsoHolder = world.CreateNode("Torso holder", cylinderLowerPoint);
        // The cylinder mesh runs along y and is 2 long: turn it onto z and halve it, so z scale 1 is length 1.
        torsoHolder.LocalPosition = new Vector3(0f, 0f, 0.5f);
        torsoHolder.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        torsoHolder.LocalScale = new Vector3(1f, 0.5f, 1f);
        Part(torsoHolder, ScaleMode.XZ, new MeshPart("Torso", PrimitiveMesh.Cylinder, bodyMaterial) { Scale = new(0.7f, 1f, 0.7f) });
        var cylinderUpPoint = world.CreateNode("Torso end", cylinderLowerPoint);
        cylinderUpPoint.LocalPosition = new Vector3(0f, 0f, 1f);

        var upperBodyMovePoint = world.CreateNode("Upper body mover", body);
        upperBodyMovePoint.LocalPosition = new Vector3(0f, HipHeight, 0f);
        var upperBodyPoint = world.CreateNode("Upper body", upperBodyMovePoint);

        // A slight forward lean keeps the hips from looking straight up their own up axis.
        upperBodyPoint.LocalPosition = new Vector3(0.06f, 0f, 0f);
        Part(upperBodyPoint, ScaleMode.XZ, new MeshPart("Chest", PrimitiveMesh.Sphere, bodyMaterial) { Scale = new(0.75f, 0.55f, 0.75f) });
        var head = Part(upperBodyPoint, ScaleMode.NoScaling, new MeshPart("Head", PrimitiveMesh.Sphere, ctx.Palette.Skin)
        {
            At = new(0f, 0.6f, 0f),
            Scale = new(0.55f, 0.55f, 0.55f),
        });
        Shapes.Mesh(head, new MeshPart("Eyes", PrimitiveMesh.Cube, ctx.Palette.Eyes)
        {
            At = new(0.25f, 0.05f, 0f),
            Scale = new(0.06f, 0.08f, 0.3f),
            CastsBlob = true,
        });
        var (armL, armLMesh) = Limb(upperBodyPoint, new LimbPart("Arm L", new(0f, 0.15f, -0.45f), ArmLength, 0.2f), bodyMaterial);
        var armR = Limb(upperBodyPoint, new LimbPart("Arm R", new(0f, 0.15f, 0.45f), ArmLength, 0.2f), bodyMaterial).Pivot;

        var hand = world.CreateNode("Hand", armR);
        hand.LocalPosition = new Vector3(0f, -ArmLength, 0f);

        // The boss stands inside the wall's trigger; a collider there would report the wall as reached at once.
        if (side != Side.Boss)
        {
            var collider = root.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0f, 1f, 0f);
            collider.Size = new Vector3(0.9f, 2f, 0.9f);
        }

        var character = root.AddComponent<CharController>();
        character.sideOfChar = side;
        character.lowerBodyPoint = lowerBodyPoint;
        character.upperBodyPoint = upperBodyPoint;
        character.cylinderLowerPoint = cylinderLowerPoint;
        character.cylinderUpPoint = cylinderUpPoint;
        character.upperBodyMovePoint = upperBodyMovePoint;
        character.squashPoint = body;
        character.upperBodyMoveVector = Vector3.UnitY;
        character.charColor = ScenePalette.ColorFor(side);
        character.handPosition = hand;
        character.bodyPartRef = armLMesh;
        character.bodyPartTemplate = fallingPartTemplate;

        var animator = root.AddComponent<Animator>();
        animator.Controller = side == Side.Middle
            ? ThrowerController(body, armR, legL, legR)
            : RunnerController(body, armL, armR, legL, legR);
        if (side == Side.Middle)
        {
            root.AddComponent<AnimationThrowEvent>();
        }

        return character;
    }

    /// A limb hangs from its pivot; the pivot carries the CharPart, so the whole limb thickens with the width.
    private static (Node Pivot, Node Mesh) Limb(Node parent, LimbPart limb, Material material)
    {
        var pivot = Shapes.Group(parent, limb.Name, limb.At);
        pivot.AddComponent<CharPart>().mode = ScaleMode.XZ;
        var mesh = Shapes.Mesh(pivot, new MeshPart(limb.Name + " mesh", PrimitiveMesh.Capsule, material)
        {
            At = new(0f, -limb.Length * 0.5f, 0f),
            Scale = new(limb.Thickness, limb.Length * 0.5f, limb.Thickness),
            CastsBlob = true,
        });
        return (pivot, mesh.Node);
    }

    /// The size animation owns a part node's scale, so the mesh's own proportions sit on a child.
    private static Node Part(Node parent, ScaleMode mode, MeshPart look)
    {
        var part = Shapes.Group(parent, look.Name, look.At);
        part.AddComponent<CharPart>().mode = mode;
        Shapes.Mesh(part, look with { Name = look.Name + " mesh", At = Vector3.Zero, CastsBlob = true });
        return part;
    }

    private static AnimatorController RunnerController(Node body, Node armL, Node armR, Node legL, Node legR)
    {
        var idle = new AnimationClip("Idle", 1.6f, loop: true, (_, t) =>
        {
            var breathe = MathF.Sin(t / 1.6f * MathF.Tau);
            body.LocalPosition = new Vector3(0f, 0.02f * breathe, 0f);
            Swing(legL, 0f);
            Swing(legR, 0f);
            Swing(armL, 4f * breathe);
            Swing(armR, -4f * breathe);
        });
        var run = new AnimationClip("Run", 0.5f, loop: true, (_, t) =>
        {
            var phase = t / 0.5f * MathF.Tau;
            var swing = MathF.Sin(phase);
            body.LocalPosition = new Vector3(0f, 0.08f * MathF.Abs(MathF.Cos(phase)), 0f);
            Swing(legL, 35f * swing);
            Swing(legR, -35f * swing);
            Swing(armL, -40f * swing);
            Swing(armR, 40f * swing);
        });
        var controller = new AnimatorController();
        controller.AddState("Idle", idle);
        controller.AddState("Run", run);
        controller.AddTransition(new AnimatorTransition("Idle", "Run", false, new AnimatorCondition(CharController.Started, ConditionMode.IsTrue)));
        return controller;
    }

    /// The throw: the right arm winds back and whips forward; the ball leaves at the top of the swing.
    private static AnimatorController ThrowerController(Node body, Node armR, Node legL, Node legR)
    {
        var idle = new AnimationClip("Idle", 1.6f, loop: true, (_, t) =>
        {
            body.LocalPosition = new Vector3(0f, 0.02f * MathF.Sin(t / 1.6f * MathF.Tau), 0f);
            Swing(legL, 0f);
            Swing(legR, 0f);
            Swing(armR, 0f);
        });
        const float length = 0.6f;
        var throwClip = new AnimationClip("Throw", length, loop: true, (_, t) =>
        {
            var u = t / length;
            // Wind back to -150 degrees over the first half, whip to +60 by 60 %, settle back to rest.
            var angle = u < 0.5f ? -150f * (u / 0.5f) : u < 0.6f ? -150f + (210f * ((u - 0.5f) / 0.1f)) : 60f * (1f - ((u - 0.6f) / 0.4f));
            Swing(armR, angle);
            body.LocalPosition = new Vector3(0f, 0.05f * MathF.Sin(u * MathF.Tau), 0f);
        }).AddEvent(length * 0.55f, nameof(AnimationThrowEvent.ThrowOne));
        var controller = new AnimatorController();
        controller.AddState("Idle", idle);
        controller.AddState("Throw", throwClip, GameController.SpeedOfThrow);
        controller.AddTransition(new AnimatorTransition("Idle", "Throw", false, new AnimatorCondition(GameController.SpeedOfThrow, ConditionMode.Greater, 0f)));
        return controller;
    }

    // Limbs swing about z: with +x the way of travel, that is forward and back.
    private static void Swing(Node pivot, float degrees) => pivot.LocalRotation = MathUtil.Euler(0f, 0f, degrees);

    /// A limb's pivot (shoulder or hip) and the length and thickness of the capsule hanging from it.
    private sealed record LimbPart(string Name, Vector3 At, float Length, float Thickness);
}

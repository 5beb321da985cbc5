/*
 * Configures gates cloned from the scene's template through GateFixture and checks what each kind
 * shows: label, material, posts, arrows, tag and hazard parts. Arithmetic gates are driven by a
 * table with one row per type, hazards by two cases, and the type that shows nothing by a test of
 * its own. SetProperties has already run when the fixture returns a gate, so the tests read the
 * result without stepping the world.
 */
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Game.Core;
using DuoGates.Game.Flow;
using DuoGates.Game.Level;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Level;

public sealed class NormalObstacleObjectTests
{
    // The camera looks along +x with y up; in the engine's left-handed view screen left is world +z.
    private static readonly Vector3 Outward = Vector3.UnitZ;

    /// <summary>
    /// Each row holds type, amount, label, whether the gate is good, and where the left and right
    /// arrows point. Weight arrows point apart when good and together when bad; height arrows both
    /// point up or down. The operator is written before the amount as given, so -3 on ExtractWeight
    /// reads "--3".
    /// </summary>
    public static TheoryData<NormalObstacleType, int, string, bool, Vector3, Vector3> Arithmetic => new()
    {
        { NormalObstacleType.AddWeight, 5, "+5", true, Outward, -Outward },
        { NormalObstacleType.ExtractWeight, -3, "--3", false, -Outward, Outward },
        { NormalObstacleType.MultiplyWeight, 2, "X2", true, Outward, -Outward },
        { NormalObstacleType.DivideWeight, 2, "\u00F72", false, -Outward, Outward },
        { NormalObstacleType.AddHeight, 4, "+4", true, Vector3.UnitY, Vector3.UnitY },
        { NormalObstacleType.ExtractHeight, 3, "-3", false, -Vector3.UnitY, -Vector3.UnitY },
        { NormalObstacleType.MultiplyHeight, 3, "X3", true, Vector3.UnitY, Vector3.UnitY },
        { NormalObstacleType.DivideHeight, 2, "\u00F72", false, -Vector3.UnitY, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void An_arithmetic_gate_shows_its_label_colour_posts_and_arrows(
        NormalObstacleType type, int amount, string label, bool good, Vector3 leftPoints, Vector3 rightPoints)
    {
        using var game = new GameWorld();
        var gate = GateFixture.Gate(game, new ObstacleStruct(type, amount), new Vector3(80, 0, -2));

        Assert.Equal(label, gate.text.Text);
        Assert.True(gate.normalObstacle.ActiveSelf);
        // Same compares the material instance, so a copy with equal colours would fail.
        Assert.Same(good ? GameController.Config.BlueColor : GameController.Config.RedColor, gate.middlePanel.Material);
        // The first set of posts belongs to good gates, the second to bad ones, and just one of
        // them may show.
        Assert.Equal(good, gate.cylinders[0].ActiveSelf);
        Assert.Equal(!good, gate.cylinders[1].ActiveSelf);
        Assert.Equal(good ? "Good" : "Bad", gate.Node.Tag);
        AssertDirection(leftPoints, GateFixture.Pointing(gate.leftArrow));
        AssertDirection(rightPoints, GateFixture.Pointing(gate.rightArrow));
        Assert.All(gate.destroyer, d => Assert.False(d.ActiveSelf));
        Assert.All(gate.partRemover, p => Assert.False(p.ActiveSelf));
        Assert.All(gate.quad, q => Assert.True(q.ActiveSelf));
        Assert.Equal(type, gate.Type);
        Assert.Equal(amount, gate.ObstaclePoint);
    }

    [Theory]
    [InlineData(NormalObstacleType.Destroyer, 7)]
    [InlineData(NormalObstacleType.PartRemover, 2)]
    public void A_hazard_shows_one_variant_hides_the_quads_and_writes_no_label(NormalObstacleType type, int amount)
    {
        using var game = new GameWorld();
        // Six fresh clones, so the rule of one visible variant is checked on more than a single
        // pick.
        for (var n = 0; n < 6; n++)
        {
            var gate = GateFixture.Gate(game, new ObstacleStruct(type, amount), new Vector3(80 + n, 0, -2));
            var variants = type == NormalObstacleType.Destroyer ? gate.destroyer : gate.partRemover;
            var others = type == NormalObstacleType.Destroyer ? gate.partRemover : gate.destroyer;

            // Single with a condition fails on no visible variant as well as on two.
            Assert.Single(variants, v => v.ActiveSelf);
            Assert.All(others, v => Assert.False(v.ActiveSelf));
            Assert.All(gate.quad, q => Assert.False(q.ActiveSelf));
            Assert.False(gate.normalObstacle.ActiveSelf);
            Assert.Equal("", gate.text.Text);
            Assert.Equal("Bad", gate.Node.Tag);
            Assert.Equal(type, gate.Type);
            Assert.Equal(amount, gate.ObstaclePoint);
        }
    }

    [Fact]
    public void Nothing_only_records_the_properties_and_an_empty_variant_list_fails()
    {
        using var game = new GameWorld();
        var gate = GateFixture.Gate(game, new ObstacleStruct(NormalObstacleType.Nothing, 4), new Vector3(80, 0, -2));
        Assert.False(gate.normalObstacle.ActiveSelf);
        Assert.Equal("", gate.Node.Tag);
        // The amount is recorded even though this type displays nothing.
        Assert.Equal(4, gate.ObstaclePoint);

        // With the list emptied there is no variant to pick, and the exception must reach the
        // caller of SetProperties.
        gate.destroyer.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => gate.SetProperties(new ObstacleStruct(NormalObstacleType.Destroyer, 0)));
    }

    /// <summary>
    /// Arrow directions come out of a quaternion and carry rounding, so they are compared by
    /// distance; for unit vectors 0.001 is about 0.06 degrees.
    /// </summary>
    private static void AssertDirection(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

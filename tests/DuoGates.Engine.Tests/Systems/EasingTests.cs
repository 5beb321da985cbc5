/*
 * Pins the easing curves to known values at chosen points and checks that they start at 0 and end
 * at 1.
 */
using DuoGates.Engine.Tweens;

namespace DuoGates.Engine.Tests.Systems;

public sealed class EasingTests
{
    /// <summary>
    /// The four OutBounce rows fall in its four arcs, which meet at 1/2.75, 2/2.75 and 2.5/2.75.
    /// OutBack passes 1 on purpose, as it overshoots before settling. InCirc at 0.6 is 1 - sqrt(1 -
    /// 0.36) = 0.2.
    /// </summary>
    public static TheoryData<Ease, float, float> Values => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCirc, 0.6f, 0.2f },
        { Ease.OutCirc, 0.4f, 0.8f },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InOutSine, 0.25f, 0.1464466f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.OutBounce, 0.2f, 0.3025f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.OutBounce, 0.8f, 0.94f },
        { Ease.OutBounce, 0.95f, 0.9845313f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Easing_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Every_easing_runs_from_0_to_1()
    {
        // Going through the enum covers a newly added Ease without changing this test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        }
    }
}

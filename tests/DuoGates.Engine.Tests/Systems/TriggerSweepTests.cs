/*
 * Checks trigger reporting against a brute-force answer on random sets of 2 to 30 boxes. Each
 * sample builds its own world, steps it once and compares the names that each box's
 * TriggerRecorder gathered with the pairs that Meet accepts. Both boxes of a pair must hear of it,
 * even when just one is a trigger.
 */
using System.Numerics;
using CsCheck;
using DuoGates.Engine.Physics;
using DuoGates.Engine.Services;

namespace DuoGates.Engine.Tests.Systems;

public sealed class TriggerSweepTests
{
    /// <summary>
    /// Steps of half a unit are exact in floating point, so boxes that just touch cannot fall
    /// either way through rounding.
    /// </summary>
    private static readonly Gen<(float X, float Y, float Size, bool Trigger)> Box =
        Gen.Select(Gen.Int[0, 40], Gen.Int[0, 6], Gen.Int[1, 8], Gen.Bool, (x, y, s, t) => (x * 0.5f, y * 0.5f, s * 0.5f, t));

    [Fact]
    public void The_sweep_reports_exactly_the_overlapping_pairs_that_hold_a_trigger()
    {
        Box.Array[2, 30].Sample(boxes =>
        {
            using var world = new World(WorldServices.ForTests());
            var recorders = new TriggerRecorder[boxes.Length];
            for (int i = 0; i < boxes.Length; i++)
            {
                var node = world.CreateNode(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                node.Position = new Vector3(boxes[i].X, boxes[i].Y, 0);
                var box = node.AddComponent<BoxCollider>();
                box.Size = Vector3.One * boxes[i].Size;
                box.IsTrigger = boxes[i].Trigger;
                recorders[i] = node.AddComponent<TriggerRecorder>();
            }

            world.Step(1f / 60f);

            for (int i = 0; i < boxes.Length; i++)
            {
                var expected = new List<string>();
                for (int j = 0; j < boxes.Length; j++)
                {
                    if (i != j && (boxes[i].Trigger || boxes[j].Trigger) && Meet(boxes[i], boxes[j]))
                    {
                        expected.Add(j.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    }
                }

                // The order of entry is not under test, so both lists get the same ordinal sort,
                // which puts "10" before "2".
                var actual = recorders[i].Entered.Order(StringComparer.Ordinal).ToList();
                expected.Sort(StringComparer.Ordinal);
                Assert.Equal(expected, actual);
            }
        }, iter: 200);
    }

    /// <summary>
    /// Edge contact counts: sizes 1 and 2 give a reach of 1.5, so centres 1.5 apart still meet. Z
    /// is left out because every centre lies at 0.
    /// </summary>
    private static bool Meet((float X, float Y, float Size, bool Trigger) a, (float X, float Y, float Size, bool Trigger) b)
    {
        float reach = (a.Size + b.Size) / 2f;
        return MathF.Abs(a.X - b.X) <= reach && MathF.Abs(a.Y - b.Y) <= reach;
    }
}

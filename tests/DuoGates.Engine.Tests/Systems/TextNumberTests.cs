/*
 * Checks that UIText can show a changing number without allocating, and that Chars and Text agree
 * once read.
 */
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;

namespace DuoGates.Engine.Tests.Systems;

public sealed class TextNumberTests
{
    [Fact]
    public void A_counter_set_every_frame_makes_no_string_until_its_text_is_read()
    {
        using var world = new World(WorldServices.ForTests());
        var text = world.CreateNode("coins").AddComponent<UIText>();
        // A first call before measuring, so one-time setup is not counted.
        text.SetNumber("+", 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The step lands exactly on 1,000,050, and the range includes a negative value.
        for (var i = -50; i <= 1_000_050; i += 10_001)
        {
            text.SetNumber("+", i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("+1000050", text.Chars.ToString());
        Assert.Equal("+1000050", text.Text);

        // The edge case for digit conversion: int.MinValue has no positive counterpart in an int.
        text.SetNumber(string.Empty, int.MinValue);
        Assert.Equal("-2147483648", text.Text);
        text.Text = "DONE";
        Assert.Equal("DONE", text.Chars.ToString());
    }
}

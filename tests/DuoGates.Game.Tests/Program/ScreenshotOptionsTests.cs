/*
 * Checks how OutFor turns a zero-based index into a file name: the number written is index + 1 in
 * at least two digits, so index 11 of 12 gives shot-12.png, and only the last dot starts the
 * extension.
 */
using DuoGates.Commands;

namespace DuoGates.Game.Tests.Program;

public sealed class ScreenshotOptionsTests
{
    [Theory]
    [InlineData("shot.png", 1, 0, "shot.png")]
    [InlineData("shot.png", 3, 0, "shot-01.png")]
    [InlineData("shot.png", 12, 11, "shot-12.png")]
    [InlineData("out/a.b.png", 2, 1, "out/a.b-02.png")]
    [InlineData("shot", 2, 0, "shot-01")]
    public void A_sequence_numbers_each_picture_before_the_extension_and_a_single_one_keeps_the_name(string path, int count, int index, string expected)
    {
        var options = new ScreenshotOptions(path, 3f, "balanced", Seed: null, DataDir: null, FixedStep: true, Until: null) { Count = count };
        Assert.Equal(expected, options.OutFor(index));
    }
}

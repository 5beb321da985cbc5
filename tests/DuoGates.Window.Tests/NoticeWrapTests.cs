using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

/// A notice is wrapped to the window at one size; here every character is 1 wide and the window 20.
public sealed class NoticeWrapTests
{
    [Theory]
    [InlineData("short", new[] { "short" })]
    [InlineData("In map-pools.json, obstacleAmount is -4", new[] { "In map-pools.json,", "obstacleAmount is -4" })]
    [InlineData("first; second line", new[] { "first", "second line" })]
    [InlineData("watching /home/designer/duogates/Assets", new[] { "watching", "/home/designer/duoga", "tes/Assets" })]
    [InlineData("", new[] { "" })]
    public void Words_wrap_at_the_width_and_a_word_wider_than_it_is_cut(string text, string[] lines)
    {
        var wrapped = NoticeWrap.Lines(text, 20, s => s.Length);

        Assert.Equal(lines, wrapped);
        Assert.All(wrapped, l => Assert.True(l.Length <= 20, l));
    }
}

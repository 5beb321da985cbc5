/*
 * Checks that Utf8Text keeps a text as UTF-8 lines in one byte buffer and that Set reports whether
 * the content changed. The Line helper decodes a line from its start offset up to the terminating
 * zero byte, so the tests read the buffer as native code would.
 */
using System.Text;
using DuoGates.Engine.Raylib;

namespace DuoGates.Window.Tests;

public sealed class Utf8TextTests
{
    [Fact]
    public void Lines_are_split_and_each_ends_with_a_nul()
    {
        var text = new Utf8Text();
        Assert.True(text.Set("÷2\r\nnext"));
        Assert.Equal(2, text.LineCount);
        Assert.Equal("÷2", Line(text, 0));
        Assert.Equal("next", Line(text, 1));
    }

    [Fact]
    public void Setting_the_same_text_again_changes_nothing_and_a_new_one_replaces_it()
    {
        var text = new Utf8Text();
        text.Set("a\nb");
        // A new string instance with equal characters shows that the comparison is by content and
        // not by reference.
        Assert.False(text.Set(new string("a\nb")));
        Assert.True(text.Set("a much longer single line than the buffer had room for"));
        Assert.Equal(1, text.LineCount);
        Assert.Equal("a much longer single line than the buffer had room for", Line(text, 0));

        // Characters from a buffer compare the same way: equal ones change nothing.
        Assert.False(text.Set("a much longer single line than the buffer had room for".AsSpan()));
        // Going from a long text to a short one also checks that the new line ends at its own zero
        // byte, with no old characters after it.
        Assert.True(text.Set("+1024".AsSpan()));
        Assert.Equal("+1024", Line(text, 0));
        Assert.False(text.Set("+1024"));
    }

    private static string Line(Utf8Text text, int index)
    {
        int start = text.LineStart(index);
        int end = Array.IndexOf(text.Bytes, (byte)0, start);
        return Encoding.UTF8.GetString(text.Bytes, start, end - start);
    }
}

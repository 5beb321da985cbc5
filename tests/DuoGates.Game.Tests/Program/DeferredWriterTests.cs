using System.Globalization;
using DuoGates.Commands;

namespace DuoGates.Game.Tests.Program;

/// What goes through the writer made on a worker arrives whole and in order, whichever overload wrote it.
public sealed class DeferredWriterTests
{
    [Fact]
    public void EveryKindOfWriteArrivesInOrder()
    {
        var target = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
        var writer = new DeferredWriter(() => target) { NewLine = "\n" };

        writer.Write('a');
        writer.Write("bc");
        writer.Write(new[] { 'x', 'd', 'e', 'y' }, 1, 2);
        writer.Write("f".AsSpan());
        writer.WriteLine();
        writer.WriteLine("line");
        writer.WriteLine("{0} of {1}", 2, 3.5);
        writer.Write(7);
        writer.Flush();

        Assert.Equal("abcdef\nline\n2 of 3.5\n7", target.ToString());
    }
}

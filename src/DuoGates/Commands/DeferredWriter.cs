using System.Text;

namespace DuoGates.Commands;

/// <summary>
/// A writer made on a worker and waited for only when something is written: the first touch of
/// <see cref="Console.Out"/> or <see cref="Console.Error"/> sets up the console's encoding and streams,
/// 10–15 ms that would otherwise come before the start's workers begin.
/// </summary>
public sealed class DeferredWriter : TextWriter
{
    private readonly Task<TextWriter> _target;

    public DeferredWriter(Func<TextWriter> make) => _target = Task.Run(make);

    public override Encoding Encoding => Target.Encoding;

    public override IFormatProvider FormatProvider => Target.FormatProvider;

    private TextWriter Target => _target.GetAwaiter().GetResult();

    public override void Write(char value) => Target.Write(value);

    public override void Write(string? value) => Target.Write(value);

    public override void Write(char[] buffer, int index, int count) => Target.Write(buffer, index, count);

    public override void WriteLine() => Target.WriteLine();

    // A line goes over in one call, so lines written from two threads do not mix.
    public override void WriteLine(string? value) => Target.WriteLine(value);

    public override void Flush() => Target.Flush();
}

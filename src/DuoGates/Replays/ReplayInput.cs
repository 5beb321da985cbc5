using DuoGates.Engine.Input;

namespace DuoGates.Replays;

/// Feeds recorded frames back through the path live input takes.
public sealed class ReplayInput : IInputSource
{
    private InputFrame? _next;

    /// The input the next sampled frame gets.
    public void Set(InputFrame recorded) => _next = recorded;

    public void Sample(InputFrame frame)
    {
        if (_next is null)
        {
            throw new InvalidOperationException("a replayed frame was sampled without its recorded input");
        }

        InputFrameCodec.Copy(_next, frame);
        _next = null;
    }
}

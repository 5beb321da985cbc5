using DuoGates.Engine;

namespace Brackwyn;

public sealed partial class FortuneWheel
{
    /// A visual the wheel can present as the reward object.
    public sealed class Option
    {
        public Node Visuals = null!;
    }
}

using DuoGates.Engine.Animation;
using DuoGates.Engine.UI;

namespace Brackwyn;

public sealed partial class FortuneWheel
{
    /// One sector of the wheel: its picture, its amount label and the event raised when a spin that
    /// chose it is over.
    public sealed class WheelItem
    {
        public string id = "";
        public UIImage image = null!;
        public UIText text = null!;
        public Animator appearFX = null!;
        public string rewardCH = "";
        public SceneEvent OnChoosen = new();

        public string Id => id;

        public UIImage Image => image;

        public UIText TextTM => text;

        public Animator AppearFX => appearFX;

        public string RewardCH => rewardCH;
    }
}

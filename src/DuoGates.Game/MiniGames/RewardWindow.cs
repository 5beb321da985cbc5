using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Animation;
using DuoGates.Engine.Rendering;
using DuoGates.Engine.UI;

namespace Brackwyn;

/// Presents a won reward: borrows a visual from the scene, flies it into the window, plays its reward
/// animation and fades the shine in. Closing puts the visual back where it came from and tells the caller.
public sealed class RewardWindow : Component
{
    // Children of a reward visual that receive the picture and the amount.
    private const int PictureChild = 3;
    private const int AmountChild = 5;

    [EditorField] public Sprite[] immgs = [];
    [EditorField] public SceneEvent onShown = new();
    [EditorField] public SceneEvent onRewardAnimation = new();
    [EditorField] public Node rewardTargetPosition = null!;
    [EditorField] public float moveDuration = 0.5f;
    [EditorField] public float animationDuration = 0.25f;
    [EditorField] public UIGroup group = null!;
    [EditorField] public UIGroup shineGroup = null!;
    [EditorField] public float shineGroupAppearDuration = 0.5f;
    public Node? rewardObject;
    public TaskHandle rewardTask;
    public int item_ind;
    public Vector3 initialRewardPosition;
    public Quaternion initialRewardRotation = Quaternion.Identity;
    public Vector3 initialRewardScale = Vector3.One;
    public Node? initialRewardObjectParent;
    public Action? onComplete;

    /// Starts a show unless one is running; a call made during a show is dropped whole, its completion
    /// action included.
    public void ShowReward(Node rewardObject, Action onComplete, int item_index, string amount)
    {
        ArgumentNullException.ThrowIfNull(rewardObject);

        // Running, not merely set: a show cut short by hiding this node must not lock the window for good.
        if (rewardTask.IsRunning)
        {
            return;
        }

        item_ind = item_index;
        onShown.Invoke();
        this.rewardObject = rewardObject;
        rewardObject.SetActive(true);
        group.Alpha = 1f;
        group.BlocksInput = true;
        this.onComplete = onComplete;
        AmountLabel(rewardObject).Text = amount;
        rewardTask = StartTask(OnShow());
    }

    /// The close control's action: ends any show at once, puts the visual back and runs the completion
    /// action (every time it is called).
    public void Hide()
    {
        StopTask(rewardTask);
        rewardTask = default;
        group.Alpha = 0f;
        group.BlocksInput = false;
        StartTask(ChangeVisibility(shineGroup, 0f, false));

        var reward = rewardObject;
        if (reward is not null)
        {
            reward.SetParent(initialRewardObjectParent, keepWorldPose: true);
            reward.Position = initialRewardPosition;
            reward.Rotation = initialRewardRotation;
            reward.LocalScale = initialRewardScale;
            reward.GetComponent<Animator>()?.Play("Idle");
        }

        onComplete?.Invoke();
    }

    /// Fades a group in (state true) or out from the fixed end value, linearly over the duration.
    public IEnumerator<Wait> ChangeVisibility(UIGroup group, float duration, bool state)
    {
        ArgumentNullException.ThrowIfNull(group);
        var r = 0f;
        group.BlocksInput = state;
        while (true)
        {
            if (r >= 1f || duration <= 0f)
            {
                group.Alpha = state ? 1f : 0f;
                yield break;
            }

            r += Platform.Time.DeltaTime / duration;
            var c = MathUtil.Clamp01(r);
            group.Alpha = state ? c : 1f - c;
            yield return Wait.NextFrame;
        }
    }

    public IEnumerator<Wait> OnShow()
    {
        var reward = rewardObject ?? throw new InvalidOperationException("no reward object to show");
        var picture = reward.GetChild(PictureChild).GetComponent<UIImage>()
            ?? throw new InvalidOperationException($"reward object '{reward.Name}' has no picture at child {PictureChild}");
        picture.Sprite = immgs[item_ind];

        initialRewardObjectParent = reward.Parent;
        initialRewardScale = reward.LocalScale;
        reward.SetParent(Node, keepWorldPose: true);
        reward.SiblingIndex = rewardTargetPosition.SiblingIndex + 1;
        initialRewardPosition = reward.Position;
        initialRewardRotation = reward.Rotation;

        var r = 0f;
        do
        {
            // A zero duration lands at once (and a zero frame time must not make 0 / 0).
            r = moveDuration > 0f ? r + (Platform.Time.DeltaTime / moveDuration) : 1f;
            var c = MathUtil.Clamp01(r);
            reward.Position = Vector3.Lerp(initialRewardPosition, rewardTargetPosition.Position, c);
            reward.Rotation = Quaternion.Slerp(initialRewardRotation, rewardTargetPosition.Rotation, c);
            reward.LocalScale = Vector3.Lerp(initialRewardScale, rewardTargetPosition.LocalScale, c);
            yield return Wait.NextFrame;
        }
        while (r < 1f);

        onRewardAnimation.Invoke();
        reward.GetComponent<Animator>()?.Play("Get reward");
        yield return Wait.Seconds(animationDuration);

        // Run inline rather than as a task of its own, so stopping the show stops the fade with it.
        var fade = ChangeVisibility(shineGroup, shineGroupAppearDuration, true);
        while (fade.MoveNext())
        {
            yield return fade.Current;
        }

        rewardTask = default;
    }

    private static UIText AmountLabel(Node reward) =>
        reward.GetChild(AmountChild).GetComponent<UIText>()
        ?? throw new InvalidOperationException($"reward object '{reward.Name}' has no amount label at child {AmountChild}");
}

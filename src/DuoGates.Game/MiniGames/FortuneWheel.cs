using System.Globalization;
using System.Numerics;
using DuoGates.Engine;
using DuoGates.Engine.Animation;
using DuoGates.Engine.Audio;
using DuoGates.Engine.Curves;
using DuoGates.Engine.UI;

namespace Brackwyn;

/// The reward wheel. Its screen brings the items in one by one; the spin control turns the root by a
/// random angle with ticks, picks the item under the pointer, enlarges it and hands it to the reward
/// window. The item's own event is raised once that window is closed.
public sealed partial class FortuneWheel : Component
{
    public int choosen;
    [EditorField] public List<Option> options = [];
    [EditorField] public SceneEvent onRotationComplete = new();
    [EditorField] public Animator lanterns = null!;
    [EditorField] public RewardWindow rewardWindow = null!;
    [EditorField] public Node rotationRoot = null!;
    [EditorField] public List<WheelItem> items = [];
    [EditorField] public float minAngle = 360f;
    [EditorField] public float maxAngle = 1080f;
    [EditorField] public float rotationSpeed = 50f;
    [EditorField] public float appearDelay = 0.25f;
    [EditorField] public float itemShowDelay = 0.1f;
    [EditorField] public float itemScaleAmount = 1.1f;
    [EditorField] public float itemScaleDuration = 0.25f;
    [EditorField] public Curve spinCurve = Curve.Linear01;
    [EditorField] public AudioSource rotationSource = null!;
    [EditorField] public float angleToProduceSound = 5f;
    public TaskHandle spinTask;

    // Set by the reward window's completion action; a field so a restarted spin never waits on a stale one.
    private bool _rewardClosed;

    public WheelItem GetWheelItem(int index) => items[index];

    public WheelItem? GetWheelItem(string id)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (string.Equals(items[i].Id, id, StringComparison.Ordinal))
            {
                return items[i];
            }
        }

        return null;
    }

    /// The spin control's action: a spin in progress is dropped where it stands and a new one starts
    /// from the rotation it left.
    public void Spin()
    {
        if (items.Count == 0 || options.Count < 2)
        {
            throw new InvalidOperationException("the wheel needs at least one item and two reward options");
        }

        StopTask(spinTask);
        spinTask = StartTask(SpinWheel());
    }

    public void onChossen(int ID)
    {
        var log = Platform.Log;
        log.Info("ID: " + ID.ToString(CultureInfo.InvariantCulture));
        log.Info("reward : " + items[choosen].RewardCH);
    }

    /// Which item sits under the pointer when the root has turned to the given z angle: the sectors
    /// are [i * 360 / n, (i + 1) * 360 / n).
    public static int ItemIndexAt(float startZDegrees, float spinAngle, int itemCount)
    {
        var x = startZDegrees + spinAngle;
        x -= 360f * MathF.Truncate(x / 360f);
        return (int)MathF.Truncate(x / (360f / itemCount));
    }

    protected override void OnEnable()
    {
        StopAllTasks();
        StartTask(Appear());
    }

    private IEnumerator<Wait> Appear()
    {
        lanterns.Play("Idle");
        for (var i = 0; i < items.Count; i++)
        {
            items[i].Image.Node.LocalScale = Vector3.Zero;
            items[i].TextTM.Node.LocalScale = Vector3.Zero;
        }

        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.AppearFX.Play("Highlight appear");
            StartTask(ShowItem(item));
            yield return Wait.Seconds(appearDelay);
        }
    }

    private IEnumerator<Wait> ShowItem(WheelItem item)
    {
        yield return Wait.Seconds(itemShowDelay);
        item.Image.Node.LocalScale = Vector3.One;
        item.TextTM.Node.LocalScale = Vector3.One;
    }

    private IEnumerator<Wait> SpinWheel()
    {
        lanterns.Play("Idle");
        for (var i = 0; i < items.Count; i++)
        {
            items[i].Image.Node.LocalScale = Vector3.One;
        }

        var spinAngle = Platform.Random.Range(minAngle, maxAngle);
        var startRotation = rotationRoot.Rotation;
        var progress = 0f;
        var lastAngle = 0f;
        var untilTick = angleToProduceSound;
        do
        {
            progress += Platform.Time.DeltaTime * rotationSpeed / spinAngle;
            var angle = spinCurve.Evaluate(progress) * spinAngle;
            untilTick -= MathF.Abs(angle - lastAngle);
            if (untilTick <= 0)
            {
                // The excess is dropped: at most one tick a frame however fast the wheel turns.
                rotationSource.Play();
                untilTick = angleToProduceSound;
            }

            lastAngle = angle;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
            rotationRoot.Rotation = Quaternion.Concatenate(startRotation, turn);
            yield return Wait.NextFrame;
        }
        while (progress <= 1f);

        var index = ItemIndexAt(MathUtil.ToEuler(startRotation).Z, spinAngle, items.Count);
        onRotationComplete.Invoke();
        lanterns.Play("Win");

        choosen = index;
        var chosen = items[index];
        var amount = chosen.TextTM.Text;
        Platform.Log.Info("itemms : " + amount);

        var picture = chosen.Image.Node;
        var elapsed = 0f;
        while (elapsed <= itemScaleDuration)
        {
            var ratio = itemScaleDuration > 0 ? MathF.Min(elapsed / itemScaleDuration, 1f) : 1f;
            picture.LocalScale = new Vector3(1f + ((itemScaleAmount - 1f) * ratio));
            elapsed += Platform.Time.DeltaTime;
            yield return Wait.NextFrame;
        }

        // Frame steps rarely land on the duration exactly: finish on the full size.
        picture.LocalScale = new Vector3(itemScaleAmount);

        _rewardClosed = false;
        rewardWindow.ShowReward(options[1].Visuals, OnRewardClosed, index, amount);
        while (!_rewardClosed)
        {
            yield return Wait.NextFrame;
        }

        chosen.OnChoosen.Invoke();
        spinTask = default;
    }

    private void OnRewardClosed() => _rewardClosed = true;
}

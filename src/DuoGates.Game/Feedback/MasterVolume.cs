using DuoGates.Engine;
using DuoGates.Engine.Input;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;

namespace DuoGates.Game.Feedback;

/// The loudness of every sound, beside the sound switch: a percentage kept in the store, shown by the
/// settings bar, changed by its buttons, a click on the bar, or the - and + keys anywhere (paused too).
public sealed class MasterVolume : Component
{
    public const int Full = 100;
    public const int Step = 10;

    [EditorField] public RectTransform? bar;
    [EditorField] public UIImage? level;

    /// The stored percentage; a store that never held one plays at full volume.
    public static int Percent =>
        Platform.Store.HasKey(StoreKeys.Volume) ? Math.Clamp(Platform.Store.GetInt(StoreKeys.Volume), 0, Full) : Full;

    protected override void OnEnable()
    {
        Node.World.WhilePaused += ReadKeys;
        Show(Percent);
    }

    protected override void OnDisable()
    {
        Node.World.WhilePaused -= ReadKeys;
    }

    protected override void OnUpdate() => ReadKeys();

    public void Softer() => Set(Percent - Step);

    public void Louder() => Set(Percent + Step);

    /// A click on the bar: the level where it was let go, to the nearest step.
    public void SetFromPointer()
    {
        if (bar is null)
        {
            return;
        }

        Set(PercentAtPointer(bar));
    }

    /// Where the pointer is along a bar, as a percentage to the nearest step.
    public static int PercentAtPointer(RectTransform bar)
    {
        ArgumentNullException.ThrowIfNull(bar);
        bar.GetScreenRect(out var min, out var max);
        float across = max.X > min.X ? (Platform.Input.PointerPosition.X - min.X) / (max.X - min.X) : 1f;
        return (int)MathF.Round(Math.Clamp(across, 0f, 1f) * Full / Step) * Step;
    }

    public void Set(int percent)
    {
        percent = Math.Clamp(percent, 0, Full);
        if (percent != Percent)
        {
            Platform.Store.SetInt(StoreKeys.Volume, percent);
        }

        Show(percent);
    }

    private void ReadKeys()
    {
        var input = Platform.Input;
        if (input.Has(InputActions.VolumeDown))
        {
            Softer();
        }

        if (input.Has(InputActions.VolumeUp))
        {
            Louder();
        }
    }

    private void Show(int percent)
    {
        Platform.Audio.MasterVolume = percent / (float)Full;
        if (level is not null)
        {
            level.FillAmount = percent / (float)Full;
        }
    }
}

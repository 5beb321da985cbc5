using DuoGates.Engine;
using DuoGates.Engine.Audio;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;

namespace DuoGates.Game.Feedback;

/// The volume of one of the mixer's categories (music, effects, interface) under the master: a percentage
/// kept in the store under a key of its own, shown by its bar in the settings panel and changed by the
/// bar's buttons or a click on it, in the master's steps.
public sealed class CategoryVolume : Component
{
    [EditorField] public SoundCategory category;
    [EditorField] public RectTransform? bar;
    [EditorField] public UIImage? level;

    public static string KeyOf(SoundCategory category) => category switch
    {
        SoundCategory.Music => StoreKeys.MusicVolume,
        SoundCategory.Effects => StoreKeys.EffectsVolume,
        SoundCategory.Interface => StoreKeys.InterfaceVolume,
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, "no such category"),
    };

    /// The stored percentage; a store that never held one plays at full volume.
    public static int Percent(SoundCategory category)
    {
        var key = KeyOf(category);
        return Platform.Store.HasKey(key) ? Math.Clamp(Platform.Store.GetInt(key), 0, MasterVolume.Full) : MasterVolume.Full;
    }

    /// Every category's stored volume onto the mixer.
    public static void ApplyAll(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        foreach (var category in (ReadOnlySpan<SoundCategory>)[SoundCategory.Music, SoundCategory.Effects, SoundCategory.Interface])
        {
            mixer.SetVolume(category, Percent(category) / (float)MasterVolume.Full);
        }
    }

    protected override void OnEnable() => Show(Percent(category));

    public void Softer() => Set(Percent(category) - MasterVolume.Step);

    public void Louder() => Set(Percent(category) + MasterVolume.Step);

    /// A click on the bar: the level where it was let go, to the nearest step.
    public void SetFromPointer()
    {
        if (bar is not null)
        {
            Set(MasterVolume.PercentAtPointer(bar));
        }
    }

    public void Set(int percent)
    {
        percent = Math.Clamp(percent, 0, MasterVolume.Full);
        if (percent != Percent(category))
        {
            Platform.Store.SetInt(KeyOf(category), percent);
        }

        Show(percent);
    }

    private void Show(int percent)
    {
        Platform.Audio.Mixer?.SetVolume(category, percent / (float)MasterVolume.Full);
        if (level is not null)
        {
            level.FillAmount = percent / (float)MasterVolume.Full;
        }
    }
}

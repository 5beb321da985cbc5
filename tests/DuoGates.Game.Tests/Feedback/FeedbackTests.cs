/*
 * Checks the sound and haptic channels by raising the static calls of SoundManager and
 * VibrationManager and reading what the recording devices of a GameWorld received. Each test that
 * raises something builds its world first, because the managers in that world carry the request on
 * to the devices. The stored "Sound" and "Vibration" values act as switches in between, with 0
 * meaning on. The last test needs no world and inspects the clips' samples directly.
 */
using DuoGates.Engine.Services;
using DuoGates.Game.Core;
using DuoGates.Game.Feedback;
using DuoGates.Game.Tests.Support;

namespace DuoGates.Game.Tests.Feedback;

public sealed class FeedbackTests
{
    /// <summary>
    /// The cast holds because the test world is built with a recording device as its audio service.
    /// </summary>
    private static RecordingAudioDevice Audio(GameWorld g) => (RecordingAudioDevice)g.Services.Audio;

    [Theory]
    [InlineData(SoundTypes.Good, "good")]
    [InlineData(SoundTypes.Wrong, "wrong")]
    [InlineData(SoundTypes.Lose, "lose")]
    [InlineData(SoundTypes.Win, "win")]
    [InlineData(SoundTypes.Tabela, "tabela")]
    public void Each_sound_type_plays_its_clip_while_sound_is_on(SoundTypes type, string clip)
    {
        using var g = new GameWorld();

        SoundManager.RaisePlaySpecificSound(type);

        Assert.Equal(clip, Assert.Single(Audio(g).Played).Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Any_stored_value_but_0_silences_sounds_and_haptics(int stored)
    {
        using var g = new GameWorld();
        // The switches are written after the world is built, so they must be read when a sound or
        // haptic is raised, not only at start-up.
        g.Store.SetInt("Sound", stored);
        g.Store.SetInt("Vibration", stored);

        SoundManager.RaisePlaySpecificSound(SoundTypes.Win);
        SoundManager.RaisePlay(GameSounds.Tick);
        // An undefined type passes quietly here because the switch is checked first; with sound on
        // the same kind of value throws, as the next test shows.
        SoundManager.RaisePlaySpecificSound((SoundTypes)7);
        VibrationManager.RaiseVibrate();
        VibrationManager.RaiseVibrationSpecific(HapticKind.Success);

        Assert.False(SoundManager.SoundEnabled);
        Assert.Empty(Audio(g).Played);
        Assert.Empty(g.Haptics.Patterns);
    }

    [Fact]
    public void An_unknown_sound_type_raises_into_the_sender_while_sound_is_on()
    {
        using var g = new GameWorld();

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => SoundManager.RaisePlaySpecificSound((SoundTypes)5));

        // This is the name of the parameter in the method that throws, so renaming that parameter
        // breaks the test.
        Assert.Equal("obj", error.ParamName);
        Assert.Empty(Audio(g).Played);
    }

    [Fact]
    public void A_new_sound_cuts_off_the_one_still_playing_on_the_shared_source()
    {
        using var g = new GameWorld();

        SoundManager.RaisePlaySpecificSound(SoundTypes.Good);
        SoundManager.RaisePlay(GameSounds.Tick);

        // The device's log keeps both clips in order, while the source holds just the latest one.
        Assert.Equal(["good", "tick"], Audio(g).Played.Select(c => c.Name));
        var source = g.World.Find("Sound").GetComponent<SoundManager>()!.player!;
        Assert.Same(GameSounds.Tick, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Haptic_channels_play_their_patterns_and_none_stays_silent()
    {
        using var g = new GameWorld();

        VibrationManager.RaiseVibrate();
        VibrationManager.RaiseVibrationSpecific(HapticKind.LightImpact);
        VibrationManager.RaiseVibrationSpecific(HapticKind.None);

        Assert.Equal([HapticPattern.HeavyImpact, HapticPattern.LightImpact], g.Haptics.Patterns);
    }

    [Fact]
    public void With_vibration_off_the_start_of_level_pulse_still_runs()
    {
        using var g = new GameWorld();
        g.Store.SetInt("Vibration", 1);

        g.StartLevel();

        // The level-start pulse arrives as a plain vibration of 50, not as a pattern, and so does
        // not go through the switch that silences the patterns.
        Assert.Equal(50, Assert.Single(g.Haptics.Vibrations));
        Assert.Empty(g.Haptics.Patterns);
    }

    [Fact]
    public void Every_clip_is_short_and_audible()
    {
        var clips = new[] { GameSounds.Good, GameSounds.Wrong, GameSounds.Lose, GameSounds.Win, GameSounds.Tabela, GameSounds.Tick };

        // Names must differ because other tests tell the clips apart by name.
        Assert.Equal(clips.Length, clips.Select(c => c.Name).Distinct().Count());
        foreach (var clip in clips)
        {
            Assert.InRange(clip.DurationSeconds, 0.02f, 1.2f);
            var peak = 0f;
            foreach (var s in clip.Samples)
            {
                // Samples swing both ways around zero, so the peak is taken from absolute values;
                // a result above 1 would leave the valid range.
                peak = Math.Max(peak, Math.Abs(s));
            }

            Assert.InRange(peak, 0.1f, 1f);
        }
    }
}

/*
 * Checks AudioMixer by calling Render directly and reading the samples, with no audio device. Each
 * test builds its own mixer, starts voices on it, changes a setting and then renders on, since
 * settings reach the output through ramps. Settle gives the level once the ramps are over, MaxStep
 * the largest jump while they run, and Render just lets time pass. Signals are constant, so a
 * level can be worked out by multiplication and a jump can come from the mixer alone; the last
 * test uses a sequenced loop instead.
 */
using DuoGates.Engine.Audio;

namespace DuoGates.Engine.Tests.Systems;

/// The mixer as the device's thread hears it: rendered buffer by buffer.
public sealed class MixerTests
{
    /// <summary>
    /// Samples per Render call. Settle runs 30 of these, 30720 samples, which has to outlast the
    /// mixer's slowest ramp.
    /// </summary>
    private const int Buffer = 1024;

    /// <summary>
    /// One second of constant 0.5. Its loop join is flat too, so looping adds no step to what
    /// MaxStep measures.
    /// </summary>
    private static readonly AudioClip Steady = new("steady", ClipSynth.SampleRate, Enumerable.Repeat(0.5f, ClipSynth.SampleRate).ToArray());

    /// <summary>
    /// The gains multiply: 0.5 from the clip times 0.8 is 0.4, halved by the category to 0.2 and by
    /// the master to 0.1. Unmuting must return to 0.1, so the mute may not overwrite the volumes.
    /// </summary>
    [Fact]
    public void A_voice_sounds_at_its_volume_times_its_category_times_the_master_and_the_switch_silences_all()
    {
        var mixer = new AudioMixer();
        mixer.Start(Steady, SoundCategory.Effects, 0.8f, loop: true, fadeIn: 0f);
        Assert.Equal(0.4f, Settle(mixer), 3);

        mixer.SetVolume(SoundCategory.Effects, 0.5f);
        Assert.Equal(0.2f, Settle(mixer), 3);

        mixer.Master = 0.5f;
        Assert.Equal(0.1f, Settle(mixer), 3);

        // Another category's volume leaves this one alone.
        mixer.SetVolume(SoundCategory.Music, 0f);
        Assert.Equal(0.1f, Settle(mixer), 3);

        mixer.Muted = true;
        Assert.Equal(0f, Settle(mixer), 4);
        mixer.Muted = false;
        Assert.Equal(0.1f, Settle(mixer), 3);
    }

    [Fact]
    public void Music_ducks_while_asked_and_comes_back_smoothly()
    {
        var mixer = new AudioMixer();
        // At 4410 samples this clip wraps six times within one Settle, so the expected levels also
        // cover playing across the join.
        var loop = new AudioClip("loop", ClipSynth.SampleRate, Enumerable.Repeat(0.5f, 4410).ToArray());
        mixer.Start(loop, SoundCategory.Music, 1f, loop: true, fadeIn: 0f);
        mixer.Start(Steady, SoundCategory.Interface, 0.2f, loop: true, fadeIn: 0f);
        // Music gives 0.5 and the interface voice 0.5 times 0.2, together 0.6. Ducking may scale
        // the music part alone, so the 0.1 stays in the sum.
        Assert.Equal(0.6f, Settle(mixer), 3);

        mixer.MusicDucked = true;
        // Measured straight after the switch, while the duck is still ramping; settling first
        // would hide a jump.
        var steps = MaxStep(mixer, 30);
        Assert.Equal(0.1f + (0.5f * AudioMixer.DuckedMusic), Settle(mixer), 3);
        Assert.True(steps < 0.01f, $"the duck jumped by {steps}");

        mixer.MusicDucked = false;
        Assert.Equal(0.6f, Settle(mixer), 3);
    }

    [Fact]
    public void Starting_cutting_and_pausing_ramp_so_no_sample_jumps()
    {
        var mixer = new AudioMixer();
        var voice = mixer.Start(Steady, SoundCategory.Effects, 1f, loop: true);
        // Without a ramp the signal would step by its full 0.5, ten times the limit used here.
        Assert.True(MaxStep(mixer, 1) < 0.05f);
        mixer.Stop(voice);
        Assert.True(MaxStep(mixer, 1) < 0.05f);
        // One buffer is enough for the fade-out to finish and for the voice to be released.
        Assert.False(mixer.IsPlaying(voice));

        mixer.Start(Steady, SoundCategory.Effects, 1f, loop: true);
        Settle(mixer);
        mixer.SetPaused(SoundCategory.Effects, true);
        Assert.True(MaxStep(mixer, 4) < 0.05f);
        Assert.Equal(0f, Settle(mixer));

        // Held, not ended: it goes on where it was.
        Assert.Equal(1, mixer.ActiveVoices);
        mixer.SetPaused(SoundCategory.Effects, false);
        Assert.Equal(0.5f, Settle(mixer), 3);
    }

    /// <summary>
    /// Fills every cue slot: the first effect plus CueVoices - 1 more. The newest cue is of another
    /// category, which shows that Effects and Interface share one limit. Music is the oldest voice
    /// of all and still must not be the one given up.
    /// </summary>
    [Fact]
    public void Past_the_voice_limit_the_oldest_cue_fades_for_the_new_one_and_music_keeps_its_voice()
    {
        var mixer = new AudioMixer();
        var music = mixer.Start(Steady, SoundCategory.Music, 0.1f, loop: true);
        var first = mixer.Start(Steady, SoundCategory.Effects, 0.01f, loop: true);
        for (int i = 1; i < AudioMixer.CueVoices; i++)
        {
            mixer.Start(Steady, SoundCategory.Effects, 0.01f, loop: true);
        }

        Assert.True(mixer.IsPlaying(first));
        var newest = mixer.Start(Steady, SoundCategory.Interface, 0.01f, loop: true);
        // The replaced voice fades out rather than vanishing, so some buffers must pass before it
        // stops counting as playing.
        Render(mixer, 2);
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(newest));
        Assert.True(mixer.IsPlaying(music));
        Assert.Equal(1 + AudioMixer.CueVoices, mixer.ActiveVoices);
    }

    [Fact]
    public void The_mix_never_passes_minus_one_dBFS_however_many_loud_voices_sound()
    {
        var mixer = new AudioMixer();
        // Twelve voices at 0.5 would add up to 6, far above the ceiling, so the limiter has to act
        // from the first buffers on.
        for (int i = 0; i < 12; i++)
        {
            mixer.Start(Steady, SoundCategory.Effects, 1f, loop: true);
        }

        var output = new float[Buffer];
        for (int b = 0; b < 20; b++)
        {
            mixer.Render(output);
            Assert.True(output.Max(MathF.Abs) <= AudioMixer.Ceiling + 1e-4f);
        }
    }

    [Fact]
    public void A_loop_rendered_by_the_sequencer_runs_on_into_its_start_without_a_jump()
    {
        // The bass starts at beat 3.5 and lasts one beat, so half of it falls past the four-beat
        // loop and must be carried round to the start.
        Note[] notes = [new(0, 4, 48, 0.8f, Instrument.Pad), new(3.5f, 1, 40, 0.8f, Instrument.Bass), new(3.75f, 0.25f, 0, 0.8f, Instrument.Kick)];
        var loop = ClipSynth.Normalize(Sequencer.RenderLoop(notes, 120f, 4), 0.5f);
        // Four beats at 120 a minute last two seconds.
        Assert.Equal(2 * ClipSynth.SampleRate, loop.Length);

        // The pad still rings at the end and the bass is sounding across the join: the step there is no
        // bigger than the loop's ordinary steps.
        var typical = 0f;
        for (int i = 1; i < loop.Length; i++)
        {
            typical = MathF.Max(typical, MathF.Abs(loop[i] - loop[i - 1]));
        }

        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= typical);
        // Rules out silence on both sides of the join, where the step check above would pass
        // without proving anything.
        Assert.True(MathF.Abs(loop[^1]) > 0.001f || MathF.Abs(loop[0]) > 0.001f);

        var mixer = new AudioMixer();
        mixer.Start(ClipSynth.ToClip("loop", loop), SoundCategory.Music, 1f, loop: true, fadeIn: 0f);
        // One buffer longer than the clip, so a single Render call has to wrap; sample 5 after the
        // wrap must equal sample 5 of the loop.
        var output = new float[loop.Length + Buffer];
        mixer.Render(output);
        Assert.Equal(loop[5], output[loop.Length + 5], 3);
    }

    // The level of a steady signal after the fades have settled.
    private static float Settle(AudioMixer mixer)
    {
        var output = new float[Buffer];
        for (int i = 0; i < 30; i++)
        {
            mixer.Render(output);
        }

        return output[^1];
    }

    private static void Render(AudioMixer mixer, int buffers)
    {
        var output = new float[Buffer];
        for (int i = 0; i < buffers; i++)
        {
            mixer.Render(output);
        }
    }

    // The largest step between two samples over the next buffers, across buffer edges too.
    private static float MaxStep(AudioMixer mixer, int buffers)
    {
        var output = new float[Buffer];
        // NaN marks that no sample has been seen yet, so the first one is stored without counting
        // as a step.
        float last = float.NaN;
        float max = 0f;
        for (int b = 0; b < buffers; b++)
        {
            mixer.Render(output);
            foreach (var s in output)
            {
                if (!float.IsNaN(last))
                {
                    max = MathF.Max(max, MathF.Abs(s - last));
                }

                last = s;
            }
        }

        return max;
    }
}

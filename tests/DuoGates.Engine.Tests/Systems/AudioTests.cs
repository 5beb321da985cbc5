/*
 * Checks the synthesised sample arrays by length, range and zero crossings, then plays one of them
 * through an AudioSource. ClipSynth builds float arrays that can be shaped, mixed or joined before
 * ToClip wraps them as a named clip. The recording device of the test services keeps the clips
 * played, so no sound hardware is needed.
 */
using DuoGates.Engine.Audio;
using DuoGates.Engine.Services;

namespace DuoGates.Engine.Tests.Systems;

public sealed class AudioTests
{
    [Fact]
    public void A_tone_has_its_length_and_frequency_and_an_envelope_fades_it_out()
    {
        var tone = ClipSynth.Tone(Waveform.Sine, 441f, 0.5f);
        Assert.Equal(22050, tone.Length);
        int rises = 0;
        for (int i = 1; i < tone.Length; i++)
        {
            if (tone[i - 1] < 0 && tone[i] >= 0)
            {
                rises++;
            }
        }

        // At 44100 samples per second a 441 Hz period is 100 samples, so 0.5 s holds 220.5
        // periods; the range absorbs rounding near zero.
        Assert.InRange(rises, 220, 221);

        // Shape works in place: the same array is read afterwards.
        ClipSynth.Shape(tone, new Envelope(0.01f, 0.1f, 0.5f, 0.1f));
        Assert.Equal(0f, tone[0]);
        Assert.True(MathF.Abs(tone[^1]) < 0.01f);
        Assert.True(tone.Max() is > 0.4f and <= 1f);
    }

    [Fact]
    public void Sweeps_square_triangle_noise_mix_and_concat_stay_in_range()
    {
        var parts = new[]
        {
            ClipSynth.Sweep(Waveform.Square, 200, 800, 0.1f, 0.8f),
            ClipSynth.Tone(Waveform.Triangle, 300, 0.2f, 0.8f),
            ClipSynth.Noise(0.05f, 0.8f, seed: 7),
        };
        var mixed = ClipSynth.Mix(parts);
        // The mix is as long as its longest part, here the 0.2 s tone.
        Assert.Equal(parts[1].Length, mixed.Length);
        Assert.All(mixed, s => Assert.InRange(s, -1f, 1f));
        // Equal seeds give equal noise, and Mix has left its input unchanged.
        Assert.Equal(ClipSynth.Noise(0.05f, 0.8f, seed: 7), parts[2]);

        var clip = ClipSynth.ToClip("blip", ClipSynth.Concat(parts));
        Assert.Equal(44100, clip.SampleRate);
        // Joined end to end: 0.1 + 0.2 + 0.05 s.
        Assert.Equal(0.35f, clip.DurationSeconds, 3);
    }

    [Fact]
    public void A_source_plays_through_the_world_audio_device()
    {
        using var world = new World(WorldServices.ForTests());
        var device = (RecordingAudioDevice)world.Services.Audio;
        var source = world.CreateNode("speaker").AddComponent<AudioSource>();
        // Without a clip, Play neither throws nor reaches the device, whose list below holds only
        // the coin.
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = ClipSynth.ToClip("coin", ClipSynth.Tone(Waveform.Sine, 880, 0.1f));
        source.Play();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(["coin"], device.Played.Select(c => c.Name));
    }
}

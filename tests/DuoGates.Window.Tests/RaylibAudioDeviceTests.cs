/*
 * Plays one audio source through the real Raylib device in a test world, taking the device's own
 * IsReady as the expected answer so the same assertions hold with or without sound hardware.
 */
using DuoGates.Engine;
using DuoGates.Engine.Audio;
using DuoGates.Engine.Raylib;
using DuoGates.Engine.Services;

namespace DuoGates.Window.Tests;

public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void Sources_play_restart_and_stop_and_without_a_device_stay_silent_without_failing()
    {
        using var device = new RaylibAudioDevice();
        var services = WorldServices.ForTests();
        // Declared after the device, so it is disposed first, while the device its sources play
        // through still exists.
        using var world = new World(new WorldServices
        {
            Store = services.Store,
            Log = services.Log,
            Random = services.Random,
            Analytics = services.Analytics,
            Haptics = services.Haptics,
            Audio = device,
            Http = services.Http,
            Urls = services.Urls,
            Images = services.Images,
        });
        var source = world.CreateNode("Speaker").AddComponent<AudioSource>();
        var quiet = new AudioClip("quiet", 22050, new float[22050]);
        var other = new AudioClip("other", 22050, new float[11025]);

        source.Clip = quiet;
        source.Play();
        Assert.Equal(device.IsReady, source.IsPlaying);
        // Restarts a source already started, then swaps its clip before stopping it; only an
        // exception could fail these three steps.
        source.Play();
        source.Clip = other;
        source.Play();
        Assert.Equal(device.IsReady, source.IsPlaying);
        Assert.Equal(device.IsReady, device.Mixer is not null);

        source.Stop();
        Assert.False(source.IsPlaying);
    }
}

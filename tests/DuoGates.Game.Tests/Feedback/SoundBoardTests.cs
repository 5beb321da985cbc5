/*
 * Plays a whole GameWorld and checks three things: which cues SoundBoard reports through its
 * static Started event, how the recording device's mixer reacts, and which loop MusicPlayer wants.
 * xUnit builds a new instance for each test, so the constructor and Dispose bracket every test
 * with the subscription, and _started begins empty. The event also reports what the world itself
 * starts, so tests that count or exclude cues clear the list first. Game time moves only when a
 * test steps the world, which is how cooldowns and the crowding window are held open or let pass.
 */
using DuoGates.Engine.Audio;
using DuoGates.Engine.Input;
using DuoGates.Engine.Services;
using DuoGates.Engine.UI;
using DuoGates.Game.Core;
using DuoGates.Game.Feedback;
using DuoGates.Game.Tests.Support;
using DuoGates.Game.UI;

namespace DuoGates.Game.Tests.Feedback;

/// The sound board's rules, the mixer's volumes in the settings panel, and the music following the level.
public sealed class SoundBoardTests : IDisposable
{
    private readonly List<(string Cue, SoundCategory Category)> _started = [];

    public SoundBoardTests() => SoundBoard.Started += Record;

    /// <summary>
    /// The event is static: a handler left on it would keep this instance alive and go on recording
    /// during later tests.
    /// </summary>
    public void Dispose() => SoundBoard.Started -= Record;

    [Fact]
    public void A_cue_waits_out_its_cooldown_and_a_crowded_moment_lets_only_a_few_start()
    {
        using var g = new GameWorld();
        // Whatever started while the world was built is dropped, so the count below covers just
        // the two sends.
        _started.Clear();

        SoundBoard.Play(CueKind.Send);
        // No step lies between the two calls, so the second falls inside the cooldown of the
        // first.
        SoundBoard.Play(CueKind.Send);
        Assert.Single(_started);

        // No kind repeats here, so a kind's own cooldown cannot explain a refusal; what is tested
        // is the limit shared by all kinds in one moment.
        foreach (var kind in new[] { CueKind.Catch, CueKind.GatePlus, CueKind.GateMinus, CueKind.Saw, CueKind.Blade, CueKind.Ghost, CueKind.Throw, CueKind.Coin })
        {
            SoundBoard.Play(kind);
        }

        // Room is left in the window for the clips that cannot be held back.
        Assert.True(_started.Count < SoundBoard.MaxStarts, string.Join(", ", _started));

        // Just past the window, so the earlier starts no longer count against the limit and the
        // send's cooldown has run out as well.
        g.StepSeconds(SoundBoard.Window + 0.02f);
        SoundBoard.Play(CueKind.Send);
        Assert.Equal("send", _started[^1].Cue);

        // A sting is never crowded out.
        for (var i = 0; i < 10; i++)
        {
            SoundManager.RaisePlaySpecificSound(SoundTypes.Good);
        }

        SoundBoard.Play(CueKind.WinSting);
        Assert.Equal(("win-sting", SoundCategory.Music), _started[^1]);
    }

    [Fact]
    public void The_sound_switch_silences_cues_and_mutes_the_mixer()
    {
        using var g = new GameWorld();
        var mixer = ((RecordingAudioDevice)g.Services.Audio).Mixer;
        g.Click(g.World.Find("Settings Button"));
        _started.Clear();

        g.Click(g.World.Find("Sound Switch"));
        Assert.True(mixer.Muted);
        SoundBoard.Play(CueKind.Press);
        // This goes in through SoundManager instead of the board, and must be silenced just the
        // same.
        SoundManager.RaisePlaySpecificSound(SoundTypes.Good);
        Assert.DoesNotContain(_started, s => s.Cue is "good" or "switch-on");

        g.StepSeconds(0.2f);
        g.Click(g.World.Find("Sound Switch"));
        Assert.False(mixer.Muted);
        // The list was not cleared since the check above found no "switch-on" in it, so this one
        // comes from the second click. The sound has to be on again before the cue is asked for,
        // or the switch would silence its own click.
        Assert.Contains(("switch-on", SoundCategory.Interface), _started);
    }

    [Fact]
    public void Each_category_has_a_bar_the_keys_reach_its_volume_is_kept_under_its_own_key_and_reaches_the_mixer()
    {
        // The store outlives the first world, so the second world below can read what the first
        // one wrote.
        var store = new MemorySettingsStore();
        using (var g = new GameWorld(store: store))
        {
            var mixer = ((RecordingAudioDevice)g.Services.Audio).Mixer;
            g.Click(g.World.Find("Settings Button"));
            g.Click(g.World.Find("Music Softer"));
            g.Click(g.World.Find("Music Softer"));
            g.Click(g.World.Find("Effects Softer"));
            g.Click(g.World.Find("Interface Louder"));
            // Each click moves a volume by 10 from 100: two on music leave 80, one on effects
            // leaves 90. Interface is already full, so its click writes nothing and no key
            // appears.
            Assert.Equal(80, store.GetInt(StoreKeys.MusicVolume));
            Assert.Equal(90, store.GetInt(StoreKeys.EffectsVolume));
            Assert.False(store.HasKey(StoreKeys.InterfaceVolume));
            Assert.Equal(0.8f, mixer.VolumeOf(SoundCategory.Music), 3);
            Assert.Equal(0.9f, mixer.VolumeOf(SoundCategory.Effects), 3);
            Assert.Equal(0.8f, g.World.Find("Music Volume Level").GetComponent<UIImage>()!.FillAmount, 3);

            // The ring goes round every button of the panel, the bars' among them.
            var ringed = new HashSet<string>();
            // Each press needs its own step to move the focus. Names go into a set, so going round
            // more than once does no harm.
            for (var i = 0; i < 20; i++)
            {
                g.Input.PressActions(InputActions.FocusNext);
                g.Step();
                ringed.Add(g.World.Focus.Focused!.Node.Name);
            }

            Assert.Superset(new HashSet<string> { "Music Softer", "Music Louder", "Effects Volume Bar", "Interface Louder" }, ringed);
        }

        using var again = new GameWorld(store: store);
        var next = ((RecordingAudioDevice)again.Services.Audio).Mixer;
        Assert.Equal(0.8f, next.VolumeOf(SoundCategory.Music), 3);
        // Interface was never stored, and a missing key has to read as full volume.
        Assert.Equal(1f, next.VolumeOf(SoundCategory.Interface), 3);
        Assert.Contains(StoreKeys.MusicVolume, StoreKeys.GameKeys);
        Assert.Contains(StoreKeys.EffectsVolume, StoreKeys.GameKeys);
        Assert.Contains(StoreKeys.InterfaceVolume, StoreKeys.GameKeys);
    }

    [Fact]
    public void The_music_follows_the_level_from_menu_to_run_to_finale_and_sinks_under_the_payout()
    {
        using var g = new GameWorld();
        var mixer = ((RecordingAudioDevice)g.Services.Audio).Mixer;
        g.Step();
        Assert.Equal("menu", MusicPlayer.Wanted);

        g.StartLevel();
        g.Step();
        Assert.Equal("run", MusicPlayer.Wanted);
        Assert.Contains(("music-run", SoundCategory.Music), _started);

        g.PlaceLastGateBehind();
        Assert.True(g.RunUntil(() => MusicPlayer.Wanted == "finale"));
        Assert.True(g.RunUntil(() => mixer.MusicDucked, 60 * 60));
        Assert.Contains(("win-sting", SoundCategory.Music), _started);
        Assert.Null(MusicPlayer.Wanted);
        Assert.True(g.RunUntil(() => _started.Any(s => s.Cue == "count-up")));

        // The next level's start screen lifts the duck and brings the menu's loop back.
        UIController.Instance.Restart();
        g.Step(2);
        Assert.False(mixer.MusicDucked);
        Assert.Equal("menu", MusicPlayer.Wanted);
    }

    [Fact]
    public void With_the_sounds_made_the_music_sounds_on_the_mixer_and_holds_while_the_game_is_paused()
    {
        SoundBank.Prepare();
        // The wait runs on the wall clock, since there is no game world yet to step.
        Assert.True(SpinWait.SpinUntil(() => SoundBank.Ready is not null, TimeSpan.FromSeconds(30)));
        using var g = new GameWorld();
        var mixer = ((RecordingAudioDevice)g.Services.Audio).Mixer;
        g.Step(2);
        Assert.True(Loudness(mixer) > 0.01f);

        g.StartLevel();
        g.Step();
        // Read right before the coin with no step between, so the difference of one can only be
        // the coin's voice.
        var voices = mixer.ActiveVoices;
        SoundBoard.Play(CueKind.Coin);
        Assert.Equal(voices + 1, mixer.ActiveVoices);

        // The pause holds the music and the effects where they are; the pause panel's own sounds still play.
        g.World.Pause();
        Assert.Equal(0f, Loudness(mixer));
        g.World.Resume();
        Assert.True(Loudness(mixer) > 0.01f);
    }

    // The loudest sample of the next quarter second, once the fades of a change are over.
    private static float Loudness(AudioMixer mixer)
    {
        // The first render uses up the fades and the second is the one measured. Magnitudes are
        // compared, so a negative peak counts too. Calling this moves the mixer on by both
        // buffers.
        var buffer = new float[11025];
        mixer.Render(buffer);
        mixer.Render(buffer);
        return buffer.Max(MathF.Abs);
    }

    /// <summary>
    /// Volume and pitch are taken only to fit the event's signature.
    /// </summary>
    private void Record(string cue, SoundCategory category, float volume, float pitch) => _started.Add((cue, category));
}

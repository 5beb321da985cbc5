using BenchmarkDotNet.Attributes;
using DuoGates.Engine.Audio;
using DuoGates.Game.Feedback;

namespace DuoGates.Benchmarks;

/// <summary>
/// One buffer of the device's stream (1024 samples, 23.2 ms at 44.1 kHz) mixed from 16 voices: the run's
/// loop and its layer and fourteen cues at pitches off 1, as a busy moment of a level plays them. Goal: at
/// most a tenth of the buffer's duration (2.3 ms), 0 B allocated.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private const int Buffer = 1024;

    private readonly float[] _output = new float[Buffer];
    private AudioMixer _mixer = null!;
    private SoundBank _bank = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bank = SoundBank.Make();
        _mixer = new AudioMixer();
        Fill();
    }

    [Benchmark]
    public void MixOneBufferOf16Voices()
    {
        _mixer.Render(_output);

        // Cues end; start new ones so sixteen keep sounding (the starts are part of the work).
        if (_mixer.ActiveVoices < 16)
        {
            Fill();
        }
    }

    private void Fill()
    {
        if (_mixer.ActiveVoices == 0)
        {
            _mixer.Start(_bank.Run, SoundCategory.Music, 0.5f, loop: true);
            _mixer.Start(_bank.RunLayer, SoundCategory.Music, 0.2f, loop: true);
        }

        var cues = Cues.All;
        for (int i = 0; _mixer.ActiveVoices < 16; i++)
        {
            var cue = cues[i % cues.Count];
            _mixer.Start(_bank[cue.Kind], cue.Category, cue.Volume, 0.9f + (0.02f * (i % 10)), loop: true);
        }
    }
}

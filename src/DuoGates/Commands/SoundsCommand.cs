/*
 * Create builds the `sounds` command, and its action hands the folder and the console's writers to
 * Run. Run gathers the clips under their file names first, then writes them in one pass and
 * returns the exit code.
 */
using System.CommandLine;
using DuoGates.Engine.Audio;
using DuoGates.Game.Feedback;

namespace DuoGates.Commands;

/// Writes every sound the game makes as a WAV file (16-bit PCM, 44.1 kHz, mono) for a designer to listen
/// to: each cue as DIR/NAME.wav, the sound manager's clips and the wheel's tick likewise, and the music
/// loops as DIR/music-NAME.wav.
public static class SoundsCommand
{
    public static Command Create()
    {
        var output = new Option<string>("--out") { Description = "The folder to write the WAV files into (made if missing)", Required = true };
        OptionRules.NamesSomething(output, "a folder");
        var command = new Command("sounds", "Write every cue and music loop of the game as a WAV file, to listen to") { output };
        // The `!` holds because --out is required: without it, parsing fails and this action does
        // not run.
        command.SetAction(r => Run(r.GetValue(output)!, Console.Out, Console.Error));
        return command;
    }

    public static int Run(string folder, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var bank = SoundBank.Make();
        var files = new List<(string Name, AudioClip Clip)>();
        foreach (var cue in Cues.All)
        {
            files.Add((cue.Name, bank[cue.Kind]));
        }

        foreach (var clip in GameSounds.All)
        {
            files.Add((clip.Name, clip));
        }

        foreach (var loop in bank.Loops)
        {
            // The prefix keeps a loop from overwriting a cue or clip of the same name.
            files.Add(("music-" + loop.Name, loop));
        }

        // The first failure ends the run; files already written stay in the folder.
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var (name, clip) in files)
            {
                // Create replaces a file left by an earlier run, and `using` closes each file
                // before the next opens.
                using var file = new FileStream(Path.Combine(folder, name + ".wav"), FileMode.Create, FileAccess.Write);
                WaveFile.Write(file, clip);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"duogates: cannot write the sounds to {folder}: {e.Message}");
            return ExitCodes.Failed;
        }

        // The total includes the loops: 30 other sounds and 3 loops print as 33.
        output.WriteLine($"wrote {files.Count} sounds to {Path.GetFullPath(folder)} ({bank.Loops.Count} music loops)");
        return ExitCodes.Ok;
    }
}

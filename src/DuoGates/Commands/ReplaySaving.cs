using DuoGates.Replays;
using DuoGates.Services;

namespace DuoGates.Commands;

/// Saves the replays of a session; a disk that fills or a folder that goes away costs the recording,
/// told once, never the session itself.
internal sealed class ReplaySaving(TextWriter errors)
{
    /// True once a replay could not be saved: the run's status must not claim all was kept.
    public bool Failed { get; private set; }

    public void Save(Replay replay, string path)
    {
        try
        {
            ReplayFile.Save(replay, path);
        }
        catch (Exception e) when (FileFault.IsWriteFault(e))
        {
            if (!Failed)
            {
                errors.WriteLine($"duogates: the replay {path} could not be saved: {FileFault.Describe(e)}");
            }

            Failed = true;
        }
    }
}

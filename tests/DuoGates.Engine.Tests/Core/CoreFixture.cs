using DuoGates.Engine;
using DuoGates.Engine.Services;

namespace DuoGates.Engine.Tests.Core;

/// <summary>A headless world per test, stepped at 1/60 s, with the probe log cleared.</summary>
public abstract class CoreFixture : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected CoreFixture()
    {
        Probe.Events.Clear();
        World = new World(WorldServices.ForTests());
    }

    protected World World { get; }

    protected RecordingLog Log => (RecordingLog)World.Services.Log;

    protected static List<string> Events => Probe.Events;

    public void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Registers the scene as 0, loads it and steps the load frame.</summary>
    protected void Load(Action<World> build)
    {
        World.RegisterScene(0, new LambdaScene(build));
        World.LoadScene(0);
        World.Step(Frame);
    }

    protected void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Step(Frame);
        }
    }

    protected static Probe AddProbe(Node node) => node.AddComponent<Probe>();

    /// <summary>The events recorded since the log was last cleared, then clears it.</summary>
    protected static string[] Take()
    {
        var events = Probe.Events.ToArray();
        Probe.Events.Clear();
        return events;
    }

    /// <summary>Only the events that contain the given text.</summary>
    protected static string[] Only(string text) => Probe.Events.Where(e => e.Contains(text, StringComparison.Ordinal)).ToArray();
}

namespace DuoGates.Engine.Tests.Systems;

/// <summary>Receives animation events by method name.</summary>
public sealed class EventCounter : Component
{
    public int Pings { get; private set; }

    public int Ends { get; private set; }

    public void Ping() => Pings++;

    public void End() => Ends++;
}

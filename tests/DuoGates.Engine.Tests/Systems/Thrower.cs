namespace DuoGates.Engine.Tests.Systems;

/// <summary>An event receiver whose method fails.</summary>
public sealed class Thrower : Component
{
    public int Calls { get; private set; }

    public void Ping()
    {
        Calls++;
        throw new InvalidOperationException("broken receiver");
    }
}

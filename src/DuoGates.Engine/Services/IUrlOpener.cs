namespace DuoGates.Engine.Services;

/// <summary>Opens a link in the system's browser. Only absolute https addresses, never through a shell.</summary>
public interface IUrlOpener
{
    void Open(Uri uri);
}

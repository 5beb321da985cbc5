namespace DuoGates.Engine.Services;

/// <summary>The developer log: plain lines at information or warning level.</summary>
public interface ILog
{
    void Info(string message);

    void Warning(string message);
}

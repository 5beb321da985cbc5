namespace DuoGates.Engine;

/// <summary>
/// Builds one scene in code. Hooks are held back while <see cref="Build"/> runs, so the editor fields it
/// sets are in place before any creation hook reads them.
/// </summary>
public interface ISceneDefinition
{
    void Build(World world);
}

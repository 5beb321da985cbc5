namespace DuoGates.Engine.Tests.Systems;

/// <summary>A scene holding a single empty node.</summary>
public sealed class OneNodeScene : ISceneDefinition
{
    public void Build(World world) => world.CreateNode("scene");
}

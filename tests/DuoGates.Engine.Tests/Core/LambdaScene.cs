using DuoGates.Engine;

namespace DuoGates.Engine.Tests.Core;

/// <summary>A scene built by a delegate, for small fixtures.</summary>
internal sealed class LambdaScene(Action<World> build) : ISceneDefinition
{
    public void Build(World world) => build(world);
}

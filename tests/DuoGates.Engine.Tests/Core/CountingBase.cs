using DuoGates.Engine;

namespace DuoGates.Engine.Tests.Core;

/// <summary>Frame hooks declared on a base class only, for the frame loop's per-type hook lookup.</summary>
public abstract class CountingBase : Component
{
    public int Updates { get; private set; }

    public int LateUpdates { get; private set; }

    protected override void OnUpdate() => Updates++;

    protected override void OnLateUpdate() => LateUpdates++;
}

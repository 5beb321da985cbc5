namespace DuoGates.Engine;

/// <summary>
/// A value held in an editor field that makes its own copy when its node is cloned (for example an
/// event whose wired listeners point into the cloned subtree).
/// </summary>
public interface ICloneableField
{
    /// <summary>Returns the copy for the clone; use the context to remap references.</summary>
    object CloneFor(CloneContext context);
}

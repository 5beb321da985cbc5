namespace DuoGates.Engine;

/// <summary>A destroy waiting for phase 10 of the first frame at or after its due time.</summary>
internal readonly record struct PendingDestroy(Node Node, double DueTime);

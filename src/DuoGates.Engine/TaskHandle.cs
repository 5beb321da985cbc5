namespace DuoGates.Engine;

/// <summary>A stepped task, as returned by <see cref="Component.StartTask"/>. The default handle is empty.</summary>
public readonly struct TaskHandle : IEquatable<TaskHandle>
{
    private readonly TaskRecord? _record;
    private readonly int _version;

    internal TaskHandle(TaskRecord record)
    {
        _record = record;
        _version = record.Version;
    }

    /// <summary>The task has not ended (it ends by finishing or by being stopped).</summary>
    public bool IsRunning => LiveRecord is not null;

    public bool IsEmpty => _record is null;

    /// <summary>The record while this handle's task runs; null once it ended (records are reused).</summary>
    internal TaskRecord? LiveRecord => _record is not null && _record.Version == _version ? _record : null;

    public bool Equals(TaskHandle other) => ReferenceEquals(_record, other._record) && _version == other._version;

    public override bool Equals(object? obj) => obj is TaskHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_record, _version);

    public static bool operator ==(TaskHandle left, TaskHandle right) => left.Equals(right);

    public static bool operator !=(TaskHandle left, TaskHandle right) => !left.Equals(right);
}

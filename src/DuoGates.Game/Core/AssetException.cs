namespace DuoGates.Game.Core;

/// A configuration asset that cannot be used. The message is one line naming the file, the field and
/// the value, so the program can print it as it stands and stop.
public sealed class AssetException : Exception
{
    public AssetException(string file, string field, string value, string problem)
        : base($"{file}: field '{field}' = {value}: {problem}")
    {
        File = file;
        Field = field;
        Value = value;
        Problem = problem;
    }

    public string File { get; }

    public string Field { get; }

    public string Value { get; }

    /// What is wrong with the value, in the words of the message ("must be 0 or more").
    public string Problem { get; }
}

namespace DuoGates.Engine.Raylib;

/// <summary>
/// A UTF-8 copy of a string for Raylib's pointer overloads (its string overloads copy to native memory
/// at every call), split into NUL-terminated lines so each line can be measured and aligned on its own.
/// Re-encoded only when the text changes; the buffers only grow.
/// </summary>
internal sealed class Utf8Text
{
    private string? _source;
    private char[] _chars = new char[16];
    private int _charCount;
    private byte[] _bytes = new byte[16];
    private int[] _lineStarts = new int[4];
    private int _lineCount = 1;

    /// <summary>The lines one after the other, each NUL-terminated; pin with <c>fixed</c> for the call.</summary>
    public byte[] Bytes => _bytes;

    public int LineCount => _lineCount;

    /// <summary>Where line <paramref name="index"/> starts in <see cref="Bytes"/>.</summary>
    public int LineStart(int index) => _lineStarts[index];

    /// <summary>Returns true when the text changed.</summary>
    public bool Set(string text)
    {
        if (ReferenceEquals(text, _source))
        {
            return false;
        }

        var changed = Set(text.AsSpan());
        _source = text;
        return changed;
    }

    /// <summary>Returns true when the text changed; compared by its characters, so no string is needed.</summary>
    public bool Set(ReadOnlySpan<char> text)
    {
        _source = null;
        if (text.SequenceEqual(_chars.AsSpan(0, _charCount)))
        {
            return false;
        }

        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }

        text.CopyTo(_chars);
        _charCount = text.Length;
        int length = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_bytes.Length < length)
        {
            _bytes = new byte[Math.Max(length, _bytes.Length * 2)];
        }

        int written = System.Text.Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[written] = 0;
        _lineCount = 1;
        _lineStarts[0] = 0;
        for (int i = 0; i < written; i++)
        {
            if (_bytes[i] == (byte)'\r')
            {
                _bytes[i] = 0;
            }
            else if (_bytes[i] == (byte)'\n')
            {
                _bytes[i] = 0;
                if (_lineCount == _lineStarts.Length)
                {
                    Array.Resize(ref _lineStarts, _lineStarts.Length * 2);
                }

                _lineStarts[_lineCount++] = i + 1;
            }
        }

        return true;
    }
}

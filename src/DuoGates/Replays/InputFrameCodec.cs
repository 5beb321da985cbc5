/*
 * Encodes one frame of pointer, touch and action input as its difference from the frame before,
 * and rebuilds the frame from that difference. Write gets a byte of flags from Changes, then emits
 * position, touches and actions in that order where flagged; Read copies the previous frame and
 * overwrites the same parts in the same order. Nothing is remembered between calls, so both sides
 * must pass the same previous frame and walk the frames in sequence. Input that Read refuses
 * raises InvalidDataException, which ReplayFile.Decode turns into a ReplayException.
 */
using System.Numerics;
using DuoGates.Engine.Input;

namespace DuoGates.Replays;

/// Writes a frame's input as the changes from the frame before: a byte of flags, then only what changed.
public static class InputFrameCodec
{
    private const byte PositionChanged = 1;
    private const byte HeldChanged = 2;
    private const byte TouchesChanged = 4;
    private const byte ActionsChanged = 8;
    /// <summary>
    /// The four bits together make 15; Read refuses a byte with a higher bit, such as 16, because
    /// it could not tell what data follows.
    /// </summary>
    private const byte KnownFlags = PositionChanged | HeldChanged | TouchesChanged | ActionsChanged;

    /// <summary>
    /// Makes `to` equal to `from`. They must be different objects: the touches of `to` are cleared
    /// before those of `from` are read, so copying a frame onto itself would lose them.
    /// </summary>
    public static void Copy(InputFrame from, InputFrame to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        to.PointerPosition = from.PointerPosition;
        to.PointerHeld = from.PointerHeld;
        to.Actions = from.Actions;
        to.ClearTouches();
        var touches = from.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            to.AddTouch(touches[i]);
        }
    }

    /// <summary>
    /// A frame equal to the one before costs one zero byte. A pointer that moves and is pressed
    /// gives flags 1 | 2 = 3 and two floats, nine bytes in all; the press needs no data, since Read
    /// flips the previous state.
    /// </summary>
    public static void Write(BinaryWriter writer, InputFrame previous, InputFrame current)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(previous);
        ArgumentNullException.ThrowIfNull(current);
        var flags = Changes(previous, current);
        writer.Write(flags);
        if ((flags & PositionChanged) != 0)
        {
            writer.Write(current.PointerPosition.X);
            writer.Write(current.PointerPosition.Y);
        }

        // One differing touch rewrites the whole list, so Read can clear the copied touches and
        // fill them again.
        if ((flags & TouchesChanged) != 0)
        {
            writer.Write7BitEncodedInt(current.Touches.Count);
            foreach (var t in current.Touches)
            {
                writer.Write7BitEncodedInt(t.Id);
                writer.Write(t.Position.X);
                writer.Write(t.Position.Y);
                writer.Write((byte)t.Phase);
            }
        }

        if ((flags & ActionsChanged) != 0)
        {
            writer.Write(current.Actions.Drag);
            writer.Write7BitEncodedInt((int)current.Actions.Pressed);
        }
    }

    private static byte Changes(InputFrame previous, InputFrame current)
    {
        byte flags = 0;
        if (!SameBits(current.PointerPosition, previous.PointerPosition))
        {
            flags |= PositionChanged;
        }

        if (current.PointerHeld != previous.PointerHeld)
        {
            flags |= HeldChanged;
        }

        if (!SameTouches(previous, current))
        {
            flags |= TouchesChanged;
        }

        if (!SameActions(previous.Actions, current.Actions))
        {
            flags |= ActionsChanged;
        }

        return flags;
    }

    /// Reads one frame into <paramref name="into"/>, starting from the frame before.
    public static void Read(BinaryReader reader, InputFrame previous, InputFrame into)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Copy(previous, into);
        var flags = reader.ReadByte();
        if ((flags & ~KnownFlags) != 0)
        {
            throw new InvalidDataException($"unknown input flags {flags}");
        }

        if ((flags & PositionChanged) != 0)
        {
            into.PointerPosition = Position(reader);
        }

        if ((flags & HeldChanged) != 0)
        {
            into.PointerHeld = !previous.PointerHeld;
        }

        if ((flags & TouchesChanged) != 0)
        {
            ReadTouches(reader, into);
        }

        if ((flags & ActionsChanged) != 0)
        {
            var drag = reader.ReadSingle();
            var pressed = reader.Read7BitEncodedInt();
            // NaN needs its own test, as it passes both range comparisons unnoticed. The mask
            // refuses bits that no defined action uses.
            if (float.IsNaN(drag) || drag is < -1f or > 1f || (pressed & ~AllActions) != 0)
            {
                throw new InvalidDataException($"actions {pressed} with drag {drag}");
            }

            into.Actions = new FrameActions(drag, (InputActions)pressed);
        }
    }

    private static void ReadTouches(BinaryReader reader, InputFrame into)
    {
        into.ClearTouches();
        var count = reader.Read7BitEncodedInt();
        // Checked before the loop, so a damaged count cannot keep it adding touches; 64 passes and
        // 65 is refused.
        if (count is < 0 or > 64)
        {
            throw new InvalidDataException($"{count} touches in one frame");
        }

        for (var i = 0; i < count; i++)
        {
            var id = reader.Read7BitEncodedInt();
            var position = Position(reader);
            var phase = reader.ReadByte();
            // A cast from byte to enum accepts numbers that have no name, hence the check.
            if (!Enum.IsDefined((TouchPhase)phase))
            {
                throw new InvalidDataException($"touch phase {phase}");
            }

            into.AddTouch(new Touch(id, position, (TouchPhase)phase));
        }
    }

    // A place on the screen: a recording never holds an infinite or undefined one.
    private static Vector2 Position(BinaryReader reader)
    {
        var position = new Vector2(reader.ReadSingle(), reader.ReadSingle());
        return float.IsFinite(position.X) && float.IsFinite(position.Y)
            ? position
            : throw new InvalidDataException($"a pointer at {position}");
    }

    /// <summary>
    /// The union of the values InputActions defines, so Read accepts an action added to the enum
    /// with no edit here.
    /// </summary>
    private static int AllActions
    {
        get
        {
            var all = 0;
            foreach (var action in Enum.GetValues<InputActions>())
            {
                all |= (int)action;
            }

            return all;
        }
    }

    private static bool SameActions(FrameActions a, FrameActions b) =>
        a.Pressed == b.Pressed && BitConverter.SingleToInt32Bits(a.Drag) == BitConverter.SingleToInt32Bits(b.Drag);

    /// <summary>
    /// Compares by place in the list: the same touches in another order count as a change.
    /// </summary>
    private static bool SameTouches(InputFrame a, InputFrame b)
    {
        if (a.Touches.Count != b.Touches.Count)
        {
            return false;
        }

        for (var i = 0; i < a.Touches.Count; i++)
        {
            var s = a.Touches[i];
            var t = b.Touches[i];
            if (s.Id != t.Id || s.Phase != t.Phase || !SameBits(s.Position, t.Position))
            {
                return false;
            }
        }

        return true;
    }

    // Bit for bit: -0 and 0 are different inputs to the arithmetic that follows.
    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);
}

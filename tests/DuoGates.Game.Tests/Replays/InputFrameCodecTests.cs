/*
 * Checks the binary form of an input frame, which InputFrameCodec writes as the difference from
 * the frame before. One table pairs frames that differ in one respect and gives the size each
 * should take; RoundTrip writes the second against the first, reads it back against the same
 * first, and Describe compares the two as text. A second table feeds hand-made bytes to the reader
 * and expects a refusal with an exact message. Frame, Actions and AllActions build the input for
 * both.
 */
using System.Numerics;
using System.Reflection;
using DuoGates.Engine.Input;
using DuoGates.Replays;

namespace DuoGates.Game.Tests.Replays;

/// A frame of input is written as what changed since the frame before: each change alone must come back,
/// and what did not change must cost nothing, or replays drift (or swell) silently.
public sealed class InputFrameCodecTests
{
    private static readonly Touch Finger = new(3, new Vector2(10, 20), TouchPhase.Stationary);

    // previous, current, and the bytes the frame takes: a flag byte, then 8 for the pointer, a count and
    // 10 a touch, 5 for the actions (6 once the pressed bits pass 127).
    public static TheoryData<string, InputFrame, InputFrame, int> Pairs => new()
    {
        { "nothing changes", Frame(5, 6, held: true, drag: 0.5f, touches: [Finger]), Frame(5, 6, held: true, drag: 0.5f, touches: [Finger]), 1 },
        { "the pointer moves along x only", Frame(5, 6), Frame(7, 6), 9 },
        { "the pointer moves along y only", Frame(5, 6), Frame(5, 9), 9 },
        { "the pointer goes from 0 to -0", Frame(0, 812.25f), Frame(-0f, 812.25f), 9 },
        { "the button goes down", Frame(5, 6), Frame(5, 6, held: true), 1 },
        { "the button comes up", Frame(5, 6, held: true), Frame(5, 6), 1 },
        { "a key drags right", Frame(), Frame(drag: 1f), 6 },
        { "a key drags left", Frame(), Frame(drag: -1f), 6 },
        { "a press while the drag holds", Frame(drag: -1f), Frame(drag: -1f, pressed: InputActions.Press), 6 },
        { "the press is let go", Frame(drag: 0.25f, pressed: InputActions.Press), Frame(drag: 0.25f), 6 },
        { "every action at once", Frame(), Frame(pressed: AllActions()), 7 },
        { "a finger touches", Frame(), Frame(touches: [Finger with { Phase = TouchPhase.Began }]), 12 },
        { "a finger is held for a frame", Frame(touches: [Finger]), Frame(5, 5, touches: [Finger]), 9 },
        { "a held finger moves along y", Frame(touches: [Finger]), Frame(touches: [Finger with { Position = new Vector2(10, 21) }]), 12 },
        { "a finger's phase changes", Frame(touches: [Finger with { Phase = TouchPhase.Began }]), Frame(touches: [Finger]), 12 },
        { "another finger takes its place", Frame(touches: [Finger]), Frame(touches: [Finger with { Id = 4 }]), 12 },
        { "the last finger is lifted", Frame(touches: [Finger]), Frame(touches: [Finger with { Phase = TouchPhase.Ended }]), 12 },
        { "no finger is left", Frame(touches: [Finger with { Phase = TouchPhase.Ended }]), Frame(), 2 },
        { "a second finger touches", Frame(touches: [Finger]), Frame(touches: [Finger, Finger with { Id = 9 }]), 22 },
        { "a whole hand and more", Frame(), Frame(touches: [.. Enumerable.Range(0, 64).Select(i => Finger with { Id = i })]), 1 + 1 + (64 * 10) },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Each_change_alone_comes_back_and_the_rest_costs_nothing(string change, InputFrame previous, InputFrame current, int bytes)
    {
        var (back, written) = RoundTrip(previous, current);

        // Compared as text because the frames hold floats and a list, and the text also tells in
        // the failure message what came back.
        Assert.True(Describe(current) == Describe(back), $"{change}: {Describe(back)}");
        Assert.True(bytes == written, $"{change}: {written} bytes");
    }

    [Fact]
    public void Every_settable_property_of_a_frame_is_one_the_codec_writes()
    {
        // A property added to the engine's frame and not to the codec would be lost from every replay.
        var settable = typeof(InputFrame).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).Select(p => p.Name);
        // Touches are missing from the list because they are added through AddTouch and not
        // through a setter; the pairs above cover them.
        Assert.Equal(["PointerPosition", "PointerHeld", "Actions"], settable);
    }

    /// <summary>
    /// The drag rows add 1 to the raw bits of 1 and -1, which gives the nearest float outside the
    /// range on either side, so the bound is tested as tightly as it can be. Adding 1 to all the
    /// known action bits carries into a higher one: with bits up to 7, the result is 8. The touch
    /// row is flag, count, id, eight bytes of position and the phase.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "an unknown flag", [16], "unknown input flags 16" },
        { "a drag past the right", Actions(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(1f) + 1), 0), "actions 0 with drag 1.0000001" },
        { "a drag past the left", Actions(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(-1f) + 1), 0), "actions 0 with drag -1.0000001" },
        { "a drag that is not a number", Actions(float.NaN, 0), "actions 0 with drag NaN" },
        { "an unknown action", Actions(0, (int)AllActions() + 1), $"actions {(int)AllActions() + 1} with drag 0" },
        { "a touch phase past the last", [4, 1, 3, 0, 0, 0, 0, 0, 0, 0, 0, (byte)TouchPhase.Canceled + 1], "touch phase 5" },
        { "65 touches", [4, 65], "65 touches in one frame" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_frame_is_refused_saying_what_is_wrong(string damage, byte[] bytes, string message)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));

        // The exception is recorded and not asserted straight away, so a frame that is wrongly
        // accepted is reported with the name of its damage.
        var refused = Record.Exception(() => InputFrameCodec.Read(reader, new InputFrame(), new InputFrame()));

        Assert.True(refused is InvalidDataException, $"{damage}: {refused?.GetType().Name ?? "read as a frame"}");
        Assert.Equal(message, refused!.Message);
    }

    private static (InputFrame Back, int Bytes) RoundTrip(InputFrame previous, InputFrame current)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the length is read, so everything it holds has reached the
        // stream; leaveOpen keeps the stream usable for reading back.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            InputFrameCodec.Write(writer, previous, current);
        }

        var bytes = (int)stream.Length;
        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        var back = new InputFrame();
        // The same previous frame as for writing has to be given, since whatever did not change is
        // taken from it and is not in the bytes.
        InputFrameCodec.Read(reader, previous, back);
        // The reader has to stop exactly where the writer did. When frames follow one another in a
        // stream, one byte too many or too few would garble the next.
        Assert.Equal(bytes, stream.Position);
        return (back, bytes);
    }

    private static InputFrame Frame(float x = 0, float y = 0, bool held = false, float drag = 0, InputActions pressed = InputActions.None, Touch[]? touches = null)
    {
        var frame = new InputFrame { PointerPosition = new Vector2(x, y), PointerHeld = held, Actions = new FrameActions(drag, pressed) };
        // No touches given means a frame without fingers; otherwise they are added in the order
        // given, which Describe also shows.
        foreach (var touch in touches ?? [])
        {
            frame.AddTouch(touch);
        }

        return frame;
    }

    private static InputActions AllActions()
    {
        var all = InputActions.None;
        foreach (var action in Enum.GetValues<InputActions>())
        {
            // Joins the declared values with OR, so an action added to the enum is included by
            // itself.
            all |= action;
        }

        return all;
    }

    /// <summary>
    /// Bytes of a frame in which only the actions changed: the flag, four bytes of drag, then the
    /// pressed bits in 7-bit groups. Written by hand because the values are ones the reader must
    /// refuse.
    /// </summary>
    private static byte[] Actions(float drag, int pressed)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream))
        {
            writer.Write((byte)8);
            writer.Write(drag);
            writer.Write7BitEncodedInt(pressed);
        }

        // ToArray still works after the writer has closed the stream.
        return stream.ToArray();
    }

    // Bit for bit, so -0 and 0 differ.
    private static string Describe(InputFrame f)
    {
        // As numbers 0 and -0 are equal, but their bits are 0 and -2147483648, so a lost sign
        // shows in the text.
        static int Bits(float v) => BitConverter.SingleToInt32Bits(v);
        var touches = string.Join(" ", f.Touches.Select(t => $"{t.Id}@{Bits(t.Position.X)},{Bits(t.Position.Y)}:{t.Phase}"));
        return $"{Bits(f.PointerPosition.X)},{Bits(f.PointerPosition.Y)} held={f.PointerHeld} drag={Bits(f.Actions.Drag)} {f.Actions.Pressed} [{touches}]";
    }
}

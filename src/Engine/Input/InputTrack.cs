/*
 * Packs per-frame input snapshots into a byte stream and unpacks them again. Write compares a
 * frame with its predecessor and appends only the differences, while the caller carries the
 * previous snapshot and lastFrame from call to call. Reader keeps a running snapshot and the
 * number of the next frame that has a record; Advance applies that record when its frame comes up
 * and otherwise leaves the snapshot alone. Both sides must handle the fields in the same order,
 * because only the mask tells which ones follow.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// A recording's frames, run-length encoded: one record for each frame whose input differs from the
/// frame before, has taps or carries a checksum, each saying how many unchanged frames it follows.
/// A record is a varint gap, a varint mask of the fields that follow, then those fields (floats as
/// their bits, masks and counts as varints, a checksum as 8 bytes). Frame 1 is compared with an
/// empty snapshot that has the focus.
/// </summary>
internal static class InputTrack
{
    /// <summary>
    /// These values are stored in the stream as the mask, so renumbering one makes tracks already
    /// written read wrongly. A new field needs a new bit and a matching step in both Write and
    /// Advance.
    /// </summary>
    [Flags]
    private enum Field
    {
        Screen = 1 << 0,
        Pointer = 1 << 1,
        Flags = 1 << 2,
        Wheel = 1 << 3,
        Pad = 1 << 4,
        Scripted = 1 << 5,
        Keys = 1 << 6,
        KeysPressed = 1 << 7,
        KeysReleased = 1 << 8,
        PadDown = 1 << 9,
        PadPressed = 1 << 10,
        KeyPresses = 1 << 11,
        PreTaps = 1 << 12,
        InTaps = 1 << 13,
        Checksum = 1 << 14,
        ScriptedAfter = 1 << 15,
    }

    /// <summary>
    /// Reader begins from this value, so the first Write must get it as prev; otherwise a field
    /// that the first record leaves out would come back different.
    /// </summary>
    public static InputSnapshot Start => new() { Focus = true };

    /// <summary>Appends frame <paramref name="frame"/>'s record when it has anything to say; returns whether it wrote one.</summary>
    public static bool Write(ByteBuffer to, long frame, ref long lastFrame, in InputSnapshot prev, in InputSnapshot s,
        List<int[]> preTaps, List<int[]> inTaps, ulong? checksum)
    {
        Field m = 0;
        if (Bits(s.Screen) != Bits(prev.Screen)) m |= Field.Screen;
        if (Bits(s.Pointer) != Bits(prev.Pointer)) m |= Field.Pointer;
        if (s.Flags != prev.Flags) m |= Field.Flags;
        if (Bits(s.Wheel) != Bits(prev.Wheel)) m |= Field.Wheel;
        if (Bits(s.Pad) != Bits(prev.Pad)) m |= Field.Pad;
        if (Bits(s.Scripted) != Bits(prev.Scripted)) m |= Field.Scripted;
        if (s.Keys != prev.Keys) m |= Field.Keys;
        if (s.KeysPressed != prev.KeysPressed) m |= Field.KeysPressed;
        if (s.KeysReleased != prev.KeysReleased) m |= Field.KeysReleased;
        if (s.PadDown != prev.PadDown) m |= Field.PadDown;
        if (s.PadPressed != prev.PadPressed) m |= Field.PadPressed;
        if (s.KeyPresses != prev.KeyPresses) m |= Field.KeyPresses;
        if (preTaps.Count > 0) m |= Field.PreTaps;
        if (inTaps.Count > 0) m |= Field.InTaps;
        if (checksum.HasValue) m |= Field.Checksum;
        if (Bits(s.ScriptedAfter) != Bits(prev.ScriptedAfter)) m |= Field.ScriptedAfter;
        // lastFrame stays put here, so the gap of the next record counts this frame too.
        if (m == 0) return false;

        // With lastFrame 10 and frame 14 the gap is 3, and the reader gets back 10 + 1 + 3 = 14.
        // Frames must rise from call to call, and lastFrame starts at 0, as in the reader.
        to.Varint((ulong)(frame - lastFrame - 1));
        to.Varint((ulong)m);
        if ((m & Field.Screen) != 0) to.Vector(s.Screen);
        if ((m & Field.Pointer) != 0) to.Vector(s.Pointer);
        if ((m & Field.Flags) != 0) to.Varint((ulong)s.Flags);
        if ((m & Field.Wheel) != 0) to.Vector(s.Wheel);
        if ((m & Field.Pad) != 0) to.Vector(s.Pad);
        if ((m & Field.Scripted) != 0) to.Vector(s.Scripted);
        if ((m & Field.Keys) != 0) to.Varint(s.Keys);
        if ((m & Field.KeysPressed) != 0) to.Varint(s.KeysPressed);
        if ((m & Field.KeysReleased) != 0) to.Varint(s.KeysReleased);
        if ((m & Field.PadDown) != 0) to.Varint(s.PadDown);
        if ((m & Field.PadPressed) != 0) to.Varint(s.PadPressed);
        // Stored as an increase to keep the number short: going from 120 to 123 writes 3, which
        // the reader adds to its own count.
        if ((m & Field.KeyPresses) != 0) to.Varint((ulong)(s.KeyPresses - prev.KeyPresses));
        if ((m & Field.PreTaps) != 0) Taps(to, preTaps);
        if ((m & Field.InTaps) != 0) Taps(to, inTaps);
        if (checksum is { } c) to.UInt64(c);
        if ((m & Field.ScriptedAfter) != 0) to.Vector(s.ScriptedAfter);
        lastFrame = frame;
        return true;
    }

    /// <summary>
    /// A list holding the single path 2, 5 is written as 1, 2, 2, 5. The reader refuses counts,
    /// lengths and elements above 65536.
    /// </summary>
    private static void Taps(ByteBuffer to, List<int[]> taps)
    {
        to.Varint((ulong)taps.Count);
        foreach (var path in taps)
        {
            to.Varint((ulong)path.Length);
            foreach (var i in path) to.Varint((ulong)i);
        }
    }

    /// <summary>
    /// Compares exact bit patterns, so 0 and -0 differ and a NaN equals itself, which == would not
    /// give. The uint cast on Y keeps its sign bit from spreading over X's half.
    /// </summary>
    private static ulong Bits(Vector2 v) => ((ulong)(uint)BitConverter.SingleToInt32Bits(v.X) << 32) | (uint)BitConverter.SingleToInt32Bits(v.Y);

    /// <summary>Reads a track back frame by frame.</summary>
    public sealed class Reader
    {
        private readonly byte[] _data;
        private int _at;
        private long _nextFrame; // the frame of the record at _at; long.MaxValue at the end
        private InputSnapshot _current = Start;

        public Reader(byte[] data)
        {
            _data = data;
            _nextFrame = ReadGap(0);
        }

        /// <summary>
        /// Both lists are reused and emptied by the next Advance, so copy out what must outlive the
        /// frame.
        /// </summary>
        public List<int[]> PreTaps { get; } = new();
        public List<int[]> InTaps { get; } = new();
        public ulong? Checksum { get; private set; }
        public InputSnapshot Current => _current;

        /// <summary>Moves to <paramref name="frame"/> (the one after the last read): its input, taps and checksum.</summary>
        public void Advance(long frame)
        {
            PreTaps.Clear();
            InTaps.Clear();
            Checksum = null;
            // Only an exact match applies a record, so jumping over its frame leaves this record
            // and the later ones unread.
            if (frame != _nextFrame) return;
            var m = (Field)ReadVarint();
            // Fields missing from the mask keep their last value, so a one-frame KeysPressed takes
            // two records: one to set it and one to return it to 0.
            var s = _current;
            if ((m & Field.Screen) != 0) s.Screen = ReadVector();
            if ((m & Field.Pointer) != 0) s.Pointer = ReadVector();
            if ((m & Field.Flags) != 0) s.Flags = (int)ReadVarint();
            if ((m & Field.Wheel) != 0) s.Wheel = ReadVector();
            if ((m & Field.Pad) != 0) s.Pad = ReadVector();
            if ((m & Field.Scripted) != 0) s.Scripted = ReadVector();
            if ((m & Field.Keys) != 0) s.Keys = ReadVarint();
            if ((m & Field.KeysPressed) != 0) s.KeysPressed = ReadVarint();
            if ((m & Field.KeysReleased) != 0) s.KeysReleased = ReadVarint();
            if ((m & Field.PadDown) != 0) s.PadDown = (uint)ReadVarint();
            if ((m & Field.PadPressed) != 0) s.PadPressed = (uint)ReadVarint();
            if ((m & Field.KeyPresses) != 0) s.KeyPresses += (long)ReadVarint();
            if ((m & Field.PreTaps) != 0) ReadTaps(PreTaps);
            if ((m & Field.InTaps) != 0) ReadTaps(InTaps);
            if ((m & Field.Checksum) != 0)
            {
                Need(8);
                Checksum = BinaryPrimitives.ReadUInt64LittleEndian(_data.AsSpan(_at));
                _at += 8;
            }
            if ((m & Field.ScriptedAfter) != 0) s.ScriptedAfter = ReadVector();
            _current = s;
            _nextFrame = ReadGap(frame);
        }

        /// <summary>Reads the whole track once: the number of records, or an exception where it breaks off.</summary>
        public static int Check(byte[] data, long frames)
        {
            var r = new Reader(data);
            int records = 0;
            while (r._nextFrame != long.MaxValue)
            {
                if (r._nextFrame > frames) throw new InvalidDataException($"a record for frame {r._nextFrame} past the last frame {frames}");
                r.Advance(r._nextFrame);
                records++;
            }
            return records;
        }

        /// <summary>
        /// Data ending exactly between two records is the normal end; ending anywhere else throws
        /// in Need.
        /// </summary>
        private long ReadGap(long after) => _at >= _data.Length ? long.MaxValue : after + 1 + (long)ReadVarint();

        private void ReadTaps(List<int[]> into)
        {
            var n = (int)ReadCount();
            for (int t = 0; t < n; t++)
            {
                var path = new int[ReadCount()];
                for (int i = 0; i < path.Length; i++) path[i] = (int)ReadCount();
                into.Add(path);
            }
        }

        private ulong ReadCount()
        {
            var n = ReadVarint();
            // Checked before an array is sized, so a corrupt length cannot ask for a huge one;
            // 65536 itself passes.
            if (n > 1 << 16) throw new InvalidDataException($"a count of {n}");
            return n;
        }

        private Vector2 ReadVector()
        {
            Need(8);
            var v = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_at)), BinaryPrimitives.ReadSingleLittleEndian(_data.AsSpan(_at + 4)));
            _at += 8;
            return v;
        }

        /// <summary>
        /// Seven bits per byte, lowest group first, with the high bit meaning more follow: AC 02
        /// gives 44 + (2 &lt;&lt; 7) = 300.
        /// </summary>
        private ulong ReadVarint()
        {
            ulong v = 0;
            for (int shift = 0; ; shift += 7)
            {
                Need(1);
                if (shift > 63) throw new InvalidDataException("a number longer than 64 bits");
                byte b = _data[_at++];
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
        }

        private void Need(int bytes)
        {
            if (_data.Length - _at < bytes) throw new EndOfStreamException("the input track ends in the middle of a frame");
        }
    }
}

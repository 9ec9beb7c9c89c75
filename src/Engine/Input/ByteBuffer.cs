using System.Numerics;

namespace CoilRush.Engine;

/// <summary>
/// A growing byte array written from its end; steady writes allocate nothing until it fills. It
/// doubles up to a megabyte and then grows a megabyte at a time, so a long recording holds at most
/// a megabyte it does not use.
/// </summary>
internal sealed class ByteBuffer
{
    private byte[] _bytes;

    public ByteBuffer(int capacity) { _bytes = new byte[capacity]; }

    public int Length { get; private set; }

    /// <summary>The bytes it holds, used or not.</summary>
    public int Capacity => _bytes.Length;

    private const int Step = 1 << 20;

    private void Grow() => Array.Resize(ref _bytes, Math.Max(1, _bytes.Length < Step ? _bytes.Length * 2 : _bytes.Length + Step));

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    /// <summary>Empties it, keeping its array.</summary>
    public void Clear() => Length = 0;

    public void Byte(byte b)
    {
        if (Length == _bytes.Length) Grow();
        _bytes[Length++] = b;
    }

    public void Varint(ulong v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    public void UInt32(uint v)
    {
        for (int i = 0; i < 4; i++) Byte((byte)(v >> (8 * i)));
    }

    public void UInt64(ulong v)
    {
        for (int i = 0; i < 8; i++) Byte((byte)(v >> (8 * i)));
    }

    public void Vector(Vector2 v)
    {
        UInt32((uint)BitConverter.SingleToInt32Bits(v.X));
        UInt32((uint)BitConverter.SingleToInt32Bits(v.Y));
    }
}

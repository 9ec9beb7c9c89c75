using System.Numerics;

namespace CoilRush.Engine;

/// <summary>A growing byte array written from its end; it grows by doubling, so steady writes allocate nothing until it fills.</summary>
internal sealed class ByteBuffer
{
    private byte[] _bytes;

    public ByteBuffer(int capacity) { _bytes = new byte[capacity]; }

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);

    public void Byte(byte b)
    {
        if (Length == _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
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

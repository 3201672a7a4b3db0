using System.Buffers.Binary;
using System.Text;

namespace Stickline.Game.Versus;

/// <summary>A packet that does not read as the protocol says: too short, a length past its end, a value out of bounds.</summary>
public sealed class WireException(string message) : Exception(message);

/// <summary>Writes a packet: little-endian numbers, strings and byte runs with their lengths in front.</summary>
public sealed class WireWriter
{
    private byte[] buffer = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);

    public byte[] ToArray() => Written.ToArray();

    public WireWriter Clear()
    {
        Length = 0;
        return this;
    }

    private Span<byte> Take(int count)
    {
        if (Length + count > buffer.Length)
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
        var span = buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public WireWriter U8(int value)
    {
        Take(1)[0] = (byte)value;
        return this;
    }

    /// <summary>Writes a byte over one written before, at <paramref name="position"/>: a count known only at the end.</summary>
    public WireWriter Patch(int position, int value)
    {
        if (position < 0 || position >= Length)
            throw new ArgumentOutOfRangeException(nameof(position));
        buffer[position] = (byte)value;
        return this;
    }

    public WireWriter U16(int value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)value);
        return this;
    }

    public WireWriter I32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
        return this;
    }

    public WireWriter U64(ulong value)
    {
        BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);
        return this;
    }

    public WireWriter Bytes(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Take(bytes.Length));
        return this;
    }

    /// <summary>UTF-8 with a one-byte length: at most 255 bytes.</summary>
    public WireWriter Text(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > 255)
            throw new ArgumentException("text longer than 255 bytes", nameof(text));
        U8(bytes.Length);
        return Bytes(bytes);
    }
}

/// <summary>Reads a packet, checking every length against what is left; any fault is a <see cref="WireException"/>.</summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlySpan<byte> data = data;
    private int position;

    public readonly int Remaining => data.Length - position;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
            throw new WireException($"packet ends {count - Remaining} bytes early");
        var span = data.Slice(position, count);
        position += count;
        return span;
    }

    public int U8() => Take(1)[0];

    public int U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public ReadOnlySpan<byte> Bytes(int count) => Take(count);

    /// <summary>A whole number within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int I32(int min, int max, string what)
    {
        var v = I32();
        return v >= min && v <= max ? v : throw new WireException($"{what} {v} outside {min}..{max}");
    }

    public int U8(int max, string what)
    {
        var v = U8();
        return v <= max ? v : throw new WireException($"{what} {v} above {max}");
    }

    public int U16(int max, string what)
    {
        var v = U16();
        return v <= max ? v : throw new WireException($"{what} {v} above {max}");
    }

    public string Text(int maxBytes, string what)
    {
        var length = U8();
        if (length > maxBytes)
            throw new WireException($"{what} of {length} bytes, at most {maxBytes}");
        try
        {
            return StrictUtf8.GetString(Take(length));
        }
        catch (DecoderFallbackException)
        {
            throw new WireException($"{what} is not UTF-8");
        }
    }

    /// <summary>Nothing may follow the last field.</summary>
    public readonly void End()
    {
        if (Remaining != 0)
            throw new WireException($"{Remaining} bytes past the end");
    }
}

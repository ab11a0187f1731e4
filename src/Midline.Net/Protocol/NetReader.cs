using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Midline.Net.Protocol;

/// <summary>Reads one message written by <see cref="NetWriter"/>; any shortfall or bad text throws <see cref="NetProtocolException"/>.</summary>
public ref struct NetReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ReadOnlySpan<byte> _data;
    private int _position;

    /// <summary>Starts reading at the first byte.</summary>
    public NetReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    /// <summary>Bytes not yet read.</summary>
    public readonly int Remaining => _data.Length - _position;

    /// <summary>Reads one byte.</summary>
    public byte ReadByte() => Take(1)[0];

    /// <summary>Reads a bool; only 0 and 1 are bools.</summary>
    public bool ReadBool()
    {
        return ReadByte() switch
        {
            0 => false,
            1 => true,
            _ => throw new NetProtocolException("bad bool"),
        };
    }

    /// <summary>Reads a 16-bit unsigned integer.</summary>
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    /// <summary>Reads a 32-bit integer.</summary>
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>Reads a 64-bit integer.</summary>
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>Reads a single-precision float.</summary>
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>Reads a double-precision float.</summary>
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>Reads a 2D vector.</summary>
    public Vector2 ReadVector2()
    {
        var x = ReadFloat();
        var y = ReadFloat();
        return new Vector2(x, y);
    }

    /// <summary>Reads a string of at most <paramref name="maxChars"/> UTF-16 characters.</summary>
    public string ReadString(int maxChars = ushort.MaxValue)
    {
        var bytes = Take(ReadUInt16());
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new NetProtocolException("bad text");
        }

        if (text.Length > maxChars)
        {
            throw new NetProtocolException("string too long");
        }

        return text;
    }

    /// <summary>Reads a string's UTF-8 bytes without decoding them.</summary>
    public ReadOnlySpan<byte> ReadStringBytes() => Take(ReadUInt16());

    /// <summary>Checks a string without decoding it; returns its byte count.</summary>
    public int SkipString()
    {
        var bytes = Take(ReadUInt16());
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            throw new NetProtocolException("bad text");
        }

        return bytes.Length;
    }

    /// <summary>Throws unless every byte has been read.</summary>
    public readonly void ExpectEnd()
    {
        if (Remaining != 0)
        {
            throw new NetProtocolException("trailing bytes");
        }
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
        {
            throw new NetProtocolException("truncated");
        }

        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }
}

using System.Numerics;

namespace Midline.Net.Protocol;

/// <summary>
/// The typed values carried by remote-call arguments and state streams: null, bool, int, long,
/// float, double, string and 2D vector, each behind a one-byte tag.
/// </summary>
public static class NetValues
{
    private const byte NullTag = 0;
    private const byte FalseTag = 1;
    private const byte TrueTag = 2;
    private const byte IntTag = 3;
    private const byte LongTag = 4;
    private const byte FloatTag = 5;
    private const byte DoubleTag = 6;
    private const byte StringTag = 7;
    private const byte Vector2Tag = 8;

    /// <summary>True for the value types a message can carry.</summary>
    public static bool IsSupported(object? value) =>
        value is null or bool or int or long or float or double or string or Vector2;

    /// <summary>Writes one tagged value.</summary>
    public static void Write(NetWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteByte(NullTag);
                break;
            case bool b:
                writer.WriteByte(b ? TrueTag : FalseTag);
                break;
            case int i:
                writer.WriteByte(IntTag);
                writer.WriteInt32(i);
                break;
            case long l:
                writer.WriteByte(LongTag);
                writer.WriteInt64(l);
                break;
            case float f:
                writer.WriteByte(FloatTag);
                writer.WriteFloat(f);
                break;
            case double d:
                writer.WriteByte(DoubleTag);
                writer.WriteDouble(d);
                break;
            case string s:
                writer.WriteByte(StringTag);
                writer.WriteString(s);
                break;
            case Vector2 v:
                writer.WriteByte(Vector2Tag);
                writer.WriteVector2(v);
                break;
            default:
                throw new ArgumentException($"a {value.GetType().Name} cannot be sent", nameof(value));
        }
    }

    /// <summary>Reads one tagged value.</summary>
    public static object? Read(ref NetReader reader)
    {
        return reader.ReadByte() switch
        {
            NullTag => null,
            FalseTag => false,
            TrueTag => true,
            IntTag => reader.ReadInt32(),
            LongTag => reader.ReadInt64(),
            FloatTag => reader.ReadFloat(),
            DoubleTag => reader.ReadDouble(),
            StringTag => reader.ReadString(),
            Vector2Tag => reader.ReadVector2(),
            _ => throw new NetProtocolException("bad value tag"),
        };
    }

    /// <summary>True unless the value is a number or vector that is NaN or infinite.</summary>
    public static bool IsFinite(object? value) => value switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector2 v => float.IsFinite(v.X) && float.IsFinite(v.Y),
        _ => true,
    };

    /// <summary>Checks one tagged value without keeping it; false for a NaN or infinite number.</summary>
    public static bool Skip(ref NetReader reader)
    {
        switch (reader.ReadByte())
        {
            case NullTag or FalseTag or TrueTag:
                return true;
            case IntTag:
                reader.ReadInt32();
                return true;
            case LongTag:
                reader.ReadInt64();
                return true;
            case FloatTag:
                return float.IsFinite(reader.ReadFloat());
            case DoubleTag:
                return double.IsFinite(reader.ReadDouble());
            case StringTag:
                reader.SkipString();
                return true;
            case Vector2Tag:
                var x = reader.ReadFloat();
                var y = reader.ReadFloat();
                return float.IsFinite(x) && float.IsFinite(y);
            default:
                throw new NetProtocolException("bad value tag");
        }
    }

    /// <summary>Writes a count byte and the values.</summary>
    public static void WriteList(NetWriter writer, IReadOnlyList<object?> values)
    {
        if (values.Count > byte.MaxValue)
        {
            throw new ArgumentException("too many values for one message", nameof(values));
        }

        writer.WriteByte((byte)values.Count);
        foreach (var value in values)
        {
            Write(writer, value);
        }
    }

    /// <summary>Reads a count byte and the values.</summary>
    public static object?[] ReadList(ref NetReader reader)
    {
        var values = new object?[reader.ReadByte()];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = Read(ref reader);
        }

        return values;
    }

    /// <summary>Checks a list of values; returns how many there are, and whether every number in it is finite.</summary>
    public static int SkipList(ref NetReader reader, out bool allFinite)
    {
        int count = reader.ReadByte();
        allFinite = true;
        for (var i = 0; i < count; i++)
        {
            allFinite &= Skip(ref reader);
        }

        return count;
    }
}

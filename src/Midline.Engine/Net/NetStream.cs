using System.Numerics;
using Midline.Net.Protocol;

namespace Midline.Engine.Net;

/// <summary>One state-stream message: written value by value on the controlling device and read back in the same order elsewhere.</summary>
public sealed class NetStream
{
    private readonly List<object?> _values = new(8);
    private int _readIndex;

    /// <summary>True while the controlling device writes; false while another device reads.</summary>
    public bool IsWriting { get; private set; }

    /// <summary>The number of values in the message.</summary>
    public int Count => _values.Count;

    internal IReadOnlyList<object?> Values => _values;

    /// <summary>Writes the next value (bool, int, long, float, double, string or Vector2).</summary>
    public void SendNext(object? value)
    {
        if (!IsWriting)
        {
            throw new InvalidOperationException("the stream is being read");
        }

        if (!NetValues.IsSupported(value))
        {
            throw new ArgumentException($"a {value!.GetType().Name} cannot be streamed", nameof(value));
        }

        _values.Add(value);
    }

    /// <summary>Reads the next value.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting)
        {
            throw new InvalidOperationException("the stream is being written");
        }

        if (_readIndex >= _values.Count)
        {
            throw new NetProtocolException("the stream has no more values");
        }

        return _values[_readIndex++];
    }

    /// <summary>Reads the next value as a <typeparamref name="T"/>; a mistyped value is a protocol fault.</summary>
    public T ReceiveNext<T>()
    {
        return ReceiveNext() is T value ? value : throw new NetProtocolException($"stream value is not a {typeof(T).Name}");
    }

    /// <summary>Reads the next value as a bool.</summary>
    public bool ReceiveBool() => ReceiveNext<bool>();

    /// <summary>Reads the next value as a float.</summary>
    public float ReceiveFloat() => ReceiveNext<float>();

    /// <summary>Reads the next value as a 2D vector.</summary>
    public Vector2 ReceiveVector2() => ReceiveNext<Vector2>();

    internal void BeginWrite()
    {
        _values.Clear();
        _readIndex = 0;
        IsWriting = true;
    }

    internal void BeginRead(IReadOnlyList<object?> values)
    {
        _values.Clear();
        _values.AddRange(values);
        _readIndex = 0;
        IsWriting = false;
    }
}

using System.Numerics;
using Skirmish.Protocol;

namespace Skirmish.Platform.Network;

/// <summary>
/// One view's share of a stream tick. The owner writes values in order; readers read them back in the same order.
/// A read past what was written, or of another type than asked, gives the default and marks the stream as short.
/// </summary>
public sealed class NetStream
{
    private PacketWriter? _writer;
    private PacketReader? _reader;
    /// <summary>
    /// Exclusive end of this view's share, compared with the reader's Position, so reading stops
    /// here even if the packet goes on.
    /// </summary>
    private int _readEnd;

    internal NetStream()
    {
    }

    public bool IsWriting { get; private set; }

    public bool IsReading => !IsWriting;

    /// <summary>Values written so far on this tick.</summary>
    public int Count { get; private set; }

    /// <summary>A read found nothing left, or a value of another type.</summary>
    public bool Short { get; private set; }

    internal void BeginWrite(PacketWriter writer)
    {
        IsWriting = true;
        _writer = writer;
        _reader = null;
        Count = 0;
        Short = false;
    }

    internal void BeginRead(PacketReader reader, int end)
    {
        IsWriting = false;
        _reader = reader;
        _readEnd = end;
        _writer = null;
        Count = 0;
        Short = false;
    }

    public void SendNext(object? value)
    {
        if (!IsWriting || _writer is null)
        {
            Log.Error("NetStream: a value was written to a stream that is being read.");
            return;
        }

        if (!ValueCodec.TryWrite(_writer, value))
        {
            Log.Error($"NetStream: a value of type {value?.GetType().Name} cannot be streamed.");
            return;
        }

        Count++;
    }

    /// <summary>
    /// C# picks this over the object overload for an int, which avoids boxing; a byte or short
    /// argument also converts to int here.
    /// </summary>
    public void SendNext(int value)
    {
        if (CanWrite())
        {
            ValueCodec.Write(_writer!, value);
            Count++;
        }
    }

    public void SendNext(float value)
    {
        if (CanWrite())
        {
            ValueCodec.Write(_writer!, value);
            Count++;
        }
    }

    public void SendNext(bool value)
    {
        if (CanWrite())
        {
            ValueCodec.Write(_writer!, value);
            Count++;
        }
    }

    public void SendNext(Vector3 value)
    {
        if (CanWrite())
        {
            ValueCodec.Write(_writer!, value);
            Count++;
        }
    }

    public void SendNext(Quaternion value)
    {
        if (CanWrite())
        {
            ValueCodec.Write(_writer!, value);
            Count++;
        }
    }

    private bool CanWrite()
    {
        if (IsWriting && _writer is not null)
        {
            return true;
        }

        Log.Error("NetStream: a value was written to a stream that is being read.");
        return false;
    }

    /// <summary>A position or velocity in centimetres: 7 bytes instead of 13. It reads back as a Vector3.</summary>
    public void SendNextPacked(Vector3 value)
    {
        if (CanWrite())
        {
            ValueCodec.WritePacked(_writer!, value);
            Count++;
        }
    }

    /// <summary>A rotation in 32 bits: 5 bytes instead of 17. It reads back as a Quaternion.</summary>
    public void SendNextPacked(Quaternion value)
    {
        if (CanWrite())
        {
            ValueCodec.WritePacked(_writer!, value);
            Count++;
        }
    }

    public void SendNext(byte value)
    {
        if (CanWrite())
        {
            ValueCodec.Write(_writer!, value);
            Count++;
        }
    }

    /// <summary>
    /// Once a read sets Short, it stays set until the next Begin call, even if later reads succeed;
    /// Count rises just for decoded values.
    /// </summary>
    public object? ReceiveNext()
    {
        if (IsWriting || _reader is null || _reader.Position >= _readEnd)
        {
            Short = true;
            return null;
        }

        var v = ValueCodec.Read(_reader);
        if (_reader.Failed)
        {
            Short = true;
            return null;
        }

        Count++;
        return v;
    }

    /// <summary>The next value as a <typeparamref name="T"/>, or <paramref name="fallback"/>.</summary>
    public T Receive<T>(T fallback = default!)
    {
        var v = ReceiveNext();
        if (v is T t)
        {
            return t;
        }

        // A boxed int fails the type test against an enum, so it is converted here: 2 becomes the
        // T whose number is 2, whether or not T names it.
        if (typeof(T).IsEnum && v is int i)
        {
            return (T)Enum.ToObject(typeof(T), i);
        }

        // The mismatched value is already consumed, so the next read goes on after it. Asking for
        // an int with fallback 7 when a float comes gives 7; a null value also ends here.
        Short = true;
        return fallback;
    }

    /// <summary>Writes <paramref name="value"/> when writing, reads into it when reading.</summary>
    public void Serialize(ref int value)
    {
        if (IsWriting)
        {
            SendNext(value);
        }
        else
        {
            // The current value is the fallback, so a failed read leaves the caller's variable as
            // it was.
            value = Receive(value);
        }
    }

    public void Serialize(ref float value)
    {
        if (IsWriting)
        {
            SendNext(value);
        }
        else
        {
            value = Receive(value);
        }
    }

    public void Serialize(ref bool value)
    {
        if (IsWriting)
        {
            SendNext(value);
        }
        else
        {
            value = Receive(value);
        }
    }

    public void Serialize(ref Vector3 value)
    {
        if (IsWriting)
        {
            SendNext(value);
        }
        else
        {
            value = Receive(value);
        }
    }

    public void Serialize(ref Quaternion value)
    {
        if (IsWriting)
        {
            SendNext(value);
        }
        else
        {
            value = Receive(value);
        }
    }
}

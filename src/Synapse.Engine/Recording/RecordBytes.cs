using System.Buffers.Binary;
using System.Text;

namespace Synapse.Engine.Recording;

/// <summary>Writes a record's fields compactly: unsigned and zig-zag varints, raw float bits, short texts.</summary>
public sealed class RecordWriter
{
    private byte[] m_buffer;

    public RecordWriter(int capacity = 256) => m_buffer = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => m_buffer.AsSpan(0, Length);

    public void Byte(byte value)
    {
        Room(1);
        m_buffer[Length++] = value;
    }

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void UInt(ulong value)
    {
        Room(10);
        while (value >= 0x80)
        {
            m_buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        m_buffer[Length++] = (byte)value;
    }

    /// <summary>A signed number, small either side of zero in few bytes.</summary>
    public void Int(long value) => UInt((ulong)((value << 1) ^ (value >> 63)));

    public void Int32Bits(int value)
    {
        Room(4);
        BinaryPrimitives.WriteInt32LittleEndian(m_buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void UInt64Bits(ulong value)
    {
        Room(8);
        BinaryPrimitives.WriteUInt64LittleEndian(m_buffer.AsSpan(Length), value);
        Length += 8;
    }

    /// <summary>The float's exact bits.</summary>
    public void Float(float value) => Int32Bits(BitConverter.SingleToInt32Bits(value));

    /// <summary>The double's exact bits.</summary>
    public void Double(double value) => UInt64Bits((ulong)BitConverter.DoubleToInt64Bits(value));

    public void Text(string value)
    {
        var count = Encoding.UTF8.GetByteCount(value);
        UInt((ulong)count);
        Room(count);
        Length += Encoding.UTF8.GetBytes(value, m_buffer.AsSpan(Length));
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(m_buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    private void Room(int more)
    {
        if (Length + more <= m_buffer.Length) return;
        Array.Resize(ref m_buffer, Math.Max(m_buffer.Length * 2, Length + more));
    }
}

/// <summary>
/// Reads what <see cref="RecordWriter"/> wrote. Never throws: past the end or on a number that does
/// not fit, every read returns zero and <see cref="Failed"/> says why, so a damaged record is refused
/// with a reason instead of an exception.
/// </summary>
public ref struct RecordReader
{
    private readonly ReadOnlySpan<byte> m_bytes;

    public RecordReader(ReadOnlySpan<byte> bytes)
    {
        m_bytes = bytes;
        Position = 0;
        Problem = null;
        Truncated = false;
    }

    public int Position { get; private set; }
    public readonly int Remaining => m_bytes.Length - Position;
    public readonly bool AtEnd => Position >= m_bytes.Length;
    /// <summary>What went wrong first; null while every read succeeded.</summary>
    public string? Problem { get; private set; }
    /// <summary>The first failure was running out of bytes.</summary>
    public bool Truncated { get; private set; }
    public readonly bool Failed => Problem is not null;

    /// <summary>Marks the record as malformed (a value no writer writes), keeping the first problem.</summary>
    public void Fail(string problem) => Problem ??= problem;

    private bool Need(int count)
    {
        if (Failed) return false;
        if (Remaining >= count) return true;
        Truncated = true;
        Fail($"the record ends at byte {m_bytes.Length} in the middle of a value");
        return false;
    }

    public byte Byte()
    {
        if (!Need(1)) return 0;
        return m_bytes[Position++];
    }

    public bool Bool()
    {
        var b = Byte();
        if (b > 1) Fail($"byte {Position - 1} should be 0 or 1, not {b}");
        return b == 1;
    }

    public ulong UInt()
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (!Need(1)) return 0;
            var b = m_bytes[Position++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        Fail($"a number at byte {Position} runs on past 64 bits");
        return 0;
    }

    /// <summary>An unsigned number no larger than <paramref name="max"/>.</summary>
    public int Count(int max, string what)
    {
        var value = UInt();
        if (value <= (ulong)max) return (int)value;
        Fail($"{what} is {value}, more than {max}");
        return 0;
    }

    public long Int()
    {
        var raw = UInt();
        return (long)(raw >> 1) ^ -(long)(raw & 1);
    }

    /// <summary>A signed number that must fit an int.</summary>
    public int Int32(string what)
    {
        var value = Int();
        if (value is >= int.MinValue and <= int.MaxValue) return (int)value;
        Fail($"{what} is {value}, outside the range of the game's numbers");
        return 0;
    }

    public int Int32Bits()
    {
        if (!Need(4)) return 0;
        var value = BinaryPrimitives.ReadInt32LittleEndian(m_bytes[Position..]);
        Position += 4;
        return value;
    }

    public ulong UInt64Bits()
    {
        if (!Need(8)) return 0;
        var value = BinaryPrimitives.ReadUInt64LittleEndian(m_bytes[Position..]);
        Position += 8;
        return value;
    }

    public float Float() => BitConverter.Int32BitsToSingle(Int32Bits());

    public double Double() => BitConverter.Int64BitsToDouble((long)UInt64Bits());

    public string Text(int maxBytes, string what)
    {
        var count = Count(maxBytes, what + "'s length");
        if (!Need(count)) return "";
        var span = m_bytes.Slice(Position, count);
        Position += count;
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(span);
        }
        catch (DecoderFallbackException)
        {
            Fail($"{what} is not UTF-8 text");
            return "";
        }
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        if (!Need(count)) return default;
        var span = m_bytes.Slice(Position, count);
        Position += count;
        return span;
    }
}

/// <summary>FNV-1a, 64 bits: a record's seal against damage, and the hash of a board's state. Not a defence against forgery; the replay is.</summary>
public struct Fnv64
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong m_value;

    public Fnv64() => m_value = Offset;

    public readonly ulong Value => m_value;

    public void Add(byte b) => m_value = (m_value ^ b) * Prime;

    public void Add(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) Add(b);
    }

    public void Add(int value)
    {
        for (var i = 0; i < 4; i++) Add((byte)(value >> (8 * i)));
    }

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(bool value) => Add(value ? (byte)1 : (byte)0);

    /// <summary>The characters of a text (no allocation), then its length, so "ab"+"c" and "a"+"bc" differ.</summary>
    public void Add(string? value)
    {
        if (value is null)
        {
            Add(-1);
            return;
        }
        foreach (var c in value)
        {
            Add((byte)c);
            Add((byte)(c >> 8));
        }
        Add(value.Length);
    }

    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var h = new Fnv64();
        h.Add(bytes);
        return h.Value;
    }
}

using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>The kinds of value a store file can hold. The store itself writes only integers and texts.</summary>
public enum StoredValueKind
{
    Null,
    Integer,
    Real,
    Text,
    Blob,
}

/// <summary>
/// One value of the key-value store exactly as its file holds it: the kind and the bytes (a text as
/// its bytes, whether or not they are UTF-8; a number as its 64-bit little-endian form). Two values
/// are equal when kind and bytes are.
/// </summary>
public sealed class StoredValue : IEquatable<StoredValue>
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly byte[] m_bytes;

    private StoredValue(StoredValueKind kind, byte[] bytes)
    {
        Kind = kind;
        m_bytes = bytes;
    }

    public StoredValueKind Kind { get; }

    public ReadOnlySpan<byte> Bytes => m_bytes;

    public static StoredValue Null { get; } = new(StoredValueKind.Null, []);

    public static StoredValue Of(long number)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, number);
        return new StoredValue(StoredValueKind.Integer, bytes);
    }

    public static StoredValue Of(double number)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(bytes, number);
        return new StoredValue(StoredValueKind.Real, bytes);
    }

    public static StoredValue Of(string text) => new(StoredValueKind.Text, Encoding.UTF8.GetBytes(text));

    /// <summary>A text as the bytes the file holds; they need not be UTF-8.</summary>
    public static StoredValue TextOf(ReadOnlySpan<byte> bytes) => new(StoredValueKind.Text, bytes.ToArray());

    public static StoredValue BlobOf(ReadOnlySpan<byte> bytes) => new(StoredValueKind.Blob, bytes.ToArray());

    /// <summary>The value the store holds in memory: an int, a string or a value of another kind.</summary>
    internal static StoredValue From(object held) => held switch
    {
        int number => Of(number),
        string text => Of(text),
        StoredValue value => value,
        _ => throw new ArgumentException($"the store holds no {held.GetType().Name}", nameof(held)),
    };

    public long AsInt64() => Kind == StoredValueKind.Integer
        ? BinaryPrimitives.ReadInt64LittleEndian(m_bytes)
        : throw new InvalidOperationException($"the value is {this}, not an integer");

    public double AsDouble() => Kind == StoredValueKind.Real
        ? BinaryPrimitives.ReadDoubleLittleEndian(m_bytes)
        : throw new InvalidOperationException($"the value is {this}, not a real number");

    /// <summary>The integer, when the value is one that fits 32 bits (the integers the store reads).</summary>
    public bool TryGetInt(out int number)
    {
        number = 0;
        if (Kind != StoredValueKind.Integer) return false;
        long value = AsInt64();
        if (value is < int.MinValue or > int.MaxValue) return false;
        number = (int)value;
        return true;
    }

    /// <summary>The text, when the value is a text in valid UTF-8 (the texts the store reads).</summary>
    public bool TryGetText([NotNullWhen(true)] out string? text)
    {
        text = null;
        if (Kind != StoredValueKind.Text) return false;
        try
        {
            text = s_strictUtf8.GetString(m_bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    public bool Equals(StoredValue? other) => other is not null && Kind == other.Kind && m_bytes.AsSpan().SequenceEqual(other.m_bytes);

    public override bool Equals(object? obj) => obj is StoredValue other && Equals(other);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(Kind);
        hash.AddBytes(m_bytes);
        return hash.ToHashCode();
    }

    /// <summary>What the value is, for a log line: its kind and size, never its content.</summary>
    public override string ToString()
    {
        switch (Kind)
        {
            case StoredValueKind.Null: return "NULL";
            case StoredValueKind.Integer: return TryGetInt(out _) ? "an integer" : "an integer past 32 bits";
            case StoredValueKind.Real: return "a real number";
            case StoredValueKind.Blob: return string.Create(CultureInfo.InvariantCulture, $"a blob of {m_bytes.Length} bytes");
        }
        string what = !TryGetText(out string? text) ? " that is not UTF-8"
            : text.Contains('\0', StringComparison.Ordinal) ? " with NUL characters"
            : "";
        return string.Create(CultureInfo.InvariantCulture, $"a text of {m_bytes.Length} bytes{what}");
    }
}

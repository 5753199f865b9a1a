/*
 * Stores one value per enumeration member in a plain array, using the member's integer value as
 * the index. Access by key turns the key into an integer with FromEnum and goes on through the
 * integer indexer or GetByRef, which hold the bounds checks. The slot count is fixed at
 * construction, while the JSON converter may put in an element array of another length. Reads
 * tolerate that mismatch, and writes and by-reference access call FitItems before touching a slot.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Serialization;

namespace Containers;

/// <summary>
/// The references handed out by GetByRef are writable, so a holder of this interface can still
/// change slots in place.
/// </summary>
public interface IReadOnlyArrayByEnum<T, E> : IReadOnlyCollection<T> where E : struct, Enum
{
    T this[E key] { get; }
    ref T GetByRef(E key);
    ref T GetByRef(int index);
    IEnumerable<(E key, T value)> pairs { get; }
}

/// <summary>
/// A fixed array with one slot for every value from 0 to the largest non-negative value of the
/// enumeration. Reads outside the slots give the default value and writes there are dropped; only
/// by-reference access fails. A stored element array of another length is brought to the count on
/// the first write.
/// </summary>
[JsonConverter(typeof(ArrayByEnumJsonConverter))]
public class ArrayByEnum<T, E> : IReadOnlyList<T>, IReadOnlyArrayByEnum<T, E> where E : struct, Enum
{
    [SerializeField] internal T[] m_items;
    private readonly int m_count;

    public ArrayByEnum()
        : this(GetEnumMaxIndex() + 1)
    {
    }

    /// <summary>
    /// The given value is the last slot, inclusive: UnitType.Laser (4) makes 5 slots, and a value
    /// of -1 makes none.
    /// </summary>
    public ArrayByEnum(E maxValue)
        : this(FromEnum(maxValue) + 1)
    {
    }

    private ArrayByEnum(int count)
    {
        // FromEnum and ToEnum reinterpret the bits without converting them, so an enumeration of
        // another width would be misread; it is refused here.
        if (Enum.GetUnderlyingType(typeof(E)) != typeof(int))
            throw new NotSupportedException($"{typeof(E).Name} must be based on a 32-bit signed integer.");
        m_count = Math.Max(0, count);
        m_items = new T[m_count];
    }

    public virtual int Count => m_count;

    public virtual T this[int index]
    {
        // The second upper bound covers a stored array shorter than the count: with 8 slots and 5
        // stored elements, index 6 gives the default value and the array is not resized.
        get => index >= 0 && index < m_count && index < m_items.Length ? m_items[index] : default!;
        set
        {
            if (index < 0 || index >= m_count) return;
            FitItems();
            m_items[index] = value;
        }
    }

    /// <summary>
    /// A negative key such as UnitType.None (-1) becomes index -1, so reading it gives the default
    /// value and writing it does nothing.
    /// </summary>
    public virtual T this[E key]
    {
        get => this[FromEnum(key)];
        set => this[FromEnum(key)] = value;
    }

    public virtual ref T GetByRef(E key) => ref GetByRef(FromEnum(key));

    public virtual ref T GetByRef(int index)
    {
        if (index < 0 || index >= m_count)
            throw new IndexOutOfRangeException($"Index {index} is outside the {m_count} slots of {typeof(E).Name}.");
        // Fitting must come before the reference is taken, because a resize replaces the array and
        // would leave the reference pointing into the old one.
        FitItems();
        return ref m_items[index];
    }

    /// <summary>Clears every element of the stored array over its present length.</summary>
    public void Clear() => Array.Clear(m_items);

    public virtual IEnumerable<(E key, T value)> pairs
    {
        get
        {
            // Gaps in the enumeration are included: with declared values 0 and 2 the middle pair
            // has the undeclared key 1.
            for (int i = 0; i < m_count; i++) yield return (ToEnum(i), this[i]);
        }
    }

    public virtual IEnumerator<T> GetEnumerator()
    {
        for (int i = 0; i < m_count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append($"ArrayByEnum<{typeof(T).Name}, {typeof(E).Name}>").Append(": [");
        bool first = true;
        foreach (var (key, value) in pairs)
        {
            if (!first) text.Append(", ");
            first = false;
            text.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "{{{0}:{1}}}", key, value);
        }
        return text.Append(']').ToString();
    }

    private void FitItems()
    {
        // Resizing keeps the leading elements, fills new slots with default values and cuts the
        // surplus: 10 stored elements fitted to 8 slots lose the last two.
        if (m_items.Length != m_count) Array.Resize(ref m_items, m_count);
    }

    /// <summary>The largest non-negative declared value, or −1 when there is none.</summary>
    public static int GetEnumMaxIndex()
    {
        // Declared values come in ascending order of their unsigned pattern, so negative ones are last.
        var values = Enum.GetValues<E>();
        // For UnitType the order is 0 to 7 and then -1, so the scan skips -1 and returns 7, which
        // gives 8 slots.
        for (int i = values.Length - 1; i >= 0; i--)
        {
            int v = FromEnum(values[i]);
            if (v >= 0) return v;
        }
        return -1;
    }

    public static int FromEnum(E value) => Unsafe.As<E, int>(ref value);

    public static E ToEnum(int value) => Unsafe.As<int, E>(ref value);
}

/// <summary>Stores an <see cref="ArrayByEnum{T, E}"/> as {"m_items": [...]}.</summary>
public sealed class ArrayByEnumJsonConverter : JsonConverterFactory
{
    /// <summary>
    /// The match is on the exact generic definition, so a class derived from the array is not
    /// accepted.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(ArrayByEnum<,>);

    public override JsonConverter? CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter?)Activator.CreateInstance(typeof(Converter<,>).MakeGenericType(typeToConvert.GetGenericArguments()));

    private sealed class Converter<T, E> : JsonConverter<ArrayByEnum<T, E>> where E : struct, Enum
    {
        public override ArrayByEnum<T, E>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("An enumeration-indexed array is stored as an object.");
            // The count comes from the whole enumeration, even if the stored array was made with a
            // smaller maximum value.
            var result = new ArrayByEnum<T, E>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                string? name = reader.GetString();
                // Moves from the property name to its value; deserializing or skipping then ends
                // on the value's last token, where the loop's next read expects to start.
                reader.Read();
                if (name == nameof(ArrayByEnum<T, E>.m_items))
                    result.m_items = JsonSerializer.Deserialize<T[]>(ref reader, options) ?? new T[result.Count];
                else
                    reader.Skip();
            }
            return result;
        }

        public override void Write(Utf8JsonWriter writer, ArrayByEnum<T, E> value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WritePropertyName(nameof(ArrayByEnum<T, E>.m_items));
            JsonSerializer.Serialize(writer, value.m_items, options);
            writer.WriteEndObject();
        }
    }
}

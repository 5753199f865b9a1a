/*
 * Pins down the stored JSON form of plain records: which fields are written, in what order and how
 * numbers and enums look. Small nested types act as samples, and the tests compare exact text on
 * writing and field values on reading. Public fields and private ones marked SerializeField are
 * stored, properties are not. Malformed input is reported through TryDeserialize as false with an
 * error text.
 */
using Engine.Serialization;

namespace Engine.Tests.Serialization;

public sealed class JsonTests
{
    /// <summary>
    /// The gap and the negative value tell a stored number apart from a member's position: Large is
    /// third but must be written as 5.
    /// </summary>
    public enum Kind { None = -1, Small = 0, Large = 5 }

    public class BaseRecord
    {
        public string id = "";
    }

    public sealed class Record : BaseRecord
    {
        public Kind kind;
        public long big;
        public List<int> items = new();
        [SerializeField] private int m_secret;
        /// <summary>
        /// Starts at 9 rather than 0, so a test can see if reading overwrote it.
        /// </summary>
        private int m_notStored = 9;
        public int Computed => m_secret * 2;

        public int Secret { get => m_secret; set => m_secret = value; }
        public int NotStored => m_notStored;
    }

    [Fact]
    public void Stored_form_has_fields_in_declaration_order_enums_as_integers_and_listed_private_fields()
    {
        // The number is beyond what a double holds exactly, so a detour through floating point
        // would change its last digits. The inherited id is expected first.
        var r = new Record { id = "a", kind = Kind.Large, big = long.MaxValue - 1, items = { 1, 2 }, Secret = 4 };
        var json = Json.Serialize(r);
        Assert.Equal("{\"id\":\"a\",\"kind\":5,\"big\":9223372036854775806,\"items\":[1,2],\"m_secret\":4}", json);
    }

    [Fact]
    public void Reading_keeps_64_bit_values_ignores_unknown_keys_and_leaves_missing_ones_default()
    {
        var r = Json.Deserialize<Record>("{\"big\":-9223372036854775808,\"unknown\":{\"x\":[1]},\"kind\":-1,\"m_secret\":7,\"m_notStored\":1}")!;
        Assert.Equal(long.MinValue, r.big);
        Assert.Equal(Kind.None, r.kind);
        Assert.Equal(7, r.Secret);
        Assert.Equal(9, r.NotStored); // not a stored field: the key is ignored
        Assert.Equal("", r.id);
        Assert.Empty(r.items);
    }

    [Theory]
    [InlineData("{\"big\":\"text\"}")]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("{\"$type\":\"System.IO.FileInfo\",\"id\":\"x\"}")]
    public void Broken_documents_fail_without_throwing(string json)
    {
        // A document of just null counts as a failure too, since it yields no record.
        bool ok = Json.TryDeserialize<Record>(json, out var value, out var error);
        if (json.Contains("$type", StringComparison.Ordinal))
        {
            // Type hints in data are plain unknown keys, never a type to build.
            Assert.True(ok);
            Assert.Equal("x", value!.id);
        }
        else
        {
            Assert.False(ok);
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    /// <summary>Writes an integer as a text, to show which converter ran.</summary>
    public sealed class AsText : System.Text.Json.Serialization.JsonConverter<int>
    {
        /// <summary>
        /// Accepts only a JSON string holding the number, matching what Write produces.
        /// </summary>
        public override int Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) =>
            int.Parse(reader.GetString()!, System.Globalization.CultureInfo.InvariantCulture);

        public override void Write(System.Text.Json.Utf8JsonWriter writer, int value, System.Text.Json.JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public sealed class ConvertedRecord
    {
        [System.Text.Json.Serialization.JsonConverter(typeof(AsText))] public int open;
        [SerializeField, System.Text.Json.Serialization.JsonConverter(typeof(AsText))] private int m_hidden;

        public int hidden { get => m_hidden; set => m_hidden = value; }
    }

    public sealed class Numbers
    {
        public float single;
        public double wide;
    }

    /// <summary>
    /// Three kinds of refusal: names for non-finite values, numbers too large for their type (a
    /// float ends near 3.4e38, a double near 1.8e308) and a number in quotes.
    /// </summary>
    [Theory]
    [InlineData("{\"single\":\"NaN\"}")]
    [InlineData("{\"single\":\"Infinity\"}")]
    [InlineData("{\"wide\":\"-Infinity\"}")]
    [InlineData("{\"single\":1e39}")]
    [InlineData("{\"wide\":1e999}")]
    [InlineData("{\"single\":\"1.5\"}")]
    public void Named_and_out_of_range_numbers_do_not_read(string json)
    {
        Assert.False(Json.TryDeserialize<Numbers>(json, out _, out var error));
        Assert.Contains("could not be converted", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_non_finite_number_is_never_written_as_a_name()
    {
        // Large values within range are still written as ordinary numbers; only the non-finite one
        // throws.
        Assert.Equal("{\"single\":3E+38,\"wide\":-1E+300}", Json.Serialize(new Numbers { single = 3e38f, wide = -1e300 }));
        Assert.Throws<ArgumentException>(() => Json.Serialize(new Numbers { single = float.NaN }));
    }

    [Fact]
    public void A_converter_named_on_a_stored_field_applies_to_public_and_listed_private_fields_alike()
    {
        var json = Json.Serialize(new ConvertedRecord { open = 1, hidden = 2 });
        // The quotes prove that the converter ran. The private value appears under its field name,
        // not under that of the property hidden.
        Assert.Equal("{\"open\":\"1\",\"m_hidden\":\"2\"}", json);
        Assert.Equal(2, Json.Deserialize<ConvertedRecord>(json)!.hidden);
    }
}

/*
 * Checks how Json reads and writes objects through their public fields, using the small nested
 * data classes as targets. Literal text is parsed and compared field by field, objects are
 * serialized and parsed back, and bad text goes through TryParse, which must answer false with a
 * reason. The last test writes temporary files to check the limits of ReadText.
 */
using System.Text.Json;
using TestKit;

namespace Engine.Tests.Formats;

public class JsonTests
{
    /// <summary>
    /// The gap before 16 matters: Hair is the third member, so reading 16 as Hair shows that enums
    /// go by value and not by position.
    /// </summary>
    public enum Slot { Cheek = 0, Eyes = 1, Hair = 16 }

    public sealed class ItemData
    {
        public string _itemName;
        public int _price;
        public float _scale = 1f;
        public Slot _slot;
        public List<int> _variants;
        public Color _tint = Color.White;
        public Vector2 _offset;
    }

    public sealed class SelectItemData { public int SelectIndex; public int SelectVariable; }
    public sealed class PlayData { public List<SelectItemData> Data = new(); }

    [Fact]
    public void Data_asset_with_underscore_fields_comments_trailing_commas_and_numeric_enums_parses()
    {
        var item = Json.Parse<ItemData>("""
            // authored by hand
            {
              "_itemName": "Hair_03", /* the id */
              "_price": 250,
              "_scale": 0.75,
              "_slot": 16,
              "_variants": [1, 2, 3,],
              "_tint": "#FF800080",
              "_offset": { "X": 1.5, "Y": -2 },
            }
            """);
        Assert.Equal("Hair_03", item._itemName);
        Assert.Equal(250, item._price);
        Assert.Equal(0.75f, item._scale);
        Assert.Equal(Slot.Hair, item._slot);
        Assert.Equal(new[] { 1, 2, 3 }, item._variants);
        // The hex digits are read as red, green, blue, alpha: FF is 1, 80 is 128/255, 00 is 0, and
        // the last 80 is the alpha.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), item._tint);
        Assert.Equal(new Vector2(1.5f, -2f), item._offset);
    }

    [Fact]
    public void Compact_form_has_no_white_space_and_keeps_field_order()
    {
        var data = new PlayData();
        data.Data.Add(new SelectItemData { SelectIndex = 0, SelectVariable = 0 });
        data.Data.Add(new SelectItemData { SelectIndex = 4, SelectVariable = 2 });
        Assert.Equal("{\"Data\":[{\"SelectIndex\":0,\"SelectVariable\":0},{\"SelectIndex\":4,\"SelectVariable\":2}]}", Json.Serialize(data, compact: true));
        // An empty list is written as [] and is not left out.
        Assert.Equal("{\"Data\":[]}", Json.Serialize(new PlayData(), compact: true));
    }

    [Fact]
    public void Serialized_values_parse_back_to_the_same_values()
    {
        // These values strain the text form: a third has no short exact decimal, Epsilon is the
        // smallest positive float, and the name holds non-ASCII characters.
        var item = new ItemData { _itemName = "Brows «2» 眉", _price = -3, _scale = 1f / 3f, _slot = Slot.Eyes, _variants = new() { 7 }, _tint = new Color(0.1f, 0.2f, 0.3f, 0.4f), _offset = new Vector2(float.Epsilon, -0f) };
        foreach (var compact in new[] { true, false })
        {
            var back = Json.Parse<ItemData>(Json.Serialize(item, compact));
            Assert.Equal(item._itemName, back._itemName);
            Assert.Equal(item._scale, back._scale);
            Assert.Equal(item._slot, back._slot);
            Assert.Equal(item._tint, back._tint);
            Assert.Equal(item._offset, back._offset);
        }
        // The enum is written as its number, here 1 for Eyes.
        Assert.Contains("\"_slot\":1", Json.Serialize(item));
        Assert.Contains("眉", Json.Serialize(item)); // readable, not \u-escaped
    }

    /// <summary>
    /// Nest(2) gives "[[]]", which is valid JSON, so only its depth can get it refused.
    /// </summary>
    static string Nest(int depth) => new string('[', depth) + new string(']', depth);

    [Theory]
    [InlineData(Json.MaxDepth, true)]
    [InlineData(Json.MaxDepth + 1, false)]
    [InlineData(10_000, false)]
    public void Nesting_deeper_than_the_limit_is_rejected(int depth, bool ok)
    {
        Assert.Equal(ok, Json.TryParse<JsonElement>(Nest(depth), out _, out var error));
        Assert.Equal(ok, error == null);
    }

    /// <summary>
    /// Besides empty and cut-off text, these rows hold well-formed JSON with unfit values: an enum
    /// given by name, a colour with two hex digits, a colour array of two numbers. A byte order
    /// mark alone counts as empty.
    /// </summary>
    public static TheoryData<string> Malformed => new() { "", "{", "{\"_price\": \"many\"}", "{\"_slot\": \"Hair\"}", "{\"_tint\": \"#12\"}", "{\"_tint\": [1, 2]}", "\uFEFF" };

    [Theory, MemberData(nameof(Malformed))]
    public void Malformed_input_gives_a_one_line_error_instead_of_throwing(string text)
    {
        Assert.False(Json.TryParse<ItemData>(text, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain("\n", error);
    }

    [Fact]
    public void Byte_order_mark_is_ignored()
    {
        Assert.Equal(5, Json.Parse<ItemData>("\uFEFF{\"_price\":5}")._price);
    }

    [Fact]
    public void Files_over_the_size_cap_are_refused_before_reading()
    {
        var dir = TestHost.NewTempDir();
        try
        {
            var big = Path.Combine(dir, "big.json");
            // SetLength gives the file its size without writing content, and the using closes it
            // before ReadText opens it.
            using (var fs = File.Create(big)) fs.SetLength(Json.MaxFileBytes + 1);
            Assert.Throws<IOException>(() => Json.ReadText(big));
            var ok = Path.Combine(dir, "ok.json");
            // The first three bytes are the UTF-8 byte order mark, so five bytes must come back as
            // two characters.
            File.WriteAllBytes(ok, new byte[] { 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}' });
            Assert.Equal("{}", Json.ReadText(ok));
        }
        finally { Directory.Delete(dir, true); }
    }
}

using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// JSON for content files, save files and the preference store. Public fields are read and written (data assets
/// use authored fields such as <c>_itemName</c>); enums are numbers; comments and trailing commas are accepted.
/// </summary>
public static class Json
{
    /// <summary>Deepest nesting accepted; deeper input is rejected as malformed rather than risking the stack.</summary>
    public const int MaxDepth = 64;
    /// <summary>Largest JSON file read from disk; anything bigger is treated as damaged.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    static readonly JsonSerializerOptions _compact = CreateOptions(indented: false);
    static readonly JsonSerializerOptions _indented = CreateOptions(indented: true);

    internal static JsonSerializerOptions CreateOptions(bool indented, JsonConverter? extra = null)
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            MaxDepth = MaxDepth,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Save files are not embedded in HTML: keep non-ASCII text readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        o.Converters.Add(new ColorJsonConverter());
        if (extra != null) o.Converters.Add(extra);
        return o;
    }

    /// <summary>Parses <paramref name="text"/> as T. Throws <see cref="JsonException"/> (with line and position) on malformed input.</summary>
    public static T? Parse<T>(string? text) => Parse<T>(text, _compact);

    internal static T? Parse<T>(string? text, JsonSerializerOptions options)
    {
        if (text == null) throw new JsonException("no JSON text (null)");
        return JsonSerializer.Deserialize<T>(StripBom(text), options);
    }

    internal static object? Parse(string? text, Type type, JsonSerializerOptions options)
    {
        if (text == null) throw new JsonException("no JSON text (null)");
        return JsonSerializer.Deserialize(StripBom(text), type, options);
    }

    /// <summary>Parses without throwing; <paramref name="error"/> says what was wrong (for one log line).</summary>
    public static bool TryParse<T>(string? text, out T? value, [NotNullWhen(false)] out string? error)
    {
        try
        {
            value = Parse<T>(text);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            error = Describe(e);
            return false;
        }
    }

    /// <summary>Compact form has no white space at all; otherwise indented for people to read.</summary>
    public static string Serialize<T>(T value, bool compact = true) => JsonSerializer.Serialize(value, compact ? _compact : _indented);

    /// <summary>
    /// Reads a UTF-8 text file of the data folder for parsing: only a regular file (no link, pipe or folder) of at most
    /// <see cref="MaxFileBytes"/>. Throws <see cref="IOException"/> (missing, unreadable, too big, not a file) or
    /// <see cref="DecoderFallbackException"/> (not UTF-8).
    /// </summary>
    public static string ReadText(string path) => DecodeUtf8(StoredFile.ReadAllBytes(path, MaxFileBytes));

    /// <summary>A content file, capped at <paramref name="maxBytes"/>.</summary>
    internal static byte[] ReadCapped(string path, long maxBytes) => StoredFile.ReadCapped(path, maxBytes);

    static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Strict UTF-8 (invalid bytes throw), without a leading byte order mark.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        return _strictUtf8.GetString(bytes);
    }

    static string StripBom(string text) => text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;

    /// <summary>One line about a parse failure, without the stack.</summary>
    internal static string Describe(Exception e)
    {
        var msg = e.Message;
        int nl = msg.IndexOf('\n');
        if (nl >= 0) msg = msg[..nl].TrimEnd();
        return msg;
    }
}

/// <summary>Colours as {"R":..,"G":..,"B":..,"A":..} (written so), or authored as "#RRGGBB[AA]" or [r, g, b(, a)].</summary>
sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
            {
                var s = reader.GetString();
                var body = s != null && s.StartsWith('#') ? s.AsSpan(1) : s.AsSpan();
                if ((body.Length != 6 && body.Length != 8) || !IsHex(body)) throw new JsonException($"'{s}' is not a #RRGGBB or #RRGGBBAA colour");
                return Color.FromHex(s);
            }
            case JsonTokenType.StartArray:
            {
                Span<float> c = stackalloc float[4] { 0, 0, 0, 1 };
                int n = 0;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (n >= 4 || reader.TokenType != JsonTokenType.Number) throw new JsonException("a colour array holds 3 or 4 numbers");
                    c[n++] = reader.GetSingle();
                }
                if (n < 3) throw new JsonException("a colour array holds 3 or 4 numbers");
                return new Color(c[0], c[1], c[2], c[3]);
            }
            case JsonTokenType.StartObject:
            {
                var col = new Color(0, 0, 0, 1);
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad colour object");
                    var name = reader.GetString();
                    reader.Read();
                    if (reader.TokenType != JsonTokenType.Number) { reader.Skip(); continue; }
                    float v = reader.GetSingle();
                    switch (name)
                    {
                        case "R" or "r": col.R = v; break;
                        case "G" or "g": col.G = v; break;
                        case "B" or "b": col.B = v; break;
                        case "A" or "a": col.A = v; break;
                    }
                }
                return col;
            }
            default: throw new JsonException($"a colour cannot be read from {reader.TokenType}");
        }
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var ch in s) if (!char.IsAsciiHexDigit(ch)) return false;
        return true;
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("R", value.R);
        writer.WriteNumber("G", value.G);
        writer.WriteNumber("B", value.B);
        writer.WriteNumber("A", value.A);
        writer.WriteEndObject();
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Rollbeat.Engine.Json;

/// <summary>
/// A JSON value that forgives: a missing member or item reads as a missing node, and every value reads
/// as an integer, a float or a text without throwing (0 or empty when it is not one). Numbers stored as
/// strings read by their value, as the game's data files do.
/// </summary>
public sealed class JsonValueNode
{
    /// <summary>The node that absent members and items read as. Adding to it is refused.</summary>
    public static readonly JsonValueNode Missing = new(JsonNodeKind.Missing);

    private readonly List<JsonValueNode>? items;
    private readonly List<KeyValuePair<string, JsonValueNode>>? members;
    private readonly Dictionary<string, int>? index;
    private readonly double number;
    private readonly string? text;
    private readonly bool flag;

    private JsonValueNode(JsonNodeKind kind, double number = 0, string? text = null, bool flag = false)
    {
        Kind = kind;
        this.number = number;
        this.text = text;
        this.flag = flag;
        if (kind == JsonNodeKind.Array)
        {
            items = [];
        }
        else if (kind == JsonNodeKind.Object)
        {
            members = [];
            index = new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    public JsonNodeKind Kind { get; }

    public bool IsMissing => Kind == JsonNodeKind.Missing;

    /// <summary>Items of an array or members of an object; 0 for anything else.</summary>
    public int Count => items?.Count ?? members?.Count ?? 0;

    /// <summary>Member names of an object in document order; empty for anything else.</summary>
    public IEnumerable<string> Keys => members?.Select(m => m.Key) ?? [];

    /// <summary>Items of an array (or member values of an object) in document order.</summary>
    public IEnumerable<JsonValueNode> Children => items ?? members?.Select(m => m.Value) ?? [];

    public JsonValueNode this[string key] =>
        index != null && key != null && index.TryGetValue(key, out var at) ? members![at].Value : Missing;

    public JsonValueNode this[int position] =>
        items != null && position >= 0 && position < items.Count ? items[position] : Missing;

    /// <summary>
    /// The value as a 32-bit integer, cut toward zero (250.9 gives 250, -0.5 gives 0) and held to the
    /// integer range; 0 when it is no number.
    /// </summary>
    public int AsInt
    {
        get
        {
            var value = AsDouble;
            if (double.IsNaN(value))
            {
                return 0;
            }

            value = Math.Truncate(value);
            return value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
        }
    }

    public float AsFloat => (float)AsDouble;

    /// <summary>The value as a number; a string holding a number reads by its value, anything else is 0.</summary>
    public double AsDouble => Kind switch
    {
        JsonNodeKind.Number => number,
        JsonNodeKind.Text => TryParseNumber(text!, out var parsed) ? parsed : 0,
        JsonNodeKind.Bool => flag ? 1 : 0,
        _ => 0,
    };

    public bool AsBool => Kind switch
    {
        JsonNodeKind.Bool => flag,
        JsonNodeKind.Number => number != 0,
        JsonNodeKind.Text => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) || AsDouble != 0,
        _ => false,
    };

    /// <summary>The value as text: a string as is, a number as it was written, empty for a container or missing.</summary>
    public string AsText => Kind switch
    {
        JsonNodeKind.Text => text!,
        JsonNodeKind.Number => text ?? JsonCompactWriter.FormatNumber(number),
        JsonNodeKind.Bool => flag ? "true" : "false",
        _ => string.Empty,
    };

    public static JsonValueNode Null() => new(JsonNodeKind.Null);

    public static JsonValueNode Object() => new(JsonNodeKind.Object);

    public static JsonValueNode Array() => new(JsonNodeKind.Array);

    public static JsonValueNode Number(double value) => new(JsonNodeKind.Number, double.IsFinite(value) ? value : 0);

    /// <summary>
    /// A float kept by its shortest decimal form, so 0.1f is written "0.1" rather than the digits of
    /// the nearest double.
    /// </summary>
    public static JsonValueNode Number(float value) =>
        Number(double.IsFinite(value) ? double.Parse(value.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) : 0);

    public static JsonValueNode Number(int value) => Number((double)value);

    public static JsonValueNode Text(string value) => new(JsonNodeKind.Text, text: value ?? string.Empty);

    public static JsonValueNode Bool(bool value) => new(JsonNodeKind.Bool, flag: value);

    /// <summary>Sets (or replaces) a member of an object and returns this object.</summary>
    public JsonValueNode Set(string key, JsonValueNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (members == null)
        {
            throw new InvalidOperationException($"cannot set a member on a {Kind} node");
        }

        if (index!.TryGetValue(key, out var at))
        {
            members[at] = new(key, value);
        }
        else
        {
            index[key] = members.Count;
            members.Add(new(key, value));
        }

        return this;
    }

    public JsonValueNode Set(string key, double value) => Set(key, Number(value));

    public JsonValueNode Set(string key, float value) => Set(key, Number(value));

    public JsonValueNode Set(string key, int value) => Set(key, Number(value));

    public JsonValueNode Set(string key, string value) => Set(key, Text(value));

    /// <summary>Appends an item to an array and returns this array.</summary>
    public JsonValueNode Add(JsonValueNode value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (items == null)
        {
            throw new InvalidOperationException($"cannot add an item to a {Kind} node");
        }

        items.Add(value);
        return this;
    }

    public bool ContainsKey(string key) => index != null && key != null && index.ContainsKey(key);

    /// <summary>Compact JSON text of this node.</summary>
    public string ToCompactString() => JsonCompactWriter.Write(this);

    public override string ToString() => ToCompactString();

    /// <summary>Parses a document; bad or over-sized input gives a <see cref="JsonParseException"/>.</summary>
    public static JsonValueNode Parse(string json, JsonLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        limits ??= JsonLimits.Default;
        if (json.Length > limits.MaxBytes)
        {
            throw new JsonParseException($"document of {json.Length} characters is over the cap of {limits.MaxBytes}");
        }

        // Encoding first keeps one code path and lets the byte cap count what the reader sees;
        // an unpaired surrogate becomes U+FFFD rather than failing the document.
        return Parse(Encoding.UTF8.GetBytes(json), limits);
    }

    /// <summary>Parses a UTF-8 document (a leading byte-order mark is allowed).</summary>
    public static JsonValueNode Parse(ReadOnlySpan<byte> utf8, JsonLimits? limits = null)
    {
        limits ??= JsonLimits.Default;
        if (utf8.Length > limits.MaxBytes)
        {
            throw new JsonParseException($"document of {utf8.Length} bytes is over the cap of {limits.MaxBytes}");
        }

        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }

        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            MaxDepth = Math.Max(1, limits.MaxDepth),
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        try
        {
            if (!reader.Read())
            {
                throw new JsonParseException("document is empty");
            }

            var root = ReadValue(ref reader);
            if (reader.Read())
            {
                throw new JsonParseException($"text after the document at byte {reader.TokenStartIndex}");
            }

            return root;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException)
        {
            // The reader reports some malformed strings (bad UTF-8, bad escapes) as invalid operations.
            throw new JsonParseException(ex.Message, ex);
        }
    }

    public static bool TryParse(string json, out JsonValueNode node, out string? error, JsonLimits? limits = null)
    {
        try
        {
            node = Parse(json, limits);
            error = null;
            return true;
        }
        catch (JsonParseException ex)
        {
            node = Missing;
            error = ex.Message;
            return false;
        }
    }

    internal double RawNumber => number;

    internal IReadOnlyList<KeyValuePair<string, JsonValueNode>> Members => members ?? [];

    internal IReadOnlyList<JsonValueNode> Items => items ?? [];

    private static JsonValueNode ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var obj = Object();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    var key = reader.GetString()!;
                    reader.Read();
                    obj.Set(key, ReadValue(ref reader));
                }

                return obj;
            case JsonTokenType.StartArray:
                var array = Array();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    array.items!.Add(ReadValue(ref reader));
                }

                return array;
            case JsonTokenType.String:
                return Text(reader.GetString()!);
            case JsonTokenType.Number:
                var raw = Encoding.UTF8.GetString(reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan);
                // Numbers beyond double's range read as the nearest infinity; keep the game finite.
                var value = reader.TryGetDouble(out var d) && double.IsFinite(d) ? d : 0;
                return new JsonValueNode(JsonNodeKind.Number, value, raw);
            case JsonTokenType.True:
                return Bool(true);
            case JsonTokenType.False:
                return Bool(false);
            case JsonTokenType.Null:
                return Null();
            default:
                throw new JsonParseException($"unexpected {reader.TokenType} at byte {reader.TokenStartIndex}");
        }
    }

    private static bool TryParseNumber(string value, out double parsed)
    {
        if (double.TryParse(value.AsSpan().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out parsed) && double.IsFinite(parsed))
        {
            return true;
        }

        parsed = 0;
        return false;
    }
}

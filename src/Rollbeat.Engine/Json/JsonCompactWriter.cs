using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rollbeat.Engine.Json;

/// <summary>
/// Writes nodes as compact JSON. Every number is written as a plain decimal with a point ("1.0",
/// "0.25", never an exponent), the form the game's chart files use.
/// </summary>
public static class JsonCompactWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = false,
        // The files are ours and read by us; keep non-ASCII text readable rather than escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        SkipValidation = true,
    };

    public static string Write(JsonValueNode node) => Encoding.UTF8.GetString(WriteUtf8(node));

    public static byte[] WriteUtf8(JsonValueNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            WriteNode(writer, node);
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A number as a plain decimal with at least one digit after the point.</summary>
    public static string FormatNumber(double value)
    {
        if (!double.IsFinite(value) || value == 0)
        {
            return "0.0";
        }

        // The shortest text that reads back to the same double, then written out without an exponent.
        var shortest = value.ToString("R", CultureInfo.InvariantCulture);
        var negative = shortest[0] == '-';
        if (negative)
        {
            shortest = shortest[1..];
        }

        var exponent = 0;
        var e = shortest.IndexOfAny(['E', 'e']);
        if (e >= 0)
        {
            exponent = int.Parse(shortest.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            shortest = shortest[..e];
        }

        var point = shortest.IndexOf('.');
        var digits = point >= 0 ? shortest.Remove(point, 1) : shortest;
        var intLength = (point >= 0 ? point : shortest.Length) + exponent;

        string whole;
        string fraction;
        if (intLength <= 0)
        {
            whole = "0";
            fraction = new string('0', -intLength) + digits;
        }
        else if (intLength >= digits.Length)
        {
            whole = digits + new string('0', intLength - digits.Length);
            fraction = string.Empty;
        }
        else
        {
            whole = digits[..intLength];
            fraction = digits[intLength..];
        }

        whole = whole.TrimStart('0');
        if (whole.Length == 0)
        {
            whole = "0";
        }

        fraction = fraction.TrimEnd('0');
        if (fraction.Length == 0)
        {
            fraction = "0";
        }

        return (negative ? "-" : string.Empty) + whole + "." + fraction;
    }

    private static void WriteNode(Utf8JsonWriter writer, JsonValueNode node)
    {
        switch (node.Kind)
        {
            case JsonNodeKind.Object:
                writer.WriteStartObject();
                foreach (var member in node.Members)
                {
                    writer.WritePropertyName(member.Key);
                    WriteNode(writer, member.Value);
                }

                writer.WriteEndObject();
                break;
            case JsonNodeKind.Array:
                writer.WriteStartArray();
                foreach (var item in node.Items)
                {
                    WriteNode(writer, item);
                }

                writer.WriteEndArray();
                break;
            case JsonNodeKind.Number:
                writer.WriteRawValue(FormatNumber(node.RawNumber), skipInputValidation: true);
                break;
            case JsonNodeKind.Text:
                writer.WriteStringValue(node.AsText);
                break;
            case JsonNodeKind.Bool:
                writer.WriteBooleanValue(node.AsBool);
                break;
            default:
                // Missing and null both write as null: a document is always complete.
                writer.WriteNullValue();
                break;
        }
    }
}

/*
 * Pins down how JSON is parsed, read, built and written through JsonValueNode. Reading is lenient
 * once a document has parsed: a wrong kind or an absent member gives zero or empty text. Parsing
 * itself is strict and reports JsonParseException, or a false result from TryParse. The writing
 * tests fix one plain decimal form for numbers and check that written text parses back to the same
 * values.
 */
using System.Globalization;
using System.Text;
using Rollbeat.Engine.Json;

namespace Rollbeat.Engine.Tests.Services.Json;

public sealed class JsonValueNodeTests
{
    /// <summary>
    /// The integer is cut toward zero, so -7.9 gives -7, and is clamped to the int range, so 3e9
    /// gives int.MaxValue. Strings holding a number are converted, spaces and exponents included.
    /// 1e400 is beyond a double and reads as zero, yet its text is kept as written. True counts as
    /// 1, while null, arrays, objects and absent members give zero and empty text. Member names are
    /// case-sensitive.
    /// </summary>
    [Theory]
    // document, member, integer, float, text
    [InlineData("""{"x":250.9}""", "x", 250, 250.9f, "250.9")]
    [InlineData("""{"x":-0.5}""", "x", 0, -0.5f, "-0.5")]
    [InlineData("""{"x":-7.9}""", "x", -7, -7.9f, "-7.9")]
    [InlineData("""{"x":1.0}""", "x", 1, 1f, "1.0")]
    [InlineData("""{"x":12}""", "x", 12, 12f, "12")]
    [InlineData("""{"x":"12.5"}""", "x", 12, 12.5f, "12.5")]
    [InlineData("""{"x":" -3 "}""", "x", -3, -3f, " -3 ")]
    [InlineData("""{"x":"1e3"}""", "x", 1000, 1000f, "1e3")]
    [InlineData("""{"x":"abc"}""", "x", 0, 0f, "abc")]
    [InlineData("""{"x":""}""", "x", 0, 0f, "")]
    [InlineData("""{"x":3e9}""", "x", int.MaxValue, 3e9f, "3e9")]
    [InlineData("""{"x":-3e9}""", "x", int.MinValue, -3e9f, "-3e9")]
    [InlineData("""{"x":1e400}""", "x", 0, 0f, "1e400")]
    [InlineData("""{"x":true}""", "x", 1, 1f, "true")]
    [InlineData("""{"x":null}""", "x", 0, 0f, "")]
    [InlineData("""{"x":[1,2]}""", "x", 0, 0f, "")]
    [InlineData("""{"x":{"y":1}}""", "x", 0, 0f, "")]
    [InlineData("""{"x":1}""", "missing", 0, 0f, "")]
    [InlineData("""{"x":1}""", "X", 0, 0f, "")]
    [InlineData("""[5]""", "x", 0, 0f, "")]
    public void ValuesReadForgivingly(string document, string member, int integer, float real, string text)
    {
        var node = JsonValueNode.Parse(document)[member];
        Assert.Equal(integer, node.AsInt);
        Assert.Equal(real, node.AsFloat);
        Assert.Equal(text, node.AsText);
    }

    [Fact]
    public void NavigationThroughMissingPartsNeverThrows()
    {
        var chart = JsonValueNode.Parse("""{"lstNote":[{"x":-120.0,"y":300.5,"typeBall":"2"},{"x":0}],"speed":250.9}""");
        // Indexing by name or by position returns another node, so lookups can be chained without
        // checks in between.
        var notes = chart["lstNote"];

        Assert.Equal(2, notes.Count);
        Assert.Equal(-120, notes[0]["x"].AsInt);
        Assert.Equal(300.5f, notes[0]["y"].AsFloat);
        Assert.Equal(2, notes[0]["typeBall"].AsInt);
        // The second note has no "y", so this zero comes from a missing node and not from the
        // document.
        Assert.Equal(0, notes[1]["y"].AsInt);

        // Past the end, below zero, into a number, into a missing member: all missing, all zero.
        Assert.True(notes[2].IsMissing);
        Assert.True(notes[-1].IsMissing);
        Assert.True(chart["speed"]["x"][0].IsMissing);
        Assert.True(chart["nothing"]["deeper"][3]["x"].IsMissing);
        Assert.Equal(0, chart["nothing"].Count);
        Assert.Equal(string.Empty, chart["nothing"]["deeper"].AsText);
        // Keys follow the order of the document.
        Assert.Equal(["lstNote", "speed"], chart.Keys);
    }

    /// <summary>
    /// The rows cover no value at all, an unclosed object, a missing value or colon, a cut literal,
    /// a second top-level value, an unknown escape and single quotes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("""{"a":}""")]
    [InlineData("""{"a" 1}""")]
    [InlineData("nul")]
    [InlineData("[1] [2]")]
    [InlineData("""{"a":"\x"}""")]
    [InlineData("""{'a':1}""")]
    public void BadDocumentsGiveOurError(string document)
    {
        Assert.Throws<JsonParseException>(() => JsonValueNode.Parse(document));
        // TryParse must report the same documents without throwing, and still hand back a usable
        // missing node along with a message.
        Assert.False(JsonValueNode.TryParse(document, out var node, out var error));
        Assert.True(node.IsMissing);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void BadBytesAndCapsGiveOurError()
    {
        // In UTF-8, 0xC3 opens a two-byte sequence and 0x28 cannot continue it, so the string is
        // malformed although its quotes match.
        Assert.Throws<JsonParseException>(() => JsonValueNode.Parse((ReadOnlySpan<byte>)[(byte)'"', 0xC3, 0x28, (byte)'"']));

        var limits = new JsonLimits { MaxDepth = 4, MaxBytes = 64 };
        // Four nested arrays sit exactly at the depth cap and pass; the fifth is refused. In the
        // byte case 63 letters and two quotes make 65 bytes, one over the cap of 64.
        Assert.Equal(1, JsonValueNode.Parse("[[[[1]]]]", limits)[0][0][0][0].AsInt);
        Assert.Throws<JsonParseException>(() => JsonValueNode.Parse("[[[[[1]]]]]", limits));
        Assert.Throws<JsonParseException>(() => JsonValueNode.Parse($"\"{new string('a', 63)}\"", limits));

        // The default depth cap stops a deeply nested document before it can exhaust the stack.
        var deep = new string('[', 100_000) + new string(']', 100_000);
        Assert.Throws<JsonParseException>(() => JsonValueNode.Parse(deep));
    }

    [Fact]
    public void ByteOrderMarkAndNonAsciiTextAreRead()
    {
        // The preamble is the three-byte UTF-8 mark. It isn't part of the JSON grammar, so the
        // parser has to skip it before the first brace.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("""{"nameLevel":"Café ☆"}""")).ToArray();
        Assert.Equal("Café ☆", JsonValueNode.Parse(bytes)["nameLevel"].AsText);
    }

    /// <summary>
    /// Whole numbers get ".0" and exponents are spelled out in zeros. NaN and infinity have no JSON
    /// form and are written as 0.0.
    /// </summary>
    [Theory]
    [InlineData(1.0, "1.0")]
    [InlineData(0.25, "0.25")]
    [InlineData(-250.5, "-250.5")]
    [InlineData(0.0, "0.0")]
    [InlineData(1e-7, "0.0000001")]
    [InlineData(1.5e-10, "0.00000000015")]
    [InlineData(1e21, "1000000000000000000000.0")]
    [InlineData(123456789012.5, "123456789012.5")]
    [InlineData(double.NaN, "0.0")]
    [InlineData(double.PositiveInfinity, "0.0")]
    public void NumbersAreWrittenAsPlainDecimals(double value, string expected)
    {
        Assert.Equal(expected, JsonValueNode.Number(value).ToCompactString());
    }

    /// <summary>
    /// A float must be formatted at its own precision: 0.1f widened to double would print as
    /// 0.10000000149011612.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(123456.79f, "123456.79")]
    [InlineData(-170f, "-170.0")]
    [InlineData(1e-8f, "0.00000001")]
    public void FloatsAreWrittenByTheirShortestForm(float value, string expected)
    {
        Assert.Equal(expected, JsonValueNode.Number(value).ToCompactString());
    }

    [Fact]
    public void EveryFormattedNumberReadsBackExactly()
    {
        // The fixed seed repeats the same 5000 values on each run. The exponent runs from -30 to
        // 29, as the upper bound is exclusive, so both very small and very large values are
        // covered.
        var random = new Random(7);
        for (var i = 0; i < 5000; i++)
        {
            var value = (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-30, 30));
            var text = JsonCompactWriter.FormatNumber(value);
            Assert.DoesNotContain('E', text);
            Assert.Contains('.', text);
            // Exact equality is intended: the text must carry enough digits to restore the same
            // double. The invariant culture keeps the decimal point independent of the machine.
            Assert.Equal(value, double.Parse(text, CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void BuiltDocumentIsCompactOrderedAndReadsBack()
    {
        var notes = JsonValueNode.Array()
            .Add(JsonValueNode.Object().Set("x", -120f).Set("y", 300.25f).Set("typeBall", 1))
            .Add(JsonValueNode.Object().Set("x", 0).Set("y", 1e-7).Set("name", "a \"quoted\"\nline é"));
        var doc = JsonValueNode.Object().Set("speed", 250).Set("lstNote", notes).Set("flag", JsonValueNode.Bool(true)).Set("none", JsonValueNode.Null());
        doc.Set("speed", 300); // replacing keeps the member's place

        var text = doc.ToCompactString();
        // Numbers set as integers are also written with ".0". The quotes and the newline are
        // escaped, while é stays as it is.
        Assert.Equal(
            """{"speed":300.0,"lstNote":[{"x":-120.0,"y":300.25,"typeBall":1.0},{"x":0.0,"y":0.0000001,"name":"a \"quoted\"\nline é"}],"flag":true,"none":null}""",
            text);

        var back = JsonValueNode.Parse(text);
        Assert.Equal(300, back["speed"].AsInt);
        Assert.Equal(300.25f, back["lstNote"][0]["y"].AsFloat);
        Assert.Equal("a \"quoted\"\nline é", back["lstNote"][1]["name"].AsText);
        // Writing the parsed document again must give identical text, so member order and number
        // format survive a round trip.
        Assert.Equal(text, back.ToCompactString());
    }

    /// <summary>
    /// Writing is strict where reading is lenient: Set needs an object and Add needs an array. A
    /// missing node refuses Set, so a value can't be lost silently through a failed lookup.
    /// </summary>
    [Fact]
    public void AddingToTheWrongKindIsRefused()
    {
        Assert.Throws<InvalidOperationException>(() => JsonValueNode.Missing.Set("a", 1));
        Assert.Throws<InvalidOperationException>(() => JsonValueNode.Object().Add(JsonValueNode.Null()));
        Assert.Throws<InvalidOperationException>(() => JsonValueNode.Array().Set("a", 1));
        Assert.Equal(JsonNodeKind.Missing, JsonValueNode.Missing.Kind);
    }
}

/*
 * Measures parsing a generated JSON chart and walking its notes. Setup builds the text once,
 * outside the timed part, and the benchmark parses that same string afresh on each call, so both
 * the parse and the field reads count in the figure. BuildChart draws from a fixed seed, which
 * keeps the input equal between runs.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Rollbeat.Engine.Json;

namespace Rollbeat.Bench.Services;

/// <summary>Parsing a chart-like document of about 2 MB ({"lstNote":[...]}) and reading every note.</summary>
[MemoryDiagnoser]
public class JsonParseBench
{
    private string document = null!;

    public int DocumentBytes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        document = BuildChart(targetBytes: 2 * 1024 * 1024);
        DocumentBytes = Encoding.UTF8.GetByteCount(document);
    }

    [Benchmark]
    public float ParseAndReadChart()
    {
        var chart = JsonValueNode.Parse(document);
        var notes = chart["lstNote"];
        var sum = 0f;
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            sum += note["x"].AsFloat + note["y"].AsFloat + note["typeBall"].AsInt + note["color"].AsInt;
        }

        // Returned so that the reads cannot be optimised away as unused.
        return sum;
    }

    /// <summary>Notes as the recorder writes them; padded with a name so the size is reached with a few thousand records.</summary>
    internal static string BuildChart(int targetBytes)
    {
        var random = new Random(42);
        var text = new StringBuilder(targetBytes + 1024);
        text.Append("{\"speed\":250.0,\"lstNote\":[");
        var lanes = new[] { -120.0, 0.0, 120.0 };
        var y = 0.0;
        // Length counts characters, which equal UTF-8 bytes here because the text is all ASCII. It
        // is checked before each record, so the result passes the target by up to one record and
        // the closing brackets.
        for (var i = 0; text.Length < targetBytes; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            y += 50 + (random.Next(0, 40) * 12.5);
            text.Append(CultureInfo.InvariantCulture, $"{{\"x\":{lanes[random.Next(3)]:0.0},\"y\":{y:0.0###},\"z\":0.0,\"typeBall\":{random.Next(0, 4)},\"color\":{random.Next(0, 3)},");
            text.Append(CultureInfo.InvariantCulture, $"\"scale\":{0.5 + random.NextDouble():0.0#####},\"rotation\":{random.Next(-45, 45)}.0,\"tag\":\"note_{i:D5}_");
            text.Append('x', 400);
            text.Append("\"}");
        }

        text.Append("]}");
        return text.ToString();
    }
}

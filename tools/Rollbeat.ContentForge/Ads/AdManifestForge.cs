using System.Text;
using System.Text.Json;
using Rollbeat.ContentForge.Pictures;
using Rollbeat.Engine.Ads;

namespace Rollbeat.ContentForge.Ads;

/// <summary>
/// Writes the house ad network's manifest, content/ads/manifest.json: the rewarded units of the
/// game's account, each with the video posters the picture step draws beside it.
/// </summary>
public static class AdManifestForge
{
    /// <summary>The production unit: the posters with their own titles.</summary>
    public const string MainUnit = "rollbeat/rewarded/main";

    /// <summary>The test unit: the same posters, marked as test ads.</summary>
    public const string TestUnit = "rollbeat/rewarded/test";

    // One line per poster, in the order the picture step numbers them.
    private static readonly (string Title, string Tagline)[] Posters =
    [
        ("Quorl", "Turn the tiles, match the swirls"),
        ("Flumo", "Pop the bubbles and float away"),
        ("Zipple", "Race the night on neon roads"),
        ("Krova", "Build your orbit, one moon at a time"),
    ];

    public static void Run(ForgeContext ctx)
    {
        if (Posters.Length != PromoArt.Posters)
        {
            throw new InvalidOperationException($"the manifest names {Posters.Length} posters where the picture step draws {PromoArt.Posters}");
        }

        var json = Write();
        if (!AdManifest.TryParse(json, out _, out var error))
        {
            throw new InvalidOperationException("the ad manifest does not read back: " + error);
        }

        ctx.Output.Write(Path.Combine(ctx.ContentDir, "ads", "manifest.json"), json);
        ctx.Log.WriteLine($"ads: manifest with {Posters.Length} creatives in 2 units");
    }

    public static string Write()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", AdManifest.Format);
            w.WriteStartArray("units");
            Unit(w, MainUnit, n => Posters[n]);
            Unit(w, TestUnit, n => ("Test ad", "Rollbeat test unit: " + Posters[n].Title));
            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    private static void Unit(Utf8JsonWriter w, string id, Func<int, (string Title, string Tagline)> texts)
    {
        w.WriteStartObject();
        w.WriteString("id", id);
        w.WriteString("kind", "rewarded");
        w.WriteStartArray("creatives");
        for (var n = 0; n < Posters.Length; n++)
        {
            var (title, tagline) = texts(n);
            w.WriteStartObject();
            w.WriteString("picture", $"creative_{n + 1}.png");
            w.WriteString("title", title);
            w.WriteString("tagline", tagline);
            w.WriteStartObject("reward");
            w.WriteString("type", "reward");
            w.WriteNumber("amount", 1);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }
}

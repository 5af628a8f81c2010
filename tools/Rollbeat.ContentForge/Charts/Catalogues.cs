using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Charts;

/// <summary>
/// The game's song and theme catalogues: what is in them and their text. The file names are the
/// resource names the progress store is given.
/// </summary>
public static class Catalogues
{
    public const string SongFile = "AssetData.json";
    public const string ThemeFile = "AssetDataTheme.json";
    public const int SongCount = 12;

    /// <summary>Speed of a song whose beat grid is not there yet: a placeholder that still rises with the id.</summary>
    public static int ProvisionalSpeed(int id) => SongSpeed.Min + ((id - 1) * 40);

    // Title, singer, unlock kind, price, new. Songs 1 to 3 are unlocked on a first run.
    // Runs pay 10 a star plus a little, so 2 to 3 stars earn 20 to 34: each diamond song costs
    // two to five runs more than the one before, with video songs between them.
    private static readonly (string Name, string Singer, int Type, int Price, int Status)[] Songs =
    [
        ("Lantern Static", "Oda Wren", 0, 0, 0),
        ("Cobalt Hummingbird", "Juno Paley", 0, 0, 0),
        ("Sugar Orbit", "The Velvet Kilns", 0, 0, 0),
        ("Midnight Ferris Wheel", "Sable & Quill", 2, 50, 0),
        ("Tin Roof Comets", "Rafe Olmund", 1, 0, 0),
        ("Neon Marrow", "Kiko Strand", 0, 70, 0),
        ("Paper Thunder Parade", "Lumen Drift Club", 2, 90, 0),
        ("Glasswing Runway", "Ines Corvane", 1, 0, 0),
        ("Hollow Meridian", "North Atlas Hum", 2, 110, 1),
        ("Quartz Fever", "Dax Halloway", 0, 130, 1),
        ("Ember Cartography", "Selka Vey", 1, 0, 1),
        ("Overdrive Lullaby", "The Brass Satellites", 2, 150, 1),
    ];

    /// <summary>The themes: theme 1 is built in and owned from the start, so the shop never sells it.</summary>
    public static IReadOnlyList<ThemeEntry> Themes { get; } =
    [
        new(1, "NIGHT DRIVE", 0),
        new(2, "AURORA", 1),
        new(3, "SUNSET DUNES", 2),
        new(4, "NEON GRID", 1),
        new(5, "DEEP OCEAN", 2),
        new(6, "CRIMSON PEAKS", 2),
    ];

    /// <summary>The songs with their speeds; <paramref name="speedOf"/> gives a song's speed by id.</summary>
    public static IReadOnlyList<SongEntry> SongsWith(Func<int, int> speedOf) =>
        Songs.Select((s, i) => new SongEntry(i + 1, s.Name, s.Singer, speedOf(i + 1), s.Type, s.Price, s.Status)).ToList();

    private static readonly JsonSerializerOptions TextOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Catalogue text: one object with the array "Level", one song a line.</summary>
    public static string SongText(IReadOnlyList<SongEntry> songs)
    {
        var sb = new StringBuilder("{\"Level\":[\n");
        for (var i = 0; i < songs.Count; i++)
        {
            var s = songs[i];
            sb.Append(FormattableString.Invariant(
                $"{{\"id\":{s.Id},\"name\":{Text(s.Name)},\"singer\":{Text(s.Singer)},\"speed\":{s.Speed},\"type\":{s.Type},\"price\":{s.Price},\"status\":{s.Status}}}"));
            sb.Append(i + 1 < songs.Count ? ",\n" : "\n");
        }

        return sb.Append("]}\n").ToString();
    }

    /// <summary>Catalogue text: one object with the array "Theme", one theme a line.</summary>
    public static string ThemeText(IReadOnlyList<ThemeEntry> themes)
    {
        var sb = new StringBuilder("{\"Theme\":[\n");
        for (var i = 0; i < themes.Count; i++)
        {
            var t = themes[i];
            sb.Append(FormattableString.Invariant($"{{\"id\":{t.Id},\"name\":{Text(t.Name)},\"type\":{t.Type}}}"));
            sb.Append(i + 1 < themes.Count ? ",\n" : "\n");
        }

        return sb.Append("]}\n").ToString();
    }

    private static string Text(string s) => JsonSerializer.Serialize(s, TextOptions);
}

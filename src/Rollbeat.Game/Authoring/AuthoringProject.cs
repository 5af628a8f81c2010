using System.Globalization;
using Rollbeat.Engine.Json;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// Where an author's project keeps what the recorder reads and writes: found from the solution file
/// in the working folder or above it. The game resources take the charts; the content folder holds
/// the packs of songs players download; the content tool keeps each song's beat grid.
/// </summary>
public static class AuthoringProject
{
    public const string SolutionFile = "Rollbeat.slnx";

    /// <summary>The folder holding the solution file at or above <paramref name="start"/>, or null.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Join(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    public static string GameResources(string root) => Path.Join(root, "src", "Rollbeat.Game", "resources");

    public static string SongPack(string root, int id) => Path.Join(root, "content", "song_" + Id(id));

    public static string BeatGridFile(string root, int id) => Path.Join(root, "tools", "Rollbeat.ContentForge", "beatgrids", "song_" + Id(id) + ".json");

    /// <summary>The chart's own beat grid (its tempo changes and offset as the author set them), beside the chart.</summary>
    public static string ChartGridPath(string resourcesRoot, int id) => Path.Join(resourcesRoot, "LevelMap", "level_" + Id(id) + ".grid.json");

    /// <summary>The chart file of a song in a resources folder.</summary>
    public static string ChartPath(string resourcesRoot, int id) => Path.Join(resourcesRoot, "LevelMap", "level_" + Id(id) + ".json");

    /// <summary>
    /// Settles what the authoring scene works on: the song (which the catalogue must hold), the
    /// resources to write into (<paramref name="resources"/>, or the game resources of the project
    /// above <paramref name="workingFolders"/>) and a tempo. Null with the reason when it cannot open.
    /// </summary>
    public static AuthoringSettings? Resolve(int idCreate, string? resources, double? bpm, string catalogueText, IEnumerable<string> workingFolders, out string? error)
    {
        var songs = CountSongs(catalogueText);
        if (idCreate < 1 || idCreate > songs)
        {
            error = songs == 0
                ? "the song catalogue lists no songs"
                : string.Create(CultureInfo.InvariantCulture, $"there is no song {idCreate}: the song catalogue has songs 1 to {songs}");
            return null;
        }

        if (bpm is { } b && !(b >= SongGrid.MinBpm && b <= SongGrid.MaxBpm))
        {
            error = string.Create(CultureInfo.InvariantCulture, $"a tempo is {SongGrid.MinBpm} to {SongGrid.MaxBpm} beats per minute, not {b}");
            return null;
        }

        string? root = null;
        foreach (var folder in workingFolders)
        {
            root ??= FindRoot(folder);
        }

        if (resources != null)
        {
            if (!Directory.Exists(resources))
            {
                error = $"the resources folder '{resources}' does not exist";
                return null;
            }
        }
        else if (root == null)
        {
            error = $"no {SolutionFile} in the working folder or above it: run from the project, or give the resources folder to write into";
            return null;
        }
        else
        {
            resources = GameResources(root);
            if (!Directory.Exists(resources))
            {
                error = $"the project at '{root}' has no game resources folder";
                return null;
            }
        }

        error = null;
        return new AuthoringSettings { IdCreate = idCreate, ResourcesRoot = Path.GetFullPath(resources), ProjectRoot = root, Bpm = bpm };
    }

    /// <summary>The number of songs in a song catalogue text ("Level" array), 0 when it cannot be read.</summary>
    public static int CountSongs(string catalogueText) =>
        JsonValueNode.TryParse(catalogueText, out var node, out _) && node["Level"].Kind == JsonNodeKind.Array ? node["Level"].Count : 0;

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}

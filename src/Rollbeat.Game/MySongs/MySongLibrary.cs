using System.Globalization;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// The player's songs on disk: one folder per song under the data folder's "mysongs", named by its
/// id and holding its audio, its chart and its "song.json". A song enters only whole: it is made
/// in a staging folder and renamed into place; leftovers of an import that stopped half-way are
/// removed when the library loads. Ids count up from <see cref="FirstId"/> and are never given
/// twice, so a new song never inherits a removed one's best score.
/// </summary>
public sealed class MySongLibrary
{
    /// <summary>The first id of a player's song: far above any catalogue song's.</summary>
    public const int FirstId = 10001;

    public const string FolderName = "mysongs";
    public const string ChartFile = "chart.json";
    public const string InfoFile = "song.json";

    private const string StagingPrefix = ".staging-";
    private const string RemovedPrefix = ".removed-";
    private const string CounterFile = "next_id";

    private readonly object gate = new();
    private readonly List<MySong> songs = [];

    public MySongLibrary(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The songs in the order they were added.</summary>
    public IReadOnlyList<MySong> Songs
    {
        get
        {
            lock (gate)
            {
                return [.. songs];
            }
        }
    }

    public static MySongLibrary InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    public static bool IsMySongId(int id) => id >= FirstId;

    /// <summary>Reads every song folder; a folder that is not a whole song is reported and left out.</summary>
    public void Load(Action<string>? log = null)
    {
        lock (gate)
        {
            songs.Clear();
            if (!Directory.Exists(Folder))
            {
                return;
            }

            foreach (var dir in Directory.GetDirectories(Folder))
            {
                var name = Path.GetFileName(dir);
                if (name.StartsWith(StagingPrefix, StringComparison.Ordinal) || name.StartsWith(RemovedPrefix, StringComparison.Ordinal))
                {
                    TryDelete(dir);
                    continue;
                }

                var song = ReadSong(dir);
                if (song == null || song.idLevel.ToString(CultureInfo.InvariantCulture) != name)
                {
                    log?.Invoke($"my songs: the folder '{name}' is not a whole song and is left out");
                    continue;
                }

                songs.Add(song);
            }

            songs.Sort((a, b) => a.idLevel.CompareTo(b.idLevel));
        }
    }

    public MySong? Find(int id)
    {
        lock (gate)
        {
            return songs.Find(s => s.idLevel == id);
        }
    }

    public MySong? FindByHash(string hash)
    {
        lock (gate)
        {
            return songs.Find(s => s.hash == hash);
        }
    }

    public string SongFolder(int id) => Path.Combine(Folder, id.ToString(CultureInfo.InvariantCulture));

    public string? ChartText(int id) => ChartText(id, ChartFile);

    /// <summary>The text of one of the song's chart files, or null when the song or the file is not there.</summary>
    public string? ChartText(int id, string file)
    {
        var song = Find(id);
        var path = Path.Combine(SongFolder(id), file);
        try
        {
            return song != null && File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public string AudioPath(MySong song) => Path.Combine(SongFolder(song.idLevel), song.audio);

    /// <summary>A new, empty folder to make a song in before it is committed.</summary>
    public string Stage()
    {
        var path = Path.Combine(Folder, StagingPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Gives the staged song its id, writes its "song.json" and moves its folder into place.</summary>
    public MySong Commit(string staged, MySong song)
    {
        lock (gate)
        {
            if (FindByHash(song.hash) is { } already)
            {
                TryDelete(staged);
                return already;
            }

            var id = NextId();
            var named = song.WithId(id);
            File.WriteAllText(Path.Combine(staged, InfoFile), named.ToJson());
            Directory.Move(staged, SongFolder(id));
            WriteCounter(id + 1);
            songs.Add(named);
            return named;
        }
    }

    /// <summary>
    /// Puts a song's new record in place of the old one (same id): its "song.json" is written whole
    /// beside and renamed over the old one, so a stop half-way leaves one or the other.
    /// </summary>
    public void Replace(MySong song)
    {
        ArgumentNullException.ThrowIfNull(song);
        lock (gate)
        {
            var at = songs.FindIndex(s => s.idLevel == song.idLevel);
            if (at < 0)
            {
                return;
            }

            WriteWhole(Path.Combine(SongFolder(song.idLevel), InfoFile), song.ToJson());
            songs[at] = song;
        }
    }

    /// <summary>Writes a file of a song's folder whole: to a side file first, then renamed over the old one.</summary>
    public static void WriteWhole(string path, string text)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Removes a song and its folder; false when there is no such song.</summary>
    public bool Remove(int id)
    {
        lock (gate)
        {
            var song = songs.Find(s => s.idLevel == id);
            if (song == null)
            {
                return false;
            }

            songs.Remove(song);
            var folder = SongFolder(id);
            var gone = Path.Combine(Folder, RemovedPrefix + Guid.NewGuid().ToString("N"));
            try
            {
                // Renamed first, so a stop half-way through the delete leaves no song half there.
                Directory.Move(folder, gone);
            }
            catch (IOException)
            {
                gone = folder;
            }

            TryDelete(gone);
            return true;
        }
    }

    /// <summary>Throws away a staged folder that will not be committed.</summary>
    public static void Discard(string staged) => TryDelete(staged);

    private int NextId()
    {
        var next = FirstId;
        var counter = Path.Combine(Folder, CounterFile);
        if (File.Exists(counter) && int.TryParse(File.ReadAllText(counter).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var stored))
        {
            next = Math.Max(next, stored);
        }

        foreach (var dir in Directory.GetDirectories(Folder))
        {
            if (int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var used))
            {
                next = Math.Max(next, used + 1);
            }
        }

        return next;
    }

    private void WriteCounter(int next)
    {
        var path = Path.Combine(Folder, CounterFile);
        var temp = path + ".tmp";
        File.WriteAllText(temp, next.ToString(CultureInfo.InvariantCulture));
        File.Move(temp, path, overwrite: true);
    }

    private static MySong? ReadSong(string dir)
    {
        try
        {
            var info = Path.Combine(dir, InfoFile);
            if (!File.Exists(info) || !File.Exists(Path.Combine(dir, ChartFile)))
            {
                return null;
            }

            var song = MySong.Parse(File.ReadAllText(info));
            return song != null && File.Exists(Path.Combine(dir, song.audio)) ? song : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next load to clear.
        }
    }
}

using System.Globalization;
using System.Text;
using Rollbeat.Engine.Json;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The file beside a chart that keeps its beat grid as the author edited it and the author's
/// bookmarks ("bookmarks": song seconds, in order).
/// </summary>
public static class ChartGridFile
{
    /// <summary>Bookmarks kept past this many are not read.</summary>
    public const int MaxBookmarks = 1000;

    /// <summary>The bookmarks kept in the file at <paramref name="path"/>, in order; none when there is no such file or it cannot be read.</summary>
    public static IReadOnlyList<double> ReadBookmarks(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        try
        {
            if (!JsonValueNode.TryParse(File.ReadAllText(path), out var root, out _))
            {
                return [];
            }

            var list = root["bookmarks"];
            var marks = new List<double>();
            for (var i = 0; i < list.Count && i < MaxBookmarks; i++)
            {
                var m = list[i].AsDouble;
                if (double.IsFinite(m) && m >= 0)
                {
                    marks.Add(m);
                }
            }

            marks.Sort();
            return marks;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Writes <paramref name="grid"/> with <paramref name="bookmarks"/> to <paramref name="path"/>, whole or not at all; null, or why it could not.</summary>
    public static string? Write(string path, SongGrid grid, IEnumerable<double> bookmarks)
    {
        try
        {
            var json = grid.ToJson();
            var marks = string.Join(",", bookmarks.Select(m => m.ToString("R", CultureInfo.InvariantCulture)));
            json = json[..^1] + ",\"bookmarks\":[" + marks + "]}";
            SafeFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(json));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}

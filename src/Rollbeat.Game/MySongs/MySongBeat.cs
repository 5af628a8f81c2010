using Rollbeat.Analysis;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// A player's song's beat as the player has set it: the beat heard at import, or the choice kept in
/// "beat.json" beside "song.json" (a folder without one reads as heard). A new choice lays the
/// chart again at once on the same hearing with the new grid, and keeps chart, choice and record
/// together. Touches no engine object; may run on a worker thread.
/// </summary>
public static class MySongBeat
{
    public const string FileName = "beat.json";

    /// <summary>The choice kept for a song, or the heard beat when none is (or it cannot be read).</summary>
    public static BeatChoice Choice(MySongLibrary library, int id)
    {
        ArgumentNullException.ThrowIfNull(library);
        var path = Path.Combine(library.SongFolder(id), FileName);
        try
        {
            return File.Exists(path) ? BeatChoice.Parse(File.ReadAllText(path)) ?? BeatChoice.Heard : BeatChoice.Heard;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return BeatChoice.Heard;
        }
    }

    /// <summary>
    /// What the import heard in the song; a song added before the hearing was kept is heard again
    /// from its audio, once, and the hearing kept from then on.
    /// </summary>
    public static HeardBeat Heard(MySongLibrary library, MySong song, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(song);
        var path = Path.Combine(library.SongFolder(song.idLevel), HeardBeat.FileName);
        try
        {
            if (File.Exists(path) && HeardBeat.Parse(File.ReadAllText(path)) is { } kept)
            {
                return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Heard again below.
        }

        var heard = HeardBeat.Of(SongAnalyser.Analyse(library.AudioPath(song), null, null, cancel));
        try
        {
            MySongLibrary.WriteWhole(path, heard.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Heard again next time: nothing is lost.
        }

        return heard;
    }

    /// <summary>
    /// Sets the song's beat: lays its three charts on the grid the choice makes, then writes them, the
    /// choice and the record (its tempo, speed, notes and difficulty). Throws
    /// <see cref="SongRefusedException"/> when no fair chart fits the grid; the song is then as it was.
    /// </summary>
    public static MySong Set(MySongLibrary library, int id, BeatChoice choice, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(choice);
        var song = library.Find(id) ?? throw new SongRefusedException("the song is no longer in MY SONGS");
        var heard = Heard(library, song, cancel);
        var map = heard.MapWith(choice);
        var bpm = heard.BpmWith(choice, map.Beats);
        var (plans, speed) = SongImport.LayAll(map, bpm, song.hash);
        var plan = plans[MySongLevel.Normal]!;
        cancel.ThrowIfCancellationRequested();

        var folder = library.SongFolder(id);
        SongImport.WriteCharts(folder, plans);
        var beatFile = Path.Combine(folder, FileName);
        if (choice.IsHeard)
        {
            File.Delete(beatFile);
        }
        else
        {
            MySongLibrary.WriteWhole(beatFile, choice.ToJson());
        }

        var changed = song.WithChart(speed, bpm, plan.Notes.Count, plan.Difficulty.Score);
        library.Replace(changed);
        return changed;
    }
}

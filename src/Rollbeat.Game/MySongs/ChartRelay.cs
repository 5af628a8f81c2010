using System.Text;
using Rollbeat.Analysis;
using Rollbeat.Charts;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// Lays a player's song's chart again from the audio kept in its folder, as its import did (the same
/// seed, so the same chart), and writes it whole in place of one that cannot be played.
/// </summary>
public static class ChartRelay
{
    /// <summary>Null once the new chart is written; otherwise why it could not be laid, in a player's words.</summary>
    public static string? Relay(MySongLibrary library, MySong song, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(song);
        var audio = library.AudioPath(song);
        if (!File.Exists(audio))
        {
            return "its audio file is gone from its folder";
        }

        try
        {
            var analysis = SongAnalyser.Analyse(audio, null, null, cancel);
            var plan = ChartPlanner.Plan(SongImport.MapOf(analysis), new ChartPlanOptions { Speed = song.speed, Difficulty = SongImport.Difficulty, Seed = SongImport.SeedOf(song.hash), Player = PlayerModel.Quick });
            var path = Path.Combine(library.SongFolder(song.idLevel), MySongLibrary.ChartFile);
            SafeFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(ChartWriter.ToJson(plan.Notes)));
            return null;
        }
        catch (SongRefusedException e)
        {
            return e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return "no fair chart can be laid on it";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "its folder cannot be written: " + e.Message;
        }
    }
}

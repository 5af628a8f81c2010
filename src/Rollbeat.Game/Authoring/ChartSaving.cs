using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Diagnostics;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// What L does with the chart in memory, and what O reads back. A chart without notes is never
/// written (the file stays as it was); one with fewer notes than the file on disk is written only
/// when L is pressed again for the same chart; the first save of a session copies the file it
/// replaces to a dated backup beside it ("level_N.json.20270104-135501.bak"), and the newest
/// <see cref="BackupsKept"/> backups stay. One per engine, as a service, so the question survives a
/// test-play.
/// </summary>
public sealed class ChartSaving
{
    public const int BackupsKept = 10;

    public const string BackupExtension = ".bak";

    private const string StampFormat = "yyyyMMdd-HHmmss";

    // The chart text the author was asked about: a second L on the same chart writes it.
    private string? askedFor;

    /// <summary>The saving of an engine, made on first use.</summary>
    public static ChartSaving Of(GameEngine engine)
    {
        var saving = engine.GetService<ChartSaving>();
        if (saving == null)
        {
            saving = new ChartSaving();
            engine.SetService(saving);
        }

        return saving;
    }

    /// <summary>
    /// L: writes <paramref name="json"/>, the text of <paramref name="draft"/>, as the chart of song
    /// <paramref name="id"/> (backed up once a session), with its beat grid and the bookmarks beside
    /// it, then checks it; the outcome and the verdict stay in <paramref name="session"/> for the screen.
    /// </summary>
    public SaveOutcome SaveChart(AuthoringSession session, string resourcesRoot, int id, ChartDraft draft, string json, int speed, DateTimeOffset now, EngineLog log)
    {
        var outcome = Save(resourcesRoot, id, draft.Count, json, !session.BackedUp, now);
        session.LastSave = outcome;
        if (outcome.Saved)
        {
            session.BackedUp = true;
            session.SavedJson = json;
            session.GridSaveError = SaveGrid(session, resourcesRoot, id, draft.Grid, log);
            log.Info($"chart of song {id} written: {draft.Count} notes to {outcome.Path}");
        }
        else if (outcome.Held)
        {
            log.Info($"the chart of song {id} was not written: {outcome.Error}");
        }
        else
        {
            log.Error($"the chart of song {id} was not written to {outcome.Path}: {outcome.Error}");
        }

        session.LastVerdict = ChartVerdict.Check(draft.Notes, speed);
        session.LastSaveVerdict = session.LastVerdict;
        return outcome;
    }

    /// <summary>
    /// Writes <paramref name="json"/> (a chart of <paramref name="notes"/> notes) as the chart of song
    /// <paramref name="id"/>, or holds it back with the reason. With <paramref name="backUp"/> the file
    /// it replaces is first copied to a backup named by <paramref name="now"/>.
    /// </summary>
    public SaveOutcome Save(string resourcesRoot, int id, int notes, string json, bool backUp, DateTimeOffset now)
    {
        var path = AuthoringProject.ChartPath(resourcesRoot, id);
        var file = Path.GetFileName(path);
        if (notes <= 0)
        {
            askedFor = null;
            return new SaveOutcome(path, null, $"the chart holds no notes yet: {file} stays as it was") { Held = true };
        }

        var onDisk = NotesIn(path);
        if (onDisk > notes && !string.Equals(askedFor, json, StringComparison.Ordinal))
        {
            askedFor = json;
            return new SaveOutcome(path, null, string.Create(CultureInfo.InvariantCulture, $"{file} holds {onDisk} notes, this chart {notes}: press L again to replace it")) { Held = true };
        }

        askedFor = null;
        string? backup = null;
        try
        {
            if (backUp && File.Exists(path))
            {
                backup = BackupPath(path, now);
                SafeFile.WriteAllBytes(backup, File.ReadAllBytes(path));
                Prune(path);
            }

            SafeFile.WriteAllBytes(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(json));
            return new SaveOutcome(path, backup, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new SaveOutcome(path, backup, e.Message);
        }
    }

    /// <summary>
    /// Reads the chart file at <paramref name="path"/> as the game reads it (O opens it in place of
    /// the chart in memory): its <paramref name="verdict"/>, or the <paramref name="problem"/> why it cannot be opened.
    /// </summary>
    public static bool TryRead(string path, int speed, [NotNullWhen(true)] out ChartVerdict? verdict, [NotNullWhen(false)] out string? problem)
    {
        verdict = null;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = File.Exists(path) ? e.Message : "there is no " + Path.GetFileName(path) + " yet";
            return false;
        }

        var read = ChartVerdict.Check(text, speed);
        if (read.Report.Findings.Any(x => x.Index < 0 && x.Rule is ChartRule.Json or ChartRule.Shape))
        {
            problem = Path.GetFileName(path) + " is not a chart: " + read.Report.Findings[0].Message;
            return false;
        }

        (verdict, problem) = (read, null);
        return true;
    }

    /// <summary>The chart's beat grid beside it, once the author has changed it (or it is there already); null, or why it was not written.</summary>
    private static string? SaveGrid(AuthoringSession session, string resourcesRoot, int id, SongGrid? grid, EngineLog log)
    {
        var path = AuthoringProject.ChartGridPath(resourcesRoot, id);
        if (grid == null || (!session.GridEdited && session.Bookmarks.Count == 0 && !File.Exists(path)))
        {
            return null;
        }

        var error = ChartGridFile.Write(path, grid, session.Bookmarks);
        if (error != null)
        {
            log.Error($"the beat grid of song {id} was not written to {path}: {error}");
        }

        return error;
    }

    /// <summary>The dated backups of a chart file, oldest first.</summary>
    public static IReadOnlyList<string> Backups(string chartPath)
    {
        var dir = Path.GetDirectoryName(chartPath)!;
        if (!Directory.Exists(dir))
        {
            return [];
        }

        var prefix = Path.GetFileName(chartPath) + ".";
        return [.. Directory.EnumerateFiles(dir, prefix + "*" + BackupExtension)
            .Where(f => IsStamp(Path.GetFileName(f)[prefix.Length..^BackupExtension.Length]))
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>Notes in the chart file as the game reads it; 0 when there is none or it cannot be read.</summary>
    private static int NotesIn(string path)
    {
        try
        {
            return File.Exists(path) && ChartReader.TryReadLax(File.ReadAllText(path), out var notes, out _) ? notes.Count : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // Names sort as their times do; a second save within the same second takes the next free one.
    private static string BackupPath(string path, DateTimeOffset now)
    {
        var at = new DateTimeOffset(now.Ticks - (now.Ticks % TimeSpan.TicksPerSecond), now.Offset);
        while (true)
        {
            var candidate = path + "." + at.ToString(StampFormat, CultureInfo.InvariantCulture) + BackupExtension;
            if (!File.Exists(candidate))
            {
                return candidate;
            }

            at = at.AddSeconds(1);
        }
    }

    private static void Prune(string path)
    {
        var backups = Backups(path);
        for (var k = 0; k < backups.Count - BackupsKept; k++)
        {
            File.Delete(backups[k]);
        }
    }

    private static bool IsStamp(string text) =>
        DateTime.TryParseExact(text, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}

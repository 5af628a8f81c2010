using System.Text;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Storage;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// A minute after a change not yet saved, the chart is written beside the chart file as
/// "level_N.autosave.json" (the chart file's own format), so a crash or a closed window loses a
/// minute at most. A save with L makes it needless and it goes; Shift+O opens it in place of the chart in memory.
/// </summary>
public sealed class ChartAutosave : Component
{
    /// <summary>Seconds between two autosaves.</summary>
    public const double Every = 60;

    public PlayCreate? Recorder;
    public AuthoringDesk? Desk;

    private double since;
    private string? written;
    private int keptVersion = -1;

    /// <summary>Autosaves written in this scene (for the screen and tests).</summary>
    public int Writes { get; private set; }

    public static string PathOf(string resourcesRoot, int id) => Path.ChangeExtension(AuthoringProject.ChartPath(resourcesRoot, id), ".autosave.json");

    /// <summary>Writes the chart in memory to the autosave now, when it differs from the saved chart and the last autosave.</summary>
    public bool WriteNow()
    {
        var r = Recorder;
        if (r?.Settings == null || r.Problem != null || !r.HasUnsavedChanges)
        {
            return false;
        }

        var json = r.Draft.ToJson();
        if (string.Equals(json, written, StringComparison.Ordinal))
        {
            return false;
        }

        var path = PathOf(r.Settings.ResourcesRoot, r.idCreate);
        try
        {
            SafeFile.WriteAllBytes(path, new UTF8Encoding(false).GetBytes(json));
            written = json;
            Writes++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"recorder: the autosave {path} was not written: {e.Message}");
            Desk?.Say("AUTOSAVE FAILED: " + e.Message);
            return false;
        }
    }

    protected override void Start()
    {
        var r = Recorder;
        keptVersion = r?.Draft.Version ?? -1;
        if (r?.Settings == null || r.Problem != null || r.Session.AutosaveSeen)
        {
            return;
        }

        // Once a session: an autosave left by an earlier one that never saved is offered.
        r.Session.AutosaveSeen = true;
        var path = PathOf(r.Settings.ResourcesRoot, r.idCreate);
        if (File.Exists(path))
        {
            Desk?.Say("AN AUTOSAVE OF THIS CHART IS HERE: SHIFT+O OPENS IT");
        }
    }

    protected override void Update()
    {
        var r = Recorder;
        if (r?.Settings == null || r.Problem != null)
        {
            return;
        }

        if (r.Session.LastSave is { Saved: true } save && !ReferenceEquals(save, savedSeen))
        {
            // The chart is saved whole: its autosave is behind it now.
            savedSeen = save;
            written = null;
            keptVersion = r.Draft.Version;
            TryDelete(PathOf(r.Settings.ResourcesRoot, r.idCreate));

            // Said after the desk's word on the save, which it replaces.
            if (r.Session.GridSaveError is { } problem)
            {
                Desk?.Say("CHART SAVED, BUT NOT ITS TIMING: " + problem, new Color(1f, 0.45f, 0.5f));
            }
        }

        // The minute runs from the first change since the chart was last kept (saved or autosaved).
        if (r.Draft.Version == keptVersion)
        {
            since = 0;
            return;
        }

        since += Time.DeltaTime;
        if (since >= Every)
        {
            since = 0;
            keptVersion = r.Draft.Version;
            WriteNow();
        }
    }

    private SaveOutcome? savedSeen;

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"recorder: the autosave {path} could not be removed: {e.Message}");
        }
    }
}

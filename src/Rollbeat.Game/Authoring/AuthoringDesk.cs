using System.Globalization;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The author's desk around the recorder: the keys of its tools (undo, redo, delete, snap, seek,
/// restart, pause, test-play), and the screen that says where the recorder is, what the chart holds,
/// whether it is saved and what the checker and the last test-play made of it.
/// </summary>
public sealed class AuthoringDesk : Component
{
    /// <summary>World units of the track kept in view across its column: the notes' reach and a margin.</summary>
    public const float TrackViewWidth = 470f;

    /// <summary>The track's zoom keeps the road in its column, and shows at most three times as much.</summary>
    public const float MinViewWidth = 376f;
    public const float MaxViewWidth = 1410f;

    /// <summary>Seconds between two runs of the checker while the chart changes.</summary>
    public const double CheckEvery = 0.25;

    /// <summary>The song's speeds the speed key walks through.</summary>
    public static readonly double[] Rates = [1.0, 0.75, 0.5, 0.25];

    public PlayCreate? Recorder;
    public ChartTimeline? Timeline;
    public ChartEditor? Editor;
    public RecorderSounds? Sounds;
    public Label? txtSpeed;
    public Label? txtMetronome;
    public Label? txtHits;

    /// <summary>The canvas rectangle (centre x, width) of the column the track is seen in.</summary>
    public float TrackColumnX = 330f;
    public float TrackColumnWidth = 560f;

    /// <summary>Canvas height (from the top) at which the recorder is seen.</summary>
    public float RecorderCanvasY = 680f;

    public List<Color> lstColour = [];
    public Label? txtTitle;
    public Label? txtSub;
    public Label? txtTarget;
    public Label? txtState;
    public Label? txtTime;
    public Label? txtBeat;
    public Label? txtY;
    public Label? txtColour;
    public Image? imgColour;
    public Label? txtNotes;
    public Label? txtSnap;
    public Label? txtSaved;
    public Label? txtVerdictTitle;
    public Label? txtVerdict;
    public Label? txtTest;
    public Label? txtMessage;

    /// <summary>Keycaps tinted with the colour their note takes: the current colour (Z, X), the next (C, V, M).</summary>
    public List<Image> lstKeyNow = [];
    public List<Image> lstKeyNext = [];

    private static readonly Color Good = new(0.45f, 1f, 0.7f);
    private static readonly Color Bad = new(1f, 0.45f, 0.5f);
    private static readonly Color Warm = new(1f, 0.82f, 0.36f);

    private double openAskedAt = double.NegativeInfinity;
    private ChartVerdict? shownVerdict;
    private TestPlayOutcome? shownTest;
    private SaveOutcome? shownSave;
    private int checkedVersion = -1;
    private double checkedAt = double.NegativeInfinity;

    /// <summary>The colour a colour index is drawn in.</summary>
    public Color ColourOf(int index) => Colour(index);

    /// <summary>Shows a short line under the status for a few seconds.</summary>
    public void Say(string text, Color? color = null)
    {
        if (txtMessage == null)
        {
            return;
        }

        Engine.Tweens.Kill(txtMessage);
        txtMessage.Text = text;
        txtMessage.Color = (color ?? UiKit.Ink) with { A = 0f };
        var shown = txtMessage.Color with { A = 1f };
        var seq = Engine.Tweens.Sequence(txtMessage);
        seq.Append(Engine.Tweens.To(() => txtMessage.Color, c => txtMessage.Color = c, shown, 0.2f, txtMessage));
        seq.AppendInterval(2.6f);
        seq.Append(Engine.Tweens.To(() => txtMessage.Color, c => txtMessage.Color = c, shown with { A = 0f }, 0.6f, txtMessage));
    }

    /// <summary>The next speed of the song (100, 75, 50, 25 %), or the one before with <paramref name="by"/> -1.</summary>
    public void NextSpeed(int by = 1)
    {
        var r = Recorder;
        if (r == null)
        {
            return;
        }

        var at = Math.Max(0, Array.IndexOf(Rates, r.PlaybackRate));
        r.SetPlaybackRate(Rates[(at + by + Rates.Length) % Rates.Length]);
        Say(string.Create(CultureInfo.InvariantCulture, $"SONG AT {r.PlaybackRate * 100:0} % · PITCH KEPT"));
    }

    public void ToggleMetronome()
    {
        if (Sounds != null)
        {
            Sounds.IsMetronome = !Sounds.IsMetronome;
            Say(Sounds.IsMetronome ? (Recorder?.grid == null ? "METRONOME ON · BUT THERE IS NO BEAT GRID" : "METRONOME ON") : "METRONOME OFF");
        }
    }

    public void ToggleHitSounds()
    {
        if (Sounds != null)
        {
            Sounds.IsHitSounds = !Sounds.IsHitSounds;
            Say(Sounds.IsHitSounds ? "HIT SOUNDS ON" : "HIT SOUNDS OFF");
        }
    }

    /// <summary>Leaves for the game's own gameplay with the chart as it stands; false (and a word why) when there is nothing to play.</summary>
    public bool TestPlay(bool autoplay)
    {
        var r = Recorder;
        if (r == null || r.Problem != null)
        {
            return false;
        }

        if (r.StartTestPlay(autoplay) is { } refused)
        {
            Say(refused, Warm);
            return false;
        }

        return true;
    }

    protected override void Start()
    {
        IRecorderView? r = Recorder;
        if (r == null)
        {
            return;
        }

        var record = r.Problem == null ? Core.DATAMANAGER.listLevels[r.idCreate - 1] : null;
        SetText(txtTitle, record?.nameLevel ?? "NO SONG");
        SetText(txtSub, record == null
            ? r.Problem ?? string.Empty
            : string.Create(CultureInfo.InvariantCulture, $"Song {r.idCreate} · {record.singer} · speed {record.speed} · {GridWords(r.grid)}"));
        SetText(txtTarget, r.Settings == null ? string.Empty : "Saves to " + Shorten(AuthoringProject.ChartPath(r.Settings.ResourcesRoot, r.idCreate), 64) + ExistingWords(r));
        shownVerdict = r.Session.LastVerdict;
        shownTest = r.Session.LastTestPlay;
        shownSave = r.Session.LastSave;
        ShowVerdict(shownVerdict);
        ShowTest(shownTest);
        if (r.Problem != null)
        {
            SetText(txtState, "CANNOT RECORD", Bad);
        }
    }

    protected override void Update()
    {
        var r = Recorder;
        if (r == null)
        {
            return;
        }

        LayoutCamera(r);
        if (r.Problem == null)
        {
            Keys(r);
            CheckAsItChanges(r);
        }

        Show(r);
    }

    private void Keys(PlayCreate r)
    {
        var input = Engine.Input;
        if (input.IsKeyPressed(AuthoringKeys.Undo))
        {
            Say(r.Undo() ? "UNDONE" : "NOTHING TO UNDO");
        }

        // Control+Y is the editor's redo: one press, one step.
        if (input.IsKeyPressed(AuthoringKeys.Redo) && !AuthoringKeys.ControlHeld(input))
        {
            Say(r.Redo() ? "REDONE" : "NOTHING TO REDO");
        }

        if (input.IsKeyPressed(AuthoringKeys.DeleteNearest) && Editor is not { Selection.Count: > 0 })
        {
            Say(r.DeleteNearest() ? "NOTE DELETED (U BRINGS IT BACK)" : "NO NOTE WITHIN HALF A SECOND");
        }

        if (input.IsKeyPressed(AuthoringKeys.Snap))
        {
            if (!r.ToggleSnap())
            {
                Say("NO BEAT GRID: GIVE THE TEMPO WITH --bpm", Warm);
            }
            else
            {
                Say(r.isSnap ? "SNAP ON" : "SNAP OFF");
            }
        }

        if (input.IsKeyPressed(AuthoringKeys.Division))
        {
            r.StepSnapDivision(back: AuthoringKeys.ShiftHeld(input));
            Say("GRID " + DivisionWords(r.snapDivision));
        }

        if (input.IsKeyPressed(AuthoringKeys.Speed))
        {
            NextSpeed(AuthoringKeys.ShiftHeld(input) ? -1 : 1);
        }

        if (input.IsKeyPressed(AuthoringKeys.Metronome))
        {
            ToggleMetronome();
        }

        if (input.IsKeyPressed(AuthoringKeys.HitSounds))
        {
            ToggleHitSounds();
        }

        Timing(r);
        Marks(r);
        var bar = r.grid?.SecondsPerBarAt(r.SongTime) ?? 2.0;
        var plain = !AuthoringKeys.ShiftHeld(input) && !AuthoringKeys.ControlHeld(input);
        if (input.IsKeyPressed(AuthoringKeys.SeekBack) && plain)
        {
            r.SeekBy(-bar);
        }

        if (input.IsKeyPressed(AuthoringKeys.SeekOn) && plain)
        {
            r.SeekBy(bar);
        }

        for (var k = 1; k <= 9; k++)
        {
            if (input.IsKeyPressed(Key.Digit0 + k) && r.SongLength > 0)
            {
                r.SeekTo(r.SongLength * k / 10.0);
            }
        }

        if (input.IsKeyPressed(AuthoringKeys.Restart))
        {
            r.Restart();
            Say("BACK TO THE START");
        }

        if (input.IsKeyPressed(AuthoringKeys.Pause))
        {
            r.SetPause(!r.isPause);
        }

        if (input.IsKeyPressed(AuthoringKeys.NextProblem))
        {
            var flagged = r.SeekToNextFlag(1.0);
            Say(flagged < 0 ? "NO PROBLEMS FLAGGED: L CHECKS THE CHART" : "PROBLEM AT NOTE #" + flagged.ToString(CultureInfo.InvariantCulture) + " AHEAD", flagged < 0 ? UiKit.Soft : Warm);
        }

        if (input.IsKeyPressed(AuthoringKeys.Open))
        {
            if (r.HasUnsavedChanges && Time.Now - openAskedAt > 3)
            {
                openAskedAt = Time.Now;
                Say("UNSAVED NOTES WOULD GO: O AGAIN OPENS THE SAVED CHART", Warm);
            }
            else
            {
                openAskedAt = double.NegativeInfinity;
                var autosave = AuthoringKeys.ShiftHeld(input);
                var problem = r.OpenSaved(autosave);
                Say(problem == null ? (autosave ? "OPENED THE AUTOSAVE: " : "OPENED THE SAVED CHART: ") + r.arrListNote.Count + " NOTES" : "NOT OPENED: " + problem, problem == null ? Good : Bad);
            }
        }

        if (AuthoringKeys.ControlHeld(input))
        {
            // Control+B is a bookmark, not an autoplay test.
        }
        else if (input.IsKeyPressed(AuthoringKeys.TestPlay))
        {
            TestPlay(autoplay: false);
        }
        else if (input.IsKeyPressed(AuthoringKeys.TestAutoplay))
        {
            TestPlay(autoplay: true);
        }
    }

    /// <summary>
    /// The timing points: J puts a tempo change on the beat nearest the recorder (Shift+J takes the
    /// one the recorder is in away), Shift+Up and Down set the tempo there by 1 BPM (with Control by
    /// 0.1), Shift+Left and Right move the first beat (the offset) by 5 ms. Each is a step of history.
    /// </summary>
    private void Timing(PlayCreate r)
    {
        var input = Engine.Input;
        var g = r.grid;
        var shift = AuthoringKeys.ShiftHeld(input);
        var t = r.SongTime;
        if (input.IsKeyPressed(AuthoringKeys.TempoChange))
        {
            if (g == null)
            {
                Say("NO BEAT GRID: GIVE THE TEMPO WITH --bpm", Warm);
            }
            else if (shift)
            {
                var without = g.WithoutChangeAt(t);
                if (ReferenceEquals(without, g))
                {
                    Say("NO TEMPO CHANGE HERE TO TAKE AWAY", UiKit.Soft);
                }
                else
                {
                    r.SetGrid(without);
                    Say("TEMPO CHANGE TAKEN AWAY (U BRINGS IT BACK)");
                }
            }
            else
            {
                var at = g.Snap(t, 1);
                var with = g.WithChange(at);
                if (with.Changes.Count == g.Changes.Count)
                {
                    Say("A TEMPO CHANGE NEEDS A BEAT AFTER THE FIRST BEAT AND THE LAST CHANGE", Warm);
                }
                else
                {
                    r.SetGrid(with);
                    Say("TEMPO CHANGE AT " + ChartVerdict.Clock(at) + " · SHIFT+↑↓ SETS ITS TEMPO");
                }
            }
        }

        if (g != null && shift && (input.IsKeyPressed(Key.Up) || input.IsKeyPressed(Key.Down)))
        {
            var step = AuthoringKeys.ControlHeld(input) ? 0.1 : 1.0;
            var bpm = g.BpmAt(t) + (input.IsKeyPressed(Key.Up) ? step : -step);
            r.SetGrid(g.WithTempoAt(t, bpm));
            Say(string.Create(CultureInfo.InvariantCulture, $"TEMPO HERE {r.grid!.BpmAt(t):0.##} BPM"));
        }

        if (g != null && shift && (input.IsKeyPressed(AuthoringKeys.SeekBack) || input.IsKeyPressed(AuthoringKeys.SeekOn)))
        {
            var ms = input.IsKeyPressed(AuthoringKeys.SeekOn) ? 5 : -5;
            r.SetGrid(g.WithFirstBeat(g.FirstBeat + (ms / 1000.0)));
            Say(string.Create(CultureInfo.InvariantCulture, $"OFFSET {r.grid!.FirstBeat * 1000:0} MS"));
        }
    }

    /// <summary>
    /// Bookmarks and zoom: Control+B marks the beat nearest the recorder (or takes the mark there
    /// away), Control+Left and Right jump to the mark before or after; Control+Up and Down (and
    /// Control with the wheel over the track) zoom the track.
    /// </summary>
    private void Marks(PlayCreate r)
    {
        var input = Engine.Input;
        if (!AuthoringKeys.ControlHeld(input))
        {
            return;
        }

        IReadOnlyList<double> marks = r.Session.Bookmarks;
        if (input.IsKeyPressed(AuthoringKeys.Bookmark))
        {
            var (at, added) = r.ToggleBookmark();
            if (!added)
            {
                Say("BOOKMARK AT " + ChartVerdict.Clock(at) + " TAKEN AWAY");
            }
            else
            {
                Say("BOOKMARK AT " + ChartVerdict.Clock(at) + " · CTRL+← → JUMP BETWEEN THEM", Good);
            }
        }

        // With Shift too, the arrows move the offset (as Control+Shift+Up and Down set the tempo): no jump.
        var shift = AuthoringKeys.ShiftHeld(input);
        var back = input.IsKeyPressed(AuthoringKeys.SeekBack);
        if (!shift && (back || input.IsKeyPressed(AuthoringKeys.SeekOn)))
        {
            var t = r.SongTime;
            double? to = back ? marks.LastOrDefault(m => m < t - 0.05, double.NaN) : marks.FirstOrDefault(m => m > t + 0.05, double.NaN);
            if (to is { } m && !double.IsNaN(m))
            {
                r.SeekTo(m);
            }
            else
            {
                Say(marks.Count == 0 ? "NO BOOKMARKS: CTRL+B MARKS THE BEAT HERE" : back ? "NO BOOKMARK BEFORE HERE" : "NO BOOKMARK AFTER HERE", UiKit.Soft);
            }
        }

        if (input.IsKeyPressed(Key.Up) && !shift)
        {
            ZoomTrack(1);
        }

        if (input.IsKeyPressed(Key.Down) && !shift)
        {
            ZoomTrack(-1);
        }
    }

    /// <summary>Zooms the track in (positive: less of it, larger) or out, within what the column can show.</summary>
    public void ZoomTrack(int by)
    {
        var r = Recorder;
        if (r == null)
        {
            return;
        }

        var width = Math.Clamp(r.Session.ViewWidth * MathF.Pow(1.25f, -by), MinViewWidth, MaxViewWidth);
        r.Session.ViewWidth = width;
        Say(string.Create(CultureInfo.InvariantCulture, $"TRACK ZOOM {TrackViewWidth / width * 100:0} %"));
    }

    /// <summary>The checker runs again whenever the chart has changed, a few times a second at most.</summary>
    private void CheckAsItChanges(PlayCreate r)
    {
        IRecorderView v = r;
        if (v.Version == checkedVersion || Time.Now - checkedAt < CheckEvery)
        {
            return;
        }

        if (checkedVersion < 0 && r.Session.LastVerdict != null)
        {
            // Back from a test-play: the verdict kept is the chart's own.
            checkedVersion = v.Version;
            return;
        }

        checkedVersion = v.Version;
        checkedAt = Time.Now;
        if (v.Notes.Count > 0)
        {
            r.Check();
        }
    }

    private void Show(IRecorderView r)
    {
        if (r.Problem != null)
        {
            return;
        }

        var t = r.SongTime;
        var (state, stateColour) = !r.isRun ? ("READY · SPACE STARTS", UiKit.Soft) : r.isPause ? ("PAUSED · P RESUMES", Warm) : ("• RECORDING", Bad);
        SetText(txtState, state, stateColour);
        SetText(txtTime, ChartVerdict.Clock(t) + (r.SongLength > 0 ? "<size=34><color=#B8C2F2> / " + ChartVerdict.Clock(r.SongLength) + "</color></size>" : string.Empty));
        if (r.grid is { } g)
        {
            var beat = Math.Max(0, g.BeatAt(t));
            var bar = (int)Math.Floor(beat / g.BeatsPerBar);
            var section = g.SectionAt(t)?.Kind.ToUpperInvariant();
            SetText(txtBeat, string.Create(CultureInfo.InvariantCulture, $"BAR {bar + 1} · BEAT {((int)Math.Floor(beat) % g.BeatsPerBar) + 1} · {g.BpmAt(t):0.##} BPM{(section != null ? " · " + section : string.Empty)}"));
        }
        else
        {
            SetText(txtBeat, "NO BEAT GRID");
        }

        SetText(txtY, string.Create(CultureInfo.InvariantCulture, $"Y {r.Y:0}"));
        var now = Colour(r.idBalling);
        var next = Colour(PlayCreate.NextColour(r.idBalling));
        SetText(txtColour, string.Create(CultureInfo.InvariantCulture, $"COLOUR {r.idBalling}"));
        if (imgColour != null)
        {
            imgColour.Color = now;
        }

        foreach (var k in lstKeyNow)
        {
            k.Color = now;
        }

        foreach (var k in lstKeyNext)
        {
            k.Color = next;
        }

        SetText(txtNotes, NotesWords(r.Notes));
        SetText(txtSpeed, r.IsPreparingSlow && r.isRun ? "SLOWING…" : string.Create(CultureInfo.InvariantCulture, $"SPEED {r.PlaybackRate * 100:0} %"), r.PlaybackRate < 1 ? Warm : UiKit.Ink);
        SetText(txtMetronome, Sounds?.IsMetronome == true ? "METRONOME ON" : "METRONOME", Sounds?.IsMetronome == true ? Good : UiKit.Soft);
        SetText(txtHits, Sounds?.IsHitSounds == true ? "HITS ON" : "HITS", Sounds?.IsHitSounds == true ? Good : UiKit.Soft);
        SetText(txtSnap, r.grid == null ? "SNAP: NO GRID" : r.isSnap ? "SNAP ON · " + DivisionWords(r.snapDivision) : "SNAP OFF · " + DivisionWords(r.snapDivision), r.isSnap ? Good : UiKit.Soft);
        var session = r.Session;
        if (!ReferenceEquals(session.LastSave, shownSave))
        {
            shownSave = session.LastSave;
            if (shownSave is { } save)
            {
                Say(save.Saved ? "SAVED " + Path.GetFileName(save.Path) + (save.BackupPath != null ? " · OLD ONE KEPT AS " + Path.GetFileName(save.BackupPath) : string.Empty) : "NOT SAVED: " + save.Error, save.Saved ? Good : save.Held ? Warm : Bad);
            }
        }

        SetText(txtSaved, session.LastSave is { Saved: false, Held: false } ? "SAVE FAILED" : r.HasUnsavedChanges ? (session.SavedJson == null ? "NOT SAVED YET · L SAVES" : "UNSAVED CHANGES · L SAVES") : session.SavedJson == null ? "NOTHING TO SAVE" : "SAVED", r.HasUnsavedChanges || session.LastSave is { Saved: false, Held: false } ? Warm : Good);
        if (!ReferenceEquals(session.LastVerdict, shownVerdict))
        {
            shownVerdict = session.LastVerdict;
            ShowVerdict(shownVerdict);
        }

        if (!ReferenceEquals(session.LastTestPlay, shownTest))
        {
            shownTest = session.LastTestPlay;
            ShowTest(shownTest);
        }
    }

    private void ShowVerdict(ChartVerdict? v)
    {
        if (v == null)
        {
            SetText(txtVerdictTitle, "NOT CHECKED YET", UiKit.Soft);
            SetText(txtVerdict, "L saves the chart and runs the chart checker on it.", UiKit.Soft);
            return;
        }

        var changed = txtVerdictTitle != null && !string.Equals(txtVerdictTitle.Text, v.Headline, StringComparison.Ordinal);
        SetText(txtVerdictTitle, v.Headline, v.IsValid ? Good : Bad);
        SetText(txtVerdict, v.IsValid ? "A quick player can take every note." : v.Details(3), UiKit.Ink);
        Timeline?.Flag(v);
        if (txtVerdictTitle != null && (changed || ReferenceEquals(v, Recorder?.Session.LastSaveVerdict)))
        {
            // A new verdict (or the one of a save) comes in with a short swell; the live checks of a steady chart do not.
            txtVerdictTitle.Transform.LocalScale = new System.Numerics.Vector3(1.25f);
            txtVerdictTitle.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        }
    }

    private void ShowTest(TestPlayOutcome? o)
    {
        if (o == null)
        {
            SetText(txtTest, "T test-plays the chart · B lets autoplay try it", UiKit.Soft);
            return;
        }

        var who = (o.Autoplay ? "AUTOPLAY" : "TEST-PLAY") + (o.From > 0 ? " FROM " + ChartVerdict.Clock(o.From + TestPlayChart.LeadIn) : string.Empty);
        var (text, colour) = o.Cleared
            ? (string.Create(CultureInfo.InvariantCulture, $"{who}: CLEARED · score {o.Score} · {o.Stars} star{(o.Stars == 1 ? string.Empty : "s")}"), Good)
            : o.LostAt >= 0
                ? (string.Create(CultureInfo.InvariantCulture, $"{who}: LOST AT NOTE #{o.LostAt}{LostTime(o.LostAt)} · score {o.Score}"), Bad)
                : ($"{who}: LEFT BEFORE THE END · score {o.Score}", Warm);
        SetText(txtTest, text, colour);
    }

    private string LostTime(int index)
    {
        IRecorderView? r = Recorder;
        return r != null && index < r.Notes.Count && r.speed > 0 ? " (" + ChartVerdict.Clock(r.Notes[index].Y / r.speed) + ")" : string.Empty;
    }

    /// <summary>
    /// Keeps the track in its column whatever the window's shape: the camera's height sets the scale,
    /// its x puts the track in the column, and a slight tilt back puts the recorder in the column's
    /// upper part, so more of what was just placed stays in view than of the empty road ahead.
    /// </summary>
    private void LayoutCamera(IRecorderView r)
    {
        var cam = r.Cam;
        if (cam == null)
        {
            return;
        }

        var screen = cam.ScreenSize;
        var map = CanvasMapping.For(screen);
        var worldPerPixel = r.Session.ViewWidth / MathF.Max(1f, TrackColumnWidth * map.Scale);
        var tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var height = worldPerPixel * screen.Y / (2f * tan);
        var at = map.ToScreen(new System.Numerics.Vector2(TrackColumnX, RecorderCanvasY));
        var x = ((screen.X * 0.5f) - at.X) * worldPerPixel;
        var tilt = MathF.Atan(((screen.Y * 0.5f) - at.Y) / MathF.Max(1f, screen.Y * 0.5f) * tan) * 180f / MathF.PI;
        var p = cam.Transform.Position;
        cam.Transform.Position = new System.Numerics.Vector3(x, p.Y, -height);
        cam.Transform.EulerAngles = new System.Numerics.Vector3(tilt, 0, 0);
    }

    private Color Colour(int index) => index >= 0 && index < lstColour.Count ? lstColour[index] : UiKit.Ink;

    private static void SetText(Label? label, string text, Color? color = null)
    {
        if (label == null)
        {
            return;
        }

        if (!string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }

        if (color is { } c)
        {
            label.Color = c;
        }
    }

    private static string NotesWords(IReadOnlyList<ChartNote> notes)
    {
        int change = 0, tile = 0, centre = 0, lane = 0;
        foreach (var n in notes)
        {
            switch (n.Kind)
            {
                case NoteKind.ColourChange: change++; break;
                case NoteKind.ColourTile: tile++; break;
                case NoteKind.CentreTile: centre++; break;
                default: lane++; break;
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"NOTES {notes.Count}<size=24><color=#B8C2F2>\n{tile} tiles · {centre} centre · {lane} lanes · {change} changes</color></size>");
    }

    private static string GridWords(SongGrid? g) => g == null
        ? "no beat grid"
        : string.Create(CultureInfo.InvariantCulture, $"{g.Bpm:0.##} BPM ({g.Source})");

    private static string DivisionWords(int division) => division == 1 ? "1 BEAT" : "1/" + division.ToString(CultureInfo.InvariantCulture) + " BEAT";

    private static string ExistingWords(IRecorderView r)
    {
        var path = AuthoringProject.ChartPath(r.Settings!.ResourcesRoot, r.idCreate);
        return File.Exists(path) && !r.Session.BackedUp ? " · a chart is there: O opens it, L keeps it as .bak" : string.Empty;
    }

    private static string Shorten(string path, int max) => path.Length <= max ? path : "…" + path[^(max - 1)..];
}

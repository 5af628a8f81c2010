/*
 * Turns key presses into calls on the recorder, and the recorder's state into camera placement,
 * labels and colours. Start fills the lines that stay fixed and remembers which save, verdict and
 * test-play results the session already holds. Update then places the camera, handles the keys and
 * redraws, in that order, so what a key did is on screen in the same frame. Tool settings are
 * copied into the recorder's Session, where TestPlay also leaves its request before it switches to
 * the gameplay scene. New results come back through the same Session, and Show spots them by
 * comparing object references.
 */
using System.Globalization;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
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

    /// <summary>
    /// Without a recorder the desk stays idle: Start, Update and TestPlay return at once. A
    /// recorder with a Problem still gets its camera placed, but no keys and no redraw.
    /// </summary>
    public PlayCreate? Recorder;
    public ChartTimeline? Timeline;

    /// <summary>The canvas rectangle (centre x, width) of the column the track is seen in.</summary>
    public float TrackColumnX = 330f;
    public float TrackColumnWidth = 560f;

    /// <summary>Canvas height (from the top) at which the recorder is seen.</summary>
    public float RecorderCanvasY = 560f;

    public List<Color> lstColour = [];
    /// <summary>
    /// Labels may be left null; SetText and Say skip them, so a screen can be built with only some
    /// of them.
    /// </summary>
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
    /// <summary>
    /// Grid steps per beat, in the order the division key walks them. DivisionWords has to name any
    /// value added here.
    /// </summary>
    private static readonly int[] Divisions = [1, 2, 4];

    /// <summary>
    /// When the O key last warned about unsaved notes. Negative infinity means no warning is
    /// pending, so the time since then is infinite and the next press with unsaved notes warns
    /// first.
    /// </summary>
    private double openAskedAt = double.NegativeInfinity;
    /// <summary>
    /// The result objects already on screen. Show acts only when the session holds a different
    /// object, so a result is announced once and not on every frame.
    /// </summary>
    private ChartVerdict? shownVerdict;
    private TestPlayOutcome? shownTest;
    private SaveOutcome? shownSave;

    /// <summary>Shows a short line under the status for a few seconds.</summary>
    public void Say(string text, Color? color = null)
    {
        if (txtMessage == null)
        {
            return;
        }

        // An earlier message may still be fading; its tweens would go on writing this label's
        // colour against the new ones.
        Engine.Tweens.Kill(txtMessage);
        txtMessage.Text = text;
        // Starts transparent in the wanted colour, then fades in for 0.2 s, holds for 2.6 s and
        // fades out for 0.6 s, about 3.4 s in all. Only the alpha moves.
        txtMessage.Color = (color ?? UiKit.Ink) with { A = 0f };
        var shown = txtMessage.Color with { A = 1f };
        var seq = Engine.Tweens.Sequence(txtMessage);
        seq.Append(Engine.Tweens.To(() => txtMessage.Color, c => txtMessage.Color = c, shown, 0.2f, txtMessage));
        seq.AppendInterval(2.6f);
        seq.Append(Engine.Tweens.To(() => txtMessage.Color, c => txtMessage.Color = c, shown with { A = 0f }, 0.6f, txtMessage));
    }

    /// <summary>Leaves for the game's own gameplay with the chart as it stands; false (and a word why) when there is nothing to play.</summary>
    public bool TestPlay(bool autoplay)
    {
        var r = Recorder;
        if (r == null || r.Problem != null)
        {
            return false;
        }

        if (r.Draft.Count == 0)
        {
            Say("PLACE SOME NOTES BEFORE A TEST-PLAY", Warm);
            return false;
        }

        // What has to outlast the scene change is stored before LoadScene. The request carries the
        // draft as JSON text, not the saved file, so unsaved notes are played too.
        var session = r.Session;
        session.RecorderY = r.Transform.Position.Y;
        session.PendingTestPlay = new TestPlayRequest(r.idCreate, r.Draft.ToJson(), r.aClip, autoplay, r.Draft.Count);
        Authoring.TestPlay.InstallHook(Engine);
        r.aSource?.Stop();
        Managers.Clear(Engine);
        Engine.LoadScene(SceneNames.Gameplay);
        return true;
    }

    protected override void Start()
    {
        var r = Recorder;
        if (r == null)
        {
            return;
        }

        // Song numbers count from 1 and the list from 0, so song 3 is at index 2. The lookup is
        // made only when the recorder reports no problem; otherwise the title reads NO SONG and
        // the problem becomes the subtitle.
        var record = r.Problem == null ? Game.Core.DATAMANAGER.listLevels[r.idCreate - 1] : null;
        SetText(txtTitle, record?.nameLevel ?? "NO SONG");
        SetText(txtSub, record == null
            ? r.Problem ?? string.Empty
            : string.Create(CultureInfo.InvariantCulture, $"Song {r.idCreate} · {record.singer} · speed {record.speed} · {GridWords(r.grid)}"));
        // ExistingWords reads Settings without a null check of its own and relies on the test made
        // here.
        SetText(txtTarget, r.Settings == null ? string.Empty : "Saves to " + Shorten(AuthoringProject.ChartPath(r.Settings.ResourcesRoot, r.idCreate), 64) + ExistingWords(r));
        // Taking over the session's results here keeps Show from announcing an old save as new.
        // The verdict and test-play must then be drawn by hand, since Show redraws them only when
        // they change.
        shownVerdict = r.Session.LastVerdict;
        shownTest = r.Session.LastTestPlay;
        shownSave = r.Session.LastSave;
        ShowVerdict(shownVerdict);
        ShowTest(shownTest);
        // Show returns early when there is a problem, so this text stays up.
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

        if (input.IsKeyPressed(AuthoringKeys.Redo))
        {
            Say(r.Redo() ? "REDONE" : "NOTHING TO REDO");
        }

        if (input.IsKeyPressed(AuthoringKeys.DeleteNearest))
        {
            Say(r.DeleteNearest() ? "NOTE DELETED (U BRINGS IT BACK)" : "NO NOTE WITHIN HALF A SECOND");
        }

        if (input.IsKeyPressed(AuthoringKeys.Snap))
        {
            // Snapping needs a grid to snap to, so without one the key only explains what is
            // missing and leaves the setting alone.
            if (r.grid == null)
            {
                Say("NO BEAT GRID: GIVE THE TEMPO WITH --bpm", Warm);
            }
            else
            {
                r.isSnap = !r.isSnap;
                r.Session.IsSnap = r.isSnap;
                Say(r.isSnap ? "SNAP ON" : "SNAP OFF");
            }
        }

        if (input.IsKeyPressed(AuthoringKeys.Division))
        {
            // Steps 1, 2, 4 and back to 1. A value not in the list gives index -1, and so moves on
            // to the first entry.
            var at = Array.IndexOf(Divisions, r.snapDivision);
            r.snapDivision = Divisions[(at + 1) % Divisions.Length];
            r.Session.SnapDivision = r.snapDivision;
            Say("GRID " + DivisionWords(r.snapDivision));
        }

        // Without a grid a seek moves 2 seconds, the length of a four-beat bar at 120 BPM.
        var bar = r.grid?.SecondsPerBar ?? 2.0;
        if (input.IsKeyPressed(AuthoringKeys.SeekBack))
        {
            r.SeekBy(-bar);
        }

        if (input.IsKeyPressed(AuthoringKeys.SeekOn))
        {
            r.SeekBy(bar);
        }

        // Digits 1 to 9 jump to tenths of the song: in a 200 s song, 3 goes to 60 s. A length of 0
        // leaves the digits without effect.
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
            // A negative result means no flagged note was found; otherwise it is the note's
            // number.
            var flagged = r.SeekToNextFlag(1.0);
            Say(flagged < 0 ? "NO PROBLEMS FLAGGED: L CHECKS THE CHART" : "PROBLEM AT NOTE #" + flagged.ToString(CultureInfo.InvariantCulture) + " AHEAD", flagged < 0 ? UiKit.Soft : Warm);
        }

        if (input.IsKeyPressed(AuthoringKeys.Open))
        {
            // Opening replaces the draft and its undo history, so unsaved notes take a second
            // press within 3 seconds. Warned at 10 s, a press at 12 s opens the file, while one at
            // 14 s only warns again. With nothing unsaved, the first press opens it.
            if (r.HasUnsavedChanges && Time.Now - openAskedAt > 3)
            {
                openAskedAt = Time.Now;
                Say("UNSAVED NOTES WOULD GO: O AGAIN OPENS THE SAVED CHART", Warm);
            }
            else
            {
                openAskedAt = double.NegativeInfinity;
                // Null means the chart was opened; any other value is the reason it was not.
                var problem = r.OpenSaved();
                Say(problem == null ? "OPENED THE SAVED CHART: " + r.Draft.Count + " NOTES" : "NOT OPENED: " + problem, problem == null ? Good : Bad);
            }
        }

        // Handled after the other keys, so an undo or delete from the same frame is already in the
        // chart that gets played. If both test keys are pressed at once, the manual run wins.
        if (input.IsKeyPressed(AuthoringKeys.TestPlay))
        {
            TestPlay(autoplay: false);
        }
        else if (input.IsKeyPressed(AuthoringKeys.TestAutoplay))
        {
            TestPlay(autoplay: true);
        }
    }

    private void Show(PlayCreate r)
    {
        if (r.Problem != null)
        {
            return;
        }

        var t = r.SongTime;
        // Not yet running is tested before paused, so a recorder that has not started reads READY
        // whatever its pause flag says.
        var (state, stateColour) = !r.isRun ? ("READY · SPACE STARTS", UiKit.Soft) : r.isPause ? ("PAUSED · P RESUMES", Warm) : ("• RECORDING", Bad);
        SetText(txtState, state, stateColour);
        SetText(txtTime, ChartVerdict.Clock(t) + (r.SongLength > 0 ? "<size=34><color=#B8C2F2> / " + ChartVerdict.Clock(r.SongLength) + "</color></size>" : string.Empty));
        if (r.grid is { } g)
        {
            // Time before the first beat is held at 0 and reads BAR 1, BEAT 1. With four beats to
            // a bar, beat 9.5 gives bar index 2 and 9 % 4 = 1, shown as BAR 3, BEAT 2.
            var beat = Math.Max(0, g.BeatAt(t));
            var bar = (int)Math.Floor(beat / g.BeatsPerBar);
            var section = g.SectionAt(t)?.Kind.ToUpperInvariant();
            SetText(txtBeat, string.Create(CultureInfo.InvariantCulture, $"BAR {bar + 1} · BEAT {((int)Math.Floor(beat) % g.BeatsPerBar) + 1}{(section != null ? " · " + section : string.Empty)}"));
        }
        else
        {
            SetText(txtBeat, "NO BEAT GRID");
        }

        SetText(txtY, string.Create(CultureInfo.InvariantCulture, $"Y {r.Transform.Position.Y:0}"));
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

        SetText(txtNotes, NotesWords(r.Draft));
        SetText(txtSnap, r.grid == null ? "SNAP: NO GRID" : r.isSnap ? "SNAP ON · " + DivisionWords(r.snapDivision) : "SNAP OFF · " + DivisionWords(r.snapDivision), r.isSnap ? Good : UiKit.Soft);
        var session = r.Session;
        // Compared by reference, so a repeated save with the same outcome is announced again if it
        // brought a new object.
        if (!ReferenceEquals(session.LastSave, shownSave))
        {
            shownSave = session.LastSave;
            if (shownSave is { } save)
            {
                Say(save.Saved ? "SAVED " + Path.GetFileName(save.Path) + (save.BackupPath != null ? " · OLD ONE KEPT AS .bak" : string.Empty) : "NOT SAVED: " + save.Error, save.Saved ? Good : Bad);
            }
        }

        // The first match wins: a failed save, then unsaved changes, then a session with nothing
        // saved, then SAVED. A null SavedJson tells a chart without a saved version from one
        // changed since its save. The first two cases are shown in the warning colour.
        SetText(txtSaved, session.LastSave is { Saved: false } ? "SAVE FAILED" : r.HasUnsavedChanges ? (session.SavedJson == null ? "NOT SAVED YET · L SAVES" : "UNSAVED CHANGES · L SAVES") : session.SavedJson == null ? "NOTHING TO SAVE" : "SAVED", r.HasUnsavedChanges || session.LastSave is { Saved: false } ? Warm : Good);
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

        SetText(txtVerdictTitle, v.Headline, v.IsValid ? Good : Bad);
        SetText(txtVerdict, v.IsValid ? "A quick player can take every note." : v.Details(3), UiKit.Ink);
        // Valid verdicts are passed on as well, not just those with problems. A null verdict
        // returned above and leaves the timeline untouched.
        Timeline?.Flag(v);
        if (txtVerdictTitle != null)
        {
            // The new verdict comes in with a short swell, so a save is seen to have been checked.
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

        var who = o.Autoplay ? "AUTOPLAY" : "TEST-PLAY";
        // Cleared is tested first, then a lost note (LostAt of 0 or more); a run with neither was
        // left early.
        var (text, colour) = o.Cleared
            ? (string.Create(CultureInfo.InvariantCulture, $"{who}: CLEARED · score {o.Score} · {o.Stars} star{(o.Stars == 1 ? string.Empty : "s")}"), Good)
            : o.LostAt >= 0
                ? (string.Create(CultureInfo.InvariantCulture, $"{who}: LOST AT NOTE #{o.LostAt}{LostTime(o.LostAt)} · score {o.Score}"), Bad)
                : ($"{who}: LEFT BEFORE THE END · score {o.Score}", Warm);
        SetText(txtTest, text, colour);
    }

    /// <summary>
    /// Gives the lost note's time as its y divided by the track speed: y 600 at speed 300 is 2
    /// seconds. The draft may hold fewer notes than the one played, so an index past its end gives
    /// no time, and neither does a speed of 0.
    /// </summary>
    private string LostTime(int index)
    {
        var r = Recorder;
        return r != null && index < r.Draft.Count && r.speed > 0 ? " (" + ChartVerdict.Clock(r.Draft.Notes[index].Y / r.speed) + ")" : string.Empty;
    }

    /// <summary>
    /// Keeps the track in its column whatever the window's shape: the camera's height sets the scale,
    /// its x puts the track in the column, and a slight tilt back puts the recorder in the column's
    /// upper part, so more of what was just placed stays in view than of the empty road ahead.
    /// </summary>
    private void LayoutCamera(PlayCreate r)
    {
        var cam = r.Cam;
        if (cam == null)
        {
            return;
        }

        var screen = cam.ScreenSize;
        var map = CanvasMapping.For(screen);
        // World units per screen pixel that make TrackViewWidth fill the column: at map scale 1,
        // 470 / 560 is about 0.84. The floor of 1 keeps a collapsed window from dividing by zero.
        var worldPerPixel = TrackViewWidth / MathF.Max(1f, TrackColumnWidth * map.Scale);
        var tan = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        // Distance at which the view is exactly screen.Y pixels tall at that scale; tan is that of
        // half the field of view. For 1080 pixels and a 60 degree field this is about 785 units.
        var height = worldPerPixel * screen.Y / (2f * tan);
        var at = map.ToScreen(new System.Numerics.Vector2(TrackColumnX, RecorderCanvasY));
        // Moves the camera sideways by the column's distance from mid-screen, which shifts the
        // track the other way. On a 1920 pixel wide screen with the column at 330, that is 630
        // pixels, or about 529 units.
        var x = ((screen.X * 0.5f) - at.X) * worldPerPixel;
        // The angle from the view's centre to the recorder's row, in degrees: 0 when the row is
        // mid-screen, positive when it lies above.
        var tilt = MathF.Atan(((screen.Y * 0.5f) - at.Y) / MathF.Max(1f, screen.Y * 0.5f) * tan) * 180f / MathF.PI;
        var p = cam.Transform.Position;
        // The camera's y is kept as it was; only x, distance and tilt are set here.
        cam.Transform.Position = new System.Numerics.Vector3(x, p.Y, -height);
        cam.Transform.EulerAngles = new System.Numerics.Vector3(tilt, 0, 0);
    }

    /// <summary>
    /// An index outside the palette gives the plain ink colour instead of throwing.
    /// </summary>
    private Color Colour(int index) => index >= 0 && index < lstColour.Count ? lstColour[index] : UiKit.Ink;

    /// <summary>
    /// Show calls this on every frame, so the text is assigned only when it differs. A null colour
    /// keeps the label's present one.
    /// </summary>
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

    /// <summary>
    /// Counts the draft afresh on each call. Any kind other than the three named counts as a lane,
    /// so the four figures add up to the total.
    /// </summary>
    private static string NotesWords(ChartDraft draft)
    {
        int change = 0, tile = 0, centre = 0, lane = 0;
        foreach (var n in draft.Notes)
        {
            switch (n.Kind)
            {
                case NoteKind.ColourChange: change++; break;
                case NoteKind.ColourTile: tile++; break;
                case NoteKind.CentreTile: centre++; break;
                default: lane++; break;
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"NOTES {draft.Count}<size=24><color=#B8C2F2>\n{tile} tiles · {centre} centre · {lane} lanes · {change} changes</color></size>");
    }

    private static string GridWords(SongGrid? g) => g == null
        ? "no beat grid"
        : string.Create(CultureInfo.InvariantCulture, $"{g.Bpm:0.##} BPM ({g.Source})");

    private static string DivisionWords(int division) => division switch
    {
        1 => "1 BEAT",
        2 => "½ BEAT",
        _ => "¼ BEAT",
    };

    /// <summary>
    /// Start calls this once, so the hint tells how things stood when the desk opened. It is left
    /// out once the session has made its backup.
    /// </summary>
    private static string ExistingWords(PlayCreate r)
    {
        var path = AuthoringProject.ChartPath(r.Settings!.ResourcesRoot, r.idCreate);
        return File.Exists(path) && !r.Session.BackedUp ? " · a chart is there: O opens it, L keeps it as .bak" : string.Empty;
    }

    /// <summary>
    /// Cuts from the front, because the file name is at the end. The result is exactly max
    /// characters long: for 64, the ellipsis and the last 63.
    /// </summary>
    private static string Shorten(string path, int max) => path.Length <= max ? path : "…" + path[^(max - 1)..];
}

using System.Globalization;
using Rollbeat.Charts;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The chart recorder. Space starts the song; the recorder then travels along the track at the
/// song's speed, and each note key places a note at its distance, shows it under <c>MAP</c> and
/// adds its record to the chart; L writes the chart into the game's resources. Around that, for the
/// author: undo and redo, snapping to the song's beat grid, seeking, pausing, test-play.
/// Each of those jobs has a class of its own (<see cref="RecorderKeyTable"/>, <see cref="ChartDraft"/>
/// with <see cref="ChartSnap"/>, <see cref="RecorderNotes"/>, <see cref="RecorderPlayback"/>,
/// <see cref="ChartSaving"/>, <see cref="TestPlay"/>); the recorder keeps them in step.
/// </summary>
public sealed class PlayCreate : Component, IRecorderView
{
    private readonly Dictionary<string, List<ChartNote>> listNote = new(StringComparer.Ordinal);
    private AuthoringSession? session;
    private RecorderNotes? sceneNotes;
    private RecorderPlayback? playback;
    private ChartSnap? snap;

    // Scene settings.
    public int idCreate { get; init; }

    /// <summary>Parent of every placed note.</summary>
    public Transform? MAP { get; init; }

    public Camera? Cam { get; init; }

    /// <summary>The recorder's own ball: its material shows the current colour.</summary>
    public MeshRenderer? mrPlay { get; init; }

    public List<Material> lstMatPreview { get; } = [];

    public List<GameObject> lstConvert { get; } = [];

    public List<GameObject> lstBall1 { get; } = [];

    public List<GameObject> lstBall2 { get; } = [];

    /// <summary>Four lane tile templates, combined per colour by <see cref="RecorderNotes.LaneTemplates"/>.</summary>
    public List<GameObject> lstBall3 { get; } = [];

    /// <summary>Plays the song.</summary>
    public AudioSource? aSource { get; init; }

    /// <summary>Where the chart is written and what else the author's project offers.</summary>
    public AuthoringSettings? Settings { get; init; }

    /// <summary>The song's beat grid as the scene found it, for a chart the session has not seen yet.</summary>
    public SongGrid? BeatGrid { get; init; }

    /// <summary>The chart being recorded, with its history.</summary>
    public ChartDraft Draft { get; private set; } = new();

    /// <summary>The chart's root: its only key "ListNote" is set to the records at each save.</summary>
    public IReadOnlyDictionary<string, List<ChartNote>> ListNote => listNote;

    /// <summary>The records placed so far, in track order.</summary>
    public List<ChartNote> arrListNote => Draft.Notes;

    /// <summary>Notes placed so far, undone ones included: each placed note is named by this count.</summary>
    public int iCountBall { get; private set; }

    public float speed => Playback.Speed;

    public bool isRun => Playback.IsRun;

    public bool isPause => Playback.IsPause;

    public AudioClip? aClip => Playback.Clip;

    public int idBalling => SceneNotes.Colour;

    /// <summary>The three lane tile templates (lanes 0, 1, 2) of the current colour.</summary>
    public IReadOnlyList<GameObject> lstBall3_New => SceneNotes.LaneRow;

    /// <summary>The chart's beat grid to snap to, if it has one.</summary>
    public SongGrid? grid => Draft.Grid;

    public bool isSnap => Snap.IsOn;

    /// <summary>Snap steps per beat.</summary>
    public int snapDivision => Snap.Division;

    /// <summary>The player's calibrated audio offset for the output in use, in seconds.</summary>
    public double audioOffset => Playback.AudioOffset;

    /// <summary>The placed notes under <c>MAP</c>, one per record, in the same order.</summary>
    public IReadOnlyList<GameObject> MapNotes => SceneNotes.Placed;

    /// <summary>Why the recorder cannot record (a song the catalogue lacks), or null.</summary>
    public string? Problem { get; private set; }

    public double SongTime => Playback.SongTime;

    public double SongLength => Playback.SongLength;

    /// <summary>The share of the song's speed it plays at: 1, 0.75, 0.5 or 0.25 (the pitch kept).</summary>
    public double PlaybackRate => Playback.Rate;

    /// <summary>True while the slowed sound for the recorder's place is still being made.</summary>
    public bool IsPreparingSlow => Playback.IsPreparingSlow;

    /// <summary>True when the chart in memory differs from the last one saved (or nothing was saved and it holds notes).</summary>
    public bool HasUnsavedChanges => Session.SavedJson == null ? Draft.Count > 0 : !string.Equals(Session.SavedJson, Draft.ToJson(), StringComparison.Ordinal);

    public AuthoringSession Session => session ??= AuthoringSession.Of(Engine);

    /// <summary>The song's voice, the recorder's travel and seeking.</summary>
    private RecorderPlayback Playback => playback ??= new RecorderPlayback(Engine, Transform, aSource, Session, Settings);

    /// <summary>The notes in the scene and the current colour.</summary>
    private RecorderNotes SceneNotes => sceneNotes ??= new RecorderNotes(this);

    private ChartSnap Snap => snap ??= new ChartSnap(Session);

    /// <summary>The slowed sound being made now, if any (tests wait on it).</summary>
    internal Task? SlowMaking => Playback.SlowMaking;

    float IRecorderView.Y => Transform.Position.Y;

    IReadOnlyList<ChartNote> IRecorderView.Notes => Draft.Notes;

    int IRecorderView.Version => Draft.Version;

    /// <summary>The colour index after <paramref name="colour"/>: 0, 1, 2, then 0 again.</summary>
    public static int NextColour(int colour) => RecorderNotes.NextColour(colour);

    public void CamFollow()
    {
        if (Cam != null)
        {
            var p = Cam.Transform.Position;
            Cam.Transform.Position = p with { Y = Transform.Position.Y };
        }
    }

    /// <summary>The recorder's keys, in the order of <see cref="RecorderKeyTable"/>.</summary>
    public void CREATE()
    {
        foreach (var key in RecorderKeyTable.Pressed(Engine.Input))
        {
            key.Act(this);
        }
    }

    /// <summary>Space: only while the song has not started, it starts, from where the recorder stands.</summary>
    public void StartSong()
    {
        if (!isRun)
        {
            Playback.StartSong();
        }
    }

    /// <summary>A colour tile of the current colour; <paramref name="ismove"/> 1 makes it slide.</summary>
    public void SpawnBall_1_True(int ismove) => SpawnTile(idBalling, ismove);

    /// <summary>A colour tile of the next colour; <paramref name="ismove"/> 1 makes it slide.</summary>
    public void SpawnBall_1_False(int ismove) => SpawnTile(NextColour(idBalling), ismove);

    public void SpawnBall_2() => Place(SceneNotes.Centre(NoteY()), NoteKind.CentreTile, idBalling, 0, 0, 0);

    public void SpawnBall_3(int lane) => Place(SceneNotes.Lane(lane, NoteY()), NoteKind.LaneTile, idBalling, TrackRules.LaneX(lane), lane, 0);

    /// <summary>The next colour becomes the current one, and a colour change of it is placed.</summary>
    public void SpawnConvert()
    {
        SceneNotes.SetColour(NextColour(idBalling));
        Place(SceneNotes.Change(NoteY()), NoteKind.ColourChange, idBalling, 0, 0, 0);
    }

    /// <summary>Adds one record in the recorded key order; returns its index in the chart.</summary>
    public int MaHoa(float xpos, float ypos, float zpos, int type, int color, float xposcheck, int indexoff, int ismove) =>
        Draft.Add(new ChartNote(xpos, ypos, zpos, (NoteKind)type, (NoteColour)color, xposcheck, indexoff, ismove), iCountBall);

    /// <summary>Writes the whole chart, then checks it; both results stay in the session for the screen.</summary>
    public SaveOutcome? CreateJson()
    {
        if (Settings == null)
        {
            return null;
        }

        listNote[ChartKeys.ListNote] = arrListNote;
        var json = ChartWriter.ToJson(listNote[ChartKeys.ListNote]);
        return ChartSaving.Of(Engine).SaveChart(Session, Settings.ResourcesRoot, idCreate, Draft, json, (int)speed, Engine.WallClock.GetLocalNow(), Log);
    }

    /// <summary>
    /// Opens the chart file as it is on disk in place of the chart in memory, to go on editing it;
    /// its records read as the game reads them. Null on success, else why it could not.
    /// </summary>
    public string? OpenSaved(bool autosave = false)
    {
        if (Settings == null || Problem != null)
        {
            return "nothing to open";
        }

        var path = autosave ? ChartAutosave.PathOf(Settings.ResourcesRoot, idCreate) : AuthoringProject.ChartPath(Settings.ResourcesRoot, idCreate);
        if (!ChartSaving.TryRead(path, (int)speed, out var verdict, out var problem))
        {
            return problem;
        }

        Draft.Load(verdict.Report.Notes);
        iCountBall = Draft.Count;
        Session.CountBall = iCountBall;
        SceneNotes.SpawnAll(Draft);

        // An autosave opened is the chart in memory, not the one saved: it still wants an L.
        if (!autosave)
        {
            Session.SavedJson = Draft.ToJson();
        }

        Session.LastVerdict = verdict;
        FollowChartColour();
        return null;
    }

    /// <summary>The checker's verdict on the chart as it stands now, kept for the screen.</summary>
    public void Check() => Session.LastVerdict = ChartVerdict.Check(Draft.Notes, (int)speed);

    /// <summary>Takes the last placement or removal back.</summary>
    public bool Undo() => Follow(Draft.Undo());

    public bool Redo() => Follow(Draft.Redo());

    /// <summary>A new beat grid for the chart (a tempo change, an offset) as a step of history; the snap follows it at once.</summary>
    public void SetGrid(SongGrid? newGrid)
    {
        Draft.ChangeGrid(newGrid);
        Session.GridEdited = true;
    }

    /// <summary>Snap on or off; false (and nothing changes) when there is no beat grid to snap to.</summary>
    public bool ToggleSnap()
    {
        if (grid == null)
        {
            return false;
        }

        Snap.Toggle();
        return true;
    }

    /// <summary>The next snap division (with <paramref name="back"/>, the one before).</summary>
    public void StepSnapDivision(bool back) => Snap.StepDivision(back);

    /// <summary>
    /// A bookmark on the beat nearest the recorder, or the one there taken away; the bookmark's
    /// time, and whether it was added. Bookmarks are saved with the chart's grid.
    /// </summary>
    public (double At, bool Added) ToggleBookmark()
    {
        var marks = Session.Bookmarks;
        var at = Math.Round(grid?.Snap(SongTime, 1) ?? SongTime, 3);
        var near = marks.FindIndex(m => Math.Abs(m - at) < 0.02);
        if (near >= 0)
        {
            marks.RemoveAt(near);
            return (at, false);
        }

        marks.Add(at);
        marks.Sort();
        return (at, true);
    }

    /// <summary>
    /// One edit of the chart as one step of history: the notes numbered in <paramref name="remove"/>
    /// go and <paramref name="add"/> go in (a note moved or changed keeps its number). False when it changed nothing.
    /// </summary>
    public bool Edit(IEnumerable<int> remove, IEnumerable<(ChartNote Note, int Number)> add) => Reflect(Draft.Change(remove, add));

    /// <summary>The number the next new note is named by (each call takes one).</summary>
    public int TakeNumber()
    {
        iCountBall++;
        Session.CountBall = iCountBall;
        return iCountBall;
    }

    /// <summary>Takes out the note nearest the recorder, within half a second of song time; false when none is that near.</summary>
    public bool DeleteNearest()
    {
        var index = Draft.NearestTo(Transform.Position.Y, speed * 0.5);
        return index >= 0 && Reflect([Draft.RemoveAt(index)]);
    }

    /// <summary>Moves the recorder and the song to a song time (clamped to the song), keeping them in step.</summary>
    public void SeekTo(double seconds)
    {
        Playback.SeekTo(seconds);
        FollowChartColour();
    }

    public void SeekBy(double seconds) => SeekTo(SongTime + seconds);

    /// <summary>
    /// Moves to <paramref name="lead"/> seconds before the next note after the recorder that the last
    /// check flagged (from the start again after the last one); the note's index, or -1 when none is flagged.
    /// </summary>
    public int SeekToNextFlag(double lead)
    {
        var flagged = Session.LastVerdict?.FlaggedNotes;
        if (flagged is not { Count: > 0 } || speed <= 0)
        {
            return -1;
        }

        var records = Session.LastVerdict!.Report.Notes;
        var here = SongTime + lead + 1e-3;
        var next = flagged.FirstOrDefault(i => records[i].Y / speed > here, flagged[0]);
        SeekTo((records[next].Y / speed) - lead);
        return next;
    }

    /// <summary>Back to the start of the song and the track.</summary>
    public void Restart() => SeekTo(0);

    /// <summary>Stops or resumes the song and the recorder's travel together (only once the song runs).</summary>
    public void SetPause(bool pause) => Playback.SetPause(pause);

    /// <summary>Plays the song at <paramref name="rate"/> of its speed from now on; the recorder travels as slowly.</summary>
    public void SetPlaybackRate(double rate) => Playback.SetRate(rate);

    /// <summary>
    /// Leaves for the game's own gameplay with the chart as it stands, from the recorder's time (the
    /// whole chart when no note lies ahead); null once it leaves, else what keeps it (for the screen).
    /// </summary>
    public string? StartTestPlay(bool autoplay)
    {
        if (Draft.Count == 0)
        {
            return "PLACE SOME NOTES BEFORE A TEST-PLAY";
        }

        // The game refuses a chart no run can finish: say so here rather than on the game's error panel.
        if (ChartPlayability.Refusal(Draft.Notes, (int)speed, SongLength) is { } refused)
        {
            return "NO TEST-PLAY: " + refused.ToUpperInvariant();
        }

        Session.RecorderY = Transform.Position.Y;
        var from = Draft.Notes[^1].Y < Transform.Position.Y - 0.5 ? 0 : SongTime;
        var request = new TestPlayRequest(idCreate, TestPlayChart.From(Draft.Notes, speed, from), aClip, autoplay);
        Playback.Stop();
        TestPlay.Begin(Engine, request);
        return null;
    }

    /// <summary>The colour the chart gives at the recorder's distance becomes the current one (after a seek or an undo).</summary>
    public void FollowChartColour() => SceneNotes.SetColour((int)Draft.ColourAt(Transform.Position.Y));

    /// <summary>
    /// The y a note at <paramref name="y"/> is saved at: the nearest grid line when snapping, and
    /// always a whole unit (see <see cref="ChartSnap.SnapY"/>).
    /// </summary>
    public double SnapY(double y) => Snap.SnapY(y, grid, speed);

    protected override void Start()
    {
        DATAMANAGER.getJsonDataLevel();
        if (idCreate < 1 || idCreate > DATAMANAGER.listLevels.Count)
        {
            Problem = string.Create(CultureInfo.InvariantCulture, $"there is no song {idCreate} in the song catalogue ({DATAMANAGER.listLevels.Count} songs)");
            Log.Error("recorder: " + Problem);
            return;
        }

        var s = Session;
        var resume = s.Open(Engine, idCreate, Settings, BeatGrid);
        Playback.Load(s.Clip, DATAMANAGER.listLevels[idCreate - 1].speed);
        SceneNotes.SetColour(0);
        Draft = s.Draft;
        iCountBall = s.CountBall;
        if (resume)
        {
            SceneNotes.SpawnAll(Draft);
            Transform.Position = Transform.Position with { Y = s.RecorderY };
            FollowChartColour();
        }
    }

    protected override void Update()
    {
        Playback.Tend();
        CamFollow();
        if (Problem == null)
        {
            CREATE();
        }
    }

    protected override void FixedUpdate() => Playback.Travel(Time.FixedDeltaTimeExact);

    /// <summary>The y a note placed now takes: the recorder's (earlier by the audio offset while the song runs), snapped.</summary>
    private double NoteY() => (float)SnapY(Playback.PlacingY);

    private void SpawnTile(int colour, int ismove)
    {
        var x = Engine.Random.Range((int)TrackRules.TileXMin, (int)TrackRules.TileXMax + 1);
        Place(SceneNotes.Tile(colour, ismove == 1, x, NoteY()), NoteKind.ColourTile, colour, 0, 0, ismove);
    }

    private void Place(GameObject copy, NoteKind kind, int colour, float xposcheck, int indexoff, int ismove)
    {
        iCountBall++;
        Session.CountBall = iCountBall;
        var p = SceneNotes.Name(copy, iCountBall);
        var index = MaHoa(p.X, p.Y, p.Z, (int)kind, colour, xposcheck, indexoff, ismove);
        SceneNotes.Insert(index, copy);
    }

    /// <summary>Shows an undone or redone step: its notes in the scene (a step of the grid shows on the snap at once).</summary>
    private bool Follow(IReadOnlyList<ChartEdit>? edits)
    {
        if (edits == null)
        {
            return false;
        }

        Reflect(edits);
        return true;
    }

    private bool Reflect(IReadOnlyList<ChartEdit> edits)
    {
        if (edits.Count == 0)
        {
            return false;
        }

        SceneNotes.Follow(edits);
        FollowChartColour();
        return true;
    }
}

using System.Globalization;
using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Input;
using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The chart recorder. Space starts the song; the recorder then travels along the track at the
/// song's speed, and each note key places a note at its distance, shows it under <c>MAP</c> and
/// adds its record to the chart; L writes the chart into the game's resources. Around that, for the
/// author: undo and redo, snapping to the song's beat grid, seeking, pausing.
/// </summary>
public sealed class PlayCreate : Component
{
    /// <summary>Lane tile templates per colour index: for lanes 0, 1, 2 the index into <see cref="lstBall3"/>.</summary>
    public static readonly int[,] LaneTemplates = { { 0, 1, 2 }, { 1, 0, 3 }, { 3, 2, 1 } };

    /// <summary>A colour change stands turned this far about x.</summary>
    public const float ConvertTilt = -15f;

    public int idCreate;
    public float speed;
    public Transform? MAP;
    public Camera? Cam;
    public MeshRenderer? mrPlay;
    public List<Material> lstMatPreview = [];
    public List<GameObject> lstConvert = [];
    public List<GameObject> lstBall1 = [];
    public List<GameObject> lstBall2 = [];
    public List<GameObject> lstBall3 = [];
    public bool isRun;
    public AudioSource? aSource;
    public AudioClip? aClip;
    public int iCountBall;
    public int idBalling;
    public List<GameObject> lstBall3_New = [];

    /// <summary>The chart's root: its only key "ListNote" is set to the records at each save.</summary>
    public readonly Dictionary<string, List<ChartNote>> ListNote = new(StringComparer.Ordinal);

    /// <summary>Where the chart is written and what else the author's project offers (set in the scene).</summary>
    public AuthoringSettings? Settings;

    /// <summary>The song's beat grid to snap to, if it has one.</summary>
    public SongGrid? grid;

    public bool isPause;
    public bool isSnap;

    /// <summary>
    /// The player's calibrated audio offset for the output in use, in seconds: a tap answers a sound
    /// heard this much after it was played, so a note placed live goes this much earlier.
    /// </summary>
    public double audioOffset;

    /// <summary>Snap steps per beat: 1, 2 or 4.</summary>
    public int snapDivision = 2;

    /// <summary>Seconds of song each slowed stretch holds, and how long before its end the next is asked for.</summary>
    public const double SlowSpan = 45;
    public const double SlowAhead = 10;

    private readonly List<GameObject> lstMapNote = [];
    private int outputChanges = -1;
    private double playbackRate = 1;
    private SlowSound? slow;
    private Task<SlowSound>? slowMaking;
    private TrackDistance exactY;
    private AuthoringSession? session;

    /// <summary>The chart being recorded, with its history.</summary>
    public ChartDraft Draft { get; private set; } = new();

    /// <summary>The records placed so far, in track order.</summary>
    public List<ChartNote> arrListNote => Draft.Notes;

    /// <summary>The placed notes under <c>MAP</c>, one per record, in the same order.</summary>
    public IReadOnlyList<GameObject> MapNotes => lstMapNote;

    /// <summary>Why the recorder cannot record (a song the catalogue lacks), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Song seconds at the recorder's distance.</summary>
    public double SongTime => speed > 0 ? Transform.Position.Y / speed : 0;

    /// <summary>Length of the song's audio in seconds, 0 without audio.</summary>
    public double SongLength => aClip?.Length ?? 0;

    public AuthoringSession Session => session ??= AuthoringSession.Of(Engine);

    /// <summary>The colour index after <paramref name="colour"/>: 0, 1, 2, then 0 again.</summary>
    public static int NextColour(int colour) => (colour + 1) % TrackRules.ColourCount;

    public void CamFollow()
    {
        if (Cam != null)
        {
            var p = Cam.Transform.Position;
            Cam.Transform.Position = p with { Y = Transform.Position.Y };
        }
    }

    public void CREATE()
    {
        var input = Engine.Input;
        if (input.IsKeyPressed(Key.Space) && !isRun)
        {
            StartSong();
        }

        if (AuthoringKeys.ControlHeld(input))
        {
            // Control with a letter is the editor's (copy, paste, undo): no note is placed.
            if (input.IsKeyPressed(Key.L))
            {
                CreateJson();
            }

            return;
        }

        if (input.IsKeyPressed(Key.Z))
        {
            SpawnBall_1_True(0);
        }

        if (input.IsKeyPressed(Key.X))
        {
            SpawnBall_1_True(1);
        }

        if (input.IsKeyPressed(Key.C))
        {
            SpawnBall_1_False(0);
        }

        if (input.IsKeyPressed(Key.V))
        {
            SpawnBall_1_False(1);
        }

        if (input.IsKeyPressed(Key.A))
        {
            SpawnBall_2();
        }

        if (input.IsKeyPressed(Key.Q))
        {
            SpawnBall_3(0);
        }

        if (input.IsKeyPressed(Key.W))
        {
            SpawnBall_3(1);
        }

        if (input.IsKeyPressed(Key.E))
        {
            SpawnBall_3(2);
        }

        if (input.IsKeyPressed(Key.M))
        {
            SpawnConvert();
        }

        if (input.IsKeyPressed(Key.L))
        {
            CreateJson();
        }
    }

    /// <summary>A colour tile of the current colour; <paramref name="ismove"/> 1 makes it slide.</summary>
    public void SpawnBall_1_True(int ismove) => SpawnTile(idBalling, ismove);

    /// <summary>A colour tile of the next colour; <paramref name="ismove"/> 1 makes it slide.</summary>
    public void SpawnBall_1_False(int ismove) => SpawnTile(NextColour(idBalling), ismove);

    public void SpawnBall_2()
    {
        var copy = Copy(lstBall2, idBalling, 0, Vector3.Zero);
        var info = Info(copy);
        info.typeBall = (int)NoteKind.CentreTile;
        info.typeColorBall = idBalling;
        Place(copy, NoteKind.CentreTile, idBalling, 0, 0, 0);
    }

    public void SpawnBall_3(int lane)
    {
        var copy = Copy(lstBall3_New, lane, 0, Vector3.Zero);
        var info = Info(copy);
        info.typeBall = (int)NoteKind.LaneTile;
        info.indexBallOff = lane;
        info.xPosCheck = TrackRules.LaneX(lane);
        Place(copy, NoteKind.LaneTile, idBalling, info.xPosCheck, lane, 0);
    }

    public void SpawnConvert()
    {
        SetColour(NextColour(idBalling));
        var copy = Copy(lstConvert, idBalling, 0, new Vector3(ConvertTilt, 0, 0));
        var info = Info(copy);
        info.typeBall = (int)NoteKind.ColourChange;
        info.typeColorBall = idBalling;
        Place(copy, NoteKind.ColourChange, idBalling, 0, 0, 0);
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

        ListNote["ListNote"] = arrListNote;
        var json = ChartWriter.ToJson(ListNote["ListNote"]);
        var outcome = ChartSaving.Of(Engine).Save(Settings.ResourcesRoot, idCreate, arrListNote.Count, json, !Session.BackedUp, Engine.WallClock.GetLocalNow());
        Session.LastSave = outcome;
        if (outcome.Saved)
        {
            Session.BackedUp = true;
            Session.SavedJson = json;
            Session.GridSaveError = SaveGrid();
            Log.Info($"chart of song {idCreate} written: {arrListNote.Count} notes to {outcome.Path}");
        }
        else if (outcome.Held)
        {
            Log.Info($"the chart of song {idCreate} was not written: {outcome.Error}");
        }
        else
        {
            Log.Error($"the chart of song {idCreate} was not written to {outcome.Path}: {outcome.Error}");
        }

        Session.LastVerdict = ChartVerdict.Check(arrListNote, (int)speed);
        Session.LastSaveVerdict = Session.LastVerdict;
        return outcome;
    }

    /// <summary>The chart's beat grid beside it, once the author has changed it (or it is there already); null, or why it was not written.</summary>
    private string? SaveGrid()
    {
        var path = AuthoringProject.ChartGridPath(Settings!.ResourcesRoot, idCreate);
        if (grid == null || (!Session.GridEdited && Session.Bookmarks.Count == 0 && !File.Exists(path)))
        {
            return null;
        }

        try
        {
            var json = grid.ToJson();
            var marks = string.Join(",", Session.Bookmarks.Select(m => m.ToString("R", CultureInfo.InvariantCulture)));
            json = json[..^1] + ",\"bookmarks\":[" + marks + "]}";
            Rollbeat.Engine.Storage.SafeFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(json));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the beat grid of song {idCreate} was not written to {path}: {e.Message}");
            return e.Message;
        }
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
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return File.Exists(path) ? e.Message : "there is no " + Path.GetFileName(path) + " yet";
        }

        var verdict = ChartVerdict.Check(text, (int)speed);
        if (verdict.Report.Findings.Any(x => x.Index < 0 && x.Rule is ChartRule.Json or ChartRule.Shape))
        {
            return Path.GetFileName(path) + " is not a chart: " + verdict.Report.Findings[0].Message;
        }

        foreach (var n in lstMapNote)
        {
            n.Destroy();
        }

        lstMapNote.Clear();
        Draft.Load(verdict.Report.Notes);
        iCountBall = Draft.Count;
        Session.CountBall = iCountBall;
        for (var i = 0; i < Draft.Count; i++)
        {
            SpawnRecord(i);
        }

        // An autosave opened is the chart in memory, not the one saved: it still wants an L.
        if (!autosave)
        {
            Session.SavedJson = Draft.ToJson();
        }

        Session.LastVerdict = verdict;
        FollowChartColour();
        return null;
    }

    /// <summary>True when the chart in memory differs from the last one saved (or nothing was saved and it holds notes).</summary>
    public bool HasUnsavedChanges => Session.SavedJson == null ? Draft.Count > 0 : !string.Equals(Session.SavedJson, Draft.ToJson(), StringComparison.Ordinal);

    /// <summary>Takes the last placement or removal back.</summary>
    public bool Undo() => Follow(Draft.Undo());

    public bool Redo() => Follow(Draft.Redo());

    /// <summary>A new beat grid for the chart (a tempo change, an offset) as a step of history; the snap follows it at once.</summary>
    public void SetGrid(SongGrid? newGrid)
    {
        Draft.ChangeGrid(newGrid);
        grid = Draft.Grid;
        Session.GridEdited = true;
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
        var end = SongLength > 0 ? SongLength : double.PositiveInfinity;
        seconds = Math.Clamp(seconds, 0, end);
        Transform.Position = Transform.Position with { Y = (float)(seconds * speed) };
        if (isRun)
        {
            SyncAudio();
        }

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

        var notes = Session.LastVerdict!.Report.Notes;
        var here = SongTime + lead + 1e-3;
        var next = flagged.FirstOrDefault(i => notes[i].Y / speed > here, flagged[0]);
        SeekTo((notes[next].Y / speed) - lead);
        return next;
    }

    /// <summary>Back to the start of the song and the track.</summary>
    public void Restart() => SeekTo(0);

    /// <summary>Stops or resumes the song and the recorder's travel together (only once the song runs).</summary>
    public void SetPause(bool pause)
    {
        if (!isRun || pause == isPause)
        {
            return;
        }

        isPause = pause;
        if (pause)
        {
            aSource?.Pause();
        }
        else
        {
            // The recorder may have drifted from the music while it ran; they resume together.
            SyncAudio();
        }
    }

    /// <summary>The share of the song's speed it plays at: 1, 0.75, 0.5 or 0.25 (the pitch kept).</summary>
    public double PlaybackRate => playbackRate;

    /// <summary>The slowed sound being made now, if any (tests wait on it).</summary>
    internal Task? SlowMaking => slowMaking;

    /// <summary>True while the slowed sound for the recorder's place is still being made.</summary>
    public bool IsPreparingSlow => playbackRate < 1 && aClip != null && !SlowCovers(SongTime);

    /// <summary>Plays the song at <paramref name="rate"/> of its speed from now on; the recorder travels as slowly.</summary>
    public void SetPlaybackRate(double rate)
    {
        rate = Math.Clamp(rate, 0.25, 1.0);
        if (rate == playbackRate)
        {
            return;
        }

        playbackRate = rate;
        Session.PlaybackRate = rate;
        SyncAudio();
    }

    /// <summary>
    /// Puts the song's sound where the recorder is: the clip for the rate (the song itself, or its
    /// slowed stretch around the recorder, asked for when it does not reach here), at the time of the
    /// recorder, playing or paused as the recorder is.
    /// </summary>
    private void SyncAudio()
    {
        if (aSource == null || aClip == null || !isRun)
        {
            return;
        }

        var t = SongTime;
        AudioClip clip;
        double at;
        if (playbackRate < 1)
        {
            if (!SlowCovers(t))
            {
                aSource.Stop();
                RequestSlow(t);
                return;
            }

            (clip, at) = (slow!.Clip, (t - slow.From) / playbackRate);
        }
        else
        {
            (clip, at) = (aClip, t);
        }

        aSource.Clip = clip;
        if (at >= clip.Length)
        {
            aSource.Stop();
            return;
        }

        if (!aSource.IsPlaying && !aSource.IsPaused)
        {
            aSource.Play();
        }

        aSource.Time = at;
        if (isPause)
        {
            aSource.Pause();
        }
        else if (aSource.IsPaused)
        {
            aSource.UnPause();
        }
    }

    private bool SlowCovers(double t) => slow is { } s && s.Rate == playbackRate && t >= s.From && t < s.From + s.Span - 0.05;

    /// <summary>Makes the slowed sound of <see cref="SlowSpan"/> seconds of song from <paramref name="from"/> on, on a worker.</summary>
    private void RequestSlow(double from)
    {
        if (slowMaking != null || Session.Signal is not { } signalTask)
        {
            return;
        }

        var rate = playbackRate;
        slowMaking = Task.Run(async () =>
        {
            var signal = await signalTask.ConfigureAwait(false);
            var a = Math.Clamp((int)(from * signal.SampleRate), 0, signal.Mono.Length);
            var n = Math.Min(signal.Mono.Length - a, (int)(SlowSpan * signal.SampleRate));
            var stretched = Wsola.Stretch(signal.Mono.AsSpan(a, n), signal.SampleRate, rate);
            return new SlowSound(SlowClip(stretched, signal.SampleRate), a / (double)signal.SampleRate, n / (double)signal.SampleRate, rate);
        });
    }

    /// <summary>
    /// The slowed samples as a clip the audio device streams from 16-bit WAV bytes: seekable like the
    /// song itself (a clip of samples alone plays whole, from its start), at half the memory of floats.
    /// </summary>
    private static AudioClip SlowClip(float[] samples, int sampleRate)
    {
        var bytes = new byte[Pcm16Wav.HeaderSize + (samples.Length * 2L)];
        Pcm16Wav.WriteHeader(bytes, 1, sampleRate, samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            Pcm16Wav.WriteSample(bytes.AsSpan(Pcm16Wav.HeaderSize + (i * 2)), samples[i]);
        }

        return AudioDecoder.Decode("slow.wav", bytes) ?? AudioClip.FromSamples("slow", samples, 1, sampleRate);
    }

    /// <summary>Takes a finished slowed sound, and asks for the next stretch before this one runs out.</summary>
    private void TendSlow()
    {
        if (slowMaking is { IsCompleted: true } done)
        {
            slowMaking = null;
            if (done.IsCompletedSuccessfully && done.Result.Rate == playbackRate)
            {
                slow = done.Result;
                if (isRun && aSource != null && (!aSource.IsPlaying || !ReferenceEquals(aSource.Clip, slow.Clip)))
                {
                    SyncAudio();
                }
            }
            else if (done.IsFaulted)
            {
                Log.Warning("recorder: the slowed sound could not be made: " + done.Exception?.GetBaseException().Message);
            }
        }

        if (playbackRate < 1 && isRun && !isPause && slowMaking == null && slow is { } s && SongTime > s.From + s.Span - SlowAhead && s.From + s.Span < SongLength - 0.1)
        {
            RequestSlow(SongTime);
        }
    }

    /// <summary>The colour the chart gives at the recorder's distance becomes the current one (after a seek or an undo).</summary>
    public void FollowChartColour() => SetColour((int)Draft.ColourAt(Transform.Position.Y));

    protected override void Start()
    {
        isRun = false;
        DATAMANAGER.getJsonDataLevel();
        if (idCreate < 1 || idCreate > DATAMANAGER.listLevels.Count)
        {
            Problem = string.Create(CultureInfo.InvariantCulture, $"there is no song {idCreate} in the song catalogue ({DATAMANAGER.listLevels.Count} songs)");
            Log.Error("recorder: " + Problem);
            return;
        }

        var s = Session;
        var resume = s.IdCreate == idCreate;
        if (!resume)
        {
            s.IdCreate = idCreate;
            s.Draft = new ChartDraft();
            s.GridEdited = false;
            s.AutosaveSeen = false;
            s.Bookmarks.Clear();
            if (Settings != null)
            {
                s.Bookmarks.AddRange(ReadBookmarks(AuthoringProject.ChartGridPath(Settings.ResourcesRoot, idCreate)));
            }

            s.CountBall = 0;
            s.RecorderY = 0;
            var from = "no settings";
            s.Clip = Settings != null ? SongAudio.Load(Engine, Settings, out from) : null;
            s.ClipSource = from;
            if (s.Clip == null)
            {
                Log.Warning($"recorder: song {idCreate} has no audio ({s.ClipSource}); recording goes on in silence");
            }
        }

        aClip = s.Clip;
        if (aClip != null && s.Signal == null)
        {
            // The waveforms and the slowed playback work from one channel of the song, made once beside the scene.
            var clip = aClip;
            s.Signal = Task.Run(() => SongSignal.Of(clip));
        }

        playbackRate = s.PlaybackRate;
        if (aSource != null)
        {
            aSource.Clip = aClip;
            aSource.Loop = false;
        }

        speed = DATAMANAGER.listLevels[idCreate - 1].speed;
        SetColour(0);
        Draft = s.Draft;
        if (resume)
        {
            grid = Draft.Grid;
        }
        else
        {
            Draft.Grid = grid;
        }

        iCountBall = s.CountBall;
        isSnap = s.IsSnap;
        snapDivision = s.SnapDivision;
        if (resume)
        {
            for (var i = 0; i < Draft.Count; i++)
            {
                SpawnRecord(i);
            }

            Transform.Position = Transform.Position with { Y = s.RecorderY };
            FollowChartColour();
        }
    }

    /// <summary>The bookmarks kept in the chart's grid file ("bookmarks": song seconds), none when there is no such file.</summary>
    private static IEnumerable<double> ReadBookmarks(string path)
    {
        if (!File.Exists(path))
        {
            return [];
        }

        try
        {
            if (!Rollbeat.Engine.Json.JsonValueNode.TryParse(File.ReadAllText(path), out var root, out _))
            {
                return [];
            }

            var list = root["bookmarks"];
            var marks = new List<double>();
            for (var i = 0; i < list.Count && i < 1000; i++)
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

    /// <summary>The audio offset the player calibrated for the output in use (0 without saved settings).</summary>
    private void ReadAudioOffset()
    {
        var output = AudioOutputInfo.Of(Engine);
        outputChanges = output.Changes;
        var store = Settings?.PlayerStore;
        var ms = store == null ? 0 : Math.Clamp(store.GetInt(DATAMANAGER.AudioOffsetKey(output.DeviceName)), -DATAMANAGER.MaxOffsetMs, DATAMANAGER.MaxOffsetMs);
        audioOffset = ms / 1000.0;
    }

    protected override void Update()
    {
        TendSlow();
        if (AudioOutputInfo.Of(Engine).Changes != outputChanges)
        {
            ReadAudioOffset();
        }

        CamFollow();
        if (Problem == null)
        {
            CREATE();
        }
    }

    protected override void FixedUpdate()
    {
        if (isRun && !isPause)
        {
            var p = Transform.Position;
            Transform.Position = p with { Y = exactY.Advance(p.Y, speed * playbackRate * Time.FixedDeltaTimeExact) };
        }
    }

    private void StartSong()
    {
        // The author may have moved the recorder before starting: the song starts from there.
        isRun = true;
        SyncAudio();
    }

    private void SpawnTile(int colour, int ismove)
    {
        var x = Engine.Random.Range((int)TrackRules.TileXMin, (int)TrackRules.TileXMax + 1);
        var copy = Copy(lstBall1, colour, x, Vector3.Zero);
        var info = Info(copy);
        info.typeBall = (int)NoteKind.ColourTile;
        info.typeColorBall = colour;
        info.isMove = ismove == 1;
        Place(copy, NoteKind.ColourTile, colour, 0, 0, ismove);
    }

    /// <summary>The y a note placed now takes: the recorder's, or the nearest grid line when snapping.</summary>
    private float NoteY() => (float)SnapY(isRun && !isPause ? Transform.Position.Y - (audioOffset * speed) : Transform.Position.Y);

    /// <summary>
    /// The y a note at <paramref name="y"/> is saved at: the nearest grid line when snapping, and
    /// always a whole unit (the game builds at whole units; the float of a third of a beat is noise).
    /// </summary>
    public double SnapY(double y)
    {
        if (isSnap && grid != null && speed > 0)
        {
            y = grid.Snap(y / speed, snapDivision) * speed;
        }

        return Math.Max(0, Math.Round(y, MidpointRounding.AwayFromZero));
    }

    private GameObject Copy(List<GameObject> templates, int index, float x, Vector3 euler) =>
        GameObject.Scene.Instantiate(templates[index], new Vector3(x, NoteY(), 0), euler);

    private static InfoBall Info(GameObject copy) => copy.GetComponent<InfoBall>() ?? copy.AddComponent<InfoBall>();

    private void Place(GameObject copy, NoteKind kind, int colour, float xposcheck, int indexoff, int ismove)
    {
        iCountBall++;
        Session.CountBall = iCountBall;
        copy.Name = iCountBall.ToString(CultureInfo.InvariantCulture);
        copy.Transform.SetParent(MAP, true);
        var p = copy.Transform.Position;
        var index = MaHoa(p.X, p.Y, p.Z, (int)kind, colour, xposcheck, indexoff, ismove);
        lstMapNote.Insert(index, copy);
    }

    private void SetColour(int colour)
    {
        idBalling = colour;
        if (mrPlay != null && colour < lstMatPreview.Count)
        {
            mrPlay.Material = lstMatPreview[colour];
        }

        lstBall3_New = [];
        if (lstBall3.Count > 3)
        {
            for (var lane = 0; lane < TrackRules.LaneCount; lane++)
            {
                lstBall3_New.Add(lstBall3[LaneTemplates[colour, lane]]);
            }
        }
    }

    /// <summary>Shows an undo, redo or removal in the scene: the note made again from its record, or taken away.</summary>
    /// <summary>Shows an undone or redone step: its notes in the scene, or its grid on the snap.</summary>
    private bool Follow(IReadOnlyList<ChartEdit>? edits)
    {
        if (edits == null)
        {
            return false;
        }

        grid = Draft.Grid;
        Reflect(edits);
        return true;
    }

    private bool Reflect(IReadOnlyList<ChartEdit> edits)
    {
        if (edits.Count == 0)
        {
            return false;
        }

        foreach (var e in edits)
        {
            if (e.Added)
            {
                SpawnRecord(e.Index, e.Note, e.Number);
            }
            else
            {
                lstMapNote[e.Index].Destroy();
                lstMapNote.RemoveAt(e.Index);
            }
        }

        FollowChartColour();
        return true;
    }

    /// <summary>Makes the note of a record already in the chart, as its key made it.</summary>
    private void SpawnRecord(int index) => SpawnRecord(index, Draft.Notes[index], Draft.Numbers[index]);

    private void SpawnRecord(int index, ChartNote n, int number)
    {
        var colour = Math.Clamp((int)n.Color, 0, TrackRules.ColourCount - 1);
        var lane = Math.Clamp(n.IndexOff, 0, TrackRules.LaneCount - 1);
        var (template, euler) = n.Kind switch
        {
            NoteKind.ColourChange => (lstConvert[colour], new Vector3(ConvertTilt, 0, 0)),
            NoteKind.CentreTile => (lstBall2[colour], Vector3.Zero),
            NoteKind.LaneTile => (lstBall3[LaneTemplates[colour, lane]], Vector3.Zero),
            _ => (lstBall1[colour], Vector3.Zero),
        };
        var copy = GameObject.Scene.Instantiate(template, new Vector3((float)n.X, (float)n.Y, (float)n.Z), euler);
        var info = Info(copy);
        info.typeBall = (int)n.Kind;
        info.typeColorBall = (int)n.Color;
        info.isMove = n.IsMove == 1;
        info.indexBallOff = n.IndexOff;
        info.xPosCheck = (float)n.XPosCheck;
        copy.Name = number.ToString(CultureInfo.InvariantCulture);
        copy.Transform.SetParent(MAP, true);
        lstMapNote.Insert(index, copy);
    }

    /// <summary>A stretch of the song slowed to a rate: its clip and the song seconds it covers.</summary>
    private sealed record SlowSound(AudioClip Clip, double From, double Span, double Rate);
}

using System.Globalization;
using Rollbeat.Analysis;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;
using Rollbeat.Game.SongList;

namespace Rollbeat.Game.MySongs;

/// <summary>
/// The player's own songs in the menu: the MY SONGS list with a remove action on every row, and the
/// imports of files dropped on the window or placed in the data folder's "songs" folder, one at a
/// time on a worker thread while the menu stays live, with a progress bar. A failed import shows
/// its reason and leaves the list as it was. Their rows, runs and best results go the way of any
/// other song's: a row's click, the download manager, the level builder, the results.
/// </summary>
public sealed class MYSONGS : Component
{
    public const string SongsFolderName = "songs";

    /// <summary>Seconds between two looks into the songs folder.</summary>
    public const float ScanSeconds = 2f;

    /// <summary>Seconds a result stays in the strip before the hint comes back.</summary>
    public const float ResultSeconds = 4f;

    public const string HintText = "DROP AN OGG, MP3 OR WAV FILE ON THE WINDOW\nOR PUT IT IN THE SONGS FOLDER";

    public static MYSONGS instance => Managers.Require<MYSONGS>();

    public Transform? ContentMy;
    public Label? txtImport;
    public GameObject? ImportBar;
    public Widget? ImportFill;
    public float ImportBarWidth = 700f;
    public GameObject? REMOVE;
    public Label? txtRemove;

    /// <summary>Adds a row's remove button (set in the scene); it calls the action given.</summary>
    public Action<InfoLevel, Action>? MakeRemoveButton;

    /// <summary>Adds a row's BEAT button (set in the scene); it calls the action given.</summary>
    public Action<InfoLevel, Action>? MakeBeatButton;

    /// <summary>Adds one chip of a row's difficulty toggle (set in the scene); it calls the action given.</summary>
    public Func<InfoLevel, MySongLevel, Action, Button>? MakeLevelChip;

    public Sprite? sprChipOn;
    public Sprite? sprChipOff;

    private readonly Dictionary<InfoLevel, Dictionary<MySongLevel, Button>> chips = [];
    private readonly Queue<string> pending = new();
    private (InfoLevel Row, MySongLevel Level, Task<string?> Work)? laying;
    private readonly HashSet<string> known = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> lastLook = new(StringComparer.Ordinal);
    private MySongLibrary? library;
    private Job? job;
    private double nextScan;
    private double resultUntil = -1;
    private InfoLevel? removing;

    public static MySongLibrary? Library => Managers.Find<MYSONGS>()?.library;

    /// <summary>The rows of the MY SONGS list, in the order the songs were added.</summary>
    public List<InfoLevel> RowsMy { get; } = [];

    public bool IsImporting => job != null;

    /// <summary>What the strip says now: the hint, the progress or the last result.</summary>
    public string StripText => txtImport?.Text ?? string.Empty;

    /// <summary>The song's record, as the catalogue's records are for theirs, or null.</summary>
    public static InfoDataLevel? Record(int idLevel)
    {
        var song = Library?.Find(idLevel);
        return song == null ? null : new InfoDataLevel(song.idLevel, song.nameLevel, song.singer, song.speed, 0, 0, 0);
    }

    public static bool IsMySong(int idLevel) => MySongLibrary.IsMySongId(idLevel) && Library?.Find(idLevel) != null;

    /// <summary>The chart of the difficulty chosen on the song's row.</summary>
    public static string? ChartText(int idLevel) => Library?.ChartText(idLevel, MySongLevels.ChartFile(MySongLevels.Chosen(idLevel)));

    /// <summary>The song's audio as a clip, or null when its file cannot be played.</summary>
    public AudioClip? Clip(int idLevel)
    {
        var song = library?.Find(idLevel);
        return song == null ? null : MySongAudio.Clip(library!.AudioPath(song), "mysong_" + idLevel.ToString(CultureInfo.InvariantCulture), Log);
    }

    /// <summary>The rows of the list, one per song; called once by the start-up after the song list.</summary>
    public void LoadMySongs()
    {
        if (library == null)
        {
            return;
        }

        var data = DATAMANAGER.instance;
        foreach (var song in library.Songs)
        {
            // A player's song is theirs: open from the start, whatever the store says.
            if (data.GetLevel(song.idLevel) != 1)
            {
                data.SetLevel(song.idLevel);
            }

            AddRow(song);
        }

        ShowHint();
        nextScan = Time.Now;
    }

    /// <summary>Adds a file to the queue of imports (a drop on the window does this).</summary>
    public void Import(string path)
    {
        var full = Path.GetFullPath(path);
        if (!pending.Contains(full) && job?.Path != full)
        {
            pending.Enqueue(full);
        }
    }

    public void ButtonRemove(InfoLevel row)
    {
        AUDIOMANAGER.ins.ClipClick();
        removing = row;
        LabelText.Set(txtRemove, row.nameLevel);
        REMOVE?.SetActive(true);
    }

    public void ButtonRemoveYes()
    {
        AUDIOMANAGER.ins.ClipClick();
        REMOVE?.SetActive(false);
        var row = removing;
        removing = null;
        if (row == null || library == null || !library.Remove(row.idLevel))
        {
            return;
        }

        // Its best results go with it, so nothing of it is left in the store.
        var data = DATAMANAGER.instance;
        data.setData(data.KEY_LEVEL + Num(row.idLevel), 0);
        data.setData(data.KEY_LEVEL_SCORE + Num(row.idLevel), 0);
        data.setData(data.KEY_LEVEL_STAR + Num(row.idLevel), 0);
        foreach (var level in MySongLevels.All)
        {
            data.setData(data.KEY_LEVEL_SCORE + Num(row.idLevel) + MySongLevels.KeySuffix(level), 0);
            data.setData(data.KEY_LEVEL_STAR + Num(row.idLevel) + MySongLevels.KeySuffix(level), 0);
        }

        data.setData(MySongLevels.KeyChosen + Num(row.idLevel), 0);

        RowsMy.Remove(row);
        chips.Remove(row);
        row.GameObject.Destroy();
        Renumber();
        Log.Info($"my songs: removed {row.idLevel} ({row.nameLevel})");
    }

    /// <summary>
    /// The row's difficulty toggle: the song plays that chart from now on and its row shows that
    /// chart's best. A song added before it had three charts has them laid first, beside the menu.
    /// </summary>
    public void ChooseLevel(InfoLevel row, MySongLevel level)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (library?.Find(row.idLevel) is not { } song || laying != null || Managers.Find<BEATPANEL>() is { IsBusy: true })
        {
            return;
        }

        AUDIOMANAGER.ins.ClipClick();
        if (library.ChartText(song.idLevel, MySongLevels.ChartFile(level)) != null)
        {
            SetLevel(row, level);
            return;
        }

        // Laid on the beat the song has now, all three together, as a change of beat lays them.
        var lib = library;
        var id = song.idLevel;
        var choice = MySongBeat.Choice(lib, id);
        laying = (row, level, Task.Run(() =>
        {
            try
            {
                MySongBeat.Set(lib, id, choice);
                return lib.ChartText(id, MySongLevels.ChartFile(level)) == null ? "no fair chart of that difficulty fits this song" : null;
            }
            catch (Exception e) when (e is SongRefusedException or IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
        }));
        LabelText.Set(txtImport, $"LAYING THE {MySongLevels.Label(level)} CHART:\n{song.nameLevel}");
        resultUntil = -1;
    }

    /// <summary>
    /// After the charts were laid again on another beat: a difficulty no fair chart fits any more
    /// gives way to NORMAL, so the song never starts without a chart or keeps results of one chart
    /// under another's keys.
    /// </summary>
    public void LevelLaidAgain(int idLevel)
    {
        var level = MySongLevels.Chosen(idLevel);
        if (level == MySongLevel.Normal || library?.ChartText(idLevel, MySongLevels.ChartFile(level)) != null)
        {
            return;
        }

        if (RowsMy.Find(r => r.idLevel == idLevel) is { } row)
        {
            SetLevel(row, MySongLevel.Normal);
        }
        else
        {
            MySongLevels.Choose(idLevel, MySongLevel.Normal);
        }
    }

    /// <summary>A row's difficulty chart is being laid: the toggle waits.</summary>
    public bool IsLayingLevel => laying != null;

    public void ButtonRemoveNo()
    {
        AUDIOMANAGER.ins.ClipClick();
        REMOVE?.SetActive(false);
        removing = null;
    }

    protected override void Awake()
    {
        Managers.Register(this);

        var data = Engine.GetService<AppSystem>()?.PersistentDataPath;
        if (data != null)
        {
            library = MySongLibrary.InDataFolder(data);
            library.Load(Log.Warning);
        }
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.DroppedFiles.Count > 0)
        {
            // Files dropped during a run or under an overlay waited for the menu to come back.
            foreach (var dropped in input.DroppedFiles)
            {
                Import(dropped);
            }

            input.TakeDroppedFiles();
            MENUGAMEMANAGER.instance.ButtonMy_Click(null);
        }

        if (library != null && Time.Now >= nextScan)
        {
            nextScan = Time.Now + ScanSeconds;
            ScanSongsFolder();
        }

        if (laying is { Work.IsCompleted: true } done)
        {
            laying = null;
            FinishLevel(done.Row, done.Level, done.Work.Result);
        }

        if (job == null && pending.Count > 0 && library != null)
        {
            job = Job.Start(pending.Dequeue(), library);
            resultUntil = -1;
        }

        if (job != null)
        {
            if (job.IsDone)
            {
                Finish(job);
                job.Dispose();
                job = null;
            }
            else
            {
                ShowProgress(job.Name, job.Progress);
            }
        }
        else if (resultUntil >= 0 && Time.Now >= resultUntil)
        {
            resultUntil = -1;
            ShowHint();
        }
    }

    protected override void OnDestroy() => job?.Cancel();

    private void Finish(Job done)
    {
        ImportBar?.SetActive(false);
        resultUntil = Time.Now + ResultSeconds;
        if (done.Error != null)
        {
            Log.Warning($"my songs: cannot add '{done.Name}': {done.Error}");
            LabelText.Set(txtImport, $"CANNOT ADD {done.Name.ToUpperInvariant()}:\n{done.Error}");
            AUDIOMANAGER.ins.ClipDiamondFail();
            return;
        }

        var (song, staged) = done.Result!.Value;
        if (staged == null)
        {
            LabelText.Set(txtImport, $"ALREADY IN MY SONGS:\n{song.nameLevel}");
            return;
        }

        MySong added;
        try
        {
            added = library!.Commit(staged, song);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MySongLibrary.Discard(staged);
            Log.Warning($"my songs: cannot keep '{done.Name}': {e.Message}");
            LabelText.Set(txtImport, $"CANNOT ADD {done.Name.ToUpperInvariant()}:\nthe data folder cannot be written");
            return;
        }

        DATAMANAGER.instance.SetLevel(added.idLevel);
        AddRow(added);
        Log.Info("my songs: " + added.Summary());
        LabelText.Set(txtImport, $"ADDED:\n{added.nameLevel}");
        AUDIOMANAGER.ins.ClipUnlockSong();
    }

    private void AddRow(MySong song)
    {
        var list = Managers.Find<LevelManager>();
        if (list?.LevelSpawn == null || ContentMy == null)
        {
            return;
        }

        var row = GameObject.Scene.Instantiate(list.LevelSpawn);
        row.Transform.SetParent(ContentMy, true);
        row.Transform.SetAsLastSibling();
        row.Transform.LocalPosition = row.Transform.LocalPosition with { X = 0, Z = 0 };
        row.Transform.LocalScale = System.Numerics.Vector3.One;
        var info = row.GetRequiredComponent<InfoLevel>();
        var avatars = list.lstAvatar;
        var avatar = avatars.Count > 0 ? avatars[RowsMy.Count % avatars.Count] : null;
        info.GetDataLevel(song.idLevel, song.nameLevel, song.singer, 0, 0, 0, avatar);
        RowsMy.Add(info);
        info.GetDataLevelNew(RowsMy.Count, 1);
        MakeRemoveButton?.Invoke(info, () => ButtonRemove(info));
        MakeBeatButton?.Invoke(info, () => BEATPANEL.instance.Open(info));
        if (MakeLevelChip != null)
        {
            chips[info] = MySongLevels.All.ToDictionary(level => level, level => MakeLevelChip(info, level, () => ChooseLevel(info, level)));
            ShowLevel(info);
        }
    }

    private void FinishLevel(InfoLevel row, MySongLevel level, string? error)
    {
        resultUntil = Time.Now + ResultSeconds;
        if (error != null)
        {
            Log.Warning($"my songs: no {MySongLevels.Label(level)} chart for {row.idLevel}: {error}");
            LabelText.Set(txtImport, $"NO {MySongLevels.Label(level)} CHART FOR {row.nameLevel}:\n{error}");
            AUDIOMANAGER.ins.ClipDiamondFail();
            return;
        }

        LabelText.Set(txtImport, $"{MySongLevels.Label(level)}:\n{row.nameLevel}");
        if (!row.IsDestroyed)
        {
            SetLevel(row, level);
        }
    }

    private void SetLevel(InfoLevel row, MySongLevel level)
    {
        MySongLevels.Choose(row.idLevel, level);
        row.ShowDataLevel();
        ShowLevel(row);
    }

    private void ShowLevel(InfoLevel row)
    {
        if (!chips.TryGetValue(row, out var own))
        {
            return;
        }

        var chosen = MySongLevels.Chosen(row.idLevel);
        foreach (var (level, chip) in own)
        {
            if (chip.TargetGraphic is Image image)
            {
                image.Sprite = level == chosen ? sprChipOn : sprChipOff;
            }
        }
    }

    private void Renumber()
    {
        for (var i = 0; i < RowsMy.Count; i++)
        {
            RowsMy[i].GetDataLevelNew(i + 1, 1);
        }
    }

    private void ScanSongsFolder()
    {
        var folder = Path.Combine(Path.GetDirectoryName(library!.Folder)!, SongsFolderName);
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var file in files)
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".ogg" or ".mp3" or ".wav"))
            {
                continue;
            }

            // Each file once per start, and again only when it changes; a file is taken only once it
            // stood still between two looks, so one still being copied in is not read half-written.
            var info = new FileInfo(file);
            var key = file + "|" + info.Length.ToString(CultureInfo.InvariantCulture) + "|" + info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture);
            if (lastLook.TryGetValue(file, out var before) && before == key && known.Add(key))
            {
                Import(file);
            }

            lastLook[file] = key;
        }
    }

    private void ShowHint()
    {
        ImportBar?.SetActive(false);
        LabelText.Set(txtImport, HintText);
    }

    private void ShowProgress(string name, double progress)
    {
        var percent = (int)Math.Floor(Math.Clamp(progress, 0, 1) * 100);
        LabelText.Set(txtImport, $"ADDING {name.ToUpperInvariant()}\n{percent}%");
        ImportBar?.SetActive(true);
        if (ImportFill != null)
        {
            ImportFill.Size = ImportFill.Size with { X = MathF.Max(ImportFill.Size.Y, ImportBarWidth * (float)Math.Clamp(progress, 0, 1)) };
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>One import on a worker thread; the frame loop reads its progress and, once done, its outcome.</summary>
    private sealed class Job : IDisposable
    {
        private readonly CancellationTokenSource cancel = new();
        private double progress;
        private volatile bool done;

        private Job(string path)
        {
            Path = path;
            Name = System.IO.Path.GetFileName(path);
        }

        public string Path { get; }

        public string Name { get; }

        public double Progress => Volatile.Read(ref progress);

        public bool IsDone => done;

        public (MySong Song, string? Staged)? Result { get; private set; }

        public string? Error { get; private set; }

        public static Job Start(string path, MySongLibrary library)
        {
            var job = new Job(path);
            _ = Task.Run(() =>
            {
                try
                {
                    job.Result = SongImport.Prepare(path, library, p => Volatile.Write(ref job.progress, p), job.cancel.Token);
                }
                catch (SongRefusedException e)
                {
                    job.Error = e.Message;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    job.Error = "the file cannot be read";
                }
                catch (OperationCanceledException)
                {
                    job.Error = "stopped";
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A decoder or the planner failing in a way of its own: the file is refused all the same.
                    job.Error = $"it cannot be made into a song ({e.GetType().Name})";
                }
                finally
                {
                    job.done = true;
                }
            });
            return job;
        }

        public void Cancel() => cancel.Cancel();

        /// <summary>Once the worker is done with it.</summary>
        public void Dispose() => cancel.Dispose();
    }
}

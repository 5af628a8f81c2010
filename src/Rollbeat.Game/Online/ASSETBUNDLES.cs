using System.Collections;
using System.Globalization;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Packs;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Ui;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menu;
using Rollbeat.Game.MySongs;
using Rollbeat.Game.SongList;

namespace Rollbeat.Game.Online;

/// <summary>
/// The screen side of getting what a run needs from outside the game's resources: the song's audio
/// and the selected theme, from the cache or, once per installation, from the content server (the
/// <see cref="PackDownloader"/> fetches, checks and keeps the packs). It writes the loading texts and
/// the bar's progress, hands the clip to the music player and the theme to the level builder, puts up
/// the error panel, which says what went wrong, with retry and home, and lets a download be
/// cancelled from the loading cover. Also picks the menu music, and starts the <see cref="Promotion"/>.
/// </summary>
public sealed class ASSETBUNDLES : Component
{
    public static ASSETBUNDLES instance => Managers.Require<ASSETBUNDLES>();

    public GameObject? MENUGAME;
    public GameObject? ErrorNetwork;

    /// <summary>The loading cover's spinner: still while the error panel says the download failed.</summary>
    public GameObject? spinnerLoading;
    public Label? txtLoading;

    /// <summary>The error panel's title and text, which say what went wrong (set in the scene).</summary>
    public Label? txtErrorTitle;
    public Label? txtErrorBody;

    /// <summary>The loading cover's cancel button, shown while a download runs (set in the scene).</summary>
    public GameObject? BUTTONCANCEL;
    public int idLevel;
    public string PathBG = string.Empty;
    public int downloadDataProgress;
    public string urlAB = "http://127.0.0.1:8080/";
    public readonly string nameAB_Song = "song_";
    public readonly string nameAB_BG = "bg_";

    private Routine? songRoutine;
    private Routine? themeRoutine;

    /// <summary>The folder the downloaded packs are kept in (made when a pack is first written).</summary>
    public string CacheFolder => Engine.GetService<AppSystem>()?.DataFolder.Path ?? Path.GetTempPath();

    /// <summary>The promotion of the menu's and the results' panels, on this object beside this manager.</summary>
    public Promotion Promotion { get; } = new();

    /// <summary>How far the song's and theme's packs of the start at hand are, 0..1 (the loading bar shows it).</summary>
    public float PackProgress { get; private set; } = 1f;

    /// <summary>What stopped the last preparation that failed.</summary>
    public DownloadProblem LastProblem { get; private set; }

    public void LevelClick(int idLevel)
    {
        this.idLevel = idLevel;
        PackProgress = 0f;
        if (MYSONGS.IsMySong(idLevel))
        {
            DownloadFromMySongs();
        }
        else if (idLevel < 4)
        {
            DownloadFromLocal();
        }
        else
        {
            songRoutine = StartRoutine(DownloadFromServer());
        }
    }

    public void DownloadFromLocal()
    {
        var clip = GameAssets.Of(Engine).LoadClip("Music/" + nameAB_Song + Id(idLevel));
        MUSICMANAGER.instance.LoadMusicPlay(clip);
        SongStartMarks.Mark(Engine, "song audio ready (resources)");
        SetText("LOADING...");
        themeRoutine = StartRoutine(CheckAndDownloadBackGround());
    }

    /// <summary>A player's own song: its audio is in its folder, or the song cannot be played.</summary>
    public void DownloadFromMySongs()
    {
        var clip = MYSONGS.instance.Clip(idLevel);
        if (clip == null)
        {
            Log.Error($"ERROR: the audio of song {Id(idLevel)} is not in its folder");
            ShowError(DownloadProblem.Missing, Song);
            return;
        }

        MUSICMANAGER.instance.LoadMusicPlay(clip);
        SetText("LOADING...");
        themeRoutine = StartRoutine(CheckAndDownloadBackGround());
    }

    public IEnumerator DownloadFromServer()
    {
        var name = nameAB_Song + Id(idLevel);
        var packs = Packs;
        if (packs.IsCached(name))
        {
            var cached = packs.TakeSong(name);
            if (cached == null)
            {
                yield return Failed(null, DownloadProblem.Damaged, Song);
                yield break;
            }

            MUSICMANAGER.instance.LoadMusicPlay(cached);
            SongStartMarks.Mark(Engine, "song audio ready (cache)");
            SetText("LOADING...");
            themeRoutine = StartRoutine(CheckAndDownloadBackGround());
            yield break;
        }

        yield return Download(packs, name, " (JUST THE FIRST TIME)", Song, 0f, request => packs.KeepSong(request, name), clip =>
        {
            MUSICMANAGER.instance.LoadMusicPlay(clip);
            SongStartMarks.Mark(Engine, "song audio ready (download)");
            SetText("DOWNLOAD DONE");
            themeRoutine = StartRoutine(CheckAndDownloadBackGround());
        });
    }

    public IEnumerator CheckAndDownloadBackGround()
    {
        var id = DATAMANAGER.instance.GetTheme_Selected();
        PackProgress = SongShare;
        if (id == 1)
        {
            PackProgress = 1f;
            SongStartMarks.Mark(Engine, "theme ready (built in)");
            SPAWNLEVEL.instance.SpawnLevel(idLevel, null);
            yield break;
        }

        var name = nameAB_BG + Id(id);
        var packs = Packs;
        PathBG = packs.PathOf(name);
        if (packs.IsCached(name))
        {
            var cached = Sprites(packs.TakeTheme(name));
            if (cached == null)
            {
                yield return Failed(null, DownloadProblem.Damaged, Theme);
                yield break;
            }

            PackProgress = 1f;
            SongStartMarks.Mark(Engine, "theme ready (cache)");
            SPAWNLEVEL.instance.SpawnLevel(idLevel, cached);
            yield break;
        }

        yield return Download(packs, name, string.Empty, Theme, SongShare, request => Sprites(packs.KeepTheme(request, name)), collection =>
        {
            // The last progress text would stand while the track builds, as if stuck short of 100.
            PackProgress = 1f;
            SetText("DOWNLOAD DONE");
            SongStartMarks.Mark(Engine, "theme ready (download)");
            SPAWNLEVEL.instance.SpawnLevel(idLevel, collection);
        });
    }

    /// <summary>The menu music: the audio of the song last built for play, if it is at hand.</summary>
    public void PlayMusicMain()
    {
        var n = DATAMANAGER.instance.GetLevel_Selected();
        if (MYSONGS.IsMySong(n))
        {
            if (MYSONGS.instance.Clip(n) is { } mine)
            {
                MUSICMANAGER.instance.PlayMusicMain(mine);
            }

            return;
        }

        if (n >= 4)
        {
            var name = nameAB_Song + Id(n);
            var packs = Packs;
            if (packs.IsCached(name))
            {
                var clip = packs.TakeSong(name, removeBroken: false);
                if (clip != null)
                {
                    MUSICMANAGER.instance.PlayMusicMain(clip);
                }
            }

            return;
        }

        MUSICMANAGER.instance.PlayMusicMain(GameAssets.Of(Engine).LoadClip("Music/" + nameAB_Song + Id(n)));
    }

    public void RetryButton()
    {
        ErrorNetwork?.SetActive(false);
        spinnerLoading?.SetActive(true);
        songRoutine?.Stop();
        themeRoutine?.Stop();
        if (MYSONGS.IsMySong(idLevel))
        {
            // A player's song is only ever in its folder: look there again, never on the server;
            // a chart that cannot be played is laid again from the song's audio first.
            if (LastProblem == DownloadProblem.ChartRefused)
            {
                songRoutine = StartRoutine(RelayChart());
                return;
            }

            DownloadFromMySongs();
            return;
        }

        songRoutine = StartRoutine(DownloadFromServer());
    }

    /// <summary>Lays a player's song's chart again on a worker, then builds the song from it.</summary>
    public IEnumerator RelayChart()
    {
        var library = MYSONGS.Library;
        var song = library?.Find(idLevel);
        if (library == null || song == null)
        {
            ShowError(DownloadProblem.Missing, Song);
            yield break;
        }

        SetText("LAYING THE CHART AGAIN...");
        Log.Info($"laying the chart of song {Id(idLevel)} again");
        var job = Task.Run(() => ChartRelay.Relay(library, song));
        while (!job.IsCompleted)
        {
            yield return null;
        }

        var problem = job.IsCompletedSuccessfully ? job.Result : "it could not be laid";
        if (problem != null)
        {
            Log.Error($"ERROR: the chart of song {Id(idLevel)} cannot be laid again: {problem}");
            RefusalReason = problem;
            ShowError(DownloadProblem.ChartRefused, Song);
            yield break;
        }

        DownloadFromMySongs();
    }

    /// <summary>The loading cover's cancel button: the download stops and the menu comes back, as Home does.</summary>
    public void ButtonCancel()
    {
        AUDIOMANAGER.ins.ClipClick();
        songRoutine?.Stop();
        themeRoutine?.Stop();
        Log.Info($"download of song {Id(idLevel)} cancelled");
        ButtonHome();
    }

    public void ButtonHome()
    {
        ErrorNetwork?.SetActive(false);
        spinnerLoading?.SetActive(true);
        MENUGAME?.SetActive(true);
        MENUGAMEMANAGER.instance.CheckAudoShowRate();
        LevelManager.instance.ABBackHome();
    }

    /// <summary>
    /// A track that cannot be built (a chart no run can finish) puts up the error panel with the
    /// reason; for a player's own song its retry lays the chart again from the song's audio.
    /// </summary>
    public void ShowBuildFailed(int idLevel, string why)
    {
        this.idLevel = idLevel;
        RefusalReason = why;
        ShowError(DownloadProblem.ChartRefused, Song);
    }

    /// <summary>Fills the results screen's promotion panel each time it opens.</summary>
    public void ShowNative() => Promotion.ShowNative();

    /// <summary>Start-up: the menu music, then the promotion's chain of downloads.</summary>
    public void DownLoadDataMyGame()
    {
        PlayMusicMain();
        Promotion.Fetch();
    }

    /// <summary>Why the last chart was refused, as the error panel tells it.</summary>
    public string? RefusalReason { get; private set; }

    /// <summary>The error panel's title and text for a problem with a song's or a theme's file.</summary>
    public static (string Title, string Body) ErrorText(DownloadProblem problem, string what) => ErrorText(problem, what, null, mine: false);

    /// <summary>
    /// The same, with the chart check's <paramref name="reason"/> for a refused chart; <paramref name="mine"/>
    /// for a player's own song, which is never fetched from anywhere and never removed.
    /// </summary>
    public static (string Title, string Body) ErrorText(DownloadProblem problem, string what, string? reason, bool mine) => problem switch
    {
        DownloadProblem.ChartRefused when mine => ("CHART CANNOT BE PLAYED", Sentence(reason) + "\nRetry lays its chart again from its audio."),
        DownloadProblem.ChartRefused => ("CHART CANNOT BE PLAYED", Sentence(reason)),
        DownloadProblem.Damaged when mine => ("SONG FILE DAMAGED", $"The {what}'s audio file cannot be read.\nAdd the {what} again or remove it."),
        DownloadProblem.ServerRefused => ("SERVER REFUSED", $"The server could not send the {what}.\nPlease try again in a while."),
        DownloadProblem.Damaged => ($"{what.ToUpperInvariant()} FILE DAMAGED", $"The {what} file was damaged and is removed.\nTry again to fetch it anew."),
        DownloadProblem.NoSpace => ("NO SPACE LEFT", $"The disk is full: the {what} cannot be kept.\nFree some space and try again."),
        DownloadProblem.Missing => ($"{what.ToUpperInvariant()} FILE MISSING", $"The {what}'s audio file is gone from its folder.\nAdd the {what} again or remove it."),
        DownloadProblem.CannotSave => ("CANNOT SAVE", $"The {what} could not be written to the disk.\nCheck the game's data folder and try again."),
        _ => ("NO CONNECTION", $"The {what} could not be fetched.\nCheck the connection and try again."),
    };

    /// <summary>A reason as a sentence of its own: capital first, full stop last.</summary>
    private static string Sentence(string? reason)
    {
        var text = string.IsNullOrWhiteSpace(reason) ? "its chart is damaged" : reason.Trim();
        return char.ToUpperInvariant(text[0]) + text[1..] + (text.EndsWith('.') ? string.Empty : ".");
    }

    protected override void Awake()
    {
        Managers.Register(this);

        // Writes into the cache that a kill cut short leave temporaries; they are never finished later.
        var removed = Packs.RemoveLeftovers();
        if (removed > 0)
        {
            Log.Info($"removed {Id(removed)} unfinished download(s) from the cache");
        }

        var config = Engine.GetService<GameConfig>();
        if (config != null)
        {
            urlAB = GameConfig.WithSlash(config.ContentUrl);
        }
    }

    private const string Song = "song";

    /// <summary>The share of the packs' progress that the song's audio takes; the theme's is the rest.</summary>
    private const float SongShare = 0.6f;
    private const string Theme = "theme";

    private static string Id(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The host's web client, or the program's shared one.</summary>
    internal WebRequestClient Client => Engine.GetService<WebRequestClient>() ?? WebRequestClient.Shared;

    /// <summary>The packs as the host has them now: its content server, its data folder, its web client.</summary>
    private PackDownloader Packs => new(urlAB, CacheFolder, Client, Log);

    private void SetText(string text)
    {
        if (txtLoading != null)
        {
            txtLoading.Text = text;
        }
    }

    /// <summary>
    /// Downloads one pack with its progress text, has it kept and its asset taken, and hands the
    /// asset on; a failure of any kind ends on the error panel. The request is released however the
    /// routine ends, stopped included.
    /// </summary>
    private IEnumerator Download<T>(PackDownloader packs, string name, string progressTail, string what, float progressFrom, Func<WebRequest, (T? Asset, DownloadProblem Problem)> keep, Action<T> done)
        where T : class
    {
        downloadDataProgress = 0;
        SetText("LOADING: 0%");
        BUTTONCANCEL?.SetActive(true);
        var cancelShown = true;
        var request = packs.Fetch(name);
        try
        {
            while (true)
            {
                downloadDataProgress = PackDownloader.Percent(request.Progress);
                PackProgress = progressFrom + ((progressFrom > 0f ? 1f - SongShare : SongShare) * downloadDataProgress / 100f);
                if (request.IsDone)
                {
                    break;
                }

                SetText("DOWNLOADING: " + Id(downloadDataProgress) + "%" + progressTail);
                yield return null;
            }

            BUTTONCANCEL?.SetActive(false);
            cancelShown = false;
            var (asset, problem) = keep(request);
            if (asset == null)
            {
                yield return Failed(request, problem, what);
                yield break;
            }

            request.Release();
            done(asset);
        }
        finally
        {
            request.Release();

            // Stopped while the download ran; once it has ended, the theme's download may own the button.
            if (cancelShown)
            {
                BUTTONCANCEL?.SetActive(false);
            }
        }
    }

    private IEnumerator Failed(WebRequest? request, DownloadProblem problem, string what)
    {
        // One line that says what failed and why, for whoever reads the log.
        Log.Error("ERROR: " + PackDownloader.Cause(request, what));

        yield return Wait.Seconds(1.5f);
        ShowError(problem, what);
        request?.Release();
    }

    private void ShowError(DownloadProblem problem, string what)
    {
        LastProblem = problem;
        var (title, body) = ErrorText(problem, what, RefusalReason, mine: what == Song && MYSONGS.IsMySong(idLevel));
        LabelText.Set(txtErrorTitle, title);
        LabelText.Set(txtErrorBody, body);
        ErrorNetwork?.SetActive(true);
        spinnerLoading?.SetActive(false);
        SetText("DOWNLOAD ERROR");
    }

    /// <summary>A theme's pictures as the level builder takes them: textures made by the game's loader.</summary>
    private SpriteCollection? Sprites(PackedSpriteCollection? packed) => packed == null ? null : GameAssets.Of(Engine).Loader.FromPacked(packed);

    private (SpriteCollection? Asset, DownloadProblem Problem) Sprites((PackedSpriteCollection? Sprites, DownloadProblem Problem) kept) => (Sprites(kept.Sprites), kept.Problem);
}

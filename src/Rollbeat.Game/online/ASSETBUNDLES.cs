/*
 * Brings a level's song and then its theme to hand before the track is spawned. LevelClick stores
 * the level and picks the source; the song goes to MUSICMANAGER, and only then does
 * CheckAndDownloadBackGround look for the theme and call SpawnLevel. Packs are looked up in the
 * cache folder first and fetched through Download otherwise, with TakeClip and TakeTheme turning a
 * pack file into an asset. Failures in these routines run through Failed, which shows the panel
 * whose retry starts again from the stored level.
 */
using System.Collections;
using System.Globalization;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Packs;
using Rollbeat.Engine.Platform;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Storage;
using Rollbeat.Engine.Ui;
using Rollbeat.Engine.Web;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Menus;

namespace Rollbeat.Game.Online;

/// <summary>
/// Gets what a run needs from outside the game's resources: the song's audio and the selected theme,
/// from the cache or, once per installation, from the content server; a failure puts up the error
/// panel with retry and home. Also picks the menu music. The promotion panel's part is in its own file.
/// </summary>
public sealed partial class ASSETBUNDLES : Component
{
    public static ASSETBUNDLES? instance;

    public GameObject? MENUGAME;
    public GameObject? ErrorNetwork;
    public Label? txtLoading;
    /// <summary>
    /// Set by LevelClick and read again by routines that finish frames later, and by RetryButton,
    /// so it must keep its value until the level is spawned.
    /// </summary>
    public int idLevel;
    public string PathBG = string.Empty;
    public int downloadDataProgress;
    public string urlAB = "http://127.0.0.1:8080/";
    public readonly string nameAB_Song = "song_";
    public readonly string nameAB_BG = "bg_";

    /// <summary>
    /// Handles of the latest song and theme routines, kept so that RetryButton can stop both before
    /// starting anew.
    /// </summary>
    private Routine? songRoutine;
    private Routine? themeRoutine;

    /// <summary>The folder the downloaded packs are kept in.</summary>
    public string CacheFolder => Engine.GetService<AppSystem>()?.PersistentDataPath ?? Path.GetTempPath();

    public void LevelClick(int idLevel)
    {
        this.idLevel = idLevel;
        // Levels below 4 load their song from the game's own resources; from 4 on it is a pack, so
        // level 3 loads "Music/song_3" while level 7 looks for "song_7" in the cache and then on
        // the server.
        if (idLevel < 4)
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
        MUSICMANAGER.instance?.LoadMusicPlay(clip);
        SetText("LOADING...");
        themeRoutine = StartRoutine(CheckAndDownloadBackGround());
    }

    public IEnumerator DownloadFromServer()
    {
        var name = nameAB_Song + Id(idLevel);
        var savePathLevel = CachePath(name);
        if (File.Exists(savePathLevel))
        {
            var cached = TakeClip(savePathLevel, name);
            // TakeClip has already deleted a cached pack that gave no clip, so a retry finds no
            // file and downloads it afresh.
            if (cached == null)
            {
                yield return Failed(null);
                yield break;
            }

            MUSICMANAGER.instance?.LoadMusicPlay(cached);
            SetText("LOADING...");
            themeRoutine = StartRoutine(CheckAndDownloadBackGround());
            yield break;
        }

        yield return Download(name, savePathLevel, " (JUST THE FIRST TIME)", path => TakeClip(path, name), clip =>
        {
            MUSICMANAGER.instance?.LoadMusicPlay(clip);
            SetText("DOWNLOAD DONE");
            themeRoutine = StartRoutine(CheckAndDownloadBackGround());
        });
    }

    public IEnumerator CheckAndDownloadBackGround()
    {
        // Theme 1 needs no pack: the level is spawned with a null collection. It is also the
        // fallback when there is no DATAMANAGER.
        var id = DATAMANAGER.instance?.GetTheme_Selected() ?? 1;
        if (id == 1)
        {
            SPAWNLEVEL.instance?.SpawnLevel(idLevel, null);
            yield break;
        }

        var name = nameAB_BG + Id(id);
        PathBG = CachePath(name);
        if (File.Exists(PathBG))
        {
            var cached = TakeTheme(PathBG, name);
            if (cached == null)
            {
                yield return Failed(null);
                yield break;
            }

            SPAWNLEVEL.instance?.SpawnLevel(idLevel, cached);
            yield break;
        }

        yield return Download(name, PathBG, string.Empty, path => TakeTheme(path, name), collection => SPAWNLEVEL.instance?.SpawnLevel(idLevel, collection));
    }

    /// <summary>The menu music: the audio of the song last built for play, if it is at hand.</summary>
    public void PlayMusicMain()
    {
        var n = DATAMANAGER.instance?.GetLevel_Selected() ?? 1;
        // The menu never starts a download: a song pack that is not in the cache leaves the music
        // as it is.
        if (n >= 4)
        {
            var name = nameAB_Song + Id(n);
            var path = CachePath(name);
            if (File.Exists(path))
            {
                // A pack that fails here is left in place; the next attempt to play that level is
                // what removes it.
                var clip = TakeClip(path, name, removeBroken: false);
                if (clip != null)
                {
                    MUSICMANAGER.instance?.PlayMusicMain(clip);
                }
            }

            return;
        }

        MUSICMANAGER.instance?.PlayMusicMain(GameAssets.Of(Engine).LoadClip("Music/" + nameAB_Song + Id(n)));
    }

    public void RetryButton()
    {
        ErrorNetwork?.SetActive(false);
        // Both routines are stopped first, so that an attempt still running cannot load music or
        // spawn the level alongside the new one.
        songRoutine?.Stop();
        themeRoutine?.Stop();
        songRoutine = StartRoutine(DownloadFromServer());
    }

    public void ButtonHome()
    {
        ErrorNetwork?.SetActive(false);
        MENUGAME?.SetActive(true);
        MENUGAMEMANAGER.instance?.CheckAudoShowRate();
        LevelManager.instance?.ABBackHome();
    }

    /// <summary>A track that cannot be built (a broken chart) puts up the same panel as a failed download.</summary>
    public void ShowBuildFailed()
    {
        Log.Error("ERROR");
        ErrorNetwork?.SetActive(true);
        SetText("DOWNLOAD ERROR");
    }

    protected override void Awake()
    {
        if (Instances.IsEmpty(instance, this))
        {
            instance = this;
        }

        var config = Engine.GetService<GameConfig>();
        if (config != null)
        {
            // Download appends the pack name straight to this address, so it has to end with a
            // slash.
            urlAB = GameConfig.WithSlash(config.ContentUrl);
            ConfigurePromotion(config);
        }
    }

    private static string Id(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Truncates rather than rounds, so 0.999 shows as 99 and 100 appears only at full progress;
    /// values outside 0 to 1 are clamped first.
    /// </summary>
    private static int Percent(float progress) => (int)MathF.Truncate(Math.Clamp(progress, 0f, 1f) * 100f);

    private WebRequestClient Client => Engine.GetService<WebRequestClient>() ?? WebRequestClient.Shared;

    private string CachePath(string name) => Path.Combine(CacheFolder, name);

    private void SetText(string text)
    {
        if (txtLoading != null)
        {
            txtLoading.Text = text;
        }
    }

    /// <summary>
    /// Downloads one pack with its progress text, keeps it in the cache only whole, takes its asset
    /// and hands it on; a failure of any kind ends on the error panel. The request is released
    /// however the routine ends, stopped included.
    /// </summary>
    private IEnumerator Download<T>(string name, string path, string progressTail, Func<string, T?> take, Action<T> done)
        where T : class
    {
        downloadDataProgress = 0;
        SetText("LOADING: 0%");
        var request = Client.Get(urlAB + name);
        try
        {
            while (true)
            {
                // Progress is read before the completion test, so the field holds the final figure
                // when the loop ends, and a request that is already done costs no extra frame.
                downloadDataProgress = Percent(request.Progress);
                if (request.IsDone)
                {
                    break;
                }

                SetText("DOWNLOADING: " + Id(downloadDataProgress) + "%" + progressTail);
                yield return null;
            }

            // A network error, an HTTP error, a missing body, a failed cache write and an unusable
            // pack all become null here, so one branch handles them all.
            var asset = request.IsNetworkError || request.IsHttpError || request.Bytes == null ? null : Store(path, request.Bytes, take);
            if (asset == null)
            {
                yield return Failed(request);
                yield break;
            }

            // The request is let go before the asset is handed on, since done may start the next
            // routine. The finally block releases it again, so Release has to tolerate repeated
            // calls.
            request.Release();
            done(asset);
        }
        finally
        {
            request.Release();
        }
    }

    /// <summary>
    /// Takes null when a cached file was at fault and there is no request to report or release. The
    /// log line is written at once, but the panel appears only after 1.5 seconds.
    /// </summary>
    private IEnumerator Failed(WebRequest? request)
    {
        Log.Error("ERROR");
        if (request?.Error is { Length: > 0 } why)
        {
            Log.Info($"download of {request.Url} failed: {why}");
        }

        yield return Wait.Seconds(1.5f);
        ErrorNetwork?.SetActive(true);
        SetText("DOWNLOAD ERROR");
        request?.Release();
    }

    /// <summary>
    /// Puts a downloaded pack into the cache only whole (written aside, flushed, renamed), then takes
    /// its asset; a pack that cannot give its asset is removed again, so it is never found later.
    /// </summary>
    private T? Store<T>(string path, byte[] body, Func<string, T?> take)
        where T : class
    {
        try
        {
            // The pack is written before it is opened because take works from a path; if writing
            // fails, take is not called.
            SafeFile.WriteAllBytes(path, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot keep {Path.GetFileName(path)} in the cache: {e.Message}");
            return null;
        }

        return take(path);
    }

    private AudioClip? TakeClip(string path, string name, bool removeBroken = true)
    {
        try
        {
            // The pack is disposed on leaving the try block, before Remove runs below, so the file
            // is no longer held open by it when it is deleted.
            using var pack = ContentPack.Open(path);
            var clip = AudioDecoder.Decode(name + ".ogg", pack.TakeEntryBytes(name + ".ogg"), Log);
            if (clip != null)
            {
                return clip;
            }

            Log.Error($"the clip of {name} cannot be played");
        }
        catch (ContentPackException e)
        {
            Log.Error($"{name} is not a usable song pack: {e.Message}");
        }
        catch (IOException e)
        {
            Log.Error($"{name} cannot be read: {e.Message}");
        }

        // An undecodable clip, a bad pack and a read error all fall through to this point, so they
        // share the same clean-up and null result.
        if (removeBroken)
        {
            Remove(path);
        }

        return null;
    }

    private SpriteCollection? TakeTheme(string path, string name)
    {
        try
        {
            using var pack = ContentPack.Open(path);
            var packed = pack.TakeSpriteCollection(name);
            // The sprites are built while the pack is still open, and inside the try, so a pack or
            // read error raised here also discards the file.
            return GameAssets.Of(Engine).Loader.FromPacked(packed);
        }
        catch (ContentPackException e)
        {
            Log.Error($"{name} is not a usable theme pack: {e.Message}");
        }
        catch (IOException e)
        {
            Log.Error($"{name} cannot be read: {e.Message}");
        }

        Remove(path);
        return null;
    }

    private void Remove(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed delete is only logged, so the caller still returns null, but the broken
            // file stays and will be found again next time.
            Log.Error($"cannot remove the broken {Path.GetFileName(path)}: {e.Message}");
        }
    }
}

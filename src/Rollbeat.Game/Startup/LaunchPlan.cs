using Rollbeat.Engine.Core;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Pause;
using Rollbeat.Game.SongList;

namespace Rollbeat.Game.Startup;

/// <summary>
/// What the program was asked to do at start: play a song the way a click on its row does (the menu
/// first, its pack downloaded if needed), let autoplay drive the run, and say when to quit once the
/// results have slid in. It lives on an object of its own in the main scene.
/// </summary>
public sealed class LaunchPlan : Component
{
    /// <summary>Song to start from the menu, or 0 for none.</summary>
    public int PlaySong { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>With autoplay: through the pointer, the keys or the gamepad.</summary>
    public AutoplayMode AutoplayMode { get; set; }

    public bool QuitAfterResults { get; set; }

    /// <summary>With autoplay: a note to miss on purpose (-1 for none).</summary>
    public int MissNote { get; set; } = -1;

    /// <summary>Quit once the run's song has played this many seconds (0: no such limit).</summary>
    public double QuitAfterSongSeconds { get; set; }

    /// <summary>Seconds the win panel stays before autoplay closes it.</summary>
    public float WinPanelSeconds { get; set; } = 1.5f;

    /// <summary>True once the results are in and the plan asked to quit; the program reads it.</summary>
    public bool ShouldQuit { get; private set; }

    /// <summary>Why the plan gave up, if it did (no such song, a failed download); logged once.</summary>
    public string? Problem { get; private set; }

    private bool clicked;
    private double winSince = -1;

    protected override void Update()
    {
        var list = Managers.Find<LevelManager>();
        if (PlaySong > 0 && !clicked && list is { RowsAll.Count: > 0 } && Managers.Find<LoadDataOpenGame>() is null)
        {
            clicked = true;
            var row = list.RowsAll.Find(r => r.idLevel == PlaySong) ?? MySongs.MYSONGS.instance.RowsMy.Find(r => r.idLevel == PlaySong);
            if (row == null)
            {
                Fail($"there is no song {PlaySong}");
                return;
            }

            if (row.iDataLockLevel == 1)
            {
                row.LevelClick();
            }
            else
            {
                // A quick way in for authors: a locked song is played for this run only, as if it
                // were open; nothing is paid and no unlock is saved.
                Log.Info($"launch: song {PlaySong} is locked; playing it for this run only");
                AUDIOMANAGER.ins.ClipPlay();
                list.LevelClickPlay(row);
            }

            if (Autoplay)
            {
                GameObject.Scene.CreateObject("Autoplay").AddComponent(new AutoplayDriver { MissNote = MissNote, Mode = AutoplayMode });

                // No player is at the window: another window opened over it must not pause the run.
                if (Managers.Find<PAUSEMANAGER>() is { } pause)
                {
                    pause.isPauseOnFocusLoss = false;
                }
            }
        }

        if (!clicked || Problem != null)
        {
            return;
        }

        if (Online.ASSETBUNDLES.instance.ErrorNetwork is { ActiveSelf: true })
        {
            Fail(SPAWNLEVEL.instance.LastRefusal is { } refused ? "the song's chart cannot be played: " + refused : "the song could not be downloaded");
            return;
        }

        var gm = Managers.Find<GAMEPLAYMANAGER>();
        if (Autoplay && gm?.REWARDWIN is { ActiveSelf: true })
        {
            if (winSince < 0)
            {
                winSince = Time.Now;
            }
            else if (Time.Now - winSince >= WinPanelSeconds)
            {
                winSince = -1;
                gm.Button_OffRewardWin_Click();
            }
        }

        // Autoplay watches no videos: once the offer lets it, it declines, the planned miss included.
        if (Autoplay && gm?.CONTINUES is { ActiveSelf: true } && gm.ButtonNotNow is { ActiveSelf: true })
        {
            gm.ButtonNotNow_Click();
        }

        // A run that ends before its planned seconds (a miss, a stall that costs a note) ends the
        // plan too: nothing more would play.
        if ((QuitAfterResults || QuitAfterSongSeconds > 0) && Managers.Find<EndGameManager>() is { IsShown: true })
        {
            ShouldQuit = true;
        }

        if (QuitAfterSongSeconds > 0 && Managers.Find<PlayerController>() is { isRun: true } && Managers.Find<MUSICMANAGER>() is { } music && music.PlayedTime >= QuitAfterSongSeconds)
        {
            ShouldQuit = true;
        }
    }

    private void Fail(string why)
    {
        Problem = why;
        Log.Error("launch: " + why);
        if (QuitAfterResults || QuitAfterSongSeconds > 0)
        {
            ShouldQuit = true;
        }
    }
}

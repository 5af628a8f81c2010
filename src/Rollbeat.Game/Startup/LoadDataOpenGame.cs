using System.Collections;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Tweens;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Startup;

/// <summary>
/// The main scene's loading cover: switches the long-lived managers on in a fixed order with short
/// pauses, then fades itself away and removes this component.
/// </summary>
public sealed class LoadDataOpenGame : Component
{
    public static LoadDataOpenGame instance => Managers.Require<LoadDataOpenGame>();

    public GameObject? DATA;
    public GameObject? MUSIC;
    public GameObject? SFX;
    public GameObject? ADS;
    public GameObject? AB;
    public GameObject? GAME;

    /// <summary>The main menu component itself (not its object), disabled until step 5.</summary>
    public Component? MENU;

    /// <summary>The step the sequence is at, 0 to 6, for tests and the frame-time overlay.</summary>
    public int Step { get; private set; }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    protected override void Start() => StartRoutine(Sequence());

    private IEnumerator Sequence()
    {
        Step = 0;
        GAME?.SetActive(true);
        DATA?.SetActive(true);
        DATAMANAGER.getJsonDataLevel();
        DATAMANAGER.getJsonDataTheme();
        yield return Wait.Seconds(0.1f);

        Step = 1;
        ADS?.SetActive(true);
        yield return Wait.Seconds(0.1f);

        Step = 2;
        yield return Wait.Seconds(0.1f);

        Step = 3;
        SFX?.SetActive(true);
        yield return Wait.Seconds(0.1f);

        Step = 4;
        MUSIC?.SetActive(true);
        AB?.SetActive(true);
        Online.ASSETBUNDLES.instance.DownLoadDataMyGame();
        yield return Wait.Seconds(1.0f);

        Step = 5;
        if (MENU != null)
        {
            MENU.Enabled = true;
        }

        SongList.LevelManager.instance.LoadDataLevels();
        MySongs.MYSONGS.instance.LoadMySongs();

        yield return Wait.Seconds(0.1f);

        Step = 6;
        var cover = GameObject.GetComponent<IColorTarget>();
        if (cover == null)
        {
            Finish();
            yield break;
        }

        Engine.Tweens.To(() => cover.Color, c => cover.Color = c, cover.Color with { A = 0f }, 0.5f, cover).OnComplete(Finish);
    }

    private void Finish()
    {
        var self = instance ?? this;
        var cover = self.GameObject;
        self.DestroySelf();
        cover.SetActive(false);
    }
}

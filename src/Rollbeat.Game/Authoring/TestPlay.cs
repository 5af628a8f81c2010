using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Scenes;
using Rollbeat.Game.Startup;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// A test-play of the chart being recorded, in the game's own gameplay scene: the managers a run
/// needs are switched on at once (no start-up sequence, no menu: the loading cover stays until the
/// track stands), the track is built from the chart in memory from the recorder's time on, with the
/// song from a short lead-in before it, played by hand or by autoplay, and the recorder comes back
/// with the outcome when the results are in (autoplay), when the player goes home from them, or at
/// Escape.
/// </summary>
public sealed class TestPlay : Component
{
    /// <summary>Seconds autoplay's results stay before the recorder comes back.</summary>
    public const float ResultsSeconds = 1.5f;

    public TestPlayRequest? Request;

    private Phase phase;
    private bool cleared;
    private int lostAt = -1;
    private double since = -1;
    private bool resultsSeen;
    private int score;
    private int stars;

    private enum Phase
    {
        StartingUp,
        Building,
        Playing,
        Done,
    }

    /// <summary>Leaves the authoring scene for a test-play of <paramref name="request"/> in the gameplay scene.</summary>
    public static void Begin(GameEngine engine, TestPlayRequest request)
    {
        AuthoringSession.Of(engine).PendingTestPlay = request;
        InstallHook(engine);
        Managers.Clear(engine);
        engine.LoadScene(SceneNames.Gameplay);
    }

    /// <summary>Puts a test-play into the gameplay scene whenever one was asked for; installed once per engine.</summary>
    public static void InstallHook(GameEngine engine)
    {
        var session = AuthoringSession.Of(engine);
        if (session.HookInstalled)
        {
            return;
        }

        session.HookInstalled = true;
        engine.SceneLoaded += scene =>
        {
            if (scene.Name != SceneNames.Gameplay || session.PendingTestPlay is not { } request)
            {
                return;
            }

            session.PendingTestPlay = null;
            engine.SetService(new ChartOverride { idLevel = request.IdLevel, Json = request.ChartJson });
            QuickStart(scene);
            scene.CreateObject("TestPlay").AddComponent(new TestPlay { Request = request });
        };
    }

    /// <summary>
    /// The start-up a run needs and nothing else: the managers switched on in their order at once, the
    /// song list, the menu and the downloads left out, the loading cover kept up over the build.
    /// </summary>
    private static void QuickStart(Scene scene)
    {
        var sequence = scene.FindAll<LoadDataOpenGame>().FirstOrDefault();
        if (sequence == null)
        {
            return;
        }

        sequence.DestroySelf();
        sequence.GAME?.SetActive(true);
        sequence.DATA?.SetActive(true);
        DATAMANAGER.getJsonDataLevel();
        DATAMANAGER.getJsonDataTheme();
        sequence.ADS?.SetActive(true);
        sequence.SFX?.SetActive(true);
        sequence.MUSIC?.SetActive(true);
        sequence.AB?.SetActive(true);
    }

    protected override void Start()
    {
        var canvas = GameObject.Scene.CreateObject("TestPlayBanner", Transform);
        canvas.AddComponent(new Canvas { SortOrder = 90 });
        // One low line under everything the run and its results show: it covers none of their buttons.
        var strip = GameObject.Scene.CreateObject("strip", canvas.Transform);
        strip.AddComponent(new Widget()).Place(new Vector2(0.5f, 0f), new Vector2(0, 26), new Vector2(1040, 40));
        var from = Request is { Chart.StartSeconds: > 0 } r ? " FROM " + ChartVerdict.Clock(r.Chart.StartSeconds + TestPlayChart.LeadIn) : string.Empty;
        strip.AddComponent(new Label
        {
            Text = (Request?.Autoplay == true ? "AUTOPLAY TEST" : "TEST-PLAY") + from + " · ESC BACK TO THE RECORDER",
            FontSize = 26,
            Font = FontKind.Display,
            Color = new Color(1f, 0.82f, 0.36f),
            RaycastTarget = false,
        });
    }

    protected override void Update()
    {
        var request = Request;
        if (request == null || phase == Phase.Done)
        {
            return;
        }

        if (Engine.Input.IsKeyPressed(AuthoringKeys.Back))
        {
            Return(left: true);
            return;
        }

        if (phase == Phase.StartingUp)
        {
            if (Managers.Find<LoadDataOpenGame>() is null && QuickPlay.Start(Engine, request.IdLevel, request.Clip))
            {
                phase = Phase.Building;
                if (Managers.Find<MUSICMANAGER>() is { } music)
                {
                    music.startAt = request.Chart.StartSeconds;
                }
            }

            return;
        }

        if (phase == Phase.Building)
        {
            if (Managers.Find<SPAWNLEVEL>() is { IsBuilding: false })
            {
                phase = Phase.Playing;
                LiftCover();
                if (request.Autoplay)
                {
                    GameObject.Scene.CreateObject("Autoplay").AddComponent<AutoplayDriver>();
                }
            }

            return;
        }

        Watch(request);
    }

    private void Watch(TestPlayRequest request)
    {
        var gm = Managers.Find<GAMEPLAYMANAGER>();
        if (gm == null)
        {
            return;
        }

        // The run's numbers are kept as they come: going home from the results resets them.
        score = Math.Max(score, gm.iScore);
        stars = Math.Max(stars, gm.iStar);
        if (gm.REWARDWIN is { ActiveSelf: true })
        {
            cleared = true;
            if (request.Autoplay && Wait(1f))
            {
                gm.Button_OffRewardWin_Click();
            }
        }
        else if (gm.CONTINUES is { ActiveSelf: true })
        {
            if (lostAt < 0 && Managers.Find<PlayerController>() is { } ball)
            {
                lostAt = ball.idNoting - 1;
            }

            if (request.Autoplay && gm.ButtonNotNow is { ActiveSelf: true })
            {
                gm.ButtonNotNow_Click();
            }
        }

        var end = Managers.Find<EndGameManager>();
        if (end is { IsShown: true })
        {
            resultsSeen = true;
            if (request.Autoplay && Wait(ResultsSeconds))
            {
                Return(left: false);
            }
        }
        else if (resultsSeen && SPAWNLEVEL.instance.MapSpawn is null)
        {
            // Home from the results: back to the recorder rather than the song list.
            Return(left: false);
        }
    }

    /// <summary>The cover kept over the build fades once the track stands.</summary>
    private void LiftCover()
    {
        if (GameObject.Scene.Find("LoadingCanvas/LoadDataOpenGame") is not { } cover || cover.GetComponent<Image>() is not { } image)
        {
            return;
        }

        Engine.Tweens.To(() => image.Color, c => image.Color = c, image.Color with { A = 0f }, 0.25f, image).OnComplete(() => cover.SetActive(false));
    }

    /// <summary>True once <paramref name="seconds"/> have passed since the first call of a wait.</summary>
    private bool Wait(float seconds)
    {
        if (since < 0)
        {
            since = Time.Now;
            return false;
        }

        if (Time.Now - since < seconds)
        {
            return false;
        }

        since = -1;
        return true;
    }

    private void Return(bool left)
    {
        phase = Phase.Done;
        var session = AuthoringSession.Of(Engine);
        var chart = Request!.Chart;
        var lost = cleared || lostAt < 0 ? -1 : chart.ChartIndex(lostAt);
        session.LastTestPlay = new TestPlayOutcome(Request.Autoplay, cleared, lost, score, stars, left && !cleared && lostAt < 0, chart.StartSeconds);
        Engine.SetService(new ChartOverride());

        // Autoplay steers through the pointer: its hold ends here, so the author's first click is a click.
        Engine.Input.FeedPointerUp(Engine.Input.PointerPosition);
        Managers.Clear(Engine);
        Engine.LoadScene(SceneNames.Authoring);
    }
}

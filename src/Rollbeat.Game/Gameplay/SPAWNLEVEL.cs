using System.Collections;
using System.Globalization;
using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Routines;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// Turns the chosen song's chart into a track: notes from the scene's templates, spread over the
/// frames of a fixed build time, later notes parked 5000 units farther and hidden, the win marker
/// beyond the last record.
/// </summary>
public sealed class SPAWNLEVEL : Component
{
    public const float ParkingOffset = TrackRules.ParkingOffset;

    /// <summary>
    /// Game seconds a whole track takes to build, as long as the loading cover takes to come up: a
    /// note a frame made a long chart wait seconds, and longer the lower the frame rate.
    /// </summary>
    public const float BuildSeconds = 0.25f;

    public static SPAWNLEVEL instance => Managers.Require<SPAWNLEVEL>();

    public GameObject? MENUGAME;
    public GameObject? GAMEPLAY;
    public List<GameObject> lstBall_0 = [];
    public List<GameObject> lstBall_1 = [];
    public List<GameObject> lstBall_2 = [];
    public List<GameObject> lstBall_3_0 = [];
    public List<GameObject> lstBall_3_1 = [];
    public List<GameObject> lstBall_3_2 = [];
    public GameObject? WinPrefabs;
    public GameObject? MapSpawn;
    public SpriteCollection? CollectionThemeSelected;

    private Routine? building;

    /// <summary>The track objects of the last build, in track order (the win marker last).</summary>
    public List<Transform> lstNote { get; private set; } = [];

    public List<InfoBall> lstInfoNode { get; private set; } = [];

    public bool IsBuilding => building is { IsRunning: true };

    /// <summary>How much of the build is done, 0..1 (the loading cover's bar follows it).</summary>
    public float BuildProgress { get; private set; }

    public void SpawnLevel(int idLevel, SpriteCollection? collectionThemeSelected)
    {
        CollectionThemeSelected = collectionThemeSelected;
        MapSpawn = GameObject.Scene.CreateObject("Level_" + idLevel.ToString(CultureInfo.InvariantCulture));
        LastRefusal = null;
        building = StartRoutine(timeSpawnLevel(idLevel));
    }

    public IEnumerator timeSpawnLevel(int idLevel)
    {
        var resources = Engine.RequireService<ResourceStore>();
        var chartPath = "LevelMap/level_" + idLevel.ToString(CultureInfo.InvariantCulture);
        // A chart still being recorded is played from memory, a player's song from its folder, every other one from its resource.
        var chartOverride = Engine.GetService<ChartOverride>();
        var chartText = chartOverride?.idLevel == idLevel ? chartOverride.Json : MySongs.MYSONGS.ChartText(idLevel);
        if (chartText == null && !resources.TryLoadText(chartPath, out chartText))
        {
            Fail(idLevel, -1, "it has no chart");
            yield break;
        }

        if (!ChartReader.TryReadLax(chartText, out var records, out var parseError))
        {
            Fail(idLevel, -1, "its chart cannot be read: " + (parseError ?? "it is not JSON"));
            yield break;
        }

        var notes = new List<Transform>();
        var infos = new List<InfoBall>();
        lstNote = notes;
        lstInfoNode = infos;
        var record = SongRecords.Of(idLevel);
        if (record == null)
        {
            Fail(idLevel, -1, "it is not in the song catalogue");
            yield break;
        }

        var speed = record.speed;

        // One check for every chart a run is built from, whatever it came from: one no run can
        // finish is refused with its reason before anything is built.
        if (ChartPlayability.Refusal(records, speed, MUSICMANAGER.instance.SongPlay?.Length ?? 0) is { } refusal)
        {
            Fail(idLevel, -1, refusal, refused: true);
            yield break;
        }

        var data = DATAMANAGER.instance;
        var skin = data.GetBall_Selected();
        var lstMat = LoadSkin(skin);
        var isConvertBall = skin != 1;
        var count = records.Count;
        BuildProgress = 0f;
        var started = Time.Now;
        var due = 1;
        for (var i = 0; i < count; i++)
        {
            var note = records[i];
            var y = (float)(note.TrackY + (i > 2 ? (int)ParkingOffset : 0));
            var kind = (int)note.Kind;
            var colour = (int)note.Color;
            var template = ChooseTemplate(kind, colour, note.IndexOff, out var rotation);
            if (template == null)
            {
                Fail(idLevel, i, $"kind {kind} colour {colour} lane {note.IndexOff} has no template");
                yield break;
            }

            var copy = GameObject.Scene.Instantiate(template, new Vector3((float)note.X, y, (float)note.Z), rotation);
            if (isConvertBall && lstMat != null)
            {
                Reskin(copy, kind, lstMat);
            }

            copy.Transform.SetParent(MapSpawn!.Transform, true);
            copy.Name = i.ToString(CultureInfo.InvariantCulture);
            var info = copy.GetComponent<InfoBall>() ?? copy.AddComponent<InfoBall>();
            notes.Add(copy.Transform);
            infos.Add(info);
            info.GetDataBall((float)note.XPosCheck, kind, colour, note.IsMove, note.IndexOff, y);
            if (note.IsMove == 1)
            {
                info.GetSpeedMove(speed);
            }

            if (i == count - 1 && WinPrefabs != null)
            {
                var wy = (float)note.Y + TrackRules.WinBuildOffset;
                var win = GameObject.Scene.Instantiate(WinPrefabs, new Vector3(0, wy, -200), new Vector3(-90, 0, 0));
                win.Transform.SetParent(MapSpawn.Transform, true);
                win.Name = i.ToString(CultureInfo.InvariantCulture);
                var winInfo = win.GetComponent<InfoBall>() ?? win.AddComponent<InfoBall>();
                notes.Add(win.Transform);
                infos.Add(winInfo);
                winInfo.GetDataBall(0, (int)NoteKind.WinMarker, 0, 0, 0, wy);
            }

            BuildProgress = (i + 1) / (float)count;
            if (i + 1 < due)
            {
                continue;
            }

            // Each frame builds its share of the build time, at least one note, so no frame stalls.
            yield return null;
            due = Math.Max(i + 2, (int)Math.Ceiling(count * (Time.Now - started) / BuildSeconds));
        }

        BuildProgress = 1f;

        SongStartMarks.Mark(Engine, "track built");
        for (var k = 3; k < notes.Count; k++)
        {
            notes[k].GameObject.SetActive(false);
        }

        GAMEPLAY?.SetActive(true);
        BgConvert.instance.LoadBG(CollectionThemeSelected);
        SongStartMarks.Mark(Engine, "gameplay shown");
        yield return Wait.Seconds(0.1f);
        PlayerController.instance.GetDataPlay(notes, infos, speed);
        SongStartMarks.Mark(Engine, "ball placed");
        yield return Wait.Seconds(0.1f);
        GAMEPLAYMANAGER.instance.LoadGamePlay(idLevel, notes.Count);
        SongStartMarks.Mark(Engine, "run opened");
        yield return Wait.Seconds(0.1f);
        data.SetLevel_Selected(idLevel);
        MENUGAME?.SetActive(false);
        SongStartMarks.Mark(Engine, "menu hidden");
    }

    /// <summary>Every note back in place for a replay; only the first three shown.</summary>
    public void RestartMap()
    {
        if (MapSpawn == null)
        {
            return;
        }

        var t = MapSpawn.Transform;
        for (var k = 0; k < t.ChildCount; k++)
        {
            var child = t.GetChild(k);
            child.GameObject.GetComponent<InfoBall>()?.ResetPosBall();
            child.GameObject.SetActive(k < 3);
        }
    }

    public void DestroyMap()
    {
        building?.Stop();
        MapSpawn?.Destroy();
        MapSpawn = null;
    }

    protected override void Awake()
    {
        Managers.Register(this);
    }

    private static void Reskin(GameObject copy, int kind, List<Material> lstMat)
    {
        ReadOnlySpan<int> parts = kind switch
        {
            1 => [0],
            2 => [1, 2],
            3 => [0, 1, 2],
            _ => [],
        };
        foreach (var index in parts)
        {
            if (index >= copy.Transform.ChildCount)
            {
                continue;
            }

            var renderer = copy.Transform.GetChild(index).GameObject.GetComponent<MeshRenderer>();
            var name = renderer?.Material?.Name;
            if (renderer == null || name == null || name.Length < 3)
            {
                continue;
            }

            var d = name[2] - '0';
            if (d is >= 1 and <= 3)
            {
                renderer.Material = lstMat[d - 1];
            }
        }
    }

    private GameObject? ChooseTemplate(int kind, int colour, int lane, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        switch (kind)
        {
            case 0:
                rotation = EulerMath.ToQuaternion(new Vector3(-15, 0, 0));
                return At(lstBall_0, colour);
            case 2:
                return At(lstBall_2, colour);
            case 3:
                var lanes = colour switch
                {
                    1 => lstBall_3_1,
                    2 => lstBall_3_2,
                    _ => lstBall_3_0,
                };
                return At(lanes, lane);
            default:
                return At(lstBall_1, colour);
        }
    }

    private static GameObject? At(List<GameObject> list, int index) => index >= 0 && index < list.Count ? list[index] : null;

    private List<Material>? LoadSkin(int skin)
    {
        var assets = GameAssets.Of(Engine);
        var list = new List<Material>(3);
        for (var c = 1; c <= 3; c++)
        {
            var m = assets.LoadMaterial("Balls/" + skin.ToString(CultureInfo.InvariantCulture) + "_" + c.ToString(CultureInfo.InvariantCulture));
            if (m == null)
            {
                return null;
            }

            list.Add(m.Copy());
        }

        return list;
    }

    /// <summary>Why the last build was refused or failed, in a player's words; null after a build that went on.</summary>
    public string? LastRefusal { get; private set; }

    private void Fail(int idLevel, int recordIndex, string why, bool refused = false)
    {
        // A broken chart stops the build and takes back what it made; the player gets a way home.
        var where = recordIndex >= 0 ? $" at record {recordIndex}" : string.Empty;
        Log.Error(refused ? $"ERROR: the chart of song {idLevel} is refused: {why}" : $"ERROR: song {idLevel} cannot be built{where}: {why}");
        LastRefusal = why;
        MapSpawn?.Destroy();
        MapSpawn = null;
        lstNote = [];
        lstInfoNode = [];
        Online.ASSETBUNDLES.instance.ShowBuildFailed(idLevel, why);
    }
}

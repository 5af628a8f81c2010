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

    /// <summary>The track of the last build: its records in track order (the win marker last) and the note objects in view.</summary>
    public NoteTrack lstNote { get; private set; } = NoteTrack.None;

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

        lstNote = NoteTrack.None;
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

        // The records are the track; objects are made only for as many of one template as can be in
        // view at once, and stand for the records in view in turn.
        var templates = new List<(GameObject Template, Quaternion Rotation, int Kind)>();
        var kinds = new int[count + 1];
        for (var i = 0; i < count; i++)
        {
            var note = records[i];
            var template = ChooseTemplate((int)note.Kind, (int)note.Color, note.IndexOff, out var rotation);
            if (template == null)
            {
                Fail(idLevel, i, $"kind {(int)note.Kind} colour {(int)note.Color} lane {note.IndexOff} has no template");
                yield break;
            }

            kinds[i] = TemplateIndex(templates, template, rotation, (int)note.Kind);
        }

        var withWin = count > 0 && WinPrefabs != null;
        if (withWin)
        {
            kinds[count] = TemplateIndex(templates, WinPrefabs!, EulerMath.ToQuaternion(new Vector3(-90, 0, 0)), (int)NoteKind.WinMarker);
        }

        var map = MapSpawn!;
        var track = new NoteTrack(count + (withWin ? 1 : 0), templates.Count, t =>
        {
            var (template, rotation, kind) = templates[t];
            var copy = GameObject.Scene.Instantiate(template, new Vector3(0, -ParkingOffset, 0), rotation);
            if (isConvertBall && lstMat != null)
            {
                Reskin(copy, kind, lstMat);
            }

            copy.Transform.SetParent(map.Transform, true);
            var info = copy.GetComponent<InfoBall>() ?? copy.AddComponent<InfoBall>();
            info.KeepParts();
            copy.SetActive(false);
            return info;
        });
        lstNote = track;
        var inWindow = new int[templates.Count];
        var made = new int[templates.Count];
        for (var i = 0; i < track.Capacity; i++)
        {
            if (i < count)
            {
                var note = records[i];
                var y = (float)(note.TrackY + (i > 2 ? (int)ParkingOffset : 0));
                var isMove = note.IsMove == 1;
                track.Add(new TrackNote((float)note.X, y, (float)note.Z, (int)note.Kind, (int)note.Color, isMove, note.IndexOff, (float)note.XPosCheck, isMove ? speed / TrackRules.SlideSpeedDivisor : 0f, note.TrackY, Time.Now, kinds[i]));
            }
            else
            {
                var wy = (float)records[count - 1].Y + TrackRules.WinBuildOffset;
                track.Add(new TrackNote(0, wy, -200, (int)NoteKind.WinMarker, 0, false, 0, 0, 0f, wy, Time.Now, kinds[i]));
            }

            // As many objects of each template as the most of it among any eight records in a row.
            var t = kinds[i];
            inWindow[t]++;
            if (i >= NoteTrack.Window)
            {
                inWindow[kinds[i - NoteTrack.Window]]--;
            }

            for (; made[t] < inWindow[t]; made[t]++)
            {
                track.Stock(t);
            }

            if (i < TrackRules.NotesAhead)
            {
                track.Show(i);
            }

            BuildProgress = (i + 1) / (float)track.Capacity;
            if (i + 1 < due)
            {
                continue;
            }

            // Each frame builds its share of the build time, at least one record, so no frame stalls.
            yield return null;
            due = Math.Max(i + 2, (int)Math.Ceiling(track.Capacity * (Time.Now - started) / BuildSeconds));
        }

        BuildProgress = 1f;

        SongStartMarks.Mark(Engine, "track built");

        GAMEPLAY?.SetActive(true);
        BgConvert.instance.LoadBG(CollectionThemeSelected);
        SongStartMarks.Mark(Engine, "gameplay shown");
        yield return Wait.Seconds(0.1f);
        PlayerController.instance.GetDataPlay(track, speed);
        SongStartMarks.Mark(Engine, "ball placed");
        yield return Wait.Seconds(0.1f);
        GAMEPLAYMANAGER.instance.LoadGamePlay(idLevel, track.Count);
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

        lstNote.Restart();
    }

    public void DestroyMap()
    {
        building?.Stop();
        lstNote.Close();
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

    private static int TemplateIndex(List<(GameObject Template, Quaternion Rotation, int Kind)> templates, GameObject template, Quaternion rotation, int kind)
    {
        for (var t = 0; t < templates.Count; t++)
        {
            if (ReferenceEquals(templates[t].Template, template) && templates[t].Rotation == rotation && templates[t].Kind == kind)
            {
                return t;
            }
        }

        templates.Add((template, rotation, kind));
        return templates.Count - 1;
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
        lstNote.Close();
        MapSpawn?.Destroy();
        MapSpawn = null;
        lstNote = NoteTrack.None;
        Online.ASSETBUNDLES.instance.ShowBuildFailed(idLevel, why);
    }
}

/*
 * Puts the authoring scene together in one pass and keeps no state between calls. Build takes its
 * services and settings from the engine, makes the recorder, then hands that one recorder to the
 * beat lines, waveform, click sounds, desk, timeline, editor and autosave, which is how they come
 * to share a chart. Renderers that come and go are created up front, switched off, in lists their
 * components hold. Order matters: the recorder gets its templates before it is attached, and the
 * screen is built before the desk and editor join the scene, because building it fills in their
 * labels and images.
 */
using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Resources;
using Rollbeat.Engine.Storage;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Authoring;

/// <summary>
/// The authoring scene: the chart recorder on a track seen from above, its note templates (three
/// colour-change notes, colour tiles and centre tiles, four lane tiles), the song's audio source,
/// beat lines, and the author's desk with its timeline and key help. What it records and where it
/// writes come from the engine's <see cref="AuthoringSettings"/>.
/// </summary>
public static class AuthoringScene
{
    public const float CameraFieldOfView = 16f;

    /// <summary>
    /// Needs a ResourceStore among the engine's services. The AuthoringSettings may be absent: the
    /// scene is still built, with song id 0 and no beat grid.
    /// </summary>
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        Managers.Clear(engine);
        engine.TargetFrameRate = 120;
        if (engine.GetService<IKeyValueStore>() == null)
        {
            // A test-play must not touch a player's progress; the recorder only needs somewhere to put it.
            engine.SetService<IKeyValueStore>(KeyValueStore.OpenInMemory());
        }

        var resources = engine.RequireService<ResourceStore>();
        var assets = GameAssets.Of(engine);
        var settings = engine.GetService<AuthoringSettings>();

        // A text that cannot be loaded becomes an empty string, so the data manager is given no
        // null here.
        scene.CreateObject("DATA").AddComponent(new DATAMANAGER
        {
            AssetData = resources.LoadText("AssetData") ?? string.Empty,
            AssetDataTheme = resources.LoadText("AssetDataTheme") ?? string.Empty,
        });

        var skin = new Material[3];
        var colours = new List<Color>();
        for (var c = 0; c < 3; c++)
        {
            // Looks for Balls/1_1 to Balls/1_3. A missing one is replaced by plain white, so the
            // three slots that the templates index by colour are filled either way.
            skin[c] = assets.LoadMaterial($"Balls/1_{c + 1}") ?? new Material($"m_{c + 1}_1", Color.White);
            // The interface colours are forced opaque, whatever alpha the material carries. The
            // desk and the timeline are given this same list.
            colours.Add(skin[c].Color with { A = 1f });
        }

        var camera = scene.CreateObject("Cam");
        // The track is centred on x 0, so a camera at x 150 shows it left of the middle, where the
        // screen leaves its column open. The notes lie near z 0, some 1800 away and well inside
        // the clip range.
        camera.Transform.Position = new Vector3(150, 0, -1800);
        scene.MainCamera = camera.AddComponent(new Camera { FieldOfView = CameraFieldOfView, NearClip = 50, FarClip = 40000, Background = UiKit.Night });

        var map = scene.CreateObject("MAP");
        var recorderObject = scene.CreateObject("PlayCreate");
        // The ball gets its own copy of the first skin, because the templates use the skin itself
        // and would change colour along with it.
        var ball = Part(scene, recorderObject, "Ball", MeshShape.Sphere, new Vector3(0, 0, -30), new Vector3(48), skin[0].Copy());
        Road(scene, recorderObject);

        var audio = scene.CreateObject("Audio").AddComponent<AudioSource>();
        SongGrid? grid = null;
        if (settings != null)
        {
            grid = SongGrid.For(settings, out var gridProblem);
            // A grid problem is only logged. The scene still opens, and the recorder gets whatever
            // SongGrid.For returned.
            if (gridProblem != null)
            {
                engine.Log.Warning("recorder: the beat grid cannot be used: " + gridProblem);
            }
        }

        var recorder = new PlayCreate
        {
            idCreate = settings?.IdCreate ?? 0,
            MAP = map.Transform,
            Cam = scene.MainCamera,
            mrPlay = ball,
            aSource = audio,
            Settings = settings,
            BeatGrid = grid,
        };
        foreach (var m in skin)
        {
            // Copies again, so that a change to a preview material does not reach the templates
            // that share the skins.
            recorder.lstMatPreview.Add(m.Copy());
        }

        // Fills the recorder's four template lists while it is still unattached, so they are
        // complete however early the component reads them.
        Templates(scene, recorder, skin);
        recorderObject.AddComponent(recorder);

        var lines = scene.CreateObject("GridLines").AddComponent(new GridLines
        {
            Recorder = recorder,
            BeatMaterial = new Material("beat", new Color(0.7f, 0.75f, 1f, 0.16f)),
            BarMaterial = new Material("bar", new Color(0.85f, 0.8f, 1f, 0.42f), null, 0.3f),
        });
        // Forty lines are made once and reused. They get no material here, because the beat and
        // bar materials are held by GridLines.
        for (var i = 0; i < 40; i++)
        {
            var line = scene.CreateObject("Line" + i, lines.Transform, active: false);
            lines.lstLine.Add(line.AddComponent(new MeshRenderer { Shape = MeshShape.Box }));
        }

        var wave = scene.CreateObject("TrackWaveform").AddComponent(new TrackWaveform { Recorder = recorder });
        var waveMaterial = new Material("wave", new Color(0.6f, 0.68f, 1f, 0.8f), null, 0.3f);
        // The 170 bars share one material, so a change to its colour would show on the whole
        // waveform.
        for (var i = 0; i < 170; i++)
        {
            var bar = scene.CreateObject("Bar" + i, wave.Transform, active: false);
            wave.lstBar.Add(bar.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Material = waveMaterial }));
        }

        var clicks = scene.CreateObject("RecorderSounds");
        var sounds = clicks.AddComponent(new RecorderSounds { Recorder = recorder, sfxBar = EditorSounds.Bar(), sfxBeat = EditorSounds.Beat(), sfxHit = EditorSounds.Hit() });
        // The clicks have a source of their own, apart from the one that plays the song.
        sounds.aSource = clicks.AddComponent<AudioSource>();

        var ui = new UiKit(scene, assets);
        var desk = new AuthoringDesk { Recorder = recorder, lstColour = colours, Sounds = sounds };
        var timeline = new ChartTimeline { Recorder = recorder, lstColour = colours, Pixel = assets.LoadUiSprite("pixel") };
        var editor = new ChartEditor { Recorder = recorder, Desk = desk };
        // Desk, timeline and editor refer to each other, so the links are closed after
        // construction. This one has to come before the screen is built, since that step attaches
        // the timeline to its panel.
        timeline.Editor = editor;
        Selection(scene, editor);
        AuthoringScreen.Build(ui, desk, timeline, editor);
        desk.Timeline = timeline;
        desk.Editor = editor;
        // Attached only now, with the labels, images and links set. The timeline is not added here
        // because its panel already carries it.
        recorderObject.AddComponent(desk);
        recorderObject.AddComponent(editor);
        recorderObject.AddComponent(new ChartAutosave { Recorder = recorder, Desk = desk });
    }

    /// <summary>The editor's marks under selected notes and the ghost of the note a click would place.</summary>
    private static void Selection(Scene scene, ChartEditor editor)
    {
        var marks = scene.CreateObject("SelectionMarks");
        var glow = new Material("selected", new Color(1f, 0.82f, 0.36f, 0.55f), null, 0.6f);
        // A fixed pool of 256 marks with one shared glow material; a larger selection would need
        // more renderers than are made here.
        for (var i = 0; i < 256; i++)
        {
            var mark = scene.CreateObject("Mark" + i, marks.Transform, active: false);
            editor.lstMark.Add(mark.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Material = glow }));
        }

        var ghost = scene.CreateObject("Ghost", marks.Transform, active: false);
        editor.Ghost = ghost.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Material = new Material("ghost", new Color(1f, 1f, 1f, 0.22f)) });
    }

    /// <summary>
    /// Position and size are local to the parent, so a part moves with its note or with the
    /// recorder. Glow is on unless a caller turns it off, as the road parts do.
    /// </summary>
    private static MeshRenderer Part(Scene scene, GameObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Material material, bool glow = true)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        return go.AddComponent(new MeshRenderer { Shape = shape, Material = material, Glow = glow });
    }

    /// <summary>The stretch of road that travels with the recorder: its surface, lane guides, neon edges and the line the notes go down on.</summary>
    private static void Road(Scene scene, GameObject recorder)
    {
        // Smaller z is nearer the camera. The road fills z 5 to 7, the guides 3.5 to 4.5 and the
        // now line -3 to -1, so they stack without sharing a depth. The length of 4200 reaches
        // 2100 ahead of and behind the recorder.
        Part(scene, recorder, "Road", MeshShape.Box, new Vector3(0, 0, 6), new Vector3(344, 4200, 2), new Material("road", new Color(0.08f, 0.07f, 0.19f)), glow: false);
        var guide = new Material("guide", new Color(0.75f, 0.8f, 1f, 0.12f));
        for (var lane = 0; lane < 3; lane++)
        {
            // Takes its place from TrackRules.LaneX, as the lane tiles do, so guides and tiles
            // stay in line if the lanes move.
            Part(scene, recorder, "Lane" + lane, MeshShape.Box, new Vector3(TrackRules.LaneX(lane), 0, 4), new Vector3(2, 4200, 1), guide, glow: false);
        }

        Part(scene, recorder, "EdgeL", MeshShape.Box, new Vector3(-174, 0, 4), new Vector3(5, 4200, 2), new Material("edgeL", new Color(0.3f, 0.85f, 1f), null, 0.8f), glow: false);
        Part(scene, recorder, "EdgeR", MeshShape.Box, new Vector3(174, 0, 4), new Vector3(5, 4200, 2), new Material("edgeR", new Color(1f, 0.35f, 0.75f), null, 0.8f), glow: false);
        Part(scene, recorder, "NowLine", MeshShape.Box, new Vector3(0, 0, -2), new Vector3(360, 4, 2), new Material("now", new Color(1f, 1f, 1f, 0.9f), null, 0.9f), glow: false);
    }

    /// <summary>The recorder's templates, kept switched off; every one carries a note component.</summary>
    private static void Templates(Scene scene, PlayCreate recorder, Material[] skin)
    {
        var root = scene.CreateObject("Templates", active: false);
        var gold = new Material("gold", new Color(1f, 0.86f, 0.45f), null, 0.9f);
        // The colour is the index in three lists: entry c of lstConvert, lstBall1 and lstBall2
        // wears skin c.
        for (var c = 0; c < 3; c++)
        {
            var convert = Note(scene, root, $"Convert{c}");
            Part(scene, convert, "ring", MeshShape.Cylinder, new Vector3(0, 0, -70), new Vector3(260, 10, 140), skin[c]);
            Part(scene, convert, "core", MeshShape.Sphere, new Vector3(0, 0, -70), new Vector3(40, 40, 40), skin[c]);
            recorder.lstConvert.Add(convert);

            var tile = Note(scene, root, $"Tile{c}");
            Part(scene, tile, "tile", MeshShape.Box, new Vector3(0, 0, -4), new Vector3(110, 46, 8), skin[c]);
            // The rail has its own material because it needs the skin's colour at 0.35 alpha.
            var rail = Part(scene, tile, "rail", MeshShape.Box, new Vector3(0, 0, 0), new Vector3(340, 4, 1), new Material("rail", skin[c].Color with { A = 0.35f }), glow: false);
            tile.GetComponent<NoteLook>()!.Rail = rail.GameObject;
            // Switched off by itself, so turning on a note made from this template does not show
            // the rail; NoteLook holds the reference needed for that.
            rail.GameObject.SetActive(false);
            recorder.lstBall1.Add(tile);

            var centre = Note(scene, root, $"Centre{c}");
            Part(scene, centre, "gem", MeshShape.Sphere, new Vector3(0, 0, -26), new Vector3(34, 34, 34), gold);
            // The two halves cover x -140 to -50 and 50 to 140, which leaves a gap of 100 around
            // the gem of width 34.
            Part(scene, centre, "left", MeshShape.Box, new Vector3(-95, 0, -4), new Vector3(90, 40, 8), skin[c]);
            Part(scene, centre, "right", MeshShape.Box, new Vector3(95, 0, -4), new Vector3(90, 40, 8), skin[c]);
            recorder.lstBall2.Add(centre);
        }

        // Lane tiles look alike whichever of the four a colour's row picks: the lane they open is what matters.
        var pad = new Material("pad", new Color(0.92f, 0.94f, 1f), null, 0.2f);
        var barrier = new Material("barrier", new Color(0.75f, 0.78f, 0.95f, 0.55f));
        for (var k = 0; k < 4; k++)
        {
            var lane = Note(scene, root, $"Lane{k}");
            var look = lane.GetComponent<NoteLook>()!;
            look.PadMaterial = pad;
            look.BarrierMaterial = barrier;
            for (var l = 0; l < 3; l++)
            {
                // The three lanes start out as barriers; NoteLook is given both materials, so a
                // lane can be shown as the open pad.
                Part(scene, lane, $"lane{l}", MeshShape.Box, new Vector3(TrackRules.LaneX(l), 0, -18), new Vector3(100, 12, 36), barrier);
            }

            recorder.lstBall3.Add(lane);
        }
    }

    /// <summary>
    /// Adds InfoBall and NoteLook before any part, which is why the callers can fetch NoteLook
    /// without a null check.
    /// </summary>
    private static GameObject Note(Scene scene, GameObject root, string name)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.AddComponent<InfoBall>();
        go.AddComponent<NoteLook>();
        return go;
    }
}

using System.Numerics;
using Rollbeat.Charts;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Physics;
using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Core;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The note templates: glowing tiles in the three colours of ball skin 1. Every note's trigger spans
/// the whole track, so the ball meets each note once whatever its x; the judgement is by x.
/// </summary>
public static class NoteTemplates
{
    /// <summary>
    /// Size of every note's trigger: across the track, along it, and in height. Across, it reaches
    /// from a note at either edge of the track (a sliding tile sweeps to the ball's own limits) to a
    /// ball at the other edge, with room for the ball's size.
    /// </summary>
    public static readonly Vector3 TriggerSize = new(4f * (TrackRules.BallClamp + 30f), 24f, 400f);

    public static void Build(Scene scene, SPAWNLEVEL spawn, GameAssets assets)
    {
        var root = scene.CreateObject("NoteTemplates", active: false);
        var skin = new Material[3];
        for (var c = 0; c < 3; c++)
        {
            skin[c] = assets.LoadMaterial($"Balls/1_{c + 1}") ?? new Material($"m_{c + 1}_1", Fallback(c));
        }

        var cues = ShapeCues(assets);
        var gold = new Material("gold", new Color(1f, 0.86f, 0.45f), null, 0.9f);
        var frame = new Material("frame", new Color(0.85f, 0.9f, 1f, 0.9f), null, 0.4f);
        for (var c = 0; c < 3; c++)
        {
            spawn.lstBall_0.Add(ColourChange(scene, root, c, skin[c], cues));
            spawn.lstBall_1.Add(ColourTile(scene, root, c, skin[c], cues));
            spawn.lstBall_2.Add(CentreTile(scene, root, c, skin[c], gold));
        }

        for (var lane = 0; lane < 3; lane++)
        {
            spawn.lstBall_3_0.Add(LaneTile(scene, root, 0, lane, skin[0]));
            spawn.lstBall_3_1.Add(LaneTile(scene, root, 1, lane, skin[1]));
            spawn.lstBall_3_2.Add(LaneTile(scene, root, 2, lane, skin[2]));
        }

        spawn.WinPrefabs = WinMarker(scene, root, frame, gold);
    }

    /// <summary>The three shapes of the colour indices, in index order.</summary>
    public static List<Sprite> ShapeCues(GameAssets assets)
    {
        var list = new List<Sprite>();
        for (var c = 0; c < 3; c++)
        {
            if (assets.LoadUiSprite("cue_" + c.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } sprite)
            {
                list.Add(sprite);
            }
        }

        return list;
    }

    /// <summary>
    /// A shape cue as the last child of a note or of the ball (the builder's re-skinning and the
    /// notes' taken parts count children from the first), drawn only when the player has cues on.
    /// </summary>
    public static GameObject Cue(Scene scene, Transform parent, int colour, List<Sprite> shapes, Vector3 at, Vector3 euler, float size)
    {
        var go = scene.CreateObject("cue", parent);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        var renderer = go.AddComponent(new SpriteRenderer { Size = new Vector2(size), SortingOrder = 5, Enabled = false, Sprite = colour >= 0 && colour < shapes.Count ? shapes[colour] : null });
        go.AddComponent(new ShapeCue { typeColor = colour, lstShape = shapes, sprCue = renderer });
        return go;
    }

    private static Color Fallback(int c) => c switch
    {
        0 => new Color(0.2f, 0.85f, 1f),
        1 => new Color(1f, 0.35f, 0.6f),
        _ => new Color(1f, 0.85f, 0.2f),
    };

    private static GameObject Note(Scene scene, GameObject root, string name, Vector3? triggerSize = null, Vector3? triggerCentre = null)
    {
        var go = scene.CreateObject(name, root.Transform);
        go.Layer = Layers.Notes;
        go.AddComponent(new BoxCollider { Size = triggerSize ?? TriggerSize, Center = triggerCentre ?? new Vector3(0, 0, (-TriggerSize.Z / 2f) + 20f) });
        go.AddComponent<InfoBall>();
        return go;
    }

    private static GameObject Part(Scene scene, GameObject parent, string name, MeshShape shape, Vector3 at, Vector3 size, Material material, bool glow = true)
    {
        var go = scene.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        go.AddComponent(new MeshRenderer { Shape = shape, Material = material, Glow = glow });
        return go;
    }

    private static GameObject ColourTile(Scene scene, GameObject root, int c, Material m, List<Sprite> cues)
    {
        var go = Note(scene, root, $"ColourTile{c}");
        Part(scene, go, "tile", MeshShape.Box, new Vector3(0, 0, -4), new Vector3(110, 46, 8), m);
        // Leaning toward the camera above the tile, so the shape reads at the far end of the track too.
        Cue(scene, go.Transform, c, cues, new Vector3(0, 0, -22), new Vector3(-45, 0, 0), 44f);
        return go;
    }

    private static GameObject CentreTile(Scene scene, GameObject root, int c, Material m, Material gold)
    {
        var go = Note(scene, root, $"CentreTile{c}");
        Part(scene, go, "gem", MeshShape.Sphere, new Vector3(0, 0, -26), new Vector3(34, 34, 34), gold);
        Part(scene, go, "left", MeshShape.Box, new Vector3(-95, 0, -4), new Vector3(90, 40, 8), m);
        Part(scene, go, "right", MeshShape.Box, new Vector3(95, 0, -4), new Vector3(90, 40, 8), m);
        return go;
    }

    private static GameObject LaneTile(Scene scene, GameObject root, int c, int lane, Material m)
    {
        var go = Note(scene, root, $"LaneTile{c}_{lane}");
        for (var k = 0; k < 3; k++)
        {
            var x = TrackRules.LaneX(k);

            // The lane to take is a flat pad; the others stand up as barriers.
            if (k == lane)
            {
                Part(scene, go, $"lane{k}", MeshShape.Box, new Vector3(x, 0, -3), new Vector3(100, 40, 6), m);
            }
            else
            {
                Part(scene, go, $"lane{k}", MeshShape.Box, new Vector3(x, 0, -30), new Vector3(100, 16, 60), m);
            }
        }

        return go;
    }

    private static GameObject ColourChange(Scene scene, GameObject root, int c, Material m, List<Sprite> cues)
    {
        var go = Note(scene, root, $"ColourChange{c}");
        // A disc the ball passes through: as wide as a lane tile's pad and a half, not the whole track.
        Part(scene, go, "ring", MeshShape.Cylinder, new Vector3(0, 0, -62), new Vector3(170, 8, 116), m);
        var core = Part(scene, go, "core", MeshShape.Sphere, new Vector3(0, 0, -62), new Vector3(36, 36, 36), m);
        go.AddComponent(new GateSkin { typeColorBall = c });

        // Upright in the gate, facing the camera (the note itself leans 15 degrees), in place of the core.
        var cue = Cue(scene, go.Transform, c, cues, new Vector3(0, -24, -62), new Vector3(-45, 0, 0), 52f);
        cue.GetComponent<ShapeCue>()!.mrCovered = core.GetComponent<MeshRenderer>();
        return go;
    }

    private static GameObject WinMarker(Scene scene, GameObject root, Material frame, Material gold)
    {
        // The marker stands turned -90 degrees about x, 200 above the track: its local y is the height.
        var go = Note(scene, root, "WinMarker", new Vector3(TriggerSize.X, 700f, TriggerSize.Y), new Vector3(0, 150f, 0));
        Part(scene, go, "postL", MeshShape.Box, new Vector3(-190, 0, 0), new Vector3(14, 320, 14), frame);
        Part(scene, go, "postR", MeshShape.Box, new Vector3(190, 0, 0), new Vector3(14, 320, 14), frame);
        Part(scene, go, "bar", MeshShape.Box, new Vector3(0, 160, 0), new Vector3(394, 16, 14), gold);
        return go;
    }
}

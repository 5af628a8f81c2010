/*
 * Assembles the standing objects of a run in one pass and keeps no state of its own. The order
 * matters: the backdrop frames are handed to BgConvert, the road segments are added to its list,
 * and the ball's controller is attached once its body, trail and particle systems exist.
 * CameraFollow comes last, as it links the camera to the ball and the backdrop holder. Travel runs
 * along +y and height is negative z, so offsets toward the viewer are below zero.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Physics;
using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Core;
using Rollbeat.Game.Scenes;

namespace Rollbeat.Game.Gameplay;

/// <summary>
/// The world of a run: the camera rig, the ball with its trail and bursts, the backdrop holder with
/// its two stacked frames, and the track-loop segments that leapfrog along the track.
/// </summary>
public static class GameplayWorld
{
    public const int LoopSegments = 3;
    /// <summary>
    /// Segments laid end to end cover exactly one Jump. Segment 0 moved from y 0 by a Jump lands at
    /// 3 × LoopLength, flush after segment 2 at 2 × LoopLength.
    /// </summary>
    public const float LoopLength = RaceLoop.Jump / LoopSegments;

    /// <summary>
    /// 520 behind the track's origin and 330 above it; the backdrop holder's y is derived from this
    /// too.
    /// </summary>
    public static readonly Vector3 CameraStart = new(0, -520, -330);

    public static void Build(Scene scene, GameAssets assets)
    {
        // Indexed by colour, 0 to 2, while the asset names count from 1. A missing material gives
        // white, so the trail and bursts still get a colour.
        var skin = new Color[3];
        for (var c = 0; c < 3; c++)
        {
            skin[c] = assets.LoadMaterial($"Balls/1_{c + 1}")?.Color ?? Color.White;
        }

        // The backdrop holder: two frames stacked, the front one fades to show the next.
        var raceMap = scene.CreateObject("RaceMap");
        // With the start at -520 the holder stands at y 830, which puts the front frame at 2030,
        // 2550 ahead of the camera.
        raceMap.Transform.Position = new Vector3(0, CameraStart.Y + 1350f, 0);
        var back = Backdrop(scene, raceMap, "BgBack", 2f);
        var front = Backdrop(scene, raceMap, "BG", 0f);

        var camera = scene.CreateObject("Main Camera");
        camera.Layer = Layers.RaceCarrier;
        camera.Transform.Position = CameraStart;
        camera.Transform.EulerAngles = new Vector3(-68, 0, 0);
        scene.MainCamera = camera.AddComponent(new Camera { FieldOfView = 60, NearClip = 5, FarClip = 9000, Background = UiKit.Night, LetterboxColor = UiKit.Bars });
        // This box is what meets the segments' triggers; without it no segment would learn that
        // the camera has passed.
        camera.AddComponent(new BoxCollider { Size = new Vector3(40, 40, 40) });

        var bg = scene.CreateObject("BgConvert").AddComponent(new BgConvert
        {
            sprBG = front,
            sprBgBack = back,
            BG_1 = assets.LoadThemeFolder("Themes/1", "bg_1"),
            lstColor = [new Color(0.55f, 0.6f, 1f), new Color(0.8f, 0.5f, 1f), new Color(1f, 0.55f, 0.7f), new Color(0.5f, 0.9f, 1f)],
        });
        for (var i = 0; i < LoopSegments; i++)
        {
            var seg = scene.CreateObject($"RaceLoop{i}");
            seg.Layer = Layers.RaceLoop;
            // Two units below the track plane, so the road does not coincide with anything lying
            // at z 0.
            seg.Transform.Position = new Vector3(0, i * LoopLength, 2f);
            // The road picture's neon edges sit just outside the notes' reach (x ±170).
            bg.lstRaceLoop.Add(seg.AddComponent(new SpriteRenderer { Size = new Vector2(640, LoopLength + 2f), SortingOrder = -10 }));

            // Entered by the camera once the segment lies behind it: then it jumps ahead.
            seg.AddComponent(new BoxCollider { Size = new Vector3(3000, 20, 3000), Center = new Vector3(0, (LoopLength / 2f) + 540f, 0) });
            seg.AddComponent<RaceLoop>();
        }

        var ball = scene.CreateObject("Player");
        ball.Layer = Layers.Ball;
        // Radius 26 centred 26 above the ball's origin, so the sphere just touches the track
        // plane. The body's scale of 52 is the matching diameter.
        ball.AddComponent(new SphereCollider { Radius = 26, Center = new Vector3(0, 0, -26), Continuous = true });
        // The visible sphere is a child, so it can turn without turning the collider, cue or
        // trail.
        var body = scene.CreateObject("PlayerChild", ball.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0, -26);
        body.Transform.LocalScale = new Vector3(52);
        body.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The ball wears its own copy, so changing its material leaves the loaded one alone.
        var bodyRenderer = body.AddComponent(new MeshRenderer { Shape = MeshShape.Sphere, Glow = true, Material = assets.LoadMaterial("Balls/1_1")?.Copy() });

        // The ball's cue faces the camera from the front of the ball, and does not spin with it.
        NoteTemplates.Cue(scene, ball.Transform, -1, NoteTemplates.ShapeCues(assets), new Vector3(0, -24, -40), new Vector3(-60, 0, 0), 30f);

        var trailObject = scene.CreateObject("Trail", ball.Transform);
        trailObject.Transform.LocalPosition = new Vector3(0, 0, -26);
        // Gradients and bursts are filled in colour index order; reordering either would give the
        // ball another colour's effects.
        var gradients = new List<ColorGradient>();
        for (var c = 0; c < 3; c++)
        {
            gradients.Add(ColorGradient.Blend(skin[c].WithAlpha(0.85f), skin[c].WithAlpha(0f)));
        }

        var trail = trailObject.AddComponent(new TrailRenderer { Width = 40f, EndWidth = 4f, Lifetime = 0.35f, Gradient = gradients[0] });
        var bursts = new List<ParticleSystem>();
        for (var c = 0; c < 3; c++)
        {
            var burst = scene.CreateObject($"Hit{c}", ball.Transform);
            // Gravity along +z pulls the sparks back down toward the track after they fly up.
            burst.Transform.LocalPosition = new Vector3(0, 20, -20);
            bursts.Add(burst.AddComponent(new ParticleSystem
            {
                BurstCount = 26,
                Lifetime = 0.45f,
                StartSpeed = 320f,
                StartSize = 14f,
                EndSize = 2f,
                Spread = 170f,
                Direction = new Vector3(0, 0.4f, -1f),
                Gravity = new Vector3(0, 0, 600),
                ColorOverLifetime = ColorGradient.Blend(skin[c], skin[c].WithAlpha(0f)),
            }));
        }

        var die = scene.CreateObject("ParDie", ball.Transform);
        die.Transform.LocalPosition = new Vector3(0, 0, -26);
        var parDie = die.AddComponent(new ParticleSystem
        {
            BurstCount = 60,
            Lifetime = 0.9f,
            StartSpeed = 420f,
            StartSize = 18f,
            EndSize = 0f,
            Spread = 180f,
            Gravity = new Vector3(0, 0, 500),
            ColorOverLifetime = ColorGradient.Blend(new Color(1f, 0.95f, 0.9f), new Color(1f, 0.3f, 0.4f, 0f)),
        });

        // Needs scene.MainCamera already set, so the camera has to be built before the ball.
        ball.AddComponent(new PlayerController
        {
            Cam = scene.MainCamera,
            PlayerChild = body.Transform,
            mrPlayer = bodyRenderer,
            lstColorTrail = gradients,
            lstParHit = bursts,
            Trail = trail,
            ParDie = parDie,
        });
        camera.AddComponent(new CameraFollow { Character = ball.Transform, RaceMap = raceMap.Transform });
    }

    private static SpriteRenderer Backdrop(Scene scene, GameObject holder, string name, float behind)
    {
        var go = scene.CreateObject(name, holder.Transform);
        go.Transform.LocalPosition = new Vector3(0, 1200f + behind, -560f);
        go.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        // The frame set back (behind 2) sorts at -100 and the front one at -99, so the front
        // covers it until it fades. Both stay under the road's -10.
        return go.AddComponent(new SpriteRenderer { Size = new Vector2(1900, 3378), SortingOrder = -100 + (behind > 0 ? 0 : 1) });
    }
}

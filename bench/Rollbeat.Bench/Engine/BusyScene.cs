/*
 * Builds a headless scene with a fixed, repeatable load for the engine benches. Build creates up
 * to three kinds of load, each switched by its own flag, and steps the host before returning it,
 * so callers start from a scene already in motion. From then on the work sustains itself: Roll
 * sends its ball back to the start, Ticker does not end, and the tweens loop.
 */
using System.Collections;
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Physics;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Bench.Engine;

/// <summary>
/// A scene as busy as a dense run: 500 live tweens, 200 routines waiting a frame at a time, and 300
/// colliders of which 10 move (and now and then meet one of the others).
/// </summary>
public static class BusyScene
{
    public const int Tweens = 500;
    public const int Routines = 200;
    public const int StaticColliders = 290;
    public const int MovingColliders = 10;

    public static HeadlessHost Build(bool colliders = true, bool routines = true, bool tweens = true)
    {
        // A frame of 1/60 s over a fixed step of 1/120 s makes two fixed steps per frame.
        var host = new HeadlessHost(new EngineSettings { FixedStep = 1.0 / 120.0 }, 1.0 / 60.0);
        host.Load("busy", scene =>
        {
            for (var i = 0; colliders && i < StaticColliders; i++)
            {
                var note = scene.CreateObject($"note{i}");
                note.Layer = 1;
                // Notes cycle through x = -120, 0 and 120 and stand 200 apart in y, so the last
                // one, i = 289, is at y = 57,800.
                note.Transform.Position = new Vector3(((i % 3) - 1) * 120f, 200f * i, 0f);
                note.AddComponent(new BoxCollider { Size = new Vector3(100, 10, 10) });
            }

            for (var i = 0; colliders && i < MovingColliders; i++)
            {
                var ball = scene.CreateObject($"ball{i}");
                ball.Transform.Position = new Vector3(((i % 3) - 1) * 120f, 0f, -50f);
                ball.AddComponent(new SphereCollider { Radius = 20, Continuous = true });
                // Speeds run from 600 to 690, so the balls drift apart instead of moving in step.
                ball.AddComponent(new Roll { Speed = 600f + (i * 10f) });
            }

            var host2 = scene.CreateObject("routines").AddComponent<RoutineHost>();
            for (var i = 0; routines && i < Routines; i++)
            {
                host2.StartRoutine(Ticker());
            }

            for (var i = 0; tweens && i < Tweens; i++)
            {
                var go = scene.CreateObject($"tw{i}");
                // The remainder picks the kind of tween and the parity below picks the loop type,
                // so all six pairings occur. Position tweens last 1 to 7 s, which spreads out
                // their loop ends.
                var tween = (i % 3) switch
                {
                    0 => go.Transform.TweenLocalPositionX(100, 1f + (i % 7)),
                    1 => go.Transform.TweenRotation(new Vector3(0, 0, 180), 2f),
                    _ => go.Transform.TweenScale(2f, 0.5f),
                };
                tween.SetLoops(-1, (i & 1) == 0 ? LoopType.Yoyo : LoopType.Incremental);
            }
        });
        // Two seconds of game time pass here, before the caller measures anything.
        host.Step(120);
        return host;
    }

    private static IEnumerator Ticker()
    {
        var n = 0;
        while (true)
        {
            n++;
            yield return null;
        }
    }

    private sealed class RoutineHost : Component;

    private sealed class Roll : Component
    {
        public float Speed { get; set; }

        protected override void FixedUpdate()
        {
            var p = Transform.Position;
            p.Y += Speed * Time.FixedDeltaTime;
            // The limit lies just past the last note; at speed 600 a ball moves 5 units per fixed
            // step and wraps after about 97 s.
            if (p.Y > 58_000f)
            {
                p.Y = 0f;
            }

            // Vector3 is a value type, so the changed copy has to be written back to move the
            // ball.
            Transform.Position = p;
        }
    }
}

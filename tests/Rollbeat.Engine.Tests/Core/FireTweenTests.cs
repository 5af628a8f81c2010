using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Tests.Core;

/// <summary>
/// Fire-and-forget tweens: pooled, and a newer one on the same channel of a transform retires the
/// one before it. Whatever they retire, the object must move exactly as if every tween ran to its
/// own end, as ordinary tweens do.
/// </summary>
public class FireTweenTests
{
    private const double Step = 1.0 / 120.0;

    public static TheoryData<string> Scripts => ["a move every step", "long and short moves mixed", "rises and delayed falls", "an ordinary tween in between"];

    [Theory]
    [MemberData(nameof(Scripts))]
    public void RetiringTheOlderMovesOfAChannelChangesNothingTheObjectDoes(string script)
    {
        var fired = Scene(script, fire: true);
        var plain = Scene(script, fire: false);
        var mostFired = 0;
        var mostPlain = 0;
        for (var frame = 0; frame < 900; frame++)
        {
            // Uneven frames: some run no step, some several, as a real frame loop does.
            var frameTime = frame % 7 == 3 ? 0.031 : frame % 5 == 1 ? 0.002 : Step;
            fired.Host.FrameTime = plain.Host.FrameTime = frameTime;
            fired.Host.Step();
            plain.Host.Step();
            Assert.Equal(plain.Target.Position, fired.Target.Position);
            mostFired = Math.Max(mostFired, fired.Host.Engine.Tweens.Count);
            mostPlain = Math.Max(mostPlain, plain.Host.Engine.Tweens.Count);
        }

        if (script == "a move every step")
        {
            // The camera's case: one 4 s move started per step leaves two or three alive, not hundreds.
            Assert.True(mostFired <= 3, $"{mostFired} fired moves alive at once");
            Assert.True(mostPlain > 400);
        }
    }

    [Fact]
    public void FiredMovesStopOnAKillAndHoldOnAPauseOfTheirTransform()
    {
        var (host, target) = Bare();
        host.Engine.Tweens.FireAxisMove(target.Transform, Axis.X, 100f, 1f, ease: Ease.Linear);
        host.Engine.Tweens.FireAxisMove(target.Transform, Axis.Y, 100f, 1f, local: true, ease: Ease.Linear, relative: true);
        host.Step(30);
        host.Engine.Tweens.Pause(target.Transform);
        var held = target.Transform.Position;
        host.Step(30);
        Assert.Equal(held, target.Transform.Position);

        host.Engine.Tweens.Play(target.Transform);
        host.Step(15);
        Assert.Equal(new Vector3(75f, 75f, 0f), target.Transform.Position, new Near(0.5f));

        Assert.Equal(2, host.Engine.Tweens.Kill(target.Transform));
        var stopped = target.Transform.Position;
        host.Step(90);
        Assert.Equal(stopped, target.Transform.Position);
        Assert.Equal(0, host.Engine.Tweens.Count);
    }

    [Fact]
    public void ARecycledMoveIsNotRetiredByTheMoveThatFollowedItsFormerSelf()
    {
        var (host, a) = Bare();
        var b = host.Engine.Scene.CreateObject("b");
        var tweens = host.Engine.Tweens;

        // A short move, then on the same channel a delayed long one that will take over from it.
        tweens.FireAxisMove(a.Transform, Axis.X, 10f, 0.05f, ease: Ease.Linear);
        tweens.FireAxisMove(a.Transform, Axis.X, 20f, 2f, ease: Ease.Linear, delay: 0.5f);
        host.Step(12);

        // The short one has ended and gone back to the pool; the next fire takes it for another object.
        tweens.FireAxisMove(b.Transform, Axis.X, 60f, 1f, ease: Ease.Linear);
        host.Step(120);
        Assert.Equal(60f, b.Transform.Position.X, 3);
    }

    [Fact]
    public void AFiredColourFadeEndsOnItsColourAndCallsBackOnce()
    {
        var (host, target) = Bare();
        var paint = target.AddComponent<Paint>();
        var calls = 0;
        Action done = () => calls++;
        host.Engine.Tweens.FireColor(paint, new Color(1f, 1f, 1f, 0f), 0.5f, done, Ease.Linear);
        host.Step(15);
        Assert.Equal(0.5f, paint.Color.A, 2);
        host.Step(30);
        Assert.Equal(0f, paint.Color.A);
        Assert.Equal(1, calls);

        // Killed with completing, a fade jumps to its end and calls back at once.
        host.Engine.Tweens.FireColor(paint, Color.White, 10f, done);
        host.Engine.Tweens.Kill(paint, complete: true);
        Assert.Equal(Color.White, paint.Color);
        Assert.Equal(2, calls);
    }

    private static (HeadlessHost Host, Transform Target) Scene(string script, bool fire)
    {
        var host = new HeadlessHost(new EngineSettings { FixedStep = Step }, Step);
        Transform target = null!;
        host.Load("s", s =>
        {
            var go = s.CreateObject("target");
            target = go.Transform;
            go.AddComponent(new Script { Name = script, Fire = fire });
        });
        return (host, target);
    }

    private static (HeadlessHost Host, GameObject Target) Bare()
    {
        var host = new HeadlessHost(new EngineSettings { FixedStep = Step }, 1.0 / 60.0);
        GameObject target = null!;
        host.Load("s", s => target = s.CreateObject("target"));
        return (host, target);
    }

    /// <summary>Starts the same moves either as fired tweens or as ordinary ones.</summary>
    private sealed class Script : Component
    {
        private int step;

        public new string Name { get; init; } = string.Empty;

        public bool Fire { get; init; }

        protected override void FixedUpdate()
        {
            step++;
            var x = 70f * MathF.Sin(step * 0.05f);
            switch (Name)
            {
                case "a move every step":
                    Move(Axis.X, false, x, 4f, 0f);
                    break;
                case "long and short moves mixed" when step < 400:
                    // The last one is short: the long one before it must finish its move after it.
                    Move(Axis.X, false, x, step % 3 == 0 ? 0.3f : 2f, 0f);
                    break;
                case "rises and delayed falls" when step % 37 == 0 || step % 53 == 0:
                    Move(Axis.Z, true, -50f, 0.25f, 0f);
                    Move(Axis.Z, true, 0f, 0.25f, 0.25f);
                    break;
                case "an ordinary tween in between":
                    Move(Axis.X, false, x, 1f, 0f);
                    if (step % 40 == 0)
                    {
                        Transform.TweenPositionX(-x, 0.6f);
                    }

                    break;
            }
        }

        private void Move(Axis axis, bool local, float end, float duration, float delay)
        {
            if (Fire)
            {
                Engine.Tweens.FireAxisMove(Transform, axis, end, duration, local, delay: delay);
                return;
            }

            var tween = (axis, local) switch
            {
                (Axis.X, false) => Transform.TweenPositionX(end, duration),
                (Axis.Z, true) => Transform.TweenLocalPositionZ(end, duration),
                _ => throw new ArgumentOutOfRangeException(nameof(axis)),
            };
            tween.SetDelay(delay);
        }
    }

    private sealed class Paint : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}

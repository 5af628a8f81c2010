/*
 * Runs sprites, materials, particles, trails and gradients without a window and checks the state
 * they report. Tests that need time to pass get an engine from Host, attach a component to a scene
 * object, set its fields, then step the host and read the component back. The host advances 1/60 s
 * per frame, so expected counts and positions follow from simple sums. The material and gradient
 * tests need no host and work on plain values.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Tests.Rendering;

public class RenderingTests
{
    /// <summary>
    /// One opaque white texel, shared by the tests because they compare it by reference and never
    /// look at its content.
    /// </summary>
    private static readonly Texture Pixel = Texture.FromPixels("p", 1, 1, [255, 255, 255, 255]);

    [Fact]
    public void SpritesAreSelectedByNameAndAMissingNameKeepsTheCurrentOneWithOneLogLine()
    {
        var host = Host();
        var theme = new SpriteCollection("bg_2", new[] { "1", "2", "raceloop_1" }.Select(n => new Sprite(n, Pixel)));
        var back = host.Scene.CreateObject("back").AddComponent<SpriteRenderer>();
        back.Collection = theme;

        Assert.True(back.SelectSprite("2"));
        Assert.Same(theme.Get("2"), back.Sprite);
        Assert.False(back.SelectSprite("raceloop_9"));
        // The second failed lookup is deliberate: it repeats the miss, so that the single log
        // entry below shows that a repeat is not logged again.
        Assert.False(back.SelectSprite("raceloop_9"));
        Assert.Same(theme.Get("2"), back.Sprite);
        Assert.Single(host.Engine.Log.Entries, e => e.Message.Contains("raceloop_9"));

        back.TweenColor(new Color(1, 1, 1, 0), 1f);
        // 1.1 s runs past the end of the 1 s tween, so the alpha has reached exactly 0, at which
        // the renderer no longer counts as drawn.
        host.StepSeconds(1.1);
        Assert.Equal(0f, back.Color.A);
        Assert.False(back.IsDrawn);
    }

    [Fact]
    public void AMaterialCopyChangesWithoutTouchingTheOriginal()
    {
        var original = new Material("m_1_1", Color.White, Pixel, 0.5f);
        var copy = original.Copy();
        copy.Color = Color.Black;
        copy.Emission = 2f;
        copy.Name = "m_1_1 (copy)";
        copy.Texture = null;

        // The copy had all four properties changed, so a value shared between the two materials
        // would show up here or in the texture check.
        Assert.Equal(("m_1_1", Color.White, 0.5f), (original.Name, original.Color, original.Emission));
        Assert.Same(Pixel, original.Texture);
    }

    [Fact]
    public void ParticlesReuseTheirPoolAndTakeTheGradientsColourOverTheirLife()
    {
        var host = Host();
        var burst = host.Scene.CreateObject("hit").AddComponent<ParticleSystem>();
        burst.MaxParticles = 8;
        burst.BurstCount = 20;
        burst.Lifetime = 1f;
        // Without jitter the particles share one age, so any of them can stand for the burst in
        // the colour check.
        burst.LifetimeJitter = 0f;
        burst.ColorOverLifetime = ColorGradient.Blend(new Color(1, 0, 0), new Color(0, 0, 1, 0));

        burst.Play();
        // 20 are asked for, but the pool holds 8, so 8 live.
        Assert.Equal(8, burst.AliveCount);
        host.StepSeconds(0.5);
        // Halfway from opaque red to transparent blue is red 0.5, blue 0.5, alpha 0.5; one decimal
        // absorbs the frame rounding.
        var mid = burst.Particles[0].Color;
        Assert.Equal(0.5f, mid.R, 1);
        Assert.Equal(0.5f, mid.B, 1);
        Assert.Equal(0.5f, mid.A, 1);

        // 0.5 s + 0.6 s = 1.1 s, beyond the 1 s lifetime.
        host.StepSeconds(0.6);
        Assert.Equal(0, burst.AliveCount);
        Assert.False(burst.IsPlaying);

        // Replaying and streaming through a full pool overwrite old particles and allocate nothing.
        burst.EmissionRate = 200f;
        // This step comes before the first reading, so what it allocates is not counted. Calling
        // Simulate directly also keeps the host's own frame work out of the measure.
        burst.Simulate(1 / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 120 steps make 2 s, with Play at steps 0, 30, 60 and 90. At 200 per second about 3.3
        // particles are due per step, so the pool of 8 stays full.
        for (var i = 0; i < 120; i++)
        {
            if (i % 30 == 0)
            {
                burst.Play();
            }

            burst.Simulate(1 / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(8, burst.AliveCount);
    }

    [Fact]
    public void ParticlesFlyAtTheirSpeedUnderGravityAndARateKeepsEmittingUntilStopped()
    {
        var host = Host();
        var go = host.Scene.CreateObject("trail");
        var stream = go.AddComponent<ParticleSystem>();
        stream.BurstCount = 1;
        stream.Spread = 0f;
        stream.Direction = Vector3.UnitX;
        stream.StartSpeed = 100f;
        stream.Gravity = new Vector3(0, 0, 50);
        stream.LifetimeJitter = 0f;
        stream.Lifetime = 10f;
        stream.Play();
        host.StepSeconds(1);
        var p = stream.Particles[0];
        Assert.Equal(100f, p.Position.X, 0);
        // Under constant gravity the fall is ½ × 50 × 1² = 25. Rounding to whole units leaves room
        // for integrating in 60 steps, which can be off by about 0.42.
        Assert.Equal(25f, p.Position.Z, 0);

        // A burst alone ends its emission at once; with a rate it goes on until stopped.
        Assert.False(stream.IsEmitting);
        stream.EmissionRate = 30f;
        stream.Play();
        host.StepSeconds(1);
        // One second at 30 per second plus the burst of 1 gives 31, and the first particle, with
        // its 10 s lifetime, can still be there.
        Assert.InRange(stream.AliveCount, 31, 34);
        stream.Stop();
        host.StepSeconds(1);
        Assert.InRange(stream.AliveCount, 31, 34);
        // Stop ends only the emission; the system counts as playing while particles live, and
        // clearing them ends that at once.
        Assert.True(stream.IsPlaying);
        stream.Stop(clear: true);
        Assert.False(stream.IsPlaying);
    }

    [Fact]
    public void ATrailSamplesTheMovingObjectAndForgetsOldPoints()
    {
        var host = Host();
        var ball = host.Scene.CreateObject("ball");
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 5f;
        // 10 units per frame exceeds the minimum distance of 5, so every frame adds a point.
        // Points live 0.5 s, which is 30 frames.
        host.BeforeFrame = h => ball.Transform.Position += new Vector3(0, 10, 0);

        host.StepSeconds(1);
        Assert.InRange(trail.PointCount, 29, 32);
        var newest = trail.GetPoint(trail.PointCount - 1);
        Assert.Equal(ball.Transform.Position, newest.Position);
        Assert.True(trail.GetPoint(0).Position.Y < newest.Position.Y);
        Assert.Equal(0f, trail.AgeFraction(trail.PointCount - 1), 2);

        host.BeforeFrame = null;
        host.StepSeconds(1);
        // The ball has rested for twice the point lifetime, so at most one point may remain.
        Assert.True(trail.PointCount <= 1);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(0.25f, 0.5f, 0f)]
    [InlineData(0.75f, 0f, 0.5f)]
    [InlineData(2f, 0f, 1f)]
    public void AGradientBlendsBetweenItsKeysAndHoldsPastTheEnds(float t, float red, float blue)
    {
        // The keys are given out of order on purpose. At 0.25 the colour lies halfway between red
        // at 0 and black at 0.5, hence red 0.5; -1 and 2 take the end keys.
        var g = new ColorGradient(new ColorKey(1f, new Color(0, 0, 1)), new ColorKey(0f, new Color(1, 0, 0)), new ColorKey(0.5f, new Color(0, 0, 0)));
        var c = g.Evaluate(t);
        Assert.Equal(red, c.R, 3);
        Assert.Equal(blue, c.B, 3);
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameTime: 1.0 / 60.0);
        host.Load("r", _ => { });
        return host;
    }
}

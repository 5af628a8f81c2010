/*
 * Runs a headless engine at 0.01 seconds a frame and checks what a pause holds still and what it
 * lets through. Probe components write tagged entries such as "w.update" to a journal or call back
 * on update, and the tests compare those records with clocks and positions after stepping the
 * host. Time.Now stands still between Engine.Pause and Engine.Resume while Time.UnpausedNow runs
 * on, so it matters on which side of those calls a value is read.
 */
using System.Collections;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Tests.Core;

public sealed class PauseTests
{
    [Fact]
    public void APauseHoldsTheWorldWhileWhatRunsWhilePausedGoesOnOnItsOwnClock()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        host.Load("pause", _ => { });
        var journal = new List<string>();
        var world = host.Scene.CreateObject("world");
        var worldProbe = world.AddComponent(new Probe { Journal = journal, Tag = "w" });
        var panel = host.Scene.CreateObject("panel");
        panel.RunsWhilePaused = true;
        // The probe sits on a child without the flag, so its updates during the pause show that
        // the panel's setting reaches down the hierarchy.
        var child = host.Scene.CreateObject("button", panel.Transform);
        var panelProbe = child.AddComponent(new Probe { Journal = journal, Tag = "p" });
        host.Step();

        world.Transform.TweenPositionX(10f, 1f).SetEase(Ease.Linear);
        var worldFired = -1.0;
        var panelFired = -1.0;
        // The 20 frames that follow use up 0.2 of this wait's 0.5 seconds and carry the tween to x
        // = 2, so 0.3 seconds are still owed when the pause falls.
        worldProbe.StartRoutine(After(0.5f, () => worldFired = host.Engine.Time.Now));
        host.Step(20);
        var (now, x, steps) = (host.Now, world.Transform.Position.X, host.Engine.Time.FixedStepCount);

        host.Engine.Pause();
        child.Transform.TweenPositionY(5f, 0.5f).SetEase(Ease.Linear);
        panelProbe.StartRoutine(After(0.3f, () => panelFired = host.Engine.Time.UnpausedNow));
        // Cleared after the pause begins, or the "w.update" entries of the earlier frames would
        // fail the checks below.
        journal.Clear();
        host.StepSeconds(2);

        Assert.Equal((now, x, steps), (host.Now, world.Transform.Position.X, host.Engine.Time.FixedStepCount));
        Assert.DoesNotContain("w.update", journal);
        Assert.DoesNotContain("w.fixed", journal);
        Assert.Contains("p.update", journal);
        // Fixed steps stand still for the panel too; its frame updates go on without them.
        Assert.DoesNotContain("p.fixed", journal);
        Assert.Equal(-1.0, worldFired);
        Assert.Equal(5f, child.Transform.Position.Y, 3);
        Assert.Equal(now + 0.3, panelFired, 2);
        Assert.Equal(now + 2, host.Engine.Time.UnpausedNow, 2);

        // The world goes on from exactly where it stood: its tween and its wait owe what they owed.
        host.Engine.Resume();
        // Thirty frames are the 0.3 seconds the wait still owed, and at ten units a second they
        // add 3 to x.
        host.Step(30);
        Assert.Equal(now + 0.3, host.Now, 6);
        Assert.Equal(x + 3f, world.Transform.Position.X, 3);
        Assert.Equal(now + 0.3, worldFired, 6);
        Assert.Contains("w.fixed", journal);
    }

    [Fact]
    public void WhatIsSwitchedOnDuringAPauseStartsOnlyIfItRunsWhilePaused()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        host.Load("pause", _ => { });
        var journal = new List<string>();
        var panel = host.Scene.CreateObject("panel");
        panel.RunsWhilePaused = true;
        host.Step();
        host.Engine.Pause();
        host.Scene.CreateObject("late world").AddComponent(new Probe { Journal = journal, Tag = "w" });
        host.Scene.CreateObject("late panel", panel.Transform).AddComponent(new Probe { Journal = journal, Tag = "p" });
        host.Step(3);
        Assert.Contains("p.start", journal);
        Assert.DoesNotContain("w.start", journal);
        host.Engine.Resume();
        host.Step();
        Assert.Contains("w.start", journal);
        // IndexOf gives -1 for a missing entry, so this also fails if no "w.update" was logged.
        Assert.True(journal.IndexOf("w.start") < journal.IndexOf("w.update"));
    }

    [Fact]
    public void ACopyKeepsRunningWhilePausedAndANewSceneIsNeverBornPaused()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        host.Load("pause", _ => { });
        var panel = host.Scene.CreateObject("panel", active: false);
        panel.RunsWhilePaused = true;
        var copy = host.Scene.Instantiate(panel, default, System.Numerics.Quaternion.Identity);
        Assert.True(copy.RunsWhilePaused);
        // The child has no flag of its own and gets its answer through the copy above it.
        Assert.True(host.Scene.CreateObject("under", copy.Transform).RunsWhilePausedInHierarchy);

        host.Engine.Pause();
        host.Load("next", _ => { });
        Assert.False(host.Engine.IsPaused);
    }

    [Fact]
    public void AFocusLossBetweenFramesReachesTheNextFrameOnce()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        host.Load("focus", _ => { });
        var seen = new List<(bool Has, bool Lost)>();
        host.BeforeFrame = null;
        host.Scene.CreateObject("watch").AddComponent(new Probe { OnUpdateAction = p => seen.Add((p.Engine.Input.HasFocus, p.Engine.Input.FocusLost)) });
        host.Step();
        // Three changes between two frames end without focus and are reported as one loss, (false,
        // true). The repeated false before the following frame changes nothing, so that frame
        // reads (false, false).
        host.SetFocus(false);
        host.SetFocus(true);
        host.SetFocus(false);
        host.Step();
        host.SetFocus(false);
        host.Step();
        host.SetFocus(true);
        host.Step();
        Assert.Equal([(true, false), (false, true), (false, false), (true, false)], seen);
    }

    /// <summary>
    /// The callback runs inside the frame in which the wait ends, so a clock read in it gives that
    /// frame's time.
    /// </summary>
    private static IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }
}

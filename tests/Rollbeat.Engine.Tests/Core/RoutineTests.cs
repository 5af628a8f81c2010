/*
 * Checks on which frame a routine resumes after each kind of wait, and what state and cleanup
 * follow when it ends. Make builds a host with one Probe as owner, the tests start small iterators
 * on that owner, and host.Step moves them on one frame at a time. StartRoutine runs an iterator up
 * to its first yield before it returns, so the expected lists and counts include a step taken
 * before the host moves.
 */
using System.Collections;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Routines;

namespace Rollbeat.Engine.Tests.Core;

public class RoutineTests
{
    [Fact]
    public void TheFirstStepRunsInTheFrameTheRoutineStarts()
    {
        var (host, owner) = Make(60);
        host.Step(5);
        var steps = new List<long>();
        owner.StartRoutine(Steps(host, steps, Wait.NextFrame, Wait.NextFrame));
        // The first entry is there before any further frame is stepped, which shows that the body
        // ran inside StartRoutine.
        Assert.Equal([5L], steps);
        host.Step(2);
        Assert.Equal([5L, 6L, 7L], steps);
    }

    /// <summary>
    /// At 60 and at 120 frames a second a frame lasts longer than 0.002 seconds, so each wait is
    /// over by the next frame. It must still cost that one frame: two waits begun in frame 1 resume
    /// in frames 2 and 3, not both at once.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    public void AWaitShorterThanAFrameLastsExactlyOneFrame(int fps)
    {
        var (host, owner) = Make(fps);
        host.Step();
        var steps = new List<long>();
        owner.StartRoutine(Steps(host, steps, Wait.Seconds(0.002f), Wait.Seconds(0.002f)));
        host.Step(3);
        Assert.Equal([1L, 2L, 3L], steps);
    }

    /// <summary>
    /// The frame count is seconds times fps, for example 0.5 * 60 = 30. As a float 0.1 lies
    /// slightly above a tenth, so that row also checks that rounding does not push the resume to a
    /// seventh frame.
    /// </summary>
    [Theory]
    [InlineData(60, 0.5f, 30)]
    [InlineData(120, 0.5f, 60)]
    [InlineData(60, 0.1f, 6)]
    [InlineData(60, 1.5f, 90)]
    public void AWaitOfSecondsResumesAtTheFirstFrameAtLeastThatLater(int fps, float seconds, int frames)
    {
        var (host, owner) = Make(fps);
        host.Step();
        var steps = new List<long>();
        owner.StartRoutine(Steps(host, steps, Wait.Seconds(seconds)));
        // One frame short of the wait only the entry from the start may exist; the next step must
        // add the second.
        host.Step(frames - 1);
        Assert.Single(steps);
        host.Step();
        Assert.Equal([1L, 1L + frames], steps);
    }

    [Fact]
    public void WaitUntilAndNestedRoutinesAndWaitingOnAnotherRoutine()
    {
        var (host, owner) = Make(60);
        var gate = false;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }

        IEnumerator Outer()
        {
            yield return Wait.Until(() => gate);
            log.Add("gate");
            yield return Inner();
            log.Add("after-inner");
            var other = owner.StartRoutine(Inner());
            yield return Wait.For(other);
            log.Add("after-other");
        }

        owner.StartRoutine(Outer());
        host.Step(3);
        Assert.Empty(log);
        gate = true;
        host.Step();
        // The nested routine takes its first step in the frame in which its parent yields it.
        Assert.Equal(["gate", "inner1"], log);
        host.Step();
        // One frame finishes the nested routine, resumes its parent and starts the next routine,
        // so three entries arrive together.
        Assert.Equal(["gate", "inner1", "inner2", "after-inner", "inner1"], log);
        // Two frames are given, so the test leaves open whether the waiter resumes in the frame
        // the other routine ends or in the one after.
        host.Step(2);
        Assert.Equal(["gate", "inner1", "inner2", "after-inner", "inner1", "inner2", "after-other"], log);
    }

    [Fact]
    public void HandlesStopOneOrAllAndEveryEndHasItsState()
    {
        var (host, owner) = Make(60);
        var a = owner.StartRoutine(Forever());
        var b = owner.StartRoutine(Forever());
        var done = owner.StartRoutine(Once());
        var faulty = owner.StartRoutine(Throws());
        host.Step(2);
        a.Stop();
        Assert.Equal(RoutineState.Stopped, a.State);
        Assert.Equal(RoutineState.Running, b.State);
        // Stops what still runs and leaves the finished routines their end states: done stays
        // Completed and faulty stays Faulted.
        owner.StopAllRoutines();
        Assert.Equal(RoutineState.Stopped, b.State);
        Assert.Equal(RoutineState.Completed, done.State);
        Assert.Equal(RoutineState.Faulted, faulty.State);
        Assert.True(host.Engine.Log.Contains("boom"));
        // The count is read after one more frame, by which time the ended routines must have left
        // the engine's list.
        host.Step();
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    [Fact]
    public void SwitchingTheObjectOffStopsItsRoutinesAndSwitchingBackOnDoesNotResumeThem()
    {
        var (host, owner) = Make(60);
        var ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var r = owner.StartRoutine(Tick());
        host.Step(3);
        owner.GameObject.SetActive(false);
        Assert.Equal(RoutineState.Stopped, r.State);
        host.Step(3);
        owner.GameObject.SetActive(true);
        host.Step(3);
        // One tick came from StartRoutine and three from the frames before the switch; the last
        // six frames add none.
        Assert.Equal(4, ticks);
    }

    /// <summary>
    /// C# runs the finally block of an iterator suspended in an endless loop only when the iterator
    /// is disposed, so both ways of stopping must dispose it. The list is read without a step in
    /// between, so the release has to happen within the call.
    /// </summary>
    [Fact]
    public void AStoppedRoutineRunsItsFinallyBlocksSoWhatItHeldIsLetGo()
    {
        var (host, owner) = Make(60);
        var released = new List<string>();
        IEnumerator Holding(string name)
        {
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                released.Add(name);
            }
        }

        var stopped = owner.StartRoutine(Holding("stopped"));
        owner.StartRoutine(Holding("switched off"));
        host.Step(2);
        stopped.Stop();
        Assert.Equal(["stopped"], released);
        owner.GameObject.SetActive(false);
        Assert.Equal(["stopped", "switched off"], released);
    }

    /// <summary>
    /// The owner is set inside the scene's setup callback, which has to run before Load returns for
    /// the tests to use it.
    /// </summary>
    private static (HeadlessHost Host, Probe Owner) Make(int fps)
    {
        var host = new HeadlessHost(frameTime: 1.0 / fps);
        Probe owner = null!;
        host.Load("r", s => owner = s.CreateObject("owner").AddComponent<Probe>());
        return (host, owner);
    }

    /// <summary>
    /// Notes the frame at the start and after each wait, so n waits give n + 1 entries when it runs
    /// to its end.
    /// </summary>
    private static IEnumerator Steps(HeadlessHost host, List<long> frames, params object?[] waits)
    {
        frames.Add(host.Frame);
        foreach (var w in waits)
        {
            yield return w;
            frames.Add(host.Frame);
        }
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    private static IEnumerator Once()
    {
        yield return null;
    }

    /// <summary>
    /// Yields once before throwing, so that the fault comes up while the host steps and not inside
    /// StartRoutine.
    /// </summary>
    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }
}

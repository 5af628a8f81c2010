/*
 * Pins down when a frame runs component hooks, fixed steps, contacts, routines, delayed calls and
 * tweens. Most tests build a small scene in a headless host, let probes write tagged lines into a
 * shared journal, step the host and compare the journal with the expected order. The journal is
 * cleared just before the part under test, so lines from setup don't count. Others read the
 * engine's step counters or the host's own step limit instead.
 */
using System.Collections;
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Physics;

namespace Rollbeat.Engine.Tests.Core;

public class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsInputStepsContactsStartsUpdatesRoutinesCallsTweensInThatOrder()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(new EngineSettings { FixedStep = 1.0 / 60.0 }, 1.0 / 60.0);
        Probe probe = null!;
        host.Load("order", scene =>
        {
            var wall = scene.CreateObject("wall");
            wall.AddComponent(new BoxCollider { Size = new Vector3(10, 10, 10) });
            var mover = scene.CreateObject("mover");
            // At y = -20 a sphere of radius 1 reaches up to -19, well clear of the box around the
            // origin, so the first frame makes no contact and the enter event is left for the
            // frame under test.
            mover.Transform.Position = new Vector3(0, -20, 0);
            mover.AddComponent(new SphereCollider { Radius = 1, Continuous = true });
            probe = mover.AddComponent(new Probe { Journal = journal, Tag = "m" });
        });
        host.Step();
        journal.Clear();

        // In the next frame the mover's fixed step moves it into the wall.
        var moveOnce = new MoveIntoWall { Journal = journal };
        // Added after the first step, so its start is still pending while the probe's is long
        // done. That is why the expected list opens with move.start and has no m.start.
        probe.GameObject.AddComponent(moveOnce);
        probe.StartRoutine(Marker(journal));
        probe.Invoke(nameof(Probe.Ping), 0f);
        // Lasts 10 s, far longer than the one frame stepped, so its setter runs once here and adds
        // a single line.
        host.Engine.Tweens.To(() => 0f, _ => journal.Add("tween"), 1f, 10f);
        // Drops whatever adding the component and scheduling the work has already written; the
        // list below holds one frame's lines alone.
        journal.Clear();
        host.Step();

        Assert.Equal(
            ["move.start", "m.fixed", "move.fixed", "m.enter:wall", "m.update", "routine", "m.ping", "tween"],
            journal);
    }

    [Fact]
    public void FixedStepsFollowTheFrameTimeUpToTheCapAndCountFramesThatFellBehind()
    {
        var host = new HeadlessHost(new EngineSettings { FixedStep = 1.0 / 120.0, MaxFixedStepsPerFrame = 4 }, 1.0 / 60.0);
        host.Load("empty", _ => { });
        // 60 frames of 1/60 s make one second, which is 120 steps of 1/120 s at two a frame, below
        // the cap of 4.
        host.Step(60);
        Assert.Equal(120, host.Engine.Time.FixedStepCount);
        Assert.Equal(2, host.Engine.Time.FixedStepsThisFrame);
        Assert.Equal(0, host.Engine.Time.FramesBehind);

        // 0.1 s would need 12 steps of 1/120 s. The cap lets 4 run and the frame counts as behind,
        // while DeltaTime still reports the full 0.1 s.
        host.FrameTime = 0.1;
        host.Step();
        Assert.Equal(4, host.Engine.Time.FixedStepsThisFrame);
        Assert.Equal(1, host.Engine.Time.FramesBehind);
        Assert.Equal(0.1f, host.Engine.Time.DeltaTime, 5);
    }

    [Fact]
    public void StartRunsBeforeTheFirstUpdateAndCreationHooksRunWhenFirstSwitchedOn()
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        GameObject off = null!;
        host.Load("s", scene =>
        {
            off = scene.CreateObject("off", active: false);
            off.AddComponent(new Probe { Journal = journal, Tag = "a" });
        });
        host.Step(3);
        Assert.Empty(journal);

        off.SetActive(true);
        // Awake and enable are written inside SetActive itself, with no step in between; start
        // waits for the next frame.
        Assert.Equal(["a.awake", "a.enable"], journal);
        host.Step();
        // With the host's default settings one frame holds two fixed steps, hence a.fixed twice;
        // start comes ahead of both.
        Assert.Equal(["a.awake", "a.enable", "a.start", "a.fixed", "a.fixed", "a.update"], journal);
    }

    [Fact]
    public void OnlyComponentsThatCanStartWaitForTheirStartAndEachStartsOnceWhenItFinallyCan()
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        var parked = new List<GameObject>();
        Probe late = null!;
        host.Load("s", scene =>
        {
            // Parked copies, as a track's notes are: switched on once, then off again before a frame.
            for (var i = 0; i < 200; i++)
            {
                var go = scene.CreateObject("note" + i);
                go.AddComponent(new Probe { Journal = journal, Tag = "n" + i });
                go.SetActive(false);
                parked.Add(go);
            }

            late = scene.CreateObject("late").AddComponent(new Probe { Journal = journal, Tag = "late" });
            // Here the component is off while its object stays active, the other way for a start
            // to be held back.
            late.Enabled = false;
        });
        host.Step(3);
        Assert.Equal(0, host.Scene.PendingStarts);
        Assert.DoesNotContain("n0.start", journal);

        // On and off within a frame: no start; on for good: one start, before the first update.
        parked[0].SetActive(true);
        // Off again before the step, so this frame must not start it; the Single check below would
        // also catch a start made here and repeated later.
        parked[0].SetActive(false);
        host.Step();
        parked[0].SetActive(true);
        late.Enabled = true;
        host.Step();
        Assert.Equal(0, host.Scene.PendingStarts);
        Assert.Single(journal, e => e == "n0.start");
        Assert.Single(journal, e => e == "late.start");
        Assert.True(journal.IndexOf("n0.start") < journal.IndexOf("n0.update"));
    }

    [Fact]
    public void AStepUntilThatNeverComesFailsLoudly()
    {
        var host = new HeadlessHost();
        host.Load("s", _ => { });
        // The condition is never true, so the host gives up after 30 frames, and the description
        // passed in must appear in the message to tell which wait failed.
        var e = Assert.Throws<HostStepLimitException>(() => host.StepUntil(() => false, 30, "the impossible"));
        Assert.Contains("the impossible", e.Message);
        Assert.Equal(30, host.Frame);
    }

    private static IEnumerator Marker(List<string> journal)
    {
        // Yields once, so the line is written when the frame resumes the routine, not when it is
        // first entered.
        yield return null;
        journal.Add("routine");
    }

    private sealed class MoveIntoWall : Component
    {
        public List<string> Journal { get; set; } = [];

        protected override void Start() => Journal.Add("move.start");

        protected override void FixedUpdate()
        {
            Journal.Add("move.fixed");
            // Puts the sphere's centre at the middle of the wall, so the contact is found after
            // this step and before the update.
            Transform.Position = Vector3.Zero;
        }
    }
}

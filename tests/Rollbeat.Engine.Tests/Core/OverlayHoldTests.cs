/*
 * Checks who gets a frame, the game or a screen overlay, and when work posted to the engine's main
 * thread runs. The tests step a headless host by hand, so elapsed time is frames times frame time.
 * RecordingOverlay notes what reaches the overlay, while Probe and UpdateOnly write the game's
 * side into a journal, and comparing the two shows where the frames went. The overlay receives
 * frames from ShowOverlay until CloseOverlay, and the game's clock, tweens, routines, audio and
 * posted work must not move in between.
 */
using System.Collections;
using System.Numerics;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Routines;
using Rollbeat.Engine.Tests.Ui;
using Rollbeat.Engine.Tweens;

namespace Rollbeat.Engine.Tests.Core;

public sealed class OverlayHoldTests
{
    [Fact]
    public void WhileAnOverlayIsUpTheGameStandsStillAndAfterwardsGoesOnWhereItStood()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        var audio = new SilentAudioBackend(host.Engine);
        host.Engine.SetService<IAudioBackend>(audio);
        var journal = new List<string>();
        host.Load("hold", _ => { });
        var go = host.Scene.CreateObject("game");
        var probe = go.AddComponent(new Probe { Journal = journal });
        var music = go.AddComponent<AudioSource>();
        var effect = host.Scene.CreateObject("fx").AddComponent<AudioSource>();
        // One frame puts the clock at 0.01 before anything timed begins. The routine's wait of 0.5
        // seconds is therefore due at 0.51.
        host.Step();
        music.Clip = AudioClip.Silence("song", 60);
        music.Play();
        effect.Clip = AudioClip.Silence("loop", 60);
        effect.Play();
        go.Transform.TweenPositionX(10f, 1f).SetEase(Ease.Linear);
        // A negative time cannot come from the clock, so -1 means the routine has not fired yet.
        var fired = -1.0;
        probe.StartRoutine(After(0.5f, () => fired = host.Now));
        host.Step(29);
        // This source is paused by hand before the overlay comes up, so that closing the overlay
        // can be seen to resume the music but not this one.
        effect.Pause();

        // A snapshot of what should freeze: after 1 + 29 frames the clock is at 0.30 and the tween
        // at 2.9. The same tuple is read again after the held frames and must be equal in full.
        var (now, updates, x, played, fixedSteps) = (host.Now, journal.Count, go.Transform.Position.X, music.Time, host.Engine.Time.FixedStepCount);
        var overlay = new RecordingOverlay();
        host.Engine.ShowOverlay(overlay);
        Assert.True(music.IsPaused);
        host.Step(100);

        Assert.Equal(100, overlay.Frames.Count);
        Assert.All(overlay.Frames, dt => Assert.Equal(0.01, dt, 9));
        Assert.Equal(100, host.Engine.HeldFrames);
        Assert.Equal((now, updates, x, played, fixedSteps), (host.Now, journal.Count, go.Transform.Position.X, music.Time, host.Engine.Time.FixedStepCount));
        Assert.Equal(-1.0, fired);

        host.Engine.CloseOverlay(overlay);
        Assert.True(music.IsPlaying);
        Assert.True(effect.IsPaused, "what was paused before the overlay stays paused");
        // Thirty frames of 0.01 move the game on by 0.3 seconds, and a tween covering 10 units in
        // one second gains 3. The overlay's count staying at 100 shows that it gets no more frames
        // once closed.
        host.Step(30);
        Assert.Equal(now + 0.3, host.Now, 6);
        Assert.Equal(x + 3f, go.Transform.Position.X, 3);
        Assert.Equal(played + 0.3, music.Time, 6);
        Assert.Equal(0.51, fired, 6);
        Assert.Equal(100, overlay.Frames.Count);
    }

    [Fact]
    public void TheOverlayAloneTakesThePointerAndItsFrameTimeIsClampedAsTheGamesWouldBe()
    {
        var rig = new UiRig();
        var (_, clicks) = rig.Button("under", 0, 0, 1080, 1920);
        var overlay = new RecordingOverlay { Engine = rig.Host.Engine };
        rig.Host.Engine.ShowOverlay(overlay);
        // A frame of three seconds exceeds the engine's limit, so the overlay must be handed
        // MaxFrameTime instead.
        rig.Host.FrameTime = 3.0;
        rig.Host.Tap(new Vector2(270, 480));
        Assert.Equal(rig.Host.Engine.Settings.MaxFrameTime, overlay.Frames[^1]);
        Assert.Equal([true], overlay.Presses);
        rig.Host.Engine.CloseOverlay(overlay);
        rig.Host.FrameTime = 1.0 / 60.0;
        // These further frames give a click held back by the overlay the chance to reach the
        // button late. None may arrive.
        rig.Host.Step(3);
        Assert.Empty(clicks);

        // Asking for a second overlay while one is still up must throw, so an owner has to close
        // the first before showing the next.
        Assert.Throws<InvalidOperationException>(() =>
        {
            rig.Host.Engine.ShowOverlay(overlay);
            rig.Host.Engine.ShowOverlay(new RecordingOverlay());
        });
    }

    [Fact]
    public void StepSecondsCountsTheOverlaysTimeWhileTheGamesStandsStill()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        host.Load("hold", _ => { });
        var overlay = new RecordingOverlay { CloseAfter = 5 };
        host.Engine.ShowOverlay(overlay);
        // The overlay needs the engine to close itself, so this must be set before the first step.
        // Without it Update returns before it looks at CloseAfter.
        overlay.Engine = host.Engine;
        // One second is ten frames of 0.1. The overlay takes five and closes itself in the fifth,
        // and the remaining five move the game's clock to 0.5.
        host.StepSeconds(1.0);
        Assert.Equal(5, overlay.Frames.Count);
        Assert.Equal(0.5, host.Now, 6);
    }

    [Fact]
    public void WorkPostedFromAnyThreadRunsOnceInOrderAtTheNextFramesUpdates()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Load("queue", _ => { });
        var probe = host.Scene.CreateObject("p").AddComponent(new Probe { Journal = journal });
        host.Step();
        // The probe is needed no further. Switching it off and clearing the journal leaves
        // UpdateOnly as the one component that writes per frame, so the journal can be compared
        // entry by entry.
        probe.Enabled = false;
        journal.Clear();
        host.Scene.CreateObject("q").AddComponent(new UpdateOnly { Journal = journal });
        host.Step();
        journal.Clear();
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var workers = Enumerable.Range(0, 4).Select(i => new Thread(() => host.Engine.MainThread.Post(() =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            journal.Add("posted");
        }))).ToList();
        workers.ForEach(w => w.Start());
        // Joining before the next Post makes sure the four worker entries are queued ahead of
        // "again". Their order among themselves is open, which is why they write the same word.
        workers.ForEach(w => w.Join());
        host.Engine.MainThread.Post(() =>
        {
            journal.Add("again");
            // Work posted from inside posted work waits for the following frame, so an action that
            // posts itself again cannot keep one frame busy forever.
            host.Engine.MainThread.Post(() => journal.Add("next frame"));
            throw new InvalidOperationException("boom");
        });
        Assert.Empty(journal);

        host.Step();
        // The throw after "again" is logged and does not stop the frame, as q.update still
        // follows.
        Assert.Equal(["posted", "posted", "posted", "posted", "again", "q.update"], journal);
        Assert.All(threads, t => Assert.Equal(main, t));
        Assert.True(host.Engine.Log.Contains("boom"));
        host.Step();
        // The first six entries belong to the frame before, so the slice holds just what this step
        // added.
        Assert.Equal(["next frame", "q.update"], journal[6..]);

        // Nothing handed over runs while an overlay holds the game.
        var overlay = new RecordingOverlay();
        host.Engine.ShowOverlay(overlay);
        host.Engine.MainThread.Post(() => journal.Add("held"));
        host.Step(5);
        Assert.DoesNotContain("held", journal);
        host.Engine.CloseOverlay(overlay);
        host.Step();
        Assert.Contains("held", journal);
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private sealed class UpdateOnly : Component
    {
        public List<string> Journal { get; init; } = [];

        protected override void Update() => Journal.Add("q.update");
    }

    private sealed class RecordingOverlay : IScreenOverlay
    {
        public List<double> Frames { get; } = [];

        public List<bool> Presses { get; } = [];

        /// <summary>
        /// The default of -1 can never equal a count of frames, so such an overlay stays up until
        /// the test closes it.
        /// </summary>
        public int CloseAfter { get; init; } = -1;

        public GameEngine? Engine { get; set; }

        public void Update(double frameTime)
        {
            // Recorded before the engine check, so frame times are kept even for an overlay that
            // was given no engine.
            Frames.Add(frameTime);
            if (Engine == null)
            {
                return;
            }

            if (Engine.Input.PointerPressed)
            {
                Presses.Add(true);
            }

            if (Frames.Count == CloseAfter)
            {
                Engine.CloseOverlay(this);
            }
        }

        public void Draw(IOverlayPainter painter)
        {
        }
    }
}

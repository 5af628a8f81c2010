/*
 * Covers scene objects and their components: parenting, rotation conversion, copying templates,
 * destruction, enabling, timed calls and camera mapping. Each test that needs a scene loads an
 * empty one into a headless host, builds objects in it, and steps frames only where hooks or
 * timers have to run. Hook order is read from a journal that the probes write to, while placements
 * are compared with a small tolerance through AssertNear.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Physics;

namespace Rollbeat.Engine.Tests.Core;

public class ObjectTests
{
    [Fact]
    public void ReparentingKeepsTheWorldPlacementAndChildrenAreReachedByIndex()
    {
        var host = new HeadlessHost();
        host.Load("o", _ => { });
        var parent = host.Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2);
        var child = host.Scene.CreateObject("child");
        child.Transform.Position = new Vector3(10, 20, 30);
        // The parent is moved, turned and scaled, so keeping the world position means the child's
        // local values have to be recomputed here.
        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(10, 20, 30), child.Transform.Position);
        Assert.Same(child.Transform, parent.Transform.GetChild(0));

        // Moving the parent by 100 along X carries the child from x = 10 to 110, which shows that
        // it really is attached.
        parent.Transform.Position = new Vector3(200, 0, 0);
        AssertNear(new Vector3(110, 20, 30), child.Transform.Position);
        child.Transform.SetParent(null);
        AssertNear(new Vector3(110, 20, 30), child.Transform.Position);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-15f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(180f, 0f, 90f)]
    public void EulerAnglesSurviveARoundTripThroughARotation(float x, float y, float z)
    {
        var q = EulerMath.ToQuaternion(new Vector3(x, y, z));
        // Rotations are compared instead of angles, because different angle triples can describe
        // the same rotation.
        var back = EulerMath.ToQuaternion(EulerMath.ToEuler(q));
        // A quaternion and its negative are the same rotation, so only the size of the dot product
        // counts; near 1 means equal.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void ACopyOfATemplateIsIndependentAndItsReferencesPointIntoTheCopy()
    {
        var host = new HeadlessHost();
        host.Load("o", _ => { });
        // Switched off from creation, so the template's own Awake never runs and its count can be
        // checked as zero.
        var template = host.Scene.CreateObject("note", active: false);
        var part = host.Scene.CreateObject("part", template.Transform);
        template.AddComponent(new BoxCollider { Size = new Vector3(1, 2, 3) });
        // Part and Parts point at the template's own child. In the copy they must lead to the
        // copied child, or a change made through them would reach back into the template.
        var holder = template.AddComponent(new Holder { Part = part.Transform, Numbers = [1, 2], Label = "x" });
        holder.Parts.Add(part);

        var copy = host.Scene.Instantiate(template, new Vector3(5, 6, 7), new Vector3(-15, 0, 0));
        var copyHolder = copy.GetRequiredComponent<Holder>();
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(template.ActiveSelf);
        Assert.NotSame(holder, copyHolder);
        Assert.Same(copy.Transform.GetChild(0), copyHolder.Part);
        Assert.Same(copy.Transform.GetChild(0).GameObject, copyHolder.Parts[0]);
        Assert.Equal(1, copyHolder.Awakes);
        Assert.Equal(0, holder.Awakes);

        // Changes a list, a string, a collider and a child's name on the copy; a shared reference
        // would show up in the template checks below.
        copyHolder.Numbers.Add(3);
        copyHolder.Label = "y";
        copy.GetRequiredComponent<BoxCollider>().Size = Vector3.One;
        copy.Transform.GetChild(0).GameObject.Name = "renamed";
        Assert.Equal([1, 2], holder.Numbers);
        Assert.Equal("x", holder.Label);
        Assert.Equal(new Vector3(1, 2, 3), template.GetRequiredComponent<BoxCollider>().Size);
        Assert.Equal("part", part.Name);
        AssertNear(new Vector3(5, 6, 7), copy.Transform.Position);
        // The angle was given as -15 and reads back as 345, the same turn within 0 to 360.
        Assert.Equal(345f, copy.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void DestroyedObjectsStopAtOnceAndRunTheirEndHooksAtTheEndOfTheFrame()
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        host.Load("o", _ => { });
        var go = host.Scene.CreateObject("gone");
        go.AddComponent(new Probe { Journal = journal, Tag = "g" });
        host.Step();
        journal.Clear();
        go.Destroy();
        // Disable runs inside Destroy itself, while the destroy hook waits for the next step to
        // finish.
        Assert.Equal(["g.disable"], journal);
        host.Step();
        Assert.Equal(["g.disable", "g.destroy"], journal);
        Assert.Null(host.Scene.Find("gone"));
    }

    [Fact]
    public void ADisabledComponentIsEnabledAgainAndStartsThen()
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        host.Load("o", _ => { });
        var probe = host.Scene.CreateObject("menu").AddComponent(new Probe { Journal = journal, Tag = "m", Enabled = false });
        host.Step(3);
        // The object is active, so Awake runs although the component is off; enable and start wait
        // for Enabled.
        Assert.Equal(["m.awake"], journal);
        probe.Enabled = true;
        host.Step();
        Assert.Equal(["m.awake", "m.enable", "m.start", "m.fixed", "m.fixed", "m.update"], journal);
    }

    [Fact]
    public void TimedCallsByNameRunDelayedOrRepeatAndStopWhenCancelled()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(frameTime: 0.01);
        host.Load("o", _ => { });
        var probe = host.Scene.CreateObject("p").AddComponent(new Probe { Journal = journal, Tag = "p" });
        host.Step();
        journal.Clear();
        probe.Invoke(nameof(Probe.Ping), 0.5f);
        // At 0.01 s a frame, 49 frames reach 0.49 s, just short of the 0.5 s delay. The fiftieth
        // makes the call.
        host.Step(49);
        Assert.DoesNotContain("p.ping", journal);
        host.Step();
        Assert.Single(journal, "p.ping");

        journal.Clear();
        probe.InvokeRepeating(nameof(Probe.Ping), 0.1f, 0.2f);
        // Fifty frames cover 0.5 s, so the calls due at 0.1, 0.3 and 0.5 s give three.
        host.Step(50);
        Assert.Equal(3, journal.Count(j => j == "p.ping"));
        Assert.True(probe.IsInvoking(nameof(Probe.Ping)));
        probe.CancelInvoke(nameof(Probe.Ping));
        // Another 0.5 s would have brought more calls, so an unchanged count proves the cancel.
        host.Step(50);
        Assert.Equal(3, journal.Count(j => j == "p.ping"));

        // An unknown method name is reported in the log and does not throw.
        probe.Invoke("NoSuchMethod", 0f);
        Assert.True(host.Engine.Log.Contains("NoSuchMethod"));
    }

    [Fact]
    public void TheCameraMapsTheScreenCentreToItsViewAxisAndBack()
    {
        var host = new HeadlessHost();
        host.Load("o", _ => { });
        var cam = host.Scene.CreateObject("cam").AddComponent(new Camera { FieldOfView = 60 });
        cam.Transform.Position = new Vector3(0, -100, -50);
        cam.Transform.EulerAngles = new Vector3(-90, 0, 0);
        // X and Y are screen pixels, with (270, 480) the centre here, and Z is the distance along
        // the camera's forward axis.
        var centre = cam.ScreenToWorldPoint(new Vector3(270, 480, 100));
        AssertNear(cam.Transform.Position + (cam.Transform.Forward * 100), centre);
        var right = cam.ScreenToWorldPoint(new Vector3(540, 480, 100));
        // Only the direction is checked: a larger screen X must lie further along the camera's
        // right axis.
        Assert.True(Vector3.Dot(right - centre, cam.Transform.Right) > 0);
        var back = cam.WorldToScreenPoint(right);
        Assert.Equal(540f, back.X, 2);
        Assert.Equal(480f, back.Y, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    [InlineData(540, 1400)]
    public void TheCameraSeesThroughTheCanvasFrameWhateverTheWindowShape(float w, float h)
    {
        // The frame is the canvas's letterbox; its edges see the same world in every window.
        var host = new HeadlessHost();
        // Set before the camera is created, so the viewport is worked out from this window shape.
        host.Input.ScreenSize = new Vector2(w, h);
        host.Load("o", _ => { });
        var cam = host.Scene.CreateObject("cam").AddComponent(new Camera { FieldOfView = 60 });
        cam.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var frame = Rollbeat.Engine.Ui.Canvas.MappingOf(host.Engine).Viewport;
        Assert.Equal(frame, cam.Viewport);

        var centre = cam.ScreenToWorldPoint(new Vector3(frame.Center, 1000));
        AssertNear(cam.Transform.Forward * 1000, centre);
        var edge = cam.ScreenToWorldPoint(new Vector3(frame.Right, frame.Center.Y, 1000));
        // Half of the 60 degree field is 30 degrees, or pi / 6, so half the frame's height at
        // distance 1000 is about 577.35. Times 1080 / 1920 that gives a half width of about
        // 324.76, whatever the window size.
        Assert.Equal(1000 * MathF.Tan(MathF.PI / 6) * 1080 / 1920, Vector3.Dot(edge, cam.Transform.Right), 2);
        var back = cam.WorldToScreenPoint(edge);
        Assert.True(Vector2.Distance(new Vector2(frame.Right, frame.Center.Y), new Vector2(back.X, back.Y)) < 0.01f, $"back at {back}");

        // Without the canvas fit, the viewport becomes the whole window.
        cam.FitsCanvas = false;
        Assert.Equal(new Rollbeat.Engine.Rendering.Rect(0, 0, w, h), cam.Viewport);
    }

    /// <summary>
    /// Rotation and scaling in floats leave small errors, so exact equality would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private sealed class Holder : Component
    {
        public Transform? Part { get; set; }

        public List<GameObject> Parts { get; } = [];

        public List<int> Numbers { get; set; } = [];

        public string Label { get; set; } = string.Empty;

        public int Awakes { get; private set; }

        /// <summary>
        /// Counts runs, so a test can tell a copy that woke once from a template that never did.
        /// </summary>
        protected override void Awake() => Awakes++;
    }
}

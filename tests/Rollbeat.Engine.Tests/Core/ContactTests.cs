/*
 * Checks how sphere and box colliders report contacts as a ball is moved through a headless scene.
 * MakeBall builds the host and a scene holding the ball, MakeBox then adds boxes to that scene,
 * and stepping the host drives movement and contact tests. Results are read from the probes'
 * Contacts lists, which hold the name of the object met, once for each enter.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;
using Rollbeat.Engine.Physics;

namespace Rollbeat.Engine.Tests.Core;

public class ContactTests
{
    [Fact]
    public void AnOverlapRaisesOneEnterOnBothSidesUntilTheShapesPartAndMeetAgain()
    {
        var (host, ball, ballProbe) = MakeBall(0);
        var wall = MakeBox(host, "wall", new Vector3(0, 100, 0), new Vector3(50, 10, 50));
        var wallProbe = wall.AddComponent<Probe>();
        ball.Transform.Position = new Vector3(0, 100, 0);
        // Ten frames of unbroken overlap must still give a single entry on each side.
        host.Step(10);
        Assert.Equal(["wall"], ballProbe.Contacts);
        Assert.Equal(["ball"], wallProbe.Contacts);

        // At 300 the ball spans 295 to 305, clear of the wall's 95 to 105. The frames stepped here
        // let the contact end, so the return counts as a new enter.
        ball.Transform.Position = new Vector3(0, 300, 0);
        host.Step(2);
        ball.Transform.Position = new Vector3(0, 100, 0);
        host.Step(2);
        Assert.Equal(["wall", "wall"], ballProbe.Contacts);
    }

    [Theory]
    [InlineData(20f, 10f)]
    [InlineData(100f, 2f)]
    [InlineData(-20f, 10f)]
    public void AFastContinuousBallDoesNotPassThroughAThinBox(float unitsPerStep, float depth)
    {
        var (host, ball, probe) = MakeBall(unitsPerStep);
        // The box lies on the side the ball rolls towards, so a negative speed needs a negative
        // position.
        MakeBox(host, "thin", new Vector3(0, unitsPerStep > 0 ? 1005 : -1005, 0), new Vector3(100, depth, 100));
        host.Step(200);
        Assert.Equal(["thin"], probe.Contacts);
    }

    [Fact]
    public void SwitchedOffObjectsAndLayersThatDoNotMeetTakeNoContacts()
    {
        var (host, ball, probe) = MakeBall(10);
        var off = MakeBox(host, "off", new Vector3(0, 300, 0), new Vector3(100, 10, 100));
        off.SetActive(false);
        var other = MakeBox(host, "otherLayer", new Vector3(0, 500, 0), new Vector3(100, 10, 100));
        other.Layer = 5;
        host.Engine.Physics.SetLayerCollision(0, 5, false);
        var hit = MakeBox(host, "note", new Vector3(0, 700, 0), new Vector3(100, 10, 100));
        // At 10 units a step the ball travels about 2000, past all three boxes, so the two missing
        // names are not just out of reach.
        host.Step(200);
        Assert.Equal(["note"], probe.Contacts);
    }

    [Fact]
    public void ATeleportIsNotSweptButAnOverlapAtTheNewPlaceStillCounts()
    {
        var (host, ball, probe) = MakeBall(0);
        MakeBox(host, "between", new Vector3(0, 2500, 0), new Vector3(100, 10, 100));
        MakeBox(host, "target", new Vector3(0, 5000, 0), new Vector3(100, 10, 100));
        host.Step(2);
        ball.Transform.Position = new Vector3(0, 5000, 0);
        host.Step(2);
        Assert.Equal(["target"], probe.Contacts);
    }

    [Fact]
    public void TurnedBoxesAreTestedInTheirOwnFrame()
    {
        var (host, ball, probe) = MakeBall(0);
        var box = MakeBox(host, "turned", new Vector3(0, 0, 0), new Vector3(200, 10, 10));
        // The 200 long side now stands along Y, reaching y = 100 but only x = 5. A radius 5 ball
        // at y = 90 therefore touches it, while one at x = 90 does not.
        box.Transform.EulerAngles = new Vector3(0, 0, 90);
        ball.Transform.Position = new Vector3(0, 90, 0);
        host.Step(2);
        Assert.Equal(["turned"], probe.Contacts);
        ball.Transform.Position = new Vector3(90, 0, 0);
        host.Step(2);
        Assert.Single(probe.Contacts);
    }

    private static (HeadlessHost Host, GameObject Ball, Probe Probe) MakeBall(float unitsPerStep)
    {
        // Frame time equals the fixed step, so a frame advances the ball by one step.
        var host = new HeadlessHost(new EngineSettings { FixedStep = 1.0 / 60.0 }, 1.0 / 60.0);
        // Both are filled inside the Load callback, which has to run before the return below.
        GameObject ball = null!;
        Probe probe = null!;
        host.Load("c", s =>
        {
            ball = s.CreateObject("ball");
            ball.AddComponent(new SphereCollider { Radius = 5, Continuous = true });
            ball.AddComponent(new Roller { UnitsPerStep = unitsPerStep });
            probe = ball.AddComponent<Probe>();
        });
        return (host, ball, probe);
    }

    private static GameObject MakeBox(HeadlessHost host, string name, Vector3 at, Vector3 size)
    {
        var go = host.Scene.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent(new BoxCollider { Size = size });
        return go;
    }

    private sealed class Roller : Component
    {
        public float UnitsPerStep { get; set; }

        /// <summary>
        /// Zero units leaves the ball wherever the test puts it.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += new Vector3(0, UnitsPerStep, 0);
    }
}

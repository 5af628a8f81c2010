using Rollbeat.Engine.Core;
using Rollbeat.Engine.Hosting;

namespace Rollbeat.Engine.Tests.Core;

/// <summary>
/// The frame walks only components that are switched on: a scene of many hidden objects (a long
/// song's parked notes) costs no more per frame than its shown ones, and switching a component off
/// and on again keeps its place in the order of the hooks.
/// </summary>
public sealed class HookListTests
{
    [Fact]
    public void HiddenAndDisabledComponentsLeaveTheHookListsAndComeBackInTheirPlace()
    {
        var journal = new List<string>();
        var host = new HeadlessHost(new EngineSettings { FixedStep = 1.0 / 60.0 }, 1.0 / 60.0);
        var probes = new List<Probe>();
        var parked = new List<GameObject>();
        host.Load("hooks", scene =>
        {
            foreach (var tag in "abcde")
            {
                probes.Add(scene.CreateObject(tag.ToString()).AddComponent(new Probe { Journal = journal, Tag = tag.ToString() }));
            }

            for (var i = 0; i < 2000; i++)
            {
                parked.Add(scene.CreateObject("note " + i));
                parked[^1].AddComponent(new Probe { Journal = [], Tag = "n" });
            }
        });
        host.Step();
        foreach (var note in parked)
        {
            note.SetActive(false);
        }

        probes[1].GameObject.SetActive(false);
        probes[3].Enabled = false;
        host.Step();
        Assert.Equal((3, 3), (host.Scene.FrameHookCount, host.Scene.StepHookCount));

        journal.Clear();
        host.Step();
        Assert.Equal(["a.fixed", "c.fixed", "e.fixed", "a.update", "c.update", "e.update"], journal);

        // Back on in the reverse order: the hooks still run in the order the components came.
        probes[3].Enabled = true;
        probes[1].GameObject.SetActive(true);
        parked[7].SetActive(true);
        journal.Clear();
        host.Step();
        Assert.Equal(["a.fixed", "b.fixed", "c.fixed", "d.fixed", "e.fixed", "a.update", "b.update", "c.update", "d.update", "e.update"], journal.Where(j => !j.EndsWith("enable", StringComparison.Ordinal)));
        Assert.Equal((6, 6), (host.Scene.FrameHookCount, host.Scene.StepHookCount));
    }

    public static TheoryData<int, string[], string[]> SwitchedOnDuringThePass => new()
    {
        // Behind the one running: its turn in this pass is over, it runs from the next.
        { 1, ["p0", "p2", "p4"], ["p0", "p1", "p2", "p4"] },
        // Ahead of it: it runs in this pass, and the pass still reaches every other one once.
        { 3, ["p0", "p2", "p3", "p4"], ["p0", "p2", "p3", "p4"] },
    };

    [Theory]
    [MemberData(nameof(SwitchedOnDuringThePass))]
    public void AComponentSwitchedOnDuringThePassRunsOnceAtItsPlace(int target, string[] thisPass, string[] nextPass)
    {
        var journal = new List<string>();
        var host = new HeadlessHost();
        var probes = new List<Probe>();
        host.Load("pass", scene =>
        {
            for (var i = 0; i < 5; i++)
            {
                probes.Add(scene.CreateObject("p" + i).AddComponent(new Probe { Journal = journal, Tag = "p" + i }));
            }
        });
        host.Step();
        probes[1].GameObject.SetActive(false);
        probes[3].GameObject.SetActive(false);
        host.Step();

        probes[2].OnUpdateAction = _ => probes[target].GameObject.SetActive(true);
        journal.Clear();
        host.Step();
        Assert.Equal(thisPass, Updates(journal));
        journal.Clear();
        host.Step();
        Assert.Equal(nextPass, Updates(journal));
    }

    private static string[] Updates(List<string> journal) =>
        [.. journal.Where(j => j.EndsWith(".update", StringComparison.Ordinal)).Select(j => j[..^".update".Length])];
}

/*
 * Checks how SPAWNLEVEL turns a chart into a playable track, and what the player is left with when
 * a chart is refused. A test gets a headless game either from Build and BuildLong, or from
 * GameFixture followed by BootToMenu and SpawnLevel, and steps the host where the build needs
 * frames to go on. Results are read back through SPAWNLEVEL.instance, whose lstNote holds one
 * entry per chart record and the win marker as its last. Entries exist without objects, so a test
 * asks Shown, Show or Bring for a note's object. Refused charts end in the shared AssertErrorPanel
 * check.
 */
using System.Numerics;
using Rollbeat.Engine.Rendering;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using static Rollbeat.Game.Tests.Gameplay.TrackFixture;

namespace Rollbeat.Game.Tests.Gameplay;

public class LevelBuilderTests
{
    /// <summary>
    /// Each row is a name, a record, then the expected position, kind, colour and slide flag.
    /// Cutting y toward zero turns 250.9 into 250 and -0.5 into 0, where rounding down would give
    /// -1; x keeps its fraction, as 57.75 shows.
    /// </summary>
    public static TheoryData<string, string, Vector3, int, int, bool> Records => new()
    {
        { "fractional y is cut toward zero", "{\"position\":[57.75,250.9,0],\"typeball\":1,\"color\":1}", new Vector3(57.75f, 250, 0), 1, 1, false },
        { "negative fraction becomes 0", "{\"position\":[0,-0.5,0],\"typeball\":2,\"color\":0}", new Vector3(0, 0, 0), 2, 0, false },
        { "kind stored as 1.0", "{\"position\":[10,100,0],\"typeball\":1.0,\"color\":2}", new Vector3(10, 100, 0), 1, 2, false },
        { "no ismove is static", "{\"position\":[10,100,0],\"typeball\":1,\"color\":0}", new Vector3(10, 100, 0), 1, 0, false },
        { "ismove 2 is static", "{\"position\":[10,100,0],\"typeball\":1,\"color\":0,\"ismove\":2}", new Vector3(10, 100, 0), 1, 0, false },
        { "ismove 1 slides", "{\"position\":[10,100,0],\"typeball\":1,\"color\":0,\"ismove\":1}", new Vector3(10, 100, 0), 1, 0, true },
        { "no position stands at the origin", "{\"typeball\":0,\"color\":1}", new Vector3(0, 0, 0), 0, 1, false },
        { "short position reads 0 for the rest", "{\"position\":[33],\"typeball\":1,\"color\":0}", new Vector3(33, 0, 0), 1, 0, false },
        { "lane tile with no lane keys", "{\"position\":[0,100,0],\"typeball\":3,\"color\":1}", new Vector3(0, 100, 0), 3, 1, false },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void AChartRecordIsReadWithItsDefaultsAndBuiltWhereItSays(string what, string record, Vector3 at, int kind, int colour, bool slides)
    {
        using var game = Build(1, "[" + record + "]");
        var note = SPAWNLEVEL.instance.lstNote.Shown(0)!;
        var p = note.Transform.Position;

        // A sliding note has been moving since its first frame: only its y and z stay put.
        var where = slides ? p with { X = at.X } : p;
        // The distance is compared with a small tolerance, while kind, colour and slide flag must
        // match exactly.
        Assert.True(Vector3.Distance(at, where) < 1e-3f, $"{what}: {p}");
        Assert.Equal((kind, colour, slides), (note.typeBall, note.typeColorBall, note.isMove));
        if (kind == 3)
        {
            // The lane row leaves out xposcheck and indexoff, so both must read as 0, which makes
            // the first child the lane that can be taken.
            Assert.Equal((0f, 0), (note.xPosCheck, note.indexBallOff));
        }
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("null")]
    public void AnEmptyChartIsRefusedWithItsReasonAndBuildsNothing(string list)
    {
        // A track of no notes has no win marker: a run on it would never end.
        using var game = GameFixture.WithResources(w => w.Text("LevelMap/level_1.json", "{\"ListNote\":" + list + "}"));
        // The menu has to be reached first: SpawnLevel works on managers that live in the main
        // scene.
        game.BootToMenu();
        SPAWNLEVEL.instance!.SpawnLevel(1, null);
        game.Host.Step(10);
        AssertErrorPanel(game);
        Assert.Null(SPAWNLEVEL.instance.MapSpawn);
        Assert.Empty(SPAWNLEVEL.instance.lstNote);
        // The refusal must also leave the run unstarted, or the ball would set off with no track
        // under it.
        Assert.False(PlayerController.isStartGame);
        Assert.Contains("holds no notes", Rollbeat.Game.Online.ASSETBUNDLES.instance!.txtErrorBody!.Text, StringComparison.Ordinal);
        Assert.True(game.Engine.Log.Contains("the chart of song 1 is refused: its chart holds no notes"));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(144)]
    public void ALongChartBuildsInItsBuildTimeAtAnyFrameRateWithLaterNotesParkedAndHidden(int fps)
    {
        // The frame time is the only thing that differs between the cases, so a build that made a
        // fixed number of notes per frame would miss the time range in at least one of them.
        using var game = GameFixture.WithResources(w => w.LongChart(2, 300), frameTime: 1.0 / fps);
        game.BootToMenu();
        var startFrame = game.Host.Frame;
        var startTime = game.Engine.Time.Now;
        SPAWNLEVEL.instance!.SpawnLevel(2, null);
        var mostInAFrame = 0;
        var built = 0;
        var builtAt = -1.0;
        while (SPAWNLEVEL.instance.IsBuilding)
        {
            // The frame limit turns a build that hangs into a failed test instead of an endless
            // loop.
            Assert.True(game.Host.Frame - startFrame < 5000, "the build never ends");
            game.Host.Step();
            var now = SPAWNLEVEL.instance.lstNote.Count;
            mostInAFrame = Math.Max(mostInAFrame, now - built);
            // 301 is the 300 records and the win marker. Only the first frame that reaches it
            // counts, because IsBuilding stays true through the waits that follow.
            if (now == 301 && builtAt < 0)
            {
                builtAt = game.Engine.Time.Now - startTime;
            }

            built = now;
        }

        // The records take the build time (a frame more at most), not a frame each; no frame makes
        // much more than its share; then the three waits of 0.1 s.
        Assert.InRange(builtAt, SPAWNLEVEL.BuildSeconds - (1.5 / fps), SPAWNLEVEL.BuildSeconds + (1.5 / fps));
        // The fair share is 301 divided by the frames in the build time, rounded up, so a frame at
        // 20 fps may make three times as many as one at 60. The 2 extra allow for uneven frames.
        Assert.InRange(mostInAFrame, 1, (int)Math.Ceiling(301.0 / (SPAWNLEVEL.BuildSeconds * fps)) + 2);
        // Each wait can only end on a frame, so the total may run over by a few frames but must
        // not fall short.
        Assert.InRange(game.Engine.Time.Now - startTime, SPAWNLEVEL.BuildSeconds + 0.3, SPAWNLEVEL.BuildSeconds + 0.3 + (5.0 / fps));
        var notes = SPAWNLEVEL.instance.lstNote;
        Assert.Equal(301, notes.Count);
        Assert.Equal("Level_2", SPAWNLEVEL.instance.MapSpawn!.Name);
        // Note k has its chart y at 100 + 100k. The first three keep it, so note 2 is at 300,
        // while note 3 is parked 5000 further on, at 5400.
        Assert.Equal(300f, notes[2].OldPosY);
        Assert.Equal(400f + 5000f, notes[3].OldPosY);
        Assert.Equal(300f, notes.Shown(2)!.Transform.Position.Y);
        Assert.True(notes.IsShown(2));
        Assert.False(notes.IsShown(3));
        Assert.False(notes.IsShown(300));
        // The last tile is at 30000, and the marker is built 6500 past it with kind 4, which no
        // tile of this chart has.
        Assert.Equal((0f, 30000f + 6500f, -200f, 4), (notes[300].X, notes[300].OldPosY, notes[300].Z, notes[300].typeBall));

        // Later notes are their records only: the objects made are as many of each kind as can be
        // in view at once (the chart's tiles take the three colours in turn: three of each among
        // any eight in a row), and the marker.
        Assert.Null(notes.Shown(3));
        Assert.Equal(3, notes.ObjectsInUse);
        Assert.Equal((3 * 3) + 1, notes.ObjectsMade);
        Assert.Equal(notes.ObjectsMade, SPAWNLEVEL.instance.MapSpawn.Transform.ChildCount);
        var win = notes.Show(300)!;
        // PoolShow slides the marker in by the 5000 of parking, from 36500 to 31500; the 0.3 s
        // gives that move time to finish before the position is read.
        win.PoolShow();
        game.Host.StepSeconds(0.3);
        Assert.Equal(new Vector3(0, 30000 + 1500, -200), win.Transform.Position);
        // The three-star count equals the number of entries, with the marker counted in.
        Assert.Equal(301, GAMEPLAYMANAGER.instance.iThreeStar);
        Assert.Equal(2, DATAMANAGER.instance.GetLevel_Selected());
        Assert.False(game.Engine.Scene.Find("MENUGAME")!.ActiveSelf);
        Assert.True(game.Engine.Scene.Find("GAMEPLAY")!.ActiveSelf);
    }

    [Fact]
    public void ATwoRecordChartLeavesItsWinMarkerShownWhereItWasBuilt()
    {
        // With two records the marker is entry 2, so it falls among the first three, which are
        // shown at once. It therefore stays 6500 past the last record and is not drawn in by 5000.
        // Its y is taken from the uncut 250.75, giving 6750.75, although a tile's own y loses its
        // fraction.
        using var game = Build(1, $"[{Record(0, 100, 1)},{Record(0, 250.75, 2)}]");
        var win = SPAWNLEVEL.instance.lstNote.Shown(2)!;
        Assert.True(win.GameObject.ActiveSelf);
        Assert.Equal(250.75f + 6500f, win.Transform.Position.Y, 3);
        Assert.Equal(4, win.typeBall);
    }

    [Fact]
    public void SkinTwoReskinsTheTakenAndSkinnedPartsByTheColourDigitOfTheirMaterial()
    {
        // One record for each case: colour tile, centre tile, lane tile, colour gate and the
        // unknown kind 7. Material names read as colour digit, then skin, and the digit is the
        // record's colour plus one: colour 1 in skin 2 is m_2_2.
        var records = $"[{Record(-60, 100, 1, 1)},{Record(0, 200, 2, 2)},{Record(0, 300, 3, 0, 120, 2)},{Record(0, 400, 0, 1)},{Record(0, 500, 7, 1)}]";
        using var game = Build(1, records, skin: 2);
        var notes = SPAWNLEVEL.instance.lstNote;
        // Bring is used because notes 3 and 4 are outside the first three and have no object yet.
        string Mat(int note, int child) => notes.Bring(note)!.Transform.GetChild(child).GameObject.GetComponent<MeshRenderer>()!.Material!.Name;

        Assert.Equal("m_2_2", Mat(0, 0));
        Assert.Equal("gold", Mat(1, 0));
        Assert.Equal(("m_3_2", "m_3_2"), (Mat(1, 1), Mat(1, 2)));
        Assert.Equal(("m_1_2", "m_1_2", "m_1_2"), (Mat(2, 0), Mat(2, 1), Mat(2, 2)));
        // The unknown kind is built looking like a colour tile, but the reskin passes it by, so it
        // keeps skin 1.
        Assert.Equal("m_2_1", Mat(4, 0));

        // The builder leaves a colour gate alone; the gate dresses itself in the skin in use.
        Assert.Equal(("m_2_2", "m_2_2"), (Mat(3, 0), Mat(3, 1)));

        // The templates keep skin 1.
        var template = SPAWNLEVEL.instance.lstBall_1[1];
        // Reskinning must change the built note only. If it reached the template, later builds in
        // skin 1 would come out in skin 2.
        Assert.Equal("m_2_1", template.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material!.Name);
    }

    [Fact]
    public void SkinOneTouchesNoMaterialAndALaneTileOfColourFiveUsesTheFirstLaneList()
    {
        using var game = Build(1, $"[{Record(0, 100, 3, 5, 0, 1)}]");
        var note = SPAWNLEVEL.instance.lstNote.Shown(0)!.Transform;
        var template = SPAWNLEVEL.instance.lstBall_3_0[1];
        // Same, not Equal: the note must share the template's material object. Colour 5 is
        // accepted here because a lane tile falls back to the first list, whereas a colour tile of
        // colour 3 is refused.
        Assert.Same(template.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material, note.GetChild(0).GameObject.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void RestartMapPutsEveryNoteBackWithOnlyTheFirstThreeShown()
    {
        using var game = BuildLong(1, 60);
        var notes = SPAWNLEVEL.instance.lstNote;
        var ball = PlayerController.instance;

        // The ball's pooling through notes 0 to 40: each contact shows the note three ahead and
        // gives back the one four behind, so a handful of objects serve the whole way.
        for (ball.idNoting = 1; ball.idNoting <= 41; ball.idNoting++)
        {
            ball.BallPool();
            Assert.InRange(notes.ObjectsInUse, 3, NoteTrack.Window);
        }

        // The tweens started by the last contacts need time to end before positions are read.
        game.Host.StepSeconds(0.5);
        Assert.Equal(4300f, notes.Shown(42)!.Transform.Position.Y);
        Assert.True(notes.IsShown(40));
        Assert.Null(notes.Shown(30));
        var objects = notes.ObjectsMade;
        SPAWNLEVEL.instance.RestartMap();
        for (var k = 0; k < notes.Count; k++)
        {
            Assert.Equal(k < 3, notes.IsShown(k));
            // Tiles 0 to 2 return to their chart y, later ones to that plus 5000, so tile 3 is at
            // 5400. Entry 60 is the marker: the last tile's 6000 plus 6500.
            var expected = k < 60 ? 100 + (k * 100) + (k > 2 ? 5000 : 0) : 6000 + 6500;
            Assert.Equal(expected, notes[k].OldPosY);
            Assert.Equal(expected, notes.Show(k)!.Transform.Position.Y);
            // Each note is hidden again at once so its object can serve the next one; otherwise
            // the walk could need more objects than the pool made.
            notes.Hide(k);
        }

        Assert.Equal(objects, notes.ObjectsMade);
    }

    /// <summary>
    /// Record numbers in the message start at 0. The second case puts a good record before the bad
    /// one, so the build may already have made something to take back.
    /// </summary>
    [Theory]
    [InlineData("[{\"position\":[0,100,0],\"typeball\":1,\"color\":3}]", "record 0")]
    [InlineData("[{\"position\":[0,100,0],\"typeball\":1,\"color\":0},{\"position\":[0,200,0],\"typeball\":3,\"color\":0,\"indexoff\":4}]", "record 1")]
    [InlineData("{broken", "cannot be read")]
    [InlineData("{\"ListNote\":{\"a\":{},\"b\":{}}}", "holds no notes")]
    public void ABrokenChartStopsTheBuildTakesBackWhatItMadeAndSaysWhere(string chart, string said)
    {
        using var game = GameFixture.WithResources(w => w.Text("LevelMap/level_2.json", chart.StartsWith('{') ? chart : "{\"ListNote\":" + chart + "}"));
        game.BootToMenu();
        SPAWNLEVEL.instance.SpawnLevel(2, null);
        game.Host.Step(10);
        Assert.False(SPAWNLEVEL.instance.IsBuilding);
        AssertErrorPanel(game);
        Assert.True(game.Engine.Log.Contains(said));
        Assert.True(game.Engine.Log.Contains("song 2"));
        Assert.Null(SPAWNLEVEL.instance.MapSpawn);
        game.Host.Step();
        // A null MapSpawn alone would not show that the half-built track has left the scene, so it
        // is also looked up by name.
        Assert.Null(game.Engine.Scene.Find("Level_2"));
    }

    [Fact]
    public void ASongWithNoChartIsABrokenChartToo()
    {
        // The file is deleted from the fixture's temporary copy, so the shipped chart stays for
        // other tests.
        using var game = GameFixture.WithResources(w => File.Delete(Path.Combine(w.Root, "LevelMap", "level_3.json")));
        game.BootToMenu();
        SPAWNLEVEL.instance.SpawnLevel(3, null);
        // No frame is stepped first: a missing chart must be refused within the SpawnLevel call
        // itself.
        AssertErrorPanel(game);
        Assert.True(game.Engine.Log.Contains("no chart"));
    }

    private static void AssertErrorPanel(GameFixture game)
    {
        // The player gets the panel a failed download shows, with its way home.
        Assert.True(Rollbeat.Game.Online.ASSETBUNDLES.instance.ErrorNetwork!.ActiveInHierarchy);
        Assert.Equal("DOWNLOAD ERROR", Rollbeat.Game.Online.ASSETBUNDLES.instance.txtLoading!.Text);
        Assert.True(game.Engine.Log.Contains("ERROR"));
    }
}

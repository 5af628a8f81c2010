/*
 * Plays three hundred randomly altered copies of a shipped chart through one booted game and
 * gathers every failure before asserting. For each pass, Mutate writes the JSON, a ChartOverride
 * carries it into QuickPlay, and an AutoplayDriver plays it if it was accepted. The refusal branch
 * or Home then returns to the menu. Because the game is shared, a pass must end back at the menu
 * before the next can start, so a run that does not end stops the loop. Closing counts check that
 * the mutations reached refusals, wins and runs past the track's end.
 */
using Rollbeat.Charts;
using Rollbeat.Engine.Audio;
using Rollbeat.Game.Core;
using Rollbeat.Game.Gameplay;
using Rollbeat.Game.Online;
using Rollbeat.Game.Startup;
using static Rollbeat.Game.Tests.Run.RunFixture;

namespace Rollbeat.Game.Tests.Run;

/// <summary>
/// Mutated charts through the game's own check and a run each, as `--chart` plays them: every one is
/// refused with a reason, or plays to its end (cleared or lost) before its song and the win distance
/// are over. None runs on for ever.
/// </summary>
public sealed class ChartFuzzTests
{
    private const int Song = 1;
    /// <summary>
    /// Length of the silent clip in seconds. It also limits which notes are kept and how long a run
    /// may last, so the three move together.
    /// </summary>
    private const double SongSeconds = 14;
    private const int Charts = 300;

    [Fact]
    public void MutatedChartsAreRefusedOrPlayToTheirEndWithinTheirSong()
    {
        using var game = GameFixture.Shipped();
        game.BootToMenu();
        var speed = SongRecords.Of(Song)!.speed;
        var clip = AudioClip.Silence("fuzz", SongSeconds);
        Assert.True(ChartReader.TryReadLax(File.ReadAllText(Path.Combine(GameFixture.ShippedResources, "LevelMap", "level_1.json")), out var shipped, out _));
        // Y over speed is the second at which the ball reaches a note. Only notes before second 13
        // stay, so an unmutated chart ends inside the clip.
        var baseNotes = shipped.Where(n => n.Y / speed < SongSeconds - 1).ToList();
        Assert.True(baseNotes.Count > 10);

        // The longest a run may last from its first tap: the song, then the ball's way past the
        // last note to the end of the track, with a step's slack.
        var longest = SongSeconds + 0.5 + (TrackRules.WinRestDistance / speed) + 0.1;
        // The fixed seed makes a chart number in a failure name the same mutation on every run.
        // Adding or reordering a draw in Mutate changes the charts that follow.
        var random = new Random(2027);
        var (refused, cleared, lost) = (0, 0, 0);
        var failures = new List<string>();
        for (var c = 0; c < Charts; c++)
        {
            var (what, json) = Mutate(baseNotes, random);
            game.Engine.SetService(new ChartOverride { idLevel = Song, Json = json });
            Assert.True(QuickPlay.Start(game.Engine, Song, clip), $"chart {c} ({what}): the game was not ready for it");
            var bundles = ASSETBUNDLES.instance!;
            // Either outcome ends the wait. Waiting for the start alone would use up the frames on
            // each refused chart.
            game.Host.StepUntil(() => PlayerController.isStartGame || bundles.ErrorNetwork!.ActiveSelf, 2000, $"chart {c} ({what}) built or refused");
            if (bundles.ErrorNetwork!.ActiveSelf)
            {
                refused++;
                // A refusal needs a reason that is not empty, and the log must hold that same
                // text.
                if (SPAWNLEVEL.instance!.LastRefusal is not { Length: > 0 } || !game.Engine.Log.Contains(SPAWNLEVEL.instance.LastRefusal))
                {
                    failures.Add($"chart {c} ({what}): refused without its reason in the log");
                }

                // The refusal panel is left by its own home button. The frames stepped after it
                // let the game settle before the next start, and no driver exists yet to remove.
                bundles.ButtonHome();
                game.Host.Step(40);
                continue;
            }

            var driver = game.Engine.Scene.CreateObject("Autoplay").AddComponent(new AutoplayDriver());
            var ball = Ball;
            // Minus one means the ball has not run yet; afterwards this holds the clock at the
            // first frame it was seen running.
            var started = -1.0;
            var ended = false;
            // Three seconds beyond the limit leave room for the first tap and let a late end be
            // seen as late, not as endless. With a limit of 20 s this gives 23 * 60 = 1380 frames.
            var frames = (int)((longest + 3) * 60);
            for (var f = 0; f < frames && !ended; f++)
            {
                game.Host.Step();
                if (started < 0 && ball.isRun)
                {
                    started = game.Host.Now;
                }

                // A win or a loss ends the run: both take the ball out of play.
                ended = started >= 0 && !PlayerController.isStartGame;
            }

            // NaN stands for a run that never began. Such a run also has ended false, so it takes
            // the first branch below and NaN only reaches the message.
            var ranFor = started < 0 ? double.NaN : game.Host.Now - started;
            if (!ended || started < 0)
            {
                // A run that goes on for ever leaves the game in it: nothing after it can be tried.
                failures.Add($"chart {c} ({what}): still running after {ranFor:0.0} s");
                break;
            }
            else if (ranFor > longest + 0.1)
            {
                // A late end is only recorded: the run did finish, so the game can still go home
                // and try the next chart.
                failures.Add($"chart {c} ({what}): ended after {ranFor:0.0} s, past its song's {longest:0.0} s");
            }

            // Each accepted chart gets its own driver, removed here so that none is left to steer
            // the next run.
            driver.GameObject.Destroy();
            if (Home(game))
            {
                cleared++;
            }
            else
            {
                lost++;
            }
        }

        // Checked before the counts, because a loop that broke off early would also leave the
        // counts low and hide the real cause.
        Assert.True(failures.Count == 0, string.Join('\n', failures));

        // The mutations reach every outcome, so the check and the end of the track were both put to
        // work: some tracks were ended by the ball passing their end, their win marker never met.
        var passedEnd = game.Engine.Log.Entries.Count(e => e.Message.Contains("passed the end of the track", StringComparison.Ordinal));
        Assert.True(refused > 20 && cleared > 20 && passedEnd > 0, $"refused {refused}, cleared {cleared}, lost {lost}, ended past the track's end {passedEnd}");
    }

    /// <summary>Back to the menu from wherever the run stopped, the way a player would go.</summary>
    private static bool Home(GameFixture game)
    {
        game.Host.StepUntil(() => Gm.REWARDWIN!.ActiveSelf || Gm.CONTINUES!.ActiveSelf, 600, "the end-of-run panel");
        // Read before the click below, since the panel's state is the only sign of a win used
        // here.
        var won = Gm.REWARDWIN!.ActiveSelf;
        if (won)
        {
            Gm.Button_OffRewardWin_Click();
        }
        else
        {
            Gm.ButtonNotNow_Click();
        }

        // Both buttons lead to the results, so the way home is the same from here. The menu is
        // recognised by the gameplay object going inactive.
        game.Host.StepUntil(() => Managers.Find<EndGameManager>() is { IsShown: true }, 600, "the results");
        EndGameManager.instance!.ButtonHome();
        game.Host.StepUntil(() => !Gm.GameObject.ActiveSelf, 600, "the menu");
        game.Host.Step(5);
        return won;
    }

    /// <summary>
    /// Applies one to three mutations, each on the result of the one before, and returns their
    /// description with the JSON. The list is copied and notes are replaced through "with", so the
    /// caller's base notes stay unchanged for the next chart.
    /// </summary>
    private static (string What, string Json) Mutate(List<ChartNote> notes, Random random)
    {
        var list = new List<ChartNote>(notes);
        var what = new List<string>();
        var times = 1 + random.Next(3);
        for (var t = 0; t < times; t++)
        {
            // Draws 0 to 13. A 13, or a case whose guard finds too few notes, falls to the
            // default: "no notes" followed by a draw of 6 gives "no notes, as it was".
            switch (random.Next(14))
            {
                case 0:
                    list.Clear();
                    what.Add("no notes");
                    break;
                case 1:
                    list = [.. list.Select(n => n with { Y = 0 })];
                    what.Add("every y 0");
                    break;
                case 2:
                    list.Reverse();
                    what.Add("reversed");
                    break;
                case 3 when list.Count > 0:
                    {
                        var k = random.Next(list.Count);
                        // Half the draws add one to three copies, the other half a thousand, all
                        // at the original's position.
                        var copies = random.Next(2) == 0 ? 1 + random.Next(3) : 1000;
                        list.InsertRange(k, Enumerable.Repeat(list[k], copies));
                        what.Add($"note {k} {copies} more times");
                        break;
                    }

                case 4 when list.Count > 0:
                    {
                        var k = random.Next(list.Count);
                        // Shifts by -3000 to 2999 without sorting again, so the note can land
                        // before its neighbours or below zero.
                        list[k] = list[k] with { Y = list[k].Y + random.Next(-3000, 3000) };
                        what.Add($"note {k} moved");
                        break;
                    }

                case 5:
                    {
                        // Scales time as well as distance: a note at second 12 moves to 0.6 s with
                        // 0.05 and to 240 s with 20, far past the song.
                        var factor = new[] { 0.05, 0.5, 1.5, 3, 20 }[random.Next(5)];
                        list = [.. list.Select(n => n with { Y = n.Y * factor })];
                        what.Add($"y times {factor}");
                        break;
                    }

                case 6 when list.Count > 0:
                    {
                        var k = random.Next(list.Count);
                        // Upper bounds are exclusive, so kinds run from -1 to 6, colours and lane
                        // indexes from -1 to 3, and IsMove from 0 to 2.
                        list[k] = random.Next(5) switch
                        {
                            0 => list[k] with { Kind = (NoteKind)random.Next(-1, 7) },
                            1 => list[k] with { Color = (NoteColour)random.Next(-1, 4) },
                            2 => list[k] with { IndexOff = random.Next(-1, 4), Kind = NoteKind.LaneTile },
                            3 => list[k] with { IsMove = random.Next(0, 3) },
                            _ => list[k] with { X = random.Next(-1000, 1000), Z = random.Next(-500, 500) },
                        };
                        what.Add($"note {k} changed");
                        break;
                    }

                case 7 when list.Count > 2:
                    // Ten notes lose zero to four, so more than half remain. The guard above keeps
                    // the halved count at one or more.
                    list.RemoveRange(0, random.Next(list.Count / 2));
                    what.Add("first notes gone");
                    break;
                case 8 when list.Count > 2:
                    {
                        // The two notes trade places in the list but keep their own y, which
                        // breaks the ascending order unless both draws match.
                        var (a, b) = (random.Next(list.Count), random.Next(list.Count));
                        (list[a], list[b]) = (list[b], list[a]);
                        what.Add($"notes {a} and {b} swapped");
                        break;
                    }

                case 9:
                    list = [.. list.Take(1 + random.Next(3))];
                    what.Add("one to three notes");
                    break;
                case 10:
                    // Each note stays on a draw of 1 or 2 out of 0 to 2. The spread runs the
                    // filter at once, so its draws happen here and in order.
                    list = [.. list.Where((_, i) => random.Next(3) > 0)];
                    what.Add("a third dropped");
                    break;
                case 11:
                    // Returns at once, discarding earlier mutations: these texts are broken as
                    // JSON or in shape, which a list of notes could not express.
                    return ("not a chart", new[] { "{}", "{\"ListNote\":{}}", "[]", "{\"ListNote\":[{\"position\":\"x\"}]}", "{\"ListNote\":[" }[random.Next(5)]);
                case 12 when list.Count > 0:
                    // Places a copy 650 to 18850 beyond the list's last note, leaving a long empty
                    // stretch before it.
                    list.Add(list[^1] with { Y = list[^1].Y + 650 * random.Next(1, 30) });
                    what.Add("a note after the end");
                    break;
                default:
                    what.Add("as it was");
                    break;
            }
        }

        return (string.Join(", ", what), ChartWriter.ToJson(list));
    }
}

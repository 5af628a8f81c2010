using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Charts;

/// <summary>Makes the charts from the songs' beat grids, the two catalogues and the promotion text.</summary>
public static class ChartForge
{
    /// <summary>The promoted game: store identifier, title, text.</summary>
    public static string PromotionText => Promotion.ContentText;

    /// <summary>
    /// Plans each song's chart on the ladder's step for its place in the list, checks it for every
    /// player it must be fair to (the build fails otherwise), and writes the chart report.
    /// </summary>
    public static void RunCharts(ForgeContext ctx)
    {
        var levelDir = Path.Combine(ctx.ResourcesDir, "LevelMap");
        var rows = new List<ChartMeasure>();
        var grids = new Dictionary<int, BeatGrid>();
        var plans = new Dictionary<int, ChartPlan>();
        for (var id = 1; id <= Catalogues.SongCount; id++)
        {
            var grid = LoadGrid(ctx, id);
            if (grid is null)
            {
                ctx.Log.WriteLine($"charts: no beat grid for song {id} yet, its chart is not made");
                continue;
            }

            grids[id] = grid;
            plans[id] = PlanSong(ctx, id, grid, null);
        }

        KeepPriceOrder(ctx, grids, plans);
        foreach (var (id, plan) in plans.OrderBy(p => p.Key))
        {
            var grid = grids[id];
            var speed = SongSpeed.For(grid.Bpm);
            var json = ChartWriter.ToJson(plan.Notes);
            foreach (var player in ChartLadder.PlayersFor(id))
            {
                var report = ChartValidator.Check(json, speed, player);
                if (!report.IsValid)
                {
                    throw new InvalidOperationException($"song {id}: the chart is not fair to every player it must be fair to:{Environment.NewLine}{report}");
                }
            }

            ctx.Output.Write(Path.Combine(levelDir, $"level_{id}.json"), json);
            var m = ChartMeasure.Of(grid, speed, plan);
            rows.Add(m);
            var demand = ChartDemand.Of(plan.Notes, speed);
            ctx.Log.WriteLine(FormattableString.Invariant($"charts: song {id}: {plan.Notes.Count} notes at speed {speed}, measure {plan.Difficulty.Score:0.00} (aimed at {plan.TargetScore:0.00}); {demand.MovesPerMinute:0.0} moves/min, {demand.UnitsPerMinute:0} units/min, speed {demand.SpeedNeeded:0} u/s, tight {demand.TightMoves:0.000} s, {demand.NotesPerSecond:0.00} notes/s"));
        }

        ctx.WriteReview("charts.md", ChartMeasure.Page(rows));
    }

    /// <summary>
    /// Plans one song on its step of the ladder for the first player it must be fair to, each measure
    /// of its demand aimed at that step (its composite measure at <paramref name="score"/> when given).
    /// </summary>
    private static ChartPlan PlanSong(ForgeContext ctx, int id, BeatGrid grid, double? score)
    {
        var speed = SongSpeed.For(grid.Bpm);
        var difficulty = ChartLadder.DifficultyOf(id, Catalogues.SongCount);
        var aim = LadderAim.For(difficulty, speed, score);
        var options = new ChartPlanOptions
        {
            Speed = speed,
            Difficulty = difficulty,
            Seed = SeedFor(ctx, id),
            Player = ChartLadder.PlayersFor(id)[0],
            ReadingSeconds = ChartLadder.ReadingFor(id),
            DecisionGap = LadderAim.DecisionGap(difficulty),
            ColourChangeGap = ChartLadder.ColourChangeGap,
            EveryMoveInReach = true,
            MinMoveSeconds = LadderAim.MinMoveSeconds(difficulty),
            WiderMoves = LadderAim.WiderMoves(difficulty),
            Miss = aim,
        };

        // A slow song reaches the tight moves of its step only with moves between the beats too.
        return LadderAim.OffBeatSteps
            .Select(from => ChartPlanner.Plan(grid.ToSongMap(), options with { OffBeatMovesFrom = from }))
            .MinBy(p => aim(p.Notes, p.Difficulty))!;
    }

    /// <summary>
    /// Every locked song asks more than every free one, and a dearer song more than a cheaper one,
    /// by the ladder's measure: where a song asks as much as one it comes before, that one is
    /// planned again to ask a little less.
    /// </summary>
    private static void KeepPriceOrder(ForgeContext ctx, Dictionary<int, BeatGrid> grids, Dictionary<int, ChartPlan> plans)
    {
        var songs = Catalogues.SongsWith(_ => SongSpeed.Min).Where(s => plans.ContainsKey(s.Id)).ToList();
        var pairs = new List<(int Lower, int Higher)>();
        foreach (var locked in songs.Where(s => s.Id > ChartLadder.GentleSongs))
        {
            pairs.AddRange(songs.Where(s => s.Id <= ChartLadder.GentleSongs).Select(free => (free.Id, locked.Id)));
        }

        var priced = songs.Where(s => s.Id > ChartLadder.GentleSongs && s.Type != 1).OrderBy(s => s.Price).ToList();
        pairs.AddRange(priced.Zip(priced.Skip(1), (a, b) => (a.Id, b.Id)));
        for (var pass = 0; pass < 4; pass++)
        {
            var changed = false;
            foreach (var (lower, higher) in pairs.OrderByDescending(p => p.Higher))
            {
                var gap = plans[higher].Difficulty.Score - plans[lower].Difficulty.Score;
                if (gap < OrderMargin)
                {
                    plans[lower] = PlanSong(ctx, lower, grids[lower], plans[higher].Difficulty.Score - (2 * OrderMargin));
                    changed = true;
                }
            }

            if (!changed)
            {
                return;
            }
        }
    }

    public static void RunCatalogues(ForgeContext ctx)
    {
        var songs = Catalogues.SongsWith(id =>
        {
            var grid = LoadGrid(ctx, id);
            if (grid is null)
            {
                ctx.Log.WriteLine($"catalogues: no beat grid for song {id} yet, provisional speed");
                return Catalogues.ProvisionalSpeed(id);
            }

            return SongSpeed.For(grid.Bpm);
        });
        ctx.Output.Write(Path.Combine(ctx.ResourcesDir, Catalogues.SongFile), Catalogues.SongText(songs));
        ctx.Output.Write(Path.Combine(ctx.ResourcesDir, Catalogues.ThemeFile), Catalogues.ThemeText(Catalogues.Themes));

        var promoDir = Path.Combine(ctx.ContentDir, "adsnewgame", "quorl");

        // No line break at the end: the game keeps the text as it stands.
        ctx.Output.Write(Path.Combine(promoDir, "ad_content.txt"), PromotionText);
    }

    // How much more a song must ask than one it comes after.
    private const double OrderMargin = 0.1;

    internal static long SeedFor(ForgeContext ctx, int id) => (ctx.Seed * 1_000_003L) + id;

    private static BeatGrid? LoadGrid(ForgeContext ctx, int id)
    {
        var path = BeatGrid.PathFor(ctx.BeatGridDir, id);
        return File.Exists(path) ? BeatGrid.Parse(File.ReadAllText(path)) : null;
    }
}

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
        for (var id = 1; id <= Catalogues.SongCount; id++)
        {
            var grid = LoadGrid(ctx, id);
            if (grid is null)
            {
                ctx.Log.WriteLine($"charts: no beat grid for song {id} yet, its chart is not made");
                continue;
            }

            var speed = SongSpeed.For(grid.Bpm);
            var players = ChartLadder.PlayersFor(id);
            var difficulty = ChartLadder.DifficultyOf(id, Catalogues.SongCount);
            var aim = LadderAim.For(difficulty, speed);
            var options = new ChartPlanOptions
            {
                Speed = speed,
                Difficulty = difficulty,
                Seed = SeedFor(ctx, id),
                Player = players[0],
                ReadingSeconds = ChartLadder.ReadingFor(id),
                DecisionGap = ChartLadder.DecisionGap,
                ColourChangeGap = ChartLadder.ColourChangeGap,
                EveryMoveInReach = true,
                MinMoveSeconds = LadderAim.MinMoveSeconds(difficulty),
                WiderMoves = LadderAim.WiderMoves(difficulty),
                Miss = aim,
            };

            // A slow song reaches the tight moves of its step only with moves between the beats too.
            var plan = LadderAim.OffBeatSteps
                .Select(from => ChartPlanner.Plan(grid.ToSongMap(), options with { OffBeatMovesFrom = from }))
                .MinBy(p => aim(p.Notes, p.Difficulty))!;
            var json = ChartWriter.ToJson(plan.Notes);
            foreach (var player in players)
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

    internal static long SeedFor(ForgeContext ctx, int id) => (ctx.Seed * 1_000_003L) + id;

    private static BeatGrid? LoadGrid(ForgeContext ctx, int id)
    {
        var path = BeatGrid.PathFor(ctx.BeatGridDir, id);
        return File.Exists(path) ? BeatGrid.Parse(File.ReadAllText(path)) : null;
    }
}

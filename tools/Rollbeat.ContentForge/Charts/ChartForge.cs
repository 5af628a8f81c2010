using Rollbeat.Charts;

namespace Rollbeat.ContentForge.Charts;

/// <summary>Makes the charts from the songs' beat grids, the two catalogues and the promotion text.</summary>
public static class ChartForge
{
    /// <summary>The promoted game: store identifier, title, text.</summary>
    public static string PromotionText => Promotion.ContentText;

    public static void RunCharts(ForgeContext ctx)
    {
        var levelDir = Path.Combine(ctx.ResourcesDir, "LevelMap");
        Directory.CreateDirectory(levelDir);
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
            var notes = ChartPlanner.Plan(grid, speed, ChartPlanner.DifficultyOf(id, Catalogues.SongCount), SeedFor(ctx, id));
            File.WriteAllText(Path.Combine(levelDir, $"level_{id}.json"), ChartWriter.ToJson(notes));
            var m = ChartMeasure.Of(grid, speed, notes);
            rows.Add(m);
            ctx.Log.WriteLine($"charts: song {id}: {m.Total} notes at speed {speed}");
        }

        Directory.CreateDirectory(ctx.ReviewDir);
        File.WriteAllText(Path.Combine(ctx.ReviewDir, "charts.md"), ChartMeasure.Page(rows, PlayerModel.Quick));
    }

    public static void RunCatalogues(ForgeContext ctx)
    {
        Directory.CreateDirectory(ctx.ResourcesDir);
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
        File.WriteAllText(Path.Combine(ctx.ResourcesDir, Catalogues.SongFile), Catalogues.SongText(songs));
        File.WriteAllText(Path.Combine(ctx.ResourcesDir, Catalogues.ThemeFile), Catalogues.ThemeText(Catalogues.Themes));

        var promoDir = Path.Combine(ctx.ContentDir, "adsnewgame", "quorl");
        Directory.CreateDirectory(promoDir);

        // No line break at the end: the game keeps the text as it stands.
        File.WriteAllText(Path.Combine(promoDir, "ad_content.txt"), PromotionText);
    }

    internal static long SeedFor(ForgeContext ctx, int id) => (ctx.Seed * 1_000_003L) + id;

    private static BeatGrid? LoadGrid(ForgeContext ctx, int id)
    {
        var path = BeatGrid.PathFor(ctx.BeatGridDir, id);
        return File.Exists(path) ? BeatGrid.Parse(File.ReadAllText(path)) : null;
    }
}

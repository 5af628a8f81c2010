namespace Rollbeat.ContentForge.Charts;

public static class ChartForge
{
    public static void RunCharts(ForgeContext ctx) => ctx.Log.WriteLine("ChartForge.RunCharts: not written yet");

    public static void RunCatalogues(ForgeContext ctx) => ctx.Log.WriteLine("ChartForge.RunCatalogues: not written yet");
}

namespace Rollbeat.ContentForge.Pictures;

public static class PictureForge
{
    public static void Run(ForgeContext ctx) => ctx.Log.WriteLine("PictureForge.Run: not written yet");
}

namespace Rollbeat.ContentForge.Audio;

public static class AudioForge
{
    public static void RunSongs(ForgeContext ctx) => ctx.Log.WriteLine("AudioForge.RunSongs: not written yet");

    public static void RunEffects(ForgeContext ctx) => ctx.Log.WriteLine("AudioForge.RunEffects: not written yet");
}

using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Audio;

namespace Rollbeat.Desktop;

/// <summary>Puts the audio backend into the engine: the device's when it opened, else the silent one.</summary>
internal static class AudioServices
{
    public static void Install(GameEngine engine, RaylibAudioDevice? device)
    {
        if (device == null)
        {
            InstallSilent(engine);
            return;
        }

        // The device's pace is checked against the wall clock: one that takes samples faster or
        // slower than real time must not drag the song's clock with it.
        var guard = new DevicePaceGuard(new RaylibAudioBackend(device, engine.Log), engine.WallClock, engine.Log);
        engine.SetService(guard);
        engine.SetService<IAudioBackend>(guard);
    }

    public static void InstallSilent(GameEngine engine) => engine.SetService<IAudioBackend>(new SilentAudioBackend(engine));
}

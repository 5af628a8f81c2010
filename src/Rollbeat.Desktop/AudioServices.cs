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

        engine.SetService<IAudioBackend>(new RaylibAudioBackend(device, engine.Log));
    }

    public static void InstallSilent(GameEngine engine) => engine.SetService<IAudioBackend>(new SilentAudioBackend(engine));
}

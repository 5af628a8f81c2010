using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Audio;

/// <summary>
/// Which output the sound goes to (a sound card, headphones, a sound server's sink), named so that
/// settings can be kept per output. The program gives a probe that asks the system; it runs on a
/// worker and its answer reaches <see cref="DeviceName"/> on the main thread.
/// </summary>
public sealed class AudioOutputInfo
{
    /// <summary>The name used when nothing better is known.</summary>
    public const string DefaultName = "default";

    private readonly Func<string?>? probe;
    private int probing;

    public AudioOutputInfo(string deviceName, Func<string?>? probe = null)
    {
        DeviceName = string.IsNullOrWhiteSpace(deviceName) ? DefaultName : deviceName;
        this.probe = probe;
    }

    /// <summary>The output in use now, as far as the system says.</summary>
    public string DeviceName { get; private set; }

    /// <summary>Times the name has changed since the program started.</summary>
    public int Changes { get; private set; }

    /// <summary>The engine's output, or a default one when the program set none (headless, tests).</summary>
    public static AudioOutputInfo Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var info = engine.GetService<AudioOutputInfo>();
        if (info == null)
        {
            info = new AudioOutputInfo(DefaultName);
            engine.SetService(info);
        }

        return info;
    }

    /// <summary>Sets the name now (main thread).</summary>
    public void Set(string? deviceName)
    {
        var name = string.IsNullOrWhiteSpace(deviceName) ? DefaultName : deviceName.Trim();
        if (!string.Equals(name, DeviceName, StringComparison.Ordinal))
        {
            DeviceName = name;
            Changes++;
        }
    }

    /// <summary>Asks the system again, off the main thread (the player may have plugged in headphones).</summary>
    public void Refresh(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (probe == null || Interlocked.Exchange(ref probing, 1) == 1)
        {
            return;
        }

        var queue = engine.MainThread;
        _ = Task.Run(() =>
        {
            string? name = null;
            try
            {
                name = probe();
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
            {
                name = null;
            }
            finally
            {
                Volatile.Write(ref probing, 0);
            }

            if (name != null)
            {
                queue.Post(() => Set(name));
            }
        });
    }
}

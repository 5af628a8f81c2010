using Rollbeat.Engine.Core;

namespace Rollbeat.Engine.Audio;

/// <summary>
/// Which output the sound goes to (a sound card, headphones, a sound server's sink), named so that
/// settings can be kept per output. The program gives a probe that asks the system; it runs on a
/// worker and its answer reaches <see cref="DeviceName"/> on the main thread. The name is what
/// settings are kept under; <see cref="Label"/> is what a player reads.
/// </summary>
public sealed class AudioOutputInfo
{
    /// <summary>The name used when nothing better is known.</summary>
    public const string DefaultName = "default";

    private readonly Func<(string Name, string? Label)?>? probe;
    private int probing;

    public AudioOutputInfo(string deviceName, string? label = null, Func<(string Name, string? Label)?>? probe = null)
    {
        DeviceName = string.IsNullOrWhiteSpace(deviceName) ? DefaultName : deviceName;
        Label = string.IsNullOrWhiteSpace(label) ? DeviceName : label;
        this.probe = probe;
    }

    /// <summary>The output in use now, as far as the system says: a stable name, not for show.</summary>
    public string DeviceName { get; private set; }

    /// <summary>The output's name as the system shows it to people ("Built-in Audio / Headphones").</summary>
    public string Label { get; private set; }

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

    /// <summary>Sets the name now (main thread); without a label the name is shown.</summary>
    public void Set(string? deviceName, string? label = null)
    {
        var name = string.IsNullOrWhiteSpace(deviceName) ? DefaultName : deviceName.Trim();
        Label = string.IsNullOrWhiteSpace(label) ? name : label.Trim();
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
            (string Name, string? Label)? found = null;
            try
            {
                found = probe();
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
            {
                found = null;
            }
            finally
            {
                Volatile.Write(ref probing, 0);
            }

            if (found is { } output)
            {
                queue.Post(() => Set(output.Name, output.Label));
            }
        });
    }
}

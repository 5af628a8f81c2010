namespace Rollbeat.Engine.Ads;

/// <summary>What one load asks of the network: test devices, keywords, the child-directed tag and extra values.</summary>
public sealed class AdRequest
{
    /// <summary>The test-device id that stands for a simulator or emulator.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    internal AdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords, bool? childDirected, IReadOnlyDictionary<string, string> extras)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        TagForChildDirectedTreatment = childDirected;
        Extras = extras;
    }

    public IReadOnlyList<string> TestDevices { get; }

    public IReadOnlyList<string> Keywords { get; }

    /// <summary>Null when the request leaves it to the configuration.</summary>
    public bool? TagForChildDirectedTreatment { get; }

    public IReadOnlyDictionary<string, string> Extras { get; }

    public static AdRequestBuilder Builder() => new();
}

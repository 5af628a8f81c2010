namespace Rollbeat.Engine.Ads;

/// <summary>Builds an <see cref="AdRequest"/>; each call returns the builder.</summary>
public sealed class AdRequestBuilder
{
    private readonly List<string> testDevices = [];
    private readonly List<string> keywords = [];
    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    private bool? childDirected;

    public AdRequestBuilder AddTestDevice(string deviceId)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        testDevices.Add(deviceId);
        return this;
    }

    public AdRequestBuilder AddKeyword(string keyword)
    {
        ArgumentException.ThrowIfNullOrEmpty(keyword);
        keywords.Add(keyword);
        return this;
    }

    public AdRequestBuilder TagForChildDirectedTreatment(bool childDirected)
    {
        this.childDirected = childDirected;
        return this;
    }

    /// <summary>An extra key-value pair for the ad server; a later value for the same key wins.</summary>
    public AdRequestBuilder AddExtra(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        extras[key] = value;
        return this;
    }

    public AdRequest Build() => new([.. testDevices], [.. keywords], childDirected, new Dictionary<string, string>(extras, StringComparer.Ordinal));
}

namespace Rollbeat.Desktop.Tests;

public sealed class AudioOutputTests
{
    private const string Sinks = """
        Sink #0
        	State: SUSPENDED
        	Name: alsa_output.hdmi-stereo
        	Active Port: hdmi-output-0
        Sink #1
        	State: RUNNING
        	Name: alsa_output.pci-0000_00_1f.3.analog-stereo
        	Description: Built-in Audio Analog Stereo
        	Ports:
        		analog-output-speaker: Speakers (priority: 10000)
        		analog-output-headphones: Headphones (priority: 9900)
        	Active Port: analog-output-headphones
        Sink #2
        	Name: null
        """;

    [Theory]
    [InlineData("alsa_output.pci-0000_00_1f.3.analog-stereo", "analog-output-headphones")]
    [InlineData("alsa_output.hdmi-stereo", "hdmi-output-0")]
    [InlineData("null", null)]
    [InlineData("bluez_sink.gone", null)]
    public void TheOutputIsTheDefaultSinkWithThePortItPlaysThrough(string sink, string? port) =>
        Assert.Equal(port, AudioOutputs.ActivePort(Sinks, sink));

    [Fact]
    public void TheDefaultSinkIsReadFromTheServersInfo()
    {
        const string info = "Server String: /run/pulse/native\nDefault Sink: alsa_output.pci-0000_00_1f.3.analog-stereo\nDefault Source: x\n";
        Assert.Equal("alsa_output.pci-0000_00_1f.3.analog-stereo", AudioOutputs.ValueAfter(info, "Default Sink:"));
        Assert.Null(AudioOutputs.ValueAfter("Default Sink:\n", "Default Sink:"));
        Assert.Null(AudioOutputs.ValueAfter(string.Empty, "Default Sink:"));
    }
}

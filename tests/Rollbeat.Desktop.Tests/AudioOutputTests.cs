/*
 * Checks how a sound server's text listing becomes the name and label of the audio output in use.
 * The sample sinks differ in which details they carry, so the rows cover a full entry, the
 * fallbacks and a sink that is not listed.
 */
namespace Rollbeat.Desktop.Tests;

public sealed class AudioOutputTests
{
    // As the sound server lists them: tabs before the fields, two before each port and property.
    private const string Sinks =
        "Sink #0\n\tState: SUSPENDED\n\tName: alsa_output.hdmi-stereo\n\tActive Port: hdmi-output-0\n" +
        "Sink #1\n\tState: RUNNING\n\tName: alsa_output.pci-0000_00_1f.3.analog-stereo\n\tDescription: Built-in Audio Analog Stereo\n" +
        "\tVolume: front-left: 65536 / 100% / 0.00 dB,   front-right: 65536 / 100% / 0.00 dB\n" +
        "\tProperties:\n\t\tdevice.description = \"Built-in Audio\"\n" +
        "\tPorts:\n\t\tanalog-output-speaker: Speakers (type: Speaker, priority: 10000, availability unknown)\n" +
        "\t\tanalog-output-headphones: Headphones (type: Headphones, priority: 9900, available)\n" +
        "\tActive Port: analog-output-headphones\n" +
        "Sink #2\n\tName: null\n\tDescription: Null Output\n";

    /// <summary>
    /// The label uses descriptions where the listing has them: the headphones port becomes
    /// "Headphones", without its bracketed details. The HDMI sink has neither description, so its
    /// raw names stay; the null sink has no port, so no slash follows; an unlisted sink keeps its
    /// own name.
    /// </summary>
    [Theory]
    [InlineData("alsa_output.pci-0000_00_1f.3.analog-stereo", "alsa_output.pci-0000_00_1f.3.analog-stereo / analog-output-headphones", "Built-in Audio Analog Stereo / Headphones")]
    [InlineData("alsa_output.hdmi-stereo", "alsa_output.hdmi-stereo / hdmi-output-0", "alsa_output.hdmi-stereo / hdmi-output-0")]
    [InlineData("null", "null", "Null Output")]
    [InlineData("bluez_sink.gone", "bluez_sink.gone", "bluez_sink.gone")]
    public void TheOutputIsTheDefaultSinkWithThePortItPlaysThroughShownByTheirDescriptions(string sink, string name, string label) =>
        Assert.Equal((name, label), AudioOutputs.Describe(Sinks, sink));

    [Fact]
    public void TheDefaultSinkIsReadFromTheServersInfo()
    {
        const string info = "Server String: /run/pulse/native\nDefault Sink: alsa_output.pci-0000_00_1f.3.analog-stereo\nDefault Source: x\n";
        Assert.Equal("alsa_output.pci-0000_00_1f.3.analog-stereo", AudioOutputs.ValueAfter(info, "Default Sink:"));
        // A label with nothing after it gives null, just as a missing label does.
        Assert.Null(AudioOutputs.ValueAfter("Default Sink:\n", "Default Sink:"));
        Assert.Null(AudioOutputs.ValueAfter(string.Empty, "Default Sink:"));
    }
}

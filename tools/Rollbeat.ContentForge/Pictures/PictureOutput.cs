/*
 * Passes bytes to ForgeOutput and adds them to running totals that the forge reads for its stage
 * reports and budget check.
 */
namespace Rollbeat.ContentForge.Pictures;

/// <summary>Writes the tool's pictures and keeps count of what they weigh.</summary>
internal sealed class PictureOutput(ForgeOutput output, TextWriter log)
{
    public long TotalBytes { get; private set; }

    public int Files { get; private set; }

    public void Write(string path, byte[] bytes)
    {
        // Written first, so a write that throws is not counted.
        output.Write(path, bytes);
        TotalBytes += bytes.Length;
        Files++;
    }

    public void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Report(string what, long before) =>
        log.WriteLine($"pictures: {what}: {(TotalBytes - before) / 1024.0:F0} KiB");
}

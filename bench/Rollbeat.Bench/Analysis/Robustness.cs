/*
 * Writes a list of difficult audio files into a temporary folder, then imports them one by one and
 * prints a Markdown row for each. Synthetic songs come from TestSong together with their known
 * beats; the raw byte cases cover noise, plain text and cut MP3 data. After a successful import
 * with known beats, the library's audio for the song is analysed again and scored with BeatScore.
 * A refusal becomes the row's result, while any other exception ends the run. The folder holds
 * both the files and the libraries, and is deleted either way.
 */
using System.Diagnostics;
using System.Globalization;
using Rollbeat.Analysis;
using Rollbeat.Game.MySongs;
using Rollbeat.Tests.Shared.Audio;

namespace Rollbeat.Bench.Analysis;

/// <summary>
/// `--robustness`: the whole import of files made to be hard, each into a fresh library: what it
/// made (the line --import prints) or why it refused, the beat F-measure against the beats the
/// file was made with, and the time it took.
/// </summary>
public static class Robustness
{
    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("rollbeat-robust-").FullName;
        var root = BenchSongs.RepoRoot();
        var mp3 = File.ReadAllBytes(Path.Combine(root, "tests", "Shared", "Audio", "beat132.mp3"));
        // Null Beats means there is no grid to score, so the F column keeps its dash.
        var cases = new List<(string Name, string File, List<double>? Beats)>();

        (string, string, List<double>?) Song(string name, string file, TestSong song, int bits = 16, bool isFloat = false)
        {
            var path = Path.Combine(folder, file);
            File.WriteAllBytes(path, song.Wav(bits, isFloat));
            return (name, path, song.Beats());
        }

        (string, string, List<double>?) Raw(string name, string file, byte[] bytes, List<double>? beats = null)
        {
            var path = Path.Combine(folder, file);
            File.WriteAllBytes(path, bytes);
            return (name, path, beats);
        }

        // The cases are written inside the try, so a failure halfway through still removes the
        // folder.
        try
        {
            cases.Add(Song("tempo ramp 90 to 150 BPM over 90 s", "ramp.wav", new TestSong { StartBpm = 90, EndBpm = 150, MusicSeconds = 90, SampleRate = 44100, Channels = 2 }));
            cases.Add(Song("45 s of silence, 60 s of music, 45 s of silence", "silences.wav", new TestSong { StartBpm = 124, MusicSeconds = 60, SilenceBefore = 45, SilenceAfter = 45, SampleRate = 44100, Channels = 2 }));
            cases.Add(Song("15-minute file (22.05 kHz mono WAV)", "fifteen.wav", new TestSong { StartBpm = 128, MusicSeconds = 899, SampleRate = 22050, Channels = 1 }));
            cases.Add(Song("20-second file", "twenty.wav", new TestSong { StartBpm = 140, MusicSeconds = 20.5, SampleRate = 44100, Channels = 2 }));
            cases.Add(Song("8 kHz mono, 8-bit", "eight.wav", new TestSong { StartBpm = 112, MusicSeconds = 60, SampleRate = 8000, Channels = 1 }, bits: 8));
            cases.Add(Song("96 kHz stereo, 24-bit", "ninetysix.wav", new TestSong { StartBpm = 136, MusicSeconds = 60, SampleRate = 96000, Channels = 2 }, bits: 24));
            cases.Add(Song("96 kHz stereo, 32-bit float", "float.wav", new TestSong { StartBpm = 100, MusicSeconds = 60, SampleRate = 96000, Channels = 2 }, bits: 32, isFloat: true));
            cases.Add(Raw("clipped noise (60 s)", "noise.wav", TestSong.Wav(Noise(44100 * 60), 44100, 1)));
            cases.Add(Raw("a text file named .mp3", "text.mp3", "this is not a song\n"u8.ToArray()));
            // The beats are those of the full 42 s of music; the ones past the end of the
            // shortened audio are dropped before scoring.
            cases.Add(Raw("MP3 cut at 70 % of its bytes", "cut.mp3", mp3[..(int)(mp3.Length * 0.7)], new TestSong { StartBpm = 132, MusicSeconds = 42 }.Beats()));
            cases.Add(Raw("MP3 cut inside its first frames", "stub.mp3", mp3[..2000]));

            Console.WriteLine("| file | result | beat F (70 ms) | ms |");
            Console.WriteLine("|---|---|---:|---:|");
            foreach (var (name, file, beats) in cases)
            {
                // The library folder takes its name from the file's stem (ramp.wav gets lib-ramp),
                // so cases need distinct stems to start with a fresh library.
                var library = new MySongLibrary(Path.Combine(folder, "lib-" + Path.GetFileNameWithoutExtension(file)));
                var clock = Stopwatch.StartNew();
                string result, f = "-";
                try
                {
                    var (song, _) = SongImport.Import(file, library);
                    result = song.Summary();
                    if (beats != null)
                    {
                        using var source = AudioFiles.Open(library.AudioPath(song));
                        var heard = SongAnalyser.Analyse(library.AudioPath(song));
                        // Beats from the last half second on are left out of both lists, so
                        // differences at the very end do not count. With 30 s heard, only beats
                        // before 29.5 s are scored, which also drops true beats that a cut file no
                        // longer contains.
                        var cut = heard.LengthSeconds - 0.5;
                        f = BeatScore.FMeasure([.. heard.Beats.Where(t => t < cut)], [.. beats.Where(t => t < cut)]).ToString("0.000", CultureInfo.InvariantCulture);
                    }
                }
                catch (SongRefusedException e)
                {
                    result = "refused: " + e.Message;
                }

                // The clock is read after scoring, so for cases with known beats the time also
                // covers the second analysis.
                Console.WriteLine($"| {name} | {result} | {f} | {clock.Elapsed.TotalMilliseconds:0} |");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static float[] Noise(int n)
    {
        // A fixed seed keeps the noise the same from run to run, so results can be compared.
        var r = new Random(11);
        var v = new float[n];
        for (var i = 0; i < n; i++)
        {
            // Uniform values from -1 to 1 are scaled by 4 and clamped, so about three quarters
            // land at full scale: a draw of 0.75 becomes 0.5, then 2, then 1, while 0.55 ends at
            // 0.4.
            v[i] = Math.Clamp((float)((r.NextDouble() * 2) - 1) * 4f, -1f, 1f);
        }

        return v;
    }
}

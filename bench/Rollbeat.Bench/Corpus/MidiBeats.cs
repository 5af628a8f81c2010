/*
 * Reads the file in two steps: the track loop gathers tempo changes and the last note tick, then
 * the beat loop turns evenly spaced ticks into seconds. Tempos from all tracks must be known
 * before any beat is timed.
 */
namespace Rollbeat.Bench.Corpus;

/// <summary>
/// The true beats of a standard MIDI file: every tempo event on every track makes the tempo map,
/// and a beat falls every <c>step</c> quarter notes from tick 0 to the last note's end.
/// </summary>
public static class MidiBeats
{
    public static List<double> Beats(byte[] smf, int step)
    {
        if (smf.Length < 14 || smf[0] != 'M' || smf[1] != 'T' || smf[2] != 'h' || smf[3] != 'd')
        {
            throw new InvalidDataException("not a standard MIDI file");
        }

        var tracks = (smf[10] << 8) | smf[11];
        var division = (smf[12] << 8) | smf[13];
        // MIDI's default of 500,000 microseconds a quarter note (120 BPM) holds until a tempo
        // event; the entry also ensures that the map starts at tick 0.
        var tempos = new SortedDictionary<long, int> { [0] = 500_000 };
        long lastTick = 0;
        var p = 8 + ((smf[4] << 24) | (smf[5] << 16) | (smf[6] << 8) | smf[7]);
        for (var tr = 0; tr < tracks && p + 8 <= smf.Length; tr++)
        {
            var length = (smf[p + 4] << 24) | (smf[p + 5] << 16) | (smf[p + 6] << 8) | smf[p + 7];
            var q = p + 8;
            var end = q + length;
            // Delta times count from the start of each track.
            long tick = 0;
            var status = 0;
            while (q < end)
            {
                tick += Vlq(smf, ref q);
                var s = smf[q];
                if (s == 0xFF)
                {
                    var type = smf[q + 1];
                    q += 2;
                    var l = (int)Vlq(smf, ref q);
                    if (type == 0x51 && l == 3)
                    {
                        // Three bytes, high first: 07 A1 20 is 500,000.
                        tempos[tick] = (smf[q] << 16) | (smf[q + 1] << 8) | smf[q + 2];
                    }

                    q += l;
                }
                else if (s is 0xF0 or 0xF7)
                {
                    q++;
                    q += (int)Vlq(smf, ref q);
                }
                else
                {
                    // A byte below 0x80 is already data: the previous status still applies, so q
                    // stays put.
                    if ((s & 0x80) != 0)
                    {
                        status = s;
                        q++;
                    }

                    var kind = status & 0xF0;
                    if (kind is 0x80 or 0x90)
                    {
                        lastTick = Math.Max(lastTick, tick);
                    }

                    // Program change and channel pressure carry one data byte, the other channel
                    // messages two.
                    q += kind is 0xC0 or 0xD0 ? 1 : 2;
                }
            }

            p = end;
        }

        var beats = new List<double>();
        var stepTicks = (long)step * division;
        var map = tempos.ToList();
        double seconds = 0;
        long at = 0;
        var k = 0;
        // A beat exactly on the last note's end is left out.
        for (long beat = 0; beat < lastTick; beat += stepTicks)
        {
            // Seconds up to this tick through every tempo in between.
            while (at < beat)
            {
                // Advances to the next tempo change or the beat, whichever is nearer. With
                // division 192, 96 ticks at 500,000 and 96 at 1,000,000 give 0.25 + 0.5 = 0.75 s.
                var next = k + 1 < map.Count ? Math.Min(map[k + 1].Key, beat) : beat;
                seconds += (next - at) * map[k].Value / 1e6 / division;
                at = next;
                if (k + 1 < map.Count && at >= map[k + 1].Key)
                {
                    k++;
                }
            }

            beats.Add(seconds);
        }

        return beats;
    }

    /// <summary>
    /// Seven bits a byte, high bit set on all but the last: 81 48 gives 128 + 72 = 200. Leaves q
    /// after the number.
    /// </summary>
    private static long Vlq(byte[] d, ref int q)
    {
        long v = 0;
        byte b;
        do
        {
            b = d[q++];
            v = (v << 7) | (uint)(b & 0x7F);
        }
        while ((b & 0x80) != 0);
        return v;
    }
}

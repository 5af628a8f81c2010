/*
 * Builds small sound files in memory, so the audio tests need none on disk. `Wav` turns samples
 * and header fields into bytes, lays them out as chunks in a body stream, then puts the RIFF
 * header in front once the body's length is known. Its optional arguments make the header disagree
 * with the data, or swap the chunk order, to give files a decoder should refuse or cut.
 * `SilentWav` passes zeroed samples through the same path, and `ToneOgg` decodes a stored Ogg
 * Vorbis file.
 */
using System.Buffers.Binary;

namespace Rollbeat.Engine.Tests.Audio;

/// <summary>Small sound files: WAV written in code, and half a second of a 440 Hz tone as Ogg Vorbis (mono, 22 050 Hz).</summary>
public static class TestSounds
{
    /// <summary>
    /// A whole sound file as Base64 text, joined from its lines at compile time. Tests depend on
    /// its exact bytes for the length, sample rate, loudness and pitch they check, so it must be
    /// replaced as a whole and those expectations with it. Dropping a character breaks the groups
    /// of four and makes the decoding throw.
    /// </summary>
    private const string ToneOggBase64 =
        "T2dnUwACAAAAAAAAAAAHAAAAAAAAAHf6V3UBHgF2b3JiaXMAAAAAASJWAAAAAAAAqqYAAAAAAACpAU9nZ1MAAAAAAAAAAAAABwAA" +
        "AAEAAABf2GtKDiD////////////////FA3ZvcmJpcxAAAABPZ2dWb3JiaXNFbmNvZGVyAAAAAAEFdm9yYmlzIkJDVgEAQAAAGEIQ" +
        "KgWtY446yBUhjBmioELKKccdQtAhoyRDiDrGNccYY0e5ZIpCyYHQkFUAAEAAAKQcV1BySS3nnHOjGFfMcegg55xz5SBnzHEJJeec" +
        "c44555JyjjHnnHOjGFcOcikt55xzgRRHinGnGOecc6QcR4pxqBjnnHNtMbeScs4555xz5iCHUnKuNeecc6QYZw5yCyXnnHPGIGfM" +
        "cesg55xzjDW31HLOOeecc84555xzzjnnnHOMMeecc84555xzbjHnFnOuOeecc8455xxzzjnnnHMgNGQVAJAAAKChKIriKA4QGrIK" +
        "AMgAABBAcRRHkRRLsRzL0SQNCA1ZBQAAAQAIAACgSIakSIqlWI5maZ4meqIomqIqq7JpyrIsy7Lrui4QGrIKAEgAAFBRFMVwFAcI" +
        "DVkFAGQAAAhgKIqjOI7kWJKlWZ4HhIasAgCAAAAEAABQDEexFE3xJM/yPM/zPM/zPM/zPM/zPM/zPM/zPA0IDVkFACAAAACCKGQY" +
        "A0JDVgEAQAAACCEaGUOdUhJcChZCHBFDHULOQ6mlg+AphSVj0lOsQQghfO89995774HQkFUAABAAAGEUOIiBxyQIIYRiFCdEcaYg" +
        "CCGE5SRYynnoJAjdgxBCuJx7y7n33nsgNGQVAAAIAMAghBBCCCGEEEIIKaSUUkgppphiiinHHHPMMccggwwy6KCTTjrJpJJOOsok" +
        "o45Saym1FFNMseUWY6211pxzr0EpY4wxxhhjjDHGGGOMMcYYIwgNWQUAgAAAEAYZZJBBCCGEFFJIKaaYcswxxxwDQkNWAQCAAAAC" +
        "AAAAHEVSJEdyJEeSJMmSLEmTPMuzPMuzPE3URE0VVdVVbdf2bV/2bd/VZd/2ZdvVZV2WZd21bV3WXV3XdV3XdV3XdV3XdV3XdV3X" +
        "gdCQVQCABACAjuQ4juQ4juRIjqRIChAasgoAkAEAEACAoziK40iO5FiOJVmSJmmWZ3mWp3maqIkeEBqyCgAABAAQAAAAAACAoiiK" +
        "oziOJFmWpmmep3qiKJqqqoqmqaqqapqmaZqmaZqmaZqmaZqmaZqmaZqmaZqmaZqmaZqmaZqmaQKhIasAAAkAAB3HcRxHcRzHcSRH" +
        "kiQgNGQVACADACAAAENRHEVyLMeSNEuzPMvTRM/0XFE2dVNXbSA0ZBUAAAgAIAAAAAAAAMdzPMdzPMmTPMtzPMeTPEnTNE3TNE3T" +
        "NE3TNE3TNE3TNE3TNE3TNE3TNE3TNE3TNE3TNE3TNE3TNE0DQkNWAgBkAAAQk5BKTrFXRinGJLReKqQUk9R7qJhiTDrtqUIGKQe5" +
        "h0ohpaDT3jKlkFIMe6eYQsgY6qGDkDGFsNfac8+99x4IDVkRAEQBAADGIMYQY8gxJiWDEjHHJGRSIueclE5KJqWkVlrMpISYSouR" +
        "c05KJyWTUloLqWWSSmslpgIAAAIcAAACLIRCQ1YEAFEAAIgxSCmkFFJKMaeYQ0opx5RjSCnlnHJOOceYdBAq5xh0DkqklHKOOaec" +
        "cxIyB5VzDkImnQAAgAAHAIAAC6HQkBUBQJwAAICQc4oxCBFjEEIJKYVQUqqck9JBSamDklJJqcWSUoyVc1I6CSl1ElIqKcVYUoot" +
        "pFRjaS3X0lKNLcacW4y9hpRiLanVWlqrucVYc4s198g5Sp2U1jopraXWak2t1dpJaS2k1mJpLcbWYs0pxpwzKa2FlmIrqcXYYss1" +
        "tZhzaS3XFGPPKcaea6y5x5yDMK3VnFrLOcWYe8yx55hzD5JzlDoprXVSWkut1ZpaqzWT0lpprcaQWostxpxbizFnUlosqcVYWoox" +
        "xZhziy3X0FquKcacU4s5x1qDkrH2XlqrOcWYe4qt55hzMDbHnjtKuZbWei6t9V5zLkLW3ItoLefUag8qxp5zzsHY3IMQreWcauw9" +
        "xdh77jkY23PwrdbgW81FyJyD0Ln4pnswRtXag8y1CJlzEDroInTwyXiUai6t5Vxa6z3WGnzNOQjRWu4pxt5Ti73XnpuwvQchWss9" +
        "xdiDijH4mnMwOudiVK3Bx5yDkLUWoXsvSucglKq1B5lrUDLXInTwxeigiy8AAGDAAQAgwIQyUGjIigAgTgCAQcg5pRiESikIoYSU" +
        "QigpVYxJyJiDkjEnpZRSWggltYoxCJljUjLHpIQSWioltBJKaamU0loopbWWWowptRZDKamFUlorpbSWWqoxtVZjxJiUzDkpmWNS" +
        "SimtlVJaqxyTkjEoqYOQSikpxVJSi5VzUjLoqHQQSiqpxFRSaa2k0lIppcWSUmwpxVRbi7WGUlosqcRWUmoxtVRbizHXiDEpGXNS" +
        "MueklFJSK6W0ljknpYOOSuagpJJSa6WkFDPmpHQOSsogo1JSii2lElMopbWSUmylpNZajLWm1FotJbVWUmqxlBJbizHXFktNnZTW" +
        "SioxhlJaazHmmlqLMZQSWykpxpJKbK3FmltsOYZSWiypxFZKarHVlmNrsebUUo0ptZpbbLnGlFOPtfacWqs1tVRja7HmWFtvtdac" +
        "OymthVJaKyXFmFqLscVYcygltpJSbKWkGFtsubYWYw+htFhKarGkEmNrMeYYW46ptVpbbLmm1GKttfYcW249pRZri7Hm0lKNNdfe" +
        "Y005FQAAMOAAABBgQhkoNGQlABAFAAAYwxhjEBqlnHNOSoOUc85JyZyDEEJKmXMQQkgpc05CSi1lzkFIqbVQSkqtxRZKSam1FgsA" +
        "AChwAAAIsEFTYnGAQkNWAgBRAACIMUoxBqExRinnIDTGKMUYhEopxpyTUCnFmHNQMsecg1BK5pxzEEoJIZRSSkohhFJKSakAAIAC" +
        "BwCAABs0JRYHKDRkRQAQBQAAGGOcM84hCp2lzlIkqaPWUWsopRpLjJ3GVnvrudMae225N5RKjanWjmvLudXeaU09txwLAAA7cAAA" +
        "O7AQCg1ZCQDkAQAQxijFmHPOGYUYc8455wxSjDnnnHOKMeecgxBCxZhzzkEIIXPOOQihhJI55xyEEEronINQSimldM5BCKGUUjrn" +
        "IIRSSimdcxBKKaWUAgCAChwAAAJsFNmcYCSo0JCVAEAeAABgDELOSWmtYcw5CC3V2DDGHJSUYoucg5BSi7lGzEFIKcagOygptRhs" +
        "8J2ElFqLOQeTUos1596DSKm1moPOPdVWc8+995xirDXn3nMvAAB3wQEA7MBGkc0JRoIKDVkJAOQBABAIKcWYc84ZpRhzzDnnjFKM" +
        "Meacc4oxxpxzzkHFGGPOOQchY8w55yCEkDHmnHMQQuiccw5CCCF0zjkHIYQQOueggxBCCJ1zEEIIIYQCAIAKHAAAAmwU2ZxgJKjQ" +
        "kJUAQDgAAAAhhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGE" +
        "EEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQgghhBBCCCGEEEIIIYQQQuicc84555xzzjnnnHPOOeecc845JwDI" +
        "t8IBwP/BxhlWks4KR4MLDVkJAIQDAAAKQSilYhBKKSWSTjopnZNQSimRg1JK6aSUUkoJpZRSSgillFJKCB2UUkIppZRSSimllFJK" +
        "KaWUUjoppZRSSimllMo5KaWTUkoppUTOSSkhlFJKKaWEUkoppZRSSimllFJKKaWUUkoppYQQQgghhBBCCCGEEEIIIYQQQgghhBBC" +
        "CCGEEEIIIYQQQgghhAIAuBscACASbJxhJemscDS40JCVAEBIAACgFHOOSggplJBSqJiijkIpKaRSSgoRY85J6hyFUFIoqYPKOQil" +
        "pJRCKiF1zkEHJYWQUgkhlY466CiUUFIqJZTSOSilhBRKSimVkEJIqXSUUigllZRCKiGVUkpIJZUQSgqdpFRKCqmkVFIInXSQQicl" +
        "pJJKCqmTlFIqJaWUSkoldFJCKimlEEJKqZQQSkgppU5SSamkFEIoIYWUUkolpZJKSiGVVEIJpaSUUiihpFRSSimlklIpAADgwAEA" +
        "IMAIOsmosggbTbjwABQashIAIAMAQJR01mmnSSIIMUWZJw0pxiC1pCzDEFOSifEUY4w5KEZDDjHklBgXSgihg2I8JpVDylBRubfU" +
        "OQXFFmN877EXAQAACAIABIQEABggKJgBAAYHCCMHAh0BBA5tAICBCJkJDAqhwUEmADxAREgFAIkJitKFLgghgnQRZPHAhRM3nrjh" +
        "hA5tEAAAAAAAEADwAQCQUAAREdHMVVhcYGRobHB0eHyAhAQAAAAAAAgAfAAAJCJAREQ0cxUWFxgZGhscHR4fICEBAAAAAAAAAABA" +
        "QEAAAAAAACAAAABAQE9nZ1MABBEpAAAAAAAABwAAAAIAAABvr5MZFzYqTUtKSUpKS0tKS0pKS0pLSktKSU5WhLG9k7CLNg4AgHMO" +
        "NVQAyIfXp/WkBWEQBmEQRgAAAAAAhCiKoiiKoiiKoggAAAAAAAAAAAAAhLPxCQNtHAAA5xz6TQcA0wtquA4AAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAuitbb6wOIOkRSPQFALBt27ZtG6B0oDkAygsn3d+GJgAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAADeK1vvSARgABRI9AUAsG3btm0bQG4oAIDkuUOIEwAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAACeK5t3sgKI3wgk+gIA2LZt27YNYOwIAIyse7saAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAJ4rm3c8AjAgI5DoCwBg27Zt2zaAmCoAUC/neAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAC+K1t2SgVgQEcg0RcAwLZt27ZtAKtJADC9xPNpAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAN4rW+94BGBAG5DoCwBg27Zt2zaA0oIBQDldb5wBAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAA/itb72QEYMAGINEXAMC2bdu2bQDddQYAje+5EgsAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAA3itb72QEYEBHINEXAMC2bdu2bQCNuwQAjT98bgwBAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAA/itb73gAYMAakOgLAGDbtm3bNoA2xQBAudK5OAEAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAC+K1t2MgIwIAOQ6AsAYNu2bds2gH6bAgDT75gwGgAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAC+K1t2PAIwoAOQ6AsAYNu2bds2gCAlAOD5VccZAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAJ4rm3dKBWBANiDRFwDAtm3btm0AY1sAMJL6QB4AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAvitbdjICiN8AJPoCANi2bdu2DSCt0QgASeyLxRkAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAA3itb73gEYEAbkOgLAGDbtm3bNoB+mwUAPTGMigkAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AADeK1vveARgQAcg0RcAwLZt27ZtAG0KAgA99e8eGwAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAD+K9tseARgwAYg0RcAwLZt27ZtAI0bAABJ/WvGBgAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AN4r22xkBWBARyDRFwDAtm3btm0A3XUCABpzxDcGAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AN4rW+9IBGAAGEj0BQCwbdu2bRtALSECgKleGBsAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "fiubN7IDiN8GJPoCANi2bdu2DWA1BgDTPV8kAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAF4b" +
        "G3cqAEQg0RcAwLZt27ZtADU0QAmTVLns8TuvB4WpIAMAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA" +
        "AH4JGnciAHjYVQEAsG3btm0boHYI0iJIwnzQphf7+fUWN3T2qqQ+lijTCwAAAAAAAAAAAAAAAIS7AAAAAAAAAAAAAAAAAAAAAAAA" +
        "AAAAAAAAAAAAAAAA";

    /// <summary>
    /// Decodes afresh on each call, so a caller owns its array and may damage or slice it without
    /// touching another test's copy.
    /// </summary>
    public static byte[] ToneOgg() => Convert.FromBase64String(ToneOggBase64);

    /// <summary>A 16-bit PCM WAV holding <paramref name="samples"/> (interleaved).</summary>
    public static byte[] Wav(short[] samples, int channels = 1, int sampleRate = 22050, int bits = 16, ushort formatTag = 1, bool dataFirst = false, int? claimedDataBytes = null)
    {
        // Two bytes per sample whatever `bits` says: asking for 8 bits changes the header alone,
        // so four samples still take 8 bytes. An empty array gives a data chunk of size 0.
        var data = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // WAV stores its numbers low byte first, whatever the machine's own order. Sample 3
            // lands in bytes 6 and 7.
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }

        // The 16-byte PCM format block: tag at 0, channels at 2, sample rate at 4, byte rate at 8,
        // frame size at 12 and bits per sample at 14. Values are written unchecked, so a test can
        // ask for zero channels or for tag 3, which means float samples.
        var fmt = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, formatTag);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), sampleRate);
        // Bytes per second: 8000 Hz, two channels and 16 bits give 8000 × 2 × 16 / 8 = 32,000. The
        // frame size below leaves out the rate and gives 4.
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), sampleRate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), (ushort)bits);

        using var body = new MemoryStream();
        // Appends a chunk to the body: a four-character id, a four-byte size, then the content.
        // `claimed` replaces the size field alone, so the header can promise more bytes than
        // follow. No pad byte is added, so a caller with odd-sized content has to write one
        // itself.
        void Chunk(string id, byte[] content, int? claimed = null)
        {
            body.Write(System.Text.Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, claimed ?? content.Length);
            body.Write(size);
            body.Write(content);
        }

        // The reversed order leaves out the LIST chunk, so the late format is the one oddity in
        // the file. The sample bytes are even in number and need no pad.
        if (dataFirst)
        {
            Chunk("data", data, claimedDataBytes);
            Chunk("fmt ", fmt);
        }
        else
        {
            Chunk("fmt ", fmt);
            // An unrelated chunk before the samples makes a decoder walk the chunks rather than
            // assume a fixed offset.
            Chunk("LIST", [1, 2, 3]);
            // RIFF chunks start at even offsets, so three bytes of content need a pad byte that
            // the size field leaves out. A reader that skipped just 3 bytes would take the next id
            // as a zero byte followed by `dat`.
            body.WriteByte(0);
            Chunk("data", data, claimedDataBytes);
        }

        using var file = new MemoryStream();
        file.Write("RIFF"u8);
        var riff = new byte[4];
        // The RIFF size covers the `WAVE` tag and the body but not the first eight bytes. Three
        // mono samples give chunks of 24, 12 and 14 bytes: body 50, size field 54, file 62. It
        // counts the real bytes, even when the data chunk claims more.
        BinaryPrimitives.WriteInt32LittleEndian(riff, (int)body.Length + 4);
        file.Write(riff);
        file.Write("WAVE"u8);
        // Copies the whole body wherever its position stands; after the writes it is at the end,
        // so CopyTo would copy nothing.
        body.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>A mono WAV of silence lasting <paramref name="seconds"/>.</summary>
    public static byte[] SilentWav(double seconds, int sampleRate = 8000) => Wav(new short[(int)(seconds * sampleRate)], 1, sampleRate);
}

namespace Rollbeat;

/// <summary>Why a file's chunks give no WAV audio to read; each reader words it for its own users.</summary>
internal enum WavFault
{
    None,

    /// <summary>No RIFF (or, where allowed, RF64) header with the WAVE form.</summary>
    NotWav,

    /// <summary>The file ends inside its 12-byte header.</summary>
    HeaderCut,

    /// <summary>The "fmt " chunk declares fewer than its 16 bytes.</summary>
    FormatTooShort,

    /// <summary>The "fmt " chunk declares more than any format needs (over 1024 bytes).</summary>
    FormatTooLong,

    /// <summary>The file ends inside the "fmt " chunk.</summary>
    FormatCut,

    /// <summary>The file ends inside an RF64 file's "ds64" chunk.</summary>
    SizeBlockCut,

    /// <summary>The "data" chunk comes before any "fmt " chunk.</summary>
    DataBeforeFormat,

    /// <summary>The chunks end with neither a "fmt " nor a "data" chunk.</summary>
    NoFormat,

    /// <summary>The chunks end after a "fmt " chunk but with no "data" chunk.</summary>
    NoData,
}

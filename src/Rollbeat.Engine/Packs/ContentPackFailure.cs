namespace Rollbeat.Engine.Packs;

public enum ContentPackFailure
{
    /// <summary>The file is missing or could not be read.</summary>
    Unreadable,

    /// <summary>The file is not a ZIP archive, or its directory is damaged.</summary>
    NotAPack,

    /// <summary>A declared size, the entry count or the file itself is over a cap.</summary>
    TooLarge,

    /// <summary>An entry's bytes do not match the size its directory declares.</summary>
    SizeMismatch,

    /// <summary>An entry's data cannot be unpacked (damaged stream, unsupported method).</summary>
    Damaged,

    /// <summary>An entry's bytes do not match its CRC-32.</summary>
    CrcMismatch,

    /// <summary>The entry or object asked for is not in the pack.</summary>
    MissingEntry,

    /// <summary>The manifest of a picture collection is missing fields or is not JSON.</summary>
    BadManifest,

    /// <summary>A picture in the pack is not a PNG within the picture caps.</summary>
    BadPicture,

    /// <summary>The pack was used after it was closed.</summary>
    Closed,
}

namespace Rollbeat.ContentForge.Pictures;

/// <summary>The material file of one colour of a skin.</summary>
internal static class SkinMaterial
{
    /// <summary>
    /// The game re-skins a note by the third character of its material's name, so the colour digit
    /// goes there: "m_" + colour + "_" + skin.
    /// </summary>
    public static string Name(int skin, int colorIndex) => $"m_{colorIndex}_{skin}";

    public static string Json(SkinDesign skin, int colorIndex) =>
        $"{{\"name\":\"{Name(skin.Id, colorIndex)}\",\"color\":\"{SkinPalette.ToHexRgba(skin.Colors[colorIndex - 1])}\",\"texture\":\"Balls/Textures/{skin.Id}_{colorIndex}\"}}\n";
}

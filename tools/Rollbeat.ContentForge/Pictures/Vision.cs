namespace Rollbeat.ContentForge.Pictures;

/// <summary>How a colour is seen: normally or with one of the three common full colour deficiencies.</summary>
internal enum Vision
{
    Normal,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}

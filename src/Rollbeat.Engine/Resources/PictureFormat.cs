/*
 * Names the picture formats PictureHeader reports, with Unknown as the zero value.
 */
namespace Rollbeat.Engine.Resources;

public enum PictureFormat
{
    Unknown,
    Png,
    Jpeg,
}

namespace Rollbeat.Engine.Raylib.Text;

/// <summary>The faces the game draws with: one display face for titles and numbers, a body face.</summary>
public enum FontFace
{
    Display,
    Body,
    BodyBold,
}

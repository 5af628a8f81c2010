namespace Rollbeat.Engine.Ui;

/// <summary>The two faces of the game: a rounded display face for titles and numbers, a plain body face.</summary>
public enum FontKind
{
    Body,
    Display,
}

/*
 * Fills a scene from fixed positions, colours and texts, so the same tile count and textures give
 * the same scene. Build adds the camera, an optional backdrop, the tiles, then a canvas with
 * labels and a row of images. Most of the layout sits in the constants and position methods, where
 * other code can read it too; the image row is placed in Build alone.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Ui;

namespace Rollbeat.Desktop.Bench;

/// <summary>
/// The fixed scene the render benchmark draws: N glowing tiles in a grid down the track, a backdrop
/// and road sprites, and a canvas of labels and images. The bare loop draws the same list.
/// </summary>
internal static class BenchScene
{
    /// <summary>
    /// Tiles fill rows of ten centred on x = 0, from -405 to 405, each row 110 further along y:
    /// tile 13 is at x = (3 - 4.5) * 90 = -135, y = 310.
    /// </summary>
    public const int Columns = 10;

    public static readonly Vector3 CameraPosition = new(0f, -400f, -420f);

    /// <summary>
    /// Up is -Z here, so the positive z tilts the view down: from CameraPosition the centre ray
    /// meets z = 0 at y = -400 + 420 / 0.45, about 533.
    /// </summary>
    public static readonly Vector3 CameraForward = Vector3.Normalize(new Vector3(0f, 1f, 0.45f));

    /// <summary>
    /// Build picks tile and image colours with i % 3, so fewer than three would throw and a fourth
    /// would go unused.
    /// </summary>
    public static readonly Color[] TileColors = [Color.FromBytes(255, 79, 163), Color.FromBytes(79, 227, 255), Color.FromBytes(255, 221, 68)];

    public static readonly string[] Texts =
    [
        "1,250", "SCORE 128", "<color=#FF4FA3FF>ROLL</color><color=#4FE3FFFF>BEAT</color>", "Neon Drive", "Midnight Run", "Starlight",
        "Afterglow", "Skyline", "Tap to play", "Best 512", "3 stars", "x2",
    ];

    /// <summary>Centre of tile <paramref name="i"/>, its size is <see cref="TileSize"/>.</summary>
    public static Vector3 TilePosition(int i) => new(((i % Columns) - ((Columns - 1) / 2f)) * 90f, 200f + ((i / Columns) * 110f), -6f);

    public static Vector3 TileSize => new(70f, 70f, 12f);

    public static Vector3 BackdropPosition => new(0f, 9000f, -2600f);

    public static Vector2 BackdropSize => new(9000f, 16000f);

    /// <summary>
    /// Two columns, at x = 60 and 580; the integer division moves down 150 after every second text,
    /// so text 3 is at (580, 230).
    /// </summary>
    public static Vector2 TextPosition(int i) => new(60f + (i % 2 * 520f), 80f + (i / 2 * 150f));

    public static void Build(Scene scene, int tiles, Texture? backdrop, Texture? button)
    {
        var camera = scene.CreateObject("Camera");
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = Showcase.ShowcaseLook.LookRotation(CameraForward, -Vector3.UnitZ);
        var cam = camera.AddComponent<Camera>();
        cam.Background = Showcase.ShowcaseLook.Night;
        scene.MainCamera = cam;

        if (backdrop != null)
        {
            var bg = scene.CreateObject("Backdrop");
            bg.Transform.Position = BackdropPosition;
            bg.Transform.Rotation = Showcase.ShowcaseLook.LookRotation(Vector3.UnitY, -Vector3.UnitZ);
            bg.AddComponent(new SpriteRenderer { Sprite = new Sprite("bg", backdrop), Size = BackdropSize });
        }

        var mats = TileColors.Select((c, k) => new Material($"tile_{k}", c, null, 0.8f)).ToArray();
        for (var i = 0; i < tiles; i++)
        {
            var tile = scene.CreateObject($"Tile {i}");
            tile.Transform.Position = TilePosition(i);
            tile.Transform.LocalScale = TileSize;
            tile.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Material = mats[i % 3], Glow = true });
        }

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        for (var i = 0; i < Texts.Length; i++)
        {
            var p = TextPosition(i);
            var go = scene.CreateObject($"Text {i}", canvas.Transform);
            go.AddComponent<Widget>().Place(new Vector2(0f, 1f), new Vector2(p.X, -p.Y), new Vector2(460f, 90f), new Vector2(0f, 1f));
            // The column follows i % 2 as well, so the left one is all Display and the right all
            // Body.
            go.AddComponent(new Label { Text = Texts[i], RichText = true, FontSize = 64f, Font = i % 2 == 0 ? FontKind.Display : FontKind.Body, Alignment = TextAlignment.MiddleLeft });
        }

        for (var i = 0; i < 6; i++)
        {
            var go = scene.CreateObject($"Image {i}", canvas.Transform);
            go.AddComponent<Widget>().Place(new Vector2(0f, 0f), new Vector2(60f + (i * 165f), 80f), new Vector2(140f, 140f), new Vector2(0f, 0f));
            // Without a button texture the image is still added, with a null sprite and its
            // colour.
            go.AddComponent(new Image { Sprite = button != null ? new Sprite("button", button) : null, Color = TileColors[i % 3] });
        }
    }
}

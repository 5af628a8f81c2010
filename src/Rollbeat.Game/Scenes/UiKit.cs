/*
 * Builds the objects of the screens in code, on one scene and with sprites from one GameAssets. A
 * screen starts from Canvas and hangs everything else below it. Node makes a widget of fixed size
 * and Fill one stretched over its parent; Image and Text put a graphic on a Node, Button builds on
 * Image, and VideoButton on Button. Image and Text leave RaycastTarget off, and Button turns it on
 * for its own picture, so captions and decorations do not take its clicks.
 */
using System.Numerics;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Ui;
using Rollbeat.Game.Core;

namespace Rollbeat.Game.Scenes;

/// <summary>Small builders for the screens: canvases, panels, images, texts and buttons on the 1080 x 1920 canvas.</summary>
public sealed class UiKit(Scene scene, GameAssets assets)
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so a widget at Top needs a negative
    /// y to move down into its parent, and one at Bottom a positive y.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    /// <summary>Deep night text colour and the warm accent of the look.</summary>
    public static readonly Color Ink = new(0.95f, 0.96f, 1f);
    public static readonly Color Accent = new(1f, 0.82f, 0.36f);
    public static readonly Color Soft = new(0.72f, 0.76f, 0.95f);
    public static readonly Color Night = new(0.03f, 0.02f, 0.09f);

    /// <summary>The bars beside the portrait frame in a window of another shape.</summary>
    public static readonly Color Bars = new(0.018f, 0.012f, 0.05f);

    public Scene Scene { get; } = scene;

    public GameAssets Assets { get; } = assets;

    /// <summary>
    /// Makes a root object without a parent. A higher sortOrder lies over a lower one: the menu
    /// uses 0, the loading cover 100 and the save notice 200.
    /// </summary>
    public GameObject Canvas(string name, int sortOrder, bool active = true)
    {
        var go = Scene.CreateObject(name, active: active);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    /// <summary>
    /// The position runs from the anchor to the widget's middle, because Centre is passed as the
    /// pivot: at Top, y -100 with height 120 covers 40 to 160 below the parent's upper edge.
    /// </summary>
    public GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var go = Scene.CreateObject(name, parent.Transform, active);
        go.AddComponent(new Widget()).Place(anchor, position, size, Centre);
        return go;
    }

    public GameObject Fill(GameObject parent, string name, bool active = true)
    {
        var go = Scene.CreateObject(name, parent.Transform, active);
        go.AddComponent(new Widget()).Stretch();
        return go;
    }

    public Image Image(GameObject parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, bool active = true)
    {
        var go = Node(parent, name, anchor, position, size, active);
        // With a null name nothing is loaded and the image keeps only its colour.
        var s = sprite == null ? null : Assets.LoadUiSprite(sprite);
        // A sprite with a border is drawn sliced, so its rim keeps its shape at other sizes; one
        // without is simply stretched.
        return go.AddComponent(new Image
        {
            Sprite = s,
            Color = color ?? Color.White,
            Type = s != null && !s.Border.IsEmpty ? ImageType.Sliced : ImageType.Simple,
            RaycastTarget = false,
        });
    }

    /// <summary>A full-screen cover of one colour (loading covers, dimmers).</summary>
    public Image Cover(GameObject parent, string name, Color color, bool blocks = true, bool active = true)
    {
        var go = Fill(parent, name, active);
        return blocks
            ? go.AddComponent(new Blocker { Sprite = Assets.LoadUiSprite("pixel"), Color = color })
            : go.AddComponent(new Image { Sprite = Assets.LoadUiSprite("pixel"), Color = color, RaycastTarget = false });
    }

    /// <summary>Gives a label that stands over a picture a dark outline and a shadow, both scaled to its size.</summary>
    public static Label OverPicture(Label label)
    {
        // Sizes up to 56 get the minimum outline of 2; a label of 84 gets 3. The label passed in
        // is changed and returned, so calls can be chained.
        label.OutlineWidth = MathF.Max(2f, label.FontSize / 28f);
        label.OutlineColor = new Color(0.04f, 0.02f, 0.1f, 0.9f);
        label.ShadowOffset = new Vector2(0f, label.FontSize / 18f);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.45f);
        return label;
    }

    /// <summary>
    /// The text is read as rich text, so markup in it is interpreted; without a colour it is drawn
    /// in Ink.
    /// </summary>
    public Label Text(GameObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, Color? color = null, FontKind font = FontKind.Body, TextAlignment align = TextAlignment.MiddleCenter, bool active = true)
    {
        var go = Node(parent, name, anchor, position, box, active);
        return go.AddComponent(new Label
        {
            Text = text,
            FontSize = size,
            Font = font,
            Alignment = align,
            Color = color ?? Ink,
            RichText = true,
            RaycastTarget = false,
        });
    }

    /// <summary>A button drawn with a sprite (its pressed look darkens and shrinks it), calling an action on click.</summary>
    public Button Button(GameObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, string? caption = null, bool active = true)
    {
        var image = Image(parent, name, sprite, anchor, position, size, active: active);
        // Image switched this off; without it the button's picture would not receive the pointer.
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent(new Button { TargetGraphic = image });
        button.OnClick.AddListener(onClick);
        if (caption != null)
        {
            // The caption's size follows the button's height: a height of 100 gives 36.
            Text(image.GameObject, "caption", caption, size.Y * 0.36f, Centre, Vector2.Zero, size, Ink, FontKind.Display);
        }

        return button;
    }

    /// <summary>A pill button for a rewarded video: the video sign, then the caption.</summary>
    public Button VideoButton(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Action onClick, string caption, bool active = true)
    {
        // The caption is passed as null so that Button adds no centred one; the shifted caption
        // below takes its place.
        var button = Button(parent, name, "tab_on", anchor, position, size, onClick, null, active);
        var icon = size.Y * 0.5f;
        Image(button.GameObject, "video", "icon_video", new Vector2(0f, 0.5f), new Vector2(size.Y * 0.55f, 0), new Vector2(icon * 1.2f, icon));
        // The caption moves right to leave room for the sign. On a 400 by 100 button the sign's
        // middle is 55 from the left edge, and the caption's box is 300 wide, from 80 to 380.
        Text(button.GameObject, "caption", caption, size.Y * 0.36f, Centre, new Vector2(size.Y * 0.3f, 0), new Vector2(size.X - size.Y, size.Y), Ink, FontKind.Display);
        return button;
    }
}

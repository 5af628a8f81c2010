/*
 * Builds the showcase scene in one pass. Build adds a ShowcaseMotion, then hands it with a texture
 * loader to BuildWorld and BuildCanvas, which create the objects and fill in the references that
 * the motion animates afterwards. Textures may come back null, so many pictures have a plain
 * colour or shape to fall back on. Widgets are placed by Widget, parent before child, and get
 * their graphic from Add.
 */
using System.Numerics;
using Rollbeat.Engine.Assets;
using Rollbeat.Engine.Audio;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Rendering;
using Rollbeat.Engine.Tweens;
using Rollbeat.Engine.Ui;
using static Rollbeat.Desktop.Showcase.ShowcaseLook;

namespace Rollbeat.Desktop.Showcase;

/// <summary>
/// One screen with every kind of thing the window draws: the track with glowing tiles, a ball with
/// its trail, bursts, the theme backdrop, and widgets of each kind with every text style. Pictures
/// come from the game's resources when they are there; without them it falls back to plain shapes.
/// </summary>
public static class ShowcaseScene
{
    /// <summary>
    /// Both the name the command line accepts and the key the scene is registered under, so the two
    /// cannot drift apart.
    /// </summary>
    public const string Name = "showcase";

    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        // A headless run without --fps reads this rate before each step, so its frames last 1/120
        // s here.
        engine.TargetFrameRate = 120;
        var assets = engine.GetService<AssetLoader>();
        Texture? Tex(string path) => assets?.LoadTexture(path);

        var showcase = scene.CreateObject("Showcase");
        var motion = showcase.AddComponent<ShowcaseMotion>();

        // The first song loops under the screen and every burst clicks over it.
        var audio = showcase.AddComponent(new AudioSource { Clip = assets?.LoadAudioClip("Music/song_1"), Loop = true, Volume = 0.6f });
        // ShowcaseMotion.Start plays this source, so it has to be assigned before Start runs. The
        // hit sound goes through the same source as a one-shot, over the music.
        motion.Audio = audio;
        motion.Hit = assets?.LoadAudioClip("Sounds/ClipClickBall");
        BuildWorld(scene, Tex, motion);
        BuildCanvas(scene, Tex, motion);
    }

    /// <summary>
    /// Lays out the track in world units: x runs across it, +y along it, and up is -z, with the
    /// road at z = 0. Anything standing on the road therefore has a negative z. Sets the motion's
    /// Ball and Burst.
    /// </summary>
    private static void BuildWorld(Scene scene, Func<string, Texture?> tex, ShowcaseMotion motion)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, -330f, -300f);
        // Looks along the track, tipped towards the road by 0.32 per unit travelled. From 300
        // above the road the line of sight meets it 300 / 0.32 = 937.5 ahead, at y = 607.5. The up
        // vector need not be at right angles to it; LookRotation works out the true one.
        camera.Transform.Rotation = LookRotation(new Vector3(0f, 1f, 0.32f), -Vector3.UnitZ);
        var cam = camera.AddComponent<Camera>();
        cam.Background = Night;
        cam.FieldOfView = 60f;
        scene.MainCamera = cam;

        // The backdrop stands far down the track facing the camera.
        if (tex("Themes/1/1") is { } back)
        {
            var bg = scene.CreateObject("Backdrop");
            bg.Transform.Position = new Vector3(0f, 5200f, -1500f);
            bg.Transform.Rotation = LookRotation(Vector3.UnitY, -Vector3.UnitZ);
            // Sorted at -10, below the road's -5, so the road is drawn over the backdrop.
            bg.AddComponent(new SpriteRenderer { Sprite = new Sprite("bg", back), Size = new Vector2(4200f, 7466f), SortingOrder = -10 });
        }

        // The road: track-loop pictures laid flat, end to end, or a plain strip without them.
        var road = tex("Themes/1/raceloop_1");
        // The step of 840 equals a segment's length, so the five join without a gap. Their
        // positions run from 0 to 3360; change the step and both sizes below together.
        for (var i = 0; i < 5; i++)
        {
            var seg = scene.CreateObject($"Road {i}");
            seg.Transform.Position = new Vector3(0f, i * 840f, 0f);
            if (road != null)
            {
                seg.AddComponent(new SpriteRenderer { Sprite = new Sprite("road", road), Size = new Vector2(420f, 840f), SortingOrder = -5 });
            }
            else
            {
                // The plain quad takes its size from the transform's scale, where the sprite takes
                // it from Size.
                seg.Transform.LocalScale = new Vector3(420f, 840f, 1f);
                seg.AddComponent(new MeshRenderer { Shape = MeshShape.Quad, Material = new Material("road", Road) });
            }
        }

        // Tiles of the three colours, with a centre tile and a lane tile.
        var colors = new[] { Pink, Cyan, Gold };
        // ToArray runs the projection once, so all the tiles share these three materials.
        var mats = colors.Select((c, i) => new Material($"tile_{i}", c, null, 0.9f)).ToArray();
        for (var row = 0; row < 14; row++)
        {
            // Lane and colour both repeat every three rows, so each lane keeps one colour: row 4
            // lies in lane 1 (x = 0) at y = 1220 with material 2, gold. The left lane is cyan and
            // the right one pink.
            var lane = row % 3;
            var tile = scene.CreateObject($"Tile {row}");
            tile.Transform.Position = new Vector3(Lanes[lane], 180f + (row * 260f), -6f);
            tile.Transform.LocalScale = new Vector3(100f, 100f, 12f);
            tile.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Material = mats[(row + 1) % 3], Glow = true });
        }

        var centre = scene.CreateObject("Centre tile");
        // Spans the three lanes exactly: 120 to the outer lane's middle plus half a tile, 50,
        // makes 170 on each side, or 340. At y = 560 it lies between row 1 (440) and row 2 (700).
        centre.Transform.Position = new Vector3(0f, 560f, -8f);
        centre.Transform.LocalScale = new Vector3(340f, 60f, 16f);
        centre.AddComponent(new MeshRenderer { Shape = MeshShape.Box, Material = new Material("centre", Color.White, null, 0.5f), Glow = true });

        // Posts at the roadside, a sphere and a cylinder of each kind.
        for (var i = 0; i < 6; i++)
        {
            // Even posts go left and odd ones right. The integer division i / 2 gives both posts
            // of a pair the same distance: 300, 300, 1000, 1000, 1700, 1700.
            var side = i % 2 == 0 ? -1f : 1f;
            var post = scene.CreateObject($"Post {i}");
            post.Transform.Position = new Vector3(side * 260f, 300f + (i / 2 * 700f), -60f);
            post.Transform.Rotation = LookRotation(Vector3.UnitY, Vector3.UnitX);
            post.Transform.LocalScale = new Vector3(24f, 120f, 24f);
            post.AddComponent(new MeshRenderer { Shape = MeshShape.Cylinder, Material = new Material("post", Color.FromBytes(120, 110, 200)) });
            var lamp = scene.CreateObject($"Lamp {i}");
            lamp.Transform.Position = new Vector3(side * 260f, 300f + (i / 2 * 700f), -130f);
            lamp.Transform.LocalScale = new Vector3(30f);
            lamp.AddComponent(new MeshRenderer { Shape = MeshShape.Sphere, Material = new Material("lamp", Cyan, null, 1f), Glow = true });
        }

        // The ball with its trail, and the burst of a hit.
        var ball = scene.CreateObject("Ball");
        // Only a starting place: ShowcaseMotion overwrites it on each update and repeats the z of
        // -32, which keeps a ball of radius 30 just clear of the road. A change of size needs both
        // values changed.
        ball.Transform.Position = new Vector3(0f, 60f, -32f);
        ball.Transform.LocalScale = new Vector3(60f);
        ball.AddComponent(new MeshRenderer { Shape = MeshShape.Sphere, Material = new Material("ball", Pink, null, 0.7f), Glow = true });
        ball.AddComponent(new TrailRenderer
        {
            Width = 46f,
            Lifetime = 0.45f,
            Gradient = ColorGradient.Blend(Pink.WithAlpha(0.9f), Cyan.WithAlpha(0f)),
        });
        motion.Ball = ball.Transform;

        var burst = scene.CreateObject("Burst");
        burst.Transform.Position = new Vector3(120f, 260f, -30f);
        // Gravity along +z pulls the particles down to the road. Bursts come at least 0.7 s apart
        // and particles live 0.8 s, so two bursts overlap at most: 80 particles, well under the
        // limit of 200.
        var ps = burst.AddComponent(new ParticleSystem
        {
            BurstCount = 40,
            StartSpeed = 320f,
            StartSize = 18f,
            EndSize = 2f,
            Lifetime = 0.8f,
            Gravity = new Vector3(0f, 0f, 300f),
            ColorOverLifetime = ColorGradient.Blend(Gold, Pink.WithAlpha(0f)),
            MaxParticles = 200,
        });
        motion.Burst = ps;
        // Gives a burst at once; ShowcaseMotion's own clock plays the next only after 0.7 s.
        ps.Play();
    }

    /// <summary>
    /// Lays out the widgets on a canvas whose top bar is 1080 wide; y points up, so offsets from a
    /// top anchor are negative. Sets the motion's Ring, RingNumber and Score.
    /// </summary>
    private static void BuildCanvas(Scene scene, Func<string, Texture?> tex, ShowcaseMotion motion)
    {
        var canvasObj = scene.CreateObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        var root = canvas.Transform;
        // Null when the texture is missing, which callers also use as a test: they call it again
        // only to choose between a fallback colour and white, which leaves the picture's colours
        // as they are.
        Sprite? Spr(string path, float border = 0f) =>
            tex(path) is { } t ? new Sprite(path, t, border: border > 0 ? new SpriteBorder(border, border, border, border) : default) : null;

        // Top bar: the diamond counter and a settings button.
        var top = new Vector2(0f, 1f);
        var bar = Widget(scene, root, "Top bar", new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(1080f, 150f), new Vector2(0.5f, 1f));
        Add(bar, new Image { Color = new Color(0f, 0f, 0f, 0.35f) });
        var diamond = Widget(scene, bar.Transform, "Diamond", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(84f, 84f), new Vector2(0f, 0.5f));
        Add(diamond, new Image { Sprite = Spr("UI/diamond"), Color = Spr("UI/diamond") == null ? Cyan : Color.White, PreserveAspect = true });
        var count = Widget(scene, bar.Transform, "Diamonds", new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(400f, 90f), new Vector2(0f, 0.5f));
        Add(count, new Label { Text = "1,250", Font = FontKind.Display, FontSize = 64f, Alignment = TextAlignment.MiddleLeft });
        var settings = Widget(scene, bar.Transform, "Settings", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(110f, 110f), new Vector2(1f, 0.5f));
        Add(settings, new Image { Sprite = Spr("UI/button_settings") });
        settings.GameObject.AddComponent<Button>();

        // Title in the display face with colour runs, and a body line under it.
        var title = Widget(scene, root, "Title", top with { X = 0.5f }, new Vector2(0f, -170f), new Vector2(1000f, 160f), new Vector2(0.5f, 1f));
        Add(title, new Label { Text = "<color=#FF4FA3FF>ROLL</color><color=#4FE3FFFF>BEAT</color>", RichText = true, Font = FontKind.Display, FontSize = 150f });
        // The with expression copies the anchor, so top itself stays at the left edge for the
        // button row further down.
        var sub = Widget(scene, root, "Subtitle", top with { X = 0.5f }, new Vector2(0f, -330f), new Vector2(1000f, 60f), new Vector2(0.5f, 1f));
        Add(sub, new Label { Text = "Roll the ball to the <b>beat</b> - <color=#FFDD44FF><size=52>every</size></color> note counts", RichText = true, FontSize = 42f, Color = new Color(0.85f, 0.85f, 1f) });

        // A rounded panel with a scrolling song list.
        var panel = Widget(scene, root, "Panel", top with { X = 0.5f }, new Vector2(0f, -420f), new Vector2(960f, 600f), new Vector2(0.5f, 1f));
        // Slicing with a border of 48 keeps the corners undistorted while the middle stretches to
        // the panel's size.
        Add(panel, new Image { Sprite = Spr("UI/panel", 48f), Type = ImageType.Sliced, Color = Spr("UI/panel") == null ? new Color(0.2f, 0.18f, 0.45f, 0.92f) : new Color(1f, 1f, 1f, 0.96f) });
        var heading = Widget(scene, panel.Transform, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(880f, 80f), new Vector2(0.5f, 1f));
        Add(heading, new Label { Text = "SONGS", Font = FontKind.Display, FontSize = 60f, Alignment = TextAlignment.MiddleLeft });
        var view = Widget(scene, panel.Transform, "List", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(880f, 470f), new Vector2(0.5f, 0f));
        Add(view, new Image { Color = new Color(0f, 0f, 0f, 0.18f) });
        // Five rows of 140, four gaps of 14 and padding of 12 at both ends come to 780, more than
        // the view's 470, so there is something to scroll. The padding also leaves 880 - 24 = 856
        // across, the width of a row.
        var content = Widget(scene, view.Transform, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(880f, 0f), new Vector2(0.5f, 1f));
        content.GameObject.AddComponent(new LayoutGroup { Spacing = 14f, Padding = Padding.All(12f) });
        view.GameObject.AddComponent(new ScrollView { Content = content });
        // Paired with names by index, and the loop runs over names: a song added there needs a
        // sprite here too.
        string[] rowSprites = ["UI/row_open", "UI/row_open", "UI/row_lock_diamond", "UI/row_lock_video", "UI/row_open"];
        string[] names = ["Neon Drive", "Midnight Run", "Starlight", "Afterglow", "Skyline"];
        for (var i = 0; i < names.Length; i++)
        {
            // The position is zero because the layout group on the content stacks the rows.
            var row = Widget(scene, content.Transform, $"Row {i}", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(856f, 140f), new Vector2(0.5f, 1f));
            Add(row, new Image { Sprite = Spr(rowSprites[i], 40f), Type = ImageType.Sliced, Color = Spr(rowSprites[i]) == null ? new Color(0.3f, 0.26f, 0.6f) : Color.White });
            row.GameObject.AddComponent<Button>();
            var label = Widget(scene, row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(40f, 12f), new Vector2(520f, 60f), new Vector2(0f, 0.5f));
            Add(label, new Label { Text = names[i], FontSize = 46f, Font = FontKind.Display, Alignment = TextAlignment.MiddleLeft });
            var singer = Widget(scene, row.Transform, "Singer", new Vector2(0f, 0.5f), new Vector2(40f, -36f), new Vector2(520f, 40f), new Vector2(0f, 0.5f));
            Add(singer, new Label { Text = $"Rollbeat Band  <color=#FFDD44FF>{(i + 1) * 40} pts</color>", RichText = true, FontSize = 30f, Color = new Color(0.8f, 0.8f, 0.95f), Alignment = TextAlignment.MiddleLeft });
            var stars = Widget(scene, row.Transform, "Stars", new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(230f, 84f), new Vector2(1f, 0.5f));
            // Rows 0 to 3 show each star picture once; row 4 wraps round to stars_0.
            Add(stars, new Image { Sprite = Spr($"UI/stars_{i % 4}"), PreserveAspect = true });
        }

        // A row of buttons: normal, held, disabled, and one with a label.
        var buttons = new (string Sprite, string Label, bool Enabled)[]
        {
            ("UI/button_play", "PLAY", true), ("UI/button_play_pressed", "HELD", true), ("UI/button_shop", "OFF", false), ("UI/button_video", "FREE", true),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            // Buttons 140 wide at steps of 170 leave gaps of 30, and the last ends at 60 + 510 +
            // 140 = 710, left of the ring. The row starts 40 below the panel, whose lower edge is
            // at -420 - 600 = -1020.
            var b = Widget(scene, root, $"Button {i}", top, new Vector2(60f + (i * 170f), -1060f), new Vector2(140f, 140f), new Vector2(0f, 1f));
            Add(b, new Image { Sprite = Spr(buttons[i].Sprite), Color = Spr(buttons[i].Sprite) == null ? Pink : Color.White });
            // Only the OFF button is really disabled; HELD is an ordinary button that looks
            // pressed because of its picture.
            b.GameObject.AddComponent(new Button { Interactable = buttons[i].Enabled });
            // The pivot at the caption's top edge, anchored to the button's bottom edge, hangs it
            // 8 below the button.
            var caption = Widget(scene, b.Transform, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(160f, 44f), new Vector2(0.5f, 1f));
            Add(caption, new Label { Text = buttons[i].Label, FontSize = 32f, Font = FontKind.Body, RichText = false });
        }

        // The countdown ring: radial fill over its back, with the seconds in the middle.
        var ringBack = Widget(scene, root, "Ring", new Vector2(1f, 1f), new Vector2(-60f, -1050f), new Vector2(200f, 200f), new Vector2(1f, 1f));
        Add(ringBack, new Image { Sprite = Spr("UI/ring_back"), Color = Spr("UI/ring_back") == null ? new Color(1f, 1f, 1f, 0.2f) : Color.White });
        var ringFill = Widget(scene, ringBack.Transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        // The fill amount, like the 5 in the label below, is only a starting value: ShowcaseMotion
        // sets both from game time.
        var fill = Add(ringFill, new Image { Sprite = Spr("UI/ring_countdown"), Type = ImageType.Filled, FillAmount = 0.7f, Color = Spr("UI/ring_countdown") == null ? Gold : Color.White });
        var ringText = Widget(scene, ringBack.Transform, "Seconds", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 120f));
        var number = Add(ringText, new Label { Text = "5", Font = FontKind.Display, FontSize = 96f });
        motion.Ring = fill;
        motion.RingNumber = number;

        // Score over the world, and a wrapped paragraph of body text at the bottom.
        var score = Widget(scene, root, "Score", new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(600f, 140f), new Vector2(0.5f, 0f));
        // The text has to agree with the initial score in ShowcaseMotion, which counts on from its
        // own number and never reads the label.
        motion.Score = Add(score, new Label { Text = "120", Font = FontKind.Display, FontSize = 130f, Color = new Color(1f, 1f, 1f, 0.92f) });

        var note = Widget(scene, root, "Note", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(640f, 150f), new Vector2(0f, 0f));
        Add(note, new Image { Sprite = Spr("UI/panel_light", 48f), Type = ImageType.Sliced, Color = new Color(0.1f, 0.08f, 0.25f, 0.8f) });
        // A box of 590 x 120 inside 640 x 150 keeps the wrapped text 25 from the sides and 15 from
        // top and bottom.
        var para = Widget(scene, note.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(590f, 120f));
        Add(para, new Label { Text = "Body text wraps inside its box, left aligned, with a <b>bold</b> word and a <color=#4FE3FFFF>coloured</color> one.", RichText = true, Wrap = true, FontSize = 32f, Alignment = TextAlignment.MiddleLeft });

        // A picture shown as a raw texture (a theme preview), and a badge.
        var preview = Widget(scene, root, "Preview", new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(240f, 300f), new Vector2(1f, 0f));
        // A raw image takes a texture directly, without a sprite, so the fallback is the white
        // pixel stretched over the widget.
        Add(preview, new RawImage { Texture = tex("Themes/Previews/1") ?? Texture.WhitePixel, Color = Color.White });
        // The offset pushes the badge 20 out past the preview's upper left corner.
        var badge = Widget(scene, preview.Transform, "Badge", new Vector2(0f, 1f), new Vector2(-20f, 20f), new Vector2(128f, 60f), new Vector2(0f, 1f));
        Add(badge, new Image { Sprite = Spr("UI/badge_new"), Color = Spr("UI/badge_new") == null ? Pink : Color.White });

        // Widgets ease in rather than pop.
        panel.Transform.LocalScale = new Vector3(0.9f);
        // The tween runs from the smaller scale set just before it, and OutBack overshoots 1 a
        // little before settling. The heading and list are children of the panel, so they grow
        // with it.
        panel.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        title.Transform.LocalScale = new Vector3(0.85f);
        title.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Creates an object under the parent and places its widget. Anchor is a fraction of the
    /// parent, pivot a fraction of the widget itself, and position the offset between them: the
    /// settings button, with both at (1, 0.5) and an offset of -30, ends 30 inside the bar's right
    /// edge. Without a pivot, null goes on to Place.
    /// </summary>
    private static Widget Widget(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = scene.CreateObject(name, parent);
        return go.AddComponent<Widget>().Place(anchor, position, size, pivot);
    }

    /// <summary>
    /// Returns the graphic under its own type, so that callers can keep an Image or Label for the
    /// motion. Buttons, layout groups and scroll views are added through the game object instead.
    /// </summary>
    private static T Add<T>(Widget widget, T graphic)
        where T : Graphic => widget.GameObject.AddComponent(graphic);
}

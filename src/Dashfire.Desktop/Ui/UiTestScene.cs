/*
 * Builds the scene entirely in code: the world objects first, then a canvas whose children are
 * made by one method per area. Small factory methods create the nodes and return an Element, which
 * callers use to place, restyle and wire them. A single UiTestDriver on the canvas receives
 * references to the parts that change at run time, and the buttons' click events call its methods.
 * The driver has to exist before the panel is built, because the panel's builders subscribe its
 * methods and fill in its properties.
 */
using System.Numerics;
using Dashfire.Engine.Animation;
using Dashfire.Engine.Audio;
using Dashfire.Engine.Cameras;
using Dashfire.Engine.Core;
using Dashfire.Engine.Feedback;
using Dashfire.Engine.Mathematics;
using Dashfire.Engine.Scenes;
using Dashfire.Engine.UI;
using Dashfire.Game;

namespace Dashfire.Desktop.Ui;

/// <summary>
/// The "ui-test" scene: every interface piece on one screen — a coin counter, a panel that opens
/// and closes by animation, a button that counts its clicks (with a punch, a click sound and a
/// haptic), a filling bar, a volume slider, a row of icon buttons, a big play button, a health bar
/// over a world point, music, and a fade in from black.
/// </summary>
internal static class UiTestScene
{
    public const string Name = "ui-test";

    public static readonly Color Ink = Color.FromHex("#1E2A3A");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color Gold = Color.FromHex("#FFC928");
    public static readonly Color Cyan = Color.FromHex("#22C7E8");
    public static readonly Color Green = Color.FromHex("#2ECC71");
    public static readonly Color Danger = Color.FromHex("#FF5A3C");
    public static readonly Color Track = Color.FromHex("#DCE3EC");

    public static CodeScene Create() => new(Name, Build);

    private static void Build(SceneBuilder scene)
    {
        var sounds = GameSounds.CreateBank();

        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<MainCamera>();
        camera.Transform.Position = new Vector3(0f, 3f, -8f);
        // Aiming comes after positioning because the direction depends on where the camera stands.
        // From (0, 3, -8) towards the origin it looks down by about 21 degrees.
        camera.Transform.LookAt(Vector3.Zero);

        var unit = scene.CreateObject("Health Bar Anchor");
        unit.Transform.Position = new Vector3(0f, 3.1f, 0f);
        var worldBar = unit.AddComponent<WorldBar>();
        // With no offset, the bar's height in the world comes from the anchor object's own
        // position, 3.1 units up.
        worldBar.WorldOffset = Vector3.Zero;
        worldBar.Size = new Vector2(260f, 34f);

        var music = scene.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = sounds.Get(GameSounds.MusicMenu);
        music.Loop = true;
        music.Group = AudioGroup.Music;
        music.Volume = 0.6f;
        music.PlayOnEnable = true;

        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        // The driver sits on the canvas rather than on the panel, so it is not on the object that
        // the "Close" animation deactivates.
        var driver = canvas.AddComponent<UiTestDriver>();
        driver.WorldBar = worldBar;

        BuildTopBar(scene, canvas.Transform);
        var panel = BuildPanel(scene, canvas.Transform, driver, sounds);
        driver.Panel = panel;
        BuildPlayButton(scene, canvas.Transform, sounds);

        // The effect runs from 1 to 0 over 0.8 s. Nothing plays it here: the driver's Start does,
        // through the FadeIn reference set below.
        var fade = scene.CreateObject("Fade In", canvas.Transform);
        var fadePlayer = fade.AddComponent<FeedbackPlayer>();
        var fadeEffect = fade.AddComponent<ScreenFadeFeedback>();
        fadeEffect.From = 1f;
        fadeEffect.To = 0f;
        fadeEffect.SetDuration(0.8f);
        driver.FadeIn = fadePlayer;
    }

    private static void BuildTopBar(SceneBuilder scene, Transform canvas)
    {
        var coins = Panel(scene, "Coins", canvas, Ink.WithAlpha(0.82f), 56f);
        coins.Rect.Place(new Vector2(0f, 0f), new Vector2(40f, 50f), new Vector2(380f, 112f));
        var coinIcon = Icon(scene, "Coin Icon", coins.Transform, Sprites.Coin, Gold);
        coinIcon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(88f, 88f));
        var amount = Text(scene, "Amount", coins.Transform, "1 250", 66f, Color.White);
        // The label stretches with its 380-wide parent, less 130, and is shifted 50 to the right.
        // That leaves it 250 wide, from 115 to 365, clear of the icon, which ends at 14 + 88 =
        // 102.
        amount.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(-130f, 0f));

        var gear = RoundButton(scene, "Settings", canvas, Ink.WithAlpha(0.82f), Sprites.Gear, Color.White, 112f);
        // Anchored to the right edge, so the negative offset gives the same 40 margin that the
        // coin counter has on the left.
        gear.Rect.Place(new Vector2(1f, 0f), new Vector2(-40f, 50f), new Vector2(112f, 112f));
    }

    /// <summary>
    /// Builds the panel from top to bottom, with offsets measured from its top edge, and hands the
    /// driver each label, image and slider it updates. The caller stores the returned object as the
    /// driver's Panel, which ClosePanel needs to find the Animator added here.
    /// </summary>
    private static GameObject BuildPanel(SceneBuilder scene, Transform canvas, UiTestDriver driver, SoundBank sounds)
    {
        var panel = Panel(scene, "Panel", canvas, Color.White, 60f);
        panel.Image.EdgeDepth = 16f;
        // The resting position (0, -30) is repeated as the last key of "Open" and the first key of
        // "Close". Change all three together, or the panel will jump when an animation starts or
        // ends.
        panel.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(940f, 1180f));
        var animator = panel.Object.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Open")
            .With(AnimatedProperty.Scale, AnimationEasing.EaseOut, AnimationKey.At(0f, new Vector3(0.85f, 0.85f, 1f)), AnimationKey.At(0.25f, Vector3.One))
            .With(AnimatedProperty.Position, AnimationEasing.EaseOut, AnimationKey.At(0f, new Vector2(0f, 40f)), AnimationKey.At(0.25f, new Vector2(0f, -30f))));
        // The driver plays this state by name, so the string must match the one in ClosePanel. The
        // Active track turns the panel off at 0.3 s, the moment scale and position reach their
        // last keys. A longer animation must still end before the driver's 1.2 s wait does, or the
        // panel would be switched on while it is still closing.
        animator.AddState(new AnimatorState("Close")
            .With(AnimatedProperty.Scale, AnimationEasing.EaseIn, AnimationKey.At(0f, Vector3.One), AnimationKey.At(0.3f, new Vector3(0.6f, 0.6f, 1f)))
            .With(AnimatedProperty.Position, AnimationEasing.EaseIn, AnimationKey.At(0f, new Vector2(0f, -30f)), AnimationKey.At(0.3f, new Vector2(0f, 900f)))
            .With(AnimatedProperty.Active, AnimationEasing.Linear, AnimationKey.At(0f, true), AnimationKey.At(0.3f, false)));
        animator.DefaultState = "Open";

        var title = Text(scene, "Title", panel.Transform, "INTERFACE", 72f, Ink);
        title.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(700f, 96f));

        var close = RoundButton(scene, "Close", panel.Transform, Danger, "", Color.White, 96f);
        close.Rect.Place(new Vector2(1f, 0f), new Vector2(-28f, 28f), new Vector2(96f, 96f));
        // Edge depth and press depth are given the same value on each button in this scene.
        // RoundButton sets both to 14, so overriding one means overriding the other.
        close.Image.EdgeDepth = 8f;
        close.Button.PressDepth = 8f;
        var cross = Text(scene, "Cross", close.Transform, "×", 80f, Color.White);
        cross.Rect.Stretch();
        cross.Rect.AnchoredPosition = new Vector2(0f, -4f);
        close.Button.OnClick.AddListener(driver.ClosePanel);

        var caption = Text(scene, "Clicks Caption", panel.Transform, "CLICKS", 44f, Ink.WithAlpha(0.55f));
        caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(600f, 60f));
        var count = Text(scene, "Click Count", panel.Transform, "0", 190f, Orange);
        count.Label.ShadowColor = Ink.WithAlpha(0.18f);
        count.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(700f, 210f));
        // The driver overwrites this text with its own count, which also starts at zero, so the
        // initial "0" agrees with it until the first click.
        driver.ClickCount = count.Label;

        var tap = RoundButton(scene, "Tap Button", panel.Transform, Orange, "", Color.White, 150f);
        tap.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 450f), new Vector2(640f, 150f));
        // RoundButton made the radius half of 150, which is 75; this replaces it with a squarer
        // corner for the wide button.
        tap.Image.CornerRadius = 44f;
        var tapLabel = Text(scene, "Label", tap.Transform, "TAP ME", 70f, Color.White);
        tapLabel.Label.ShadowColor = Ink.WithAlpha(0.3f);
        tapLabel.Rect.Stretch();
        tap.Button.OnClick.AddListener(driver.CountClick);

        // The player and its three effects share one object. A click reaches them through the
        // driver: CountClick raises the number and then plays TapFeedback. The punch targets the
        // count label, not the button that was pressed.
        var feedback = scene.CreateObject("Tap Feedback", tap.Transform);
        driver.TapFeedback = feedback.AddComponent<FeedbackPlayer>();
        feedback.AddComponent<ScalePunchFeedback>().Target = count.Transform;
        feedback.AddComponent<SoundFeedback>().Clip = sounds.Get(GameSounds.Click);
        feedback.AddComponent<HapticFeedback>().Kind = HapticKind.Selection;

        var loading = Text(scene, "Loading Caption", panel.Transform, "LOADING 0%", 44f, Ink.WithAlpha(0.7f));
        loading.Label.HorizontalAlignment = HorizontalAlignment.Left;
        loading.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 660f), new Vector2(800f, 60f));
        driver.LoadingCaption = loading.Label;
        var bar = Panel(scene, "Loading Bar", panel.Transform, Track, 32f);
        bar.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 730f), new Vector2(800f, 64f));
        var fill = Panel(scene, "Fill", bar.Transform, Cyan, 24f);
        // The inset of 8 leaves a 784 by 48 fill inside the 800 by 64 track. The radius of 24 is
        // half of that height, just as 32 is half of the track's, so both have fully rounded ends.
        fill.Rect.Stretch(8f);
        // The driver animates FillAmount, from 0 to 1, so the image needs a fill direction.
        fill.Image.Fill = ImageFill.Horizontal;
        driver.LoadingFill = fill.Image;

        var volume = Text(scene, "Volume Caption", panel.Transform, "VOLUME 70%", 44f, Ink.WithAlpha(0.7f));
        volume.Label.HorizontalAlignment = HorizontalAlignment.Left;
        volume.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 840f), new Vector2(800f, 60f));
        driver.VolumeCaption = volume.Label;
        // The driver polls this slider on each update instead of subscribing to it. The caption's
        // initial 70% matches the slider's starting value of 0.7.
        driver.Volume = BuildSlider(scene, panel.Transform);

        BuildIconRow(scene, panel.Transform, driver);
        return panel.Object;
    }

    /// <summary>
    /// Assembles the slider from a track, a fill, and a handle inside its own stretched area. The
    /// Slider component goes on the track, and the parts above the track are not raycast targets,
    /// so the pointer hits the track and not them.
    /// </summary>
    private static Slider BuildSlider(SceneBuilder scene, Transform panel)
    {
        var track = Panel(scene, "Volume Slider", panel, Track, 22f);
        track.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 930f), new Vector2(780f, 44f));
        var fill = Panel(scene, "Fill", track.Transform, Gold, 22f);
        fill.Rect.Stretch();
        fill.Image.RaycastTarget = false;
        var handleArea = scene.CreateObject("Handle Area", track.Transform);
        handleArea.AddComponent<UiRect>().Stretch();
        var handle = Panel(scene, "Handle", handleArea.Transform, Color.White, 48f);
        handle.Image.EdgeDepth = 8f;
        handle.Image.RaycastTarget = false;
        // Both anchors sit at 0.7 across the handle area, the same number as the starting value
        // set below. Keep the two equal.
        handle.Rect.Set(new Vector2(0.7f, 0.5f), new Vector2(0.7f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var knob = Panel(scene, "Knob", handle.Transform, Gold, 20f);
        knob.Image.RaycastTarget = false;
        knob.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));

        var slider = track.Object.AddComponent<Slider>();
        slider.Interactable = true;
        slider.FillImage = fill.Image;
        slider.Handle = handle.Rect;
        // The value is set after the fill and handle are assigned, and without raising a change
        // event. The driver picks it up on its first update.
        slider.SetValueWithoutNotify(0.7f);
        return slider;
    }

    /// <summary>
    /// Lays out one button per entry of the table and connects the two toggles to the driver,
    /// giving it their icon images so that it can swap the sprites.
    /// </summary>
    private static void BuildIconRow(SceneBuilder scene, Transform panel, UiTestDriver driver)
    {
        (string Sprite, Color Color)[] icons =
        [
            (Sprites.SoundOn, Cyan), (Sprites.VibrationOn, Cyan), (Sprites.Heart, Danger), (Sprites.Star, Gold), (Sprites.Restart, Ink),
        ];
        var row = scene.CreateObject("Icon Row", panel);
        row.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 1020f), new Vector2(800f, 124f));
        for (var i = 0; i < icons.Length; i++)
        {
            var (sprite, color) = icons[i];
            var button = RoundButton(scene, sprite, row.Transform, Track, "", color, 124f);
            // Anchors spread the buttons evenly across the row: five entries give 0, 0.25, 0.5,
            // 0.75 and 1. Without the cast, integer division would put the first four at 0. The
            // table needs at least two entries, since one would divide zero by zero.
            button.Rect.Place(new Vector2(i / (float)(icons.Length - 1), 0f), Vector2.Zero, new Vector2(124f, 124f));
            button.Image.EdgeDepth = 10f;
            button.Button.PressDepth = 10f;
            var icon = Icon(scene, "Icon", button.Transform, sprite, color);
            icon.Rect.Stretch(24f);
            // The toggles are recognised by their sprite name, so changing that name in the table
            // alone would leave the button without a listener. The sound icon starts in its "on"
            // form, in step with the driver's initial state.
            if (sprite == Sprites.SoundOn)
            {
                driver.SoundIcon = icon.Image;
                button.Button.OnClick.AddListener(driver.ToggleSound);
            }
            else if (sprite == Sprites.VibrationOn)
            {
                driver.VibrationIcon = icon.Image;
                button.Button.OnClick.AddListener(driver.ToggleVibration);
            }
        }
    }

    private static void BuildPlayButton(SceneBuilder scene, Transform canvas, SoundBank sounds)
    {
        var play = RoundButton(scene, "Play Button", canvas, Green, "", Color.White, 180f);
        play.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(700f, 180f));
        play.Image.CornerRadius = 64f;
        play.Image.EdgeDepth = 20f;
        play.Button.PressDepth = 20f;
        var icon = Icon(scene, "Icon", play.Transform, Sprites.Play, Color.White);
        icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(96f, 96f));
        // Set after Place, so that the 130 offset measures to the icon's centre and not to its
        // edge.
        icon.Rect.Pivot = new Vector2(0.5f, 0.5f);
        var label = Text(scene, "Label", play.Transform, "PLAY", 96f, Color.White);
        label.Label.ShadowColor = Ink.WithAlpha(0.3f);
        label.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(-100f, 0f));
        var feedback = scene.CreateObject("Play Feedback", play.Transform);
        var player = feedback.AddComponent<FeedbackPlayer>();
        feedback.AddComponent<ScalePunchFeedback>().Target = play.Transform;
        feedback.AddComponent<SoundFeedback>().Clip = sounds.Get(GameSounds.Coin);
        feedback.AddComponent<HapticFeedback>().Kind = HapticKind.MediumImpact;
        // The click plays the feedback directly, without going through the driver, because no
        // other state changes.
        play.Button.OnClick.AddListener(player.Play);
    }

    /// <summary>
    /// Creates the node on which icons and buttons are also based. It sets no size or position, so
    /// the caller must place or stretch the rect. The label and button of the returned element are
    /// null.
    /// </summary>
    private static Element Panel(SceneBuilder scene, string name, Transform parent, Color color, float radius)
    {
        var node = scene.CreateObject(name, parent);
        var rect = node.AddComponent<UiRect>();
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return new Element(node, rect, image, null, null);
    }

    private static Element Icon(SceneBuilder scene, string name, Transform parent, string sprite, Color color)
    {
        var element = Panel(scene, name, parent, color, 0f);
        element.Image.Sprite = sprite;
        // Icons lie on top of buttons, so they are kept out of raycasts to leave the click to the
        // button beneath.
        element.Image.RaycastTarget = false;
        return element;
    }

    private static Element Text(SceneBuilder scene, string name, Transform parent, string text, float size, Color color)
    {
        var node = scene.CreateObject(name, parent);
        var rect = node.AddComponent<UiRect>();
        var label = node.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        // A text node has no Image, and the null is forced past the compiler here. Reading Image
        // on this element yields null, so style it through Label.
        return new Element(node, rect, null!, label, null);
    }

    /// <summary>
    /// Takes size only to derive the corner radius and the icon inset; the caller still has to
    /// place the rect. For 112 the radius is 56, and an icon is inset by 22.4 on each side, leaving
    /// about 67.
    /// </summary>
    private static Element RoundButton(SceneBuilder scene, string name, Transform parent, Color color, string sprite, Color iconColor, float size)
    {
        var element = Panel(scene, name, parent, color, size * 0.5f);
        element.Image.EdgeDepth = 14f;
        var button = element.Object.AddComponent<Button>();
        button.PressDepth = 14f;
        if (sprite.Length > 0)
        {
            var icon = Icon(scene, "Icon", element.Transform, sprite, iconColor);
            icon.Rect.Stretch(size * 0.2f);
        }

        // The with expression returns a copy that carries the button. The element made by Panel
        // keeps a null one, so callers must use the returned value.
        return element with { Button = button };
    }

    /// <summary>
    /// Bundles a node with its components so that builders can chain settings without lookups.
    /// Label and Button hide the null check, so use them only on elements from Text and RoundButton
    /// respectively; on other kinds they return null and the first member access throws.
    /// </summary>
    private sealed record Element(GameObject Object, UiRect Rect, Image Image, Label? LabelOrNull, Button? ButtonOrNull)
    {
        public Transform Transform => Object.Transform;

        public Label Label => LabelOrNull!;

        public Button Button
        {
            get => ButtonOrNull!;
            init => ButtonOrNull = value;
        }
    }
}

using Starhelm.Ui;
using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Rules;
using static Starhelm.Ui.Theme;
using static Starhelm.Ui.UiParts;

namespace Starhelm.App;

/// <summary>
/// The game's one-shot animation templates: the captain waking aboard the ship, the journeys between places,
/// the new cards flying into the deck, and the successor taking command. Each plays its "Start" state, names
/// its sounds in events and reports its end with "OnAnimationFinished".
/// </summary>
public static class AnimationTemplates
{
    public const string NewCardsAnimation = "NewCardsAnimation";
    public const string NewCaptainAnimation = "NewCaptainAnimation";

    public const float IntroLength = 4.4f;
    public const float JourneyLength = 3.4f;
    public const float NewCardsLength = 1.8f;
    public const float NewCaptainLength = 3.4f;

    // Darker than the theme's night: the space the intro and the journeys open onto.
    private static readonly Color DeepSpace = Color.FromHex("#04080b");
    private static readonly Color DoorSteel = Color.FromHex("#2a3a46");

    // Where the steam breathes out of the opening door: low in the doorway, a little to each side.
    private static readonly (float X, float Y, float Size)[] SteamPuffs =
        [(-150f, -640f, 360f), (130f, -560f, 420f), (-30f, -420f, 320f), (210f, -720f, 300f), (-240f, -470f, 380f), (40f, -760f, 440f)];

    public static void Register(AssetLoader assets)
    {
        assets.RegisterTemplate(GameController.ShipIntroTemplate, BuildShipIntro);
        assets.RegisterTemplate(GameController.ShipOutAnimationTemplate, p => BuildJourney(p, GameController.ShipOutAnimationTemplate,
            leavingShip: true));
        assets.RegisterTemplate(GameController.PlanetChangeAnimationTemplate, p => BuildJourney(p, GameController.PlanetChangeAnimationTemplate,
            leavingShip: false));
        assets.RegisterTemplate(NewCardsAnimation, BuildNewCards);
        assets.RegisterTemplate(NewCaptainAnimation, BuildNewCaptain);
    }

    private static SceneObject Root(SceneObject parent, string name)
    {
        var root = new SceneObject(name, parent, rectTransform: true);
        root.RectTransform().Stretch();
        root.AddComponent<ContentGroup>(g => g.BlocksRaycasts = true);
        // Catches the pointer so nothing under the animation reacts while it plays.
        root.AddComponent<Image>(i =>
        {
            i.Color = Color.Clear;
            i.RaycastTarget = true;
        });
        return root;
    }

    /// <summary>A full-canvas frame for an element whose clip sets its scale: the frame carries the tall-window scale.</summary>
    private static SceneObject TallFrame(SceneObject root, string name)
    {
        var frame = root.AddStretchedChild(name);
        frame.ScaleOnTall(TallScreen.FullBleedScale);
        return frame;
    }

    private static Image Fill(SceneObject o, Color color, Sprite? sprite = null) =>
        o.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Sprite = sprite;
            i.RaycastTarget = false;
        });

    private static T Play<T>(SceneObject root, AnimationClip clip, Action<T>? setup = null) where T : GenericAnimation, new()
    {
        var animator = root.AddComponent<Animator>(a =>
        {
            a.Controller = new AnimatorController(root.Name).State(GenericAnimation.StartState, clip);
            // Still until played: a copy placed in the scene waits for its PlayAnimation.
            a.Enabled = false;
        });
        return root.AddComponent<T>(g =>
        {
            g.animator = animator;
            setup?.Invoke(g);
        });
    }

    /// <summary>The captain wakes: eyes opening on the dark corridor, then the cabin door slides open in a breath of steam.</summary>
    public static SceneObject BuildShipIntro(SceneObject parent)
    {
        var root = Root(parent, GameController.ShipIntroTemplate);
        Fill(root.AddStretchedChild("Night"), DeepSpace).SceneObject.BleedOnTall();
        // The corridor and the doors are scaled by the clip; on a tall window their frames scale them further to fill it.
        var corridor = TallFrame(root, "CorridorFrame").AddStretchedChild("Corridor");
        Fill(corridor, Color.White, Sprite("Location/Ship"));

        var doors = TallFrame(root, "DoorsFrame").AddStretchedChild("Doors");
        foreach (var (name, side) in new[] { ("DoorLeft", -1f), ("DoorRight", 1f) })
        {
            var door = doors.AddPlacedChild(name, new Vector2(0.5f, 0.5f), new Vector2(560, 1960), new Vector2(side * 280f, 0));
            Fill(door, DoorSteel);
            Fill(door.AddPlacedChild("Edge", new Vector2(side < 0 ? 1f : 0f, 0.5f), new Vector2(14, 1960), Vector2.Zero), Teal.WithAlpha(0.8f));
            Fill(door.AddPlacedChild("Band", new Vector2(0.5f, 0.5f), new Vector2(560, 40), new Vector2(0, 260)), Color.FromHex("#1c2831"));
            Fill(door.AddPlacedChild("Light", new Vector2(side < 0 ? 1f : 0f, 0.5f), new Vector2(40, 120), new Vector2(-side * 60f, 380)),
                Teal.WithAlpha(0.55f));
        }
        var steam = root.AddStretchedChild("Steam");
        for (var i = 0; i < SteamPuffs.Length; i++)
        {
            var (x, y, size) = SteamPuffs[i];
            Fill(steam.AddPlacedChild("Puff" + i, new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(x, y)),
                Color.FromHex("#cfe7ea").WithAlpha(0f), Sprite("UI/Gauges/HintDot"));
        }

        var lids = root.AddStretchedChild("Lids");
        // Grown away from the middle on a tall window, so closed eyes cover the bands above and below the canvas.
        Fill(lids.AddPlacedChild("Upper", new Vector2(0.5f, 1f), new Vector2(1080, 1000), Vector2.Zero, new Vector2(0.5f, 0f)), DeepSpace)
            .SceneObject.GrowOnTall(0f, TallScreen.FullBleedGrowth / 2f);
        Fill(lids.AddPlacedChild("Lower", new Vector2(0.5f, 0f), new Vector2(1080, 1000), Vector2.Zero, new Vector2(0.5f, 1f)), DeepSpace)
            .SceneObject.GrowOnTall(0f, TallScreen.FullBleedGrowth / 2f);

        var words = root.AddPlacedChild("WakeUp", new Vector2(0.5f, 0.5f), new Vector2(900, 200), new Vector2(0, 0));
        words.AddComponent<ContentGroup>(g => g.BlocksRaycasts = false);
        var text = Label(words, "", 60, Ink, TextAnchor.MiddleCenter);
        text.BestFit = true;
        text.Localize("intro_wake_up");
        text.FitFonts(f => f.Standard(30));

        var clip = new AnimationClip("ShipIntro")
            // Eyes opening: the lids part, half close, then open wide.
            .Track("Lids/Upper", AnimatedProperty.AnchoredY, Curves.Smooth((0f, -1000f), (1.2f, -1000f), (1.6f, -700f), (1.85f, -860f), (2.4f, 0f)))
            .Track("Lids/Lower", AnimatedProperty.AnchoredY, Curves.Smooth((0f, 1000f), (1.2f, 1000f), (1.6f, 700f), (1.85f, 860f), (2.4f, 0f)))
            .Track("CorridorFrame/Corridor", AnimatedProperty.ColorAlpha, Curves.Smooth((0f, 0f), (1.2f, 0f), (2.5f, 1f)))
            .Track("CorridorFrame/Corridor", AnimatedProperty.Scale, Curves.Smooth((0f, 1.18f), (4.4f, 1f)))
            .Track("WakeUp", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 0f), (0.15f, 0f), (0.5f, 1f), (0.95f, 1f), (1.2f, 0f)))
            // The cabin door slides open.
            .Track("DoorsFrame/Doors/DoorLeft", AnimatedProperty.AnchoredX, Curves.Smooth((0f, -280f), (2.5f, -280f), (2.62f, -300f), (3.5f, -860f)))
            .Track("DoorsFrame/Doors/DoorRight", AnimatedProperty.AnchoredX, Curves.Smooth((0f, 280f), (2.5f, 280f), (2.62f, 300f), (3.5f, 860f)))
            .Track("DoorsFrame/Doors", AnimatedProperty.Scale, Curves.Smooth((0f, 1f), (2.5f, 1f), (4.0f, 1.08f)));
        for (var i = 0; i < SteamPuffs.Length; i++)
        {
            var from = 2.5f + 0.07f * i;
            clip.Track("Steam/Puff" + i, AnimatedProperty.ColorAlpha, Curves.Smooth((0f, 0f), (from, 0f), (from + 0.3f, 0.16f), (from + 1.3f, 0f)))
                .Track("Steam/Puff" + i, AnimatedProperty.Scale, Curves.Smooth((0f, 0.4f), (from, 0.4f), (from + 1.3f, 1.6f)));
        }
        clip.Track("", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 1f), (3.7f, 1f), (IntroLength, 0f)))
            .Event(0.05f, nameof(GenericAnimation.PlaySound), nameof(SoundManager.shipIntro))
            .Event(2.45f, nameof(GenericAnimation.PlaySound), nameof(SoundManager.steamDoor))
            .Event(IntroLength, nameof(GenericAnimation.OnAnimationFinished));
        Play<GenericAnimation>(root, clip);
        return root;
    }

    /// <summary>
    /// A journey: the place being left slides away over the stars, the ship crosses the sky, and the destination
    /// grows out of the dark until the new place shows through.
    /// </summary>
    public static SceneObject BuildJourney(SceneObject parent, string name, bool leavingShip)
    {
        var root = Root(parent, name);
        Fill(root.AddStretchedChild("Space"), DeepSpace).SceneObject.BleedOnTall();
        var stars = TallFrame(root, "StarsFrame").AddStretchedChild("Stars");
        Fill(stars, Color.White, Sprite("UI/StartScreen/Stars"));
        // Scaled as the game's own background is, so the place being left looks the same when the journey begins.
        var old = TallFrame(root, "OldLocationFrame").AddStretchedChild("OldLocation");
        var oldImage = Fill(old, Color.White);

        var destination = GameController.Location;
        var goal = root.AddPlacedChild("Destination", new Vector2(0.5f, 0.5f), new Vector2(620, 620), new Vector2(0, 260));
        Picture(goal, Sprite($"Location/{destination}_Icon"));
        var ship = root.AddPlacedChild("Ship", new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, -1100));
        Picture(ship, Sprite("Location/Ship_Icon"));
        var caption = root.AddPlacedChild("Caption", new Vector2(0.5f, 0.5f), new Vector2(900, 120), new Vector2(0, -260));
        caption.AddComponent<ContentGroup>(g => g.BlocksRaycasts = false);
        var place = Label(caption, "", 64, Gold, TextAnchor.MiddleCenter);
        place.Wrap = false;
        place.LocalizeDecorated(destination.ToString(), d => d.capitalize = true);
        place.FitFonts(f => f.Standard(36));

        // Leaving the ship, it falls away below; leaving a planet, the world turns away to the side.
        var slide = leavingShip ? AnimatedProperty.AnchoredY : AnimatedProperty.AnchoredX;
        var slideTo = leavingShip ? -1920f : -1080f;
        var clip = new AnimationClip(name)
            .Track("OldLocationFrame/OldLocation", slide, Curves.Smooth((0f, 0f), (0.25f, 0f), (1.3f, slideTo)))
            .Track("StarsFrame/Stars", AnimatedProperty.Scale, Curves.Smooth((0f, 1.1f), (JourneyLength, 1.35f)))
            .Track("Ship", AnimatedProperty.AnchoredY, Curves.Smooth((0f, -1150f), (0.4f, -1150f), (1.9f, -120f), (2.6f, 230f)))
            .Track("Ship", AnimatedProperty.Scale, Curves.Smooth((0f, 1.3f), (1.9f, 0.8f), (2.6f, 0.1f)))
            .Track("Destination", AnimatedProperty.Scale, Curves.Smooth((0f, 0.15f), (1.0f, 0.15f), (2.4f, 1f), (3.0f, 1.25f)))
            .Track("Destination", AnimatedProperty.ColorAlpha, Curves.Smooth((0f, 0f), (1.0f, 0f), (1.6f, 1f)))
            .Track("Caption", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 0f), (1.6f, 0f), (2.1f, 1f), (2.8f, 1f), (3.1f, 0f)))
            .Track("", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 1f), (2.8f, 1f), (JourneyLength, 0f)))
            .Event(0.1f, nameof(GenericAnimation.PlaySound), leavingShip ? nameof(SoundManager.steamDoor) : nameof(SoundManager.shipIntro))
            .Event(1.7f, nameof(GenericAnimation.PlaySound), nameof(SoundManager.newCard))
            .Event(JourneyLength, nameof(GenericAnimation.OnAnimationFinished));
        Play<PlanetChangeAnimation>(root, clip, p => p.oldLocation = oldImage);
        return root;
    }

    /// <summary>Three card backs fly up from the bottom and fan out into the deck.</summary>
    public static SceneObject BuildNewCards(SceneObject parent)
    {
        var root = new SceneObject(NewCardsAnimation, parent, rectTransform: true);
        root.RectTransform().Stretch();
        root.AddComponent<ContentGroup>(g => g.BlocksRaycasts = false);
        var clip = new AnimationClip(NewCardsAnimation);
        var back = Sprite("UI/Card/CardBack");
        for (var i = 0; i < 3; i++)
        {
            var card = root.AddPlacedChild("Card" + i, new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, -1200));
            Fill(card, Color.White, back);
            var delay = 0.12f * i;
            var x = (i - 1) * 240f;
            clip.Track("Card" + i, AnimatedProperty.AnchoredY, Curves.Smooth((0f, -1250f), (delay, -1250f), (delay + 0.8f, 150f)))
                .Track("Card" + i, AnimatedProperty.AnchoredX, Curves.Smooth((0f, 0f), (delay + 0.4f, 0f), (delay + 1f, x)))
                .Track("Card" + i, AnimatedProperty.RotationZ, Curves.Smooth((0f, 0f), (delay + 0.4f, 0f), (delay + 1f, -(i - 1) * 14f)));
        }
        clip.Track("", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 1f), (1.3f, 1f), (NewCardsLength, 0f)))
            .Event(0.05f, nameof(GenericAnimation.PlaySound), nameof(SoundManager.newCard))
            .Event(NewCardsLength, nameof(GenericAnimation.OnAnimationFinished));
        Play<GenericAnimation>(root, clip);
        return root;
    }

    /// <summary>
    /// The successor takes command: a band across the screen with the new captain's name and the crew's salute.
    /// It stays when finished (the timeline popup switches its animator off itself).
    /// </summary>
    public static SceneObject BuildNewCaptain(SceneObject parent)
    {
        var root = new SceneObject(NewCaptainAnimation, parent, rectTransform: true);
        root.RectTransform().Stretch();
        root.AddComponent<ContentGroup>(g =>
        {
            g.BlocksRaycasts = false;
            g.Alpha = 0f;
        });
        var band = root.AddPlacedChild("Band", new Vector2(0.5f, 0.5f), new Vector2(1080, 520), Vector2.Zero);
        Fill(band, Theme.Night.WithAlpha(0.92f));
        Fill(band.AddPlacedChild("LineTop", new Vector2(0.5f, 1f), new Vector2(1080, 6), Vector2.Zero), Teal);
        Fill(band.AddPlacedChild("LineBottom", new Vector2(0.5f, 0f), new Vector2(1080, 6), Vector2.Zero), Teal);
        var logo = band.AddPlacedChild("Logo", new Vector2(0.5f, 1f), new Vector2(140, 140), new Vector2(0, -40), new Vector2(0.5f, 1f));
        Picture(logo, Sprite("UI/Timeline/NewCaptainLogo"));
        var name = Label(band.AddPlacedChild("Name", new Vector2(0.5f, 0.5f), new Vector2(980, 90), new Vector2(0, 10)), "", 64, Teal,
            TextAnchor.MiddleCenter);
        name.Wrap = false;
        name.BestFit = true;
        var salute = Body(band.AddPlacedChild("Salute", new Vector2(0.5f, 0f), new Vector2(940, 170), new Vector2(0, 30), new Vector2(0.5f, 0f)),
            "", 36, Ink);
        root.AddComponent<SuccessorLabels>(s =>
        {
            s.nameLabel = name;
            s.saluteLabel = salute;
        });
        var clip = new AnimationClip(NewCaptainAnimation)
            .Track("", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 0f), (0.4f, 1f), (2.9f, 1f), (NewCaptainLength, 0f)))
            .Track("Band", AnimatedProperty.ScaleY, Curves.Smooth((0f, 0.05f), (0.45f, 1f)))
            .Track("Band/Logo", AnimatedProperty.Scale, Curves.Smooth((0f, 0.2f), (0.3f, 0.2f), (0.7f, 1.15f), (0.9f, 1f)))
            .Track("Band/Name", AnimatedProperty.Scale, Curves.Smooth((0f, 0.7f), (0.4f, 0.7f), (0.9f, 1f)))
            .Event(0.3f, nameof(GenericAnimation.PlaySound), nameof(SoundManager.timelineSpecial))
            .Event(NewCaptainLength, nameof(GenericAnimation.OnAnimationFinished));
        Play<GenericAnimation>(root, clip, g => g.destroyOnFinished = false);
        return root;
    }
}

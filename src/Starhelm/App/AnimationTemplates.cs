using System.Numerics;
using Starhelm.Audio;
using Starhelm.Engine.Animation;
using Starhelm.Engine.Assets;
using Starhelm.Engine.Maths;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Rules;
using Starhelm.Ui;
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

    public const float IntroLength = 3.8f;
    public const float JourneyLength = 3.4f;
    public const float NewCardsLength = 1.8f;
    public const float NewCaptainLength = 3.4f;

    // Darker than the theme's night: the space the intro and the journeys open onto.
    private static readonly Color DeepSpace = Color.FromHex("#04080b");

    private const string IntroArt = "UI/Intro/";

    // The door halves' centres, shut and slid into the walls.
    private const float DoorClosedX = 280f;
    private const float DoorOpenX = 880f;

    // Where the steam breathes out of the opening doors: along the seam, most of it low by the floor.
    private static readonly (float X, float Y, float Size)[] SteamPuffs =
        [(-60f, -700f, 420f), (70f, -600f, 480f), (-20f, -380f, 360f), (40f, -120f, 300f), (-260f, -780f, 460f), (250f, -740f, 440f),
            (-10f, 140f, 260f), (150f, -820f, 520f), (-170f, -540f, 380f)];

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

    /// <summary>
    /// The captain wakes before the bridge's pressure doors: warning lamps turn, the clamps let go in a breath of
    /// steam, and the doors part on the light of the bridge. A tap or a key skips it (<see cref="ShipIntroSkip"/>).
    /// </summary>
    public static SceneObject BuildShipIntro(SceneObject parent)
    {
        var root = Root(parent, GameController.ShipIntroTemplate);
        Fill(root.AddStretchedChild("Night"), DeepSpace).SceneObject.BleedOnTall();
        // The bridge and the doors are scaled by the clip; on a tall window their frames scale them further to fill it.
        Fill(TallFrame(root, "BridgeFrame").AddStretchedChild("Bridge"), Color.White, Sprite(IntroArt + "Bridge"));
        var light = root.AddPlacedChild("DoorwayLight", new Vector2(0.5f, 0.5f), new Vector2(200, 1920), Vector2.Zero);
        Fill(light, Color.White.WithAlpha(0f), Sprite(IntroArt + "DoorwayLight")).SceneObject.GrowOnTall(0f, TallScreen.FullBleedGrowth);

        var doors = TallFrame(root, "DoorsFrame").AddStretchedChild("Doors");
        Fill(doors.AddPlacedChild("DoorLeft", new Vector2(0.5f, 0.5f), new Vector2(560, 1960), new Vector2(-DoorClosedX, 0)), Color.White,
            Sprite(IntroArt + "DoorLeft"));
        Fill(doors.AddPlacedChild("DoorRight", new Vector2(0.5f, 0.5f), new Vector2(560, 1960), new Vector2(DoorClosedX, 0)), Color.White,
            Sprite(IntroArt + "DoorRight"));
        var frame = TallFrame(root, "BulkheadFrame").AddStretchedChild("Bulkhead");
        Fill(frame, Color.White, Sprite(IntroArt + "DoorFrame"));
        foreach (var (name, x) in new[] { ("LampLeft", -300f), ("LampRight", 300f) })
        {
            Fill(frame.AddPlacedChild(name, new Vector2(0.5f, 1f), new Vector2(220, 220), new Vector2(x, -95f), new Vector2(0.5f, 0.5f)),
                Color.White.WithAlpha(0f), Sprite(IntroArt + "WarningLamp"));
        }
        var steam = root.AddStretchedChild("Steam");
        for (var i = 0; i < SteamPuffs.Length; i++)
        {
            var (x, y, size) = SteamPuffs[i];
            Fill(steam.AddPlacedChild("Puff" + i, new Vector2(0.5f, 0.5f), new Vector2(size, size), new Vector2(x, y)),
                Color.White.WithAlpha(0f), Sprite(IntroArt + "Steam"));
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

        const float clamps = 1.5f;
        var clip = new AnimationClip("ShipIntro")
            .Track("WakeUp", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 0f), (0.1f, 0f), (0.35f, 1f), (0.75f, 1f), (0.95f, 0f)))
            // Eyes opening: the lids part, half close, then open wide.
            .Track("Lids/Upper", AnimatedProperty.AnchoredY, Curves.Smooth((0f, -1000f), (0.7f, -1000f), (0.95f, -700f), (1.1f, -860f), (1.45f, 0f)))
            .Track("Lids/Lower", AnimatedProperty.AnchoredY, Curves.Smooth((0f, 1000f), (0.7f, 1000f), (0.95f, 700f), (1.1f, 860f), (1.45f, 0f)))
            // The lamps over the doors turn while the clamps let go.
            .Track("BulkheadFrame/Bulkhead/LampLeft", AnimatedProperty.ColorAlpha, LampPulse(0f))
            .Track("BulkheadFrame/Bulkhead/LampRight", AnimatedProperty.ColorAlpha, LampPulse(0.2f))
            // A jolt as the clamps release, then the doors slide apart.
            .Track("DoorsFrame/Doors/DoorLeft", AnimatedProperty.AnchoredX,
                Curves.Smooth((0f, -DoorClosedX), (clamps, -DoorClosedX), (clamps + 0.08f, -DoorClosedX - 22f), (clamps + 0.9f, -DoorOpenX)))
            .Track("DoorsFrame/Doors/DoorRight", AnimatedProperty.AnchoredX,
                Curves.Smooth((0f, DoorClosedX), (clamps, DoorClosedX), (clamps + 0.08f, DoorClosedX + 22f), (clamps + 0.9f, DoorOpenX)))
            .Track("DoorsFrame/Doors", AnimatedProperty.Scale, Curves.Smooth((0f, 1f), (clamps, 1f), (3.2f, 1.1f)))
            .Track("BulkheadFrame/Bulkhead", AnimatedProperty.Scale, Curves.Smooth((0f, 1f), (clamps, 1f), (3.2f, 1.12f)))
            // The bridge's light floods through the widening gap.
            .Track("DoorwayLight", AnimatedProperty.ColorAlpha, Curves.Smooth((0f, 0f), (clamps, 0f), (clamps + 0.12f, 0.95f), (2.6f, 0.35f), (3.1f, 0f)))
            .Track("DoorwayLight", AnimatedProperty.ScaleX, Curves.Smooth((0f, 0.15f), (clamps, 0.15f), (clamps + 0.9f, 6f)))
            .Track("BridgeFrame/Bridge", AnimatedProperty.Scale, Curves.Smooth((0f, 1.14f), (IntroLength, 1f)));
        for (var i = 0; i < SteamPuffs.Length; i++)
        {
            var from = clamps - 0.02f + 0.06f * i;
            clip.Track("Steam/Puff" + i, AnimatedProperty.ColorAlpha, Curves.Smooth((0f, 0f), (from, 0f), (from + 0.25f, 0.55f), (from + 1.4f, 0f)))
                .Track("Steam/Puff" + i, AnimatedProperty.Scale, Curves.Smooth((0f, 0.35f), (from, 0.35f), (from + 1.4f, 1.7f)))
                .Track("Steam/Puff" + i, AnimatedProperty.AnchoredY, Curves.Smooth((0f, SteamPuffs[i].Y), (from, SteamPuffs[i].Y),
                    (from + 1.4f, SteamPuffs[i].Y + 160f)));
        }
        clip.Track("", AnimatedProperty.GroupAlpha, Curves.Smooth((0f, 1f), (IntroLength - 0.6f, 1f), (IntroLength, 0f)))
            .Event(0.05f, nameof(GenericAnimation.PlaySound), nameof(SoundManager.shipIntro))
            .Event(clamps - 0.05f, nameof(GenericAnimation.PlaySound), nameof(SoundManager.steamDoor))
            .Event(IntroLength, nameof(GenericAnimation.OnAnimationFinished));
        Play<GenericAnimation>(root, clip);
        root.AddComponent<ShipIntroSkip>();
        return root;
    }

    // A warning lamp's turn: bright, dim, bright, while the doors unlock and open.
    private static ValueCurve LampPulse(float offset) =>
        Curves.Smooth((0f, 0f), (0.9f + offset, 0f), (1.05f + offset, 1f), (1.25f + offset, 0.25f), (1.45f + offset, 1f), (1.65f + offset, 0.25f),
            (1.85f + offset, 1f), (2.5f + offset, 0f));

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

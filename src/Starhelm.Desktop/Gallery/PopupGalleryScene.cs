using System.Numerics;
using Starhelm.App;
using Starhelm.Audio;
using Starhelm.Engine.Core;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Popups;
using Starhelm.Ui;
using static Starhelm.Ui.UiParts;

namespace Starhelm.Desktop.Gallery;

/// <summary>
/// The popup gallery ("popups"): every popup of the game in turn, with sample content from the real assets,
/// over the ship's background. Right arrow moves on; STARHELM_GALLERY_POPUP=N holds the N-th one, or the one of
/// that popup type (STARHELM_GALLERY_POPUP=GameOverPopup).
/// </summary>
public static class PopupGalleryScene
{
    public const string Name = "popups";

    public static void Register(Engine.Engine engine) => engine.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        SceneTemplates.RegisterPopups(Platform.Assets);
        SoundManagerTemplate.Register(Platform.Assets);
        SoundManager.EnsureRunning();

        var root = new SceneObject("Background", scene, rectTransform: true);
        root.RectTransform().Stretch();
        root.AddImage(Theme.Night);
        var picture = root.AddStretchedChild("Location").AddImage(Color.White, Platform.Assets.LoadSprite("Location/Ship"));
        picture.HideWithoutSprite = true;
        var band = root.AddPlacedChild("Band", new Vector2(0.5f, 1), new Vector2(1080, 120), Vector2.Zero, new Vector2(0.5f, 1));
        band.AddImage(Theme.Night.WithAlpha(0.7f));
        var caption = band.AddStretchedChild("Caption", 30, 0, 30, 0).AddText("", 40, Theme.Teal);

        PopupManager.CreateIn(scene);
        var controller = root.AddComponent<PopupGalleryController>();
        controller.Caption = caption;
        var hold = Environment.GetEnvironmentVariable("STARHELM_GALLERY_POPUP");
        if (int.TryParse(hold, out var index))
            controller.Hold = index;
        else if (!string.IsNullOrEmpty(hold))
            controller.HoldName = hold;
    }
}

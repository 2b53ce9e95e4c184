using System.Text;
using Starhelm.App;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Popups;
using Starhelm.Tests.App;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Tests.Localization;

/// <summary>
/// No text of the scenes or the popups is drawn under 12 px em at 540×960, after best fit, in a long-word
/// language and in a CJK one. The em is the font size less the line's ascent and descent (Noto Sans: 0.734).
/// </summary>
[Collection("GlobalState")]
public sealed class TextSizeFloorTests : IDisposable
{
    private const float MinimumEmPixels = 12f;

    // The shipped Latin face's em as a share of the size the rasterizer is asked for (its ascent minus descent).
    private const float EmPerSize = 1000f / (1069f + 293f);

    private readonly SceneWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(SupportedLanguage.English)]
    [InlineData(SupportedLanguage.German)]
    [InlineData(SupportedLanguage.French)]
    [InlineData(SupportedLanguage.Japanese)]
    public void No_text_is_drawn_under_twelve_pixels_em(SupportedLanguage language)
    {
        var small = new List<string>();
        foreach (var scene in new[] { StartSceneBuilder.Name, GameSceneBuilder.Name, MenuSceneBuilder.Name })
        {
            L10n.Current.SetLanguage(language);
            world.Engine.LoadScene(scene);
            world.Step(3);
            if (scene == GameSceneBuilder.Name)
                AddPopupTemplates();
            world.Step(3);
            small.AddRange(SmallTexts(scene));
        }
        Assert.True(small.Count == 0, $"Texts under {MinimumEmPixels} px em in {language}:\n" + string.Join("\n", small.Distinct()));
    }

    private void AddPopupTemplates()
    {
        var canvas = new SceneObject("AllTemplates", world.Engine.ActiveScene, rectTransform: true);
        foreach (var type in typeof(Popup).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Popup)) && !t.IsAbstract))
        {
            var path = PopupManager.TemplatePath(type);
            if (!Platform.Assets.HasTemplate(path))
                continue;
            var copy = Platform.Assets.Instantiate(path, canvas)!;
            SwitchOn(copy);
        }
    }

    private static void SwitchOn(SceneObject o)
    {
        o.SetActive(true);
        foreach (var child in o.ChildrenList)
            SwitchOn(child);
    }

    // Every text display of the scene, shown or not yet: a best-fit text can shrink to its minimum with a long
    // enough text, so that minimum is what counts; any other text is drawn at its size.
    private List<string> SmallTexts(string scene)
    {
        var fit = CanvasFit.Of(world.Engine);
        var found = new List<string>();
        foreach (var display in world.Engine.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<TextGraphic>(includeInactive: true)))
        {
            if (display.SceneObject.Transform is not RectTransform rect)
                continue;
            // The debug build's card trace is not for players.
            if (display.SceneObject.Name == "GameDebugInfo")
                continue;
            var size = display.BestFit ? display.MinSize : display.FontSize;
            // Popups are measured at rest, not at the scale their opening animation starts from.
            var scale = fit.Scale;
            var em = size * scale * EmPerSize;
            if (em < MinimumEmPixels - 0.05f)
                found.Add($"{scene}: {PathOf(display.SceneObject)} \"{Short(display.Value)}\" {em:0.0} px em (size {size:0}{(display.BestFit ? " at least" : "")})");
        }
        return found;
    }

    private static string PathOf(SceneObject o)
    {
        var path = new StringBuilder(o.Name);
        for (var p = o.Parent; p != null && p.Name != "AllTemplates"; p = p.Parent)
            path.Insert(0, p.Name + "/");
        return path.ToString();
    }

    private static string Short(string text)
    {
        var line = new StringBuilder(text.Length > 30 ? text[..30] : text).Replace('\n', ' ');
        return line.ToString();
    }
}

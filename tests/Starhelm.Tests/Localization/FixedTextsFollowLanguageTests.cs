using System.Text;
using System.Text.RegularExpressions;
using Starhelm.App;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Popups;
using Starhelm.Rules;
using Starhelm.Tests.App;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Tests.Localization;

/// <summary>
/// Every fixed text of the start and game scenes and of every popup template follows a language switch: built in
/// English, switched to German and then Japanese, no text may stay in English or show a missing key.
/// </summary>
[Collection("GlobalState")]
public sealed partial class FixedTextsFollowLanguageTests : IDisposable
{
    // Written from the game's state rather than fixed: the card id of the debug trace, and the history entry the
    // timeline screen shows (it writes that entry when it draws it).
    private static readonly string[] Dynamic = ["GameDebugInfo", "NewCaptainIntro/EventInfo/Title", "NewCaptainIntro/EventInfo/Description"];

    private readonly SceneWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void No_fixed_text_of_the_scenes_or_the_popup_templates_stays_behind_after_a_language_switch()
    {
        var faults = new List<string>();
        foreach (var scene in new[] { StartSceneBuilder.Name, GameSceneBuilder.Name })
        {
            L10n.Current.SetLanguage(SupportedLanguage.English);
            world.Engine.LoadScene(scene);
            world.Step(3);
            var roots = world.Engine.ActiveScene.Roots.ToList();
            if (scene == GameSceneBuilder.Name)
                roots.AddRange(AllTemplates());
            world.Step(3);
            faults.AddRange(Check(scene, roots));
        }
        Assert.True(faults.Count == 0, "Texts that did not follow the language:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// A copy of every registered popup template and of the animation templates, every object in it switched on so
    /// its labels wake.
    /// </summary>
    private List<SceneObject> AllTemplates()
    {
        var holder = new SceneObject("AllTemplates", world.Engine.ActiveScene, rectTransform: true);
        var popupPaths = typeof(Popup).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Popup)) && !t.IsAbstract)
            .Select(PopupManager.TemplatePath).Where(Platform.Assets.HasTemplate).ToList();
        Assert.True(popupPaths.Count >= 10, $"only {popupPaths.Count} popup templates were found");
        string[] animations =
        [
            GameController.ShipIntroTemplate, GameController.ShipOutAnimationTemplate, GameController.PlanetChangeAnimationTemplate,
            AnimationTemplates.NewCardsAnimation, AnimationTemplates.NewCaptainAnimation,
        ];
        var made = new List<SceneObject>();
        foreach (var path in popupPaths.Concat(animations))
        {
            var copy = Platform.Assets.Instantiate(path, holder);
            Assert.True(copy != null, $"no template {path}");
            SwitchOn(copy);
            made.Add(copy);
        }
        return made;
    }

    private static void SwitchOn(SceneObject o)
    {
        o.SetActive(true);
        foreach (var child in o.ChildrenList)
            SwitchOn(child);
    }

    private IEnumerable<string> Check(string scene, List<SceneObject> roots)
    {
        var displays = roots.SelectMany(r => r.GetComponentsInChildren<TextGraphic>(includeInactive: false))
            .Where(d => !Dynamic.Any(name => PathOf(d.SceneObject).Contains(name, StringComparison.Ordinal)))
            .ToList();
        Assert.NotEmpty(displays);
        var english = displays.Select(d => d.Value).ToList();
        L10n.Current.SetLanguage(SupportedLanguage.German);
        world.Step(2);
        var german = displays.Select(d => d.Value).ToList();
        L10n.Current.SetLanguage(SupportedLanguage.Japanese);
        world.Step(2);
        for (var i = 0; i < displays.Count; i++)
        {
            var japanese = displays[i].Value;
            var where = $"{scene}: {PathOf(displays[i].SceneObject)}";
            foreach (var value in new[] { english[i], german[i], japanese })
            {
                if (value.Contains("ERROR: ", StringComparison.Ordinal))
                    yield return $"{where} shows a missing key: \"{value}\"";
            }
            // Every Japanese text of the tables is written in Japanese script; a Latin word left over is English.
            if (Words().IsMatch(english[i]) && japanese == english[i])
                yield return $"{where} kept \"{english[i]}\" (German \"{german[i]}\")";
        }
    }

    private static string PathOf(SceneObject o)
    {
        var path = new StringBuilder(o.Name);
        for (var p = o.Parent; p != null; p = p.Parent)
            path.Insert(0, p.Name + "/");
        return path.ToString();
    }

    [GeneratedRegex("[A-Za-z]{2,}")]
    private static partial Regex Words();
}

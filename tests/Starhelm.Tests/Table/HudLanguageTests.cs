using Starhelm.Engine.Assets;
using Starhelm.Engine.Core;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;
using Starhelm.Localization;
using Starhelm.Table;
using Starhelm.Tests.Popups;
using L10n = Starhelm.Localization.Localization;

namespace Starhelm.Tests.Table;

/// <summary>The game screen's fixed captions over the game's own translations, through language switches.</summary>
[Collection("GlobalState")]
public sealed class HudLanguageTests : IDisposable
{
    private readonly TableWorld world = new(withController: false);
    private readonly CardTable table;
    private readonly SceneObject canvas;

    public HudLanguageTests()
    {
        // The rules fixture has no captions; a second table is built over the game's translations.
        Platform.Assets = new AssetLoader(PopupWorld.RepoAssets());
        L10n.Current.ResetLocalization();
        canvas = new SceneObject("TranslatedCanvas", world.Engine.ActiveScene, rectTransform: true);
        ((RectTransform)canvas.Transform).Stretch();
        table = CardTableBuilder.Build(canvas);
        world.Step();
    }

    public void Dispose() => world.Dispose();

    private Text Caption(string name) => canvas.Find(name)!.GetComponent<Text>()!;

    [Theory]
    [InlineData(SupportedLanguage.German)]
    [InlineData(SupportedLanguage.Japanese)]
    [InlineData(SupportedLanguage.English)]
    public void The_captions_and_gauge_names_follow_a_switch(SupportedLanguage language)
    {
        Assert.Equal("Year", Caption("YearCaption").Value);
        L10n.Current.SetLanguage(SupportedLanguage.French);
        L10n.Current.SetLanguage(language);
        world.Step();
        Assert.Equal(L10n.Current.Get("year"), Caption("YearCaption").Value);
        Assert.Equal(L10n.Current.Get("years_in_command"), Caption("CommandCaption").Value);
        var crew = table.Gauges.First(g => g.ResourceType == global::Starhelm.Content.ResourceType.Crew);
        // The name shows on hover; an object shown after the switch still catches up.
        crew.nameLabel!.SetActive(true);
        Assert.Equal(L10n.Current.Get("Crew_name"), crew.nameLabel.GetComponentInChildren<Text>()!.Value);
    }
}

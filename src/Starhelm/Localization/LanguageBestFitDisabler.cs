using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Localization;

/// <summary>
/// In one language, switches off the automatic font sizing of the text display on the same object and uses a
/// fixed size instead. A switch to another language while the game runs gives the display its own settings back.
/// </summary>
public sealed class LanguageBestFitDisabler : Component
{
    public SupportedLanguage languajeToUse = SupportedLanguage.Chinese;
    public int targetSize = 15;

    private TextGraphic? display;
    private bool applied;
    private bool ownBestFit;
    private float ownFontSize;

    /// <summary>Whether the fixed size is in use now.</summary>
    public bool Applied => applied;

    protected override void OnEnable() => Localization.OnLanguageChanged += LanguageChanged;

    protected override void OnDisable() => Localization.OnLanguageChanged -= LanguageChanged;

    protected override void Start() => Apply();

    private void LanguageChanged(string language) => Apply();

    public void Apply()
    {
        display ??= TextDisplays.Find(SceneObject);
        if (display == null)
            return;
        var wanted = Localization.Current.Language == languajeToUse.ToString();
        if (wanted && !applied)
        {
            ownBestFit = display.BestFit;
            ownFontSize = display.FontSize;
            display.BestFit = false;
            display.FontSize = targetSize;
            applied = true;
        }
        else if (!wanted && applied)
        {
            display.BestFit = ownBestFit;
            display.FontSize = ownFontSize;
            applied = false;
        }
    }
}

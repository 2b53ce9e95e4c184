using Starhelm.Engine.Core;
using Starhelm.Engine.Ui;

namespace Starhelm.Popups;

/// <summary>
/// The credits, opened by the about button of the settings popup: who made the game, then every third-party
/// package and font it ships with the text of its licence, in one list that scrolls.
/// </summary>
public sealed class CreditsPopup : Popup
{
    /// <summary>The notices, kept as written: licence texts are not translated.</summary>
    public const string NoticesAsset = "Credits/ThirdPartyNotices";

    public const float BlockGap = 36f;

    public RectTransform? content;

    /// <summary>The blocks of the list from the top: the credits, the heading of the notices, the notices.</summary>
    public List<Text> blocks = [];
    public Text? noticesText;

    protected override void PopupWillShow()
    {
        base.PopupWillShow();
        if (noticesText == null || noticesText.Value.Length > 0)
            return;
        var notices = Platform.Assets.LoadText(NoticesAsset);
        if (notices == null)
            Log.Warning($"[Popups] The credits have no third-party notices: the asset \"{NoticesAsset}\" is missing.");
        noticesText.Value = notices ?? "";
    }

    // Each block is as tall as its wrapped text, the next one under it; the list scrolls over their sum.
    protected override void Update()
    {
        if (content == null)
            return;
        var y = 0f;
        foreach (var block in blocks)
        {
            if (block.Transform is not RectTransform rect)
                continue;
            var height = block.Layout.ContentHeight;
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = -y };
            if (height > 0f)
                rect.SizeDelta = rect.SizeDelta with { Y = height };
            y += rect.SizeDelta.Y + BlockGap;
        }
        if (MathF.Abs(content.SizeDelta.Y - y) > 0.5f)
            content.SizeDelta = content.SizeDelta with { Y = y };
    }
}

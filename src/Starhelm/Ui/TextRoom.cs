using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Ui;

/// <summary>
/// Gives a text's box more room as the player's text size grows, up to <see cref="extraAtLargest"/> at the
/// largest size, into space the builder knows is free (never over the card or the gauges). It adds to the size
/// it finds and takes back only its own share, so the tall-screen growth keeps working beside it.
/// </summary>
public sealed class TextRoom : Component
{
    /// <summary>The text size at which the whole of <see cref="extraAtLargest"/> is given.</summary>
    public const float LargestScale = 1.5f;

    public Vector2 extraAtLargest;

    private Vector2 applied;

    protected override void Update()
    {
        if (Transform is not RectTransform rect)
            return;
        var share = Math.Clamp((Engine.TextScale - 1f) / (LargestScale - 1f), 0f, 1f);
        var wanted = extraAtLargest * share;
        if (wanted == applied)
            return;
        rect.SizeDelta += wanted - applied;
        applied = wanted;
    }
}

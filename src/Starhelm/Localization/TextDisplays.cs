using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Localization;

/// <summary>The text display of an object, looked for in the order the localized components use.</summary>
internal static class TextDisplays
{
    public static TextGraphic? Find(SceneObject o) =>
        (TextGraphic?)o.GetComponent<Text>() ?? (TextGraphic?)o.GetComponent<TextMesh>() ?? o.GetComponent<RichTextLabel>();
}

/*
 * Lists the sample line and button caption for each language code; GalleryScene draws the lines in
 * table order and gets captions through Press.
 */
namespace Starhelm.Desktop.Gallery;

/// <summary>The gallery's sample lines, one per language the game ships in.</summary>
internal static class GalleryTexts
{
    public static readonly (string Code, string Line, string Press)[] Lines =
    [
        ("en", "English: the captain takes the helm.", "Press me"),
        ("es", "Español: la capitana toma el timón.", "Púlsame"),
        ("fr", "Français : le capitaine prend la barre.", "Appuie"),
        ("de", "Deutsch: die Kapitänin übernimmt das Steuer.", "Drück mich"),
        ("pt", "Português: o capitão assume o leme.", "Carrega"),
        ("it", "Italiano: il capitano prende il timone.", "Premi"),
        ("zh", "中文：船长接过了舵轮，飞船继续航行。", "按我"),
        ("ja", "日本語：船長が舵を取り、船は進む。", "押して"),
    ];

    /// <summary>
    /// An unknown code yields the default tuple, whose Press is null, so the English caption is
    /// used.
    /// </summary>
    public static string Press(string code) => Lines.FirstOrDefault(l => l.Code == code).Press ?? "Press me";
}

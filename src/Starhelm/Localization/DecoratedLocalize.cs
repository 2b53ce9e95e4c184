using System.Text;
using Starhelm.Engine.Ui;
using Starhelm.Util;

namespace Starhelm.Localization;

/// <summary>One key's translation with decorations: a prefix, a suffix, upper case and a colour, in that order.</summary>
public class DecoratedLocalize : Localize
{
    public bool capitalize;
    public bool addPrefix;
    public string prefix = "";
    public bool addSufix;
    public string sufix = "";
    public bool changeColor;

    /// <summary>"#RRGGBBAA" (or "#RRGGBB", or a colour name), as the colour tag takes it.</summary>
    public string colorRgbaInHex = "";

    public override string GetTranslation(string key)
    {
        var text = base.GetTranslation(key);
        if (addPrefix && !string.IsNullOrEmpty(prefix))
            text = prefix + text;
        if (addSufix && !string.IsNullOrEmpty(sufix))
            text = text + sufix;
        if (capitalize)
            text = UpperOutsideTags(text);
        if (changeColor)
            text = text.Color(colorRgbaInHex);
        return text;
    }

    /// <summary>
    /// Upper case by culture-independent rules, leaving colour tags as written: an upper-cased tag would no
    /// longer be read as one and would show on screen.
    /// </summary>
    public static string UpperOutsideTags(string text)
    {
        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length;)
        {
            if (text[i] == '<')
            {
                var tag = RichText.MatchOpenTag(text, i, out _);
                if (tag == 0)
                    tag = RichText.MatchCloseTag(text, i);
                if (tag > 0)
                {
                    result.Append(text, i, tag);
                    i += tag;
                    continue;
                }
            }
            result.Append(char.ToUpperInvariant(text[i]));
            i++;
        }
        return result.ToString();
    }
}

namespace Starhelm.Localization;

/// <summary>Several keys' translations in a row, with <see cref="delimiter"/> between them ("Year · 3018").</summary>
public class MultiKeysLocalize : Localize
{
    public string[] keys = [];

    /// <summary>Placed between two translations, never before the first or after the last.</summary>
    public string delimiter = "";

    public override void Translate(bool forceTranslation)
    {
        if (mTranslated && !forceTranslation)
            return;
        mTranslated = true;
        if (keys is { Length: > 0 })
            Show(GetTranslation(keys), null);
    }

    public virtual string GetTranslation(string[] keys) =>
        string.Join(delimiter ?? "", keys.Select(k => base.GetTranslation(k)));
}

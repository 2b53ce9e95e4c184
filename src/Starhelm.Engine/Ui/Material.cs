namespace Starhelm.Engine.Ui;

/// <summary>
/// Named values a graphic is drawn with. The renderer understands "_Radius": a backdrop blur of that radius
/// behind the graphic. Share one between graphics or give one its own <see cref="Clone"/>.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    public string Name { get; }

    public const string BlurRadius = "_Radius";

    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetFloat(string property, float value) => floats[property] = value;

    public bool HasProperty(string property) => floats.ContainsKey(property);

    public Material Clone()
    {
        var copy = new Material(Name);
        foreach (var (k, v) in floats)
            copy.floats[k] = v;
        return copy;
    }
}

namespace Starhelm.Engine.Scenes;

/// <summary>A loaded scene: its name and its root objects, in drawing order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
    }

    public Engine Engine { get; }

    public string Name { get; }

    /// <summary>False once the scene has been replaced by the next load.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public List<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject root) => roots.Add(root);

    internal void RemoveRoot(SceneObject root) => roots.Remove(root);

    /// <summary>Every component of type T in the scene (active or not).</summary>
    public List<T> FindAll<T>(bool includeInactive = true) where T : class
    {
        var result = new List<T>();
        foreach (var root in roots.ToArray())
            result.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return result;
    }

    public SceneObject? FindRoot(string name) => roots.FirstOrDefault(r => r.Name == name && !r.IsDestroyed);

    public override string ToString() => Name;
}

/*
 * Records lifecycle calls as "Label.Method" strings, so that tests can compare their order across
 * several components.
 */
using Starhelm.Engine.Scenes;

namespace Starhelm.Tests.Engine;

/// <summary>A component that writes every lifecycle call into a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// A probe given no list writes to a private one, which keeps it out of a test's comparison.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public Action? OnUpdate { get; set; }

    protected override void Awake() => Journal.Add($"{Label}.Awake");

    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected override void Start() => Journal.Add($"{Label}.Start");

    protected override void Update()
    {
        Journal.Add($"{Label}.Update");
        // Runs after the entry is written, so whatever the callback journals follows "Update".
        OnUpdate?.Invoke();
    }

    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}

using System.Numerics;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Menu;

/// <summary>Stops a scroll view's inertia dead once it has slowed below a speed, instead of letting it creep.</summary>
public sealed class ScrollStopper : Component
{
    public float speedThreshold;
    private ScrollView? scrollRect;
    private readonly Action<Vector2> moved;

    public ScrollStopper() => moved = _ => Moved();

    protected override void Awake()
    {
        scrollRect = GetComponent<ScrollView>();
        scrollRect?.OnValueChanged.AddListener(moved);
    }

    protected override void OnDestroy() => scrollRect?.OnValueChanged.RemoveListener(moved);

    private void Moved()
    {
        if (scrollRect != null && scrollRect.Velocity.Length() < speedThreshold)
            scrollRect.Velocity = Vector2.Zero;
    }
}

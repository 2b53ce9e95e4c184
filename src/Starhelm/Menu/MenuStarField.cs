using System.Numerics;
using Starhelm.Engine.Core;
using Starhelm.Engine.Particles;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Ui;

namespace Starhelm.Menu;

/// <summary>
/// Scatters the menu's particles over the whole canvas: the emitter beside it is moved to a random point before
/// each of its updates, so the stars are born everywhere and drift slowly. Add it before the emitter.
/// </summary>
public sealed class MenuStarField : Component
{
    public ParticleEmitter? emitter;

    /// <summary>Seconds of drifting simulated at the start, so the menu opens on a field already full.</summary>
    public float prewarmSeconds = 8f;

    // Its own random source: the menu's stars must not change the draws of a seeded game.
    public IRandomSource random = new RandomSource(7);

    private bool prewarmed;

    protected override void Update()
    {
        // Once the parent has been laid out, so the scattered positions land where they should.
        if (!prewarmed && emitter is { IsEmitting: true } && ParentSize() != Vector2.Zero)
        {
            prewarmed = true;
            for (var t = 0f; t < prewarmSeconds; t += 0.2f)
            {
                Scatter();
                emitter.Advance(0.2f);
            }
        }
        Scatter();
    }

    private Vector2 ParentSize() => SceneObject.Parent?.Transform is RectTransform p ? p.Size : Engine.CanvasSize;

    // The emitter throws from its rect's centre as last laid out, so the rect is laid out again at once.
    private void Scatter()
    {
        if (Transform is not RectTransform rt)
            return;
        var area = ParentSize();
        rt.AnchoredPosition = new Vector2((random.Value() - 0.5f) * area.X, (random.Value() - 0.5f) * area.Y);
        rt.Layout(SceneObject.Parent?.Transform.WorldMatrix ?? Matrix3x2.Identity);
    }
}

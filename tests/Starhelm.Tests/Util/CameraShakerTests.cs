/*
 * Shakes a camera over many short frames and checks how far it strays and where it comes to rest.
 * Both ways to end a shake are covered: running out its duration and being stopped early.
 */
using System.Numerics;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Util;
using EngineCore = Starhelm.Engine.Engine;

namespace Starhelm.Tests.Util;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection("GlobalState")]
public class CameraShakerTests
{
    [Fact]
    public void A_shake_stays_within_half_the_amplitude_and_ends_where_it_began()
    {
        var engine = new EngineCore();
        var obj = new SceneObject("camera", engine.ActiveScene);
        var camera = obj.AddComponent<Camera>();
        camera.Position = new Vector3(3, 4, -10);
        var shaker = obj.AddComponent<CameraShaker>(s => { s.amplitude = 10f; s.duration = 0.5f; });
        engine.Step(0.016f);

        shaker.ShakeCamera();
        var farthest = 0f;
        // 60 frames of 0.016 s are 0.96 s, well past the 0.5 s shake, so the last position is the
        // one at rest.
        for (var i = 0; i < 60; i++)
        {
            engine.Step(0.016f);
            farthest = MathF.Max(farthest, Vector3.Distance(camera.Position, shaker.originalPosition));
            Assert.True(Vector3.Distance(camera.Position, shaker.originalPosition) <= 5f + 1e-4f);
        }
        Assert.True(farthest > 0.5f, "the camera moved");
        Assert.Equal(new Vector3(3, 4, -10), camera.Position);
    }

    [Fact]
    public void Stop_shake_puts_the_camera_back()
    {
        var engine = new EngineCore();
        var obj = new SceneObject("camera", engine.ActiveScene);
        var camera = obj.AddComponent<Camera>();
        var shaker = obj.AddComponent<CameraShaker>(s => s.duration = 5f);
        shaker.ShakeCamera();
        // Only 0.48 s of the 5 s pass, so the shake is still running when it is stopped.
        for (var i = 0; i < 30; i++)
            engine.Step(0.016f);
        shaker.StopShake();
        Assert.Equal(Vector3.Zero, camera.Position);
    }
}

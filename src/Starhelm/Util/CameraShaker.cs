/*
 * Jolts the camera around a rest position that Awake records once. ShakeCamera, StartShake, the S
 * key and OnEnable with shakeOnEnable set lead to Begin, which ends the running shake, puts the
 * camera back and starts a new frame task. That task picks a fresh random offset each frame and
 * restores the rest position when its time is up.
 */
using System.Numerics;
using Starhelm.Engine.Input;
using Starhelm.Engine.Rendering;
using Starhelm.Engine.Scenes;
using Starhelm.Engine.Tasks;

namespace Starhelm.Util;

/// <summary>Shakes a camera about the position it had when created; the S key shakes it by hand.</summary>
public sealed class CameraShaker : Component
{
    public Camera? targetCamera;
    public float amplitude = 12f;
    public float duration = 0.4f;
    public bool shakeOnEnable;
    /// <summary>
    /// Offsets and resets are measured from here, so a camera moved elsewhere after Awake jumps
    /// back to this point at the next shake, stop or reset.
    /// </summary>
    public Vector3 originalPosition;
    private FrameTask shakeTask;

    protected override void Awake()
    {
        targetCamera ??= GetComponent<Camera>();
        if (targetCamera != null)
            originalPosition = targetCamera.Position;
    }

    protected override void OnEnable()
    {
        if (shakeOnEnable)
            ShakeCamera();
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.S))
            ShakeCamera();
    }

    public void ShakeCamera() => Begin(duration);

    /// <summary>A shake with no end; its timed intensity is 0, so it holds the camera still until stopped.</summary>
    public void StartShake() => Begin(-1f);

    public void StopShake()
    {
        shakeTask.Stop();
        Reset();
    }

    private void Begin(float length)
    {
        shakeTask.Stop();
        // Runs before the reduced-motion check, so even a refused shake leaves the camera at rest.
        Reset();
        if (PlayerSettings.ReducedMotion)
            return;
        shakeTask = StartTask(Shake(amplitude, length));
    }

    private void Reset()
    {
        if (targetCamera != null)
            targetCamera.Position = originalPosition;
    }

    private IEnumerator<object?> Shake(float peak, float length)
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed > length && length >= 0f)
            {
                Reset();
                yield break;
            }
            var q = elapsed / length;
            // Swells to the midpoint, then dies away, peaking at half the amplitude: with 12 over
            // 0.4 s, 0.1 s gives 1.875 and 0.2 s gives 6.
            var intensity = q < 0.5f ? peak * Smooth(q) : peak * (1f - Smooth(q));
            if (targetCamera != null)
            {
                var offset = InsideUnitCircle() * intensity;
                targetCamera.Position = originalPosition + new Vector3(offset, 0f);
            }
            yield return null;
            elapsed += DeltaTime;
        }
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static Vector2 InsideUnitCircle()
    {
        var random = Starhelm.Engine.Core.Platform.Random;
        var angle = random.Value() * 2f * MathF.PI;
        // The square root spreads points evenly over the disc; a plain random radius would crowd
        // them near the centre.
        var radius = MathF.Sqrt(random.Value());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }
}

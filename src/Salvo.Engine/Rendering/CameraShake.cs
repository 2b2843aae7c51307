using System.Numerics;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Rendering;

/// <summary>
/// A short decaying wobble of the camera, standing in for a haptic: its length and size by the haptic's
/// kind, a heavy impact 0.15 s and at most 0.6 % of the screen's height (4 pixels at 720), however far the
/// camera stands. It runs on unscaled time, so it dies away in a pause as well.
/// The wobble is a fixed pattern, not drawn from the game's random source, which it must not disturb.
/// </summary>
public struct CameraShake
{
    private float duration, amplitude, elapsed;

    public readonly bool IsShaking => elapsed < duration;

    public void Start(HapticKind kind)
    {
        var (length, size) = kind switch
        {
            HapticKind.HeavyImpact => (0.15f, 0.006f),
            HapticKind.MediumImpact or HapticKind.RigidImpact => (0.12f, 0.004f),
            HapticKind.LightImpact or HapticKind.Selection => (0.08f, 0.002f),
            _ => (0.15f, 0.003f),
        };
        // A new request never makes a running shake smaller.
        if (IsShaking && amplitude * Decay() >= size) return;
        duration = length;
        amplitude = size;
        elapsed = 0f;
    }

    /// <summary>
    /// Moves the shake on by <paramref name="dt"/> and gives its offset along the camera's right and up axes, in
    /// heights of the view where the camera looks (so the picture moves by as many pixels near or far).
    /// </summary>
    public Vector2 Advance(float dt)
    {
        if (!IsShaking) return Vector2.Zero;
        elapsed += dt;
        if (!IsShaking) return Vector2.Zero;
        float a = amplitude * Decay();
        return new Vector2(a * MathF.Sin(2f * MathF.PI * 31f * elapsed), a * MathF.Sin(2f * MathF.PI * 23f * elapsed + 1.3f));
    }

    private readonly float Decay()
    {
        float left = 1f - elapsed / duration;
        return left * left;
    }
}

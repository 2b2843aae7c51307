using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

/// <summary>
/// What a stickman shows when things happen to it, beyond the rules: a white flash and a pulse of the health
/// bar when it is struck, and its name and bar fading out once it is dead. It runs in the late step, after the
/// tweens, so its fade has the last word over a colour tween still running.
/// </summary>
public class StickmanFeedback : Component
{
    public const float FLASH_DURATION = 0.1f;
    public const float PULSE_DURATION = 0.25f;
    public const float PULSE_SIZE = 0.35f;
    public const float DEATH_FADE_DURATION = 0.3f;

    public StickmanComponent m_stickman = null!;

    private float flashLeft;
    private float pulseLeft;
    private float deadFor = -1f;
    private Vector3 barScale = Vector3.One;
    private float labelAlpha = 1f;

    /// <summary>How far the dead stickman's name and bar have faded: 1 while alive, 0 once gone.</summary>
    public float Visibility => deadFor < 0f ? 1f : Math.Max(0f, 1f - deadFor / DEATH_FADE_DURATION);

    protected override void OnStart()
    {
        if (m_stickman.m_healthPanel is { } panel) barScale = panel.LocalScale;
        if (m_stickman.m_nameLabel is { } label) labelAlpha = label.Color.A;
    }

    /// <summary>A hit landed on the living stickman (a shield may still take it).</summary>
    public void Struck()
    {
        flashLeft = FLASH_DURATION;
        if (!m_stickman.IsDeath()) pulseLeft = PULSE_DURATION;
    }

    protected override void OnLateUpdate()
    {
        float dt = World.Clock.DeltaTime;
        if (m_stickman.GetRenderer() is { } renderer)
        {
            renderer.Flash = flashLeft > 0f ? 1f : 0f;
            flashLeft -= dt;
        }
        if (m_stickman.IsDeath())
        {
            deadFor = deadFor < 0f ? 0f : deadFor + dt;
            Fade(Visibility);
            return;
        }
        if (pulseLeft > 0f && m_stickman.m_healthPanel is { } panel)
        {
            pulseLeft = Math.Max(0f, pulseLeft - dt);
            float t = 1f - pulseLeft / PULSE_DURATION;
            panel.LocalScale = barScale * (1f + PULSE_SIZE * MathF.Sin(MathF.PI * t));
        }
    }

    private void Fade(float visibility)
    {
        if (m_stickman.m_nameLabel is { } label) label.Color = label.Color.WithAlpha(labelAlpha * visibility);
        if (m_stickman.m_healthFillImage is { } bar) bar.Color = bar.Color.WithAlpha(visibility);
    }
}

using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

/// <summary>
/// The bubble round a player protected after a portal landing: whole through the jump, then fading out over the
/// protection's second, so what it shows is how much protection is left.
/// </summary>
public class LandingBubble : Component
{
    public const float MAX_ALPHA = 0.4f;

    public StickmanComponent m_stickman = null!;
    public Renderer m_renderer = null!;

    protected override void OnLateUpdate()
    {
        float share = m_stickman.IsJumping() ? 1f : m_stickman.GetLandingProtectionLeft() / KESTREL.CommonTypes.PORTAL_LANDING_PROTECTION;
        bool shown = share > 0f && !m_stickman.IsDeath();
        m_renderer.Visible = shown;
        if (shown) m_renderer.Material.Color = m_renderer.Material.Color.WithAlpha(MAX_ALPHA * Math.Min(1f, share));
    }
}

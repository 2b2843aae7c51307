using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

public partial class StickmanComponent
{
    // The target of the fire under way, for the marks that show who is aiming at whom.
    private StickmanComponent? fireTarget;

    /// <summary>
    /// Who this stickman is firing at: the target of the fire under way, else the stickman its next targeting
    /// pass would serve first (the nearest living one within its radius and inside its forward cone) while it
    /// carries a missile and may act; null when it aims at nobody.
    /// </summary>
    public StickmanComponent? GetAimTarget()
    {
        if (isFiring && IsAlive(fireTarget) && !fireTarget.IsDeath()) return fireTarget;
        if (IsDeath() || missiles.Count == 0 || !IsCanMove()) return null;
        var game = Match;
        var settings = game.Settings;
        float radius = GetCurrentTargetingRadius(settings);
        StickmanComponent? best = null;
        float bestDistance = radius;
        Consider(game.GetPlayerComponent(), settings, ref best, ref bestDistance);
        foreach (var rival in game.GetAllAIOnWorld()) Consider(rival, settings, ref best, ref bestDistance);
        return best;
    }

    private void Consider(StickmanComponent? other, GameSettings settings, ref StickmanComponent? best, ref float bestDistance)
    {
        if (other is null || other == this || !IsAlive(other) || other.IsDeath()) return;
        var offset = other.Node.Position - Node.Position;
        float distance = offset.Length();
        if (distance > bestDistance) return;
        var direction = distance > 0f ? offset / distance : Vector3.Zero;
        if (Angles.Angle(Node.Forward, direction) >= settings.StickmanAngle * 0.5f) return;
        best = other;
        bestDistance = distance;
    }
}

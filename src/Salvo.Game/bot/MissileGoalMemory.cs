using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;

/// <summary>
/// The bot's memory of missiles not worth chasing: one it made no headway towards for a while (pressed into
/// an obstacle's corner), or one on whose way it was stunned (in the sweep of a spinning bar). Such a
/// missile is left alone for a while, as a person would.
/// </summary>
public sealed class MissileGoalMemory
{
    /// <summary>Seconds without a unit of headway after which the missile headed for is given up.</summary>
    public const float STUCK_TIME = 2f;

    /// <summary>Seconds a given-up missile is left alone.</summary>
    public const float AVOID_TIME = 10f;

    private readonly Dictionary<MissileComponent, double> givenUp = new();
    private readonly List<MissileComponent> expired = new();
    private MissileComponent? heading;
    private Vector3 progressMark;
    private float sinceProgress;
    private bool wasStunned;

    public bool IsGivenUp(MissileComponent missile) => givenUp.ContainsKey(missile);

    public void Clear()
    {
        givenUp.Clear();
        heading = null;
        wasStunned = false;
    }

    /// <summary>Once a frame, before a goal is chosen: forgets old entries and judges the current heading.</summary>
    public void Observe(Vector3 here, bool stunned, double now, float dt)
    {
        expired.Clear();
        foreach (var (missile, until) in givenUp)
            if (until <= now || !EngineObject.IsAlive(missile)) expired.Add(missile);
        foreach (var missile in expired) givenUp.Remove(missile);
        bool stunBegan = stunned && !wasStunned;
        wasStunned = stunned;
        if (heading is null) return;
        if (stunBegan)
        {
            GiveUp(heading, now);
            return;
        }
        if (Vector3.Distance(here, progressMark) > 1f)
        {
            progressMark = here;
            sinceProgress = 0f;
            return;
        }
        sinceProgress += dt;
        if (sinceProgress >= STUCK_TIME) GiveUp(heading, now);
    }

    /// <summary>The missile now headed for (none while heading elsewhere); a new one starts a fresh count.</summary>
    public void Head(MissileComponent? missile, Vector3 here)
    {
        if (missile == heading) return;
        heading = missile;
        sinceProgress = 0f;
        progressMark = here;
    }

    /// <summary>Leaves <paramref name="missile"/> alone until <see cref="AVOID_TIME"/> seconds after <paramref name="now"/>.</summary>
    public void GiveUp(MissileComponent missile, double now)
    {
        givenUp[missile] = now + AVOID_TIME;
        if (missile == heading) heading = null;
    }
}

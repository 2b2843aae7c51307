using System.Numerics;

/// <summary>
/// Notices a player that is not getting anywhere: not a metre from where it stood for five seconds of play.
/// Only time in which the player can move counts, so a stun or a portal jump is not taken for a stall.
/// </summary>
public sealed class StallWatch
{
    /// <summary>Metres the player must cover to count as moving.</summary>
    public const float STALL_DISTANCE = 1f;

    /// <summary>Seconds of play without that headway that make a stall.</summary>
    public const float STALL_TIME = 5f;

    private Vector3 mark;
    private float still;
    private bool marked;

    /// <summary>Forgets the last mark; the next observation starts a fresh count from where the player is.</summary>
    public void Reset()
    {
        marked = false;
        still = 0f;
    }

    /// <summary>Once a frame; true on the frame a stall is noticed, after which the count starts again.</summary>
    public bool Observe(Vector3 here, bool canMove, float dt)
    {
        if (!marked || Vector3.Distance(here, mark) >= STALL_DISTANCE)
        {
            mark = here;
            marked = true;
            still = 0f;
            return false;
        }
        if (!canMove) return false;
        still += dt;
        if (still < STALL_TIME) return false;
        mark = here;
        still = 0f;
        return true;
    }
}

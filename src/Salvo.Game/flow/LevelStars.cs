namespace KESTREL;

/// <summary>The stars of a won level: one for the win, one for ending it with at least half health, one for beating its par time.</summary>
public static class LevelStars
{
    public const int MAX = 3;

    /// <param name="health">The player's health at the win.</param>
    /// <param name="fullHealth">A stickman's full health.</param>
    /// <param name="seconds">Seconds of play from the start to the win.</param>
    /// <param name="parSeconds">The level's par time; 0 when it has none, which gives no time star.</param>
    public static int Count(int health, int fullHealth, double seconds, float parSeconds)
    {
        int stars = 1;
        if (health * 2 >= fullHealth) stars++;
        if (parSeconds > 0f && seconds <= parSeconds) stars++;
        return stars;
    }
}

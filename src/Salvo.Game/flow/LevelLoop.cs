using System.Globalization;

namespace KESTREL;

/// <summary>
/// The passes through the catalogue: counter c plays level c mod N in loop c / N + 1. Every loop after the first
/// is harder: its rivals fire a little faster at the player and carry a little more, up to <see cref="HARDEST_LOOP"/>,
/// and its win pays more.
/// </summary>
public static class LevelLoop
{
    /// <summary>The loop from which rivals grow no harder, so that the curve stays playable however long the player plays.</summary>
    public const int HARDEST_LOOP = 3;

    /// <summary>How much shorter a rival's fire glide is per loop beyond the first.</summary>
    public const float FIRE_INTERVAL_STEP = 0.15f;

    /// <summary>Extra carry slots a rival has per loop beyond the first; it starts the level with them filled.</summary>
    public const int EXTRA_SLOTS_PER_LOOP = 1;

    /// <summary>How much more a win pays per loop beyond the first, of the level's own reward.</summary>
    public const float REWARD_STEP = 0.5f;

    /// <summary>The one-based loop of counter <paramref name="counter"/> over <paramref name="levelCount"/> levels; 1 without levels.</summary>
    public static int Of(int counter, int levelCount) => levelCount <= 0 || counter < 0 ? 1 : counter / levelCount + 1;

    /// <summary>The loops beyond the first that make rivals harder, 0 to <see cref="HARDEST_LOOP"/> - 1.</summary>
    private static int Steps(int loop) => Math.Clamp(loop, 1, HARDEST_LOOP) - 1;

    /// <summary>The factor on a rival's fire interval in <paramref name="loop"/>: 1 in the first, shorter after.</summary>
    public static float FireIntervalScale(int loop) => 1f - FIRE_INTERVAL_STEP * Steps(loop);

    /// <summary>The carry slots a rival has beyond its own in <paramref name="loop"/>.</summary>
    public static int ExtraSlots(int loop) => EXTRA_SLOTS_PER_LOOP * Steps(loop);

    /// <summary>A level's reward in <paramref name="loop"/>: its own, and half of it more for each loop beyond the first, up to ten times it.</summary>
    public static int Reward(int bonus, int loop)
    {
        long grown = (long)Math.Round(bonus * (1.0 + REWARD_STEP * (Math.Clamp(loop, 1, 19) - 1)));
        return (int)Math.Min(grown, int.MaxValue);
    }

    /// <summary>"Level 27", and in a later loop "Level 27 - loop 2".</summary>
    public static string Title(int counter, int levelCount)
    {
        // The counter may stand at its maximum, where one more would wrap.
        string level = "Level " + ((long)counter + 1).ToString(CultureInfo.InvariantCulture);
        int loop = Of(counter, levelCount);
        return loop > 1 ? level + " - loop " + loop.ToString(CultureInfo.InvariantCulture) : level;
    }
}

/// <summary>
/// When a new candidate replaces the goal already chosen: only when it is clearly nearer. The player runs along
/// its facing before it turns, so with two goals about as far away a plain "nearest" would swap them every
/// frame and the player would turn on the spot.
/// </summary>
public static class NearerChoice
{
    /// <summary>A candidate must be nearer than this share of the current goal's distance to replace it.</summary>
    public const float SWITCH_RATIO = 0.7f;

    /// <summary>True when the candidate at <paramref name="candidateDistance"/> should replace the goal at <paramref name="currentDistance"/>.</summary>
    public static bool Replaces(float candidateDistance, float currentDistance) =>
        candidateDistance < currentDistance * SWITCH_RATIO;
}

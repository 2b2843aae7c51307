namespace KESTREL;

/// <summary>
/// What a level scene is to play: the settings, the level (from the catalogue or made in memory) and the pass
/// through the catalogue. Without one the scene plays the level the stored counter selects.
/// </summary>
public sealed record MatchPlan(GameSettings Settings, Level Level, int Loop = 1);

namespace KESTREL;

/// <summary>
/// What an AI template sets for its rivals: how fast its agent runs and gets going, how far it targets, how many
/// balls it carries, and the body colours it takes by spawn index. A null leaves the settings' value.
/// </summary>
public sealed record RivalKind(string Name, float Speed, float Acceleration, float? TargetingAreaSize = null, int? SlotCount = null, string[]? Materials = null);

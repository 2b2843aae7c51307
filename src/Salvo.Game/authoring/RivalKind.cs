using Salvo.Engine;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>
/// What an AI template sets for its rivals: how fast its agent runs and gets going, how far it targets, how many
/// balls it carries, and how it is told apart: its figure's silhouette, its leaderboard icon and its name as the
/// interface says it ("runner"). A null leaves the settings' value. Body colours come from the settings by spawn
/// index, so no two rivals of a level share one.
/// </summary>
public sealed record RivalKind(string Name, string Title, FigureBuild Build, VectorIcon Icon, float Speed, float Acceleration, float? TargetingAreaSize = null, int? SlotCount = null);

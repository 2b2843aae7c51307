namespace Salvo.Game.Tests.flow;

/// <summary>
/// Tests that time games in child processes by the wall clock (kills at random moments, signals well into play)
/// run one after another, so one's processes do not slow the other's games past the moments they wait for.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ChildGamesOneAtATime
{
    public const string Name = "child games one at a time";
}

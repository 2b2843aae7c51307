namespace Salvo.Game.Tests.window;

/// <summary>
/// Window tests share one screen: two windows open at once take the focus from each other, and a window
/// without focus pauses its game. They run one after another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OneWindowAtATime
{
    public const string Name = "one window at a time";
}

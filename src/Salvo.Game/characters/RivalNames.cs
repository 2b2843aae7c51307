using Salvo.Engine;
using Salvo.Engine.Devices;

/// <summary>
/// The names a level's rivals draw from: each draw takes a name not yet given, so the leaderboard never shows
/// two rivals of one name while names last; once every name is given they are all drawn from again.
/// </summary>
public sealed class RivalNames(IReadOnlyList<string> names)
{
    private readonly List<string> left = new();

    public string Draw(IRandom random)
    {
        if (names.Count == 0) return "";
        if (left.Count == 0) left.AddRange(names);
        int pick = random.Range(0, left.Count);
        var name = left[pick];
        left.RemoveAt(pick);
        return name;
    }
}

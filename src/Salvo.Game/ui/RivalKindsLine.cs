using System.Text;
using KESTREL;

/// <summary>
/// The line that names the kinds of rival a level holds: "Rivals: 2 brawlers · 1 sniper", broken after every second
/// kind so that it stays as narrow as the leaderboard.
/// </summary>
public static class RivalKindsLine
{
    public const int KINDS_PER_LINE = 2;

    /// <summary>Each kind once, in the order the rivals were spawned, with its count; empty without rivals.</summary>
    public static string Of(IEnumerable<AIComponent> rivals)
    {
        var counts = new List<(string title, int count)>();
        foreach (var rival in rivals)
        {
            string title = rival.GetKind()?.Title ?? "rival";
            int at = counts.FindIndex(c => c.title == title);
            if (at < 0) counts.Add((title, 1));
            else counts[at] = (title, counts[at].count + 1);
        }
        if (counts.Count == 0) return "";
        var line = new StringBuilder("Rivals: ");
        for (int i = 0; i < counts.Count; i++)
        {
            if (i > 0) line.Append(i % KINDS_PER_LINE == 0 ? "\n" : " · ");
            var (title, count) = counts[i];
            line.Append(count).Append(' ').Append(title).Append(count == 1 ? "" : "s");
        }
        return line.ToString();
    }
}

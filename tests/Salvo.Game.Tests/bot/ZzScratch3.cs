/*
 * Plays one game and writes a line to a text file each time the state enters STAND_BY, listing the
 * tweens alive at that moment; it asserts nothing. The environment variables DIAG_SEED and
 * DIAG_FRAMES set the seed and length, and any value of DIAG_IDLE selects the idle bot.
 */
using KESTREL;
using System.Reflection;
using Salvo.Game.Tests.flow;
namespace Salvo.Game.Tests.bot;
public class ZzScratch3
{
    [Fact]
    public void Tweens()
    {
        int seed = int.Parse(Environment.GetEnvironmentVariable("DIAG_SEED") ?? "4");
        int frames = int.Parse(Environment.GetEnvironmentVariable("DIAG_FRAMES") ?? "21600");
        using var game = new HeadlessGame(seed, Environment.GetEnvironmentVariable("DIAG_IDLE") is null ? BotMode.Play : BotMode.Idle);
        // The folder must exist beforehand, since StreamWriter creates the file but not its
        // directory.
        using var w = new StreamWriter($"/tmp/scratch/tweens{seed}.txt");
        var last = EGameState.NONE;
        var runner = game.Runtime.Tweens;
        // Private fields are looked up by name, so renaming them in TweenRunner still compiles but
        // fails here at run time.
        var fa = typeof(Salvo.Engine.TweenRunner).GetField("active", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var fb = typeof(Salvo.Engine.TweenRunner).GetField("added", BindingFlags.NonPublic | BindingFlags.Instance)!;
        for (int i = 0; i < frames; i++)
        {
            game.Step();
            if (!GameManager.HasInstance) continue;
            var st = GameManager.Instance.GetGameState();
            if (st == EGameState.STAND_BY && last != EGameState.STAND_BY)
            {
                var parts = new List<string>();
                foreach (var f in new[] { fa, fb })
                foreach (var c in (System.Collections.IList)f.GetValue(runner)!)
                {
                    var t = c.GetType();
                    bool alive = (bool)t.GetProperty("IsAlive")!.GetValue(c)!;
                    var parent = t.GetProperty("Parent")!.GetValue(c);
                    // Tweens with a parent are skipped, so the list can be shorter than the
                    // ActiveCount printed beside it.
                    if (!alive || parent != null) continue;
                    var target = t.GetProperty("Target")!.GetValue(c);
                    var hot = t.GetField("Hot")!.GetValue(c)!;
                    var kind = hot.GetType().GetField("Kind")!.GetValue(hot);
                    var dur = hot.GetType().GetField("Duration")!.GetValue(hot);
                    var loops = hot.GetType().GetField("Loops")!.GetValue(hot); var el = hot.GetType().GetField("Elapsed")!.GetValue(hot); var id = t.GetProperty("Id")?.GetValue(c);
                    parts.Add($"L{loops} e{el} id{id} {kind}:{(target is Salvo.Engine.Node n ? n.Name + (n.IsDestroyed?"(dead)":"") : target?.GetType().Name)}:{dur}");
                }
                w.WriteLine($"{game.Runtime.Clock.Time:F1} lvl{LevelService.GetCurrentLevel()?.Id} n={runner.ActiveCount} {string.Join(" ", parts)}");
            }
            // Updated on each frame with a manager, so a long STAND_BY yields one line.
            last = st;
        }
    }
}

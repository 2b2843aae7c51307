/*
 * Checks how the list of components due for an update behaves when it is changed between frames
 * and in the middle of a walk. Row sets up numbered probes that write to a journal, a test then
 * destroys, removes or adds some of them, and Updates turns the journal into the order in which
 * they stepped. The length of the list is checked as well, so that leftovers and duplicates show.
 */
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

/// <summary>The frame-step list: removals take effect at once, the list is compacted in order, walks see a fixed list.</summary>
public class PhaseListTests
{
    /// <summary>
    /// Makes one probe per node, p0 upwards, and lets p1 run the given action in its update. One
    /// frame is run here so that all starts are over; the action is already called in that frame,
    /// so it needs its own switch. The caller disposes the runtime.
    /// </summary>
    private static (Runtime rt, List<string> journal, Probe[] probes) Row(int count, Action<Runtime, Probe[]>? duringSecond = null)
    {
        var journal = new List<string>();
        var rt = TestRuntime.Create();
        var probes = new Probe[count];
        for (int i = 0; i < count; i++)
        {
            int index = i;
            probes[i] = rt.CreateNode($"n{i}").AddComponent(new Probe
            {
                Journal = journal,
                Label = $"p{i}",
                OnUpdateDo = index == 1 && duringSecond is not null ? () => duringSecond(rt, probes) : null,
            });
        }
        rt.RunFrame();
        journal.Clear();
        return (rt, journal, probes);
    }

    /// <summary>
    /// Keeps only the update lines and cuts the seven characters of ".update", so "p3.update"
    /// becomes "p3". It also empties the journal, so each call covers only the steps since the last
    /// one.
    /// </summary>
    private static string[] Updates(List<string> journal)
    {
        var updates = journal.Where(line => line.EndsWith(".update", StringComparison.Ordinal)).Select(line => line[..^7]).ToArray();
        journal.Clear();
        return updates;
    }

    [Fact]
    public void Destroying_many_components_leaves_the_others_stepping_in_creation_order()
    {
        var (rt, journal, probes) = Row(50);
        using var _ = rt;
        for (int i = 0; i < probes.Length; i += 2) rt.Destroy(probes[i].Node);
        rt.RunFrame(); // destroyed in this frame's destroy phase
        journal.Clear();

        rt.RunFrame();

        var expected = Enumerable.Range(0, 50).Where(i => i % 2 == 1).Select(i => $"p{i}").ToArray();
        Assert.Equal(expected, Updates(journal));
        Assert.Equal(25, rt.Lifecycle.Update.Count);
    }

    public enum WalkChange { DestroyLater, DestroyEarlier, Remove, RemoveAndAddBack, AddAgain }

    /// <summary>
    /// The change comes from p1, with p0 already stepped and p2 to p4 still to come. Taking out p3
    /// therefore shows in the same frame, while taking out p0 shows only in the next. Removing and
    /// adding back keeps p3 in its old place, and adding it twice does not make it step twice.
    /// </summary>
    [Theory]
    [InlineData(WalkChange.DestroyLater, new[] { "p0", "p1", "p2", "p4" }, new[] { "p0", "p1", "p2", "p4" }, 4)]
    [InlineData(WalkChange.DestroyEarlier, new[] { "p0", "p1", "p2", "p3", "p4" }, new[] { "p1", "p2", "p3", "p4" }, 4)]
    [InlineData(WalkChange.Remove, new[] { "p0", "p1", "p2", "p4" }, new[] { "p0", "p1", "p2", "p4" }, 4)]
    [InlineData(WalkChange.RemoveAndAddBack, new[] { "p0", "p1", "p2", "p3", "p4" }, new[] { "p0", "p1", "p2", "p3", "p4" }, 5)]
    [InlineData(WalkChange.AddAgain, new[] { "p0", "p1", "p2", "p3", "p4" }, new[] { "p0", "p1", "p2", "p3", "p4" }, 5)]
    public void A_change_made_by_a_step_during_the_walk(WalkChange change, string[] thisFrame, string[] nextFrame, int listed)
    {
        bool armed = false;
        var (rt, journal, _) = Row(5, (rt, probes) =>
        {
            if (!armed) return;
            // Switched off before the change is made, so the second frame shows its lasting effect
            // and not a repeat.
            armed = false;
            switch (change)
            {
                // DestroyNow acts inside the walk, unlike the runtime's Destroy, which waits for
                // the destroy phase.
                case WalkChange.DestroyLater: rt.Lifecycle.DestroyNow(probes[3].Node); break;
                case WalkChange.DestroyEarlier: rt.Lifecycle.DestroyNow(probes[0].Node); break;
                case WalkChange.Remove: rt.Lifecycle.Update.Remove(probes[3]); break;
                case WalkChange.RemoveAndAddBack:
                    rt.Lifecycle.Update.Remove(probes[3]);
                    rt.Lifecycle.Update.Add(probes[3]);
                    break;
                case WalkChange.AddAgain: rt.Lifecycle.Update.Add(probes[3]); break;
            }
        });
        using var _ = rt;

        armed = true;
        rt.RunFrame();
        Assert.Equal(thisFrame, Updates(journal));
        rt.RunFrame();
        Assert.Equal(nextFrame, Updates(journal));
        Assert.Equal(listed, rt.Lifecycle.Update.Count);
    }
}

/*
 * Draws rivals' names from a RivalNames bag with seeded randomness, checking that names repeat
 * only after a full round and that any of them can come first. The seeds are fixed, so a failure
 * can be repeated.
 */
using Salvo.Engine;
using Salvo.Engine.Devices;

namespace Salvo.Game.Tests.characters;

public class RivalNamesTests
{
    [Theory]
    [InlineData(5, 3)]
    [InlineData(5, 5)]
    [InlineData(3, 8)]
    [InlineData(1, 4)]
    public void Rivals_share_a_name_only_once_every_name_is_taken(int nameCount, int rivals)
    {
        var names = Enumerable.Range(0, nameCount).Select(i => $"n{i}").ToArray();
        for (ulong seed = 1; seed <= 20; seed++)
        {
            var bag = new RivalNames(names);
            var random = new SeededRandom(seed);
            var drawn = Enumerable.Range(0, rivals).Select(_ => bag.Draw(random)).ToList();
            // Cuts the draws into rounds of nameCount: 8 draws from 3 names give rounds of 3, 3
            // and 2, each without a repeat inside it.
            for (int start = 0; start < rivals; start += nameCount)
            {
                var round = drawn.Skip(start).Take(nameCount).ToList();
                Assert.Equal(round.Count, round.Distinct().Count());
            }
            Assert.All(drawn, n => Assert.Contains(n, names));
        }
    }

    [Fact]
    public void Every_name_can_be_drawn_first()
    {
        var names = new[] { "a", "b", "c", "d" };
        var firsts = Enumerable.Range(1, 200).Select(seed => new RivalNames(names).Draw(new SeededRandom((ulong)seed))).ToHashSet();
        Assert.Equal(names.ToHashSet(), firsts);
    }
}

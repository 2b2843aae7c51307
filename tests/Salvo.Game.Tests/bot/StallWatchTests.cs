/*
 * Runs StallWatch on made-up movement, 60 observations a second. Patterns pairs each movement with
 * the time of its first expected stall, null meaning none, and At turns its name into a position
 * and a can-move flag per frame. A separate test covers Reset.
 */
using System.Numerics;

namespace Salvo.Game.Tests.bot;

public class StallWatchTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Where the player is at each frame of a pattern, and whether it can move then.</summary>
    public static TheoryData<string, float?> Patterns => new()
    {
        { "standing", 5f },
        { "turning on the spot", 5f },
        { "creeping at 0.15 m/s", 5f },
        { "walking at 0.25 m/s", null },
        { "running", null },
        { "stunned for two seconds, then standing", 7f },
        { "stunned throughout", null },
    };

    /// <summary>
    /// The two slow speeds straddle the limit: in five seconds 0.15 m/s covers 0.75 m, which is a
    /// stall, while 0.25 m/s covers 1.25 m. Time stunned does not count, so two stunned seconds
    /// move the stall to 7.
    /// </summary>
    private static (Vector3 where, bool canMove) At(string pattern, int frame)
    {
        float t = frame * Dt;
        return pattern switch
        {
            "standing" => (new Vector3(3f, 0f, 4f), true),
            "turning on the spot" => (new Vector3(frame % 2 == 0 ? 0.1f : -0.1f, 0f, 0f), true),
            "creeping at 0.15 m/s" => (new Vector3(0.15f * t, 0f, 0f), true),
            "walking at 0.25 m/s" => (new Vector3(0f, 0f, 0.25f * t), true),
            "running" => (new Vector3(6.5f * t, 0f, 0f), true),
            "stunned for two seconds, then standing" => (Vector3.Zero, t >= 2f),
            "stunned throughout" => (Vector3.Zero, false),
            _ => throw new ArgumentOutOfRangeException(nameof(pattern)),
        };
    }

    [Theory]
    [MemberData(nameof(Patterns))]
    public void A_stall_is_five_seconds_of_play_without_a_metre_of_headway(string pattern, float? firstStallAt)
    {
        var watch = new StallWatch();
        float? first = null;
        int stalls = 0;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            var (where, canMove) = At(pattern, frame);
            if (!watch.Observe(where, canMove, Dt)) continue;
            stalls++;
            first ??= frame * Dt;
        }
        if (firstStallAt is null)
        {
            Assert.Null(first);
            return;
        }
        Assert.NotNull(first);
        // Two frames of slack either way absorb rounding in the summed steps.
        Assert.InRange(first!.Value, firstStallAt.Value - 2 * Dt, firstStallAt.Value + 2 * Dt);
        // The count starts again after each stall: twelve seconds hold two at most.
        Assert.InRange(stalls, 1, 2);
    }

    [Fact]
    public void After_a_reset_the_count_starts_from_where_the_player_is_then()
    {
        var watch = new StallWatch();
        for (int frame = 0; frame < 4 * 60; frame++) Assert.False(watch.Observe(Vector3.Zero, true, Dt));
        watch.Reset();
        // The move of 0.5 is under a metre, so without the reset the earlier four seconds would
        // still count and a stall would come about one second in.
        for (int frame = 0; frame < 4 * 60; frame++) Assert.False(watch.Observe(new Vector3(0.5f, 0f, 0f), true, Dt));
        bool stalled = false;
        // 240 + 62 frames are 5.03 s since the reset, just past the limit.
        for (int frame = 0; frame < 62; frame++) stalled |= watch.Observe(new Vector3(0.5f, 0f, 0f), true, Dt);
        Assert.True(stalled);
    }
}

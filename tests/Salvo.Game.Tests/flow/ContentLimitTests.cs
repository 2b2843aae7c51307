/*
 * Checks the numeric and size limits on content from both sides. Most tests edit one field of a
 * content copy through ContentCopy.Set, then expect either a problem line naming the file and JSON
 * path or a clean load. The last test skips content files and gives oversized boxes straight to
 * NavMeshBuilder, which keeps a cell budget of its own.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Navigation;

namespace Salvo.Game.Tests.flow;

/// <summary>Numbers a playable level cannot have, and levels that could never end, are refused with their file and path.</summary>
public sealed class ContentLimitTests : IDisposable
{
    private readonly ContentCopy content = new();

    public void Dispose() => content.Dispose();

    private const string Level1 = "levels/level_01.json";
    private const string Level2 = "levels/level_02.json";
    private const string Settings = "settings.json";

    /// <summary>
    /// Each row holds the file, the path to edit, the JSON to put there and the start of the
    /// expected problem. The 3e38 values still fit in a float, whose largest value is about 3.4e38,
    /// but doubling or multiplying them overflows; 2147483648 is one more than an int can hold.
    /// Where a message ends in "found", it repeats the number as the file spells it, such as 1e6.
    /// </summary>
    public static TheoryData<string, string, string, string> Refused => new()
    {
        { Level1, "Layout.Floors[0].Size", "[12000,1,12000]", "$.Layout.Floors[0].Size: every side must be at most 400" },
        { Level1, "Layout.Floors[0].Size", "[3e38,1,3e38]", "$.Layout.Floors[0].Size: every side must be at most 400" },
        { Level1, "Layout.Floors[0].Size", "[24,3e38,24]", "$.Layout.Floors[0].Size: every side must be at most 400" },
        { Level1, "Layout.Walls[0].Size", "[3e38,1,0.5]", "$.Layout.Walls[0].Size: every side must be at most 400" },
        { Level1, "Layout.Obstacles[0].Size", "[2,1.2,2147483648]", "$.Layout.Obstacles[0].Size: every side must be at most 400" },
        { Level1, "Layout.Obstacles[0].Size", "[1e9,1.2,2]", "$.Layout.Obstacles[0].Size: every side must be at most 400" },
        // Each side is allowed, but together they are more ground than the navigation build may map.
        { Level1, "Layout.Floors[0].Size", "[400,1,400]", "$.Layout.Floors: the floors, walls and obstacles cover too much ground to map" },
        { Level1, "PlayerPosition", "[600,0,0]", "$.PlayerPosition: must lie within the arena" },
        { Level1, "Layout.Floors[0].Position", "[0,-150,0]", "$.Layout.Floors[0].Position: must lie within the arena" },
        { Level1, "Layout.Obstacles[0].Rotation", "1e6", "$.Layout.Obstacles[0].Rotation: must be at most 360 degrees, found 1e6" },
        { Level1, "Layout.Obstacles[0].Motion", "{\"Kind\":\"slide\",\"Offset\":[900,0,0],\"Period\":2}", "$.Layout.Obstacles[0].Motion.Offset: the far end must lie within the arena" },
        { Level1, "Layout.Obstacles[0].Motion", "{\"Kind\":\"spin\",\"Speed\":1e7}", "$.Layout.Obstacles[0].Motion.Speed: must be at most 3600" },
        { Level1, "AISpawnDatas", "[]", "$.AISpawnDatas: a level needs at least one rival" },
        { Level1, "Layout.Floors[0].MaxSpawnMissileAmount", "0", "$.Layout.Floors: no floor holds a missile" },
        { Level1, "Layout.Floors[0].MaxSpawnMissileAmount", "100000", "$.Layout.Floors[0].MaxSpawnMissileAmount: must be at most 100" },
        { Level1, "EndGameBonusCurrency", "-5", "$.EndGameBonusCurrency: must be 0 or more, found -5" },
        { Level2, "Layout.Portals[0].B", "[0,3,60]", "$.Layout.Portals[0].B: not on any floor" },
        { Level2, "Layout.Portals[0].A", "[5,0,30]", "$.Layout.Portals[0].A: not on any floor" },
        { Level2, "Layout.Portals[0].B", "[0,0,9]", "$.Layout.Portals[0].B: must be at least 2 m from A" },
        { Settings, "PlayerMaxSlotCount", "5000", "$.PlayerMaxSlotCount: must be at most 100, found 5000" },
        { Settings, "DefaultTargetingAreaSize", "0", "$.DefaultTargetingAreaSize: must be at least 0.5, found 0" },
        { Settings, "UpgradeSniperTargetingAreaSize", "-2", "$.UpgradeSniperTargetingAreaSize: must be at least 0.5, found -2" },
        { Settings, "StickmanAngle", "0", "$.StickmanAngle: must be at least 5 degrees, found 0" },
        { Settings, "StickmanAngle", "720", "$.StickmanAngle: must be at most 360 degrees" },
        { Settings, "MissileMoveSpeed", "0", "$.MissileMoveSpeed: must be at least 0.5 m/s, found 0" },
        { Settings, "MissileMoveSpeed", "1e30", "$.MissileMoveSpeed: must be at most 200 m/s, found 1e30" },
        { Settings, "StickmanJumpDuration", "-3", "$.StickmanJumpDuration: must be at least 0.1, found -3" },
        { Settings, "PlayerSlotRotationFollowMultiplier", "0", "$.PlayerSlotRotationFollowMultiplier: must be at least 0.01, found 0" },
        { Settings, "PlayerFireInterval", "0", "$.PlayerFireInterval: must be at least 0.01 seconds" },
        { Settings, "UpgradeSniperDuration", "100000", "$.UpgradeSniperDuration: must be at most 600 seconds" },
        { Settings, "PlayerDefaultCameraFOV", "0", "$.PlayerDefaultCameraFOV: must be at least 10 degrees" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_out_of_range_is_refused_naming_its_file_and_path(string file, string path, string json, string expected)
    {
        content.Set(file, path, json);
        // Matches only the start of a line, so rows may leave out the tail of a message, and one
        // edit may cause further problems without failing the test.
        Assert.Contains(content.Problems(), p => p.StartsWith($"{file}: {expected}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Values lying exactly on a limit. With the refused rows they pin down the comparison: an
    /// interval of 0.01 loads and 0 does not, and 100 slots load while 5000 do not.
    /// </summary>
    public static TheoryData<string, string> Bounds => new()
    {
        { "PlayerFireInterval", "0.01" },
        { "PlayerFireInterval", "10" },
        { "MissileMoveSpeed", "200" },
        { "StickmanAngle", "360" },
        { "PlayerMaxSlotCount", "100" },
        { "FloorPadding", "0" },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void A_bound_itself_is_accepted(string field, string json)
    {
        content.Set(Settings, field, json);
        // Load throws on any problem, so returning at all is the assertion.
        content.Load();
    }

    [Fact]
    public void Every_item_past_a_list_limit_is_refused_without_being_read()
    {
        var floor = "{\"Position\":[0,0,0],\"Size\":[24,1,24],\"Color\":\"#808080\",\"MaxSpawnMissileAmount\":1,\"MaxSpawnUpgradeAmount\":0,\"SpawnUpgradeChance\":1}";
        // Position has the wrong type, so reading this floor would add a problem at index
        // MaxFloors. It comes after MaxFloors valid floors, and the absence of such a line shows
        // the reader stopped at the limit.
        var broken = "{\"Position\":\"here\"}";
        content.Set(Level1, "Layout.Floors", $"[{string.Join(",", Enumerable.Repeat(floor, ContentLimits.MaxFloors))},{broken}]");
        var problems = content.Problems();
        Assert.Contains($"{Level1}: $.Layout.Floors: at most {ContentLimits.MaxFloors} items, found {ContentLimits.MaxFloors + 1}", problems);
        Assert.DoesNotContain(problems, p => p.Contains($"Floors[{ContentLimits.MaxFloors}]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_largest_floors_the_limits_accept_still_load()
    {
        // A 245 m square floor fits the navigation budget; the level stays playable with the player at its centre.
        content.Set(Level1, "Layout.Floors[0].Size", "[245,1,245]");
        // Walls count towards the same ground total as floors, so removing them leaves the budget
        // to the floor. That floor covers 245 x 245 = 60,025 square metres, against 160,000 for
        // the 400 m floor refused above.
        content.Set(Level1, "Layout.Walls", "[]");
        var level = content.Load().Levels.Single(l => l.Id == 0);
        Assert.Equal(new Vector3(245f, 1f, 245f), level.Layout!.Floors[0].Size);
    }

    [Fact]
    public void The_navigation_build_refuses_sources_past_its_cell_budget_instead_of_exhausting_memory()
    {
        // The vector holds half sizes, so this box is 12,000 m on each side, like the first
        // refused floor.
        var huge = new NavMeshBuilder.Box(NavSourceKind.Walkable, Vector3.Zero, new Vector3(6000f, 0.5f, 6000f), 0f);
        var settings = new NavSettings();
        // The estimate is checked apart from the build, because callers can ask for it without
        // building anything.
        Assert.True(NavMeshBuilder.CellsToRasterise(new[] { huge }, settings) > NavMeshBuilder.MaxCells);
        Assert.Throws<ArgumentException>(() => NavMeshBuilder.Build(new[] { huge }, settings));
        var overflow = huge with { HalfSize = new Vector3(3e38f, 0.5f, 3e38f) };
        // Doubling 3e38 exceeds the float range. The count has to settle at long.MaxValue, since a
        // wrapped or negative number would look as if it fitted the budget.
        Assert.Equal(long.MaxValue, NavMeshBuilder.CellsToRasterise(new[] { overflow }, settings));
    }
}

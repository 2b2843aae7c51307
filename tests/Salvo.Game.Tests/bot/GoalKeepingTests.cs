using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.bot;

/// <summary>The bot on the first level with the floor's stock replaced by missiles placed by the test.</summary>
public class GoalKeepingTests : LevelSceneTestBase
{
    private PlayerComponent Player => Game.GetPlayerComponent();

    /// <summary>Only the given missiles lie on the floor, ready to collect, and the floor places no more.</summary>
    private void Stock(params Vector3[] places)
    {
        foreach (var ai in Game.GetAllAIOnWorld()) ai.Node.SetActive(false); // nobody else takes them
        var floor = Game.GetLevelComponent()!.floors[0];
        foreach (var missile in floor.missiles) Rt.Destroy(missile.Node);
        floor.missiles.Clear();
        foreach (var place in places)
        {
            var missile = Rt.Instantiate(Settings.missilePrefab, place, Quaternion.Identity);
            missile.Initialize(floor);
            floor.missiles.Add(missile);
        }
        floor.m_maxSpawnMissileAmount = places.Length;
        Frames(40); // grown in
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    public void Between_two_missiles_about_as_far_away_the_bot_keeps_to_one_and_collects_it(float nearerBy)
    {
        // The player faces the farther one: running along its facing before it turns, a plain "nearest"
        // would make the other the nearer one every frame.
        Player.Node.Position = new Vector3(0f, 0f, -8f);
        Player.Node.Rotation = Angles.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Stock(new Vector3(-3f + nearerBy, 0.1f, -8f), new Vector3(3f, 0.1f, -8f));
        Rt.AddInputSource(new PlayBot());
        for (int frame = 0; frame < 120 && Player.GetMissiles().Count == 0; frame++) Frames(1);
        Assert.Equal(EGameState.STARTED, Game.GetGameState());
        Assert.Single(Player.GetMissiles());
    }
}

using System.Numerics;
using KESTREL;
using Salvo.Engine;

public enum BotMode { Play, Idle }

/// <summary>
/// Plays as a person would, only through the joystick and the start, next and retry operations the buttons
/// call. Playing, it walks (along navigation paths, so it goes round obstacles) to the nearest free missile
/// while it has empty slots, and towards the nearest living opponent while it carries missiles, turning to
/// face it once it is in range. Idle, it starts the game and presses the panel buttons but never steers.
/// </summary>
public sealed class PlayBot : Component
{
    /// <summary>Seconds a finished level's panel is looked at before its button is pressed.</summary>
    public const float PANEL_DELAY = 1.5f;

    public BotMode Mode = BotMode.Play;

    private readonly NavPath path = new();
    private readonly MissileGoalMemory memory = new();
    private float finishedFor;

    protected override void OnCreate() => World.Scenes.KeepAcrossLoads(Node);

    protected override void OnUpdate()
    {
        if (!GameManager.HasInstance || !TouchManager.HasInstance) return;
        var game = GameManager.Instance;
        var joystick = TouchManager.Instance.GetVariableJoystick();
        switch (game.GetGameState())
        {
            case EGameState.STAND_BY:
                finishedFor = 0f;
                memory.Clear();
                game.StartGame();
                return;
            case EGameState.WIN or EGameState.LOSE:
                joystick?.SetInput(Vector2.Zero);
                finishedFor += World.Clock.DeltaTime;
                if (finishedFor < PANEL_DELAY) return;
                finishedFor = float.MinValue; // one press per finished level
                if (game.GetGameState() == EGameState.WIN) LevelService.NextLevel(0);
                else LevelService.RetryLevel(0);
                return;
            case EGameState.STARTED when Mode == BotMode.Play && joystick is not null:
                joystick.SetInput(Steer(game));
                return;
        }
    }

    private Vector2 Steer(GameManager game)
    {
        var player = game.GetPlayerComponent();
        var here = player.Node.Position;
        Vector3? goal = null;
        var settings = BootstrapManager.Instance.GetGameSettings();
        memory.Observe(here, player.IsStun(), World.Clock.Time, World.Clock.DeltaTime);
        MissileComponent? missileGoal = null;
        if (!player.IsHasMaxAmmo() && player.GetMissiles().Count < 2) goal = NearestFreeMissile(game, here, out missileGoal);
        if (goal is null && player.GetMissiles().Count > 0)
        {
            var enemy = NearestLivingOpponent(game, here);
            var navigation = World.Navigation;
            int ownRegion = navigation.RegionAt(here, 1f);
            if (enemy is not null && navigation.RegionAt(enemy.Node.Position, 1f) != ownRegion)
            {
                // The opponent is on another floor: walk into the portal that leads there.
                int enemyRegion = navigation.RegionAt(enemy.Node.Position, 1f);
                foreach (var portal in World.FindObjectsOfType<PortalComponent>())
                {
                    if (portal.m_targetPortal is null || player.IsJumped()) continue;
                    if (navigation.RegionAt(portal.Node.Position, 1f) != ownRegion) continue;
                    if (navigation.RegionAt(portal.m_targetPortal.Node.Position, 1f) != enemyRegion) continue;
                    goal = portal.Node.Position;
                    break;
                }
                if (goal is null && player.IsJumped()) return Direction(-player.Node.Forward); // step off the portal first
                enemy = null;
            }
            if (enemy is not null)
            {
                var toEnemy = enemy.Node.Position - here;
                float range = player.IsSniper() ? settings.UpgradeSniperTargetingAreaSize : settings.DefaultTargetingAreaSize;
                // In range: only turn to face it, so the forward cone covers it.
                if (toEnemy.Length() < range * 0.7f) return Direction(toEnemy) * 0.11f;
                goal = enemy.Node.Position;
            }
        }
        if (goal is null) goal = NearestFreeMissile(game, here, out missileGoal);
        memory.Head(missileGoal, here);
        if (goal is null) return Vector2.Zero;
        if (World.Navigation.CalculatePath(here, goal.Value, path, snap: 1f) == NavPathStatus.Invalid || path.Corners.Count < 2)
            return Direction(goal.Value - here);
        // Steer past corners it is already on: the player overshoots a corner by a step and would turn back to it.
        var corners = path.Corners;
        int next = 1;
        while (next < corners.Count - 1 && Vector3.Distance(Flat(corners[next]), Flat(here)) < 0.35f) next++;
        return Direction(corners[next] - here);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private static Vector2 Direction(Vector3 d)
    {
        var flat = new Vector2(d.X, d.Z);
        return flat.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(flat);
    }

    private Vector3? NearestFreeMissile(GameManager game, Vector3 here, out MissileComponent? chosen)
    {
        chosen = null;
        Vector3? best = null;
        float bestDistance = float.MaxValue;
        int region = World.Navigation.RegionAt(here, 1f);
        var level = game.GetLevelComponent();
        if (level is null) return null;
        foreach (var floor in level.floors)
        foreach (var missile in floor.missiles)
        {
            if (missile.GetState() is not (EMissileState.READY_FOR_COLLECT or EMissileState.NONE) || missile.IsBusy() || memory.IsGivenUp(missile)) continue;
            var p = missile.Node.Position;
            if (World.Navigation.RegionAt(p with { Y = p.Y - 0.1f }, 1f) != region) continue;
            float d = Vector3.DistanceSquared(here, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
                chosen = missile;
            }
        }
        return best;
    }

    private static StickmanComponent? NearestLivingOpponent(GameManager game, Vector3 here)
    {
        StickmanComponent? best = null;
        float bestDistance = float.MaxValue;
        foreach (var ai in game.GetAllAIOnWorld())
        {
            if (ai.IsDeath()) continue;
            float d = Vector3.DistanceSquared(here, ai.Node.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = ai;
            }
        }
        return best;
    }
}

using System.Numerics;
using KESTREL;
using Salvo.Engine;

public enum BotMode { Play, Idle }

/// <summary>
/// Plays as a person would, only through the frame's input record: it writes its steering into the move axis
/// and presses confirm to start a level and, once a finished level's result has been looked at, to go on.
/// So a recorded bot run replays without the bot. Playing, it walks (along navigation paths, so it goes round
/// obstacles) to the nearest free missile while it has empty slots, and towards the nearest living opponent
/// while it carries missiles, turning to face it once it is in range. Idle, it starts the game and presses on
/// from the result but never steers.
/// </summary>
public sealed class PlayBot : Component, IInputSource
{
    /// <summary>Seconds a finished level's result is looked at before confirm is pressed.</summary>
    public const float PANEL_DELAY = 1.5f;

    public BotMode Mode = BotMode.Play;

    private readonly NavPath path = new();
    private readonly MissileGoalMemory memory = new();
    private float finishedFor;

    protected override void OnCreate()
    {
        World.Scenes.KeepAcrossLoads(Node);
        World.AddInputSource(this);
    }

    protected override void OnDestroyed() => Node.Runtime?.RemoveInputSource(this);

    /// <summary>The input phase, after the devices: its steering replaces their move axis; its presses add to their buttons.</summary>
    public void WriteActions(Runtime runtime, ActionState actions)
    {
        if (!IsActiveAndEnabled || !GameManager.HasInstance || !TouchManager.HasInstance) return;
        var game = GameManager.Instance;
        switch (game.GetGameState())
        {
            case EGameState.STAND_BY:
                finishedFor = 0f;
                memory.Clear();
                PressConfirm(actions);
                return;
            case EGameState.WIN or EGameState.LOSE:
                finishedFor += World.Clock.DeltaTime;
                if (finishedFor >= PANEL_DELAY) PressConfirm(actions);
                return;
            case EGameState.STARTED when Mode == BotMode.Play:
                var current = actions.Current;
                current.Move = Steer(game);
                actions.Current = current;
                return;
        }
    }

    /// <summary>Holds confirm where it was up the frame before, so that wanting to press for a while still gives presses.</summary>
    private static void PressConfirm(ActionState actions)
    {
        if (actions.Previous.IsHeld(ActionButtons.Confirm)) return;
        var current = actions.Current;
        current.Buttons |= ActionButtons.Confirm;
        actions.Current = current;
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

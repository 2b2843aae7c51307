using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

namespace Salvo;

/// <summary>
/// How one run of a level ended: won or not, the seconds of game time from play starting, whether the time cap
/// ended it, the most stuns one stickman took, and the hits on the player by its own missiles.
/// </summary>
public readonly record struct BalanceOutcome(bool Won, double Seconds, bool Capped, int MaxStuns = 0, int SelfHits = 0);

/// <summary>
/// One level played once by the play bot (or an idle player) in a runtime of its own, straight from the catalogue's level
/// (no boot scene, no level counter) with an in-memory store, until the level's first result or the time cap.
/// </summary>
public static class BalanceRun
{
    /// <summary>Seconds of play after which a run stops and counts as a loss.</summary>
    public const double TimeCap = 240.0;

    /// <summary>Seconds allowed for the boot, the loading cover and the bot's press of Play.</summary>
    private const double StartAllowance = 30.0;

    /// <summary>The seed of a run: a fixed function of the level and the run's index, so any split over threads plays the same games.</summary>
    public static ulong Seed(int levelId, int run) => 0x5A17_0000_0000UL + ((ulong)(uint)levelId << 20) + (ulong)(uint)run;

    /// <param name="loop">The pass through the catalogue to play the level in; a run of a later loop plays the same seeds as the first.</param>
    public static BalanceOutcome Play(GameSettings settings, int levelId, int run, float fixedDelta, BotMode pilot = BotMode.Play, int loop = 1)
    {
        var level = settings.Levels.Single(l => l.Id == levelId);
        using var runtime = new Runtime(new HeadlessBackend(fixedDelta), new Log(null), new SeededRandom(Seed(levelId, run)), new Preferences());
        var watch = new ResultWatch(runtime);
        try
        {
            GameBoot.PlayLevel(runtime, new MatchPlan(settings, level, loop));
            runtime.AddInputSource(new PlayBot { Mode = pilot });
            long frameCap = (long)Math.Ceiling((StartAllowance + TimeCap) / fixedDelta);
            for (long frame = 0; frame < frameCap && watch.Result is null; frame++)
            {
                runtime.RunFrame();
                if (watch.StartedAt is { } started && runtime.Clock.Time - started >= TimeCap) break;
            }
            var outcome = watch.Result ?? new BalanceOutcome(false, watch.StartedAt is { } start ? runtime.Clock.Time - start : TimeCap, Capped: true);
            return outcome with { MaxStuns = MaxStuns(runtime), SelfHits = watch.SelfHits };
        }
        finally
        {
            watch.Dispose();
        }
    }

    private static int MaxStuns(Runtime runtime)
    {
        using var scope = runtime.Enter();
        if (!GameManager.HasInstance) return 0;
        int most = 0;
        foreach (var stickman in GameManager.Instance.GetAllStickmanOnWorld()) most = Math.Max(most, stickman.StunCount);
        return most;
    }

    /// <summary>Hears the level start, its first result and the player's hits by its own missiles on the run's own bus.</summary>
    private sealed class ResultWatch : IDisposable
    {
        private readonly Runtime runtime;
        private readonly EventBus bus;

        public ResultWatch(Runtime runtime)
        {
            this.runtime = runtime;
            bus = EventBus.Of(runtime);
            bus.AddListener<GameStateChangedEvent>(OnGameStateChanged);
            bus.AddListener<MissileStruckEvent>(OnStruck);
        }

        public int SelfHits { get; private set; }

        private void OnStruck(MissileStruckEvent e)
        {
            if (Result is null && e.Stickman.IsPlayer() && e.Missile.GetThrower() == e.Stickman) SelfHits++;
        }

        public double? StartedAt { get; private set; }
        public BalanceOutcome? Result { get; private set; }

        private void OnGameStateChanged(GameStateChangedEvent e)
        {
            if (e.GameState == EGameState.STARTED) StartedAt = runtime.Clock.Time;
            else if (e.GameState is EGameState.WIN or EGameState.LOSE && StartedAt is { } started && Result is null)
                Result = new BalanceOutcome(e.GameState == EGameState.WIN, runtime.Clock.Time - started, Capped: false);
        }

        public void Dispose()
        {
            bus.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);
            bus.RemoveListener<MissileStruckEvent>(OnStruck);
        }
    }
}

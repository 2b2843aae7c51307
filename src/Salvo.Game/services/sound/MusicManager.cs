using Salvo.Engine;
using Salvo.Engine.Audio.Synthesis;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>
/// Plays the music bed of each level's theme, under the effects, from the level's stand-by on; the same theme
/// goes on across levels, another fades in over it. It ducks the bed under the win and lose fanfares. The sound
/// switch mutes it with everything else. Without an output (a headless run with no --audio-out) nothing would hear
/// it, so nothing is rendered.
/// </summary>
public class MusicManager : Singleton<MusicManager>
{
    /// <summary>
    /// The bed's level under the effects at full volume, set by measuring the integrated loudness of a bot run's
    /// bed alone and of its effects alone: about 9 LU apart.
    /// </summary>
    public const float BED_LEVEL = 0.24f;

    /// <summary>How far the bed goes down under a fanfare, and for how long before it comes back up.</summary>
    public const float DUCK_DEPTH = 0.3f;
    public const float DUCK_SECONDS = 1.6f;

    protected override void OnCreate()
    {
        World.Audio.Music.Level = BED_LEVEL;
        EventService.AddListener<GameStateChangedEvent>(OnGameStateChanged);
        if (World.Audio.HasOutputs && BootstrapManager.HasInstance && BootstrapManager.Instance.m_gameSettings is { } settings)
        {
            // The level to be played first goes first.
            var levels = settings.Levels;
            int first = levels.Length > 0 ? (int)((uint)LevelService.GetCachedLevel(0) % (uint)levels.Length) : 0;
            MusicLibrary.Prepare(levels.Skip(first).Concat(levels.Take(first)).Select(l => l.Theme?.Music).OfType<MusicLoop>());
        }
        base.OnCreate();
    }

    protected override void OnDestroyed() => EventService.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);

    public void OnGameStateChanged(GameStateChangedEvent e)
    {
        var bus = World.Audio.Music;
        switch (e.GameState)
        {
            case EGameState.STAND_BY:
                if (!World.Audio.HasOutputs) return;
                // Under the loading cover: a loop still rendering is waited for there, where a pause is not seen.
                var loop = LevelService.GetCurrentLevel()?.Theme?.Music;
                bus.Play(loop is null ? null : MusicLibrary.Get(loop));
                break;
            case EGameState.WIN or EGameState.LOSE:
                bus.Duck(DUCK_DEPTH, DUCK_SECONDS);
                break;
        }
    }
}

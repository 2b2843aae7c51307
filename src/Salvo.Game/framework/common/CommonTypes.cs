namespace KESTREL;

/// <summary>The game's fixed vocabulary: frame rate, timings, thresholds, animation parameters, tags, sound keys, tween ids and store keys.</summary>
public static class CommonTypes
{
    public const int DEFAULT_FPS = 60;
    public const int DEFAULT_THREAD_SLEEP_MS = 100;
    public const float DEFAULT_DESTROY_DELAY = 2.5f;
    public const float DEFAULT_NAVIGATION_THRESHOLD = 0.1f;
    public const float MIN_ROTATION_VALUE = 0.1f;

    /// <summary>Seconds after a stun ends in which a bump or an obstacle only pushes: no stun-locks.</summary>
    public const float STUN_IMMUNITY_DURATION = 1f;
    /// <summary>Seconds a player who lands from a portal takes no damage, to see where it landed.</summary>
    public const float PORTAL_LANDING_PROTECTION = 1f;
    /// <summary>Seconds a missile whose target died flies on straight before it bursts.</summary>
    public const float LOST_TARGET_FLIGHT = 1.5f;

    public const string ANIMATOR_SPEED = "Speed";
    public const string ANIMATOR_DEATH = "Death";
    public const string ANIMATOR_IS_STUN = "IsStun";
    public const string ANIMATOR_IS_FALLING = "IsFalling";

    public const string TAG_WALL = "Wall";
    public const string TAG_MISSILE = "Missile";
    public const string TAG_PORTAL = "Portal";
    public const string TAG_STICKMAN = "Stickman";
    public const string TAG_UPGRADE = "Upgrade";
    public const string TAG_OBSTACLE = "Obstacle";

    public const string SFX_CLICK = "CLICK";
    public const string SFX_WIN = "WIN";
    public const string SFX_LOSE = "LOSE";
    public const string SFX_FIRE = "FIRE";
    public const string SFX_JUMP = "JUMP";
    public const string SFX_STUN = "STUN";
    public const string SFX_DAMAGE_TO_WALL = "DAMAGE_WALL";
    public const string SFX_DAMAGE_TO_STICKMAN = "DAMAGE_STICKMAN";
    public const string SFX_TAKE_MISSILE = "TAKE_MISSILE";
    public const string SFX_TAKE_UPGRADE = "TAKE_UPGRADE";
    public const string SFX_SHIELD_BREAK = "SHIELD_BREAK";

    public const string TWEEN_JUMP = "tween_jump";
    public const string TWEEN_MISSILE_TO_FIRE_SLOT = "missile_to_fire_slot";

    public const string PLAYER_DATA_KEY = "player_data";
    public const string LEVEL_ID_DATA_KEY = "level_data";
    public const string SOUND_STATE_KEY = "sound_state_data";
    public const string VIBRATION_STATE_KEY = "vibration_state_data";
    public const string PROGRESS_DATA_KEY = "progress_data";

    /// <summary>The effects' and the music's volume, in percent (0 to 100; 100 when none is stored).</summary>
    public const string EFFECTS_VOLUME_KEY = "effects_volume_data";
    public const string MUSIC_VOLUME_KEY = "music_volume_data";

    /// <summary>The level counter whose win reward was last paid, stored with the balance it raised: each counter pays once.</summary>
    public const string REWARD_LEVEL_DATA_KEY = "reward_level_data";
    public const string REMINDER_STATE_KEY = "reminder_state_data";
}

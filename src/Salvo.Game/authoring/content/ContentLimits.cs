using System.Numerics;

namespace KESTREL;

/// <summary>
/// What a playable level and its settings need, and no more: every number of the content must lie in these
/// ranges, so that nothing built from it can overflow, exhaust memory or run without end.
/// </summary>
public static class ContentLimits
{
    /// <summary>Content files are small; anything larger is not content.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Names and descriptions; a problem line quotes at most <see cref="QuoteLength"/> characters of a value.</summary>
    public const int MaxTextLength = 200;
    public const int QuoteLength = 80;

    /// <summary>Every position lies within |x|, |z| &lt;= ArenaHalfWidth and |y| &lt;= ArenaHalfHeight.</summary>
    public const float ArenaHalfWidth = 500f;
    public const float ArenaHalfHeight = 100f;

    public static bool InArena(Vector3 p) => MathF.Abs(p.X) <= ArenaHalfWidth && MathF.Abs(p.Z) <= ArenaHalfWidth && MathF.Abs(p.Y) <= ArenaHalfHeight;

    public static string OutsideArena => $"must lie within the arena (|x| and |z| at most {ArenaHalfWidth}, |y| at most {ArenaHalfHeight})";

    /// <summary>Each side of a floor, wall or obstacle.</summary>
    public static readonly NumberRange Side = new(0, 400, AboveMin: true);

    public static bool IsSize(Vector3 size) =>
        size.X > 0f && size.Y > 0f && size.Z > 0f && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= Side.Max;

    /// <summary>Two portal ends closer than this would hand a traveller straight back.</summary>
    public const float MinPortalSeparation = 2f;

    public static readonly NumberRange Rotation = new(-360, 360, Unit: " degrees");
    public static readonly NumberRange SpinSpeed = new(-3600, 3600, Unit: " degrees per second");
    public static readonly NumberRange SlidePeriod = new(0, 600, AboveMin: true, Unit: " seconds");

    public const int MaxFloors = 16;
    public const int MaxWalls = 128;
    public const int MaxObstacles = 128;
    public const int MaxPortals = 16;
    public const int MaxRivals = 31;

    public static readonly NumberRange FloorMissiles = new(0, 100);
    public static readonly NumberRange FloorUpgrades = new(0, 20);
    public static readonly NumberRange UpgradeChance = new(1, 1000, Unit: " (a one-in-N chance)");
    public static readonly NumberRange BonusCurrency = new(0, 1_000_000);
    public static readonly NumberRange ParTime = new(1, 3600, Unit: " seconds");
    public static readonly NumberRange LightElevation = new(5, 90, Unit: " degrees");
    public static readonly NumberRange PropSpacing = new(2, 100, Unit: " m");

    public static readonly NumberRange BootstrapDelay = new(0, 60, Unit: " seconds");
    public static readonly NumberRange Health = new(0, 100, AboveMin: true);
    public static readonly NumberRange HealthUpgrade = new(1, 100);
    public static readonly NumberRange TargetingAngle = new(5, 360, Unit: " degrees");
    public static readonly NumberRange TargetingAreaSize = new(0.5, 100);
    public static readonly NumberRange StunPower = new(0, 50);
    public static readonly NumberRange Duration = new(0, 60, Unit: " seconds");
    public static readonly NumberRange JumpPower = new(0, 10);
    public static readonly NumberRange JumpSpeed = new(0.1, 1000);
    public static readonly NumberRange MoveSpeed = new(0.5, 100, Unit: " m/s");
    public static readonly NumberRange FollowRate = new(0.1, 1000);
    public static readonly NumberRange FollowMultiplier = new(0.01, 100);
    public static readonly NumberRange FireInterval = new(0.01, 10, Unit: " seconds");
    public static readonly NumberRange SlotSpacing = new(0, 10);
    public static readonly NumberRange SlotCount = new(1, 100);
    public static readonly NumberRange CameraFieldOfView = new(10, 170, Unit: " degrees");
    public static readonly NumberRange MissileSpeed = new(0.5, 200, Unit: " m/s");
    public static readonly NumberRange MissileTurnRate = new(1, 3600);
    public static readonly NumberRange SniperDuration = new(1, 600, Unit: " seconds");
    public static readonly NumberRange FloorPadding = new(0, 50);

    public static readonly NumberRange SoundVolume = new(0, 1);
    public static readonly NumberRange SoundPitch = new(0.25, 4);
    public const int MaxSoundClips = 8;

    /// <summary>The longest list of names, materials, templates, levels, colour keys or channels.</summary>
    public const int MaxListItems = 256;
}

/*
 * Holds the tuning values, templates and tables that the rest of the game reads, and has no logic
 * of its own. GameBoot.LoadContent returns an instance, which then travels by reference:
 * BootstrapManager hands it out through GetGameSettings, and a MatchPlan carries it into the
 * Match. Since those holders share one object, a value changed during play changes for all of
 * them. Numbers left unassigned stay 0 and arrays start empty rather than null, so a missing value
 * does not fail by itself.
 */
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>Every tunable of the game, authored in content/settings.json. Read-only at run time.</summary>
public class GameSettings : BaseScriptableObject
{
    // General
    public float BootstrapDelay;
    /// <summary>
    /// May be null, so code that reads it has to handle there being no notification.
    /// </summary>
    public Notification? LoopNotification;

    // AI
    public string[] AINames = Array.Empty<string>();

    // Stickman
    public int StickmanHealth;
    /// <summary>
    /// The full width of the firing cone, not the half: StickmanMarkers multiplies it by 0.5 for
    /// the disc's SectorHalfAngle, so 60 here draws 30 to either side.
    /// </summary>
    public float StickmanAngle;
    public float StickmanStunPower;
    public float StickmanStunDuration;
    public float StickmanStunAnimationDuration;
    public float StickmanJumpPower;
    public float StickmanJumpDuration;
    public float DefaultTargetingAreaSize;
    public Material[] StickmanMaterials = Array.Empty<Material>();

    // Player
    public float PlayerSpeed;
    public float PlayerLerpSpeed;
    public float PlayerSlotFollowSpeed;
    public float PlayerSlotRotationFollowMultiplier;
    public float PlayerFireInterval;
    public float PlayerSlotYInterval;
    public int PlayerMaxSlotCount;
    public int PlayerDefaultCameraFOV;

    // Missile
    public float MissileMoveSpeed;
    public float MissileRotateSpeed;
    public Color MissileDefaultColor;

    // Upgrades
    public int UpgradeHealthAmount;
    public int UpgradeSniperDuration;
    public float UpgradeSniperTargetingAreaSize;
    public int UpgradeSniperCameraFOV;

    // Floor
    public float FloorPadding;

    // Colors
    public Gradient HealthGradient = new(new[] { (0f, Color.White) });

    // Prefabs
    public Template<SlotComponent> slotPrefab = null!;
    /// <summary>
    /// Like the other templates set to null!, this is really null until assigned; the mark only
    /// quiets the compiler's null check.
    /// </summary>
    public Template<UIPlayer> playerUIPrefab = null!;
    public NodeTemplate throwSlotPrefab = null!;
    public Template<MissileComponent> missilePrefab = null!;
    public Template<Label> floatingTextPrefab = null!;
    public Template<ParticleEffect> MissileExplodeParticlePrefab = null!;
    public Template<UpgradeComponent>[] UpgradePrefabs = Array.Empty<Template<UpgradeComponent>>();

    // Sound: the table the sound manager plays from, its clips rendered from the game's recipes
    public Sound[] Sounds = Array.Empty<Sound>();

    // Datas
    public Level[] Levels = Array.Empty<Level>();

    // Notification
    public CustomAndroidNotificationChannel[] NotificationChannels = Array.Empty<CustomAndroidNotificationChannel>();
}

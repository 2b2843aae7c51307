using Salvo.Engine;
using Salvo.Engine.Mathematics;

namespace KESTREL;

/// <summary>The registry of everything authoring code makes that content may name.</summary>
public static class StandardRegistry
{
    /// <summary>
    /// The rivals levels may name. The runner is quick but sees little and carries little (a slim figure); the
    /// sniper is slow and reaches far (a visor); the hoarder carries a long column and unloads it in one go (a tall
    /// frame on its back).
    /// </summary>
    public static readonly RivalKind[] RivalKinds =
    [
        new("ai_basic", "brawler", FigureBuild.Standard, GameIcons.RivalBrawler, Speed: 4.5f, Acceleration: 14f),
        new("ai_runner", "runner", FigureBuild.Slim, GameIcons.RivalRunner, Speed: 6f, Acceleration: 28f, TargetingAreaSize: 5.5f, SlotCount: 3),
        new("ai_sniper", "sniper", FigureBuild.Visor, GameIcons.RivalSniper, Speed: 3.6f, Acceleration: 10f, TargetingAreaSize: 10.5f, SlotCount: 4),
        new("ai_hoarder", "hoarder", FigureBuild.Frame, GameIcons.RivalHoarder, Speed: 4f, Acceleration: 12f, TargetingAreaSize: 7f, SlotCount: 9),
    ];

    public static ContentRegistry Create()
    {
        var registry = new ContentRegistry();
        foreach (var material in Palette.Materials()) registry.Add(material);
        foreach (var kind in RivalKinds) registry.Add(StickmanTemplates.AI(kind, registry.Materials["stickman_red"]));
        registry.Add(PieceTemplates.Slot());
        registry.Add(PieceTemplates.ThrowPoint());
        registry.Add(PieceTemplates.Missile());
        registry.Add(PieceTemplates.Upgrade("upgrade_health", EUpgradeType.HEALTH, new Color(0.92f, 0.28f, 0.42f)));
        registry.Add(PieceTemplates.Upgrade("upgrade_shield", EUpgradeType.SHIELD, new Color(0.3f, 0.7f, 1f)));
        registry.Add(PieceTemplates.Upgrade("upgrade_sniper", EUpgradeType.SNIPER, new Color(0.95f, 0.3f, 0.9f)));
        registry.Add(PieceTemplates.FloatingText());
        registry.Add(PieceTemplates.Explosion());
        registry.Add(InterfaceAuthoring.LeaderboardRow());
        foreach (var recipe in SoundRecipes.All()) registry.Add(recipe);
        foreach (var loop in MusicRecipes.All()) registry.Add(loop);
        registry.Add(new Notification
        {
            Id = 1,
            Title = "The arena misses you",
            Text = "Your rivals are collecting balls. Come back and knock them out!",
            Channel = "reminders",
            SmallIcon = "icon_small",
            LargeIcon = "icon_large",
            IsRepeat = true,
            Hour = 24,
        }, "daily_reminder");
        return registry;
    }
}

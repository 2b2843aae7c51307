using Salvo.Engine;

namespace KESTREL;

/// <summary>The registry of everything authoring code makes that content may name.</summary>
public static class StandardRegistry
{
    public static ContentRegistry Create()
    {
        var registry = new ContentRegistry();
        foreach (var material in Palette.Materials()) registry.Add(material);
        registry.Add(StickmanTemplates.AI("ai_basic", registry.Materials["stickman_red"], speed: 4.5f));
        registry.Add(PieceTemplates.Slot());
        registry.Add(PieceTemplates.ThrowPoint());
        registry.Add(PieceTemplates.Missile());
        registry.Add(PieceTemplates.Upgrade("upgrade_health", EUpgradeType.HEALTH, new Color(0.3f, 0.85f, 0.4f)));
        registry.Add(PieceTemplates.Upgrade("upgrade_shield", EUpgradeType.SHIELD, new Color(0.3f, 0.7f, 1f)));
        registry.Add(PieceTemplates.Upgrade("upgrade_sniper", EUpgradeType.SNIPER, new Color(0.95f, 0.3f, 0.9f)));
        registry.Add(PieceTemplates.FloatingText());
        registry.Add(PieceTemplates.Explosion());
        registry.Add(InterfaceAuthoring.LeaderboardRow());
        foreach (var recipe in SoundRecipes.All()) registry.Add(recipe);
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

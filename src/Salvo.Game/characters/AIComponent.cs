using KESTREL;

/// <summary>An AI stickman: takes its body material by spawn index and a random display name.</summary>
public class AIComponent : StickmanComponent
{
    protected int spawnIndex;

    public override bool Initialize(object[] parameters)
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        spawnIndex = parameters.Length > 0 && parameters[0] is int index ? index : 0;
        displayName = settings.AINames[World.Random.Range(0, settings.AINames.Length)];
        if (m_renderer is not null && settings.StickmanMaterials.Length > 0)
            m_renderer.Material = settings.StickmanMaterials[spawnIndex % settings.StickmanMaterials.Length].Clone();
        return base.Initialize(parameters);
    }

    public int GetSpawnIndex() => spawnIndex;
}

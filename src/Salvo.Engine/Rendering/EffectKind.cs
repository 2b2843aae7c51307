namespace Salvo.Engine.Rendering;

/// <summary>The particle effects the engine simulates and draws.</summary>
public enum EffectKind : byte
{
    /// <summary>Specks rising around the node while it plays.</summary>
    Aura,
    /// <summary>Specks left along the node's path while it plays.</summary>
    Trail,
    /// <summary>A large one-shot burst on each play.</summary>
    Explosion,
    /// <summary>A see-through sphere of <see cref="ParticleEffect.Size"/> round the node while it plays, in its colour and alpha.</summary>
    Bubble,
    /// <summary>A small one-shot flash on each play.</summary>
    Fire,
}

using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

namespace Salvo.Engine.Rendering;

/// <summary>
/// Named float, bool and trigger parameters that drive a procedural rig. A trigger stays set until the rig
/// consumes it. <see cref="Time"/> advances with scaled time so that poses pause with the game.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> triggeredAt = new(StringComparer.Ordinal);

    /// <summary>Scaled seconds since the animator went live; the run cycle's clock.</summary>
    public float Time { get; private set; }

    /// <summary>The float parameter that paces <see cref="Stride"/>; null for none.</summary>
    public string? StrideParameter { get; init; }

    /// <summary>Scaled seconds integrated by the <see cref="StrideParameter"/>'s value: the run cycle's phase.</summary>
    public float Stride { get; private set; }

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        triggeredAt[name] = Time;
    }

    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggered(string name) => triggers.Contains(name);

    /// <summary>Seconds since the trigger was last set, or null if it never was.</summary>
    public float? SinceTrigger(string name) => triggeredAt.TryGetValue(name, out var at) ? Time - at : null;

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        Time += dt;
        if (StrideParameter is not null) Stride += dt * GetFloat(StrideParameter);
    }
}

namespace Salvo.Engine.Physics;

/// <summary>Named physics layers (0 to 31) and masks built from them. Layer 0 is "Default".</summary>
public sealed class PhysicsLayers
{
    public const int Everything = ~0;

    private readonly string?[] names = new string?[32];

    public PhysicsLayers() => names[0] = "Default";

    /// <summary>Names a layer; a name can belong to one layer only.</summary>
    public void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
        int existing = Array.IndexOf(names, name);
        if (existing >= 0 && existing != layer) throw new InvalidOperationException($"layer name \"{name}\" already names layer {existing}");
        names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public int LayerOf(string name) => Array.IndexOf(names, name);

    public string? NameOf(int layer) => layer is >= 0 and < 32 ? names[layer] : null;

    /// <summary>The mask of one named layer, without the array the many-name form takes; an unknown name fails.</summary>
    public int Mask(string layerName)
    {
        int layer = LayerOf(layerName);
        return layer >= 0 ? 1 << layer : throw new ArgumentException($"no physics layer is named \"{layerName}\"", nameof(layerName));
    }

    /// <summary>The mask of the named layers; an unknown name fails, so a typo cannot silently mask nothing.</summary>
    public int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = LayerOf(name);
            if (layer < 0) throw new ArgumentException($"no physics layer is named \"{name}\"", nameof(layerNames));
            mask |= 1 << layer;
        }
        return mask;
    }
}

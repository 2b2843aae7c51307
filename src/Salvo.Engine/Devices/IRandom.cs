namespace Salvo.Engine.Devices;

/// <summary>The game's one source of random numbers, so that a seeded run repeats exactly.</summary>
public interface IRandom
{
    /// <summary>A uniform float in the closed range [min, max].</summary>
    float Range(float min, float max);

    /// <summary>A uniform integer in the half-open range [min, max); min when the range is empty.</summary>
    int Range(int min, int max);

    /// <summary>A uniform float in [0, 1].</summary>
    float Value { get; }
}

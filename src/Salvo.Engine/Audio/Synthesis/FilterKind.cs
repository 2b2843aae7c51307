namespace Salvo.Engine.Audio.Synthesis;

/// <summary>The filter a synthesised note passes through.</summary>
public enum FilterKind : byte
{
    None,
    LowPass,
    HighPass,
    BandPass,
}

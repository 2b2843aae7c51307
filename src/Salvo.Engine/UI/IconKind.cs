namespace Salvo.Engine;

/// <summary>The small icons the interface can draw, each from vector shapes: no image files.</summary>
public enum IconKind : byte
{
    None,
    /// <summary>A triangle pointing right.</summary>
    Play,
    /// <summary>A cog wheel.</summary>
    Settings,
    /// <summary>A cross.</summary>
    Close,
    /// <summary>A circular arrow.</summary>
    Retry,
    /// <summary>A chevron pointing right.</summary>
    Next,
    /// <summary>A head and shoulders.</summary>
    Person,
    /// <summary>A robot's head with an antenna.</summary>
    Robot,
    /// <summary>A speaker with sound waves.</summary>
    SoundOn,
    /// <summary>A speaker struck through.</summary>
    SoundOff,
    /// <summary>A phone with shake lines.</summary>
    VibrationOn,
    /// <summary>A phone struck through.</summary>
    VibrationOff,
    /// <summary>A round coin with a rim.</summary>
    Coin,
    /// <summary>A crossed-out circle: a rival down.</summary>
    Skull,
    /// <summary>A five-pointed star: a won level's mark.</summary>
    Star,
}

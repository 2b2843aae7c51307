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
    /// <summary>A heart: health.</summary>
    Heart,
    /// <summary>A shield with a rim: a blow blocked.</summary>
    Shield,
    /// <summary>A ring with four ticks and a dot: a crosshair.</summary>
    Crosshair,
    /// <summary>A whole stickman: the plain rival.</summary>
    RivalBrawler,
    /// <summary>A slim stickman in stride: the runner.</summary>
    RivalRunner,
    /// <summary>A stickman with a visor across its head: the sniper.</summary>
    RivalSniper,
    /// <summary>A stickman with a tall frame on its back: the hoarder.</summary>
    RivalHoarder,
    /// <summary>A five-pointed star: a won level's mark.</summary>
    Star,
}

using KESTREL;

/// <summary>A wall's box: what a missile in flight explodes on.</summary>
public class WallComponent : BaseComponent
{
}

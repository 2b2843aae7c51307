namespace KESTREL;

/// <summary>Applies a level's theme to the scene.</summary>
public class ThemeManager : Singleton<ThemeManager>
{
    /// <summary>Makes the theme's sky the scene's sky.</summary>
    public void Initialize(Theme theme) => World.Sky = theme.SkyBox;
}

namespace KESTREL;

/// <summary>Common base of the authored data assets (settings, levels, themes, notifications).</summary>
public abstract class BaseScriptableObject
{
}

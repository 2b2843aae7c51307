using Salvo.Engine;

namespace KESTREL;

/// <summary>Common base of the level pieces.</summary>
public abstract class BaseComponent : Component
{
}

using Salvo.Engine;
using Salvo.Engine.SceneGraph;

namespace KESTREL;

/// <summary>Common base of the level pieces.</summary>
public abstract class BaseComponent : Component
{
}

/*
 * Tells which of the two optional steps a component type overrides, by reflecting once over its
 * methods and caching the answer per type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Salvo.Engine;

/// <summary>Which optional steps a component type overrides, so idle components stay off the phase lists.</summary>
internal readonly record struct ComponentTraits(bool HasUpdate, bool HasLateUpdate)
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> cache = new();

    public static ComponentTraits Of(Type type) => cache.GetOrAdd(type, static t => new ComponentTraits(
        Overrides(t, "OnUpdate"), Overrides(t, "OnLateUpdate")));

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // A method hiding the step with `new` has itself as base definition, so only a true
        // override of Component's virtual counts.
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}

using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Salvo.Engine.SceneGraph;

/// <summary>Which optional steps a component type overrides, so idle components stay off the phase lists.</summary>
/// <remarks>
/// <see cref="Component"/> asks the trimmer to keep the methods of every type derived from it, so a component's
/// <c>GetType()</c> is a type whose overrides can be read here in a trimmed or native build as well.
/// </remarks>
internal readonly record struct ComponentTraits(bool HasUpdate, bool HasLateUpdate)
{
    internal const DynamicallyAccessedMemberTypes Steps = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public static ComponentTraits Of([DynamicallyAccessedMembers(Steps)] Type type) =>
        Cache.TryGetValue(type, out var traits) ? traits : Cache.GetOrAdd(type, new ComponentTraits(Overrides(type, "OnUpdate"), Overrides(type, "OnLateUpdate")));

    private static bool Overrides([DynamicallyAccessedMembers(Steps)] Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }
}

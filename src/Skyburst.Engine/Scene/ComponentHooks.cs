using System.Collections.Concurrent;
using System.Reflection;

namespace Skyburst.Engine.Scene;

/// <summary>Which of the per-tick hooks a component class overrides; a class without them has nothing to tick.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Physics = 1,
    Frame = 2,
}

/// <summary>The per-tick hooks of each component class, found once per class.</summary>
internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Known = new();

    public static ComponentHooks Of(Type type) => Known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.OnPhysics)) ? ComponentHooks.Physics : ComponentHooks.None)
        | (Overrides(t, nameof(Component.OnFrame)) ? ComponentHooks.Frame : ComponentHooks.None));

    private static bool Overrides(Type type, string hook)
    {
        var m = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(float)]);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

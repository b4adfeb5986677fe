using System.Reflection;
using Skyburst.Engine.Scene;

namespace Skyburst.Game.Tests.Core;

public sealed class ComponentHookTests
{
    private static readonly (string Method, Type Hook)[] Hooks = [("OnFrame", typeof(IFrameHook)), ("OnPhysics", typeof(IPhysicsHook))];

    /// <summary>
    /// A component ticks only through the hook it names: a method with a hook's name and shape on a component that does
    /// not implement the hook's interface would never be called, in any build, and the game would silently not move.
    /// </summary>
    [Fact]
    public void Every_component_method_shaped_as_a_hook_is_reached_through_its_hook()
    {
        Assembly[] assemblies = [typeof(Component).Assembly, typeof(Skyburst.Game.Player.PlaneController).Assembly, typeof(Skyburst.GameSession).Assembly];
        var components = assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Component))).ToList();
        Assert.True(components.Count > 20, "found only " + components.Count + " component classes");
        var unreached = new List<string>();
        var ticking = 0;
        foreach (var type in components)
        {
            foreach (var (name, hook) in Hooks)
            {
                var implements = hook.IsAssignableFrom(type);
                if (implements) ticking++;
                var reached = implements ? type.GetInterfaceMap(hook).TargetMethods : [];
                var shaped = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(m => m.Name == name && m.GetParameters() is [{ ParameterType: var p }] && p == typeof(float));
                unreached.AddRange(shaped.Where(m => !reached.Contains(m)).Select(m => type.Name + "." + name));
            }
        }
        Assert.Empty(unreached);
        // The planes, enemies, camera, spawner, sounds and the rest: a build that found none would not play.
        Assert.True(ticking >= 15, "only " + ticking + " hooks are implemented");
    }
}

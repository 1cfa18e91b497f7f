using System.Reflection;
using Engine;

namespace Kernel;

/// <summary>
/// Finds the console members of the live components: components in the engine's order; per component its
/// marked methods (buttons only), then its marked properties (sliders and selectors only). Fields never.
/// </summary>
public static class CommandDiscovery
{
    private const BindingFlags Scope = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static List<CommandInfoCache> FindAll(IEnumerable<Component> components)
    {
        var result = new List<CommandInfoCache>();
        foreach (var component in components)
        {
            var type = component.GetType();
            foreach (var method in InDeclarationOrder(type.GetMethods(Scope)))
            {
                var marker = method.GetCustomAttributes<ConsoleCommand>(true).FirstOrDefault();
                if (marker is null || marker.Type != ConsoleInputType.Button)
                {
                    continue;
                }
                var bound = FindParameterless(type, method.Name);
                if (bound is null)
                {
                    continue;
                }
                result.Add(new MethodInfoCache(bound) { Owner = component, Command = marker, Name = marker.Name });
            }
            foreach (var property in InDeclarationOrder(type.GetProperties(Scope)))
            {
                var marker = property.GetCustomAttributes<ConsoleCommand>(true).FirstOrDefault();
                if (marker is null || marker.Type == ConsoleInputType.Button)
                {
                    continue;
                }
                result.Add(new PropertyInfoCache(property) { Owner = component, Command = marker, Name = marker.Name });
            }
        }
        return result;
    }

    /// <summary>The parameterless method of that name on the type, else on its base types.</summary>
    private static MethodInfo? FindParameterless(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, Scope | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null)
            {
                return m;
            }
        }
        return null;
    }

    // Reflection does not promise declaration order; metadata tokens follow it within a type.
    private static IEnumerable<T> InDeclarationOrder<T>(T[] members)
        where T : MemberInfo =>
        members.OrderBy(m => Depth(m.DeclaringType)).ThenBy(m => m.MetadataToken);

    private static int Depth(Type? t)
    {
        var d = 0;
        for (; t is not null; t = t.BaseType)
        {
            d--;
        }
        return d;
    }
}

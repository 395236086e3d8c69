/*
 * Walks the exported types of the engine assembly by reflection and collects every place where a
 * physics library type shows in a base type, an interface or a visible member. FromLibrary judges
 * one type, looking inside generic arguments and element types. The offenders are gathered in a
 * list before the single assertion, so a failure names them together.
 */
using System.Reflection;
using CamberCity.Platform.Physics;

namespace CamberCity.Platform.Tests.Physics;

/// <summary>Game code talks to our physics wrapper only; the library behind it stays out of every public signature.</summary>
public class PublicSurfaceTests
{
    /// <summary>
    /// Matches by namespace prefix, which also covers nested namespaces. It calls itself to unwrap
    /// types, so a list of library structs or an array of them counts. Null, as the base type of an
    /// interface is, gives false.
    /// </summary>
    private static bool FromLibrary(Type? t) =>
        t is not null && ((t.Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) ?? false)
            || (t.IsGenericType && t.GetGenericArguments().Any(FromLibrary))
            || (t.HasElementType && FromLibrary(t.GetElementType())));

    [Fact]
    public void No_public_or_protected_member_of_the_engine_layer_names_a_physics_library_type()
    {
        var leaks = new List<string>();
        foreach (var t in typeof(PhysicsWorld).Assembly.GetExportedTypes())
        {
            if (FromLibrary(t.BaseType) || t.GetInterfaces().Any(FromLibrary)) leaks.Add(t.FullName!);
            // NonPublic is needed because protected members are returned under it; private and
            // internal ones are dropped below. DeclaredOnly keeps inherited members from being
            // reported again for each subclass.
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var m in t.GetMembers(all))
            {
                // Visible means reachable from another assembly: public, protected, or protected
                // internal. A property is judged by its getter; setters and event accessors arrive
                // here as methods of their own.
                bool visible = m switch
                {
                    MethodBase mb => mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly,
                    FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
                    PropertyInfo p => p.GetMethod is { } g && (g.IsPublic || g.IsFamily || g.IsFamilyOrAssembly),
                    _ => false,
                };
                if (!visible) continue;
                bool leak = m switch
                {
                    MethodInfo mi => FromLibrary(mi.ReturnType) || mi.GetParameters().Any(p => FromLibrary(p.ParameterType)),
                    ConstructorInfo ci => ci.GetParameters().Any(p => FromLibrary(p.ParameterType)),
                    FieldInfo f => FromLibrary(f.FieldType),
                    PropertyInfo p => FromLibrary(p.PropertyType),
                    _ => false,
                };
                if (leak) leaks.Add($"{t.FullName}.{m.Name}");
            }
        }
        Assert.Empty(leaks);
    }
}

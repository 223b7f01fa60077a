/*
 * Walks the exported types of the engine's assembly by reflection and collects the places where a
 * Jitter2 type shows in a base class or member signature. Leaks are gathered rather than asserted
 * one by one, so a failure lists them together.
 */
using System.Reflection;
using Umbrel.Engine.Physics;
using Xunit;

namespace Umbrel.Tests.Physics;

public class PublicApiTests
{
    [Fact]
    public void NoPhysicsLibraryTypeShowsInTheEnginesPublicApi()
    {
        const BindingFlags visible = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var leaks = new List<string>();
        foreach (var type in typeof(PhysicsWorld).Assembly.GetExportedTypes())
        {
            if (type.BaseType != null && FromLibrary(type.BaseType)) leaks.Add(type.Name + " : " + type.BaseType.Name);
            // NonPublic is added to reach protected members, which subclasses outside the assembly
            // can see; private and internal ones are dropped by the test below.
            foreach (var m in type.GetMembers(visible | BindingFlags.NonPublic))
            {
                // Only public accessors count for a property, but protected ones are not missed:
                // GetMembers also returns accessors as methods, which the first case covers.
                bool shown = m switch
                {
                    MethodBase mb => mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly,
                    FieldInfo fi => fi.IsPublic || fi.IsFamily || fi.IsFamilyOrAssembly,
                    PropertyInfo pi => (pi.GetMethod?.IsPublic ?? false) || (pi.SetMethod?.IsPublic ?? false),
                    _ => false,
                };
                if (!shown) continue;
                var used = m switch
                {
                    MethodInfo mi => mi.GetParameters().Select(p => p.ParameterType).Append(mi.ReturnType),
                    ConstructorInfo ci => ci.GetParameters().Select(p => p.ParameterType),
                    FieldInfo fi => new[] { fi.FieldType },
                    PropertyInfo pi => new[] { pi.PropertyType },
                    _ => Array.Empty<Type>(),
                };
                foreach (var t in used) if (FromLibrary(t)) leaks.Add($"{type.Name}.{m.Name}: {t.Name}");
            }
        }
        Assert.Empty(leaks);
    }

    /// <summary>
    /// Strips arrays, pointers and references first, then looks into generic arguments, so a list
    /// of arrays of a library type is found by recursion.
    /// </summary>
    private static bool FromLibrary(Type t)
    {
        while (t.HasElementType) t = t.GetElementType()!;
        if (t.IsGenericType && t.GetGenericArguments().Any(FromLibrary)) return true;
        return t.Assembly.GetName().Name == "Jitter2";
    }
}

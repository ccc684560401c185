/*
 * Guards the boundaries of the engine assembly by reflection instead of by running a scene. It
 * looks at referenced assembly names, at string constants and at the types in public signatures,
 * and also checks that default RuntimeOptions impose no canvas size. Failures list the offending
 * names or types, since the collections are asserted empty.
 */
using System.Reflection;

namespace Engine.Tests;

/// <summary>The engine layer runs headless: nothing in it may pull in the backend's libraries.</summary>
public class ArchitectureTests
{
    /// <summary>
    /// The test assembly is checked too, so that the tests themselves can run without the backend.
    /// </summary>
    public static TheoryData<Assembly> HeadlessAssemblies => new() { typeof(Runtime).Assembly, typeof(ArchitectureTests).Assembly };

    [Theory, MemberData(nameof(HeadlessAssemblies))]
    public void Headless_assemblies_reference_no_MonoGame(Assembly assembly)
    {
        // Lists the references recorded in the assembly itself, not those its dependencies bring
        // in.
        var offending = assembly.GetReferencedAssemblies()
            .Select(a => a.Name)
            .Where(n => n.Contains("MonoGame", StringComparison.OrdinalIgnoreCase) || n.StartsWith("FontStashSharp", StringComparison.OrdinalIgnoreCase) || n == "Engine.MonoGame")
            .ToArray();
        Assert.Empty(offending);
    }

    [Fact]
    public void Engine_defaults_carry_nothing_of_the_game()
    {
        // The game's name, folder variable and canvas come in through RuntimeOptions.
        var rt = new Runtime(new RuntimeOptions { DataPath = Path.GetTempPath(), Log = new Log { EchoToConsole = false } });
        rt.Screen.Resize(300, 200);
        // With no design size given, the canvas takes the window's size and the scale stays 1.
        Assert.Equal((300f, 200f), (rt.Screen.DesignWidth, rt.Screen.DesignHeight));
        Assert.Equal(1f, rt.Screen.DesignScale);
        var given = new Runtime(new RuntimeOptions { DataPath = Path.GetTempPath(), DesignWidth = 100f, DesignHeight = 400f, Log = new Log { EchoToConsole = false } });
        given.Screen.Resize(300, 200);
        // The smaller ratio wins so the whole canvas fits: 300 / 100 = 3 and 200 / 400 = 0.5.
        Assert.Equal(0.5f, given.Screen.DesignScale);
        // IsLiteral picks out const fields and must be tested first, because GetRawConstantValue
        // throws on a field that isn't one.
        var names = typeof(Runtime).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.GetRawConstantValue() is string s && s.Contains("Doll", StringComparison.OrdinalIgnoreCase))
            .Select(f => $"{f.DeclaringType.Name}.{f.Name}")
            .ToArray();
        Assert.Empty(names);
    }

    [Fact]
    public void Engine_public_surface_exposes_no_backend_types()
    {
        // DeclaredOnly keeps inherited members from being reported again on each subclass. Members
        // that match none of the cases below become null and are filtered out.
        var leaks = typeof(Runtime).Assembly.GetExportedTypes()
            .SelectMany(t => t.GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Select(m => m switch
            {
                PropertyInfo p => p.PropertyType,
                FieldInfo f => f.FieldType,
                MethodInfo mi => mi.ReturnType,
                _ => null,
            })
            .Where(t => t?.Namespace != null && t.Namespace.StartsWith("Microsoft.Xna", StringComparison.Ordinal))
            .ToArray();
        Assert.Empty(leaks);
    }
}

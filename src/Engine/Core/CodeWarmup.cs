using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles a type's methods before their first call. Code that first runs in the middle of a moment the player
/// watches (a shutter, a step's opening) otherwise waits for the JIT there: several milliseconds for a path of a
/// few dozen methods. Compiling runs none of the code, so it changes nothing the game can see; it can run on a
/// worker thread while the frames go on. Each type is compiled once a process.
/// </summary>
public static class CodeWarmup
{
    static readonly HashSet<Type> Prepared = new();
    static readonly object Gate = new();

    const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compiles the methods and constructors declared by each type and by the types nested in it (iterators,
    /// lambdas and their closures), skipping open generics, which have no code of their own until used. Gives the
    /// number of methods compiled now: types compiled before in this process are not counted again.
    /// </summary>
    public static int Prepare(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        int count = 0;
        foreach (var type in types)
            if (type != null) count += PrepareType(type);
        return count;
    }

    /// <summary><see cref="Prepare"/> on a worker thread.</summary>
    public static Task<int> PrepareInBackground(IReadOnlyList<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        return Task.Run(() => Prepare(types));
    }

    /// <summary>Whether <paramref name="type"/> has been compiled by <see cref="Prepare"/> in this process.</summary>
    public static bool IsPrepared(Type type)
    {
        lock (Gate) return Prepared.Contains(type);
    }

    static int PrepareType(Type type)
    {
        if (type.ContainsGenericParameters || type.IsInterface) return 0;
        lock (Gate)
            if (!Prepared.Add(type)) return 0;
        int count = 0;
        foreach (var method in type.GetMethods(ALL))
            if (TryPrepare(method)) count++;
        foreach (var ctor in type.GetConstructors(ALL))
            if (TryPrepare(ctor)) count++;
        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            count += PrepareType(nested);
        // A collection of structs has code of its own (a list of a class shares the code every such list uses).
        foreach (var field in type.GetFields(ALL))
            if (OwnGenericCode(field.FieldType)) count += PrepareType(field.FieldType);
        return count;
    }

    static bool OwnGenericCode(Type type)
        => type.IsConstructedGenericType && !type.ContainsGenericParameters && Array.Exists(type.GetGenericArguments(), a => a.IsValueType);

    static bool TryPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        var impl = method.MethodImplementationFlags;
        if ((impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            // A method never called yet may have no entry point, and then preparing it quietly does nothing (seen for
            // interface methods and iterators): asking for its pointer first gives it one.
            var handle = method.MethodHandle;
            handle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // A method the runtime cannot compile alone (e.g. one a missing assembly's type); its first call compiles it.
            return false;
        }
    }
}

using System.Reflection;
using System.Runtime.CompilerServices;

namespace CounterRush.Desktop.Hosting;

/// <summary>
/// Compiles the game's code on a background thread at start-up, so that the first frame of each
/// scene does not stop to compile the methods it runs for the first time (a scene's first visit
/// would otherwise spend tens of milliseconds of its frame compiling). Every method with a body in
/// the given assemblies' types is prepared, except generic ones (which are compiled for each set of
/// type arguments when used); methods already compiled cost next to nothing. The runtime still
/// recompiles the busy methods with full optimisation later, as it always does.
/// </summary>
internal static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Threads that compile at once: enough to be done before the first scene shows, few
    /// enough to leave the rest of start-up its share of the machine.</summary>
    public const int Threads = 4;

    /// <summary>Starts preparing the types of the assemblies (roughly in that order) that the filter
    /// keeps; the task's result is how many methods were prepared.</summary>
    public static Task<int> Start(IEnumerable<(Assembly Assembly, Func<Type, bool> Keep)> parts) =>
        Task.Factory.StartNew(() =>
        {
            // Each assembly's types, then the collections of plain values they hold in fields (a
            // dictionary keyed by a struct, a stack of rectangles): code made for those values alone,
            // which would otherwise be compiled on the first frame that uses it.
            var types = parts.SelectMany(p =>
            {
                var kept = TypesOf(p.Assembly).Where(p.Keep).ToArray();
                return kept.Concat(kept.SelectMany(FieldGenerics).Distinct());
            }).Distinct().ToArray();
            // The interface methods last: preparing them costs as much again, and the drawing code
            // the first frames need comes first in the first pass.
            var prepared = 0;
            foreach (var pass in new[] { Methods.Plain, Methods.Interface })
                Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(types, loadBalance: true),
                    new ParallelOptions { MaxDegreeOfParallelism = Threads },
                    type => Interlocked.Add(ref prepared, Prepare(type, pass)));
            return prepared;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The generic types over plain values that a type's fields are (a field's type and the
    /// types of its arguments, to any depth).</summary>
    internal static IEnumerable<Type> FieldGenerics(Type type)
    {
        if (type.ContainsGenericParameters) return [];
        FieldInfo[] fields;
        try
        {
            fields = type.GetFields(Declared);
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return [];
        }
        var found = new List<Type>();
        foreach (var field in fields) Collect(field.FieldType, found);
        return found;
    }

    private static void Collect(Type type, List<Type> found)
    {
        if (type.HasElementType)
        {
            Collect(type.GetElementType()!, found);
            return;
        }
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        var arguments = type.GetGenericArguments();
        if (arguments.Any(a => a.IsValueType) && !found.Contains(type)) found.Add(type);
        foreach (var argument in arguments) Collect(argument, found);
    }

    /// <summary>The types of an assembly that can be loaded.</summary>
    internal static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    /// <summary>Which methods of a type a pass prepares: those that can be called through an
    /// interface (instance methods that can be overridden, of a class), the others, or both.</summary>
    [Flags]
    internal enum Methods { Plain = 1, Interface = 2, All = Plain | Interface }

    /// <summary>Prepares the methods and constructors of one type that the pass takes; returns how many.</summary>
    internal static int Prepare(Type type, Methods which = Methods.All)
    {
        if (type.IsInterface || type.ContainsGenericParameters) return 0;
        var prepared = 0;
        MethodBase[] methods;
        try
        {
            methods = [.. type.GetMethods(Declared), .. type.GetConstructors(Declared)];
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return 0;
        }
        foreach (var method in methods)
        {
            if (!HasBody(method)) continue;
            var overridable = method is MethodInfo { IsVirtual: true, IsStatic: false } && !type.IsValueType;
            if ((which & (overridable ? Methods.Interface : Methods.Plain)) == 0) continue;
            try
            {
                if (overridable) PrepareVirtual((MethodInfo)method);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle);
                prepared++;
            }
            catch (Exception e) when (e is ArgumentException or TypeLoadException or FileNotFoundException or FileLoadException
                or BadImageFormatException or InvalidProgramException or NotSupportedException or MissingMethodException)
            {
                // Left to be compiled when first called, as usual.
            }
        }
        return prepared;
    }

    /// <summary>
    /// A method that implements an interface (a routine's MoveNext, a store's setter) is compiled again
    /// when first called through the interface, whatever <see cref="RuntimeHelpers.PrepareMethod(RuntimeMethodHandle)"/>
    /// did; preparing a delegate to it compiles the code those calls use. The delegate takes the
    /// instance as its first argument, so no object is needed.
    /// </summary>
    private static void PrepareVirtual(MethodInfo method)
    {
        var signature = method.GetParameters().Select(p => p.ParameterType).Prepend(method.DeclaringType!).Append(method.ReturnType).ToArray();
        RuntimeHelpers.PrepareDelegate(Delegate.CreateDelegate(System.Linq.Expressions.Expression.GetDelegateType(signature), method));
    }

    /// <summary>Whether a method has code of its own to compile (not abstract, generic, external or
    /// made by the runtime).</summary>
    internal static bool HasBody(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        var impl = method.MethodImplementationFlags;
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime | MethodImplAttributes.Native)) == 0;
    }
}

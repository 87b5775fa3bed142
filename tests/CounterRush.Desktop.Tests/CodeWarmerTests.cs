/*
 * Checks CodeWarmer by the number of methods it reports as prepared, by the runtime's own count of
 * compiled methods, and by the generic types it finds in fields. The small nested types are the
 * specimens: each holds one kind of member that must be prepared or passed over. They go to
 * Prepare one at a time, and the last test sends some of them through Start with a filter over
 * this assembly.
 */
using System.Runtime.InteropServices;
using CounterRush.Desktop.Hosting;

namespace CounterRush.Desktop.Tests;

/// <summary>The code compiled ahead at start-up: what has a body to compile, and that the odd kinds of
/// type are passed over rather than stopping the rest.</summary>
public sealed class CodeWarmerTests
{
    private abstract class WithAbstract
    {
        public abstract void Later();
        public void Now() { }
    }

    private sealed class Generic<T>
    {
        public T? Of() => default;
    }

    private sealed class WithGenericMethod
    {
        public T? Of<T>() => default;
        public void Plain() { }
    }

    private static class Native
    {
        [DllImport("libc", EntryPoint = "getpid")]
        public static extern int ProcessId();
        public static void Plain() { }
    }

    private interface IThing
    {
        void Do();
    }

    private delegate void Callback();

    private interface IStore
    {
        void Set(int value);
        int Get();
    }

    /// <summary>
    /// One method implements the interface implicitly and the other explicitly, so both forms are
    /// covered. The add and subtract cancel out, so a value survives the round trip only if both
    /// bodies run.
    /// </summary>
    private sealed class Store : IStore
    {
        private int _value;
        public void Set(int value) => _value = value + 1;
        int IStore.Get() => _value - 1;
    }

#pragma warning disable CS0169, CS0649 // read only by reflection
    /// <summary>
    /// Covers a tuple as a key, an array of a generic type, a generic inside another, and a
    /// nullable.
    /// </summary>
    private sealed class Holder
    {
        private Dictionary<(int, float), string>? _byPair;
        private List<string>? _names;
        private Stack<int>[]? _stacks;
        private List<Dictionary<string, long>>? _nested;
        private int? _maybe;
    }
#pragma warning restore CS0169, CS0649

    /// <summary>
    /// Constructors count too, including the implicit ones: WithAbstract gives its constructor and
    /// Now, Generic&lt;int&gt; its constructor and Of. Native is static and has no constructor, so
    /// only Plain counts. The open Generic&lt;&gt; gives 0 because it has no type argument to
    /// compile for.
    /// </summary>
    public static TheoryData<Type, int> Types => new()
    {
        // type, methods and constructors prepared
        { typeof(WithAbstract), 2 },
        { typeof(Generic<>), 0 },
        { typeof(Generic<int>), 2 },
        { typeof(WithGenericMethod), 2 },
        { typeof(Native), 1 },
        { typeof(IThing), 0 },
        { typeof(Callback), 0 },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void Only_methods_with_a_body_of_their_own_are_prepared(Type type, int prepared) =>
        Assert.Equal(prepared, CodeWarmer.Prepare(type));

    [Theory]
    [InlineData("plain", 1)]
    [InlineData("interface", 2)]
    [InlineData("all", 3)]
    public void The_warmers_passes_split_a_types_methods_between_them(string pass, int prepared)
    {
        // The store: its constructor, and two methods called through its interface.
        var which = pass switch { "plain" => CodeWarmer.Methods.Plain, "interface" => CodeWarmer.Methods.Interface, _ => CodeWarmer.Methods.All };
        Assert.Equal(prepared, CodeWarmer.Prepare(typeof(Store), which));
    }

    [Fact]
    public void Methods_called_through_an_interface_are_not_compiled_again()
    {
        CodeWarmer.Prepare(typeof(Store));
        IStore store = new Store();
        // The count is taken after the store is made, so its constructor is left out, and for this
        // thread alone, so that tests running on other threads cannot disturb it.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        store.Set(41);
        var read = store.Get();
        Assert.Equal(0, System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before);
        Assert.Equal(41, read);
    }

    [Fact]
    public void Collections_of_plain_values_held_in_fields_are_found_to_any_depth()
    {
        // Only generics with a value type among their arguments are expected. List<string> and the
        // outer List are absent, since the runtime shares one compiled body between reference type
        // arguments. The array gives its element type, Stack<int>.
        Type[] expected =
        [
            typeof(Dictionary<(int, float), string>), typeof((int, float)), typeof(Stack<int>),
            typeof(Dictionary<string, long>), typeof(int?),
        ];
        Assert.Equal(expected.OrderBy(t => t.FullName), CodeWarmer.FieldGenerics(typeof(Holder)).OrderBy(t => t.FullName));
    }

    [Fact]
    public async Task A_whole_run_prepares_what_the_filter_keeps()
    {
        Type[] kept = [typeof(WithAbstract), typeof(Native), typeof(IThing)];
        // WithAbstract adds 2, Native 1 and IThing 0, the same counts as in the table of types.
        Assert.Equal(3, await CodeWarmer.Start([(typeof(CodeWarmerTests).Assembly, kept.Contains)]));
    }
}

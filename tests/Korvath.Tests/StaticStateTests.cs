using System.Reflection;
using Korvath.Engine;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Korvath.Tests;

/// <summary>
/// Every mutable static of the shipped assemblies outside the engine (the game, the service stand-ins, the
/// playthrough bot, the desktop backend and the app) either is dropped by a <see cref="StaticResetAttribute"/> method when a host is disposed or is
/// marked <see cref="ProcessWideAttribute"/> with its reason. A static that is neither leaks one host's state into
/// the next: the next test's, or the app's after a full reset.
/// </summary>
/// <remarks>
/// Mutable here is: a static field that is not read-only or constant (auto-properties and field-like events
/// through their backing fields), and a read-only one holding a collection that can change (arrays, lists,
/// dictionaries, sets, queues, stacks): a constant table says so in its reason, as a scratch buffer or a cache
/// does. A field counts as reset when a [StaticReset] method, or a method of the same assembly it calls (however
/// deep), writes it (or takes its address, as Interlocked does) or, for a read-only collection, clears it
/// (an array through Array.Clear).
/// </remarks>
public sealed class StaticStateTests
{
    private static readonly Assembly[] Shipped =
    [
        typeof(KorvathAssembly).Assembly,
        typeof(Korvath.Services.Common.ServiceLog).Assembly,
        typeof(Korvath.Playthrough.PlaythroughBot).Assembly,
        typeof(Korvath.Engine.Desktop.DesktopHost).Assembly,
        typeof(Korvath.App.Program).Assembly,
    ];

    private static readonly string[] MutableCollections =
    [
        "System.Collections.Generic.List`1",
        "System.Collections.Generic.Dictionary`2",
        "System.Collections.Generic.HashSet`1",
        "System.Collections.Generic.Queue`1",
        "System.Collections.Generic.Stack`1",
        "System.Collections.Generic.LinkedList`1",
        "System.Collections.Generic.SortedDictionary`2",
        "System.Collections.Generic.SortedList`2",
        "System.Collections.Generic.SortedSet`1",
        "System.Collections.Generic.PriorityQueue`2",
        "System.Collections.Concurrent.ConcurrentDictionary`2",
        "System.Collections.Concurrent.ConcurrentQueue`1",
        "System.Collections.Concurrent.ConcurrentBag`1",
        "System.Collections.Concurrent.ConcurrentStack`1",
        "System.Collections.ObjectModel.Collection`1",
        "System.Collections.ObjectModel.ObservableCollection`1",
        "System.Collections.ArrayList",
        "System.Collections.Hashtable",
    ];

    public static TheoryData<string> Assemblies()
    {
        var data = new TheoryData<string>();
        foreach (var asm in Shipped)
            data.Add(asm.GetName().Name!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_mutable_static_is_reset_or_marked_process_wide(string assemblyName)
    {
        var statics = MutableStatics(Shipped.Single(a => a.GetName().Name == assemblyName), out int types);
        // An assembly may hold no mutable static at all (the app), but one whose types were not read proves nothing.
        Assert.True(types > 0, $"no types read from {assemblyName}");
        var unexplained = statics.Where(s => !s.Reset && s.Reason is null).Select(s => s.Name).Order().ToList();
        Assert.True(unexplained.Count == 0,
            $"Mutable statics of {assemblyName} neither reset by a [StaticReset] method nor marked [ProcessWide(reason)]:\n  "
            + string.Join("\n  ", unexplained));
    }

    /// <summary>The finder itself, on this class's own fixtures: what it must list and what it must credit.</summary>
    [Theory]
    [InlineData(nameof(Fixture.plainField), false, false)]
    [InlineData(nameof(Fixture.Property), false, false)]
    [InlineData(nameof(Fixture.Changed), false, false)]
    [InlineData(nameof(Fixture.Items), false, false)]
    [InlineData(nameof(Fixture.resetField), true, false)]
    [InlineData(nameof(Fixture.ResetDeep), true, false)]
    [InlineData(nameof(Fixture.ClearedItems), true, false)]
    [InlineData(nameof(Fixture.Table), false, false)]
    [InlineData(nameof(Fixture.ClearedBuffer), true, false)]
    [InlineData(nameof(Fixture.ConstantTable), false, true)]
    [InlineData(nameof(Fixture.cache), false, true)]
    public void The_finder_lists_mutable_statics_and_credits_resets_and_reasons(string member, bool reset, bool processWide)
    {
        var found = MutableStatics(typeof(StaticStateTests).Assembly, out _)
            .Where(s => s.Name.StartsWith(typeof(Fixture).FullName!.Replace('+', '/') + ".", StringComparison.Ordinal))
            .ToDictionary(s => s.Name[(s.Name.LastIndexOf('.') + 1)..]);
        var entry = found[member];
        Assert.Equal(reset, entry.Reset);
        Assert.Equal(processWide, entry.Reason is not null);
        // Constants and read-only values are not mutable statics.
        Assert.DoesNotContain(nameof(Fixture.Constant), found.Keys);
        Assert.DoesNotContain(nameof(Fixture.ReadOnlyValue), found.Keys);
    }

#pragma warning disable CA2211, IDE1006 // The fixture's statics are what the finder looks at.
    public static class Fixture
    {
        public const int Constant = 1;
        public static readonly int ReadOnlyValue = 2;

        public static int plainField;
        public static int Property { get; set; }
        public static event Action? Changed;
        public static readonly List<int> Items = [];
        public static readonly int[] Table = [1, 2, 3];

        public static int resetField;
        public static int ResetDeep { get; private set; }
        public static readonly List<int> ClearedItems = [];
        public static readonly object?[] ClearedBuffer = new object?[4];

        [ProcessWide("constant table: a fixture of the finder's own test")]
        public static readonly int[] ConstantTable = [4, 5, 6];

        [ProcessWide("a fixture of the finder's own test")]
        public static Dictionary<string, int>? cache;

        [StaticReset]
        private static void Reset()
        {
            resetField = 0;
            ClearedItems.Clear();
            Array.Clear(ClearedBuffer);
            Deeper();
        }

        private static void Deeper() => ResetDeep = 0;

        public static void Raise() => Changed?.Invoke();
    }
#pragma warning restore CA2211, IDE1006

    private sealed record StaticEntry(string Name, bool Reset, string? Reason);

    private static List<StaticEntry> MutableStatics(Assembly assembly, out int typeCount)
    {
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(Path.GetDirectoryName(assembly.Location)!);
        resolver.AddSearchDirectory(AppContext.BaseDirectory);
        using var module = ModuleDefinition.ReadModule(assembly.Location, new ReaderParameters { AssemblyResolver = resolver });
        var types = module.GetTypes().ToList();
        typeCount = types.Count;
        var (written, cleared) = TouchedByResets(types);

        var entries = new List<StaticEntry>();
        foreach (var type in types)
        {
            if (IsCompilerMade(type))
                continue;
            foreach (var field in type.Fields)
            {
                if (!field.IsStatic || field.IsLiteral)
                    continue;
                bool collection = field.IsInitOnly && (field.FieldType.IsArray || IsMutableCollection(field.FieldType));
                if (field.IsInitOnly && !collection)
                    continue;
                var (name, attributes) = Owner(type, field);
                if (name is null)
                    continue;
                bool reset = written.Contains(field) || (collection && cleared.Contains(field));
                var reason = attributes.Concat(field.CustomAttributes)
                    .Where(a => a.AttributeType.FullName == typeof(ProcessWideAttribute).FullName)
                    .Select(a => (string)a.ConstructorArguments[0].Value)
                    .FirstOrDefault();
                entries.Add(new StaticEntry($"{type.FullName}.{name}", reset, reason));
            }
        }
        return entries;
    }

    /// <summary>The member a field stands for (itself, an auto-property or a field-like event) and that member's attributes; null for compiler caches.</summary>
    private static (string? Name, IEnumerable<CustomAttribute> Attributes) Owner(TypeDefinition type, FieldDefinition field)
    {
        const string Backing = "k__BackingField";
        if (field.Name.StartsWith('<') && field.Name.EndsWith(Backing, StringComparison.Ordinal))
        {
            var name = field.Name[1..field.Name.IndexOf('>')];
            var property = type.Properties.FirstOrDefault(p => p.Name == name);
            return (name, property?.CustomAttributes ?? []);
        }
        if (field.Name.Contains('<'))
            return (null, []);
        var evt = type.Events.FirstOrDefault(e => e.Name == field.Name);
        return (field.Name, evt?.CustomAttributes ?? []);
    }

    private static bool IsCompilerMade(TypeDefinition type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.Name.Contains('<') || t.CustomAttributes.Any(a => a.AttributeType.FullName == "System.Runtime.CompilerServices.CompilerGeneratedAttribute"))
                return true;
        }
        return type.Namespace.StartsWith("System", StringComparison.Ordinal) || type.Namespace.StartsWith("Microsoft", StringComparison.Ordinal);
    }

    private static bool IsMutableCollection(TypeReference type)
    {
        var element = type is GenericInstanceType generic ? generic.ElementType : type;
        return MutableCollections.Contains(element.FullName);
    }

    /// <summary>The static fields written, and the collections cleared, by the [StaticReset] methods and everything of the module they call.</summary>
    private static (HashSet<FieldDefinition> Written, HashSet<FieldDefinition> Loaded) TouchedByResets(List<TypeDefinition> types)
    {
        var written = new HashSet<FieldDefinition>();
        var loaded = new HashSet<FieldDefinition>();
        var seen = new HashSet<MethodDefinition>();
        var work = new Stack<MethodDefinition>();
        foreach (var type in types)
        {
            foreach (var method in type.Methods)
            {
                if (method.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(StaticResetAttribute).FullName) && seen.Add(method))
                    work.Push(method);
            }
        }
        while (work.Count > 0)
        {
            var method = work.Pop();
            if (!method.HasBody)
                continue;
            foreach (var instruction in method.Body.Instructions)
            {
                switch (instruction.Operand)
                {
                    case FieldReference fieldRef when instruction.OpCode.Code is Code.Stsfld or Code.Ldsflda:
                        if (Resolve(fieldRef) is { } stored && stored.Module == method.Module)
                            written.Add(stored);
                        break;
                    case FieldReference fieldRef when instruction.OpCode.Code is Code.Ldsfld && IsClear(instruction.Next):
                        if (Resolve(fieldRef) is { } cleared && cleared.Module == method.Module)
                            loaded.Add(cleared);
                        break;
                    case MethodReference methodRef:
                        if (Resolve(methodRef) is { } callee && callee.Module == method.Module && seen.Add(callee))
                            work.Push(callee);
                        break;
                }
            }
        }
        return (written, loaded);
    }

    private static bool IsClear(Instruction? next) =>
        next is { Operand: MethodReference { Name: "Clear" } } && next.OpCode.Code is Code.Call or Code.Callvirt;

    private static FieldDefinition? Resolve(FieldReference field)
    {
        try
        {
            return field.Resolve();
        }
        catch (AssemblyResolutionException)
        {
            return null;
        }
    }

    private static MethodDefinition? Resolve(MethodReference method)
    {
        try
        {
            return method.Resolve();
        }
        catch (AssemblyResolutionException)
        {
            return null;
        }
    }
}

using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Mobrel.TestSupport.State;

/// <summary>
/// Finds every mutable static field of an assembly and checks that a reset puts each back to its start value: each
/// field is given a value unlike its start value, the reset runs, and every field that still holds the planted value
/// (or otherwise differs from its start) is reported. It works on a copy of the assembly of its own, so the statics
/// the tests around it use are never touched.
/// </summary>
public static class StaticsAudit
{
    /// <summary>The mutable static fields of <paramref name="assembly"/>: not readonly, not constant, not the compiler's own caches.</summary>
    /// <remarks>A generic class's statics exist once per type argument: they are taken for every use of the class as a base type in the assembly.</remarks>
    public static IReadOnlyList<FieldInfo> MutableStatics(Assembly assembly)
    {
        var types = assembly.GetTypes();
        var closed = types
            .SelectMany(BaseTypes)
            .Where(t => t.IsConstructedGenericType && t.Assembly == assembly && !t.ContainsGenericParameters)
            .Distinct();
        return types.Where(t => !t.IsGenericTypeDefinition).Concat(closed)
            .Where(t => !IsCompilerGenerated(t))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral)
            .ToList();
    }

    /// <summary>
    /// Each mutable static field of <paramref name="assembly"/> (but those of the <paramref name="exempt"/> types)
    /// that <paramref name="reset"/> does not put back to its start value, as "Type.field: why". The start values are
    /// read from a fresh copy of the assembly, loaded apart, before anything but its class constructors ran; so a start
    /// value written in a field's initializer and differently in the reset is caught too. The audit plants a value
    /// unlike the start in every field of that copy, runs the copy's reset and compares.
    /// </summary>
    /// <param name="reset">The static method, without parameters, that resets the assembly's state: when it lives in
    /// <paramref name="assembly"/>, the fresh copy's own is run.</param>
    public static IReadOnlyList<string> NotReset(Assembly assembly, MethodInfo reset, IReadOnlyCollection<Type> exempt)
    {
        var context = new FreshCopies(assembly, reset.DeclaringType!.Assembly);
        try
        {
            var fresh = context.LoadFromAssemblyName(assembly.GetName());
            var skip = exempt.Select(t => t.FullName).ToHashSet();
            var fields = MutableStatics(fresh).Where(f => !skip.Contains(f.DeclaringType!.IsConstructedGenericType ? f.DeclaringType.GetGenericTypeDefinition().FullName : f.DeclaringType.FullName)).ToList();
            var freshReset = context.LoadFromAssemblyName(reset.DeclaringType.Assembly.GetName())
                .GetType(reset.DeclaringType.FullName!, throwOnError: true)!
                .GetMethod(reset.Name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)!;
            return Audit(fields, () => freshReset.Invoke(null, null));
        }
        finally
        {
            context.Unload();
        }
    }

    /// <summary>
    /// Fresh copies of the audited assembly and of the one holding the reset, bound to each other; every other
    /// assembly is the test process's own. So neither the audit's planting nor its reset touches the statics the
    /// tests running beside it use.
    /// </summary>
    private sealed class FreshCopies(params Assembly[] assemblies) : AssemblyLoadContext("statics audit", isCollectible: true)
    {
        private readonly Dictionary<string, string> paths = assemblies.DistinctBy(a => a.FullName).ToDictionary(a => a.GetName().Name!, a => a.Location);

        protected override Assembly? Load(AssemblyName name) =>
            name.Name is { } n && paths.TryGetValue(n, out var path) ? LoadFromAssemblyPath(path) : null;
    }

    private static List<string> Audit(List<FieldInfo> fields, Action reset)
    {
        var problems = new List<string>();
        var start = fields.Select(f => f.GetValue(null)).ToList();
        var planted = new List<object?>();
        for (int i = 0; i < fields.Count; i++)
        {
            var value = Unlike(fields[i].FieldType, start[i]);
            if (value.Failed is { } why) problems.Add($"{Name(fields[i])}: {why}");
            fields[i].SetValue(null, value.Value);
            planted.Add(value.Value);
        }
        reset();
        for (int i = 0; i < fields.Count; i++)
        {
            var after = fields[i].GetValue(null);
            if (!SameStart(start[i], after, planted[i]))
                problems.Add($"{Name(fields[i])}: {Show(start[i])} at start, {Show(after)} after the reset");
        }
        return problems;
    }

    private static IEnumerable<Type> BaseTypes(Type t)
    {
        for (var b = t.BaseType; b is not null; b = b.BaseType) yield return b;
    }

    private static bool IsCompilerGenerated(Type t)
    {
        for (Type? d = t; d is not null; d = d.DeclaringType)
            if (d.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) return true;
        return false;
    }

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => $"\"{s}\"",
        ICollection c => $"{v.GetType().Name} of {c.Count}",
        _ => v.ToString() ?? v.GetType().Name,
    };

    private readonly record struct Planted(object? Value, string? Failed = null);

    /// <summary>A value of <paramref name="type"/> unlike <paramref name="start"/>.</summary>
    private static Planted Unlike(Type type, object? start)
    {
        if (type == typeof(bool)) return new((bool)start! ? false : true);
        if (type == typeof(string)) return new(start is null ? "planted" : start + "·planted");
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().Where(v => !v.Equals(start)).ToList();
            return values.Count > 0 ? new(values[0]) : new(start, "an enum with one value cannot be changed");
        }
        if (type.IsPrimitive || type == typeof(decimal))
            return new(Convert.ChangeType(Convert.ToDouble(start) + 1, type));
        if (type.IsValueType)
            return new(start, "a struct field: give the audit a way to change it");
        if (start is not null) return new(null);
        if (type.IsAbstract || type.IsInterface)
            return new(null, "an abstract or interface type: give the audit a way to fill it");
        return new(RuntimeHelpers.GetUninitializedObject(type));
    }

    private static bool SameStart(object? start, object? after, object? planted)
    {
        if (start is null || after is null) return start is null && after is null;
        if (start.GetType().IsValueType || start is string) return start.Equals(after);
        if (ReferenceEquals(after, planted)) return false;
        return start is not IEnumerable a || after is not IEnumerable b || a.Cast<object?>().SequenceEqual(b.Cast<object?>());
    }
}

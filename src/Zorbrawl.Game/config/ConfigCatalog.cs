using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Zorbrawl.Game.Config;

/// <summary>A configuration variable as declared in the game's code: its owner, its field, and the variable the field holds.</summary>
public readonly record struct DeclaredConfigVar(Type Owner, string Field, ConfigVar Variable)
{
    public string Key => Variable.currentId;
    public Type ValueType => Variable.ValueType;
    /// <summary>True when the variable reads the store (it has a key and is synchronised).</summary>
    public bool ReadsStore => Variable.synchronize && !string.IsNullOrEmpty(Variable.currentId);
}

/// <summary>
/// Finds every configuration variable the game declares, by constructing each declaring type and
/// reading its fields. The shipped store must hold a typed entry for each; the test of the store
/// and the config dev tool both rely on this list.
/// </summary>
[RequiresUnreferencedCode(ConfigCatalog.Needs)]
public static class ConfigCatalog
{
    /// <summary>What a trimmed build must keep for the catalogue to be whole.</summary>
    public const string Needs = "Reads every type, field and constructor of the assembly: a trimmed build must keep the game assembly whole (TrimmerRootAssembly)";

    private const BindingFlags AllFields = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <param name="problems">Declaring types that could not be constructed, so their variables could not be read.</param>
    public static List<DeclaredConfigVar> Declared(Assembly assembly, List<string>? problems = null)
    {
        var found = new List<DeclaredConfigVar>();
        foreach (var type in SafeTypes(assembly))
        {
            if (!type.IsClass || type.ContainsGenericParameters || typeof(ConfigVar).IsAssignableFrom(type)) continue;
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;

            foreach (var f in type.GetFields(AllFields))
                if (f.IsStatic && MayHoldVariables(f.FieldType)) Collect(type, f.Name, f.GetValue(null), found, 0);
            if (type.IsAbstract) continue; // instance fields are read on each concrete subclass

            // Instance fields of this type and of its game base types.
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t.Assembly == assembly; t = t.BaseType)
                fields.AddRange(t.GetFields(AllFields).Where(f => !f.IsStatic && MayHoldVariables(f.FieldType)));
            if (fields.Count == 0) continue;

            object obj;
            try { obj = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
            {
                problems?.Add($"{type.FullName}: cannot be constructed without arguments to read its variables ({(e.InnerException ?? e).Message})");
                continue;
            }
            foreach (var f in fields) Collect(type, f.Name, f.GetValue(obj), found, 0);
        }
        return found;
    }

    private static bool MayHoldVariables(Type t) =>
        typeof(ConfigVar).IsAssignableFrom(t)
        || (t.IsArray && MayHoldVariables(t.GetElementType()!))
        || (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t) && t.GetGenericArguments().Any(MayHoldVariables));

    private static void Collect(Type owner, string field, object? value, List<DeclaredConfigVar> found, int depth)
    {
        switch (value)
        {
            case null: return;
            case ConfigVar v: found.Add(new DeclaredConfigVar(owner, field, v)); return;
            case IEnumerable items when depth < 3:
                int i = 0;
                foreach (var item in items) Collect(owner, $"{field}[{i++}]", item, found, depth + 1);
                return;
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}

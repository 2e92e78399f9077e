using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine;
using Engine.Hosting;
using PondHop.Core;

namespace Game.Tests.core;

/// <summary>
/// <see cref="ProcessState.Reset"/> against the game assembly's own statics: every static field of every type
/// (nested and compiler-generated ones, backing fields of static auto-properties, and the statics of each
/// generic base the game closes, such as <c>Singleton&lt;uiManager&gt;</c>) is given a value a test could leave
/// behind, the reset runs, and each must then equal what a copy of the assembly loaded fresh has.
/// </summary>
/// <remarks>
/// Left out, with why:
/// <list type="bullet">
/// <item>const fields: they are not stored.</item>
/// <item>readonly fields that hold no collection that can grow (values, strings, locks, delegates, settings
/// objects, the one HTTP client, the constant tables in arrays): a readonly field cannot be pointed elsewhere, and
/// what it holds is no registry. Readonly dictionaries and lists (the registries, the pools, the event bus) are
/// filled and compared by content.</item>
/// <item>the compiler's caches of static lambdas and method groups (types named <c>&lt;&gt;c</c>, <c>&lt;&gt;O</c>,
/// <c>&lt;PrivateImplementationDetails&gt;</c>): filled once with a delegate that does the same whenever it is
/// filled.</item>
/// <item>fields marked <see cref="KeptAcrossResetAttribute"/>, which gives its reason.</item>
/// </list>
/// </remarks>
public sealed class ProcessStateTests
{
    [Fact]
    public void Reset_PutsEveryStaticBackAsAFreshProcessHasIt()
    {
        var game = typeof(ProcessState).Assembly;
        Dictionary<string, string> fresh;
        using (new HeadlessHost())
            fresh = ReadFresh(game);
        var fields = StaticFields(game).ToList();
        Assert.Equal(fresh.Keys.Order(), fields.Select(f => f.Name).Order());

        List<string> notDirtied;
        try
        {
            using (new HeadlessHost())
                notDirtied = fields.Where(f => !Dirty(f.Field, fresh[f.Name])).Select(f => f.Name).ToList();
            Debug.logEnabled = false;
            ProcessState.Reset();

            var notBack = fields
                .Select(f => (f.Name, now: Describe(f.Field.GetValue(null))))
                .Where(f => f.now != fresh[f.Name])
                .Select(f => $"{f.Name}: {f.now}, a fresh process has {fresh[f.Name]}")
                .ToList();
            Assert.True(notBack.Count == 0, "Not back after the reset:\n" + string.Join("\n", notBack));
            Assert.True(Debug.logEnabled);
        }
        finally
        {
            ProcessState.Reset();
        }
        // A static this test cannot give another value is one the reset is not checked for: teach Dirty its type.
        Assert.True(notDirtied.Count == 0, "Could not be given another value:\n" + string.Join("\n", notDirtied));
    }

    private static Dictionary<string, string> ReadFresh(Assembly game)
    {
        var context = new AssemblyLoadContext("fresh game", isCollectible: true);
        try
        {
            var copy = context.LoadFromAssemblyPath(game.Location);
            Assert.NotSame(game, copy);
            return StaticFields(copy).ToDictionary(f => f.Name, f => Describe(f.Field.GetValue(null)));
        }
        finally
        {
            context.Unload();
        }
    }

    private static IEnumerable<(string Name, FieldInfo Field)> StaticFields(Assembly game)
    {
        var types = game.GetTypes().Where(t => !t.ContainsGenericParameters).ToList();
        // The statics of a generic base live once per closing type argument.
        var closed = types
            .SelectMany(t => Bases(t).Where(b => b.IsConstructedGenericType && b.Assembly == game))
            .Distinct();
        foreach (var type in types.Concat(closed).Where(t => !IsCompilerCache(t)))
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral || IsKept(field) || (field.IsInitOnly && !CanGrow(field.GetValue(null))))
                    continue;
                yield return (Name(type) + "." + field.Name, field);
            }
        }
    }

    private static IEnumerable<Type> Bases(Type type)
    {
        for (var b = type.BaseType; b != null; b = b.BaseType)
            yield return b;
    }

    private static bool IsCompilerCache(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.Name.StartsWith('<'))
                return true;
        }
        return false;
    }

    private static bool IsKept(FieldInfo field)
    {
        if (IsMarkedKept(field))
            return true;
        // A static auto-property's backing field carries the property's attributes.
        const string suffix = ">k__BackingField";
        if (!field.Name.StartsWith('<') || !field.Name.EndsWith(suffix, StringComparison.Ordinal))
            return false;
        var property = field.DeclaringType!.GetProperty(field.Name[1..^suffix.Length],
            BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return property != null && IsMarkedKept(property);
    }

    // By name: the fresh copy of the assembly has its own attribute type.
    private static bool IsMarkedKept(MemberInfo member) =>
        member.CustomAttributes.Any(a => a.AttributeType.FullName == typeof(KeptAcrossResetAttribute).FullName);

    private static bool CanGrow(object? value) => value is IDictionary { IsReadOnly: false } or IList { IsFixedSize: false };

    private static string Name(Type type) =>
        type.IsConstructedGenericType
            ? type.GetGenericTypeDefinition().FullName!.Split('`')[0] + "<" + string.Join(",", type.GetGenericArguments().Select(Name)) + ">"
            : type.FullName!;

    /// <summary>What a field holds, in words that compare equal across two loads of the assembly.</summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        IDictionary entries => "[" + string.Join(", ", Entries(entries).Select(e => DescribeItem(e))) + "]",
        IEnumerable items and not string => "[" + string.Join(", ", items.Cast<object?>().Select(DescribeItem)) + "]",
        Delegate => "a delegate",
        _ => DescribeItem(value),
    };

    private static IEnumerable<DictionaryEntry> Entries(IDictionary dictionary)
    {
        var entry = dictionary.GetEnumerator();
        while (entry.MoveNext())
            yield return entry.Entry;
    }

    private static string DescribeItem(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        DictionaryEntry e => DescribeItem(e.Key) + ": " + DescribeItem(e.Value),
        _ when value.GetType().IsValueType => value.GetType().Name + " " + value,
        _ => "a " + Name(value.GetType()),
    };

    /// <summary>Gives <paramref name="field"/> a value other than a fresh process's; false when it cannot.</summary>
    private static bool Dirty(FieldInfo field, string fresh)
    {
        var value = field.GetValue(null);
        if (value is IDictionary dictionary && !dictionary.IsReadOnly)
        {
            var (key, item) = field.FieldType.IsGenericType ? Pair(dictionary.GetType()) : ("x", null);
            dictionary[key!] = item;
        }
        else if (value is IList { IsFixedSize: false } list)
        {
            list.Add(Item(ElementType(list.GetType())));
        }
        else if (!field.IsInitOnly)
        {
            var other = Other(field.FieldType, value);
            if (other == null)
                return false;
            field.SetValue(null, other);
        }
        return Describe(field.GetValue(null)) != fresh;
    }

    private static (object? Key, object? Value) Pair(Type dictionaryType)
    {
        var arguments = dictionaryType.GetInterfaces().Concat([dictionaryType])
            .First(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)).GetGenericArguments();
        return (Item(arguments[0]), Item(arguments[1]));
    }

    /// <summary>Something to put into a collection of <paramref name="type"/>: a default where nothing else can be made.</summary>
    private static object? Item(Type type) => Other(type, null) ?? (type.IsValueType ? Activator.CreateInstance(type) : null);

    private static Type ElementType(Type listType) =>
        listType.GetInterfaces().Concat([listType])
            .FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>))?.GetGenericArguments()[0]
        ?? typeof(object);

    /// <summary>A value of <paramref name="type"/> that is not <paramref name="current"/>, or null when none can be made.</summary>
    private static object? Other(Type type, object? current)
    {
        if (type == typeof(string))
            return "left by a test";
        if (type == typeof(bool))
            return !(bool)(current ?? false);
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type).Cast<object>().ToList();
            return values.FirstOrDefault(v => !v.Equals(current)) ?? Enum.ToObject(type, 12345);
        }
        if (type.IsPrimitive)
            return Convert.ChangeType(Convert.ToDouble(current ?? 0, System.Globalization.CultureInfo.InvariantCulture) + 12345, type, System.Globalization.CultureInfo.InvariantCulture);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsInterface)
        {
            var element = type.IsGenericType ? type.GetGenericArguments()[0] : typeof(object);
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            if (type.IsInstanceOfType(list))
            {
                list.Add(Item(element));
                return list;
            }
            return DispatchProxy.Create(type, typeof(Stub));
        }
        if (type.IsValueType)
            return null;
        if (type.IsAbstract)
        {
            if (type.GetMethod("Create", BindingFlags.Static | BindingFlags.Public, Type.EmptyTypes) is { } create)
                return create.Invoke(null, null);
            type = typeof(ProcessState).Assembly.GetTypes().Concat(type.Assembly.GetTypes())
                .FirstOrDefault(t => !t.IsAbstract && !t.ContainsGenericParameters && type.IsAssignableFrom(t)) ?? type;
            if (type.IsAbstract)
                return null;
        }
        // Components and other objects are made without running their constructors: only their identity counts.
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    public class Stub : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }
}

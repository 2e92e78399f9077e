using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Scene;

/// <summary>
/// Copies the serialized fields of components for Instantiate: public instance fields and fields marked
/// <see cref="SerializeFieldAttribute"/>, neither readonly, const nor [NonSerialized]. References to engine
/// objects in the copied hierarchy are re-pointed at their copies; lists and arrays become new collections;
/// [Serializable] classes of our own (not framework types) are deep-copied; everything else is shared.
/// The field plan of each type is reflected once and cached.
/// </summary>
internal static class ObjectCopier
{
    private const int MaxDepth = 10;

    private static readonly ConcurrentDictionary<Type, FieldPlan[]> s_plans = new();
    private static readonly ConcurrentDictionary<Type, CopyRule> s_rules = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_structFields = new();

    private enum CopyKind
    {
        Value,
        EngineObject,
        Array,
        List,
        SerializableClass,
        SerializableStruct,
        Share,
    }

    public static void CopySerializedFields(Component original, Component copy, Dictionary<Object, Object> map)
    {
        if (original is Transform source && copy is Transform target)
            target.CopyLocalFrom(source);
        CopyFields(original, copy, GetPlan(original.GetType()), map, 0);
    }

    private static void CopyFields(object original, object copy, FieldPlan[] plan, Dictionary<Object, Object> map,
        int depth)
    {
        foreach (var f in plan)
        {
            var value = f.Field.GetValue(original);
            f.Field.SetValue(copy, CopyValue(value, f.Rule, map, depth));
        }
    }

    private static object? CopyValue(object? value, CopyRule rule, Dictionary<Object, Object> map, int depth)
    {
        if (value is null)
            return null;
        switch (rule.Kind)
        {
            case CopyKind.Value:
            case CopyKind.Share:
                return value;
            case CopyKind.EngineObject:
                return map.TryGetValue((Object)value, out var mapped) ? mapped : value;
            case CopyKind.Array:
                {
                    var source = (Array)value;
                    var result = Array.CreateInstance(source.GetType().GetElementType()!, source.Length);
                    for (var i = 0; i < source.Length; i++)
                        result.SetValue(CopyValue(source.GetValue(i), rule.Element!, map, depth), i);
                    return result;
                }
            case CopyKind.List:
                {
                    var source = (IList)value;
                    var result = (IList)Activator.CreateInstance(value.GetType(), source.Count)!;
                    for (var i = 0; i < source.Count; i++)
                        result.Add(CopyValue(source[i], rule.Element!, map, depth));
                    return result;
                }
            case CopyKind.SerializableClass:
                {
                    if (depth >= MaxDepth)
                        return value;
                    var type = value.GetType();
                    var result = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                        Type.EmptyTypes) is not null
                        ? Activator.CreateInstance(type, nonPublic: true)!
                        : RuntimeHelpers.GetUninitializedObject(type);
                    CopyFields(value, result, GetPlan(type), map, depth + 1);
                    return result;
                }
            case CopyKind.SerializableStruct:
                {
                    var type = value.GetType();
                    var result = RuntimeHelpers.GetUninitializedObject(type);
                    var plan = GetPlan(type);
                    foreach (var field in GetStructFields(type))
                        field.SetValue(result, field.GetValue(value));
                    CopyFields(value, result, plan, map, depth + 1);
                    return result;
                }
            default:
                return value;
        }
    }

    private static FieldPlan[] GetPlan(Type type) => s_plans.GetOrAdd(type, BuildPlan);

    private static FieldInfo[] GetStructFields(Type type) => s_structFields.GetOrAdd(type,
        static t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic));

    private static FieldPlan[] BuildPlan(Type type)
    {
        var plan = new List<FieldPlan>();
        for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                          BindingFlags.DeclaredOnly))
            {
                if (!IsSerialized(f))
                    continue;
                plan.Add(new FieldPlan(f, GetRule(f.FieldType)));
            }
        }
        return plan.ToArray();
    }

    private static bool IsSerialized(FieldInfo f) =>
        (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) &&
        !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false);

    private static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(ValueType) || t == typeof(Object) || t == typeof(Component) ||
        t == typeof(Behaviour) || t == typeof(MonoBehaviour) || t == typeof(Transform);

    private static CopyRule GetRule(Type type) => s_rules.GetOrAdd(type, BuildRule);

    private static CopyRule BuildRule(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
            return CopyRule.Value;
        if (typeof(Object).IsAssignableFrom(type))
            return CopyRule.EngineObject;
        if (type.IsArray && type.GetArrayRank() == 1)
            return new CopyRule(CopyKind.Array, GetRule(type.GetElementType()!));
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new CopyRule(CopyKind.List, GetRule(type.GetGenericArguments()[0]));
        if (type.IsValueType)
            return IsOwnSerializable(type) && GetPlan(type).Any(p => p.Rule.Kind != CopyKind.Value)
                ? CopyRule.SerializableStruct
                : CopyRule.Value;
        if (IsOwnSerializable(type) && !typeof(Delegate).IsAssignableFrom(type))
            return CopyRule.SerializableClass;
        return CopyRule.Share;
    }

    /// <summary>[Serializable] types of our own; framework collections are marked too but are shared.</summary>
    private static bool IsOwnSerializable(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), false) && !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false);

    private sealed record CopyRule(CopyKind Kind, CopyRule? Element = null)
    {
        public static readonly CopyRule Value = new(CopyKind.Value);
        public static readonly CopyRule EngineObject = new(CopyKind.EngineObject);
        public static readonly CopyRule Share = new(CopyKind.Share);
        public static readonly CopyRule SerializableClass = new(CopyKind.SerializableClass);
        public static readonly CopyRule SerializableStruct = new(CopyKind.SerializableStruct);
    }

    private readonly record struct FieldPlan(FieldInfo Field, CopyRule Rule);
}

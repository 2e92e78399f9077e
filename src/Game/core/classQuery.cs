using System.Diagnostics.CodeAnalysis;
using PondHop.Core;

namespace CoreFramework;

/// <summary>
/// Base of a class family whose members are made by short class name (configuration records, server calls,
/// currencies). Only classes whose direct base is <typeparamref name="T"/> belong to the family.
/// </summary>
public class classQuery<T> where T : class
{
    [KeptAcrossReset("a cache of reflection look-ups: the same classes whenever they are gathered again")]
    private static List<Type>? _allDriverTypes;

    /// <summary>Empty unless the family sets it (currencies put their own full class name here).</summary>
    public string typeName = "";

    /// <summary>The classes directly derived from <typeparamref name="T"/>, gathered on first use and kept.</summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The system's API: classQuery<T>.derivedTypes, one list per family.")]
    public static List<Type> derivedTypes => _allDriverTypes ??= _gFunction.getDerivedClassesType<T>();

    /// <summary>
    /// A new instance of the first derived class whose short name is exactly <paramref name="tName"/>; null when
    /// no class bears that name or it cannot be made with a parameterless constructor.
    /// </summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "The system's API: classQuery<T>.createFromTypeName(tName).")]
    public static T? createFromTypeName(string? tName)
    {
        if (string.IsNullOrEmpty(tName))
            return null;
        foreach (var type in derivedTypes)
        {
            if (string.Equals(type.Name, tName, StringComparison.Ordinal))
                return _gFunction.createInstance(type) as T;
        }
        return null;
    }
}

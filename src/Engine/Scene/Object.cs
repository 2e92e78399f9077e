using System.Diagnostics.CodeAnalysis;
using Engine.Hosting;

namespace Engine.Scene;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// </summary>
/// <remarks>
/// A destroyed object compares equal to null through <c>==</c>, <c>!=</c> and the bool conversion, like the
/// original engine; <c>is null</c>, <c>?.</c> and <c>??</c> see the plain reference and do not. Use
/// <see cref="IsDestroyed"/> for an explicit check.
/// </remarks>
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Mirrors the engine API the game is written against: Object is the base of everything the engine owns.")]
[SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "Mirrors the engine API the game is written against: Object is the base of everything the engine owns.")]
public abstract partial class Object
{
    private static int s_nextInstanceId;
    private int _instanceId;
    private string _name = "";

    protected Object()
    {
        _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object was destroyed (at the end of the frame after Destroy, or at once).</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>Set while a Destroy is queued for the end of the frame.</summary>
    internal bool DestroyQueued { get; set; }

    public int GetInstanceID() => _instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => _instanceId;

    public static bool operator ==(Object? a, Object? b)
    {
        var aNull = a is null || a.IsDestroyed;
        var bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
            return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => o is not null && !o.IsDestroyed;

    /// <summary>Destroys an object that lives in no scene (an asset): it only becomes destroyed.</summary>
    internal virtual void DestroyNow() => IsDestroyed = true;

    /// <summary>
    /// Copies an object that is neither a scene object nor a component (an asset such as a material).
    /// The default is a shallow copy with a new instance id; assets with owned state override it.
    /// </summary>
    protected virtual Object CloneAsset()
    {
        var copy = (Object)MemberwiseClone();
        copy._instanceId = Interlocked.Increment(ref s_nextInstanceId);
        copy.IsDestroyed = false;
        copy.DestroyQueued = false;
        return copy;
    }

    internal static GameHost RequireHost() =>
        GameHost.Current ?? throw new InvalidOperationException(
            "No GameHost is running: create a HeadlessHost (tests) or a window host before using scene objects.");
}

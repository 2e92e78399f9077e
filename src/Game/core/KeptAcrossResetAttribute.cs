namespace PondHop.Core;

/// <summary>
/// Marks a static that <see cref="ProcessState.Reset"/> leaves as it is, with the reason: a cache of what is made
/// the same way every time (meshes, materials, clips, reflection look-ups), or a count that only the work it
/// counts can bring back down.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class KeptAcrossResetAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}

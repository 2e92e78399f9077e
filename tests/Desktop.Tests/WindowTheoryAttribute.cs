namespace Desktop.Tests;

/// <summary>A theory that needs a real window; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WindowFactAttribute.Unavailable;

    public bool NeedsXdotool
    {
        get;
        set
        {
            field = value;
            if (value)
                Skip ??= WindowFactAttribute.XdotoolMissing;
        }
    }
}

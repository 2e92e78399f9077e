namespace PondHop.Scenes;

/// <summary>The looks of the pad templates; every one has the same unit box body.</summary>
public enum PadStyle
{
    Box = 0,
    Round = 1,
    Lily = 2,
    Crate = 3,
}

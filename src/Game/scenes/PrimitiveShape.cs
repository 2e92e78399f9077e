namespace PondHop.Scenes;

/// <summary>The unit primitive a drawn part of a template is made of.</summary>
public enum PrimitiveShape
{
    Box = 0,
    Cylinder = 1,
    Sphere = 2,
    Capsule = 3,
}

namespace PondHop.Scenes.Art;

/// <summary>The unit primitives the models are composed of (see <see cref="ArtKit.Mesh"/> for their sizes).</summary>
public enum ArtShape
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Cone = 4,

    /// <summary>A cylinder with eight flat sides: the faceted low-poly look.</summary>
    Octagon = 5,

    /// <summary>The upper half of a sphere, flat side down at y = 0.</summary>
    Dome = 6,
}

using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// What a camera can see, for skipping renderers wholly outside it. Tests world boxes in camera space: a box is
/// out when all eight corners lie beyond the same side of the view (conservative: a box near a corner of the view
/// may be kept though it is out).
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly float _near;
    private readonly float _far;
    private readonly float _halfWidth; // at unit distance, or the half size when orthographic
    private readonly float _halfHeight;
    private readonly bool _orthographic;

    public ViewFrustum(Camera camera)
    {
        _worldToCamera = camera.worldToCameraMatrix;
        _near = camera.nearClipPlane;
        _far = camera.farClipPlane;
        _orthographic = camera.orthographic;
        if (_orthographic)
        {
            _halfHeight = camera.orthographicSize;
            _halfWidth = _halfHeight * camera.aspect;
        }
        else
        {
            _halfHeight = MathF.Tan(camera.fieldOfView * (MathF.PI / 360f));
            _halfWidth = _halfHeight * camera.aspect;
        }
    }

    public bool Intersects(Bounds bounds) => Intersects(bounds, Matrix4x4.Identity);

    /// <summary>
    /// Whether a box of a renderer's own space, placed by <paramref name="localToWorld"/>, may be in view. Tested as
    /// the turned box itself: the world box around a turned one reaches far past its corners (a tile of water
    /// turned by 45° has a world box twice its area), and the view would keep much that lies outside it.
    /// </summary>
    public bool Intersects(Bounds local, Matrix4x4 localToWorld)
    {
        var min = local.min;
        var max = local.max;
        var toCamera = localToWorld * _worldToCamera;
        // One bit per side of the view each corner is beyond; a side all corners share rules the box out.
        var allOut = 0x3F;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector3.Transform(corner, toCamera);
            var w = _orthographic ? 1f : c.Z;
            var outside = 0;
            if (c.Z < _near) outside |= 1;
            if (c.Z > _far) outside |= 2;
            if (c.X < -_halfWidth * w) outside |= 4;
            if (c.X > _halfWidth * w) outside |= 8;
            if (c.Y < -_halfHeight * w) outside |= 16;
            if (c.Y > _halfHeight * w) outside |= 32;
            allOut &= outside;
            if (allOut == 0)
                return true;
        }
        return false;
    }
}

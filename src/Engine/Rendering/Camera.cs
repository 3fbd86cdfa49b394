using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A view of the world: perspective (vertical <see cref="FieldOfView"/>) or orthographic (half height
/// <see cref="OrthographicSize"/>), between the near and far planes, drawn into the part
/// <see cref="Rect"/> of the screen. Camera space is left-handed like the world: the camera looks down
/// its +Z with +Y up. Screen points are pixels from the lower-left corner of the screen; viewport
/// points are 0 to 1 across the camera's rect; in both, z is the distance along the camera's forward.
/// Nothing is drawn: a camera is the data a drawer (or a test) needs.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag that makes a camera a candidate for <see cref="Main"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    [SerializeField]
    private bool _orthographic;

    [SerializeField]
    private float _orthographicSize = 5f;

    [SerializeField]
    private float _fieldOfView = 60f;

    [SerializeField]
    private float _nearClipPlane = 0.3f;

    [SerializeField]
    private float _farClipPlane = 1000f;

    [SerializeField]
    private float _depth;

    [SerializeField]
    private int _cullingMask = -1;

    [SerializeField]
    private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;

    [SerializeField]
    private Color _backgroundColor = new(0.19f, 0.3f, 0.47f, 0f);

    [SerializeField]
    private Rect _rect = new(0f, 0f, 1f, 1f);

    // 0: follow the pixel rect.
    private float _aspectOverride;

    private List<ImageEffect>? _imageEffects;

    /// <summary>Makes a camera; it joins the running engine's cameras at once, so <see cref="Main"/> finds it even before it wakes.</summary>
    public Camera()
    {
        if (Runtime.HasCurrent)
        {
            Runtime.Current.Rendering.AddCamera(this);
        }
    }

    /// <summary>The first enabled, active camera tagged "MainCamera", in creation order; none when there is none.</summary>
    public static Camera? Main => Runtime.Current.Rendering.MainCamera;

    /// <summary>Every enabled, active camera in creation order. The list is reused: read it before the next call.</summary>
    public static IReadOnlyList<Camera> AllCameras => Runtime.Current.Rendering.AllCameras;

    /// <summary>Number of enabled, active cameras.</summary>
    public static int AllCamerasCount => Runtime.Current.Rendering.AllCameras.Count;

    // PERF: what the frustum of the last pass was worked out from; a camera that stands still keeps it.
    private FrustumInputs _frustumFrom;
    private bool _hasFrustum;

    // The frustum of the last visibility pass, kept per camera so the pass allocates nothing.
    internal Plane[] FrustumPlanes { get; } = new Plane[6];

    /// <summary>Orthographic (true) or perspective.</summary>
    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Vertical field of view in degrees, when perspective (kept within 0.00001 to 179).</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.00001f, 179f);
    }

    /// <summary>Distance from the camera to the near clip plane.</summary>
    public float NearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = value;
    }

    /// <summary>Distance from the camera to the far clip plane.</summary>
    public float FarClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = value;
    }

    /// <summary>Draw order among cameras: lower depths draw first, higher ones on top.</summary>
    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>The layers it sees, one bit per layer (every layer by default).</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>What it clears before drawing.</summary>
    public CameraClearFlags ClearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    /// <summary>The colour it clears to with <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>Its part of the screen, 0 to 1 from the lower left (kept inside the screen).</summary>
    public Rect Rect
    {
        get => _rect;
        set
        {
            float xMin = Math.Clamp(value.XMin, 0f, 1f);
            float yMin = Math.Clamp(value.YMin, 0f, 1f);
            float xMax = Math.Clamp(value.XMax, xMin, 1f);
            float yMax = Math.Clamp(value.YMax, yMin, 1f);
            _rect = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        }
    }

    /// <summary>Its part of the screen in pixels from the lower left; follows the screen's size.</summary>
    public Rect PixelRect
    {
        get
        {
            DisplayState display = Runtime.Current.Display;
            return new Rect(_rect.X * display.Width, _rect.Y * display.Height, _rect.Width * display.Width, _rect.Height * display.Height);
        }

        set
        {
            DisplayState display = Runtime.Current.Display;
            Rect = new Rect(value.X / display.Width, value.Y / display.Height, value.Width / display.Width, value.Height / display.Height);
        }
    }

    /// <summary>Width of its part of the screen in whole pixels.</summary>
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    /// <summary>Height of its part of the screen in whole pixels.</summary>
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Width over height: of <see cref="PixelRect"/> unless set (see <see cref="ResetAspect"/>).</summary>
    public float Aspect
    {
        get
        {
            if (_aspectOverride > 0f)
            {
                return _aspectOverride;
            }

            Rect pixels = PixelRect;
            return pixels.Height > 0f ? pixels.Width / pixels.Height : 1f;
        }

        set => _aspectOverride = value > 0f ? value : 0f;
    }

    /// <summary>From world space to camera space (+Z forward, no scale).</summary>
    public Matrix4x4 WorldToCameraMatrix => CameraToWorldMatrix.Inverse;

    /// <summary>From camera space to world space: the camera's position and rotation.</summary>
    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.TRS(Transform.Position, Transform.Rotation, Vector3.One);

    /// <summary>From camera space to clip space (x, y and z/w from -1 to 1 inside the view; see <see cref="Matrix4x4.Perspective"/>).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float aspect = Aspect;
            if (_orthographic)
            {
                float halfWidth = _orthographicSize * aspect;
                return Matrix4x4.Ortho(-halfWidth, halfWidth, -_orthographicSize, _orthographicSize, _nearClipPlane, _farClipPlane);
            }

            return Matrix4x4.Perspective(_fieldOfView, aspect, _nearClipPlane, _farClipPlane);
        }
    }

    /// <summary>The image effects on its object, in component order (enabled or not). The list is reused: read it before the next call.</summary>
    public IReadOnlyList<ImageEffect> ImageEffects
    {
        get
        {
            _imageEffects ??= new List<ImageEffect>(2);
            GameObject.GetComponents(_imageEffects);
            return _imageEffects;
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every enabled, active camera in creation order.</summary>
    public static void GetAllCameras(List<Camera> results) => Runtime.Current.Rendering.GetAllCameras(results);

    /// <summary>Goes back to the aspect of <see cref="PixelRect"/>.</summary>
    public void ResetAspect() => _aspectOverride = 0f;

    /// <summary>The first image effect of type <typeparamref name="T"/> on its object; none when there is none.</summary>
    public T? GetImageEffect<T>()
        where T : ImageEffect
        => GameObject.GetComponent<T>();

    /// <summary>A world point in viewport coordinates (0 to 1 across the rect; z the distance along forward). Points behind a perspective camera come out mirrored.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        Vector3 c = Quaternion.Inverse(Transform.Rotation) * (position - Transform.Position);
        float aspect = Aspect;
        float x;
        float y;
        if (_orthographic)
        {
            x = c.X / (_orthographicSize * aspect);
            y = c.Y / _orthographicSize;
        }
        else
        {
            float tan = HalfFovTangent();
            x = c.X / (c.Z * tan * aspect);
            y = c.Y / (c.Z * tan);
        }

        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, c.Z);
    }

    /// <summary>A world point in screen pixels from the lower left (z the distance along forward).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    /// <summary>The world point at a viewport point, <paramref name="position"/>.z units along forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float x = (2f * position.X) - 1f;
        float y = (2f * position.Y) - 1f;
        float aspect = Aspect;
        Vector3 c;
        if (_orthographic)
        {
            c = new Vector3(x * _orthographicSize * aspect, y * _orthographicSize, position.Z);
        }
        else
        {
            float tan = HalfFovTangent();
            c = new Vector3(x * position.Z * tan * aspect, y * position.Z * tan, position.Z);
        }

        return Transform.Position + (Transform.Rotation * c);
    }

    /// <summary>The world point at a screen point (pixels from the lower left), <paramref name="position"/>.z units along forward.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>A screen point (pixels) in viewport coordinates; z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        Rect pixels = PixelRect;
        return new Vector3(
            pixels.Width != 0f ? (position.X - pixels.X) / pixels.Width : 0f,
            pixels.Height != 0f ? (position.Y - pixels.Y) / pixels.Height : 0f,
            position.Z);
    }

    /// <summary>A viewport point in screen pixels; z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        Rect pixels = PixelRect;
        return new Vector3(pixels.X + (position.X * pixels.Width), pixels.Y + (position.Y * pixels.Height), position.Z);
    }

    /// <summary>The ray from the near plane through a viewport point: away from the eye when perspective, along forward when orthographic.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        Vector3 origin = ViewportToWorldPoint(new Vector3(position.X, position.Y, _nearClipPlane));
        Vector3 direction = _orthographic ? Transform.Forward : origin - Transform.Position;
        return new Ray(origin, direction);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the lower left).</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>
    /// Fills the first six entries of <paramref name="planes"/> with the view's planes, normals inwards:
    /// left, right, bottom, top, near, far.
    /// </summary>
    public void CalculateFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6)
        {
            throw new ArgumentException("Six planes are needed.", nameof(planes));
        }

        // Rows of the world-to-clip matrix give the planes where clip x, y and z meet w.
        Matrix4x4 m = ProjectionMatrix * WorldToCameraMatrix;
        Vector4 x = m.GetRow(0);
        Vector4 y = m.GetRow(1);
        Vector4 z = m.GetRow(2);
        Vector4 w = m.GetRow(3);
        planes[0] = ToPlane(w + x);
        planes[1] = ToPlane(w - x);
        planes[2] = ToPlane(w + y);
        planes[3] = ToPlane(w - y);
        planes[4] = ToPlane(w + z);
        planes[5] = ToPlane(w - z);
    }

    // Brings FrustumPlanes to the camera as it is now, working them out again only when an input changed.
    internal void RefreshFrustumPlanes()
    {
        Transform transform = Transform;
        var now = new FrustumInputs
        {
            Position = transform.Position,
            Rotation = transform.Rotation,
            Aspect = Aspect,
            Orthographic = _orthographic ? 1 : 0,
            OrthographicSize = _orthographicSize,
            FieldOfView = _fieldOfView,
            Near = _nearClipPlane,
            Far = _farClipPlane,
        };

        if (_hasFrustum && now.SameBits(in _frustumFrom))
        {
            return;
        }

        CalculateFrustumPlanes(FrustumPlanes);
        _frustumFrom = now;
        _hasFrustum = true;
    }

    /// <summary>True when this camera is enabled and active, its culling mask holds the renderer's layer and its view holds some of the renderer's bounds (computed now).</summary>
    public bool Sees(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!IsActiveAndEnabled || !renderer.IsActiveAndEnabled || (_cullingMask & (1 << renderer.GameObject.Layer)) == 0)
        {
            return false;
        }

        Span<Plane> planes = stackalloc Plane[6];
        CalculateFrustumPlanes(planes);
        return RenderSystem.TestPlanesAabb(planes, renderer.Bounds);
    }

    // Everything the frustum is worked out from, compared bit for bit.
    private struct FrustumInputs
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float Aspect;
        public int Orthographic;
        public float OrthographicSize;
        public float FieldOfView;
        public float Near;
        public float Far;

        public readonly bool SameBits(in FrustumInputs other)
            => Mathf.SameBits(Position, other.Position) && Mathf.SameBits(Rotation, other.Rotation)
                && Mathf.SameBits(Aspect, other.Aspect) && Orthographic == other.Orthographic
                && Mathf.SameBits(OrthographicSize, other.OrthographicSize) && Mathf.SameBits(FieldOfView, other.FieldOfView)
                && Mathf.SameBits(Near, other.Near) && Mathf.SameBits(Far, other.Far);
    }

    private float HalfFovTangent() => MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);

    private static Plane ToPlane(Vector4 v)
    {
        var normal = new Vector3(v.X, v.Y, v.Z);
        float length = normal.Magnitude;
        return length > 0f ? new Plane { Normal = normal / length, Distance = v.W / length } : new Plane { Normal = Vector3.Zero, Distance = v.W };
    }
}

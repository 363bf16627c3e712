namespace Zorbrawl.Engine;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>
/// An orthographic camera. It looks along its transform's forward axis (+Z); its Z rotation turns the view
/// about that axis. <see cref="orthographicSize"/> is half the view height in world units and the aspect comes
/// from the device, so a wider window shows more of the world sideways.
/// <para>Screen coordinates: <see cref="WorldToScreenPoint"/> and <see cref="ScreenToWorldPoint"/> use the usual
/// game convention, pixels from the bottom-left corner with y up. <see cref="WorldToPixelPoint"/> and
/// <see cref="PixelToWorldPoint"/> use the device's pixels, origin top-left with y down (mouse and vertex space).
/// The z of a screen point is the camera-space depth: distance in front of the camera.</para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";
    private RenderSystem? system;
    internal long Serial;
    internal readonly DrawList Draws = new();

    public bool enabled { get; set; } = true;
    public float orthographicSize { get; set; } = 5f;
    public bool orthographic => true;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float depth { get; set; }
    /// <summary>Bit mask of object layers this camera draws.</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>
    /// On the main camera: the narrowest and widest window shapes (width ÷ height) the screen is laid out for,
    /// 0 for any. A window outside them letterboxes the view, with bands of <see cref="letterboxColor"/>.
    /// </summary>
    public float minAspect { get => minAspectValue; set { minAspectValue = value; system?.UpdateView(); } }
    public float maxAspect { get => maxAspectValue; set { maxAspectValue = value; system?.UpdateView(); } }
    /// <summary>The top (or left) band's colour; null takes <see cref="backgroundColor"/>.</summary>
    public Color? letterboxColor { get => letterboxColorValue; set { letterboxColorValue = value; system?.UpdateView(); } }
    /// <summary>The bottom (or right) band's colour; null takes <see cref="letterboxColor"/>.</summary>
    public Color? letterboxFarColor { get => letterboxFarColorValue; set { letterboxFarColorValue = value; system?.UpdateView(); } }
    // Set while a scene is built: what the scene lays out next already sees its view's shape.
    private float minAspectValue, maxAspectValue;
    private Color? letterboxColorValue, letterboxFarColorValue;

    public bool isActiveAndEnabled => enabled && !IsDestroyed && gameObject.activeInHierarchy;

    internal override void OnAttached()
    {
        system = gameObject.Engine.Render;
        system.AddCamera(this);
    }

    internal override void OnDetached() => system?.RemoveCamera(this);

    private IGraphicsDevice Device => (system ?? gameObject.Engine.Render).Device;
    public int pixelHeight => Device.Height;
    /// <summary>Width over height of the device; 1 while the window has no area (minimised).</summary>
    public float aspect
    {
        get
        {
            var d = Device;
            return d.Width > 0 && d.Height > 0 ? (float)d.Width / d.Height : 1f;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main => GameEngine.TryCurrent?.Render.MainCamera;

    /// <summary>World to camera space: x right, y up, z the depth in front of the camera. Scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space to device pixels (top-left, y down) for a device of the given size; z passes through.</summary>
    internal Matrix4x4 CameraToPixelMatrix(int width, int height)
    {
        float halfH = MathF.Max(orthographicSize, 1e-6f);
        float a = width > 0 && height > 0 ? (float)width / height : 1f;
        float halfW = halfH * a;
        return new Matrix4x4(
            width / (2f * halfW), 0, 0, 0,
            0, -height / (2f * halfH), 0, 0,
            0, 0, 1, 0,
            width * 0.5f, height * 0.5f, 0, 1);
    }

    /// <summary>World to device pixels (top-left, y down), depth in z.</summary>
    public Matrix4x4 worldToPixelMatrix
    {
        get
        {
            var d = Device;
            return worldToCameraMatrix * CameraToPixelMatrix(d.Width, d.Height);
        }
    }

    /// <summary>Depth of a world point in front of this camera (larger is farther).</summary>
    public float WorldToCameraDepth(Vector3 world) => Vector3.Transform(world, worldToCameraMatrix).Z;

    /// <summary>World point to device pixels, origin top-left, y down; z is the camera-space depth.</summary>
    public Vector3 WorldToPixelPoint(Vector3 world) => Vector3.Transform(world, worldToPixelMatrix);

    /// <summary>Device pixel (top-left, y down) to world; <paramref name="pixel"/>.Z is the depth in front of the camera.</summary>
    public Vector3 PixelToWorldPoint(Vector3 pixel)
        => Matrix4x4.Invert(worldToPixelMatrix, out var inv) ? Vector3.Transform(pixel, inv) : transform.position;

    /// <summary>World point to screen pixels from the bottom-left corner, y up; z is the camera-space depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToPixelPoint(world);
        return new Vector3(p.X, pixelHeight - p.Y, p.Z);
    }

    /// <summary>Screen pixel from the bottom-left corner, y up, to world; <paramref name="screen"/>.Z is the depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => PixelToWorldPoint(new Vector3(screen.X, pixelHeight - screen.Y, screen.Z));

    /// <summary>World point to the view's fraction: (0, 0) bottom-left, (1, 1) top-right; z is the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        float halfH = MathF.Max(orthographicSize, 1e-6f), halfW = halfH * aspect;
        return new Vector3(c.X / (2f * halfW) + 0.5f, c.Y / (2f * halfH) + 0.5f, c.Z);
    }
}

using System.Numerics;

namespace Tarvo.Engine;

/// <summary>A perspective view looking along the object's forward (+Z), +X to the right, +Y up.</summary>
public sealed class Camera : Behaviour, ISlotted
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Among untagged cameras the highest depth is the main one.</summary>
    public float depth;

    /// <summary>A parallel view with no perspective: things keep their size at any distance.</summary>
    public bool orthographic;

    /// <summary>Half the view's height in world units when <see cref="orthographic"/>.</summary>
    public float orthographicSize = 5f;

    /// <summary>Clears the screen when there is no sky.</summary>
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    int ISlotted.Slot { get; set; } = -1;

    public override void OnEnable() => RenderWorld.cameras.Add(this);

    public override void OnDisable() => RenderWorld.cameras.Remove(this);

    /// <summary>The enabled camera on an active object tagged "MainCamera", else the enabled camera of highest depth.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderWorld.cameras.Items;
            Camera? tagged = null, deepest = null;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.gameObject.tag == "MainCamera" && (tagged is null || c.depth > tagged.depth)) tagged = c;
                if (deepest is null || c.depth > deepest.depth) deepest = c;
            }
            return tagged ?? deepest;
        }
    }

    public static int allCamerasCount => RenderWorld.cameras.Items.Count;

    public static Camera[] allCameras => RenderWorld.cameras.Items.ToArray();

    public float aspect => Screen.height > 0 ? Screen.width / (float)Screen.height : 16f / 9f;

    /// <summary>Screen pixels (origin top-left) and, in z, the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rot = transform.rotation;
        var d = world - transform.position;
        var x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        var y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        var z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        float ndcX, ndcY;
        if (orthographic)
        {
            var size = MathF.Max(1e-6f, orthographicSize);
            ndcX = x / (size * aspect);
            ndcY = y / size;
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            var zz = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
            ndcX = x / (zz * tan * aspect);
            ndcY = y / (zz * tan);
        }
        return new Vector3((ndcX + 1f) * 0.5f * Screen.width, (1f - ndcY) * 0.5f * Screen.height, z);
    }

    /// <summary>The ray from the near plane through a screen pixel (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var w = Math.Max(1, Screen.width);
        var h = Math.Max(1, Screen.height);
        var ndcX = screen.X / w * 2f - 1f;
        var ndcY = 1f - screen.Y / h * 2f;
        if (orthographic)
        {
            var r = transform.rotation;
            var offset = Vector3.Transform(new Vector3(ndcX * orthographicSize * aspect, ndcY * orthographicSize, nearClipPlane), r);
            return new Ray(transform.position + offset, transform.forward);
        }
        var tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, transform.rotation));
        var forward = transform.forward;
        var origin = transform.position + dir * (nearClipPlane / MathF.Max(1e-6f, Vector3.Dot(dir, forward)));
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));
}

using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;

namespace Game.menus;

/// <summary>
/// Turns the showroom model group slowly about its vertical axis, and lets the player turn it by dragging it with
/// the first touch (the mouse). Releasing a drag on the left half of the screen turns it on in the positive
/// direction, on the right half in the negative one.
/// </summary>
public sealed class ObjectScroller : Component
{
    public GameObject? Object;
    public bool autoRotateVehicles = true;
    public bool rotateVehicleByDrag = true;
    public float rotateSpeed = 5f;
    public bool raycastTarget;
    public bool _autoRotate = true;
    public float rotateDir = 1f;

    protected override void Update()
    {
        if (Object == null) return;
        if (autoRotateVehicles) Turn(rotateSpeed * Time.deltaTime * rotateDir);
        if (!rotateVehicleByDrag) return;

        var input = InputState.Of(Host);
        if (input.touchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.phase == TouchPhase.Began) Press(touch.position);
        else if (touch.phase == TouchPhase.Ended) Release(touch.position);
        else if (raycastTarget && touch.phase == TouchPhase.Moved) Turn(-touch.deltaPosition.X);
    }

    private void Turn(float degrees) => Object!.transform.localRotation *= Transform.Euler(0, degrees, 0);

    private void Press(Vector2 pointer)
    {
        // A press on a control of the overlay is meant for the control, not for the model behind it.
        if (Host.GetService<UiSystem>()?.Raycast(pointer) != null) return;
        var hit = Pick(pointer);
        if (hit == Hit.Nothing) return;
        if (hit == Hit.Model)
        {
            autoRotateVehicles = false;
            raycastTarget = true;
        }
        else
        {
            raycastTarget = false;
            if (_autoRotate) autoRotateVehicles = true;
        }
    }

    private void Release(Vector2 pointer)
    {
        if (!raycastTarget) return;
        rotateDir = pointer.X / Math.Max(1, Host.Screen.width) < 0.5f ? 1f : -1f;
        if (_autoRotate) autoRotateVehicles = true;
        raycastTarget = false;
    }

    private enum Hit { Nothing, Model, Other }

    /// <summary>
    /// What the ray from the main camera through the pointer meets, by the boxes of the drawn meshes: the model group
    /// first, since it stands in front of everything in the showroom; boxes around the camera itself (ground) do not count.
    /// </summary>
    private Hit Pick(Vector2 pointer)
    {
        var cam = Camera.main;
        if (cam == null) return Hit.Nothing;
        var (origin, dir) = cam.ScreenPointToRay(pointer, Host.Screen.width, Host.Screen.height);
        foreach (var r in Object!.GetComponentsInChildren<MeshRenderer>())
            if (r.visible && r.mesh != null && RayBox(origin, dir, r.worldBounds) != null) return Hit.Model;
        foreach (var r in RenderWorld.Of(Host).renderers)
            if (r.visible && r.mesh != null && !Inside(origin, r.worldBounds) && RayBox(origin, dir, r.worldBounds) != null) return Hit.Other;
        return Hit.Nothing;
    }

    private static bool Inside(Vector3 p, Bounds b) =>
        p.X >= b.min.X && p.Y >= b.min.Y && p.Z >= b.min.Z && p.X <= b.max.X && p.Y <= b.max.Y && p.Z <= b.max.Z;

    private static float? RayBox(Vector3 o, Vector3 d, Bounds b)
    {
        if (b.IsEmpty) return null;
        float tMin = 0, tMax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float min = axis == 0 ? b.min.X : axis == 1 ? b.min.Y : b.min.Z;
            float max = axis == 0 ? b.max.X : axis == 1 ? b.max.Y : b.max.Z;
            if (MathF.Abs(dir) < 1e-8f)
            {
                if (origin < min || origin > max) return null;
                continue;
            }
            float t1 = (min - origin) / dir, t2 = (max - origin) / dir;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }
}

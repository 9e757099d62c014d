using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;

namespace Platform.Vehicles;

public enum VehicleCameraView { Chase, Cab, Top }

/// <summary>
/// Follows a vehicle (by default the active player vehicle) from behind, from the cab or from above, smoothly.
/// Dragging with the right mouse button or the right stick orbits the chase view; it drifts back when let go.
/// Tasks widen the view with <see cref="extraDistance"/>. Needs a <see cref="Camera"/> on its object (adds one).
/// </summary>
public sealed class VehicleCamera : Component
{
    public VehicleController? target;
    public VehicleCameraView view = VehicleCameraView.Chase;
    public float distance = 13f;
    public float height = 4.8f;
    /// <summary>Added to the chase distance (and a share of it to the height) by tasks that need a wider view.</summary>
    public float extraDistance;
    /// <summary>Seconds the camera takes to catch up with the vehicle.</summary>
    public float smoothTime = 0.25f;
    public bool orbitByDrag = true;

    private Vector3 _velocity;
    private float _orbitYaw, _orbitPitch;
    private float _extraNow;
    private bool _placed;

    public float orbitYaw => _orbitYaw;

    public void NextView()
    {
        view = (VehicleCameraView)(((int)view + 1) % 3);
        _placed = false;
    }

    /// <summary>Turns the chase view around the vehicle by degrees (yaw right, pitch up).</summary>
    public void Orbit(float yawDegrees, float pitchDegrees)
    {
        _orbitYaw = Mathf.DeltaAngle(0, _orbitYaw + yawDegrees);
        _orbitPitch = Math.Clamp(_orbitPitch + pitchDegrees, -15f, 50f);
    }

    /// <summary>Jumps to the current view's pose at once (after a teleport or a scene start).</summary>
    public void SnapToTarget() => _placed = false;

    protected override void Awake()
    {
        if (GetComponent<Camera>() == null) gameObject.AddComponent<Camera>(c => { c.fieldOfView = 58f; c.farClipPlane = 900f; });
    }

    protected override void LateUpdate()
    {
        var vehicle = target ?? VehicleSceneManager.For(Host).activePlayerVehicle;
        if (vehicle == null || vehicle.IsDestroyed) return;
        float dt = Time.unscaledDeltaTime;
        ReadOrbitInput(dt);
        _extraNow = Mathf.MoveTowards(_extraNow, extraDistance, 8f * dt);

        var vt = vehicle.transform;
        var (position, lookAt) = Pose(vt);
        if (!_placed || view != VehicleCameraView.Chase)
        {
            transform.position = position;
            _velocity = Vector3.Zero;
            _placed = true;
        }
        else transform.position = Mathf.SmoothDamp(transform.position, position, ref _velocity, smoothTime, MathF.Max(dt, 1e-4f));
        var up = view == VehicleCameraView.Top ? Flat(vt.forward) : Vector3.UnitY;
        transform.rotation = Transform.LookRotation(lookAt - transform.position, up);
    }

    private (Vector3 position, Vector3 lookAt) Pose(Transform vt)
    {
        var forward = Flat(vt.forward);
        var specs = vt.gameObject.GetComponent<VehicleController>()?.specs;
        float cabHeight = specs?.CabHeight ?? 3f;
        switch (view)
        {
            case VehicleCameraView.Cab:
                var eye = vt.TransformPoint(new Vector3(-0.45f, cabHeight - 1.2f, (specs?.WheelBase ?? 4f) * 0.5f + 0.6f));
                return (eye, eye + vt.forward * 20f - vt.up * 1.5f);
            case VehicleCameraView.Top:
                return (vt.position + new Vector3(0, 32f + _extraNow * 1.5f, 0) - forward * 2f, vt.position + forward * 2f);
            default:
                var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _orbitYaw * Mathf.Deg2Rad);
                var back = Vector3.Transform(-forward, rot);
                // A trailer behind the truck pushes the view back and up so the whole rig stays in sight.
                float rig = vt.gameObject.GetComponentInChildren<TrailerController>()?.specs.Length ?? 0f;
                float d = distance + _extraNow + rig * 0.75f;
                float h = height + (_extraNow + rig * 0.75f) * 0.35f + MathF.Sin(_orbitPitch * Mathf.Deg2Rad) * d;
                var focus = vt.position + new Vector3(0, cabHeight * 0.6f, 0);
                return (focus + back * d * MathF.Cos(_orbitPitch * Mathf.Deg2Rad) + new Vector3(0, h - cabHeight * 0.6f, 0), focus + forward * 3f);
        }
    }

    private void ReadOrbitInput(float dt)
    {
        var input = Host.GetService<InputState>();
        bool dragging = false;
        if (orbitByDrag && input != null)
        {
            if (input.GetMouseButton(1)) { Orbit(input.mouseDelta.X * 0.3f, input.mouseDelta.Y * 0.2f); dragging = true; }
            float sx = input.GetAxis(0, GamepadAxis.RightX), sy = input.GetAxis(0, GamepadAxis.RightY);
            if (MathF.Abs(sx) + MathF.Abs(sy) > 0.15f) { Orbit(sx * 120f * dt, -sy * 60f * dt); dragging = true; }
        }
        if (!dragging)
        {
            _orbitYaw = Mathf.MoveTowards(_orbitYaw, 0, MathF.Max(20f, MathF.Abs(_orbitYaw) * 1.5f) * dt);
            _orbitPitch = Mathf.MoveTowards(_orbitPitch, 0, 30f * dt);
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}

using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;

namespace Platform.Vehicles;

public enum VehicleCameraView { Chase, Cab, Top }

/// <summary>
/// Follows a vehicle (by default the active player vehicle) from behind, from the cab or from above, smoothly.
/// The chase view keeps out of the ground and scenery, looks past a trailer to the cab, and swings round behind
/// the trailer while backing it. Dragging with the right mouse button or the right stick orbits the chase view;
/// it drifts back when let go.
/// Tasks widen the view with <see cref="extraDistance"/>. Needs a <see cref="Camera"/> on its object (adds one).
/// </summary>
public sealed class VehicleCamera : Component
{
    public VehicleController? target;
    /// <summary>The view shown: the settings' camera view, which <see cref="NextView"/> changes.</summary>
    public VehicleCameraView view
    {
        get => VehicleSettings.For(Host).cameraView;
        set { VehicleSettings.For(Host).cameraView = value; _placed = false; }
    }
    public float distance = 11f;
    public float height = 4.5f;
    /// <summary>Added to the chase distance (and a share of it to the height) by tasks that need a wider view.</summary>
    public float extraDistance;
    /// <summary>Seconds the camera takes to catch up with the vehicle.</summary>
    public float smoothTime = 0.25f;
    public bool orbitByDrag = true;

    /// <summary>What the chase view keeps clear of: the ground and scenery it must not sink into.</summary>
    public int obstacleMask = LayerMask.DefaultRaycastLayers;

    private Vector3 _velocity;
    private float _reverseBlend;
    private float _orbitYaw, _orbitPitch;
    private float _extraNow;
    private bool _placed;

    public float orbitYaw => _orbitYaw;

    public void NextView() => view = (VehicleCameraView)(((int)view + 1) % 3);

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
        var vehicle = vt.gameObject.GetComponent<VehicleController>();
        var specs = vehicle?.specs;
        float cabHeight = specs?.CabHeight ?? 3f;
        switch (view)
        {
            case VehicleCameraView.Cab:
                // The driver's eye just ahead of the windscreen: the cab's own panels stay behind the camera.
                float ride = VehicleBuilder.RideHeight(specs?.WheelRadius ?? 0.5f, specs?.SuspensionTravel ?? 0.3f);
                var eye = vt.TransformPoint(new Vector3(-0.45f, cabHeight - ride - 0.75f, (specs?.WheelBase ?? 4f) * 0.5f + 1.6f));
                return (eye, eye + vt.forward * 20f - vt.up * 1.2f);
            case VehicleCameraView.Top:
                return (vt.position + new Vector3(0, 32f + _extraNow * 1.5f, 0) - Flat(vt.forward) * 2f, vt.position + Flat(vt.forward) * 2f);
            default:
                return ChasePose(vt, vehicle, cabHeight);
        }
    }

    /// <summary>
    /// Behind and above the rig, high enough to see past a trailer to the cab; when backing a trailer the view swings
    /// round behind the trailer so its path is in sight. Pulled in where terrain or scenery stands between.
    /// </summary>
    private (Vector3 position, Vector3 lookAt) ChasePose(Transform vt, VehicleController? vehicle, float cabHeight)
    {
        var trailer = vt.gameObject.GetComponentInChildren<TrailerController>();
        float rig = trailer != null && trailer.gameObject.activeInHierarchy ? trailer.specs.Length : 0f;
        var forward = Flat(vt.forward);
        bool backing = vehicle != null && vehicle.isReversing && vehicle.forwardSpeed < -0.5f && rig > 0;
        _reverseBlend = Mathf.MoveTowards(_reverseBlend, backing ? 1f : 0f, Time.unscaledDeltaTime * 0.7f);
        float swing = _reverseBlend * _reverseBlend * (3f - 2f * _reverseBlend);
        var focus = vt.position + new Vector3(0, cabHeight * 0.6f, 0);
        // Backing a trailer, the view turns to follow the trailer and rises over the ground it is backing onto.
        if (trailer != null && swing > 0)
        {
            forward = Flat(Vector3.Lerp(forward, Flat(trailer.transform.forward), swing));
            focus = Vector3.Lerp(focus, trailer.transform.position + new Vector3(0, 1f, 0), swing);
        }
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _orbitYaw * Mathf.Deg2Rad);
        var back = Vector3.Transform(-forward, rot);
        float d = distance + _extraNow + rig * 0.55f + swing * 10f;
        float h = height + _extraNow * 0.35f + rig * 0.3f + swing * 6f + MathF.Sin(_orbitPitch * Mathf.Deg2Rad) * d;
        var wanted = focus + back * d * MathF.Cos(_orbitPitch * Mathf.Deg2Rad) + new Vector3(0, h - cabHeight * 0.6f, 0);
        return (KeepClear(focus, wanted, vehicle?.body), focus + forward * 3f * (1f - swing));
    }

    /// <summary>Moves the camera in front of anything solid between the focus and where it wants to be, and above the ground.</summary>
    private Vector3 KeepClear(Vector3 focus, Vector3 wanted, Rigidbody? rig)
    {
        var world = PhysicsWorld.For(Host);
        var toCamera = wanted - focus;
        float length = toCamera.Length();
        if (length > 1e-3f && world.Raycast(focus, toCamera / length, out var hit, length, obstacleMask, rig))
            wanted = focus + toCamera / length * MathF.Max(2f, hit.distance - 0.6f);
        if (world.Raycast(wanted + Vector3.UnitY * 30f, -Vector3.UnitY, out var ground, 60f, obstacleMask, rig))
            wanted.Y = MathF.Max(wanted.Y, ground.point.Y + 1.2f);
        return wanted;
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

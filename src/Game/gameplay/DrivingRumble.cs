using System.Numerics;
using Game.core;
using Platform.Engine;
using Platform.Input;
using Platform.Physics;
using Platform.Vehicles;

namespace Game.gameplay;

/// <summary>
/// Gamepad rumble for the driven truck while the vibration setting is on: a knock on crashes and hard landings (a
/// change of speed no brake can make), a short buzz with the horn, and a long one when the level is completed.
/// </summary>
public sealed class DrivingRumble : Component
{
    /// <summary>Metres per second squared: full braking stays well below it, hitting a tree or a rock does not.</summary>
    public const float CrashDeceleration = 25f;

    private Rigidbody? _body;
    private VehicleKeyboardInput? _keys;
    private HVN_GameController? _level;
    private Vector3 _lastVelocity;
    private bool _hasLast;

    /// <summary>The player's vibration setting ("usevibration", on unless switched off).</summary>
    public static bool Enabled => PlayerPrefs.GetInt("usevibration", 1) == 1;

    /// <summary>Rumbles the gamepads when vibration is on.</summary>
    public static void Pulse(GameHost host, float strength, float seconds)
    {
        if (Enabled) InputState.Of(host).Rumble(strength, seconds);
    }

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _keys = GetComponent<VehicleKeyboardInput>();
        if (_keys != null) _keys.HornPressed += OnHorn;
        _level = HVN_GameController.instance;
        if (_level != null) _level.ResultShown += OnResult;
    }

    protected override void OnDestroy()
    {
        if (_keys != null) _keys.HornPressed -= OnHorn;
        if (_level != null) _level.ResultShown -= OnResult;
    }

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        var v = _body.velocity;
        if (_hasLast)
        {
            float change = (v - _lastVelocity).Length() / MathF.Max(1e-4f, Time.fixedDeltaTime);
            if (change > CrashDeceleration) Pulse(Host, Math.Clamp(change / 80f, 0.3f, 1f), 0.25f);
        }
        _lastVelocity = v;
        _hasLast = true;
    }

    private void OnHorn() => Pulse(Host, 0.35f, 0.15f);

    private void OnResult(bool completed)
    {
        if (completed) Pulse(Host, 0.6f, 0.8f);
    }
}

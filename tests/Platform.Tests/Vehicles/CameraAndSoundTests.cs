/*
 * Checks the two components that present a vehicle to the player, the camera and the sounds, by
 * driving a truck and sampling them before and after a change. The camera rig is a separate object
 * that is never handed the truck and finds it through the host, while VehicleSounds is added to
 * the truck itself. Changes are followed by some frames before the result is read.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Vehicles;

namespace Platform.Tests.Vehicles;

public sealed class CameraAndSoundTests : IDisposable
{
    private readonly DrivingFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_chase_camera_follows_behind_widens_on_request_and_switches_views()
    {
        var truck = _f.Truck();
        var cam = new Platform.Engine.GameObject(_f.Host, "Camera Rig").AddComponent<VehicleCamera>();
        _f.Drive(truck, new VehicleInput(1, 0, 0, false), 4);
        var behind = truck.transform.position - cam.transform.position;
        // The vector runs from camera to truck, so a dot product above 0.8 puts the camera within
        // about 37° of straight behind.
        Assert.True(Vector3.Dot(Vector3.Normalize(behind), truck.transform.forward) > 0.8f);
        float near = Vector3.Distance(cam.transform.position, truck.transform.position);
        cam.extraDistance = 10;
        _f.Host.RunFor(3);
        Assert.True(Vector3.Distance(cam.transform.position, truck.transform.position) > near + 7);
        cam.NextView();
        _f.Host.RunFrames(2);
        Assert.Equal(VehicleCameraView.Cab, cam.view);
        Assert.True(Vector3.Distance(cam.transform.position, truck.transform.position) < 5);
        cam.NextView();
        _f.Host.RunFrames(2);
        // The second switch leaves the cab for a view more than 25 m above the truck.
        Assert.True(cam.transform.position.Y > truck.transform.position.Y + 25);
        Assert.NotNull(cam.GetComponent<Platform.Rendering.Camera>());
    }

    [Fact]
    public void Engine_pitch_follows_engine_speed_and_muting_silences_the_vehicle()
    {
        var truck = _f.Truck();
        var sounds = truck.gameObject.AddComponent<VehicleSounds>();
        _f.Host.RunFrames(5);
        var engine = sounds.engineSource!;
        Assert.True(engine.isPlaying);
        // This is the baseline without throttle, so it has to be read before Drive.
        float idle = engine.pitch;
        _f.Drive(truck, new VehicleInput(1, 0, 0, false), 1.5);
        Assert.True(engine.pitch > idle + 0.3f);
        Assert.Equal(VehicleSounds.MixerGroupName, engine.outputAudioMixerGroup!.name);
        truck.MuteSounds();
        _f.Host.RunFrames(1);
        Assert.True(truck.GetComponentsInChildren<AudioSource>().All(s => s.mute));
        truck.UnmuteSounds();
        _f.Host.RunFrames(1);
        Assert.False(engine.mute);
    }
}

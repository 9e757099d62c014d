/*
 * Builds the farm machines in code and hands them over as one Set. Build first works out how far
 * the ground lies below the tractor's origin, then calls one method per machine, which makes a
 * GameObject, adds its moving parts, and fills in a handler component with volume, sound,
 * particles and animation. When all exist, Build switches them off. The Body methods make the
 * static meshes from boxes, wedges and cylinders through MeshCache; Parked returns those same
 * meshes by task, without parts or handlers. Machines are modelled with y 0 as the ground and
 * positive z towards the tractor's front.
 */
using System.Numerics;
using Game.farming;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using Platform.Rendering;
using Platform.Vehicles;
using Color = Platform.Engine.Color;

namespace Game.scenes.farming;

/// <summary>
/// The ten farm machines as low-poly models hitched behind the tractor (the harvester built around it), each with
/// its component, trigger volume, moving parts, particles and working sound, switched off until attached. The
/// same models, without components, stand parked in the machine shed.
/// </summary>
public static class MachineModels
{
    public static readonly Color Red = Color.Hex("#C8323C"), Green = Color.Hex("#2E9E5B"), Yellow = Color.Hex("#F2C230"), Blue = Color.Hex("#2F6FB5");
    public static readonly Color Steel = Color.Hex("#9AA3AB"), Dark = Color.Hex("#2B2B2E"), Orange = Color.Hex("#E9782B"), White = Color.Hex("#E8E8E2");

    /// <summary>The machines hitched to <paramref name="tractor"/>, all switched off.</summary>
    public sealed class Set
    {
        public required BlenderMachineHanlder blender;
        public required GrassCollectorHandler collector;
        public required GrassHayMakerHandler maker;
        public required GrassCollectorTrollyHandler trolley;
        public required GrinderHandler grinder;
        public required SeedContainerHandler seeder;
        public required SprayTankerHandler tanker;
        public required GrainContainerHanlder grain;
        public required SmallSprayShawarHandler sprayer;
        public required HarvesterHandler harvester;
    }

    /// <summary>Height of the ground below the tractor's origin: machines are modelled standing on the ground.</summary>
    private static float _ground;

    /// <summary>
    /// Creates one of each machine as a child of the given tractor and returns them inactive;
    /// turning one on is left to the caller.
    /// </summary>
    public static Set Build(VehicleController tractorVehicle)
    {
        var tractor = tractorVehicle.transform;
        // Must run before any machine is made, since Machine and Harvester read _ground for their
        // height. The field is static, so a later Build for another tractor overwrites it, while
        // machines already placed keep their position.
        _ground = -VehicleBuilder.RideHeight(tractorVehicle.specs.WheelRadius, tractorVehicle.specs.SuspensionTravel);
        var set = new Set
        {
            blender = Blender(tractor), collector = Collector(tractor), maker = Maker(tractor), trolley = Trolley(tractor),
            grinder = Grinder(tractor), seeder = Seeder(tractor), tanker = Tanker(tractor), grain = Grain(tractor),
            sprayer = Sprayer(tractor), harvester = Harvester(tractor),
        };
        // Switching off comes last, after every part and component has been added. A machine added
        // to Set must be listed here as well, or it starts out active on the tractor.
        foreach (var m in new FarmMachine[] { set.blender, set.collector, set.maker, set.trolley, set.grinder, set.seeder, set.tanker, set.grain, set.sprayer, set.harvester })
            m.gameObject.SetActive(false);
        return set;
    }

    /// <summary>The parked look of the machine a task attaches, for the shed.</summary>
    public static Mesh Parked(TaskTypes task) => task switch
    {
        TaskTypes.BlenderMachine => BlenderBody(),
        TaskTypes.GrassCollectMachine => CollectorBody(),
        TaskTypes.MakerMachine => MakerBody(),
        TaskTypes.LongTrolly => TrolleyBody(),
        TaskTypes.GrindMachine => GrinderBody(),
        TaskTypes.AttachSeedMachine => HopperBody("seeder", Yellow),
        TaskTypes.AttachWaterTanker => TankerBody(),
        TaskTypes.AttachGrainMachine => HopperBody("grain", Blue),
        TaskTypes.SmallSprayMachine => SprayerBody(),
        _ => HarvesterBody(),
    };

    // The machines ------------------------------------------------------------------------------------

    private static BlenderMachineHanlder Blender(Transform tractor)
    {
        var go = Machine(tractor, "Blender", BlenderBody());
        // The rotors hang from this empty frame, so one animator raises or lowers all three while
        // each can still spin by itself.
        var frame = new GameObject("Rotor frame", go.transform);
        var rotors = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            // Centres at x -1.7, 0 and 1.7 with a width of 1.55 leave 0.15 between neighbouring
            // drums.
            var rotor = Part(frame.transform, "Rotor", Rotor(1.55f, Dark), new Vector3(-1.7f + i * 1.7f, 0.15f, 0));
            rotors.Add(rotor);
        }
        var anim = frame.AddComponent<Animator>();
        // The two clips mirror each other: the first lowers the frame by 0.45 in 0.6 seconds, the
        // second lifts it back. Changing an end value in one needs the same change in the other,
        // or the frame jumps.
        anim.AddState(new AnimationClip("BlenderAnim").Position(0, new Vector3(0, 0.45f, 0)).Position(0.6f, Vector3.Zero));
        anim.AddState(new AnimationClip("ReverseBlenderAnim").Position(0, Vector3.Zero).Position(0.6f, new Vector3(0, 0.45f, 0)));
        // Puts the frame in the raised pose by hand, the one the lowering clip starts from.
        frame.transform.localPosition = new Vector3(0, 0.45f, 0);
        return go.AddComponent<BlenderMachineHanlder>(m =>
        {
            m.massKg = 900; m.dragArea = 1.2f;
            // The collider starts disabled, so activating the machine does not by itself make it
            // touch the field.
            m.thisColider = Volume(go, new Vector3(5.4f, 3f, 2.2f), false);
            m.BlenderAnim = anim;
            m.GrassDustParticles = Chips(go.transform, new Vector3(0, 0.6f, -1.2f), FieldLooks.CutGrass, new Vector3(5f, 0.3f, 0.4f));
            m.thisSource = Sound(go, ClipSynth.EngineLoop(), 1.7f);
            m.rotatorObjs = rotors.ToArray();
            m.RotationAxies = Axis.X;
            m.RotarSpeed = 720;
        });
    }

    private static GrassCollectorHandler Collector(Transform tractor)
    {
        var go = Machine(tractor, "Grass Collector", CollectorBody());
        // The pick-up drum lies at the front, at z 1.6, level with the front wedge of the body and
        // just under the grass particles.
        var rotor = Part(go.transform, "Pick-up", Rotor(2.8f, Steel), new Vector3(0, 0.45f, 1.6f));
        // The hatch covers the rear face of the body, which ends at z -2.3 (centre -0.5, depth
        // 3.6).
        var hatch = Part(go.transform, "Hatch", Box("collector hatch", new Vector3(3f, 2.2f, 0.15f), Green.Scaled(0.85f)), new Vector3(0, 2.4f, -2.3f));
        var anim = hatch.AddComponent<Animator>();
        // Opening tilts the hatch by 12 degrees about X and closing runs the same path back, so
        // the end pose of each clip is the start of the other.
        anim.AddState(new AnimationClip("GrassCollectorOpen").Rotation(0, Vector3.Zero).Rotation(0.5f, new Vector3(-12, 0, 0)));
        anim.AddState(new AnimationClip("GrassCollectorClose").Rotation(0, new Vector3(-12, 0, 0)).Rotation(0.5f, Vector3.Zero));
        // An empty marker 1.1 behind the hatch, so what is dropped appears clear of the body.
        var drop = Point(go.transform, "Drop", new Vector3(0, 0, -3.4f));
        return go.AddComponent<GrassCollectorHandler>(m =>
        {
            m.massKg = 1400; m.dragArea = 2.5f;
            // Moved back by 1.4, the volume covers z -2.4 to -0.4, under the body and not under
            // the pick-up drum.
            m.thisColider = Volume(go, new Vector3(3.2f, 3f, 2f), false, 1.4f);
            m.countToInstantiateObj = 12;
            m.PosToInstanstiate = drop;
            // A factory, not a finished object: each call makes a new heap outside the machine's
            // hierarchy, so it does not follow the tractor.
            m.prefabObj = () => Decor("Grass heap", FieldLooks.HayHeap(), FieldLooks.CutGrass);
            m.thisAnim = anim;
            m.GrassDustParticles = Chips(go.transform, new Vector3(0, 0.8f, 1.8f), FieldLooks.CutGrass, new Vector3(2.6f, 0.2f, 0.3f));
            m.thisSource = Sound(go, ClipSynth.EngineLoop(), 1.4f);
            m.makerClip = ClipSynth.Click();
            m.rotatorObj = rotor;
            m.RotationAxies = Axis.X;
            m.RotarSpeed = 540;
        });
    }

    private static GrassHayMakerHandler Maker(Transform tractor)
    {
        var go = Machine(tractor, "Hay Maker", MakerBody());
        // The drum shares its centre with the body box. Blade tips reach 1.275 from the axis,
        // beyond the body's half height of 0.95 and half depth of 1.1, so they show through as it
        // turns and still clear the ground by 0.075.
        var drum = Part(go.transform, "Chamber", Rotor(2.2f, Red.Scaled(0.8f), 1.7f), new Vector3(0, 1.35f, -0.3f));
        var drop = Point(go.transform, "Drop", new Vector3(0, 0, -2.6f));
        return go.AddComponent<GrassHayMakerHandler>(m =>
        {
            m.massKg = 1800; m.dragArea = 2f;
            // Unlike the collector's, this trigger starts enabled; it is the inactive GameObject
            // that keeps it out of play until the machine is attached.
            m.thisCollider = Volume(go, new Vector3(3f, 3f, 2.2f), true, 1.3f);
            m.countToInstantiateObj = 3;
            m.PosToInstanstiate = drop;
            // Uses the same cached bale mesh as the trolley's load, here at full size.
            m.prefabObj = () => Decor("Made bale", FieldLooks.RoundBale(), Color.white);
            m.thisSource = Sound(go, ClipSynth.EngineLoop(), 1.2f);
            m.MakerClip = ClipSynth.Coin();
            m.drum = drum;
        });
    }

    private static GrassCollectorTrollyHandler Trolley(Transform tractor)
    {
        var go = Machine(tractor, "Bale Trolley", TrolleyBody());
        // The arm and the bale marker are children of the stand, so the tilt animation carries
        // both together.
        var stand = new GameObject("Stand", go.transform);
        stand.transform.localPosition = new Vector3(-1.6f, 0.6f, 0.6f);
        Part(stand.transform, "Arm", Box("trolley arm", new Vector3(0.3f, 0.3f, 1.8f), Yellow), new Vector3(0, 0, 0.2f));
        var onStand = Point(stand.transform, "Bale on stand", new Vector3(-0.3f, 0.4f, 0.3f));
        var first = Point(go.transform, "Row 1 entry", new Vector3(-0.8f, 1.4f, -0.2f));
        var second = Point(go.transform, "Row 2 entry", new Vector3(0.8f, 1.4f, -0.2f));
        // Each row has three slots, filled into the arrays from front to back.
        var row1 = new Transform[3];
        var row2 = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            // Slots lie at z -1.4, -3.0 and -4.6, all over the deck, whose top is at 0.9. The
            // spacing of 1.6 leaves room for a loaded bale 1.2 across; the entry points are 0.35
            // higher, above the slots.
            row1[i] = Point(go.transform, "Row 1 slot", new Vector3(-0.8f, 1.05f, -1.4f - i * 1.6f));
            row2[i] = Point(go.transform, "Row 2 slot", new Vector3(0.8f, 1.05f, -1.4f - i * 1.6f));
        }
        var trolley = go.AddComponent<GrassCollectorTrollyHandler>(m =>
        {
            m.massKg = 1500; m.dragArea = 1.5f;
            m.thisCollider = Volume(go, new Vector3(3.4f, 3f, 2.2f), true, 1.2f);
            // The one machine sound here that does not loop: it is a single click, not a running
            // engine.
            m.thissource = Sound(go, ClipSynth.Click(), 1f, loop: false);
            m.standclip = ClipSynth.Click();
            m.PosToInstanstiateStand = onStand;
            // Scaled to 0.8, a bale is about 1.04 wide and 1.2 across, so two rows 1.6 apart fit
            // side by side.
            m.prefabObj = () => Decor("Loaded bale", FieldLooks.RoundBale(), Color.white, 0.8f);
            m.onTrollystartPoint = first;
            m.PosOnTrolly = row1;
            m.secondonTrollystartPoint = second;
            m.secondPosArray = row2;
        });
        // The animator is added after the handler because its clip needs the handler's
        // onStandAnimComplete method. For the same reason StandAnim is assigned afterwards and is
        // not yet set while the configure callback runs.
        var anim = stand.AddComponent<Animator>();
        // The stand tips 40 degrees about Z and returns within 0.7 seconds. The event sits on the
        // last key, so the handler is told only when the stand is level again.
        anim.AddState(new AnimationClip("Stand").Rotation(0, Vector3.Zero).Rotation(0.35f, new Vector3(0, 0, -40)).Rotation(0.7f, Vector3.Zero)
            .Event(0.7f, trolley.onStandAnimComplete));
        trolley.StandAnim = anim;
        return trolley;
    }

    private static GrinderHandler Grinder(Transform tractor)
    {
        var go = Machine(tractor, "Grinder", GrinderBody());
        // The tines turn about X at a height of 0.35, equal to their reach, so their tips just
        // touch the ground.
        var drum = Part(go.transform, "Tines", Tines(), new Vector3(0, 0.35f, 0));
        return go.AddComponent<GrinderHandler>(m =>
        {
            m.massKg = 1100; m.dragArea = 1f;
            // Starts enabled, and at 4.8 wide slightly overlaps the 4.6 deck on both sides.
            m.thisCollider = Volume(go, new Vector3(4.8f, 3f, 2f), true);
            m.rotatorObj = drum;
            m.RotationAxies = Axis.X;
            m.RotarSpeed = 600;
            m.dustParticles = Chips(go.transform, new Vector3(0, 0.4f, -1f), FieldLooks.Ploughed.Scaled(1.3f), new Vector3(4.5f, 0.2f, 0.4f), 0.2f);
            m.thisSource = Sound(go, ClipSynth.EngineLoop(), 1.9f);
        });
    }

    /// <summary>
    /// The hopper key and colour are the same as in Parked, so the hitched and the parked machine
    /// share one cached mesh. Change both calls together.
    /// </summary>
    private static SeedContainerHandler Seeder(Transform tractor) =>
        Container<SeedContainerHandler>(tractor, "Seed Container", HopperBody("seeder", Yellow), Color.Hex("#E8D27A"), 1300);

    private static GrainContainerHanlder Grain(Transform tractor) =>
        Container<GrainContainerHanlder>(tractor, "Grain Container", HopperBody("grain", Blue), Color.Hex("#E3B94A"), 1600);

    /// <summary>
    /// Shared build of the two hopper machines, which differ in handler type, body, seed colour and
    /// mass. The new() constraint goes with creating the handler by type argument.
    /// </summary>
    private static T Container<T>(Transform tractor, string name, Mesh body, Color seed, float mass) where T : ContainerMachine, new()
    {
        var go = Machine(tractor, name, body);
        // Two markers bound the travel of the fill surface: from y 1.05 to 1.95, a rise of 0.9
        // inside the hopper.
        var empty = Point(go.transform, "Empty", new Vector3(0, 1.05f, -0.9f));
        var full = Point(go.transform, "Full", new Vector3(0, 1.95f, -0.9f));
        // The name is part of the mesh key because each container has its own seed colour; one
        // shared key would give both the colour built first.
        var level = Part(go.transform, "Fill level", Box(name + " level", new Vector3(3.2f, 0.08f, 1.5f), seed), empty.localPosition);
        // Hidden at first and placed at the empty mark, so a new container shows no contents.
        level.SetActive(false);
        return go.AddComponent<T>(m =>
        {
            m.massKg = mass; m.dragArea = 1.4f;
            // The type test decides the starting state: the seeder's volume is on from the
            // beginning, the grain container's is off.
            m.thisCollider = Volume(go, new Vector3(4.2f, 3f, 2f), m is SeedContainerHandler);
            m.fillerobj = level;
            m.fillObjStrtPos = empty;
            m.fillerObjEndPos = full;
            m.timeToFillContainer = 4f;
            m.countToDecreaseOnSeeds = 12;
            // The curtain starts at z -0.1 and height 0.7, right above the row of steel tubes in
            // HopperBody.
            m.seedingParticles = Falling(go.transform, new Vector3(0, 0.7f, -0.1f), seed, new Vector3(3.6f, 0.1f, 0.2f), 0.8f);
            m.thisSource = Sound(go, ClipSynth.Rain(), 1.3f);
        });
    }

    private static SprayTankerHandler Tanker(Transform tractor)
    {
        var go = Machine(tractor, "Spray Tanker", TankerBody());
        var booms = Part(go.transform, "Booms", Box("tanker booms", new Vector3(9f, 0.18f, 0.18f), Steel), new Vector3(0, 1.1f, -3.3f));
        var anim = Unfolding(booms);
        // The booms open by stretching along X only: 9 units at scale 0.3 is 2.7 folded, growing
        // to the full 9 in 0.8 seconds. Closing is the reverse, so the two scales must agree.
        anim.AddState(new AnimationClip("TankerAnimOpen").Scale(0, new Vector3(0.3f, 1, 1)).Scale(0.8f, Vector3.One));
        anim.AddState(new AnimationClip("TankerAnimClose").Scale(0, Vector3.One).Scale(0.8f, new Vector3(0.3f, 1, 1)));
        return go.AddComponent<SprayTankerHandler>(m =>
        {
            m.massKg = 2400; m.dragArea = 2.2f;
            // Centred 3.3 behind the machine, directly below the booms and the spray, not below
            // the tank.
            m.thisCollider = Volume(go, new Vector3(7f, 3f, 2f), false, 3.3f);
            m.thisAnimator = anim;
            m.SprayPartcles = Falling(go.transform, new Vector3(0, 1f, -3.3f), Color.Hex("#9FD3F5").WithAlpha(0.85f), new Vector3(8.6f, 0.1f, 0.2f), 1.2f);
            m.thisSource = Sound(go, ClipSynth.Rain(), 1f);
        });
    }

    private static SmallSprayShawarHandler Sprayer(Transform tractor)
    {
        var go = Machine(tractor, "Small Sprayer", SprayerBody());
        var booms = Part(go.transform, "Booms", Box("sprayer booms", new Vector3(6f, 0.14f, 0.14f), Steel), new Vector3(0, 0.9f, -1.1f));
        var anim = Unfolding(booms);
        // Same idea as the tanker on a smaller bar: 6 units at 0.35 is 2.1 folded, opened in 0.7
        // seconds.
        anim.AddState(new AnimationClip("smallShawarOpen").Scale(0, new Vector3(0.35f, 1, 1)).Scale(0.7f, Vector3.One));
        anim.AddState(new AnimationClip("smallShawarClose").Scale(0, Vector3.One).Scale(0.7f, new Vector3(0.35f, 1, 1)));
        return go.AddComponent<SmallSprayShawarHandler>(m =>
        {
            m.massKg = 700; m.dragArea = 0.8f;
            // The shift of 1.1 matches the z of the booms, so the trigger lies where the spray
            // falls.
            m.thisCollider = Volume(go, new Vector3(5.4f, 3f, 2f), false, 1.1f);
            m.thisAnimator = anim;
            m.SprayPartcles = Falling(go.transform, new Vector3(0, 0.85f, -1.1f), Color.Hex("#DDF3C4").WithAlpha(0.75f), new Vector3(5.8f, 0.1f, 0.2f), 1f);
            m.thisSource = Sound(go, ClipSynth.Rain(), 1.4f);
        });
    }

    private static HarvesterHandler Harvester(Transform tractor)
    {
        // Made without Machine because it is not towed: it sits at z 0, so its body surrounds the
        // tractor and does not trail behind it.
        var go = new GameObject("Harvester", tractor);
        go.transform.localPosition = new Vector3(0, _ground, 0);
        MeshRenderer.Create("Body", HarvesterBody(), go.transform);
        // The reel is a separate part so that it can spin; at z 5.1 and height 1.6 it turns above
        // the front of the cutting header.
        var reel = Part(go.transform, "Reel", Reel(), new Vector3(0, 1.6f, 5.1f));
        return go.AddComponent<HarvesterHandler>(m =>
        {
            m.massKg = 5000; m.dragArea = 4f;
            // The negative shift moves the volume forward to z 4.6, the centre of the header, so
            // crop is met ahead of the wheels.
            m.thisColider = Volume(go, new Vector3(6f, 3f, 2f), false, -4.6f);
            // Chaff leaves at the back, by the dark box at the rear of the body.
            m.DustParticles = Chips(go.transform, new Vector3(0, 2.6f, -3.2f), Color.Hex("#E8CF86"), new Vector3(1.6f, 0.4f, 0.4f), 0.3f);
            m.thisSource = Sound(go, ClipSynth.EngineLoop(), 0.9f);
            m.rotatorObj = reel;
            m.RotationAxies = Axis.X;
            m.RotarSpeed = 160;
        });
    }

    // Pieces ------------------------------------------------------------------------------------------

    /// <summary>A machine hitched behind the tractor's rear, its body one mesh.</summary>
    private static GameObject Machine(Transform tractor, string name, Mesh body)
    {
        var go = new GameObject(name, tractor);
        // All towed machines share this offset of 3.6 behind the tractor's origin. Drawbar lengths
        // and part positions are measured from here, so moving it shifts whole machines.
        go.transform.localPosition = new Vector3(0, _ground, -3.6f);
        MeshRenderer.Create("Body", body, go.transform);
        return go;
    }

    /// <summary>
    /// The mesh goes on a child, so the returned object is a clean pivot: moving, scaling or
    /// spinning it carries the look along.
    /// </summary>
    private static GameObject Part(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        MeshRenderer.Create("Look", mesh, go.transform);
        return go;
    }

    /// <summary>
    /// An empty Transform used as a position marker; it follows its parent when the machine or
    /// stand moves.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = at;
        return go.transform;
    }

    /// <summary>The machine's trigger volume, reaching down to the field; <paramref name="back"/> moves it behind the machine's centre.</summary>
    private static BoxCollider Volume(GameObject go, Vector3 size, bool enabled, float back = 0f)
    {
        // With a height of 3 around y 0.5 the box spans -1 to 2, so it still reaches the field
        // where the ground lies a little lower than the machine's base.
        var c = go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = size; b.center = new Vector3(0, 0.5f, -back); });
        c.enabled = enabled;
        return c;
    }

    /// <summary>
    /// Clears the default state before the caller adds its clips, so neither the opening nor the
    /// closing clip is set as the one to begin with.
    /// </summary>
    private static Animator Unfolding(GameObject part) => part.AddComponent<Animator>(a => a.defaultState = null);

    /// <summary>
    /// Pitch is what tells machines apart, as several share one engine or rain clip: the harvester
    /// runs at 0.9, the grinder at 1.9.
    /// </summary>
    private static AudioSource Sound(GameObject go, AudioClip clip, float pitch, bool loop = true) =>
        go.AddComponent<AudioSource>(a => { a.clip = clip; a.loop = loop; a.pitch = pitch; a.volume = 0.5f; });

    /// <summary>Chips thrown up and back: cut grass, soil, chaff.</summary>
    private static ParticleSystem Chips(Transform parent, Vector3 at, Color color, Vector3 shape, float size = 0.22f) =>
        Particles(parent, at, p =>
        {
            p.direction = new Vector3(0, 0.8f, -0.6f); p.spread = 0.6f; p.startSpeed = 4f; p.gravity = new Vector3(0, -9f, 0);
            // 60 particles a second living 0.9 seconds means about 54 at once, well under the
            // limit of 160 set in Particles. The end colour has zero alpha, so chips fade instead
            // of vanishing.
            p.startSize = size; p.emissionRate = 60f; p.startLifetime = 0.9f; p.startColor = color; p.endColor = color.WithAlpha(0f); p.shapeSize = shape;
        });

    /// <summary>A curtain falling from a bar: seed, grain, water.</summary>
    private static ParticleSystem Falling(Transform parent, Vector3 at, Color color, Vector3 shape, float stretch) =>
        Particles(parent, at, p =>
        {
            // From 2.5 units a second under gravity of 6, a drop falls about 1.7 in its 0.45
            // seconds, enough to reach the ground from bars at 0.7 to 1.
            p.direction = -Vector3.UnitY; p.spread = 0.15f; p.startSpeed = 2.5f; p.gravity = new Vector3(0, -6f, 0); p.stretch = stretch;
            p.startSize = 0.12f; p.emissionRate = 90f; p.startLifetime = 0.45f; p.startColor = color; p.endColor = color.WithAlpha(0.1f); p.shapeSize = shape;
        });

    public static ParticleSystem Particles(Transform parent, Vector3 at, Action<ParticleSystem> configure)
    {
        var go = new GameObject("Particles", parent);
        go.transform.localPosition = at;
        // The configure callback runs after the common settings, so a caller can override any of
        // them. With playOnAwake off, emission waits until something starts it.
        return go.AddComponent<ParticleSystem>(p => { p.playOnAwake = false; p.loop = true; p.maxParticles = 160; configure(p); });
    }

    private static GameObject Decor(string name, Mesh mesh, Color tint, float scale = 1f)
    {
        // No parent is given, so the object stands free in the scene and not under the machine.
        var go = new GameObject(name);
        var look = MeshRenderer.Create("Look", mesh, go.transform, tint);
        // Only the look is scaled; the root keeps scale 1, and since the bale mesh rests on y 0 it
        // still rests on its root's origin.
        look.transform.localScale = new Vector3(scale);
        return go;
    }

    // Meshes ------------------------------------------------------------------------------------------

    private static Mesh Cached(string key, Action<MeshBuilder> build) => MeshCache.Get(key, build, 0.03f);

    /// <summary>
    /// Size and colour are not in the key, so each distinct box needs its own key; reusing one
    /// would return the box built first.
    /// </summary>
    private static Mesh Box(string key, Vector3 size, Color color) => Cached(key, b => b.AddBox(Vector3.Zero, size, color));

    /// <summary>A drum across the machine (its axis along X) with blades, to spin about X.</summary>
    private static Mesh Rotor(float width, Color color, float diameter = 0.55f) => Cached("rotor" + width + color, b =>
    {
        b.AddCylinder(Matrix4x4.CreateScale(diameter, width, diameter) * Matrix4x4.CreateRotationZ(MathF.PI / 2), color, 10);
        // Four blades, 45 degrees apart, each pass through the axis and so show eight edges. Their
        // depth is 1.5 times the diameter: a 0.55 drum gets blades of 0.825, standing out about
        // 0.14 on each side.
        for (int i = 0; i < 4; i++)
            b.AddBox(Matrix4x4.CreateScale(width * 0.95f, 0.06f, diameter * 1.5f) * Matrix4x4.CreateRotationX(i * MathF.PI / 4), Steel);
    });

    private static Mesh Tines() => Cached("tines", b =>
    {
        b.AddCylinder(Matrix4x4.CreateScale(0.3f, 4.4f, 0.3f) * Matrix4x4.CreateRotationZ(MathF.PI / 2), Dark, 8);
        // Eleven sets of tines run from x -2 to 2. Each set is turned 0.5 radians past the last,
        // giving a spiral, and the rotation comes before the translation so that bars turn about
        // the drum's axis.
        for (int i = 0; i < 11; i++)
            for (int k = 0; k < 3; k++)
                b.AddBox(Matrix4x4.CreateScale(0.08f, 0.7f, 0.12f) * Matrix4x4.CreateRotationX(k * MathF.Tau / 3 + i * 0.5f) * Matrix4x4.CreateTranslation(-2f + i * 0.4f, 0, 0), Steel);
    });

    private static Mesh Reel() => Cached("reel", b =>
    {
        b.AddCylinder(Matrix4x4.CreateScale(0.15f, 6f, 0.15f) * Matrix4x4.CreateRotationZ(MathF.PI / 2), Dark, 6);
        for (int i = 0; i < 5; i++)
        {
            // Five bats, 72 degrees apart on a circle of radius 0.8; the first is straight ahead
            // at y 0, z 0.8.
            float a = i * MathF.Tau / 5;
            b.AddBox(new Vector3(0, MathF.Sin(a) * 0.8f, MathF.Cos(a) * 0.8f), new Vector3(5.8f, 0.12f, 0.12f), Yellow);
            b.AddBox(Matrix4x4.CreateScale(0.08f, 1.6f, 0.08f) * Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(-2.5f, 0, 0), Dark);
            b.AddBox(Matrix4x4.CreateScale(0.08f, 1.6f, 0.08f) * Matrix4x4.CreateRotationX(a) * Matrix4x4.CreateTranslation(2.5f, 0, 0), Dark);
        }
    });

    /// <summary>
    /// The bar always begins at z 0.6 and length only extends it forwards: a length of 2 ends at
    /// 2.6, which is 1 behind the tractor's origin.
    /// </summary>
    private static void Drawbar(MeshBuilder b, float length = 1.6f) => b.AddBox(new Vector3(0, 0.45f, length / 2 + 0.6f), new Vector3(0.2f, 0.16f, length), Dark);

    /// <summary>
    /// Adds a mirrored pair at plus and minus x. The axle height equals the radius, so the wheels
    /// stand on y 0 whatever their size.
    /// </summary>
    private static void Wheels(MeshBuilder b, float x, float z, float radius = 0.45f)
    {
        foreach (float s in new[] { -x, x })
        {
            b.AddCylinder(Matrix4x4.CreateScale(radius * 2, 0.35f, radius * 2) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(s, radius, z), Dark, 10);
            // The hub is half the tyre's diameter but 0.02 wider, so it shows on both faces.
            b.AddCylinder(Matrix4x4.CreateScale(radius, 0.37f, radius) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(s, radius, z), Yellow, 8);
        }
    }

    private static Mesh BlenderBody() => Cached("blender", b =>
    {
        Drawbar(b, 1.2f);
        b.AddBox(new Vector3(0, 1.05f, 0.2f), new Vector3(5.4f, 0.12f, 1.6f), Red);
        // Turned half round about Y, so its slope faces the opposite way from the unturned wedges
        // of the other bodies.
        b.AddWedge(Matrix4x4.CreateScale(5.4f, 0.5f, 0.5f) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.8f, 1.1f), Red.Scaled(0.9f));
        // End plates just outside the deck close off the rotors, which reach about 2.48 to each
        // side.
        foreach (float x in new[] { -2.75f, 2.75f }) b.AddBox(new Vector3(x, 0.6f, 0.2f), new Vector3(0.12f, 0.95f, 1.6f), Red.Scaled(0.85f));
        b.AddBox(new Vector3(0, 1.3f, 0.6f), new Vector3(0.8f, 0.4f, 0.6f), Dark);
        b.AddBox(new Vector3(0, 0.15f, -0.7f), new Vector3(5.2f, 0.25f, 0.3f), Steel);
    });

    private static Mesh CollectorBody() => Cached("collector", b =>
    {
        Drawbar(b, 1.4f);
        b.AddBox(new Vector3(0, 0.75f, -0.4f), new Vector3(3f, 0.3f, 3.8f), Dark);
        b.AddBox(new Vector3(0, 2.1f, -0.5f), new Vector3(3f, 2.4f, 3.6f), Green);
        b.AddBox(new Vector3(0, 3.35f, -0.5f), new Vector3(3.1f, 0.15f, 3.7f), Green.Scaled(1.15f));
        b.AddWedge(Matrix4x4.CreateScale(3f, 1.2f, 1f) * Matrix4x4.CreateTranslation(0, 1.2f, 1.8f), Green.Scaled(0.9f));
        Wheels(b, 1.7f, -0.8f, 0.55f);
    });

    private static Mesh MakerBody() => Cached("maker", b =>
    {
        Drawbar(b, 1.3f);
        b.AddBox(new Vector3(0, 1.35f, -0.3f), new Vector3(2.4f, 1.9f, 2.2f), Red);
        b.AddBox(new Vector3(0, 2.35f, -0.3f), new Vector3(2.5f, 0.12f, 2.3f), Dark);
        b.AddBox(new Vector3(0, 0.45f, 1f), new Vector3(2.6f, 0.35f, 0.7f), Yellow);
        b.AddBox(new Vector3(0, 1.8f, -1.45f), new Vector3(2.3f, 1.3f, 0.12f), Red.Scaled(0.85f));
        Wheels(b, 1.4f, -0.4f, 0.5f);
    });

    private static Mesh TrolleyBody() => Cached("trolley", b =>
    {
        Drawbar(b, 2f);
        // The deck runs from z -6 to 0.8; the slots in Trolley are placed against these numbers,
        // so resize them together.
        b.AddBox(new Vector3(0, 0.8f, -2.6f), new Vector3(3.2f, 0.2f, 6.8f), Color.Hex("#8B6B47"));
        b.AddBox(new Vector3(0, 0.6f, -2.6f), new Vector3(2f, 0.25f, 6.8f), Dark);
        foreach (float x in new[] { -1.6f, 1.6f }) b.AddBox(new Vector3(x, 1.05f, -2.6f), new Vector3(0.1f, 0.3f, 6.8f), Red);
        b.AddBox(new Vector3(0, 1.6f, 0.75f), new Vector3(3.2f, 1.4f, 0.12f), Red);
        // Two axles 1.4 apart with wheels 0.9 across leave 0.5 between the tyres.
        Wheels(b, 1.5f, -2f, 0.45f);
        Wheels(b, 1.5f, -3.4f, 0.45f);
    });

    private static Mesh GrinderBody() => Cached("grinder", b =>
    {
        Drawbar(b, 1f);
        b.AddBox(new Vector3(0, 0.9f, 0), new Vector3(4.6f, 0.14f, 1.3f), Orange);
        b.AddWedge(Matrix4x4.CreateScale(4.6f, 0.5f, 0.6f) * Matrix4x4.CreateTranslation(0, 0.6f, -0.9f), Orange.Scaled(0.9f));
        // The side plates at 2.35 enclose the tine drum, which is 4.4 long and so ends at 2.2.
        foreach (float x in new[] { -2.35f, 2.35f }) b.AddBox(new Vector3(x, 0.5f, 0), new Vector3(0.12f, 0.9f, 1.3f), Orange.Scaled(0.85f));
        b.AddBox(new Vector3(0, 1.25f, 0.4f), new Vector3(0.7f, 0.5f, 0.7f), Dark);
    });

    /// <summary>
    /// The key argument must differ for each colour, because it alone separates the seeder's mesh
    /// from the grain container's.
    /// </summary>
    private static Mesh HopperBody(string key, Color color) => Cached("hopper" + key, b =>
    {
        Drawbar(b, 1.2f);
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(4f, 0.2f, 1.2f), Dark);
        b.AddFrustum(Matrix4x4.CreateScale(3.4f, 1.3f, 1.6f) * Matrix4x4.CreateTranslation(0, 1.5f, -0.9f), color, 0.35f, 0.5f, 4, true);
        b.AddBox(new Vector3(0, 2.2f, -0.9f), new Vector3(3.5f, 0.1f, 1.7f), color.Scaled(0.8f));
        // Eight tubes from x -1.75 to 1.75 in steps of 0.5, each reaching from the ground to the
        // frame at 0.6.
        for (int i = 0; i < 8; i++) b.AddBox(new Vector3(-1.75f + i * 0.5f, 0.3f, -0.1f), new Vector3(0.08f, 0.6f, 0.08f), Steel);
        Wheels(b, 2.1f, -0.6f, 0.4f);
    });

    private static Mesh TankerBody() => Cached("tanker", b =>
    {
        Drawbar(b, 2f);
        // Rotated about X so the tank lies lengthwise, from z -3 to 0.8. Its underside at 0.85
        // meets the top of the frame box below.
        b.AddCylinder(Matrix4x4.CreateScale(1.7f, 3.8f, 1.7f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.7f, -1.1f), White, 14);
        b.AddBox(new Vector3(0, 0.75f, -1.1f), new Vector3(1.2f, 0.2f, 4f), Dark);
        b.AddBox(new Vector3(0, 1.7f, -3.05f), new Vector3(0.6f, 1.4f, 0.1f), Blue);
        // The mast stands at z -3.3, where Tanker hangs the booms.
        b.AddBox(new Vector3(0, 1.1f, -3.3f), new Vector3(0.3f, 0.9f, 0.25f), Steel);
        Wheels(b, 1.2f, -1.3f, 0.6f);
    });

    private static Mesh SprayerBody() => Cached("sprayer", b =>
    {
        Drawbar(b, 0.8f);
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.2f, 1.4f), Dark);
        // Left upright, unlike the tanker's, and carried on a frame without wheels.
        b.AddCylinder(Matrix4x4.CreateScale(1.3f, 1.1f, 1.3f) * Matrix4x4.CreateTranslation(0, 1.2f, 0), Color.Hex("#F2F2EA"), 12);
        b.AddBox(new Vector3(0, 1.8f, 0), new Vector3(0.5f, 0.12f, 0.5f), Green);
        b.AddBox(new Vector3(0, 0.9f, -0.9f), new Vector3(0.2f, 0.6f, 0.2f), Steel);
    });

    private static Mesh HarvesterBody() => Cached("harvester", b =>
    {
        var g = Green; var y = Yellow;
        // The origin is the middle of the main body, 3.3 units to each end, to suit a harvester
        // placed right at the tractor.
        b.AddBox(new Vector3(0, 2.2f, 0), new Vector3(3.4f, 2.6f, 6.6f), g);
        b.AddBox(new Vector3(0, 3.7f, -1.2f), new Vector3(3f, 0.6f, 3.6f), g.Scaled(1.12f));
        b.AddBox(new Vector3(0, 4.1f, 2.3f), new Vector3(2f, 1.5f, 1.8f), Color.Hex("#7FB3D5"));
        b.AddBox(new Vector3(0, 4.9f, 2.3f), new Vector3(2.2f, 0.15f, 2f), g);
        // The header is 6.2 wide, a little more than the 6-unit reel and trigger volume that
        // Harvester sets in front of the body.
        b.AddBox(new Vector3(0, 1.1f, 4.6f), new Vector3(6.2f, 0.7f, 1.4f), y);
        b.AddWedge(Matrix4x4.CreateScale(6.2f, 0.4f, 0.8f) * Matrix4x4.CreateTranslation(0, 0.65f, 5.4f), y.Scaled(0.9f));
        b.AddBox(new Vector3(0, 1.6f, 3.6f), new Vector3(1.2f, 0.8f, 1.2f), Dark);
        b.AddBox(Matrix4x4.CreateScale(0.35f, 0.35f, 3.6f) * Matrix4x4.CreateRotationY(-0.9f) * Matrix4x4.CreateTranslation(2.6f, 3.6f, -0.8f), g.Scaled(0.8f));
        b.AddBox(new Vector3(0, 2.6f, -3.4f), new Vector3(1.8f, 0.8f, 0.3f), Dark);
    });
}

using System.Numerics;
using VoskarGame.Platform;

using static VoskarGame.Level.LevelPlaces;

namespace VoskarGame.Level;

internal sealed partial class LevelBuilder
{
    private void BuildPlayer()
    {
        var player = _kit.Empty("Player", null, PlayerStart, PlayerStartYaw);
        player.Tag = "Player";
        player.Layer = Layers.NameToLayer("Player");
        // The origin is the capsule's centre, so the monster's sight line aims at the middle of the body.
        var cc = player.AddComponent<CharacterController>();
        cc.Height = 1.8f;
        cc.Radius = 0.35f;
        var fpsc = player.AddComponent<FirstPersonController>();
        fpsc.WalkSpeed = 6f;
        fpsc.Yaw = PlayerStartYaw;

        var camObj = _kit.Empty("FPScam", player, new(0, EyeHeight - BodyHalfHeight, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 0;
        cam.FieldOfView = 68f;
        cam.Far = 60f;
        camObj.AddComponent<AudioListener>();
        fpsc.CameraTransform = camObj.Transform;

        // Low and to the right of the view axis, so the look ray never meets what is carried.
        var holder = _kit.Empty("playerequipingitem", camObj, new(0.35f, -0.3f, 0.55f));

        // On the camera's own axis: a beam from beside the eye meets the look ray at one distance only and misses the
        // crosshair everywhere else (by a hand's breadth up close).
        var torch = _kit.Empty("flashlight", camObj, Vector3.Zero);
        var spot = torch.AddComponent<Light>();
        spot.Kind = LightKind.Spot;
        spot.Color = new(1f, 0.95f, 0.82f);
        // A tight, bright beam: in Medium and Hard the player's main light (its falloff is the game's torch curve).
        spot.Intensity = 3.5f;
        spot.Range = 16f;
        spot.SpotAngle = 38f;
        spot.CastShadows = true;
        torch.SetActive(false);

        _player = player;
        _charc = cc;
        _fpsc = fpsc;
        _fpsCam = cam;
        _holder = holder;
        _flashlight = torch;
    }

    private void BuildVoskar()
    {
        var root = _kit.Empty("Voskar", null, VoskarStart, -90);
        root.Layer = Layers.NameToLayer("Monster");
        var agent = root.AddComponent<NavMeshAgent>();
        // Zero speed keeps the monster in place until other code raises it.
        agent.Speed = 0f;
        agent.Acceleration = 8f;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = 0.3f;
        // Taken from the building plan so that the agent's radius and the plan's clearance stay
        // one number.
        agent.Radius = BuildingPlan.AgentClearance;
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.55f;
        trigger.Height = 2.6f;
        // Half of 2.6 lifts the capsule to cover 0 to 2.6, since this origin is at the feet,
        // unlike the player's.
        trigger.Center = new(0, 1.3f, 0);

        var sight = _kit.Empty("voskarsight", root, new(0, 2.3f, 0.15f));
        var model = _kit.Empty("VoskarModel", root, Vector3.Zero);
        var anim = model.AddComponent<Animator>();
        // Parameters are identified by these strings, so code that sets them must spell them the
        // same.
        anim.AddParameter("walking");
        anim.AddParameter("mad");

        var voice = root.AddComponent<AudioSource>();
        voice.Spatial = true;
        voice.MinDistance = 2f;
        voice.MaxDistance = 30f;
        // A second source on the same object, played at equal loudness wherever the listener is. A
        // lookup by type could not tell it from the voice, so each is kept by reference.
        var jumps = root.AddComponent<AudioSource>();
        jumps.Spatial = false;
        // The feet hang from the model, not the root, so their sounds follow the model's movement.
        var footLeft = _kit.Empty("FootLeft", model, new(-0.2f, 0.05f, 0)).AddComponent<AudioSource>();
        var footRight = _kit.Empty("FootRight", model, new(0.2f, 0.05f, 0)).AddComponent<AudioSource>();
        foreach (var f in new[] { footLeft, footRight })
        {
            f.Spatial = true;
            f.MinDistance = 1.5f;
            f.MaxDistance = 18f;
        }

        // The jump scare looks up into his face from close in front.
        var death = _kit.Empty("Deathcamera", root, new(0, 1.9f, 0.9f));
        // The camera stands 0.9 in front of him, so a yaw of 180 turns it back to his face;
        // negative pitch looks up.
        death.Transform.LocalRotation = Euler.YawPitch(180, -12);
        var deathCam = death.AddComponent<Camera>();
        // Camera depths rise from player 0 through intro 10 and gate 20 to this one at 30, the
        // highest of the four.
        deathCam.Depth = 30;
        deathCam.FieldOfView = 60f;
        death.SetActive(false);

        _voskar = root;
        _voskarModel = model;
        _dc.voskaragent = agent;
        _dc.voskarsight = sight;
        _dc.voskaranim = anim;
        _dc.voskarvoice = voice;
        _dc.trigger = trigger;
        _dc.Deathcamera = death;
        _jumps = jumps;
        _footLeft = footLeft;
        _footRight = footRight;
    }

    private void BuildCamerasAndLight()
    {
        // The intro: a rig whose "on" the flow animates; its camera starts disabled and hears through its own listener.
        var introRig = _kit.Empty("IntroRig", null, Vector3.Zero);
        var introAnim = introRig.AddComponent<Animator>();
        introAnim.AddParameter("on");
        var introObj = _kit.Empty("IntroCamera", introRig, new(0, 1.8f, -16.5f));
        introObj.Transform.LocalRotation = Euler.YawPitch(0, 8);
        var introCam = introObj.AddComponent<Camera>();
        introCam.Depth = 10;
        introCam.Enabled = false;
        var introListener = introObj.AddComponent<AudioListener>();
        introListener.Enabled = false;

        // The gate cut-scene looks at the gate from inside the lobby.
        var gateObj = _kit.Empty("gatecamera", null, new(-2.8f, 2.4f, -5.5f));
        gateObj.Transform.Rotation = Euler.LookRotation(new Vector3(0, 1.4f, -10f) - gateObj.Transform.Position);
        gateObj.AddComponent<Camera>().Depth = 20;
        gateObj.SetActive(false);

        var sun = _kit.Empty("directlight", null, new(0, 30, 0));
        var l = sun.AddComponent<Light>();
        l.Kind = LightKind.Directional;
        l.Color = new(0.55f, 0.6f, 0.8f);
        l.Intensity = 0.35f;
        l.CastShadows = true;
        sun.Transform.EulerAngles = new(180, -90, -180);

        _scene.AmbientLight = new(0.12f, 0.12f, 0.13f, 0f);
        _scene.FogColor = new(0.01f, 0.01f, 0.015f);
        _scene.FogDistance = 24f;
        // The night sky over the street, a city's dark blue; indoors nothing shows it.
        _scene.ClearColor = new(0.035f, 0.045f, 0.085f);
        var air = _manager.AddComponent<StreetAir>();
        air.indoorfog = _scene.FogDistance;
        air.gatecamera = gateObj;

        _dc.IntroCamera = introCam;
        _dc.introlistener = introListener;
        _dc.introanim = introAnim;
        _dc.gatecamera = gateObj;
        _dc.directlight = sun;
    }

    private void BuildMusic()
    {
        _dc.bgm = Loop("bgm", LevelMusic.Clip, 0.6f, music: true);

        // The chase layer plays along unheard from the start, so it comes in on the beat of its own loop.
        var chase = Loop("chase", LevelMusic.Chase, 0f, music: true);
        // The block's room tone under everything, its distant sounds now and then.
        var tone = Loop("roomtone", BlockSounds.RoomTone, 0.12f, music: false);
        var distant = _kit.Empty("distant", null, Vector3.Zero).AddComponent<AudioSource>();
        distant.Spatial = true;
        distant.Volume = 0.9f;
        distant.MinDistance = 4f;
        distant.MaxDistance = 40f;
        var ambience = _manager.AddComponent<BlockAmbience>();
        ambience.dc = _dc;
        ambience.tone = tone;
        ambience.distant = distant;
        ambience.clips = BlockSounds.Distant();

        var director = _manager.AddComponent<MusicDirector>();
        director.dc = _dc;
        director.chase = chase;
    }

    /// <summary>A loop heard everywhere alike (not placed), on an object of its own under the manager, from the start.</summary>
    private AudioSource Loop(string name, AudioClip clip, float volume, bool music)
    {
        var source = _kit.Empty(name, _manager, Vector3.Zero).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Spatial = false;
        source.Volume = volume;
        source.Music = music;
        source.PlayOnStart = true;
        return source;
    }
}

using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.Player;

namespace VoskarGame.Monster;

public static class MonsterWiring
{
    /// <summary>His steps' volume: staged so that the music with a step right beside the player stays under full scale.</summary>
    public const float StepVolume = 0.55f;

    /// <summary>How far his steps carry, metres.</summary>
    public const float StepsHeardWithin = 40f;

    /// <summary>How high his breath comes from, metres over his soles.</summary>
    public const float BreathHeight = 2.2f;

    public static void Wire(InGameLevel level)
    {
        var dc = level.Dc;

        var voskar = level.Voskar.AddComponent<Voskar>();
        voskar.dc = dc;
        voskar.timeForNewPath = level.TimeForNewPath;
        voskar.jumps = level.Jumps;

        // His body and the clips that move it, on the object that plays his animations.
        var body = VoskarBody.Build(level.VoskarModel);
        VoskarAnimations.Bind(dc.voskaranim, body);
        var gait = level.VoskarModel.AddComponent<VoskarGait>();
        gait.agent = dc.voskaragent;
        gait.animator = dc.voskaranim;

        var sound = level.VoskarModel.AddComponent<VoskarSound>();
        sound.footleft = level.FootLeft;
        sound.footright = level.FootRight;
        // Gains staged so that the music (0.6) with a step right beside the player, or with the scream, stays under full
        // scale even in the near ear, where the output's pan puts 3 dB more than in the middle; the output's limiter only
        // catches what is left when several coincide. The scream stays the loudest thing heard.
        // They carry far (a step is heard across the block, softly, as in a hollow concrete building).
        level.FootLeft.MakeSpatial(VoskarSounds.Footstep(left: true), StepVolume, 2f, StepsHeardWithin,
            CaptionKinds.Footsteps);
        level.FootRight.MakeSpatial(VoskarSounds.Footstep(left: false), StepVolume, 2f, StepsHeardWithin,
            CaptionKinds.Footsteps);

        // His breath while he stands, from his head.
        var head = level.Scene.CreateObject("VoskarBreath", level.VoskarModel);
        head.Transform.LocalPosition = new Vector3(0, BreathHeight, 0.1f);
        var breath = head.AddComponent<AudioSource>().MakeSpatial(VoskarSounds.Breath(), 0.75f, 2f,
            VoskarBreath.HeardWithin, CaptionKinds.Breathing);
        breath.Loop = true;
        breath.AboveGround = BreathHeight;
        var breathing = level.VoskarModel.AddComponent<VoskarBreath>();
        breathing.dc = dc;
        breathing.breath = breath;

        dc.voices = VoskarSounds.Shouts();
        dc.voskarvoice.Spatial = true;
        dc.voskarvoice.Volume = 0.85f;
        dc.voskarvoice.MinDistance = 3f;
        dc.voskarvoice.MaxDistance = 45f;
        dc.voskarvoice.Caption = CaptionKinds.Shout;

        // The scream is right in the player's face: heard alike everywhere.
        level.Jumps.Clip = VoskarSounds.JumpScare();
        level.Jumps.Spatial = false;
        level.Jumps.Volume = 1f;
        level.Jumps.Caption = CaptionKinds.Scream;

        // Each door he can shove open creaks where it hangs.
        var creak = VoskarSounds.DoorCreak();
        foreach (var row in VoskarDoors.Table)
        {
            if (level.Scene.Find(row.ObjectName) is not { } door) continue;
            var creaks = door.AddComponent<AudioSource>().MakeSpatial(creak, 0.8f, 2f, 24f, CaptionKinds.Door);
            creaks.AboveGround = Captions.OverItsFloor(door.Transform.Position.Y);
        }

        // The death camera rides on his model, so the view cuts straight to his face.
        var maw = JumpScare.BuildMaw(body.Head);
        var deathCam = dc.Deathcamera;
        deathCam.Transform.SetParent(level.VoskarModel.Transform, worldPositionStays: false);
        var scare = deathCam.AddComponent<JumpScare>();
        scare.head = body.Head;
        scare.model = level.VoskarModel.Transform;
        scare.maw = maw;
        var face = level.VoskarModel.Transform.InverseTransformPoint(body.Head.TransformPoint(JumpScare.FaceInHead));
        var start = face + new Vector3(0, 0.03f, JumpScare.StartDistance);
        deathCam.Transform.LocalPosition = start;
        deathCam.Transform.LocalRotation = Euler.LookRotation(face - start);
        // Above every other camera (the intro camera stays enabled after the intro).
        var cam = deathCam.GetComponentInChildren<Camera>();
        if (cam is not null) cam.Depth = Math.Max(cam.Depth, 100);
    }
}

/*
 * Exercises the monster's generated body, clips, footsteps, eyes, sounds and death camera in a
 * headless engine. Most tests take a Rig from Build, switch animator parameters or place a light,
 * step the host, then measure world positions, play counts or glow. Poses change as the host
 * steps, so a test steps before it measures. The death camera test builds a scene of its own, and
 * the pacing test borrows MonsterArena because it needs a moving agent.
 */
using System.Numerics;
using VoskarGame.Monster;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Monster;

public class VoskarBodyTests
{
    /// <summary>
    /// Left and Right are separate sources, so the footfalls of each foot can be counted by
    /// PlayCount.
    /// </summary>
    private sealed record Rig(Engine Engine, HeadlessHost Host, Animator Anim, VoskarBody Body, AudioSource Left,
        AudioSource Right);

    /// <summary>
    /// The locals are filled inside the scene callback, and the null-forgiving return relies on
    /// WithScene having run it before returning.
    /// </summary>
    private static Rig Build()
    {
        Animator? anim = null;
        VoskarBody? body = null;
        AudioSource? left = null, right = null;
        var (engine, host, _) = TestEngine.WithScene(scene =>
        {
            var model = scene.CreateObject("VoskarModel");
            anim = model.AddComponent<Animator>();
            body = VoskarBody.Build(model);
            // Binding takes the finished body, because the clips' tracks target its joints.
            VoskarAnimations.Bind(anim, body);
            var sound = model.AddComponent<VoskarSound>();
            left = model.AddComponent<AudioSource>();
            right = model.AddComponent<AudioSource>();
            left.Clip = VoskarSounds.Footstep(true);
            right.Clip = VoskarSounds.Footstep(false);
            sound.footleft = left;
            sound.footright = right;
        });
        return new Rig(engine, host, anim!, body!, left!, right!);
    }

    /// <summary>Every vertex of his made meshes, where it is in the world now.</summary>
    private static IEnumerable<(MeshRenderer Renderer, Vector3 Point)> Skin(VoskarBody body) =>
        body.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is not null)
            .SelectMany(r => r.Mesh!.Positions.Select(p => (r, r.Transform.TransformPoint(p))));

    /// <summary>The vertices, in the world now, of the made mesh named <paramref name="name"/> under <paramref
    /// name="root"/>.</summary>
    private static IEnumerable<Vector3> Points(GameObject root, string name)
    {
        // Single throws when no mesh, or more than one, has the name, so a renamed piece fails
        // loudly instead of giving an empty list.
        var r = root.GetComponentsInChildren<MeshRenderer>().Single(m => m.GameObject.Name == name);
        return r.Mesh!.Positions.Select(p => r.Transform.TransformPoint(p));
    }

    /// <summary>Where a made mesh's middle is in the world now.</summary>
    private static Vector3 Middle(MeshRenderer r)
    {
        // The bounds are in the mesh's own space; transforming their centre makes the result
        // follow the joint the mesh hangs on.
        var (lo, hi) = r.Mesh!.Bounds();
        return r.Transform.TransformPoint((lo + hi) / 2);
    }

    [Fact]
    public void He_stands_tall_and_hunched_on_the_ground_with_small_eyes_and_hands_below_his_knees()
    {
        var rig = Build();
        rig.Host.Step(); // idle pose applied
        var heights = Skin(rig.Body).Select(s => s.Point.Y).ToList();
        Assert.InRange(heights.Min(), -0.03f, 0.03f);
        Assert.InRange(heights.Max(), 2.2f, 2.45f);
        // Hunched: his face hangs well out in front of his chest.
        var face = rig.Body.Head.TransformPoint(JumpScare.FaceInHead);
        // The offset is in the spine's space, so the chest point leans with the spine. He faces
        // +z, which makes a larger Z further forward.
        var chest = rig.Body.Spine.TransformPoint(new Vector3(0, 0.45f, 0.1f));
        Assert.True(face.Z - chest.Z > 0.25f, $"face {face.Z:0.00} m forward, chest {chest.Z:0.00} m");

        Assert.Equal(2, rig.Body.Eyes.Count);
        Assert.All(rig.Body.Eyes,
            e => Assert.True(e.Size.X < 0.02f, $"{e.GameObject.Name} is {e.Size.X:0.000} m across"));
        // The lower knee is the stricter one for the fingertips to get below.
        float knee = MathF.Min(rig.Body.LeftKnee.Position.Y, rig.Body.RightKnee.Position.Y);
        float fingertips = Skin(rig.Body).Where(s => s.Renderer.GameObject.Name.EndsWith("Hand")).Min(s => s.Point.Y);
        Assert.True(fingertips < knee, $"fingertips at {fingertips:0.00} m, knees at {knee:0.00} m");
    }

    [Fact]
    public void His_body_is_smooth_closed_meshes_on_the_joints_his_clips_drive_and_every_clip_binds_them_all()
    {
        var rig = Build();
        var joints = rig.Body.Joints.ToHashSet();
        var pieces = rig.Body.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is not null).ToList();
        // Each made mesh rides on a joint, and every joint carries one: nothing of him is left behind when a limb
        // swings.
        Assert.All(pieces, r => Assert.Contains(r.Transform.Parent!, joints));
        Assert.All(joints, j => Assert.Contains(pieces, r => r.Transform.Parent == j));
        // No primitive but the small ones of the face (eyes, teeth, the dark of the mouth).
        var primitives = rig.Body.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is null).ToList();
        Assert.All(primitives,
            r => Assert.True(r.Size.Length() < 0.15f, $"{r.GameObject.Name} is a primitive {r.Size} across"));

        foreach (var r in pieces)
        {
            var m = r.Mesh!;
            // Holds directed edges: triangle (4, 7, 9) adds (4, 7), (7, 9) and (9, 4). A failed
            // Add means two triangles run along an edge the same way, so one of them is wound
            // backwards.
            var edges = new HashSet<(int, int)>();
            for (int t = 0; t < m.Indices.Length; t += 3)
                for (int e = 0; e < 3; e++)
                    Assert.True(edges.Add((m.Indices[t + e], m.Indices[t + (e + 1) % 3])),
                        $"{r.GameObject.Name} has an edge shared the same way");
            // Runs after the whole mesh is gathered, since the triangle holding the reverse edge
            // may come later in the list.
            Assert.All(edges,
                e => Assert.True(edges.Contains((e.Item2, e.Item1)), $"{r.GameObject.Name} is open at an edge"));
        }
        // Modest enough for a software renderer.
        Assert.InRange(pieces.Sum(r => r.Mesh!.TriangleCount), 2000, 6000);

        var bound = rig.Anim.Bindings.Select(b => b.Clip).ToList();
        Assert.Equal(3, bound.Count);
        // Set equality works both ways: a clip may neither miss a joint, which it would leave
        // undriven while playing, nor move something that is not a joint.
        Assert.All(bound, clip => Assert.Equal(joints, clip.Tracks.Select(t => t.Target).ToHashSet()));
    }

    [Theory]
    [InlineData(1.5f, true, true, true)]     // the torch full in his face: the eyes shine
    [InlineData(6f, true, true, true)]       // from down the corridor, still
    [InlineData(1.5f, false, true, false)]   // from behind his head: nothing reaches the sockets
    [InlineData(1.5f, true, false, false)]   // the torch off
    [InlineData(20f, true, true, false)]     // beyond its reach
    public void His_eyes_shine_back_a_torch_turned_on_his_face(float distance, bool inFront, bool on, bool shine)
    {
        var rig = Build();
        // The idle pose has to be in place before the face point is read, as the torch is aimed at
        // that point.
        rig.Host.Step();
        var eyes = rig.Body.Head.GameObject.GetComponent<VoskarEyes>()!;
        var scene = rig.Body.Root.Scene;
        var face = rig.Body.Head.TransformPoint(JumpScare.FaceInHead);
        var torch = scene.CreateObject("torch");
        var spot = torch.AddComponent<Light>();
        spot.Kind = LightKind.Spot;
        spot.Intensity = 1.6f;
        spot.Range = 16f;
        spot.SpotAngle = 48f;
        // The torch sits 0.4 m below the face, so 1.5 m ahead is about 1.55 m away, and 20 m is
        // past the 16 m range.
        var at = face + new Vector3(0, -0.4f, inFront ? distance : -distance);
        // The torch points at the face from behind as well, so that case differs by the side the
        // light comes from and not by a missed aim.
        torch.Transform.SetPositionAndRotation(at, Euler.LookRotation(face - at));
        torch.SetActive(on);
        rig.Host.Step(2);
        // The wide gap between the two limits keeps a faint flicker from passing as a shine.
        if (shine) Assert.True(eyes.Glow > 5 * VoskarEyes.DarkGlow, $"glow {eyes.Glow:0.00}");
        else Assert.True(eyes.Glow <= VoskarEyes.DarkGlow, $"glow {eyes.Glow:0.00}");
        // Ties the reported glow to what is drawn: the eye materials must carry the same value.
        Assert.All(rig.Body.Eyes, e => Assert.Equal(eyes.Glow, e.Material.Emission));
    }

    [Fact]
    public void Walking_swings_the_legs_and_calls_a_footfall_per_foot_each_cycle()
    {
        var rig = Build();
        rig.Host.Step();
        Assert.Equal(0, rig.Left.PlayCount + rig.Right.PlayCount); // idle: no steps
        rig.Anim.SetBool("walking", true);
        var hipAngles = new List<float>();
        // Three walk cycles counted at 45 steps a second, plus ten frames for the blend from idle.
        // A one-second cycle would give 145 frames.
        int frames = (int)MathF.Ceiling(3 * VoskarAnimations.WalkSeconds * 45) + 10;
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Step();
            // Turns the hanging leg's direction by the hip's rotation. The angle is 0 straight
            // down and positive towards +z: (0, -0.87, 0.5) gives about 30 degrees.
            var down = Vector3.Transform(-Vector3.UnitY, rig.Body.LeftHip.LocalRotation);
            hipAngles.Add(MathF.Atan2(down.Z, -down.Y) * 180f / MathF.PI);
        }
        // Three cycles (plus the blend in): three steps of each foot, give or take the one at the seam.
        Assert.InRange(rig.Left.PlayCount, 3, 4);
        Assert.InRange(rig.Right.PlayCount, 3, 4);
        // Both extremes are needed, so a leg that swings to one side of the vertical fails.
        Assert.True(hipAngles.Max() > 20 && hipAngles.Min() < -20,
            $"left leg swings {hipAngles.Min():0} to {hipAngles.Max():0} degrees");
    }

    [Fact]
    public void Rage_outranks_walking_and_steps_faster()
    {
        var rig = Build();
        // Both parameters stay on, so the loop that plays shows which one has priority.
        rig.Anim.SetBool("walking", true);
        rig.Anim.SetBool("mad", true);
        rig.Host.RunSeconds(4 * VoskarAnimations.RageSeconds);
        Assert.Equal("mad", rig.Anim.CurrentLoop!.Clip.Name);
        // One left footfall per rage cycle makes four over this run; the fifth allows for where in
        // the cycle the run begins and ends.
        Assert.InRange(rig.Left.PlayCount, 4, 5);
        // Only the rage opens the jaw wide.
        var jawDown = Vector3.Transform(Vector3.UnitZ, rig.Body.Jaw.LocalRotation);
        // The jaw's forward direction must dip more than about 14.5 degrees (sine 0.25), measured
        // against its parent, so a tilt of the head does not count.
        Assert.True(jawDown.Y < -0.25f);
        // His arms are raised: over a cycle the hands stay above his shoulders.
        var hands =
            rig.Body.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.EndsWith("Hand")).ToList();
        Assert.Equal(2, hands.Count);
        for (int i = 0; i < 8; i++)
        {
            rig.Host.Step(2);
            // The higher shoulder is the limit, so both hands have to clear both shoulders.
            float shoulders = MathF.Max(rig.Body.LeftShoulder.Position.Y, rig.Body.RightShoulder.Position.Y);
            Assert.All(hands, h => Assert.True(Middle(h).Y > shoulders,
                $"{h.GameObject.Name} at {Middle(h).Y:0.00} m, shoulders at {shoulders:0.00} m"));
        }
        // Walking is still set, so ending the rage has to fall back to the walk and not to idle.
        rig.Anim.SetBool("mad", false);
        rig.Host.Step(2);
        Assert.Equal("walking", rig.Anim.CurrentLoop!.Clip.Name);
    }

    [Fact]
    public void Sounds_are_distinct_audible_and_in_range_and_the_scream_is_the_loudest()
    {
        // Root mean square measures loudness over the whole clip, so a single high sample cannot
        // make a quiet sound pass.
        static float Rms(AudioClip c) => MathF.Sqrt(c.Samples.Average(s => s * s));
        var shouts = VoskarSounds.Shouts();
        var all =
            shouts.Append(VoskarSounds.Footstep(true)).Append(VoskarSounds.Footstep(false)).Append(VoskarSounds.JumpScare()).ToList();
        Assert.InRange(shouts.Length, 4, 6);
        Assert.Equal(all.Count, all.Select(c => c.Name).Distinct().Count());
        Assert.All(all, c =>
        {
            Assert.InRange(c.Length, 0.2f, 3f);
            Assert.All(c.Samples, s => Assert.InRange(s, -1f, 1f));
            Assert.True(Rms(c) > 0.02f, $"{c.Name} is nearly silent");
        });
        // No two shouts are the same sound.
        for (int i = 0; i < shouts.Length; i++)
            for (int j = i + 1; j < shouts.Length; j++)
                Assert.False(shouts[i].Samples.AsSpan().SequenceEqual(shouts[j].Samples));
        // Compared by average level, because clips that both peak near 1 could not be ranked by
        // their peaks.
        Assert.True(Rms(VoskarSounds.JumpScare()) > shouts.Max(Rms));
    }

    [Fact]
    public void The_death_camera_lunges_at_his_face_each_time_it_is_switched_on()
    {
        JumpScare? scare = null;
        VoskarBody? body = null;
        var (_, host, _) = TestEngine.WithScene(scene =>
        {
            var model = scene.CreateObject("VoskarModel");
            body = VoskarBody.Build(model);
            var cam = scene.CreateObject("Deathcamera");
            cam.AddComponent<Camera>();
            scare = cam.AddComponent<JumpScare>();
            // The camera gets its head, model and maw here, before the first step runs it.
            scare.head = body.Head;
            scare.model = model.Transform;
            scare.maw = JumpScare.BuildMaw(body.Head);
        });
        // Worked out afresh at each call, from the camera to the face point carried by the head.
        float Distance()
            => Vector3.Distance(scare!.Transform.Position, body!.Head.TransformPoint(JumpScare.FaceInHead));
        var ownJaw = body!.Jaw.GameObject;
        var rig = scare!.maw.GetComponent<ScareMaw>()!;
        var scene = ownJaw.Scene;
        // Taken before the first step, because the scare changes the scene's light and this is the
        // value it must return to.
        var ambient = scene.AmbientLight;
        var eyes = body.Head.GameObject.GetComponent<VoskarEyes>()!;
        var near = new List<float>();
        // The second pass shows that switching the camera on again restarts the lunge and that the
        // first pass left nothing changed.
        for (int run = 0; run < 2; run++)
        {
            host.Step();
            // One step in, the camera is still about a metre from the face; a second later it must
            // have closed in.
            float first = Distance();
            host.RunSeconds(1f);
            near.Add(Distance());
            Assert.InRange(first, 0.8f, 1.2f);
            Assert.True(scare.maw.ActiveSelf);
            // The camera looks into the face.
            var toFace = Vector3.Normalize(body.Head.TransformPoint(JumpScare.FaceInHead) - scare.Transform.Position);
            // A dot product of 0.95 allows the view to be about 18 degrees off the face.
            Assert.True(Vector3.Dot(toFace, scare.Transform.Forward) > 0.95f);
            // His own jaw gives way to the maw's, gaping below where it hangs but with its fangs still in his mouth,
            // under the upper ones (they once hung in his chest); the throat glows red and the room goes red-dark.
            Assert.False(ownJaw.ActiveSelf);
            // The inactive jaw still has a transform, which marks where it hung; a positive drop
            // means the maw's jaw is lower.
            float drop = ownJaw.Transform.Position.Y - rig.Jaw.Position.Y;
            Assert.True(drop > 0.02f, $"the jaw dropped {drop:0.000} m");
            // The gums are the outer ends of the two rows of fangs, the top of the upper row and
            // the bottom of the lower, so the difference spans both rows and the gap between them.
            float upperGum = Points(scare.maw, "FangsTop").Max(p => p.Y);
            float lowerGum = Points(scare.maw, "FangsBottom").Min(p => p.Y);
            Assert.InRange(upperGum - lowerGum, 0.06f, 0.13f);
            Assert.True(rig.Glow.IsActiveAndEnabled && rig.Glow.Intensity > 1f);
            Assert.True(rig.Glow.Color.X > 4 * rig.Glow.Color.Y);
            Assert.True(scene.AmbientLight.X > 2 * scene.AmbientLight.Y);
            // His eyes flare as the maw opens.
            Assert.True(eyes.Glow > 5 * VoskarEyes.DarkGlow);

            // Switched off: his jaw, the hidden maw and the scene's light come back.
            scare.GameObject.SetActive(false);
            // Gives the restored state and the fading eyes a few frames to settle before they are
            // checked.
            host.Step(5);
            Assert.True(ownJaw.ActiveSelf);
            Assert.False(scare.maw.ActiveSelf);
            Assert.Equal(ambient, scene.AmbientLight);
            Assert.True(eyes.Glow <= VoskarEyes.DarkGlow);
            // Starts the next pass: the step at the top of the loop is then the first of a new
            // lunge.
            scare.GameObject.SetActive(true);
        }
        // Both passes must end equally close, so a lunge that did not start over would show here.
        Assert.All(near, d => Assert.InRange(d, 0.3f, 0.45f));
    }

    [Fact]
    public void His_clips_are_paced_to_his_speed()
    {
        // The player starts on the Invisible layer, so no chase begins until Show.
        var a = MonsterArena.Create(walk: 1.5f, chase: 3f, invisible: true);
        var model = a.Dc.voskaranim.GameObject;
        // The arena's model has an animator but no body or clips, so both are added here.
        VoskarAnimations.Bind(a.Dc.voskaranim, VoskarBody.Build(model));
        var gait = model.AddComponent<VoskarGait>();
        gait.agent = a.Agent;
        gait.animator = a.Dc.voskaranim;
        a.Host.RunSeconds(1);
        Assert.Equal(1f, a.Dc.voskaranim.Speed); // standing, idle
        a.Show();
        a.Host.RunSeconds(2);
        Assert.Equal("walking", a.Dc.voskaranim.CurrentLoop!.Parameter);
        // The playback rate is his speed over the speed the clip is made for, which keeps the
        // steps in pace with the ground. The arena's mad is 0, so he chases at 3 m/s.
        Assert.Equal(3f / VoskarGait.WalkClipSpeed, a.Dc.voskaranim.Speed, 0.05f);
    }
}

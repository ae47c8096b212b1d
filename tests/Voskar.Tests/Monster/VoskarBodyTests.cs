using System.Numerics;
using Voskar.Monster;
using Voskar.Platform;

namespace Voskar.Tests.Monster;

public class VoskarBodyTests
{
    private sealed record Rig(Engine Engine, HeadlessHost Host, Animator Anim, VoskarBody Body, AudioSource Left, AudioSource Right);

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

    /// <summary>Lowest and highest world height reached by any drawn part (boxes and ellipsoids of its size).</summary>
    private static (float Low, float High) Extent(VoskarBody body)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var r in body.Root.GetComponentsInChildren<MeshRenderer>())
        {
            var t = r.Transform;
            var half = r.Size / 2;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
                // Rounded shapes do not reach their corners; their axis ends are close enough for a height.
                if (r.Shape is MeshShape.Sphere or MeshShape.Capsule) corner = new Vector3(0, corner.Y, 0);
                float y = t.TransformPoint(r.Offset + corner).Y;
                lo = MathF.Min(lo, y);
                hi = MathF.Max(hi, y);
            }
        }
        return (lo, hi);
    }

    [Fact]
    public void He_stands_about_two_point_four_metres_on_the_ground_with_glowing_eyes()
    {
        var rig = Build();
        rig.Host.Step(); // idle pose applied
        var (low, high) = Extent(rig.Body);
        Assert.InRange(low, -0.03f, 0.03f);
        Assert.InRange(high, 2.3f, 2.5f);
        var eyes = rig.Body.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name.StartsWith("Eye")).ToList();
        Assert.Equal(2, eyes.Count);
        Assert.All(eyes, e => Assert.True(e.Material.Emission > 0));
    }

    [Fact]
    public void Walking_swings_the_legs_and_calls_a_footfall_per_foot_each_cycle()
    {
        var rig = Build();
        rig.Host.Step();
        Assert.Equal(0, rig.Left.PlayCount + rig.Right.PlayCount); // idle: no steps
        rig.Anim.SetBool("walking", true);
        var hipAngles = new List<float>();
        int frames = (int)MathF.Ceiling(3 * VoskarAnimations.WalkSeconds * 45) + 10;
        for (int i = 0; i < frames; i++)
        {
            rig.Host.Step();
            var down = Vector3.Transform(-Vector3.UnitY, rig.Body.LeftHip.LocalRotation);
            hipAngles.Add(MathF.Atan2(down.Z, -down.Y) * 180f / MathF.PI);
        }
        // Three cycles (plus the blend in): three steps of each foot, give or take the one at the seam.
        Assert.InRange(rig.Left.PlayCount, 3, 4);
        Assert.InRange(rig.Right.PlayCount, 3, 4);
        Assert.True(hipAngles.Max() > 20 && hipAngles.Min() < -20, $"left leg swings {hipAngles.Min():0} to {hipAngles.Max():0} degrees");
    }

    [Fact]
    public void Rage_outranks_walking_and_steps_faster()
    {
        var rig = Build();
        rig.Anim.SetBool("walking", true);
        rig.Anim.SetBool("mad", true);
        rig.Host.RunSeconds(4 * VoskarAnimations.RageSeconds);
        Assert.Equal("mad", rig.Anim.CurrentLoop!.Clip.Name);
        Assert.InRange(rig.Left.PlayCount, 4, 5);
        // Only the rage opens the jaw wide.
        var jawDown = Vector3.Transform(Vector3.UnitZ, rig.Body.Jaw.LocalRotation);
        Assert.True(jawDown.Y < -0.25f);
        rig.Anim.SetBool("mad", false);
        rig.Host.Step(2);
        Assert.Equal("walking", rig.Anim.CurrentLoop!.Clip.Name);
    }

    [Fact]
    public void Sounds_are_distinct_audible_and_in_range_and_the_scream_is_the_loudest()
    {
        static float Rms(AudioClip c) => MathF.Sqrt(c.Samples.Average(s => s * s));
        var shouts = VoskarSounds.Shouts();
        var all = shouts.Append(VoskarSounds.Footstep(true)).Append(VoskarSounds.Footstep(false)).Append(VoskarSounds.JumpScare()).ToList();
        Assert.InRange(shouts.Length, 3, 4);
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
            scare.head = body.Head;
            scare.model = model.Transform;
            scare.maw = JumpScare.BuildMaw(body.Head);
        });
        float Distance() => Vector3.Distance(scare!.Transform.Position, body!.Head.TransformPoint(JumpScare.FaceInHead));
        var near = new List<float>();
        for (int run = 0; run < 2; run++)
        {
            host.Step();
            float first = Distance();
            host.RunSeconds(1f);
            near.Add(Distance());
            Assert.InRange(first, 0.8f, 1.2f);
            Assert.True(scare!.maw.ActiveSelf);
            // The camera looks into the face.
            var toFace = Vector3.Normalize(body!.Head.TransformPoint(JumpScare.FaceInHead) - scare.Transform.Position);
            Assert.True(Vector3.Dot(toFace, scare.Transform.Forward) > 0.95f);
            scare.GameObject.SetActive(false);
            host.Step(5);
            scare.GameObject.SetActive(true);
        }
        Assert.All(near, d => Assert.InRange(d, 0.3f, 0.45f));
    }
}

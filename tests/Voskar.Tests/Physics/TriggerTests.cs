/*
 * Checks when OnTriggerEnter is raised, using TriggerLog components that write down the name of
 * each object entering. Tests move a trigger, walk a player into one, or switch one off and on,
 * then compare the whole list, so a repeated or unwanted report fails as surely as a missing one.
 * Overlaps are looked at during steps, so each change needs a step before its effect can be read.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void Moving_trigger_reports_a_static_collider_once_per_entry()
    {
        var f = new PhysicsFixture();
        f.Box("Room1Door1FL", new Vector3(0, 1, 3), new Vector3(1, 2, 0.1f));
        var voskar = f.Scene.CreateObject("Voskar");
        voskar.Transform.Position = new Vector3(0, 1, 0);
        var trigger = voskar.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        // The capsule overlaps the sphere on the same object from the start, yet the log below
        // must stay empty.
        var body = voskar.AddComponent<CapsuleCollider>(); // his own body is never reported to him
        var log = voskar.AddComponent<TriggerLog>();
        var muted = voskar.AddComponent<TriggerLog>();
        // A disabled component receives no trigger calls, though its enabled twin on the same
        // object does.
        muted.Enabled = false;

        f.Step(3);
        Assert.Empty(log.Entered);

        voskar.Transform.Position = new Vector3(0, 1, 2.7f);
        f.Step(5);
        Assert.Equal(new[] { "Room1Door1FL" }, log.Entered);
        Assert.Empty(muted.Entered);

        voskar.Transform.Position = new Vector3(0, 1, 0); // leaves
        // One frame must see him outside, or the return would not count as a new entry.
        f.Step();
        voskar.Transform.Position = new Vector3(0, 1, 2.7f); // and comes back
        f.Step(2);
        Assert.Equal(new[] { "Room1Door1FL", "Room1Door1FL" }, log.Entered);
        Assert.NotNull(body);
    }

    [Fact]
    public void Player_walking_into_a_static_trigger_is_reported_once()
    {
        var f = new PhysicsFixture();
        f.Floor();
        // The gate spans y 0.1 to 2.1, clear of the floor, so that only the player can enter it.
        var gate = f.Box("GateTrigger", new Vector3(0, 1.1f, 4), new Vector3(3, 2, 1));
        gate.IsTrigger = true;
        var log = gate.GameObject.AddComponent<TriggerLog>();
        var (cc, fpc) = f.Player(Vector3.Zero);
        fpc.WalkSpeed = 3f;
        fpc.MoveIntent = new Vector2(0, 1);

        Assert.True(f.Host.RunUntil(() => log.Entered.Count > 0, 3f));
        f.RunSeconds(0.3f); // still inside: no second report
        Assert.Equal(new[] { "Player" }, log.Entered);
        Assert.InRange(cc.Transform.Position.Z, 3f, 4.8f); // a trigger does not stop it
    }

    [Fact]
    public void Trigger_that_is_switched_off_reports_again_when_switched_back_on()
    {
        var f = new PhysicsFixture();
        f.Box("Crate", new Vector3(0, 1, 0), Vector3.One);
        var zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(3, 3, 3));
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<TriggerLog>();

        // An overlap that exists from the first step counts as an entry. Switching the zone off
        // forgets it, so the same crate is reported afresh.
        f.Step(2);
        zone.GameObject.SetActive(false);
        f.Step(2);
        zone.GameObject.SetActive(true);
        f.Step(2);
        Assert.Equal(new[] { "Crate", "Crate" }, log.Entered);
    }

    [Fact]
    public void Paused_time_checks_no_triggers()
    {
        var f = new PhysicsFixture();
        f.Box("Crate", new Vector3(0, 1, 0), Vector3.One);
        var zone = f.Box("Zone", new Vector3(0, 1, 10), Vector3.One);
        zone.IsTrigger = true;
        var log = zone.GameObject.AddComponent<TriggerLog>();
        f.Step();

        f.Engine.Time.TimeScale = 0f;
        zone.GameObject.Transform.Position = new Vector3(0, 1, 0);
        f.Step(5);
        Assert.Empty(log.Entered);
        f.Engine.Time.TimeScale = 1f;
        // The overlap made while time stood still is not lost: the first running step reports it.
        f.Step();
        Assert.Equal(new[] { "Crate" }, log.Entered);
    }
}

/*
 * Builds the player's side of a level by attaching components to the manager, the carried-item
 * holder and the player, then subscribing their methods to the touch buttons. Each component
 * receives the level's one shared record, through which they see each other's state. Wire must run
 * before the sandbox wiring, which looks up the sprint controller created here and takes the first
 * it finds.
 */
using VoskarGame.Level;

namespace VoskarGame.Player;

public static class PlayerWiring
{
    /// <summary>The prompts, the hand, the placement of the items and the three movement toggles.</summary>
    public static void Wire(InGameLevel level)
    {
        var dc = level.Dc;
        var m = level.Manager;

        m.AddComponent<RaycastingController>().dc = dc;
        m.AddComponent<FurnitureController>().dc = dc;

        var items = m.AddComponent<PlayerItemController>();
        items.dc = dc;
        items.suitcaseanim = level.SuitcaseAnim;

        var spawn = m.AddComponent<RandomItemSpawn>();
        spawn.dc = dc;
        // The component's Start draws from this array, so it has to be filled before Start runs.
        spawn.spawnpoints = level.SpawnPoints;

        var sprint = m.AddComponent<PlayerSprintController>();
        sprint.dc = dc;
        sprint.fpsc = level.Fpsc;
        sprint.charc = level.Charc;

        var crouch = m.AddComponent<PlayerCrouchController>();
        crouch.dc = dc;
        crouch.cc = level.Charc;
        crouch.fpsc = level.Fpsc;

        var light = m.AddComponent<PlayerFlashlightController>();
        light.dc = dc;
        light.thelight = level.Flashlight;

        // Sits on the holder, the object a carried item is attached to, not on the manager like
        // the controllers above.
        dc.playerequipingitem.AddComponent<HeldItemSway>().charc = level.Charc;

        // The player's own sounds come from the player: they fall silent with him when a cut-scene hides him.
        var sounds = dc.Player.AddComponent<PlayerSounds>();
        sounds.dc = dc;
        sounds.charc = level.Charc;
        // Gives each sound its own non-spatial source, so looping or changing the volume of one
        // leaves the others alone.
        Platform.AudioSource Own(Platform.AudioClip? clip, float volume)
        {
            var s = dc.Player.AddComponent<Platform.AudioSource>();
            s.Clip = clip;
            s.Volume = volume;
            s.Spatial = false;
            return s;
        }
        // Four walking steps against two creeping ones: an index valid here, such as 3, overruns
        // creepClips.
        sounds.walkClips = [PlayerSoundClips.Step(0, false), PlayerSoundClips.Step(1, false),
            PlayerSoundClips.Step(2, false), PlayerSoundClips.Step(3, false)];
        sounds.creepClips = [PlayerSoundClips.Step(0, true), PlayerSoundClips.Step(1, true)];
        sounds.steps = Own(sounds.walkClips[0], 0.28f);
        sounds.panting = Own(PlayerSoundClips.Panting(), 0.45f);
        sounds.panting.Loop = true;
        sounds.panting.Duck = 0f;
        sounds.torch = Own(PlayerSoundClips.TorchClick(), 0.5f);

        // The interact button: the five pick-ups, the four put-ins and the full case.
        dc.Interactbut.OnClick.AddRange(
        [
            items.Tape1Get, items.Tape2Get, items.Tape3Get, items.Tape4Get, items.DuctTapeGet,
            items.Tape1Submit, items.Tape2Submit, items.Tape3Submit, items.Tape4Submit,
            items.CaseClose,
        ]);
        // A press is offered to all five handlers; nothing here selects by the carried item.
        level.DropButton.OnClick.AddRange(
        [
            items.Tape1Drop, items.Tape2Drop, items.Tape3Drop, items.Tape4Drop, items.DuctTapeDrop,
        ]);

        // Sprint needs both press and release because it lasts while the button is held; crouch
        // and flashlight act per click.
        dc.walkbut.OnPointerDown.Add(sprint.OnPointerDown);
        dc.walkbut.OnPointerUp.Add(sprint.OnPointerUp);
        dc.crouchbut.OnClick.Add(crouch.Crouch);
        dc.flashlightbut.OnClick.Add(light.lighton);
    }
}

using VoskarGame.Platform;
using VoskarGame.Player;
using VoskarGame.State;

namespace VoskarGame.Sandbox;

/// <summary>
/// The actions behind the sandbox panel: the player's walking speed, Voskar's speeds, the player's
/// invisibility and Voskar's rage with its shouts. It does nothing by itself; the panel's widgets call it.
/// </summary>
public sealed class SandboxController : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    /// <summary>The sprint controller; only its first-person controller <c>fpsc</c> is used here.</summary>
    public PlayerSprintController psc = null!;

    /// <summary>
    /// The walking speed last chosen on the player-speed slider, metres per second, or null while the slider
    /// has not been moved. <see cref="SandboxWalkSpeedHold"/> keeps it in place of the ordinary walking speed.
    /// </summary>
    public float? sandboxWalkSpeed;

    /// <summary>Seconds from switching the rage on to the first shout, and between shouts.</summary>
    public const float ShoutSeconds = 5f;

    /// <summary>The player's walking speed from the slider; the running speed is left alone.</summary>
    public void PlayerSpeedController()
    {
        float v = dc.playerspeedslider.Value;
        psc.fpsc.WalkSpeed = v;
        sandboxWalkSpeed = v;
    }

    /// <summary>
    /// Stores Voskar's roaming speed from the slider and twice it as his chasing speed. He takes them at his
    /// next change of speed; the walk-animation threshold follows when <see cref="Adjust"/> runs.
    /// </summary>
    public void VoskarSpeedController()
    {
        float v = dc.voskarspeedslider.Value;
        Engine.Settings.SetFloat(SettingKeys.WalkSpeed, v);
        Engine.Settings.SetFloat(SettingKeys.ChaseSpeed, 2f * v);
    }

    /// <summary>The walk-animation threshold follows the stored roaming speed.</summary>
    public void Adjust() => dc.walkspeed = Engine.Settings.GetFloat(SettingKeys.WalkSpeed);

    /// <summary>
    /// Only the player object's own layer changes: "Invisible" while the toggle is on, "Player" otherwise.
    /// </summary>
    public void PlayerInvisible() =>
        dc.Player.Layer = Layers.NameToLayer(dc.playerinvisibletoggle.IsOn ? "Invisible" : "Player");

    /// <summary>
    /// Rage on: flag and stored value 1, music at double pitch, a shout 5 s from now and every 5 s after, the
    /// animation's "mad". Off: the reverse, and every call this component has scheduled is cancelled (the fuse
    /// switch's own shouts belong to another component and go on).
    /// </summary>
    public void VoskarMad()
    {
        if (dc.voskarmadtoggle.IsOn)
        {
            dc.mad = true;
            Engine.Settings.SetFloat(SettingKeys.Mad, 1f);
            dc.bgm.Pitch = 2f;
            InvokeRepeating(nameof(AngryVoice), ShoutSeconds, ShoutSeconds);
            dc.voskaranim.SetBool("mad", true);
        }
        else
        {
            dc.mad = false;
            Engine.Settings.SetFloat(SettingKeys.Mad, 0f);
            dc.bgm.Pitch = 1f;
            CancelInvoke();
            dc.voskaranim.SetBool("mad", false);
        }
    }

    /// <summary>One shout picked at random, cutting off the one still playing; nothing without clips.</summary>
    private void AngryVoice()
    {
        if (dc.voices.Length == 0) return;
        // Which shout is heard changes nothing in the game: cosmetic randomness.
        int i = Engine.Cosmetic.Range(0, dc.voices.Length);
        dc.voskarvoice.Clip = dc.voices[i];
        dc.voskarvoice.Play();
    }
}

using System.Numerics;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>
/// The crouch toggle: crouched the player is 0.4 m tall and walks at 2 m/s; standing up is never refused and
/// starts at 5 m/s until the sprint step's next walking or sprinting frame sets its own speed.
/// </summary>
public sealed class PlayerCrouchController : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    /// <summary>The player's character controller (height, metres).</summary>
    public CharacterController cc = null!;

    /// <summary>The first-person controller (walking speed).</summary>
    public FirstPersonController fpsc = null!;

    public const float CrouchSpeed = 2f;
    public const float StandUpSpeed = 5f;
    public const float CrouchHeight = 0.4f;
    public const float StandHeight = 1.8f;

    public void Crouch()
    {
        if (!dc.iscrouching)
        {
            fpsc.WalkSpeed = CrouchSpeed;
            cc.Height = CrouchHeight;
            dc.Player.Transform.LocalScale = new Vector3(1, 0.3f, 1);
            // Stretches the holder against the squashed body so the carried item does not shrink to a sliver.
            dc.playerequipingitem.Transform.LocalScale = new Vector3(1, 2, 1);
            dc.crouchbut.Picture = dc.crouchimg;
            dc.iscrouching = true;
        }
        else
        {
            fpsc.WalkSpeed = StandUpSpeed;
            cc.Height = StandHeight;
            dc.Player.Transform.LocalScale = Vector3.One;
            dc.playerequipingitem.Transform.LocalScale = Vector3.One;
            dc.crouchbut.Picture = dc.standimg;
            dc.iscrouching = false;
        }
    }
}

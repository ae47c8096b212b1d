using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Player;

/// <summary>
/// Sprint and stamina. The sprint button's pointer down and up set <c>isrunning</c>; every frame one row of
/// the stamina table sets the walking speed, the stamina bar and the button's picture. Stamina lives in the
/// slider's value (0 to <c>maxstamina</c>); with the start tuning it falls 5 per second of sprinting (a full
/// bar lasts 2 s) and rises 2 per second of rest (empty to full in 5 s), in game time.
/// </summary>
public sealed class PlayerSprintController : Component
{
    /// <summary>The level's shared record.</summary>
    public DataController dc = null!;

    /// <summary>The first-person controller whose walking speed this sets.</summary>
    public FirstPersonController fpsc = null!;

    /// <summary>The player's character controller, whose current velocity decides sprinting.</summary>
    public CharacterController charc = null!;

    /// <summary>
    /// When set, replaces the walking speed of the exhausted, rested and recovering rows (normally 6.0 m/s);
    /// the sandbox uses it to keep its chosen speed. Null keeps the standard behaviour.
    /// </summary>
    public float? speedoverride;

    public const float SprintSpeed = 11f;
    public const float WalkSpeed = 6f;

    /// <summary>Above this speed (m/s) a held sprint button spends stamina.</summary>
    public const float SprintThreshold = 3f;

    /// <summary>At or below this speed (m/s) a crouched player gets stamina back.</summary>
    public const float CrouchRestThreshold = 2f;

    protected override void Start()
    {
        dc.maxstamina = 10;
        dc.staminafallrate = 1;
        dc.staminafallmult = 5;
        dc.staminaregainrate = 1;
        dc.staminaregainmult = 2;
        dc.staminaslider.Max = dc.maxstamina;
        dc.staminaslider.Min = 0;
        dc.staminaslider.Value = dc.maxstamina;
    }

    /// <summary>The sprint button went down.</summary>
    public void OnPointerDown() => dc.isrunning = true;

    /// <summary>The sprint button was let go.</summary>
    public void OnPointerUp() => dc.isrunning = false;

    protected override void Update()
    {
        var slider = dc.staminaslider;
        float max = dc.maxstamina;
        float dt = Engine.Time.DeltaTime;
        float walk = speedoverride ?? WalkSpeed;
        float V() => charc.Velocity.Length();

        if (dc.isrunning && slider.Value > 0 && V() > SprintThreshold && !dc.iscrouching)
        {
            fpsc.WalkSpeed = SprintSpeed;
            dc.staminaui.SetActive(true);
            dc.walkbut.Picture = dc.runimg;
            if (V() > SprintThreshold) slider.Value -= dt / dc.staminafallrate * dc.staminafallmult;
        }
        else if (dc.isrunning && slider.Value <= 0 && !dc.iscrouching)
        {
            fpsc.WalkSpeed = walk;
            dc.staminaui.SetActive(true);
            dc.walkbut.Picture = dc.runimg;
        }
        else if (!dc.isrunning && slider.Value >= max && !dc.iscrouching)
        {
            fpsc.WalkSpeed = walk;
            dc.staminaui.SetActive(false);
            dc.walkbut.Picture = dc.walkimg;
        }
        else if (!dc.isrunning && slider.Value < max && !dc.iscrouching)
        {
            fpsc.WalkSpeed = walk;
            slider.Value += dt / dc.staminaregainrate * dc.staminaregainmult;
            dc.walkbut.Picture = dc.walkimg;
            dc.staminaui.SetActive(true);
        }
        else if (dc.isrunning)
        {
            // Sprint held while crouched or too slow: neither drains nor refills.
        }
        else if (V() <= CrouchRestThreshold)
        {
            slider.Value += dt / dc.staminaregainrate * dc.staminaregainmult;
            if (slider.Value >= max) dc.staminaui.SetActive(false);
        }
        // Crouched and moving faster (falling, say): nothing.
    }
}

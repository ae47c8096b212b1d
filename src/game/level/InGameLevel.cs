using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Level;

/// <summary>
/// What the play level's builder hands to the wiring of each subsystem: the shared record (which already
/// references most of the scene) and the few objects that only one component needs.
/// </summary>
public sealed class InGameLevel
{
    public required Scene Scene { get; init; }

    /// <summary>The shared record, with every scene reference set.</summary>
    public required DataController Dc { get; init; }

    /// <summary>
    /// An always-active object that carries the level's manager components (prompts, item controller, buttons,
    /// pause...).
    /// </summary>
    public required GameObject Manager { get; init; }

    // ---- the player ----
    public required FirstPersonController Fpsc { get; init; }
    public required CharacterController Charc { get; init; }

    /// <summary>The flashlight's light object (a child of the camera), inactive at the start.</summary>
    public required GameObject Flashlight { get; init; }

    // ---- Voskar ----
    /// <summary>
    /// Voskar's root: navigation agent, trigger volume (a little larger than his body) and eye point below it.
    /// </summary>
    public required GameObject Voskar { get; init; }

    /// <summary>
    /// The object that plays his animations (carries <see cref="DataController.voskaranim"/>); his body is built below
    /// it.
    /// </summary>
    public required GameObject VoskarModel { get; init; }

    public required AudioSource Jumps { get; init; }
    public required AudioSource FootLeft { get; init; }
    public required AudioSource FootRight { get; init; }

    /// <summary>Seconds each wandering routine waits before drawing a new destination.</summary>
    public required float TimeForNewPath { get; init; }

    // ---- items ----
    public required GameObject[] SpawnPoints { get; init; }
    public required Animator SuitcaseAnim { get; init; }

    // ---- gate and cut-scenes ----
    /// <summary>The trigger volume beyond the gate.</summary>
    public required GameObject GateTrigger { get; init; }

    /// <summary>The gate's leaf or leaves, swung by <see cref="DataController.gateopenanim"/>.</summary>
    public required GameObject[] GateLeaves { get; init; }

    // ---- interface ----
    /// <summary>The separate cabinet control (the object <see cref="DataController.interact"/>).</summary>
    public required Button CabinetButton { get; init; }
    public required Button DropButton { get; init; }
    public required Button PauseButton { get; init; }
    public required Button ResumeButton { get; init; }
    public required Button QuitButton { get; init; }
    public required Button SandboxButton { get; init; }
    public required Button SandboxCloseButton { get; init; }

    /// <summary>The close control of each book panel, in the order creed, cooking, diary, developer.</summary>
    public required Button[] BookCloseButtons { get; init; }

    /// <summary>The pause menu's five labels: heading, sensitivity, music, resume, quit.</summary>
    public required Label PausedLabel { get; init; }
    public required Label SensitivityLabel { get; init; }
    public required Label BgmLabel { get; init; }
    public required Label ResumeLabel { get; init; }
    public required Label QuitLabel { get; init; }

    /// <summary>The line of key hints shown while playing.</summary>
    public required Label HintLabel { get; init; }

    /// <summary>The pause menu's card of what is left to do.</summary>
    public required Label ChecklistLabel { get; init; }

    /// <summary>The line on the left of the play view that says what to do next.</summary>
    public required Label GoalLabel { get; init; }
}

using System.Numerics;
using VoskarGame.Level;
using VoskarGame.Platform;
using VoskarGame.State;
using VoskarGame.Tests.Flow;
using VoskarGame.Tests.State;

namespace VoskarGame.Tests.Player;

/// <summary>
/// The built play level, played through the controls a player has: the move and look intents and the
/// "interact" control, which reaches the interact button only while the prompt shows it.
/// </summary>
public class PlayThroughTests
{
    private sealed class Player
    {
        public required Engine Engine { get; init; }
        public required HeadlessHost Host { get; init; }
        public required InGameLevel Level { get; init; }
        public DataController Dc => Level.Dc;
        private FirstPersonController Fpsc => Level.Fpsc;

        private Vector3 Eye => Dc.FPScam.Transform.Position;

        /// <summary>
        /// Turns towards <paramref name="target"/> and walks until within <paramref name="near"/> metres across the
        /// floor or blocked; false on time-out.
        /// </summary>
        public bool WalkTo(Vector3 target, float near, float maxSeconds = 20f)
        {
            var input = Engine.Input;
            float lastDistance = float.MaxValue;
            int stalled = 0;
            bool ok = Host.RunUntil(() =>
            {
                var p = Level.Fpsc.Transform.Position;
                var d = new Vector2(target.X - p.X, target.Z - p.Z);
                float dist = d.Length();
                stalled = dist < lastDistance - 0.005f ? 0 : stalled + 1;
                lastDistance = MathF.Min(lastDistance, dist);
                if (dist <= near || stalled > 20) { input.Move = Vector2.Zero; return true; }
                float yawError = Wrap(MathF.Atan2(d.X, d.Y) * 180f / MathF.PI - Fpsc.Yaw);
                input.Look = new Vector2(Math.Clamp(yawError * 0.4f, -8f, 8f) / Fpsc.LookSensitivityX, 0);
                input.Move = MathF.Abs(yawError) < 15f ? new Vector2(0, 1) : Vector2.Zero;
                return false;
            }, maxSeconds);
            input.Move = Vector2.Zero;
            return ok;
        }

        /// <summary>
        /// Turns the view until the camera looks straight at <paramref name="target"/> and has stopped turning.
        /// </summary>
        public bool LookAt(Vector3 target)
        {
            int settled = 0;
            return Host.RunUntil(() =>
            {
                var d = target - Eye;
                float yawError = Wrap(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI - Fpsc.Yaw);
                float pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
                float pitchError = pitch - Fpsc.Pitch;
                // A turn reaches the view a frame late: settled means on target two frames running.
                settled = MathF.Abs(yawError) < 0.3f && MathF.Abs(pitchError) < 0.3f ? settled + 1 : 0;
                if (settled >= 2) return true;
                // The look intent is scaled by the sensitivity the pause menu restored; turning by a part of
                // the error each frame settles without overshoot.
                Engine.Input.Look = new Vector2(
                    Math.Clamp(yawError * 0.4f, -8f, 8f) / Fpsc.LookSensitivityX,
                    Math.Clamp(pitchError * 0.4f, -8f, 8f) / Fpsc.LookSensitivityY);
                return false;
            }, 5f);
        }

        /// <summary>Presses the interact control for one frame.</summary>
        public void Interact()
        {
            Engine.Input.ControlPresses.Add("interact");
            Host.Step();
        }

        private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
    }

    private static Player Start()
    {
        var engine = FlowLevel.NewEngine();
        StartupLevel.WritePreset(engine.Settings, "Medium");
        engine.Settings.SetFloat("introstart", 0);
        engine.Settings.SetInt("English", 1);
        InGameLevel? level = null;
        FlowLevel.RegisterScenes(engine, scene =>
        {
            level = InGameScene.Build(scene);
            // This test is about the hand, not the chase.
            level.Voskar.SetActive(false);
        });
        engine.LoadScene(GameScenes.InGame);
        var host = new HeadlessHost(engine, TestEngine.Frame);
        host.Step();
        return new Player { Engine = engine, Host = host, Level = level! };
    }

    [Fact]
    public void A_player_walks_to_a_tape_carries_it_to_the_case_and_puts_it_in()
    {
        var p = Start();
        var dc = p.Dc;
        // Wherever the level's placement put it, videotape 1 now lies a few steps into the lobby.
        var tape = dc.tapespawn[0];
        tape.Transform.SetParent(null);
        tape.Transform.Position = new Vector3(-1.5f, 1.0f, -2.5f);
        p.Host.Step();
        var caseBox = p.Level.Scene.FindRequired("Case1");

        Assert.True(p.WalkTo(tape.Transform.Position, near: 0.8f));
        Assert.True(p.LookAt(tape.Transform.Position));
        p.Host.Step();
        Assert.True(dc.interactbutimg.Enabled, "the prompt offers the tape");
        p.Interact();
        Assert.True(dc.tape1get);
        Assert.True(dc.playerequiping);
        Assert.True(dc.drop.ActiveSelf);
        Assert.Same(dc.playerequipingitem.Transform, tape.Transform.Parent);

        Assert.True(p.WalkTo(caseBox.Transform.Position, near: 0.6f));
        Assert.True(p.LookAt(caseBox.Transform.Position));
        p.Host.Step();
        Assert.True(dc.interactbutimg.Enabled, "the prompt offers the case to a carried tape");
        p.Interact();
        Assert.True(dc.tape1submit);
        Assert.False(dc.tape1get || dc.playerequiping || dc.drop.ActiveSelf);
        Assert.True(dc.tape1.ActiveSelf);
        Assert.False(tape.ActiveSelf);

        // Empty hands at the case with a tape in: nothing more is offered.
        p.Host.Step();
        Assert.False(dc.interactbutimg.Enabled);
    }
}

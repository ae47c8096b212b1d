using System.Numerics;
using Raylib_cs;
using VoskarGame.Desktop.Dev;
using VoskarGame.Desktop.Host;
using VoskarGame.Desktop.Input;
using VoskarGame.Desktop.Render;
using VoskarGame.Desktop.Ui;
using VoskarGame.Platform;
using VoskarGame.State;

namespace VoskarGame.Desktop.Window;

/// <summary>
/// Drawing one frame: the 3D view, the interface, the crosshair and key hint, and any advert; the cursor capture that
/// goes with it.
/// </summary>
internal sealed partial class GameWindow
{
    private readonly BackdropFade _fade = new();

    /// <summary>The scene whose first frame is being drawn, for VOSKAR_STARTUP_TRACE; null after it.</summary>
    private string? _traceFrameOf;

    private void TraceFirstFrame(string stage)
    {
        if (_traceFrameOf is { } name) StartupTrace.Mark($"{name}'s first frame: {stage}");
    }

    /// <summary>
    /// One whole frame onto the window: the 3D view (unless <paramref name="draw3D"/> is false), then the interface
    /// over it.
    /// </summary>
    private void DrawOnce(Scene? scene, QualityProfile q, int ww, int wh, bool draw3D)
    {
        if (scene is not null && draw3D && _fade.Amount > 0f)
        {
            var (vw, vh) = q.ViewSize(ww, wh);
            _renderer.Render(scene, q, vw, vh, (float)_engine.Time.UnscaledTime);
        }
        TraceFirstFrame("3D");
        float brightness = Flow.StoredChoices.Brightness(_engine.Settings);
        if (GammaPass.Needed(brightness))
        {
            _gamma.Capture(ww, wh, () => DrawFrame(scene, q, ww, wh, draw3D));
            Raylib.BeginDrawing();
            _gamma.Present(ww, wh, brightness);
        }
        else
        {
            Raylib.BeginDrawing();
            DrawFrame(scene, q, ww, wh, draw3D);
        }
        TraceFirstFrame("interface");
        _renderer.Timings.Begin("swap");
        Raylib.EndDrawing();
        _renderer.Timings.End();
        _fade.Shown();
        TraceFirstFrame("shown");
        _traceFrameOf = null;
    }

    /// <summary>
    /// One whole frame into <paramref name="target"/>, through the brightness's gamma when it is not neutral
    /// (screenshots).
    /// </summary>
    private void DrawFrameInto(RenderTexture2D target, Scene? scene, QualityProfile q, int width, int height)
    {
        float brightness = Flow.StoredChoices.Brightness(_engine.Settings);
        if (GammaPass.Needed(brightness))
        {
            _gamma.Capture(width, height, () => DrawFrame(scene, q, width, height));
            _gamma.Present(width, height, brightness, target);
            return;
        }
        Raylib.BeginTextureMode(target);
        DrawFrame(scene, q, width, height);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the 3D view, the interface, the key hint and any advert onto the current target.</summary>
    private void DrawFrame(Scene? scene, QualityProfile q, int width, int height, bool draw3D = true)
    {
        Raylib.ClearBackground(Color.Black);
        if (scene is not null)
        {
            float fade = _fade.Amount;
            if (draw3D && fade > 0f) _renderer.Composite(width, height);
            if (fade < 1f) Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, (int)MathF.Round(255 * (1 - fade))));
            _renderer.Timings.Begin("ui");
            _ui.Prepare(scene);
            if (!HideInterface) _ui.Draw(scene, width, height, _engine.Input.TouchControls);
            // In the pause menu the key hints show over its dimmed view, whatever the lessons say.
            if (_record is { } dc && dc.pausemenu.ActiveInHierarchy && !DesktopOverlay.Scare(dc) && !HideInterface)
                _ui.DrawCaption(HintLine.For(_engine.Settings), "koreanfont", width, height, HintLine.Size, 14,
                    UiRenderer.ToColor(HintLine.TextColour), UiRenderer.ToColor(HintLine.PlateColour));
            if (_captured)
            {
                // The hand with the interact key where something is offered, else a faint dot where the look ray goes.
                if (Offered() is not null)
                    _ui.DrawOfferCrosshair(KeyBindings.Name(KeyBindings.KeyOf(_engine.Settings, Controls.Interact)) ?? "",
                        width, height);
                else
                    Raylib.DrawCircleV(new Vector2(width * 0.5f, height * 0.5f), Math.Max(1.5f, height / 400f),
                        new Color(230, 225, 215, 150));
                if (_hintLabel is null)
                    _ui.DrawCaption(HintLine.For(_engine.Settings), "koreanfont", width, height, HintLine.Size, 14,
                        UiRenderer.ToColor(HintLine.TextColour), UiRenderer.ToColor(HintLine.PlateColour));
            }
            Rlgl.DrawRenderBatchActive();
            _renderer.Timings.End();
        }
        if (_engine.Adverts.Showing is { } ad)
            _ui.DrawAdvert(ad, _engine.Adverts.ShownFor, _engine.Adverts.ShowSeconds, width, height);
    }

    /// <summary>What the interact key offers now, for the outline and the hand; null over the scare or any menu.</summary>
    private Collider? Offered() =>
        _prompt is { } p && p.IsActiveAndEnabled && _record is { } dc && !DesktopOverlay.Scare(dc)
        && dc.interactbutimg.Enabled && !HideInterface ? p.Offered : null;

    private void UpdateHintLabel()
    {
        TraceUi();
        if (_hintLabel is null) return;
        string text = HintLine.For(_engine.Settings);
        if (_hintLabel.Text != text) _hintLabel.Text = text;
        bool shows = KeyHintTutor.ShowsInPlay(_engine.Settings) && _record?.pausemenu.ActiveInHierarchy != true;
        if (_hintLabel.Enabled != shows) _hintLabel.Enabled = shows;
    }

    /// <summary>
    /// VOSKAR_UI_TRACE=1 prints on standard error, whenever they change, the open panels, the hint line, the graphics
    /// quality and what the on-screen controls show (control=picture): for window tests that drive the game from
    /// outside.
    /// </summary>
    private static readonly bool Trace = DevSwitches.UiTrace;
    private string _tracedPanels = "", _tracedHint = "", _tracedControls = "";
    private int _tracedQuality = -1;

    private void TraceUi()
    {
        if (!Trace || _scene is null) return;
        string panels = string.Join(",",
            _scene.ComponentsOf<CursorPanel>().Where(UISystem.IsVisible).Select(p => p.GameObject.Name));
        if (panels != _tracedPanels) Console.Error.WriteLine($"ui: panels {_tracedPanels = panels}");
        string hint = _hintLabel is { } h && UISystem.IsVisible(h) ? h.Text : "";
        if (hint != _tracedHint) Console.Error.WriteLine($"ui: hint {_tracedHint = hint}");
        if (_engine.Display.QualityLevel != _tracedQuality) Console.Error.WriteLine($"ui: quality {_tracedQuality = _engine.Display.QualityLevel}");
        string controls = string.Join(" ",
            _scene.ComponentsOf<Button>().Where(b => b.Control is not null
                && UISystem.IsVisible(b)).Select(b => $"{b.Control}={b.Picture?.Name}"));
        if (controls != _tracedControls) Console.Error.WriteLine($"ui: controls {_tracedControls = controls}");
    }

    private void UpdateCursor(Scene? scene)
    {
        bool want = InputMapper.WantsCapture(Raylib.IsWindowFocused(), _player is { } p && p.IsActiveAndEnabled,
            scene?.UI.WantsCursor ?? false, _engine.Adverts.Showing is not null);
        if (want == _captured) return;
        _captured = want;
        _mapper.CursorCaptured = want;
        if (want) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }
}

/*
 * Sets up an engine with one empty scene and a canvas, and turns short calls into input followed
 * by a frame. The pointer helpers go through Set and then step the host, so dispatch has run by
 * the time they return. Buttons made here share the one Log, which gives tests the order of events
 * across all of them.
 */
using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.UI;

/// <summary>
/// A scene with one canvas and helpers to place widgets and to drive pointers and keys frame by frame.
/// </summary>
internal sealed class UIFixture
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly GameObject CanvasObject;
    public readonly Canvas Canvas;
    public readonly List<string> Log = new();

    public UIFixture(int width = 1280, int height = 720)
    {
        // Settings are kept in memory, so no test depends on or leaves behind stored settings.
        var engine = new Engine(SettingsStore.InMemory());
        engine.Display.Size = (width, height);
        engine.RegisterScene("T", _ => { });
        engine.LoadScene("T");
        // The scene must be registered and loaded first, since ActiveScene is read straight
        // afterwards and taken as not null.
        Scene = engine.ActiveScene!;
        Host = new HeadlessHost(engine);
        CanvasObject = Scene.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public Engine Engine => Host.Engine;
    public InputState Input => Host.Engine.Input;
    public UISystem UI => Scene.UI;

    public static UIRect Place(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = go.AddComponent<UIRect>();
        r.Anchor = anchor;
        r.Position = position;
        r.Size = size;
        // The default pivot is the middle, so position then means the rectangle's centre.
        r.Pivot = pivot ?? new Vector2(0.5f);
        return r;
    }

    /// <summary>
    /// A button with an image centred at <paramref name="centre"/> (from the canvas's top-left), logging its events by
    /// name.
    /// </summary>
    public Button Button(string name, Vector2 centre, Vector2? size = null, GameObject? parent = null,
        string? control = null)
    {
        var go = Scene.CreateObject(name, parent ?? CanvasObject);
        // A zero anchor measures from the top left of the nearest ancestor rectangle, so a parent
        // with its own UIRect shifts the button.
        Place(go, Vector2.Zero, centre, size ?? new Vector2(200, 100));
        var image = go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.TargetGraphic = image;
        b.Control = control;
        b.OnPointerDown.Add(() => Log.Add($"{name} down"));
        b.OnClick.Add(() => Log.Add($"{name} click"));
        b.OnPointerUp.Add(() => Log.Add($"{name} up"));
        return b;
    }

    public T Widget<T>(string name, Vector2 centre, Vector2 size) where T : Component, new()
    {
        var go = Scene.CreateObject(name, CanvasObject);
        Place(go, Vector2.Zero, centre, size);
        return go.AddComponent<T>();
    }

    public void Down(int id, Vector2 at) { Set(id, at, PointerPhase.Began); Host.Step(); }

    public void Drag(int id, Vector2 at) { Set(id, at, PointerPhase.Held); Host.Step(); }

    public void Up(int id, Vector2 at) { Set(id, at, PointerPhase.Ended); Host.Step(); }

    /// <summary>
    /// Takes two frames, with an id of its own so that fingers 1 and 2 stay untouched.
    /// </summary>
    public void Tap(Vector2 at) { Down(9, at); Up(9, at); }

    /// <summary>Changes pointers without stepping, for several pointers in one frame.</summary>
    public void Set(int id, Vector2 at, PointerPhase phase)
    {
        // Dropping the old entry keeps one state per finger; otherwise a pointer could be both
        // Began and Ended in one frame.
        Input.Pointers.RemoveAll(p => p.Id == id);
        Input.Pointers.Add(new Pointer(id, at, phase));
    }

    public void Press(string control) { Input.ControlPresses.Add(control); Host.Step(); }
}

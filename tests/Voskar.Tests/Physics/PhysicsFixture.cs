using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Tests.Physics;

/// <summary>A one-scene engine stepped headless at 1/45 s, with helpers to drop colliders into it.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Engine = new Engine(SettingsStore.InMemory());
        Engine.RegisterScene("Physics", _ => { });
        Engine.LoadScene("Physics");
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Engine.ActiveScene!;
    public PhysicsWorld World => Scene.Physics;

    public static readonly int PlayerMask = Layers.AllExcept(Layers.NameToLayer("Player"));

    public BoxCollider Box(string name, Vector3 position, Vector3 size, GameObject? parent = null,
        int layer = Layers.Default)
    {
        var go = Scene.CreateObject(name, parent);
        go.Layer = layer;
        if (parent is null) go.Transform.Position = position; else go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A floor slab whose top is at y = <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f, float extent = 40f)
    {
        var f = Box("Floor", new Vector3(0, top - 0.5f, 0), new Vector3(extent, 1f, extent));
        f.GameObject.IsStatic = true;
        return f;
    }

    /// <summary>
    /// A player standing with its feet at <paramref name="feet"/>: controller, first-person controller and a camera
    /// child.
    /// </summary>
    public (CharacterController Cc, FirstPersonController Fpc) Player(Vector3 feet)
    {
        var go = Scene.CreateObject("Player");
        go.Layer = Layers.NameToLayer("Player");
        var cc = go.AddComponent<CharacterController>();
        go.Transform.Position = feet + new Vector3(0, cc.Height / 2f, 0);
        var fpc = go.AddComponent<FirstPersonController>();
        var cam = Scene.CreateObject("FPScam", go);
        cam.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        cam.AddComponent<Camera>();
        return (cc, fpc);
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void RunSeconds(float s) => Host.RunSeconds(s);
}

/// <summary>Writes down every trigger entry its object receives.</summary>
internal sealed class TriggerLog : Component
{
    public List<string> Entered { get; } = new();
    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other.GameObject.Name);
}

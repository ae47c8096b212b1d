using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>
/// Voskar's maw for the jump scare, on an object below his head. While it shows, his own jaw is hidden and
/// this one takes its place, so that the scare can open it far past what his clips do; a red light in the
/// throat and a blood-dark ambient light tint everything the death camera sees. When the scare stops
/// being posed (the death camera switched off), the head's keeper puts his jaw and the scene's light back.
/// </summary>
public sealed class ScareMaw : Component
{
    private GameObject _ownJaw = null!;
    private Transform _jaw = null!;
    private Transform _throat = null!;
    private Vector3 _hinge;
    private Light _glow = null!;
    private Keeper _keeper = null!;
    private VoskarEyes? _eyes;
    private Vector4 _ambient;
    private Vector3 _fog;
    private bool _tinted;

    /// <summary>Brightest glow of the throat light.</summary>
    public const float GlowIntensity = 1.3f;

    /// <summary>Ambient light of the scene at the height of the scare.</summary>
    public static readonly Vector4 ScareAmbient = new(0.87f, 0.22f, 0.2f, 0f);

    /// <summary>The light in his throat.</summary>
    public Light Glow => _glow;

    /// <summary>The jaw that drops during the scare.</summary>
    public Transform Jaw => _jaw;

    internal void Build(Transform head)
    {
        var scene = Scene;
        _ownJaw =
            head.GameObject.Transform.Children.Select(c => c.GameObject).FirstOrDefault(g => g.Name == VoskarBody.JawName)
            ?? throw new InvalidOperationException($"{head.GameObject.Name} has no {VoskarBody.JawName}");

        void Part(string name, GameObject parent, MeshShape shape, Vector3 size, Vector3 offset, Material m,
            Vector3 euler = default)
        {
            var go = scene.CreateObject(name, parent);
            go.Transform.LocalPosition = offset;
            go.Transform.LocalEulerAngles = euler;
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Size = size;
            r.Material = m;
            r.CastShadows = false;
        }
        void Sculpted(string name, GameObject parent, SurfaceMesh mesh, Material m)
        {
            var r = scene.CreateObject(name, parent).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = m;
            r.CastShadows = false;
        }
        var throat = new Material(new Vector3(0.01f, 0f, 0f));
        var tooth = new Material(Vector3.One);

        // The throat: black, deep, behind the fangs.
        var hole = scene.CreateObject("Throat", GameObject);
        hole.Transform.LocalPosition = new Vector3(0, 0.1f, 0.07f);
        _throat = hole.Transform;
        // Gums and the wet red of the mouth round a black throat: the mouth has an inside, and the light in it shows how
        // deep it goes.
        Part("MouthLining", hole, MeshShape.Sphere, new Vector3(0.1f, 0.15f, 0.075f), new Vector3(0, -0.07f, -0.012f),
            new Material(new Vector3(0.2f, 0.015f, 0.015f), Surface.Skin));
        Part("ThroatHole", hole, MeshShape.Sphere, new Vector3(0.058f, 0.11f, 0.05f), new Vector3(0, -0.08f, 0.006f),
            throat);
        // Long uneven fangs hanging from the roof of his mouth.
        Sculpted("FangsTop", GameObject, VoskarFigure.MawUpperFangs, tooth);

        // The lower jaw, hinged where his own is: his skin, black gums and tongue, and a row of fangs.
        var jaw = scene.CreateObject("MawJaw", GameObject);
        _hinge = _ownJaw.Transform.LocalPosition;
        jaw.Transform.LocalPosition = _hinge;
        _jaw = jaw.Transform;
        Sculpted("MawChin", jaw, VoskarFigure.MawJaw, VoskarFigure.Skin);
        Sculpted("FangsBottom", jaw, VoskarFigure.MawLowerFangs, tooth);

        // Red light welling up from the throat: in front of the face and under it, so it lights him from below.
        var glow = scene.CreateObject("MawGlow", GameObject);
        glow.Transform.LocalPosition = new Vector3(0, -0.1f, 0.2f);
        _glow = glow.AddComponent<Light>();
        _glow.Kind = LightKind.Point;
        _glow.Color = new Vector3(1f, 0.08f, 0.04f);
        // A long reach, so that the renderer ranks it above the room lamps around him, and it reddens the room too.
        _glow.Range = 13f;
        _glow.Intensity = 0f;

        _eyes = head.GameObject.GetComponent<VoskarEyes>();
        _keeper = head.GameObject.AddComponent<Keeper>();
        _keeper.maw = this;
    }

    /// <summary>Opens the maw for <paramref name="t"/> seconds into the scare.</summary>
    internal void Open(float t)
    {
        _keeper.posedFrame = Engine.Time.FrameCount;
        _ownJaw.SetActive(false);
        float open = Smooth(0.04f, 0.26f, t);
        // Convulsions as it gapes; it keeps stretching, unhinged, to the end.
        float spasm = 5f * MathF.Sin(t * 31f) * open;
        float stretch =
            1f + 0.2f * Smooth(0.2f, 2.8f, t) + 0.08f * Smooth(JumpScare.JoltAt, JumpScare.JoltAt + 0.1f, t);
        // The jaw comes half out of its sockets: it drops and swings wide, the lower fangs still in the mouth under the
        // upper ones, not hanging in his chest.
        _jaw.LocalPosition = _hinge + new Vector3(0, -0.035f * open * stretch, 0.02f * open);
        _jaw.LocalRotation = Euler.ToQuaternion(new Vector3(JumpScare.JawOpenDegrees * open + spasm, 0, 0));
        _jaw.LocalScale = new Vector3(1f, stretch, 1f + 0.2f * (stretch - 1f));
        _throat.LocalScale = new Vector3(1f, 0.05f + 0.8f * open * stretch, 1f);

        if (!_tinted)
        {
            _ambient = Scene.AmbientLight;
            _fog = Scene.FogColor;
            _tinted = true;
        }
        float red = Smooth(0.02f, 0.3f, t);
        float pulse = 0.8f + 0.2f * MathF.Sin(t * 19f);
        _glow.Intensity = GlowIntensity * red * pulse;
        // His eyes flare as the maw opens.
        if (_eyes is not null) _eyes.Flare = red * 0.7f;
        Scene.AmbientLight = Vector4.Lerp(_ambient, ScareAmbient, red);
        Scene.FogColor = Vector3.Lerp(_fog, new Vector3(0.05f, 0f, 0f), red);
    }

    /// <summary>Hides the maw and gives back his own jaw and the scene's light.</summary>
    internal void Close()
    {
        _glow.Intensity = 0f;
        if (_eyes is not null) _eyes.Flare = 0f;
        _ownJaw.SetActive(true);
        GameObject.SetActive(false);
        if (_tinted)
        {
            Scene.AmbientLight = _ambient;
            Scene.FogColor = _fog;
            _tinted = false;
        }
    }

    private static float Smooth(float a, float b, float x)
    {
        float u = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    /// <summary>
    /// On the head, which stays active: closes the maw once a frame has gone by without a scare pose.
    /// </summary>
    public sealed class Keeper : Component
    {
        internal ScareMaw maw = null!;
        internal long posedFrame = long.MinValue;

        protected override void Update()
        {
            if (maw.GameObject.ActiveSelf && Engine.Time.FrameCount > posedFrame + 1) maw.Close();
        }
    }
}

using System.Numerics;
using Voskar.Platform;

namespace Voskar.Monster;

/// <summary>
/// The death camera's scare: each time the camera is switched on it starts a little way in front of
/// Voskar's face, lunges at it, shakes, and his maw gapes open. It follows his head while he walks on.
/// </summary>
public sealed class JumpScare : Component
{
    /// <summary>Voskar's head, whose face the camera looks into.</summary>
    public Transform head = null!;

    /// <summary>The model's root: its forward is where his face points.</summary>
    public Transform model = null!;

    /// <summary>The gaping inner mouth shown during the scare, a child of the head.</summary>
    public GameObject maw = null!;

    /// <summary>Face point in the head's space, metres.</summary>
    public static readonly Vector3 FaceInHead = new(0f, 0.15f, 0.13f);

    /// <summary>Distance of the camera in front of the face at the start and the end of the lunge, metres.</summary>
    public const float StartDistance = 1.1f, EndDistance = 0.36f;

    /// <summary>Seconds the lunge and the opening of the maw take.</summary>
    public const float LungeSeconds = 0.28f;

    private long _lastFrame = long.MinValue;
    private float _t;

    /// <summary>Seconds since the camera was last switched on.</summary>
    public float Elapsed => _t;

    protected override void Update()
    {
        long frame = Engine.Time.FrameCount;
        // A gap in the frames means the camera was off: the scare starts over.
        if (frame != _lastFrame + 1) _t = 0;
        _lastFrame = frame;
        _t += Engine.Time.DeltaTime;
        Pose(_t);
    }

    /// <summary>Places the camera and opens the maw for <paramref name="t"/> seconds into the scare.</summary>
    public void Pose(float t)
    {
        float u = Math.Clamp(t / LungeSeconds, 0f, 1f);
        float ease = 1f - (1f - u) * (1f - u);
        var face = head.TransformPoint(FaceInHead);
        var forward = model.Forward;
        float dist = StartDistance + (EndDistance - StartDistance) * ease;
        // Hard shake during the lunge, a tremble after it.
        float shake = u < 1f ? 0.03f : 0.008f;
        var jitter = new Vector3(
            Engine.Cosmetic.Range(-shake, shake),
            Engine.Cosmetic.Range(-shake, shake),
            Engine.Cosmetic.Range(-shake, shake));
        var eye = face + forward * dist + new Vector3(0, 0.03f, 0) + jitter;
        Transform.SetPositionAndRotation(eye, Euler.LookRotation(face - eye));

        maw.SetActive(true);
        maw.Transform.LocalScale = new Vector3(1f, 0.15f + 0.85f * ease, 1f);
        var cam = GameObject.GetComponent<Camera>();
        if (cam is not null) cam.FieldOfView = 72f - 14f * ease;
    }

    /// <summary>Builds the maw below <paramref name="head"/>: a dark throat ringed with long teeth, hidden until a scare.</summary>
    public static GameObject BuildMaw(Transform head)
    {
        var scene = head.GameObject.Scene;
        var maw = scene.CreateObject("VoskarMaw", head.GameObject);
        maw.Transform.LocalPosition = new Vector3(0, 0.07f, 0.12f);
        void Part(string name, Vector3 size, Vector3 offset, Material m)
        {
            var go = scene.CreateObject(name, maw);
            go.Transform.LocalPosition = offset;
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Box;
            r.Size = size;
            r.Material = m;
        }
        var throat = new Material(new Vector3(0.12f, 0.0f, 0.02f), Surface.Skin);
        var tooth = new Material(new Vector3(0.85f, 0.8f, 0.62f));
        Part("Throat", new Vector3(0.2f, 0.16f, 0.02f), new Vector3(0, -0.06f, 0.01f), throat);
        for (int i = 0; i < 7; i++)
        {
            float x = -0.09f + i * 0.03f;
            Part($"FangTop{i}", new Vector3(0.012f, 0.045f, 0.012f), new Vector3(x, 0.0f, 0.02f), tooth);
            Part($"FangBottom{i}", new Vector3(0.012f, 0.045f, 0.012f), new Vector3(x + 0.015f, -0.12f, 0.02f), tooth);
        }
        maw.SetActive(false);
        return maw;
    }
}

using System.Numerics;
using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>
/// The death camera's scare: each time the camera is switched on it starts a little way in front of
/// Voskar's face, lunges at it with a violent shake while his jaw drops far wider than a jaw can and a red
/// glow swells out of his throat, then holds, trembling, in his face; a second jolt comes before the end.
/// It follows his head while he walks on.
/// </summary>
public sealed class JumpScare : Component
{
    /// <summary>Voskar's head, whose face the camera looks into.</summary>
    public Transform head = null!;

    /// <summary>The model's root: its forward is where his face points.</summary>
    public Transform model = null!;

    /// <summary>The gaping maw shown during the scare (built by <see cref="BuildMaw"/>), a child of the head.</summary>
    public GameObject maw = null!;

    /// <summary>Face point in the head's space, metres: between the eyes and the mouth.</summary>
    public static readonly Vector3 FaceInHead = new(0f, 0.155f, 0.12f);

    /// <summary>Distance of the camera in front of the face at the start and the end of the lunge, metres.</summary>
    public const float StartDistance = 1.1f, EndDistance = 0.36f;

    /// <summary>Seconds the lunge takes.</summary>
    public const float LungeSeconds = 0.22f;

    /// <summary>
    /// When the second jolt comes, seconds into the scare, and how close it brings the camera, metres.
    /// </summary>
    public const float JoltAt = 2.1f, JoltDistance = 0.27f;

    /// <summary>Widest opening of the jaw, degrees.</summary>
    public const float JawOpenDegrees = 30f;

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

    private static float Smooth(float a, float b, float x)
    {
        float u = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return u * u * (3f - 2f * u);
    }

    /// <summary>
    /// Places the camera, opens the maw and reddens the light for <paramref name="t"/> seconds into the scare.
    /// </summary>
    public void Pose(float t)
    {
        var rig = maw.GetComponent<ScareMaw>();
        float u = Math.Clamp(t / LungeSeconds, 0f, 1f);
        // Out of nowhere: most of the distance goes in the first few frames.
        float ease = 1f - MathF.Pow(1f - u, 3f);
        float jolt = Smooth(JoltAt, JoltAt + 0.08f, t);
        float dist = StartDistance + (EndDistance - StartDistance) * ease + (JoltDistance - EndDistance) * jolt;

        // Shake: hard while he lunges and at the jolt, a tremble in between.
        float hit = MathF.Max(1f - Smooth(LungeSeconds, LungeSeconds + 0.35f, t), t >= JoltAt
            ? 1f - Smooth(JoltAt, JoltAt + 0.4f, t) : 0f);
        float shake = 0.006f + 0.03f * hit;
        var r = Engine.Cosmetic;
        var jitter = new Vector3(r.Range(-shake, shake), r.Range(-shake, shake), r.Range(-shake, shake) * 0.5f);

        var face = head.TransformPoint(FaceInHead);
        var forward = model.Forward;
        // A little below his face: he looms over the view.
        var eye = face + forward * dist + new Vector3(0, -0.05f, 0) + jitter;
        // Rolled off the level, more so while it shakes: nothing about this view is steady.
        float roll = (r.Range(-1f, 1f) * (1.5f + 5f * hit) + 4f * MathF.Sin(t * 1.7f)) * MathF.PI / 180f;
        var look = Euler.LookRotation(face - eye);
        Transform.SetPositionAndRotation(eye,
            Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll), look));

        var cam = GameObject.GetComponent<Camera>();
        if (cam is not null) cam.FieldOfView = 74f - 16f * ease + 6f * jolt;

        maw.SetActive(true);
        rig?.Open(t);
    }

    /// <summary>
    /// Builds the maw below <paramref name="head"/>, hidden until a scare: a lower jaw that drops and
    /// stretches in place of his own, long uneven fangs, a black throat and the red light inside it.
    /// </summary>
    public static GameObject BuildMaw(Transform head)
    {
        var scene = head.GameObject.Scene;
        var maw = scene.CreateObject("VoskarMaw", head.GameObject);
        var rig = maw.AddComponent<ScareMaw>();
        rig.Build(head);
        maw.SetActive(false);
        return maw;
    }
}

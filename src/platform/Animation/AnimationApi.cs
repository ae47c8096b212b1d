using System.Numerics;

namespace Voskar.Platform;

/// <summary>A value at a time of a clip, seconds.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>How a track moves between two keyframes.</summary>
public enum Easing { Linear, SmoothStep, EaseIn, EaseOut }

/// <summary>Drives one transform's local position, rotation and/or scale from keyframes.</summary>
public sealed class TransformTrack
{
    public TransformTrack(Transform target) => Target = target;

    public Transform Target { get; }
    public List<Keyframe<Vector3>> Positions { get; } = new();
    public List<Keyframe<Quaternion>> Rotations { get; } = new();
    public List<Keyframe<Vector3>> Scales { get; } = new();
    public Easing Easing { get; set; } = Easing.SmoothStep;
}

/// <summary>A marked time of a clip at which a named method (no arguments) of the receiver's components is called.</summary>
public sealed record AnimationEvent(float Time, string Method, GameObject? Receiver = null);

/// <summary>An animation: transform tracks, an optional camera path, and events; all in seconds of game time.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), "a clip lasts some time");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<TransformTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();
}

/// <summary>The animation system of one scene: advances every animator in game time.</summary>
public sealed class AnimationSystem
{
    private readonly Scene _scene;

    internal AnimationSystem(Scene scene) => _scene = scene;

    internal void Register(Component c) { _ = _scene; _ = c; }

    internal void Step(float dt) { _ = dt; }
}

/// <summary>
/// An animation state machine driven by named boolean parameters.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _parameters = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, bool> Parameters => _parameters;

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Declares a parameter (false). Setting an undeclared parameter is an error of the scene.</summary>
    public void AddParameter(string name) => _parameters.TryAdd(name, false);

    public bool GetBool(string name) => _parameters.TryGetValue(name, out var v) ? v
        : throw new KeyNotFoundException($"animator on '{GameObject.Name}' has no parameter \"{name}\"");

    public void SetBool(string name, bool value)
    {
        if (!_parameters.ContainsKey(name))
            throw new KeyNotFoundException($"animator on '{GameObject.Name}' has no parameter \"{name}\"");
        _parameters[name] = value;
    }
}

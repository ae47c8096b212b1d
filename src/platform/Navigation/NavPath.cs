using System.Numerics;

namespace VoskarGame.Platform;

public enum NavPathStatus { Invalid, Partial, Complete }

/// <summary>The result of a path computation: the corners to walk through, start and end included.</summary>
public sealed class NavPath
{
    public List<Vector3> Corners { get; } = new();
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Length of the walk through the corners, metres (0 without corners).</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < Corners.Count; i++) sum += Vector3.Distance(Corners[i - 1], Corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        Corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}

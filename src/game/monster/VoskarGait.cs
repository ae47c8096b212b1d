using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>
/// Paces his clips to his speed, so his feet do not slide and the footfalls (and their sounds) come as fast
/// as he really walks: the walk is drawn for about 1.7 m/s, the rage for about 3.6 m/s.
/// </summary>
public sealed class VoskarGait : Component
{
    public NavMeshAgent agent = null!;
    public Animator animator = null!;

    /// <summary>The speeds the two walking clips are drawn for, metres per second.</summary>
    public const float WalkClipSpeed = 1.7f, RageClipSpeed = 3.6f;

    protected override void Update()
    {
        float v = agent.Velocity.Length();
        float natural = animator.CurrentLoop?.Parameter switch
        {
            "mad" => RageClipSpeed,
            "walking" => WalkClipSpeed,
            _ => 0f,
        };
        // The idle breathes at its own pace; a walk at a crawl still moves, a sprint does not blur.
        animator.Speed = natural > 0 && v > 0.05f ? Math.Clamp(v / natural, 0.5f, 2.2f) : 1f;
    }
}

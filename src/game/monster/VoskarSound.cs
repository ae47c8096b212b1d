using VoskarGame.Platform;

namespace VoskarGame.Monster;

/// <summary>Voskar's footsteps, called by the events at the footfalls of his walking and rage clips.</summary>
public sealed class VoskarSound : Component
{
    /// <summary>Sound of the left foot's step.</summary>
    public AudioSource footleft = null!;

    /// <summary>Sound of the right foot's step.</summary>
    public AudioSource footright = null!;

    /// <summary>Left foot: plays its step from the beginning.</summary>
    public void 왼쪽발() => footleft.Play();

    /// <summary>Right foot: plays its step from the beginning.</summary>
    public void 오른쪽발() => footright.Play();
}
